/*
 * Checks the figures FrameStats reports, and how DesktopHost decides that there is a display. The
 * tests that build a FrameStats feed it frame time and work time in seconds, filling the first
 * UntimedFrames before the frames they measure, and read the results in milliseconds.
 */
namespace Skyhaul.Desktop.Tests;

public sealed class FrameStatsTests
{
    /// <summary>
    /// The rank is the fraction times the count, rounded up, in sorted order: 0.5 of 4 samples is
    /// rank 2, while 0.99 of 10 is 9.9 and so rank 10, the 100. No samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.99, 7)]
    [InlineData(new double[] { 5, 1, 3 }, 0.5, 3)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.99, 100)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.9, 9)]
    public void Percentiles_take_the_nearest_rank(double[] samples, double fraction, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile([.. samples], fraction));

    [Fact]
    public void Start_up_frames_are_counted_but_not_timed()
    {
        var stats = new FrameStats();
        for (var i = 0; i < FrameStats.UntimedFrames; i++)
            stats.Add(1.0, 1.0, drawCalls: 500, triangles: 90000);
        // One frame works 9 ms and the others 4. Had the start-up frames been timed, the worst
        // work would read 1000 ms and the draw calls would average above 30.
        for (var i = 0; i < 20; i++)
            stats.Add(0.010, i == 7 ? 0.009 : 0.004, drawCalls: 30, triangles: 1200);

        Assert.Equal(FrameStats.UntimedFrames + 20, stats.FrameCount);
        Assert.Equal(10.0, stats.MedianFrameMilliseconds, 6);
        Assert.Equal(10.0, stats.P99FrameMilliseconds, 6);
        Assert.Equal(30.0, stats.DrawCallsPerFrame, 6);
        Assert.Equal(1200.0, stats.TrianglesPerFrame, 6);
        Assert.Equal(9.0, stats.WorstWorkMilliseconds, 6);
        Assert.StartsWith($"frames={FrameStats.UntimedFrames + 20} timed=20 median=10.00 ms (100.0 fps)", stats.Summary());
        Assert.EndsWith("slow frames (work over 25 ms)=0 after 1 s=0", stats.Summary());
    }

    [Fact]
    public void Frames_that_work_too_long_are_listed_with_when_they_came()
    {
        var stats = new FrameStats();
        // A slow start-up frame is not timed, so it is not listed either.
        stats.Add(0.3, 0.5, drawCalls: 0);
        // Untimed frames still move the clock: 0.3 s plus nine of 0.05 s makes 0.75 s, so the next
        // frame, #11, ends at 0.85 s.
        for (var i = 1; i < FrameStats.UntimedFrames; i++)
            stats.Add(0.05, 0.001, drawCalls: 0);
        stats.Add(0.1, 0.030, drawCalls: 0);
        // Exactly 25 ms is not slow; only work above the limit is listed.
        stats.Add(0.1, 0.025, drawCalls: 0);
        for (var i = 0; i < 4; i++)
            stats.Add(0.1, 0.004, drawCalls: 0);
        stats.Add(0.1, 0.040, drawCalls: 0);

        Assert.Equal(
            [new SlowFrame(FrameStats.UntimedFrames + 1, 0.85, 30.0), new SlowFrame(FrameStats.UntimedFrames + 7, 1.45, 40.0)],
            stats.SlowFrames.Select(slow => slow with { AtSeconds = Math.Round(slow.AtSeconds, 6), WorkMilliseconds = Math.Round(slow.WorkMilliseconds, 6) }));
        Assert.EndsWith($"slow frames (work over 25 ms)=2 after 1 s=1: #11 at 0.85 s 30.0 ms, #17 at 1.45 s 40.0 ms", stats.Summary());
    }

    [Fact]
    public void A_display_is_found_through_either_variable()
    {
        Assert.True(DesktopHost.HasDisplay(name => name == "DISPLAY" ? ":3" : null));
        Assert.True(DesktopHost.HasDisplay(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        // An empty variable counts as unset.
        Assert.False(DesktopHost.HasDisplay(name => name == "DISPLAY" ? "" : null));
    }
}
