using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Scenes.Sandboxes;

namespace Skyhaul.Bench;

/// <summary>
/// The UI sandbox's HUD: a whole frame with a finger held on a driving button (pointer pass,
/// axis, animated text, fills), and the list the window draws from.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        _host.Register(0, new UiSandbox());
        _host.LoadScene(0);
        _ui = UiSystem.Of(_host.Runtime);
        _host.Step(2);
        var gas = _host.Runtime.Find("Gas")!.GetComponent<Button>()!;
        _host.Input.SetPointer(0, gas.ScreenRect.Center + new Vector2(1f, 1f));
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithAHeldButton() => _host.Step();

    [Benchmark]
    public void PointerPass() => _host.Runtime.Loop.UiInput!.Run();

    [Benchmark]
    public int CollectDrawItems() => _ui.CollectItems().Count;
}
