using System.Globalization;

namespace Skyhaul.Desktop;

/// <summary>
/// Frame times, draw calls and triangles of a windowed run, summed up in one line at its end. The first
/// frames compile shaders and upload meshes; they are counted but not timed.
/// </summary>
public sealed class FrameStats
{
    public const int UntimedFrames = 10;

    /// <summary>Frames that worked longer than this are listed one by one: at 60 frames a second they show as a stutter.</summary>
    public const double SlowFrameMilliseconds = 25.0;

    private const int SlowFramesListed = 12;

    private const int UnboundedRunCapacity = 4096;

    private readonly List<double> _frameMilliseconds;
    private readonly List<double> _workMilliseconds;
    private readonly List<SlowFrame> _slowFrames = new(256);
    private long _drawCalls;
    private long _triangles;
    private double _elapsedSeconds;

    /// <param name="expectedFrames">The frames of a run of a set length, so that the times are kept without growing their lists.</param>
    public FrameStats(int? expectedFrames = null)
    {
        var capacity = expectedFrames ?? UnboundedRunCapacity;
        _frameMilliseconds = new List<double>(capacity);
        _workMilliseconds = new List<double>(capacity);
    }

    public int FrameCount { get; private set; }

    public int TimedFrameCount => _frameMilliseconds.Count;

    /// <param name="frameSeconds">From the start of one frame to the start of the next, waits included.</param>
    /// <param name="workSeconds">The part of it spent updating and drawing, without waiting for the frame cap.</param>
    /// <param name="triangles">Triangles of the frame's meshes.</param>
    public void Add(double frameSeconds, double workSeconds, int drawCalls, int triangles = 0)
    {
        FrameCount++;
        _elapsedSeconds += frameSeconds;
        if (FrameCount <= UntimedFrames)
            return;
        if (workSeconds * 1000.0 > SlowFrameMilliseconds)
            _slowFrames.Add(new SlowFrame(FrameCount, _elapsedSeconds, workSeconds * 1000.0));
        _frameMilliseconds.Add(frameSeconds * 1000.0);
        _workMilliseconds.Add(workSeconds * 1000.0);
        _drawCalls += drawCalls;
        _triangles += triangles;
    }

    public double MedianFrameMilliseconds => Percentile(_frameMilliseconds, 0.5);
    public double P99FrameMilliseconds => Percentile(_frameMilliseconds, 0.99);
    public double WorstWorkMilliseconds => Percentile(_workMilliseconds, 1.0);

    /// <summary>The timed frames that worked longer than <see cref="SlowFrameMilliseconds"/>, in order.</summary>
    public IReadOnlyList<SlowFrame> SlowFrames => _slowFrames;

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
            $"draw calls/frame={DrawCallsPerFrame:0.0} triangles/frame={TrianglesPerFrame:0}{FirstFrame()}{SlowFrameList()}");
    }

    // On a line of its own, so that the line above keeps its shape for the scripts that read it.
    private string SlowFrameList()
    {
        var listed = string.Join(", ", _slowFrames.Take(SlowFramesListed).Select(slow =>
            string.Create(CultureInfo.InvariantCulture, $"#{slow.Frame} at {slow.AtSeconds:0.00} s {slow.WorkMilliseconds:0.0} ms")));
        var more = _slowFrames.Count > SlowFramesListed ? $", {_slowFrames.Count - SlowFramesListed} more" : "";
        var afterFirstSecond = _slowFrames.Count(slow => slow.AtSeconds > 1.0);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Environment.NewLine}slow frames (work over {SlowFrameMilliseconds:0} ms)={_slowFrames.Count} after 1 s={afterFirstSecond}{(listed.Length > 0 ? ": " : "")}{listed}{more}");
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

/// <summary>A frame that worked too long: its number from the first, when it ended after the first began, and its work.</summary>
public readonly record struct SlowFrame(int Frame, double AtSeconds, double WorkMilliseconds);
