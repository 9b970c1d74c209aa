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
        var counted = runtime.Time.RealTimeSinceStart >= _countFrom;
        var loads = runtime.Scenes.LoadCount;
        for (var generation = 0; generation < _collectionsBefore.Length; generation++)
            _collectionsBefore[generation] = GC.CollectionCount(generation);
        var processBefore = GC.GetTotalAllocatedBytes();
        var driverBefore = driverBytes?.Invoke() ?? 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.Loop.RunFrame(realDeltaSeconds);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before - ((driverBytes?.Invoke() ?? 0) - driverBefore);
        if (runtime.Scenes.LoadCount != loads)
        {
            _countFrom = runtime.Time.RealTimeSinceStart + SettleSeconds;
            return;
        }
        if (!counted)
            return;
        ProcessBytes += GC.GetTotalAllocatedBytes() - processBefore;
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
