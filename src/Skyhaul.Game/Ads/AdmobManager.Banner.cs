/*
 * Keeps banner ads in three tier slots; bannerNo chooses the slot and ad unit for the next
 * request. A request clears that slot, builds a view, stores it, attaches the handlers and only
 * then starts the load, so that an early callback finds both in place. The parameterless request
 * recovers from a failed load by moving bannerNo on and starting a delayed sequence that calls it
 * again. The other two requests go through LoadWithoutRetry, which reports a failure and leaves
 * bannerNo as it was. Network callbacks pass through OnMain before they touch this state.
 */
using System.Numerics;
using Skyhaul.Engine.Timing;
using Skyhaul.Sdk.Ads;

namespace Skyhaul.Game.Ads;

/// <summary>
/// Banners: one at a time, from the tier that <see cref="bannerNo"/> names; a failed plain load
/// moves on to the next tier in a ring.
/// </summary>
public sealed partial class AdmobManager
{
    /// <summary>The first retry after a failed plain banner load waits this long; each further one twice as long.</summary>
    public const float FirstBannerRetrySeconds = 1f;

    /// <summary>
    /// Ceiling of the doubling: the waits run 1, 2, 4, 8, 16, 32 and then 60 seconds, because 64 is
    /// cut to 60.
    /// </summary>
    public const float LongestBannerRetrySeconds = 60f;

    [Engine.Scene.NotCopied] public BannerView? bannerView0;
    [Engine.Scene.NotCopied] public BannerView? bannerView1;
    [Engine.Scene.NotCopied] public BannerView? bannerView2;

    /// <summary>
    /// The wait that the next retry will use, not that of a retry already pending. A successful
    /// plain load sets it back to the shortest wait.
    /// </summary>
    private float _bannerRetrySeconds = FirstBannerRetrySeconds;
    /// <summary>
    /// Kept so that a further failure can see that a retry is still pending and does not start a
    /// second one.
    /// </summary>
    private Sequence? _bannerRetry;

    /// <summary>How long the next retry of a failed plain banner load waits.</summary>
    public float BannerRetrySeconds => _bannerRetrySeconds;

