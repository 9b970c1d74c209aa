using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Missions;

namespace Skyhaul.Bench;

/// <summary>
/// The events of a mission's start as the autopilot plays them, from the main menu standing half a
/// second to a second after the mission is accepted: PLAY (the truck set going), the end of the
/// loading pause (the HUD, the fuel clock, the tour, the props shown), the mission offered and the
/// mission accepted. Play should allocate nothing, so the figure to read is the allocated bytes;
/// each iteration also prints how many of its frames allocated anything and the most one frame
/// allocated.
/// </summary>
/// <remarks>
/// Each iteration is a game just launched: a runtime of its own (the autopilot presses PLAY a second
/// into the game's clock), so what a session fills once (lists of renderers, bodies, the delayed
/// calls' spare entries) counts in every iteration. What the process does once, whatever the session
/// (code compiled on first use, the type tables of the template copy, tables of texts), is paid in the
/// warm-up iterations. The headless host is offline: the ads SDK's requests fail, and its retries
/// (about 4 KB each) show in the iterations they fall in.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6, invocationCount: 1)]
public class MissionStartAllocationBenchmarks
{
    private const int MostFrames = 60 * 120;

    private HeadlessHost _host = null!;
    private FrameAllocations _allocations = null!;

    [Params(MissionAllocationBenchmarks.FlyingMission, MissionAllocationBenchmarks.PassengerMission)]
    public int Mission { get; set; }

    [IterationSetup]
    public void StandInTheMenu()
    {
        _host = HeadlessHost.CreateInMemory();
        _host.Register(1, new MissionSandbox(Mission));
        _host.LoadScene(1);
        _host.StepSeconds(0.5);
        _allocations = new FrameAllocations(settleSeconds: 0);
    }

    [Benchmark]
    public void PlayToAcceptance()
    {
        for (var frames = 0; frames < MostFrames && canvas_handler.instance is not { mission_continue: true }; frames++)
            _allocations.RunFrame(_host.Runtime, _host.FrameTime);
        for (var i = 0; i < 60; i++)
            _allocations.RunFrame(_host.Runtime, _host.FrameTime);
    }

    [IterationCleanup]
    public void Report()
    {
        if (canvas_handler.instance is not { mission_continue: true })
            throw new InvalidOperationException($"The autopilot did not start mission {Mission}.");
        Console.WriteLine($"// Mission {Mission}: {_allocations.Frames} frames allocated {_allocations.FrameBytes} B; " +
            $"{_allocations.AllocatingFrames} frames allocated anything, the most {_allocations.LargestFrameBytes} B.");
        _host.Dispose();
    }
}
