using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Gameplay;

namespace Skyhaul.Bench;

/// <summary>
/// A headless gameplay frame while the truck drives with a ring mission running, so the target
/// marker, the speedometer, the lens clearance and the driving buttons' fade all work every frame.
/// Run as built, and with the target marker and the speedometer switched off, to see what those two add.
/// </summary>
[MemoryDiagnoser]
public class HudGuidesBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(true, false)]
    public bool Guides { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        _host.Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        _host.Register(1, new GameplayScene());
        _host.LoadScene(1);
        _host.Step();
        var controller = canvas_handler.instance!;
        controller.Play();
        _host.StepSeconds(3);
        controller.Mission_Assign_Fn(0);
        controller.GO();
        if (!Guides)
        {
            foreach (var name in (string[])["TargetMarker", "Speedometer"])
                _host.Runtime.Find(name)!.SetActive(false);
        }
        _host.Runtime.Input.CreateSource(InputState.Vertical).Value = 0.6f;
        _host.Runtime.Input.CreateSource(InputState.Horizontal).Value = 0.2f;
        _host.StepSeconds(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrameInAMission() => _host.Step();
}
