/*
 * Plays short histories of coins, missions and balances into a ledger and checks which problem, if
 * any, it reports. Each case is split at "|" and its steps run in order on one ledger, with the
 * problems gathered for a single check at the end.
 */
using Skyhaul.Tools.Monkey;

namespace Skyhaul.Tools.Tests.Monkey;

public sealed class BalanceLedgerTests
{
    /// <summary>
    /// Each step is "t=SECONDS" (a frame with the balance CASH written "t=SECONDS CASH"), "coin"
    /// (picked up now), "end" (a running mission ends), "won" / "lost" (its end window shows).
    /// </summary>
    [Theory]
    [InlineData("t=0 10", null)]
    [InlineData("t=0 10|coin|t=0.7 11|t=1.2 25|t=1.6 30", null)]
    [InlineData("t=0 10|coin|coin|t=1 40|t=2 50", null)]
    [InlineData("t=0 10|end|t=0.1 40|won", null)]
    [InlineData("t=0 10|end|coin|t=0.1 45|t=1 60|won", null)]
    [InlineData("t=0 10|end|t=1 10|lost", null)]
    [InlineData("t=0 10|t=1 9", "the balance fell from 10 to 9")]
    [InlineData("t=0 10|t=1 11", "the balance rose from 10 to 11, 1 more than any coin or mission owed")]
    [InlineData("t=0 10|coin|t=1 31", "1 more than any coin or mission owed")]
    [InlineData("t=0 10|coin|t=1 20|t=3.5 20", "a coin paid 10 of its 20 within 3 s")]
    [InlineData("t=0 10|end|t=1 10|won", "a completed mission paid nothing")]
    [InlineData("t=0 10|end|t=0.1 40|lost", "a failed mission paid 30")]
    [InlineData("t=0 10|t=1 40|won", "the balance rose from 10 to 40")]
    public void The_balance_rises_only_by_what_coins_and_missions_owe(string steps, string? expected)
    {
        // In "t=0 10|coin|t=1 31" the coin owes 20, so the balance may reach 30 and 31 is 1 too
        // many.
        var ledger = new BalanceLedger();
        var problems = new List<string>();
        // Only the "t=" steps move this clock, so a coin is picked up at the time of the frame
        // before it.
        var now = 0.0;
        foreach (var step in steps.Split('|'))
        {
            var words = step.Split(' ');
            // The last arm takes the frames: "t=0.7 11" sets the clock to 0.7 and reports a
            // balance of 11.
            string? problem = words[0] switch
            {
                "coin" => Do(() => ledger.CoinPickedUp(now)),
                "end" => Do(ledger.MissionEnded),
                "won" => ledger.MissionJudged(completed: true),
                "lost" => ledger.MissionJudged(completed: false),
                _ => ledger.Balance(int.Parse(words[1]), now = double.Parse(words[0][2..], System.Globalization.CultureInfo.InvariantCulture)),
            };
            if (problem is not null)
                problems.Add(problem);
        }

        // A bad history may raise further problems, as long as one holds the expected text.
        if (expected is null)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Lets a call that returns nothing stand as a switch arm.
    /// </summary>
    private static string? Do(Action action)
    {
        action();
        return null;
    }
}
