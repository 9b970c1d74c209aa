using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Missions;

namespace Skyhaul.Bench;

/// <summary>
/// Two seconds of a flying mission, as the autopilot plays it: the truck in the air on its way
/// through the rings, the HUD, minimap and mission running. Steady play should allocate nothing, so
/// the figure to read is the allocated bytes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class MissionAllocationBenchmarks
{
    private const int FlyingMission = 0;
    private const int Frames = 120;

    private HeadlessHost _host = null!;

    [IterationSetup]
    public void TakeOff()
    {
        _host?.Dispose();
        _host = HeadlessHost.CreateInMemory();
        _host.Register(1, new MissionSandbox(FlyingMission));
        _host.LoadScene(1);
        // Off the ground for a few seconds, so the take-off's one-time work is behind.
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            _host.Step();
            if (canvas_handler.instance?.CS is { IsFly: true, OnGround: false })
                break;
        }
        if (canvas_handler.instance?.CS is not { IsFly: true })
            throw new InvalidOperationException("The autopilot did not take off.");
        _host.Step(180);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void TwoSecondsOfFlight() => _host.Step(Frames);
}
