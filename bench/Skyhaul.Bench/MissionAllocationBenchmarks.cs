using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Host;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Missions;

namespace Skyhaul.Bench;

/// <summary>
/// A mission as the autopilot plays it, from a second after it is accepted: the flying mission (0)
/// for 18 s, along the streets, off the ground and through its first rings (its last ring comes about
/// a second later); the passenger mission (2) for 20 s of its drive to the passenger. The HUD,
/// minimap, street props, coins and triggers all run. Play should allocate nothing, so the figure to
/// read is the allocated bytes, 0 B; each iteration also prints what its own window allocated.
/// The sound is mixed as the window's device would pull it, so the mixer is measured too.
/// </summary>
/// <remarks>
/// One runtime plays every iteration, as one game session plays every mission, and each iteration
/// loads the scene afresh; the warm-up iterations fill the pools that a session fills once. The
/// headless host is offline, so a failed banner is asked for again once a minute: that request is
/// the ads SDK's work (about 4 KB) and shows in the window it falls in.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6, invocationCount: 1)]
public class MissionAllocationBenchmarks
{
    public const int FlyingMission = 0;
    public const int PassengerMission = 2;

    private HeadlessHost _host = null!;
    private long _allocated;

    [Params(FlyingMission, PassengerMission)]
    public int Mission { get; set; }

    private int WindowFrames => Mission == FlyingMission ? 18 * 60 : 20 * 60;

    [GlobalSetup]
    public void OpenGame()
    {
        _host = HeadlessHost.CreateInMemory();
        AudioSystem.Of(_host.Runtime).Backend = new FrameMixer();
        _host.Register(1, new MissionSandbox(Mission));
    }

    /// <summary>Stands in for the sound device: mixes a frame's worth of samples every frame.</summary>
    private sealed class FrameMixer : IAudioBackend
    {
        private const int SampleRate = 44100;
        private readonly float[] _block = new float[SampleRate / 60];

        public void Pump(AudioSystem system) => system.Mix(_block, SampleRate);

        public void Dispose()
        {
        }
    }

    [IterationSetup]
    public void AcceptMission()
    {
        _host.LoadScene(1);
        for (var frame = 0; frame < 60 * 120 && canvas_handler.instance is not { mission_continue: true }; frame++)
            _host.Step();
        if (canvas_handler.instance is not { mission_continue: true })
            throw new InvalidOperationException($"The autopilot did not start mission {Mission}.");
        _host.StepSeconds(1.0);
    }

    [Benchmark]
    public void PlayMission()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(WindowFrames);
        _allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [IterationCleanup]
    public void Report()
    {
        if (canvas_handler.instance is not { mission_continue: true })
            throw new InvalidOperationException($"Mission {Mission} ended inside the window; the window must be play only.");
        Console.WriteLine($"// Mission {Mission}: {WindowFrames} frames allocated {_allocated} B.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
