using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Timing;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenery;
using Skyhaul.Game.Scenes.Gameplay;

namespace Skyhaul.Bench;

/// <summary>
/// What the city's loose street furniture costs: one headless gameplay frame, and one physics step of
/// it, while the truck drives through the streets, with every prop in the scene or with all of them
/// switched off before play. Props out of view stand frozen without colliders, so the two should differ
/// only by the few props near the truck.
/// </summary>
[MemoryDiagnoser]
public class StreetPropBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;

    [Params(true, false)]
    public bool StreetProps { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        _host.Register(1, new GameplayScene());
        _host.LoadScene(1);
        _host.Step();
        if (!StreetProps)
            UnfreezeManager.Instance!.Object.SetActive(false);
        canvas_handler.instance!.Play();
        _host.StepSeconds(3);
        // A tank that outlasts the run, and a gentle circle, keep the truck driving in the streets.
        canvas_handler.instance!.CountForFuel = int.MaxValue / 2;
        _host.Runtime.Input.CreateSource(InputState.Vertical).Value = 0.6f;
        _host.Runtime.Input.CreateSource(InputState.Horizontal).Value = 0.35f;
        _host.StepSeconds(2);
        _world = PhysicsWorld.Of(_host.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrameDriving() => _host.Step();

    [Benchmark]
    public void OnePhysicsStepDriving()
    {
        _world.Step(Time.FixedDeltaTime);
        _world.DispatchEvents();
    }
}
