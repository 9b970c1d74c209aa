/*
 * Exercises the SDK's ad network on a headless runtime: loading, full-screen ads, rewards, banners
 * and app focus. A test installs a network with a fixed seed, loads an ad, hooks its events to
 * Note and steps frames until the expected events have arrived. Callbacks run on the network's own
 * thread, so what they record goes through two concurrent queues, one for the texts and one for
 * the thread ids. Events have to be hooked before Show, or the early ones would be lost, and a
 * frame is run after an action before its result is read.
 */
using System.Collections.Concurrent;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Input;
using Skyhaul.Sdk.Ads;
using Skyhaul.Testing;

namespace Skyhaul.Sdk.Tests.Ads;

public sealed class AdNetworkTests : SceneTest
{
    /// <summary>
    /// Filled from the callback thread and read by the test, hence the concurrent queues. Their
    /// order is part of what the tests check.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();
    private readonly ConcurrentQueue<int> _threads = new();

    /// <summary>
    /// The seed is fixed so that latencies repeat from run to run. A rewarded ad lasts 2 s here,
    /// and the watching times in the tests below are chosen on either side of that.
    /// </summary>
    private AdNetwork Network(AdFill fill = AdFill.Normal, int seed = 1) =>
        AdNetwork.Install(Runtime, new AdNetworkOptions { Fill = fill, Seed = seed, WaitForCallbacks = true, RewardedSeconds = 2 });

