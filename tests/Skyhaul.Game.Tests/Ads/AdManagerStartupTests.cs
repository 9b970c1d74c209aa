/*
 * Checks what the ad manager does from start-up on, against the test ad network that AdsTest
 * installs: which ads it requests and in what order, that one manager outlives scene loads, and
 * what it writes to the log, the status text and the analytics. By the time a test body runs, the
 * start-up requests have been made but need not have been answered; tests that need the answers
 * call LetLoadsAnswer first. Selectors and counters are static on the manager, while the ads
 * belong to the instance.
 */
using System.Text.RegularExpressions;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Scenes.Ads;
using Skyhaul.Sdk.Ads;
using Skyhaul.Sdk.Analytics;

namespace Skyhaul.Game.Tests.Ads;

public sealed class AdManagerStartupTests : AdsTest
{
    [Fact]
    public void Start_up_preloads_every_format_in_order_and_leaves_the_selectors_at_2()
    {
        // Taken without waiting for answers, so the list holds just the requests of the start-up
        // itself. The comparison is exact: a further request or a changed order fails it.
        var loads = Network.Loads.Select(load => (load.Format, load.AdUnitId)).ToArray();
        Assert.Equal(
        [
            (AdFormat.Interstitial, Manager.ANDROID_InterstitialId0),
            (AdFormat.Interstitial, Manager.ANDROID_InterstitialId1),
            (AdFormat.Interstitial, Manager.ANDROID_InterstitialId2),
            (AdFormat.AppOpen, Manager.ANDROID_AppOpenId),
            (AdFormat.Rewarded, Manager.ANDROID_RewardedIdMy0),
            (AdFormat.Rewarded, Manager.ANDROID_RewardedIdMy1),
            (AdFormat.Rewarded, Manager.ANDROID_RewardedIdMy2),
            (AdFormat.RewardedInterstitial, Manager.ANDROID_RewardedInterstitialId0),
            // The controller's first activation, in the same frame: the process's one banner request.
            (AdFormat.Banner, Manager.ANDROID_BannerId0),
        ], loads);
        Assert.Equal(2, AdmobManager.intersNo);
        Assert.Equal(2, AdmobManager.rewardBasedVideoNo);
        Assert.Equal(1, Manager.NpaValue);
        Assert.True(Network.PauseAppWhileFullScreen);
        // The keyword must be on the requests of all formats, the banner's included.
        Assert.All(Network.Loads, load => Assert.Equal([AdmobManager.RequestKeyword], load.Request.Keywords));
        Assert.True(Manager.Object.SurvivesSceneLoad);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_ads_across_a_reload()
    {
        // Without the wait there would be no loaded interstitial whose survival could be checked.
        LetLoadsAnswer();
        var first = Manager;
        var loaded = first.interstitial0;
        Assert.NotNull(loaded);
        // Builds a rival manager beside the living one. The scene load after it checks that the
        // first also survives the change of scene.
        AdManagerObjects.Build(Runtime);
        Runtime.Scenes.LoadScene(1);
        Frames(2);
        Assert.Same(first, AdmobManager.instance);
        // The same object, not just some loaded ad: a reload must not throw away an ad already
        // paid for with a request.
        Assert.Same(loaded, first.interstitial0);
        Assert.Single(Runtime.AllObjects(), o => o.Name == "AdmobManager");
        Assert.Equal(2, AdmobManager.intersNo);
    }

    [Fact]
    public void Status_lines_reach_the_log_at_once_and_the_status_text_on_the_main_loop()
    {
        LetLoadsAnswer();
        Assert.Contains("Interstitial ad loaded.", LogLines);
        Assert.Contains("AppOpenadloadedPleasebackgroundtheappandreturn", LogLines);
        Assert.Contains("Banner ad loaded.", LogLines);
        Assert.Contains("Rewarded ad loaded.", LogLines);
        Assert.Contains("Rewarded interstitial ad loaded.", LogLines);
        // The amount may vary, so the pattern fixes the wording and currency and asks only for
        // digits up to the end of the line.
        Assert.Contains(LogLines, line => Regex.IsMatch(line, @"^Banner ad received a paid event\. \(currency: USD, value: \d+$"));

        Manager.PrintStatus("a status line");
        Assert.Equal("a status line", LogLines[^1]);
        // Checked before a frame has run: the log has the line already, the text on screen must
        // wait for the main loop.
        Assert.NotEqual("a status line", Manager.statusText!.Text);
        Frames(1);
        Assert.Equal("a status line", Manager.statusText.Text);
        // Ad callbacks may come from elsewhere than the main loop; none of them may have touched
        // the scene directly.
        Assert.Empty(Runtime.MainThread.Violations);
    }

    [Fact]
    public void The_app_state_is_logged_and_the_foreground_after_the_app_open_try_says_so()
    {
        // Static, so it is set here and not left to what ran before. At 0 the return to the
        // foreground logs the state alone; at 1, set below, it also logs the stop line.
        AdmobManager.openAdCounter = 0;
        Runtime.Host.ReportFocus(false);
        Frames(2);
        Runtime.Host.ReportFocus(true);
        Frames(2);
        AdmobManager.openAdCounter = 1;
        Runtime.Host.ReportFocus(false);
        Frames(2);
        Runtime.Host.ReportFocus(true);
        Frames(2);
        Assert.Equal(
            ["App State is Background", "App State is Foreground", "App State is Background", "App State is Foreground", "Stop background playing ad"],
            LogLines.Where(line => line.StartsWith("App State", StringComparison.Ordinal) || line.StartsWith("Stop", StringComparison.Ordinal)));
        Assert.Null(Network.Showing);
    }

    [Fact]
    public void The_analytics_wrappers_log_their_parameters_in_order_empty_values_included()
    {
        Manager.OneParamAnalyticsFunc("One", "a", "1");
        Manager.TwoParamAnalyticsFunc("Two", "a", "", "b", "2");
        Manager.FourParamAnalyticsFunc("Four", "a", "1", "b", "2", "c", "3", "d", "4");
        var analytics = AnalyticsService.Of(Runtime);
        // Events are written out before the lines are read, so all three are there to compare.
        analytics.Flush();
        Assert.Equal(
        [
            "\"name\":\"One\",\"parameters\":{\"a\":\"1\"}}",
            "\"name\":\"Two\",\"parameters\":{\"a\":\"\",\"b\":\"2\"}}",
            "\"name\":\"Four\",\"parameters\":{\"a\":\"1\",\"b\":\"2\",\"c\":\"3\",\"d\":\"4\"}}",
        ], analytics.RecentLines.Select(line => line[line.IndexOf("\"name\"", StringComparison.Ordinal)..]));
    }
}
