/*
 * Lets the monkey play three minutes of game time from fixed seeds and fails on any broken
 * promise.
 */
using Skyhaul.Tools.Monkey;

namespace Skyhaul.Tools.Tests.Monkey;

public sealed class MonkeyRunTests
{
    public const double GameSeconds = 180;

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(11)]
    public void Three_minutes_of_random_play_keep_every_promise(int seed)
    {
        var report = MonkeyRun.Run(new MonkeyOptions(seed, GameSeconds));

        Assert.True(report.ViolationCount == 0, report.Summary());
        // For 180 s this asks for at least 10800 frames and more than 45 actions.
        Assert.True(report.Frames >= GameSeconds * 60 && report.Actions > GameSeconds / 4, $"The monkey played the whole time: {report.Summary()}");
    }
}
