using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Gameplay;

namespace Skyhaul.Bench;

/// <summary>One headless frame of the gameplay scene while the truck drives through the city.</summary>
[MemoryDiagnoser]
public class GameplayFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        _host.Register(1, new GameplayScene());
        _host.LoadScene(1);
        _host.Step();
        canvas_handler.instance!.Play();
        _host.StepSeconds(3);
        // A tank that outlasts the run, and a gentle circle, keep the truck driving in the streets.
        canvas_handler.instance!.CountForFuel = int.MaxValue / 2;
        _host.Runtime.Input.CreateSource(InputState.Vertical).Value = 0.6f;
        _host.Runtime.Input.CreateSource(InputState.Horizontal).Value = 0.35f;
        _host.StepSeconds(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrameDriving() => _host.Step();
}
