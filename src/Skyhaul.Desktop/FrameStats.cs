using System.Globalization;

namespace Skyhaul.Desktop;

/// <summary>
/// Frame times, draw calls and triangles of a windowed run, summed up in one line at its end. The first
/// frames compile shaders and upload meshes; they are counted but not timed.
/// </summary>
public sealed class FrameStats
{
    public const int UntimedFrames = 10;

    private readonly List<double> _frameMilliseconds = new(4096);
    private readonly List<double> _workMilliseconds = new(4096);
    private long _drawCalls;
    private long _triangles;

    public int FrameCount { get; private set; }

    public int TimedFrameCount => _frameMilliseconds.Count;

    /// <param name="frameSeconds">From the start of one frame to the start of the next, waits included.</param>
    /// <param name="workSeconds">The part of it spent updating and drawing, without waiting for the frame cap.</param>
    /// <param name="triangles">Triangles of the frame's meshes.</param>
    public void Add(double frameSeconds, double workSeconds, int drawCalls, int triangles = 0)
    {
        FrameCount++;
        if (FrameCount <= UntimedFrames)
            return;
        _frameMilliseconds.Add(frameSeconds * 1000.0);
        _workMilliseconds.Add(workSeconds * 1000.0);
        _drawCalls += drawCalls;
        _triangles += triangles;
    }

    public double MedianFrameMilliseconds => Percentile(_frameMilliseconds, 0.5);
    public double P99FrameMilliseconds => Percentile(_frameMilliseconds, 0.99);
    public double WorstWorkMilliseconds => Percentile(_workMilliseconds, 1.0);

    /// <summary>From the start of the process to the end of its first frame, once the window host reports it.</summary>
    public double? FirstFrameSeconds { get; set; }
    public double DrawCallsPerFrame => TimedFrameCount == 0 ? 0 : (double)_drawCalls / TimedFrameCount;
    public double TrianglesPerFrame => TimedFrameCount == 0 ? 0 : (double)_triangles / TimedFrameCount;

    public string Summary()
    {
        var median = MedianFrameMilliseconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={FrameCount} timed={TimedFrameCount} median={median:0.00} ms ({(median > 0 ? 1000.0 / median : 0):0.0} fps) p99={P99FrameMilliseconds:0.00} ms " +
            $"work median={Percentile(_workMilliseconds, 0.5):0.00} ms p99={Percentile(_workMilliseconds, 0.99):0.00} ms worst={WorstWorkMilliseconds:0.00} ms " +
            $"draw calls/frame={DrawCallsPerFrame:0.0} triangles/frame={TrianglesPerFrame:0}{FirstFrame()}");
    }

    private string FirstFrame() =>
        FirstFrameSeconds is { } first ? string.Create(CultureInfo.InvariantCulture, $" first frame={first:0.00} s") : "";

    /// <summary>The nearest-rank percentile; 0 when there are no samples.</summary>
    internal static double Percentile(List<double> samples, double fraction)
    {
        if (samples.Count == 0)
            return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
