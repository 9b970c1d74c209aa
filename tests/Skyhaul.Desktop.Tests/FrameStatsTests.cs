namespace Skyhaul.Desktop.Tests;

public sealed class FrameStatsTests
{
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
        for (var i = 0; i < 20; i++)
            stats.Add(0.010, i == 7 ? 0.009 : 0.004, drawCalls: 30, triangles: 1200);

        Assert.Equal(FrameStats.UntimedFrames + 20, stats.FrameCount);
        Assert.Equal(10.0, stats.MedianFrameMilliseconds, 6);
        Assert.Equal(10.0, stats.P99FrameMilliseconds, 6);
        Assert.Equal(30.0, stats.DrawCallsPerFrame, 6);
        Assert.Equal(1200.0, stats.TrianglesPerFrame, 6);
        Assert.Equal(9.0, stats.WorstWorkMilliseconds, 6);
        Assert.StartsWith($"frames={FrameStats.UntimedFrames + 20} timed=20 median=10.00 ms (100.0 fps)", stats.Summary());
    }

    [Fact]
    public void A_display_is_found_through_either_variable()
    {
        Assert.True(DesktopHost.HasDisplay(name => name == "DISPLAY" ? ":3" : null));
        Assert.True(DesktopHost.HasDisplay(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        Assert.False(DesktopHost.HasDisplay(name => name == "DISPLAY" ? "" : null));
    }
}
