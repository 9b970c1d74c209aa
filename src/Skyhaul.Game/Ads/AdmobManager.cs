using Skyhaul.Engine.Host;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Sdk.Ads;
using Skyhaul.Sdk.Analytics;

namespace Skyhaul.Game.Ads;

/// <summary>The sizes a plain banner request can ask for.</summary>
public enum BannerAdSizes
{
    StandardBanner_320x50 = 0,
    LargeBanner_320x100 = 1,
    IABMediumRectangle_300x250 = 2,
    IABBanner_468x60 = 3,
    Leaderboard_728x90 = 4,
    SmartBanner = 5,
}

/// <summary>
/// The one way the game reaches advertising and analytics. Made in the start scene, it keeps
/// itself across scene loads; a later copy removes itself. It preloads every format at start-up
/// and shows them when the game asks. Every callback of the ad network arrives on the network's
/// thread and is moved to the main loop before it touches anything of the game.
/// The formats live in the other parts of this class.
/// </summary>
public sealed partial class AdmobManager : Component
{
    public const string RequestKeyword = "driving-game";

    public static AdmobManager? instance;

    // Class-wide selectors and counters: state of the process, never stored.
    public static int bannerNo;
    public static int openAdCounter;
    public static int intersNo;
    public static int rewardBasedVideoNo;

    // Ad units of the account.
    public string ANDROID_BannerId0 = "skyhaul/banner/0";
    public string ANDROID_BannerId1 = "skyhaul/banner/1";
    public string ANDROID_BannerId2 = "skyhaul/banner/2";
    public string ANDROID_AppOpenId = "skyhaul/app-open/0";
    public string ANDROID_InterstitialId0 = "skyhaul/interstitial/0";
    public string ANDROID_InterstitialId1 = "skyhaul/interstitial/1";
    public string ANDROID_InterstitialId2 = "skyhaul/interstitial/2";
    public string ANDROID_RewardedIdMy0 = "skyhaul/rewarded/0";
    public string ANDROID_RewardedIdMy1 = "skyhaul/rewarded/1";
    public string ANDROID_RewardedIdMy2 = "skyhaul/rewarded/2";
    public string ANDROID_RewardedInterstitialId0 = "skyhaul/rewarded-interstitial/0";

    // Settings and scene objects.
    public BannerAdSizes bannerAdsize = BannerAdSizes.StandardBanner_320x50;
    public AdPosition bannerAdPosition = AdPosition.Top;
    public bool loadBannerInStart;
    public bool testAds;
    public SceneObject? loadingAdvertPanel;
    public SceneObject? bannerBack;
    public Label? statusText;
    public UiEvent OnAdLoadedEvent = new();
    public UiEvent OnAdFailedToLoadEvent = new();
    public UiEvent OnAdOpeningEvent = new();
    public UiEvent OnAdClosedEvent = new();

    // Runtime state of the instance.
    [NotCopied] public int NpaValue;

    private AdNetwork _network = null!;

    protected override void OnCreated()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        Object.SurvivesSceneLoad = true;
        _network = AdNetwork.Of(Runtime);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstActivation()
    {
        if (instance != this)
            return;
        Runtime.Host.SleepTimeout = HostServices.NeverSleep;       // 1. the screen never sleeps
        _network.PauseAppWhileFullScreen = true;                   // 2. a full-screen ad holds the game
        NpaValue = Runtime.Settings.GetInt(StoredKeys.npa, 1);     // 3. the consent choice
        _network.Initialize(static _ => { });                      // 4. no load waits for it
        _network.AppStateChanged += OnAppStateChanged;             // 5. background and foreground
        for (intersNo = 0; intersNo < 3; intersNo++)               // 6. three interstitials
            RequestInterstitial();
        intersNo = 2;
        RequestAndLoadAppOpenAd();                                 // 7. the app-open ad
        if (loadBannerInStart)                                     // 8. the banner, if asked for
            RequestBanner();
        for (rewardBasedVideoNo = 0; rewardBasedVideoNo < 3; rewardBasedVideoNo++) // 9. three rewarded videos
            RequestRewardedVideo();
        rewardBasedVideoNo = 2;
        RequestRewardedInterstitialVideo();                        // 10. the rewarded interstitial
        StartAnalytics();                                          // 11. analytics
    }

    /// <summary>A fresh request for every load: one targeting keyword, non-personalised when the player chose so.</summary>
    public AdRequest CreateAdRequest() =>
        new AdRequest.Builder().AddKeyword(RequestKeyword).NonPersonalized(NpaValue == 1).Build();

    /// <summary>Logs the line at once; the optional status text follows on the main loop.</summary>
    public void PrintStatus(string message)
    {
        Runtime.Log.Info(message);
        _network.ExecuteInUpdate(() =>
        {
            if (statusText is { IsDestroyed: false })
                statusText.Text = message;
        });
    }

    /// <summary>Raised by the network on its own thread.</summary>
    public void OnAppStateChanged(AppState state)
    {
        Runtime.Log.Info("App State is " + state);
        _network.ExecuteInUpdate(() =>
        {
            if (state == AppState.Foreground && openAdCounter == 1)
                Runtime.Log.Info("Stop background playing ad");
        });
    }

    public void OneParamAnalyticsFunc(string EventName, string param1, string param1Value) =>
        AnalyticsService.Of(Runtime).LogEvent(EventName, new Parameter(param1, param1Value));

    public void TwoParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value) =>
        AnalyticsService.Of(Runtime).LogEvent(EventName, new Parameter(param1, param1Value), new Parameter(param2, param2Value));

    public void ThreeParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value) =>
        AnalyticsService.Of(Runtime).LogEvent(EventName, new Parameter(param1, param1Value), new Parameter(param2, param2Value),
            new Parameter(param3, param3Value));

    public void FourParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value) =>
        AnalyticsService.Of(Runtime).LogEvent(EventName, new Parameter(param1, param1Value), new Parameter(param2, param2Value),
            new Parameter(param3, param3Value), new Parameter(param4, param4Value));

    /// <summary>Forgets the selectors and counters, as a new process would; for a fresh runtime in the same process.</summary>
    internal static void ResetProcessState()
    {
        bannerNo = 0;
        openAdCounter = 0;
        intersNo = 0;
        rewardBasedVideoNo = 0;
    }

    private void StartAnalytics()
    {
        var analytics = AnalyticsService.Of(Runtime);
        var log = Runtime.Log;
        // The continuation runs on another thread: it reads the status and logs, nothing more.
        analytics.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.Result;
            if (status == DependencyStatus.Available)
                _ = analytics.DefaultInstance;
            else
                log.Error("Could not resolve all analytics dependencies: " + status);
        }, TaskScheduler.Default);
    }

    /// <summary>Moves a network callback to the main loop, unless this manager has gone by then.</summary>
    private void OnMain(Action action) => _network.ExecuteInUpdate(() =>
    {
        if (!IsDestroyed)
            action();
    });

    private static string PaidLine(string what, AdValue value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", what, value.CurrencyCode, value.Value);
}
