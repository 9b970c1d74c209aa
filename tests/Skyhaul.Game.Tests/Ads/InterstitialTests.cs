/*
 * These tests drive interstitial ads through a manager and a simulated ad network, moving game
 * time forward by hand and reading the network's state and the log. A show first raises a loading
 * cover, then presents the ad about two seconds later, and drops the cover about a second after
 * that. Ads come in numbered tiers, and a show takes the lowest tier that is ready. Most tests
 * call LetLoadsAnswer first, because until the loads are answered there is no ad to show.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Game.Ads;
using Skyhaul.Sdk.Ads;

namespace Skyhaul.Game.Tests.Ads;

public sealed class InterstitialTests : AdsTest
{
    private const string ShowLine = "<color=red>Show: </color> ";
    private const string RequestLine = "<color=red>Request: </color> ";

    [Fact]
    public void A_show_uses_tier_0_and_a_show_while_it_reloads_uses_tier_1_each_in_its_timed_sequence()
    {
        LetLoadsAnswer();
        var cover = Manager.loadingAdvertPanel!;
        var tier0 = Manager.interstitial0;
        var mark = LinesSoFar;

        Manager.ShowInterstitial();
        Assert.True(cover.ActiveSelf);
        Assert.Contains(ShowLine + "0", LinesSince(mark));
        // The ad is due 2 s after the call: at 1.9 s nothing shows, at 2.1 s it does. The cover
        // outlasts the ad's arrival and is gone by 3.1 s.
        Seconds(1.9);
        Assert.Null(Network.Showing);
        Seconds(0.2);
        Assert.Same(tier0, Network.Showing);
        Assert.True(cover.ActiveSelf);
        Seconds(1.0);
        Assert.False(cover.ActiveSelf);
        PressKey(Key.Escape);
        Assert.Null(Network.Showing);
        Check(!Controller.Quit_Panel!.ActiveSelf, "The Escape that closed the ad must not also open the quit panel.");
        Assert.Contains("Interstitial ad opening.", LinesSince(mark));
        Assert.Contains("Interstitial ad closed.", LinesSince(mark));

        // Called right after the first ad closes, while tier 0 is still reloading, so the show
        // falls to tier 1.
        Manager.ShowInterstitial();
        Assert.Contains(ShowLine + "1", LinesSince(mark));
        Seconds(2.1);
        Assert.Same(Manager.interstitial1, Network.Showing);
        CloseTheAd();
        Seconds(3);
        Assert.Equal(1, AdmobManager.intersNo);
        // The exact list shows that the two shows led to one request apiece, for the tier just
        // used, in the order used.
        Assert.Equal([RequestLine + "0", RequestLine + "1"], LinesSince(mark).Where(line => line.StartsWith(RequestLine, StringComparison.Ordinal)));
        Assert.NotSame(tier0, Manager.interstitial0);
        Assert.True(tier0!.IsDestroyed);
    }

    [Fact]
    public void With_nothing_ready_a_show_shows_no_cover_and_requests_tier_intersNo()
    {
        var mark = LinesSoFar;
        Manager.ShowInterstitial();
        Frames(1);
        Assert.False(Manager.loadingAdvertPanel!.ActiveSelf);
        // Without LetLoadsAnswer no tier is ready, so the show turns into a request. The expected
        // 2 is the value of intersNo at that moment.
        Assert.Equal([RequestLine + "2"], LinesSince(mark).Where(line => line.StartsWith("<color", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pausing_shows_the_cover_at_once_and_the_ad_after_two_seconds_of_real_time_over_the_pause_panel()
    {
        StartDriving();
        LetLoadsAnswer();
        // Starting to drive can bring up an ad of its own, so this loop closes ads until neither
        // ad nor cover is left. Otherwise the assertions below could pass on the wrong ad.
        while (Network.Showing is not null || Manager.loadingAdvertPanel!.ActiveSelf)
        {
            if (Network.Showing is not null)
                CloseTheAd();
            Frames(1);
        }
        Seconds(3);
        Controller.Pause_Resume();
        Assert.Equal(0f, Runtime.Time.TimeScale);
        Assert.True(Manager.loadingAdvertPanel!.ActiveSelf);
        // The time scale is 0 here, so the ad can arrive only if the wait runs on real time.
        Seconds(2.05);
        Assert.NotNull(Network.Showing);
        Assert.True(Controller.Pause_Panel!.ActiveSelf);
        Seconds(1.0);
        Assert.False(Manager.loadingAdvertPanel.ActiveSelf);
        Assert.Equal(0f, Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_ad_replaced_during_the_two_second_wait_fails_to_show_and_the_sequence_carries_on()
    {
        LetLoadsAnswer();
        var mark = LinesSoFar;
        Manager.ShowInterstitial();
        // NoFill makes the tier 0 replacement fail to load, and intersNo = 0 points the request at
        // that tier. The pending show is then left without a usable ad when its wait ends.
        Network.SetFill(Manager.ANDROID_InterstitialId0, AdFill.NoFill);
        AdmobManager.intersNo = 0;
        Manager.RequestInterstitial();
        Seconds(2.1);
        Assert.Null(Network.Showing);
        Assert.Contains(LinesSince(mark), line => line.StartsWith("Interstitial ad failed to show with error: ", StringComparison.Ordinal));
        Seconds(1);
        Assert.False(Manager.loadingAdvertPanel!.ActiveSelf);
    }
}

public sealed class FailingTierZeroInterstitialTests() : AdsTest(AdFill.Normal, "skyhaul/interstitial/0")
{
    [Fact]
    public void With_tier_0_failed_shows_use_tier_1_then_tier_2_each_reloading_only_itself()
    {
        LetLoadsAnswer();
        Assert.Null(Manager.interstitial0);
        Assert.Contains("Interstitial ad failed to load with error: No fill.", LogLines);
        var shown = new List<FullScreenAd?>();
        for (var i = 0; i < 2; i++)
        {
            Manager.ShowInterstitial();
            Seconds(2.1);
            // Showing is read before CloseTheAd, since closing sets it back to null.
            shown.Add(Network.Showing);
            CloseTheAd();
        }
        Assert.Same(Manager.interstitial2, shown[1]);
        Assert.NotNull(shown[0]);
        Assert.Equal(AdFormat.Interstitial, shown[0]!.Format);
        Assert.Equal("skyhaul/interstitial/1", shown[0]!.AdUnitId);
        Seconds(3);
        // The tier 0 request that failed at the start is among the first nine loads, so those are
        // skipped and the check covers the later reloads.
        Assert.DoesNotContain(Network.Loads.Skip(9), load => load.AdUnitId == Manager.ANDROID_InterstitialId0);
    }
}
