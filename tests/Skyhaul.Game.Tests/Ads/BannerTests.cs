/*
 * Checks the banner's tiers: how a failed one hands over to the next, how a custom request
 * replaces a tier's banner, and how the waits grow with no network. Each class picks its own
 * network behaviour through the AdsTest constructor. The static bannerNo selects the tier, and the
 * manager holds one view per tier and a shared backdrop that is shown with a banner.
 */
using System.Numerics;
using Skyhaul.Game.Ads;
using Skyhaul.Sdk.Ads;

namespace Skyhaul.Game.Tests.Ads;

public sealed class BannerFailOverTests() : AdsTest(AdFill.Normal, "skyhaul/banner/0")
{
    [Fact]
    public void Tier_0_failing_moves_on_to_tier_1_which_shows_with_its_backdrop_and_keeps_the_failed_view()
    {
        LetLoadsAnswer();
        Assert.Contains("Banner ad failed to load with error: No fill.", LogLines);
        // The tier moves on as soon as the failure arrives, but the next request waits, so the
        // backdrop is still hidden here.
        Assert.Equal(1, AdmobManager.bannerNo);
        Assert.False(Manager.bannerBack!.ActiveSelf);
        // Covers the wait before the retry and the time tier 1 needs to answer.
        Seconds(AdmobManager.FirstBannerRetrySeconds + 0.7);
        Assert.NotNull(Manager.bannerView0);
        Assert.True(Manager.bannerView1!.IsShowing);
        Assert.True(Manager.bannerBack.ActiveSelf);
        Assert.Equal(1, AdmobManager.bannerNo);
        // One failure followed by a success leaves the wait at its first value; it has not
        // doubled.
        Assert.Equal(AdmobManager.FirstBannerRetrySeconds, Manager.BannerRetrySeconds);
        Assert.NotNull(Runtime.Find("TestBanner"));
    }

    [Fact]
    public void Tapping_the_banner_logs_opening_and_closed_and_hides_only_the_backdrop()
    {
        // Long enough for tier 0 to fail, the retry wait to pass and tier 1 to show, as there is
        // no banner to tap before.
        Seconds(2.5);
        var mark = LinesSoFar;
        Click("TestBanner");
        Seconds(Network.Options.BannerLandingSeconds + 0.1);
        Assert.Equal(["Banner ad recorded a click.", "Banner ad opening.", "Banner ad closed."],
            LinesSince(mark).Where(line => line.StartsWith("Banner", StringComparison.Ordinal)));
        Assert.False(Manager.bannerBack!.ActiveSelf);
        Assert.True(Manager.bannerView1!.IsShowing);
    }
}

public sealed class CustomBannerTests : AdsTest
{
    [Fact]
    public void A_custom_request_truncates_its_size_and_place_and_replaces_the_tiers_banner()
    {
        LetLoadsAnswer();
        // The custom request uses the current tier, so tier 0 is set explicitly to have its view
        // replaced.
        AdmobManager.bannerNo = 0;
        var before = Network.Loads.Count;
        // Kept before the request, which puts a new view into the same field.
        var plain = Manager.bannerView0!;
        Manager.RequestBanner(new Vector2(320.9f, 50.2f), new Vector2(10.7f, 20.9f));
        var view = Manager.bannerView0!;
        // The fractions are cut off, not rounded: rounding would give 321, 50, 11 and 21.
        Assert.Equal((320, 50, 10, 20), (view.Size.Width, view.Size.Height, view.X, view.Y));
        Seconds(1);
        Assert.True(plain.IsDestroyed);
        Assert.True(view.IsShowing);
        Assert.Equal(0, AdmobManager.bannerNo);
        // One request for the tier's unit and no more, so replacing the banner does not set off a
        // second load.
        Assert.Equal([Manager.ANDROID_BannerId0], Network.Loads.Skip(before).Select(load => load.AdUnitId));
    }
}

public sealed class OfflineBannerTests() : AdsTest(AdFill.Offline)
{
    [Fact]
    public void Offline_the_tiers_are_tried_in_a_ring_with_a_wait_doubling_up_to_a_minute()
    {
        // The waits add up to 183 s and the next would end after 243 s, so 200 s hold exactly nine
        // requests and eight gaps.
        Seconds(200);
        var banners = Network.Loads.Where(load => load.Format == AdFormat.Banner).ToArray();
        Assert.Equal(
            [Manager.ANDROID_BannerId0, Manager.ANDROID_BannerId1, Manager.ANDROID_BannerId2, Manager.ANDROID_BannerId0],
            banners.Take(4).Select(load => load.AdUnitId));
        var gaps = banners.Zip(banners.Skip(1), (a, b) => b.RealTime - a.RealTime).ToArray();
        // Doubling 32 would give 64, which is held at 60 and stays there.
        double[] waits = [1, 2, 4, 8, 16, 32, 60, 60];
        Assert.Equal(waits.Length, gaps.Length);
        for (var i = 0; i < waits.Length; i++)
            Assert.InRange(gaps[i], waits[i], waits[i] + 0.6);
        Assert.False(Manager.bannerBack!.ActiveSelf);
        Assert.Null(Network.Showing);
    }
}
