using Skyhaul.Sdk.Ads;

namespace Skyhaul.Game.Ads;

/// <summary>The app-open ad: loaded at start-up, shown at most once a process, at the first start of play's scene.</summary>
public sealed partial class AdmobManager
{
    public static readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    [Engine.Scene.NotCopied] public AppOpenAd? appOpenAd;

    /// <summary>
    /// When the held app-open ad goes stale, in seconds of the engine's real clock: a wall clock
    /// would jump with a change of time zone, daylight saving or the clock itself.
    /// </summary>
    [Engine.Scene.NotCopied] public double appOpenExpireTime;

    public bool IsAppOpenAdAvailable =>
        appOpenAd is { } ad && ad.CanShowAd() && Time.RealTimeSinceStart < appOpenExpireTime;

    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus("Requesting App Open ad.");
        DestroyAppOpenAd();
        var orientation = Runtime.Host.ScreenWidth >= Runtime.Host.ScreenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
        _network.LoadAppOpen(ANDROID_AppOpenId, orientation, CreateAdRequest(), (ad, error) => OnMain(() => OnAppOpenLoaded(ad, error)));
    }

    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable)
            appOpenAd!.Show();
    }

    public void DestroyAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    /// <summary>The gameplay scene's controller calls it on its first activation; it acts once a process.</summary>
    public void BannerRequest_AppOpenShow()
    {
        if (openAdCounter != 0)
            return;
        openAdCounter = 1;
        RequestBanner();
        ShowAppOpenAd();
    }

    private void OnAppOpenLoaded(AppOpenAd? ad, AdError? error)
    {
        if (error is not null)
        {
            PrintStatus("App open ad failed to load with error: " + error.GetMessage());
            return;
        }
        if (ad is null)
        {
            PrintStatus("App open ad failed to load.");
            return;
        }
        PrintStatus("AppOpenadloadedPleasebackgroundtheappandreturn");
        appOpenAd = ad;
        appOpenExpireTime = Time.RealTimeSinceStart + APPOPEN_TIMEOUT.TotalSeconds;
        ad.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            PrintStatus("App open ad opened.");
            OnAdOpeningEvent.Invoke();
        });
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            PrintStatus("App open ad closed.");
            OnAdClosedEvent.Invoke();
            RequestAndLoadAppOpenAd();
        });
        ad.OnAdImpressionRecorded += () => OnMain(() => PrintStatus("App open ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => PrintStatus("App open ad recorded a click."));
        ad.OnAdFullScreenContentFailed += failure => OnMain(() => PrintStatus("App open ad failed to show with error: " + failure.GetMessage()));
        ad.OnAdPaid += value => OnMain(() => PrintStatus(PaidLine("App open ad received a paid event.", value)));
    }
}
