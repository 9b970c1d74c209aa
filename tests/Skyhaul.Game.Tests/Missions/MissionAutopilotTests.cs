/*
 * Loads a sandbox scene for each mission, lets it play itself and reads the result from the log
 * line that announces the outcome and the time.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Skyhaul.Game.Scenes.Missions;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>Missions played from the main menu by the autopilot, through the HUD's axes: the content can be done in time.</summary>
public sealed partial class MissionAutopilotTests : SceneTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void The_mission_can_be_completed_within_three_minutes(int missionNo)
    {
        Host.Register(1000, new MissionSandbox(missionNo));
        Host.LoadScene(1000);
        // The wait outlasts the 180 s allowed, so a slow mission fails on its measured time and
        // not on a timeout. A failed mission ends the wait too.
        Until("the mission's end window shows", () => LogLines.Any(l => Outcome().IsMatch(l)), timeoutSeconds: 200);
        var outcome = Outcome().Match(LogLines.First(l => Outcome().IsMatch(l)));
        Assert.Equal("complete", outcome.Groups[1].Value);
        var seconds = double.Parse(outcome.Groups[2].Value, CultureInfo.InvariantCulture);
        // The lower bound rejects a mission that completes almost as soon as it starts.
        Assert.InRange(seconds, 5, 180);
    }

    [GeneratedRegex(@"mission (complete|failed) after ([0-9.]+) s")]
    private static partial Regex Outcome();
}
