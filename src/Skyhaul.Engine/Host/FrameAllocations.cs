using System.Globalization;

namespace Skyhaul.Engine.Host;

/// <summary>
/// What play allocates once it has settled: the frames from <see cref="SettleSeconds"/> of game time
/// after the start and after each scene load on, without the frames that load a scene. For those
/// frames it counts what they allocate on the main thread, what the whole process allocates while
/// they run (other threads too), and the garbage collections that happen while they run.
/// </summary>
/// <param name="driverBytes">
/// A running total of what the code that drives the frames allocates inside them (a test player
/// choosing its moves as the frame reads its input); it is left out of the frames' bytes.
/// </param>
public sealed class FrameAllocations(double settleSeconds = 1.0, Func<long>? driverBytes = null)
{
    private readonly long[] _collections = new long[3];
    private readonly int[] _collectionsBefore = new int[3];
    private double _countFrom = settleSeconds;
    private bool _counted;
    private int _loadsBefore;
    private long _processBefore;
    private long _driverBefore;
    private long _before;

    public double SettleSeconds { get; } = settleSeconds;

    public long Frames { get; private set; }

    public long FrameBytes { get; private set; }

    /// <summary>Frames that allocated anything at all.</summary>
    public long AllocatingFrames { get; private set; }

    public long LargestFrameBytes { get; private set; }

    public long ProcessBytes { get; private set; }

    public long Collections(int generation) => _collections[generation];

    /// <summary>Runs one frame of <paramref name="runtime"/>, and counts it when it is a frame of play.</summary>
    public void RunFrame(Runtime runtime, double realDeltaSeconds)
    {
        BeginFrame(runtime);
        runtime.Loop.RunFrame(realDeltaSeconds);
        EndFrame(runtime);
    }

    /// <summary>
    /// Starts counting a frame; <see cref="EndFrame"/> ends it. A host that does more around the
    /// engine's frame than run it (a window draws, polls and times it) puts the pair around all of that.
    /// </summary>
    public void BeginFrame(Runtime runtime)
    {
        _counted = runtime.Time.RealTimeSinceStart >= _countFrom;
        _loadsBefore = runtime.Scenes.LoadCount;
        for (var generation = 0; generation < _collectionsBefore.Length; generation++)
            _collectionsBefore[generation] = GC.CollectionCount(generation);
        _processBefore = GC.GetTotalAllocatedBytes();
        _driverBefore = driverBytes?.Invoke() ?? 0;
        _before = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(Runtime runtime)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _before - ((driverBytes?.Invoke() ?? 0) - _driverBefore);
        if (runtime.Scenes.LoadCount != _loadsBefore)
        {
            _countFrom = runtime.Time.RealTimeSinceStart + SettleSeconds;
            return;
        }
        if (!_counted)
            return;
        ProcessBytes += GC.GetTotalAllocatedBytes() - _processBefore;
        for (var generation = 0; generation < _collectionsBefore.Length; generation++)
            _collections[generation] += GC.CollectionCount(generation) - _collectionsBefore[generation];
        Frames++;
        FrameBytes += bytes;
        if (bytes > 0)
            AllocatingFrames++;
        LargestFrameBytes = Math.Max(LargestFrameBytes, bytes);
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"Play from {SettleSeconds:0.#} s after each scene load: {Frames} frames allocated {FrameBytes} B " +
        $"({(Frames > 0 ? (double)FrameBytes / Frames : 0):0.00} B/frame; {AllocatingFrames} frames allocated anything, the most {LargestFrameBytes} B); " +
        $"the process allocated {ProcessBytes} B while they ran; garbage collections while they ran: gen0 {Collections(0)}, gen1 {Collections(1)}, gen2 {Collections(2)}.");
}