    public void RequestBanner()
    {
        // Read once, so that the view goes into the slot that was cleared. A number outside 0 to 2
        // requests nothing.
        var tier = bannerNo;
        if (tier is < 0 or > 2)
            return;
        var unit = testAds ? AdNetwork.TestUnits.Banner : BannerUnit(tier);
        // Comes before the size check, so a size the network does not offer leaves the tier empty.
        DestroyBannerOfTier(tier);
        if (SdkSize(bannerAdsize) is not { } size)
        {
            Runtime.Log.Warning($"No banner size for {bannerAdsize}; no banner is requested.");
            return;
        }
        var view = new BannerView(_network, unit, size, bannerAdPosition);
        SetBanner(tier, view);
        view.OnBannerAdLoaded += () => OnMain(() =>
        {
            PrintStatus("Banner ad loaded.");
            OnAdLoadedEvent.Invoke();
            bannerBack?.SetActive(true);
            // A load ends the run of failures, so the next failure starts again from the shortest
            // wait.
            _bannerRetrySeconds = FirstBannerRetrySeconds;
        });
        view.OnBannerAdLoadFailed += error => OnMain(() =>
        {
            PrintStatus("Banner ad failed to load with error: " + error.GetMessage());
            OnAdFailedToLoadEvent.Invoke();
            bannerBack?.SetActive(false);
            // The retry reads bannerNo when it fires and so asks for the new tier: a failure on
            // tier 2 leads to a request on tier 0.
            bannerNo = bannerNo switch { 0 => 1, 1 => 2, _ => 0 };
            RetryBannerLater();
        });
        RegisterCommonBannerHandlers(view, hidesBackdropOnClose: true);
        view.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// The casts drop fractions, so a width of 320.9 becomes 320. The position is a pair of
    /// coordinates here, not one of the named places.
    /// </summary>
    public void RequestBanner(Vector2 custom_BannerSize, Vector2 custom_BannerPos)
    {
        var tier = bannerNo;
        if (tier is < 0 or > 2)
            return;
        DestroyBannerOfTier(tier);
        var size = new AdSize((int)custom_BannerSize.X, (int)custom_BannerSize.Y);
        var view = new BannerView(_network, BannerUnit(tier), size, (int)custom_BannerPos.X, (int)custom_BannerPos.Y);
        LoadWithoutRetry(tier, view);
    }

    /// <summary><paramref name="Hide"/> has no effect.</summary>
    public void RequestBanner(AdSize BannerSize, AdPosition BannerPos, bool Hide)
    {
        var tier = bannerNo;
        if (tier is < 0 or > 2)
            return;
        DestroyBannerOfTier(tier);
        var view = new BannerView(_network, testAds ? AdNetwork.TestUnits.Banner : BannerUnit(tier), BannerSize, BannerPos);
        LoadWithoutRetry(tier, view);
    }

    public void ShowBannerAd()
    {
        FirstBanner()?.Show();
        bannerBack?.SetActive(false);
    }

    public void HideBannerAd()
    {
        bannerBack?.SetActive(false);
        Runtime.Log.Info("Banner Hidden");
        FirstBanner()?.Hide();
    }

    /// <summary>
    /// Destroys one view per call, that of the lowest occupied tier, and then returns.
    /// </summary>
    public void DestroyBannerAd()
    {
        bannerBack?.SetActive(false);
        for (var tier = 0; tier < 3; tier++)
        {
            if (Banner(tier) is { } view)
            {
                view.Destroy();
                SetBanner(tier, null);
                return;
            }
        }
    }

    /// <summary>
    /// Offline every load fails at once; asking again straight away would be a busy loop of
    /// requests, so each retry waits twice as long as the last, up to a minute, until one loads.
    /// </summary>
    private void RetryBannerLater()
    {
        if (_bannerRetry is { IsRunning: true })
            return;
        // Taken before the doubling: the first failure waits 1 second and leaves 2 for the next.
        var wait = _bannerRetrySeconds;
        _bannerRetrySeconds = Math.Min(_bannerRetrySeconds * 2f, LongestBannerRetrySeconds);
        _bannerRetry = StartSequence(RetryBannerAfter(wait));
    }

    private IEnumerator<Wait> RetryBannerAfter(float seconds)
    {
        // Real seconds, so that the retry still comes while the game is paused.
        yield return Wait.ForRealSeconds(seconds);
        RequestBanner();
    }

    /// <summary>
    /// The caller has to empty the tier first, because storing the view overwrites the slot without
    /// destroying what it held.
    /// </summary>
    private void LoadWithoutRetry(int tier, BannerView view)
    {
        SetBanner(tier, view);
        view.OnBannerAdLoaded += () => OnMain(() =>
        {
            PrintStatus("Banner ad loaded.");
            OnAdLoadedEvent.Invoke();
        });
        view.OnBannerAdLoadFailed += error => OnMain(() =>
        {
            PrintStatus("Banner ad failed to load with error: " + error.GetMessage());
            OnAdFailedToLoadEvent.Invoke();
        });
        RegisterCommonBannerHandlers(view, hidesBackdropOnClose: false);
        view.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Handlers shared by the three requests. Only the plain request passes true, which hides the
    /// backdrop once the ad's full-screen content closes.
    /// </summary>
    private void RegisterCommonBannerHandlers(BannerView view, bool hidesBackdropOnClose)
    {
        view.OnAdImpressionRecorded += () => OnMain(() => PrintStatus("Banner ad recorded an impression."));
        view.OnAdClicked += () => OnMain(() => PrintStatus("Banner ad recorded a click."));
        view.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            PrintStatus("Banner ad opening.");
            OnAdOpeningEvent.Invoke();
        });
        view.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            PrintStatus("Banner ad closed.");
            OnAdClosedEvent.Invoke();
            if (hidesBackdropOnClose)
                bannerBack?.SetActive(false);
        });
        view.OnAdPaid += value => OnMain(() => PrintStatus(PaidLine("Banner ad received a paid event.", value)));
    }

    /// <summary>The large banner has no size of the network's; the plain request then makes no banner.</summary>
    private static AdSize? SdkSize(BannerAdSizes size) => size switch
    {
        BannerAdSizes.StandardBanner_320x50 => AdSize.Banner,
        BannerAdSizes.IABMediumRectangle_300x250 => AdSize.MediumRectangle,
        BannerAdSizes.IABBanner_468x60 => AdSize.IABBanner,
        BannerAdSizes.Leaderboard_728x90 => AdSize.Leaderboard,
        BannerAdSizes.SmartBanner => AdSize.SmartBanner,
        _ => null,
    };

    private void DestroyBannerOfTier(int tier)
    {
        if (Banner(tier) is not { } old)
            return;
        old.Destroy();
        SetBanner(tier, null);
    }

    /// <summary>
    /// The lowest tier that holds a view, whether or not its load has finished, or null when the
    /// three slots are empty.
    /// </summary>
    private BannerView? FirstBanner() => bannerView0 ?? bannerView1 ?? bannerView2;

    private BannerView? Banner(int tier) => tier switch
    {
        0 => bannerView0,
        1 => bannerView1,
        _ => bannerView2,
    };

    /// <summary>
    /// Any number other than 0 and 1 falls to the last slot, as in Banner and BannerUnit. The range
    /// therefore has to be checked before a tier gets here, which the request methods do at their
    /// start.
    /// </summary>
    private void SetBanner(int tier, BannerView? view)
    {
        switch (tier)
        {
            case 0:
                bannerView0 = view;
                break;
            case 1:
                bannerView1 = view;
                break;
            default:
                bannerView2 = view;
                break;
        }
    }

    private string BannerUnit(int tier) => tier switch
    {
        0 => ANDROID_BannerId0,
        1 => ANDROID_BannerId1,
        _ => ANDROID_BannerId2,
    };
}
