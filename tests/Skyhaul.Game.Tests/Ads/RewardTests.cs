/*
 * These tests check what a watched video pays: 200 coins counted up in storage, or progress
 * towards unlocking a truck. Stored flags say which reward is due, and GiveReward reads them when
 * the video has been earned. The tests show an ad on the simulated network, let enough time pass,
 * close it and then follow the stored cash, which starts at 10. Further classes cover the rewarded
 * interstitial used when no video is ready, and play without a network.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Core;
using Skyhaul.Sdk.Ads;

namespace Skyhaul.Game.Tests.Ads;

public sealed class CoinRewardTests : AdsTest
{
    private int Cash => Setting(StoredKeys.Cash, StoredKeys.CashDefault);

    [Fact]
    public void A_watched_free_coins_video_counts_200_up_one_stored_coin_at_a_time_while_the_flourish_goes_at_2_s()
    {
        LetLoadsAnswer();
        Click("FreeCoinsButton");
        Frames(1);
        Assert.IsType<RewardedAd>(Network.Showing);
        Assert.Equal((1, 0), (Setting(StoredKeys.AdForFreeCoin), Setting(StoredKeys.AdForCar)));
        // Closing after 2.1 s earns the reward, while the test below closes after 1 s and gets
        // nothing.
        Seconds(2.1);
        CloseTheAd();
        Until("the reward arrives", () => LogLines.Contains("coin addition"), timeoutSeconds: 1);
        var started = Runtime.Time.TimeSinceStart;
        // Short 5 ms frames let the poll see each stored amount. If two coins were stored within
        // one frame, the list would skip a value and the comparison would fail.
        Host.FrameTime = 0.005;
        var seen = new List<int> { Cash };
        Until("the count-up ends", () =>
        {
            if (seen[^1] != Cash)
                seen.Add(Cash);
            // This check runs inside the poll because it concerns a narrow moment, just after 2 s,
            // when the coin objects are off but the cash is still below 210.
            if (Runtime.Time.TimeSinceStart - started is > 2.02 and < 2.1)
                Check(!Controller.coinGet!.ActiveSelf && Cash < 210, "At 2 s the coin objects are gone while the count-up still runs.");
            return Cash == 210 && Controller.CoinsOwed == 0;
        }, timeoutSeconds: 4);
        // Range(10, 201) is 10 to 210 inclusive: the starting cash followed by 200 single steps.
        Assert.Equal(Enumerable.Range(10, 201), seen);
        Assert.Contains("asad", LogLines);
        Assert.Contains(LogLines, line => line == "Rewarded ad rewarded the user. Type: coins, amount: 1.");
    }

    [Fact]
    public void Two_overlapping_rewards_pay_400_and_a_video_closed_early_pays_nothing()
    {
        LetLoadsAnswer();
        Click("FreeCoinsButton");
        Seconds(1);
        CloseTheAd();
        Seconds(1);
        Assert.Equal(10, Cash);
        Assert.DoesNotContain("coin addition", LogLines);

        Controller.RewardedFuel();
        // After 1.2 s the first count-up is still running, so the second reward overlaps it. The
        // total must be 10 + 200 + 200 = 410.
        Seconds(1.2);
        Controller.RewardedFuel();
        Seconds(6);
        Assert.Equal(410, Cash);
    }

    [Fact]
    public void A_reload_in_the_middle_of_the_count_up_keeps_the_whole_reward()
    {
        Controller.RewardedFuel();
        Seconds(1);
        // Proves that the reload below really falls inside the count-up, with some coins stored
        // and some still owed.
        Assert.InRange(Cash, 11, 209);
        Runtime.Scenes.LoadScene(1);
        Frames(3);
        // Three frames are too few for a count-up, so the rest was paid in one go. The later check
        // shows it is not paid twice.
        Assert.Equal(210, Cash);
        Seconds(3);
        Assert.Equal(210, Cash);
    }

    [Fact]
    public void With_both_flags_set_the_truck_is_rewarded_not_the_coins()
    {
        // Both flags are set by hand, so GiveReward has to choose. The video count rises and the
        // cash stays at 10.
        Runtime.Settings.SetInt(StoredKeys.AdForCar, 1);
        Runtime.Settings.SetInt(StoredKeys.AdForFreeCoin, 1);
        Manager.GiveReward();
        Seconds(3);
        Assert.Equal(1, Setting(StoredKeys.TotalWatchedVideos));
        Assert.Equal(10, Cash);
    }

    [Fact]
    public void Shows_use_tier_0_then_tier_1_while_tier_0_reloads()
    {
        LetLoadsAnswer();
        var mark = LinesSoFar;
        Manager.ShowRewardBasedVideo();
        Frames(1);
        // Closing after one frame leaves tier 0 no time to reload, so the next show has to take
        // tier 1.
        CloseTheAd();
        Manager.ShowRewardBasedVideo();
        Frames(1);
        Assert.Same(Manager.ANDROID_RewardedIdMy1, Network.Showing!.AdUnitId);
        CloseTheAd();
        Assert.Equal(["<color=red>Rewarded Video Show: </color> 0", "<color=red>Rewarded Video Show: </color> 1"],
            LinesSince(mark).Where(line => line.Contains("Video Show", StringComparison.Ordinal)));
    }

    [Fact]
    public void Ten_videos_watched_in_the_garage_unlock_truck_1()
    {
        LetLoadsAnswer();
        Click("GarageButton");
        Frames(2);
        PressKey(Key.Right);
        Assert.False(Controller.IsUnlocked(1));
        for (var video = 0; video < 10; video++)
        {
            Click("VideoAdBtn");
            Frames(1);
            Check(Network.Showing is not null, $"Video {video + 1} shows.");
            Seconds(2.1);
            CloseTheAd();
            // The pause after closing lets the reward and the reload go through before the next
            // click.
            Seconds(0.6);
        }
        Assert.Equal(10, Setting(StoredKeys.TotalWatchedVideos));
        Assert.True(Controller.IsUnlocked(1));
        Assert.Equal(1, Manager.reviewCounter);
        Assert.Equal(10, Cash);
    }
}

public sealed class RewardedInterstitialFallbackTests()
    : AdsTest(AdFill.Normal, "skyhaul/rewarded/0", "skyhaul/rewarded/1", "skyhaul/rewarded/2")
{
    [Fact]
    public void With_no_video_ready_the_rewarded_interstitial_shows_and_pays_the_same_way()
    {
        LetLoadsAnswer();
        Controller.WatchVideoAdForFreeCoinReward();
        Frames(1);
        Assert.IsType<RewardedInterstitialAd>(Network.Showing);
        Seconds(2.1);
        CloseTheAd();
        Seconds(3);
        Assert.Equal(210, Setting(StoredKeys.Cash, StoredKeys.CashDefault));
        Assert.Contains("Rewarded intersitial ad closed.", LogLines);
    }
}

public sealed class OfflineRewardTests() : AdsTest(AdFill.Offline)
{
    [Fact]
    public void Offline_a_video_request_shows_logs_and_loads_nothing()
    {
        LetLoadsAnswer();
        // The number of loads is taken after the start-up requests, so the comparison covers just
        // the click.
        var loads = Network.Loads.Count;
        var mark = LinesSoFar;
        Click("FreeCoinsButton");
        Frames(2);
        Assert.Null(Network.Showing);
        Assert.Equal(loads, Network.Loads.Count);
        Assert.DoesNotContain(LinesSince(mark), line => line.Contains("Reward", StringComparison.Ordinal));
    }
}
