using System.Globalization;

namespace Skyhaul.Engine.Host;

/// <summary>
/// What play allocates once it has settled: from <see cref="FromSeconds"/> of game time on, the bytes
/// that the frames themselves allocate on the main thread, and the garbage collections of the whole
/// process (other threads and whatever drives the frames count there too).
/// </summary>
public sealed class FrameAllocations(double fromSeconds = 1.0)
{
    private readonly int[] _collectionsAtStart = new int[3];
    private long _processBytesAtStart;

    public double FromSeconds { get; } = fromSeconds;

    public bool Started { get; private set; }

    public long Frames { get; private set; }

    public long FrameBytes { get; private set; }

    /// <summary>Frames that allocated anything at all.</summary>
    public long AllocatingFrames { get; private set; }

    public long LargestFrameBytes { get; private set; }

    public long ProcessBytes => Started ? GC.GetTotalAllocatedBytes() - _processBytesAtStart : 0;

    public int Collections(int generation) => Started ? GC.CollectionCount(generation) - _collectionsAtStart[generation] : 0;

    /// <summary>Runs one frame of <paramref name="runtime"/>, counting it once the game time has come.</summary>
    public void RunFrame(Runtime runtime, double realDeltaSeconds)
    {
        if (!Started && runtime.Time.RealTimeSinceStart >= FromSeconds)
            Start();
        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.Loop.RunFrame(realDeltaSeconds);
        if (!Started)
            return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Frames++;
        FrameBytes += bytes;
        if (bytes > 0)
            AllocatingFrames++;
        LargestFrameBytes = Math.Max(LargestFrameBytes, bytes);
    }

    private void Start()
    {
        Started = true;
        for (var generation = 0; generation < _collectionsAtStart.Length; generation++)
            _collectionsAtStart[generation] = GC.CollectionCount(generation);
        _processBytesAtStart = GC.GetTotalAllocatedBytes();
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"After {FromSeconds:0.#} s of play: {Frames} frames allocated {FrameBytes} B ({(Frames > 0 ? (double)FrameBytes / Frames : 0):0.00} B/frame; " +
        $"{AllocatingFrames} frames allocated anything, the most {LargestFrameBytes} B); the process allocated {ProcessBytes} B; " +
        $"garbage collections gen0 {Collections(0)}, gen1 {Collections(1)}, gen2 {Collections(2)}.");
}
