/*
 * Sets stored counters at or near the limits of an int, runs the game code that adds to them and
 * reads them back. The first two tests go through the controller in the built scene, while the
 * theory calls the shared adding method directly.
 */
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>Counters that reach the top of the 32-bit range stay there instead of wrapping round.</summary>
public sealed class CounterLimitTests : MissionTest
{
    [Fact]
    public void A_mission_reward_on_a_nearly_full_balance_stops_at_the_largest_value_and_keeps_every_truck_unlocked()
    {
        // The reward of 30 overshoots the limit by 25. Wrapped, the balance would turn hugely
        // negative.
        Runtime.Settings.SetInt(StoredKeys.Cash, int.MaxValue - 5);
        Runtime.Settings.SetInt(StoredKeys.MissionPlayed, int.MaxValue);
        StartDrivingAfterTheTour();
        Accept(0);

        Controller.MissionEnd(true, 1f, "Mission Complete");

        Assert.Equal(int.MaxValue, Cash);
        Assert.Equal(int.MaxValue, Setting(StoredKeys.MissionPlayed));
        Check(Controller.IsUnlocked(Controller.DummyCars.Count - 1), "The last truck stays unlocked.");
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), Controller.CashTextGamePlay!.Text);
    }

    [Fact]
    public void A_watched_video_on_a_full_count_stops_at_the_largest_value()
    {
        Runtime.Settings.SetInt(StoredKeys.TotalWatchedVideos, int.MaxValue);

        Controller.RewardForCar();

        Assert.Equal(int.MaxValue, Setting(StoredKeys.TotalWatchedVideos));
    }

    /// <summary>
    /// The rows cover a plain sum, a sum landing exactly on the limit, overflow at either end, and
    /// a negative count crossing zero.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 40)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MaxValue, 30, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-5, 30, 25)]
    public void Adding_to_a_stored_counter_saturates_at_both_ends(int stored, int amount, int expected)
    {
        Runtime.Settings.SetInt("Counter", stored);

        StoredKeys.Add(Runtime.Settings, "Counter", 0, amount);

        Assert.Equal(expected, Setting("Counter"));
    }
}