    /// <summary>
    /// Has to be called from inside the callback itself, as it records the thread it is running on.
    /// </summary>
    private void Note(string what)
    {
        _events.Enqueue(what);
        _threads.Enqueue(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Drops the error: a load that is refused leaves the ad null and so runs into the two-second
    /// limit of the wait. Suits only loads that are expected to succeed.
    /// </summary>
    private T LoadedOrFail<T>(Action<Action<T?, AdError?>> load) where T : class
    {
        T? loaded = null;
        load((ad, error) => loaded = ad);
        Until("the load has answered", () => loaded is not null, timeoutSeconds: 2);
        return loaded!;
    }

    [Theory]
    [InlineData(AdFill.Normal, null)]
    [InlineData(AdFill.Slow, null)]
    [InlineData(AdFill.NoFill, "No fill.")]
    [InlineData(AdFill.Offline, "Network error: the device is offline.")]
    public void A_load_answers_after_its_latency_on_the_network_thread(AdFill fill, string? expectedError)
    {
        var network = Network(fill);
        // Minus one marks "no answer yet", as a real time is never negative. The error likewise
        // starts as a text, so that a null seen later proves the callback ran and reported
        // success.
        var answered = -1.0;
        string? error = "unanswered";
        var thread = 0;
        network.LoadInterstitial("unit-a", new AdRequest.Builder().Build(), (ad, failure) =>
        {
            answered = Runtime.Time.RealTimeSinceStart;
            error = failure?.GetMessage();
            thread = Environment.CurrentManagedThreadId;
            Check((ad is null) == (failure is not null), "A load gets either an ad or an error, never both or neither.");
        });
        Until("the load has answered", () => answered >= 0, timeoutSeconds: 10);
        var latency = fill == AdFill.Slow ? network.Options.SlowLatencySeconds : network.Options.LatencySeconds;
        // The load is requested right at the start, so the time since start can stand for the
        // latency. It may vary by a quarter either way, plus 0.02 s for frame steps: a latency of
        // 0.4 s would allow 0.28 to 0.52 s.
        Assert.InRange(answered, latency * 0.75 - 0.02, latency * 1.25 + 0.02);
        Assert.Equal(expectedError, error);
        Assert.Equal(network.CallbackThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void A_unit_can_be_made_to_fail_alone_and_the_same_seed_answers_in_the_same_frames()
    {
        // Runs three loads in a fresh host and returns the frame in which each was answered. A new
        // host and network per run means the seed alone decides whether two runs differ.
        long[] Run(int seed)
        {
            using var host = Engine.Host.HeadlessHost.CreateInMemory();
            var network = AdNetwork.Install(host.Runtime, new AdNetworkOptions { Seed = seed, WaitForCallbacks = true });
            network.SetFill("bad", AdFill.NoFill);
            var frames = new long[3];
            var errors = new string?[3];
            string[] units = ["good", "bad", "good"];
            for (var i = 0; i < 3; i++)
            {
                // The callbacks run after the loop has ended, when i is already 3 and would point
                // past the arrays. The copy keeps each load's own index.
                var slot = i;
                network.LoadRewarded(units[i], new AdRequest.Builder().Build(), (_, error) =>
                {
                    frames[slot] = host.Runtime.Time.FrameCount;
                    errors[slot] = error?.Message;
                });
            }
            host.StepSeconds(1);
            Assert.Equal(new[] { "", "No fill.", "" }, errors.Select(e => e ?? ""));
            return frames;
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void A_full_screen_ad_holds_input_and_sound_until_its_close_button()
    {
        var network = Network();
        // Set before the ad is shown, because the checks below expect both input and sound to be
        // held while it is up.
        network.PauseAppWhileFullScreen = true;
        var ad = LoadedOrFail<InterstitialAd>(done => network.LoadInterstitial("unit", new AdRequest.Builder().Build(), done));
        ad.OnAdFullScreenContentOpened += () => Note("opened");
        ad.OnAdImpressionRecorded += () => Note("impression");
        ad.OnAdPaid += value => Note($"paid {value.CurrencyCode}");
        ad.OnAdClicked += () => Note("clicked");
        ad.OnAdFullScreenContentClosed += () => Note("closed");
        Assert.True(ad.CanShowAd());

        ad.Show();
        Frames(1);
        Assert.False(ad.CanShowAd());
        Assert.Same(ad, network.Showing);
        // The key is really down at this point, so reading it as not held shows that the ad keeps
        // it from the game.
        HoldKey(Key.W);
        Frames(1);
        Check(!Runtime.Input.IsHeld(Key.W) && Runtime.Input.GetAxis("Vertical") == 0f, "The game sees no key while the ad is up.");
        Assert.NotNull(AudioSystem.Of(Runtime).HeldBy);
        ReleaseKey(Key.W);
        // The click on the ad's body accounts for the "clicked" event, and Escape then closes the
        // ad.
        Click(AdOverlay.AdBodyName);
        PressKey(Key.Escape);

        Assert.Null(network.Showing);
        Assert.Null(Runtime.Input.TakenBy);
        Assert.Null(AudioSystem.Of(Runtime).HeldBy);
        Assert.Equal(["opened", "impression", "paid USD", "clicked", "closed"], _events);
        Assert.All(_threads, id => Assert.Equal(network.CallbackThreadId, id));
    }

    [Fact]
    public void A_second_show_or_a_show_of_a_destroyed_ad_fails_with_its_reason()
    {
        var network = Network();
        var first = LoadedOrFail<InterstitialAd>(done => network.LoadInterstitial("unit", new AdRequest.Builder().Build(), done));
        var second = LoadedOrFail<AppOpenAd>(done => network.LoadAppOpen("unit", ScreenOrientation.Landscape, new AdRequest.Builder().Build(), done));
        var third = LoadedOrFail<InterstitialAd>(done => network.LoadInterstitial("unit", new AdRequest.Builder().Build(), done));
        second.OnAdFullScreenContentFailed += error => Note($"second: {error.Message}");
        third.OnAdFullScreenContentFailed += error => Note($"third: {error.Message}");
        first.Show();
        second.Show();
        // The third ad is destroyed while the first is still showing, so both reasons to refuse it
        // apply. The expected text shows that being destroyed is the one reported.
        third.Destroy();
        third.Show();
        Frames(1);
        Assert.Same(first, network.Showing);
        Assert.Equal(["second: Another ad is showing.", "third: The ad has been destroyed."], _events);
    }

    [Theory]
    [InlineData(3.0, true)]
    [InlineData(1.0, false)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(double watchSeconds, bool paid)
    {
        var network = Network();
        var ad = LoadedOrFail<RewardedAd>(done => network.LoadRewarded("unit", new AdRequest.Builder().Build(), done));
        ad.OnAdFullScreenContentClosed += () => Note("closed");
        ad.Show(reward => Note($"reward {reward.Type} {reward.Amount}"));
        // With ads of 2 s, 3 s of watching passes the end and earns the reward, while 1 s falls
        // short and leaves only the close event.
        Seconds(watchSeconds);
        network.Overlay.CloseShowing();
        Frames(1);
        Assert.Equal(paid ? ["reward coins 1", "closed"] : ["closed"], _events);
    }

    [Fact]
    public void An_ad_destroyed_while_on_screen_still_pays_and_closes()
    {
        var network = Network();
        var ad = LoadedOrFail<RewardedInterstitialAd>(done => network.LoadRewardedInterstitial("unit", new AdRequest.Builder().Build(), done));
        ad.OnAdFullScreenContentClosed += () => Note("closed");
        ad.Show(_ => Note("reward"));
        // Destroyed only after Show, unlike the ad that is refused above: one already on screen
        // runs its course. The 2.5 s that follow take it past its 2 s end.
        ad.Destroy();
        Seconds(2.5);
        network.Overlay.CloseShowing();
        Frames(1);
        Assert.Equal(["reward", "closed"], _events);
    }

    [Fact]
    public void A_banner_shows_once_loaded_where_it_was_placed_and_hide_show_and_destroy_act_on_it()
    {
        var network = Network();
        var banner = new BannerView(network, "unit", AdSize.Banner, 100, 40);
        banner.OnBannerAdLoaded += () => Note("loaded");
        banner.OnAdImpressionRecorded += () => Note("impression");
        banner.OnAdClicked += () => Note("clicked");
        banner.OnAdFullScreenContentOpened += () => Note("opened");
        banner.OnAdFullScreenContentClosed += () => Note("closed");
        banner.LoadAd(new AdRequest.Builder().Build());
        // One frame is shorter than the load's latency, so the banner must not be there yet.
        Frames(1);
        Assert.Null(Runtime.Find("TestBanner"));
        Until("the banner shows", () => Runtime.Find("TestBanner") is not null, timeoutSeconds: 1);
        var rect = Runtime.Find("TestBanner")!.GetComponent<Engine.Ui.UiRect>()!.ScreenRect;
        // Position and size are checked together: placed at 100, 40 and 320 by 50 in size, with no
        // scaling on the way to the screen.
        Assert.Equal((100f, 40f, 320f, 50f), (rect.X, rect.Y, rect.Width, rect.Height));

        Click("TestBanner");
        // Waits just past the landing page's time, after which it closes by itself and raises the
        // last event.
        Seconds(network.Options.BannerLandingSeconds + 0.1);
        Assert.Equal(["loaded", "impression", "clicked", "opened", "closed"], _events);

        banner.Hide();
        Frames(1);
        Assert.Null(Runtime.Find("TestBanner"));
        banner.Show();
        Frames(1);
        Assert.NotNull(Runtime.Find("TestBanner"));
        banner.Destroy();
        Frames(1);
        // A hidden banner also disappears from Find, so the wider search is needed to tell a
        // destroyed banner from one that is merely hidden.
        Assert.Null(Runtime.FindIncludingInactive("TestBanner"));
        Assert.Empty(network.Banners);
    }

    [Fact]
    public void Losing_and_regaining_focus_reports_background_and_foreground()
    {
        var network = Network();
        network.AppStateChanged += state => Note(state.ToString());
        // A frame is run after each report so that the two changes arrive as separate events, in
        // order.
        Runtime.Host.ReportFocus(false);
        Frames(1);
        Runtime.Host.ReportFocus(true);
        Frames(1);
        Assert.Equal(["Background", "Foreground"], _events);
    }
}
