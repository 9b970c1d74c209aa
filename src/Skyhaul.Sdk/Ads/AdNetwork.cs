using Skyhaul.Engine;

namespace Skyhaul.Sdk.Ads;

/// <summary>
/// The desktop test ad network: initialisation, loads of every format answered after a latency on
/// the network's own thread, the app-state notifier, the main-loop executor and the pause switch.
/// Its adverts are test creatives drawn over everything else by <see cref="AdOverlay"/>. One per
/// runtime: <see cref="Install"/> chooses how it fills, <see cref="Of"/> finds it.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    /// <summary>The network's published test units, which always serve test adverts.</summary>
    public static class TestUnits
    {
        public const string Banner = "skyhaul-test/banner";
        public const string Interstitial = "skyhaul-test/interstitial";
        public const string Rewarded = "skyhaul-test/rewarded";
        public const string RewardedInterstitial = "skyhaul-test/rewarded-interstitial";
        public const string AppOpen = "skyhaul-test/app-open";
    }

    public const string PaidCurrency = "USD";

    private readonly Runtime _runtime;
    private readonly CallbackThread _thread;
    private readonly Lock _gate = new();
    private readonly Random _dice;
    private readonly Dictionary<string, AdFill> _unitFill = [];
    private readonly List<AdLoad> _loads = [];

    private AdNetwork(Runtime runtime, AdNetworkOptions options)
    {
        _runtime = runtime;
        Options = options;
        _dice = new Random(options.Seed);
        _thread = new CallbackThread(runtime.Log, options.WaitForCallbacks);
        Overlay = AdOverlay.Create(runtime, this);
        runtime.Host.FocusChanged += OnFocusChanged;
    }

    /// <summary>The runtime's network, made as installed; a runtime nobody set up gets one that never fills.</summary>
    public static AdNetwork Of(Runtime runtime) =>
        runtime.Services.GetOrCreate(runtime, static r => new AdNetwork(r, new AdNetworkOptions { Fill = AdFill.NoFill }));

    /// <summary>Sets up the runtime's network; once the network exists, its options stay.</summary>
    public static AdNetwork Install(Runtime runtime, AdNetworkOptions options)
    {
        if (runtime.Services.Get<AdNetwork>() is { } existing)
            return existing;
        var network = new AdNetwork(runtime, options);
        runtime.Services.Set(network);
        return network;
    }

    public AdNetworkOptions Options { get; }

    internal AdOverlay Overlay { get; }

    /// <summary>The thread every callback of the network is raised on.</summary>
    public int CallbackThreadId => _thread.ThreadId;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// While true, a full-screen advert holds the game's sound as well as its input until it closes.
    /// </summary>
    public bool PauseAppWhileFullScreen { get; set; }

    /// <summary>Background when the window loses focus or is minimised, Foreground when it is back.</summary>
    public event Action<AppState>? AppStateChanged;

    /// <summary>The advert on screen, if any.</summary>
    public FullScreenAd? Showing => Overlay.Showing;

    public IReadOnlyList<BannerView> Banners => Overlay.Banners;

    /// <summary>Every load asked for so far, in order.</summary>
    public IReadOnlyList<AdLoad> Loads
    {
        get
        {
            lock (_gate)
                return [.. _loads];
        }
    }

    public void Initialize(Action<InitializationStatus> onComplete) =>
        _thread.After(Latency(), () =>
        {
            IsInitialized = true;
            onComplete(new InitializationStatus(ready: Options.Fill != AdFill.Offline));
        });

    /// <summary>Runs <paramref name="action"/> on the game's main thread during the next frame.</summary>
    public void ExecuteInUpdate(Action action) => _runtime.MainThread.Post(action);

    /// <summary>Makes every load of <paramref name="adUnitId"/> answer as <paramref name="fill"/>; null returns it to the network's fill.</summary>
    public void SetFill(string adUnitId, AdFill? fill)
    {
        lock (_gate)
        {
            if (fill is { } value)
                _unitFill[adUnitId] = value;
            else
                _unitFill.Remove(adUnitId);
        }
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded) =>
        Answer(AdFormat.Interstitial, adUnitId, request, error =>
            onLoaded(error is null ? new InterstitialAd(this, adUnitId) : null, error));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded) =>
        Answer(AdFormat.Rewarded, adUnitId, request, error =>
            onLoaded(error is null ? new RewardedAd(this, adUnitId, new Reward("coins", 1)) : null, error));

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> onLoaded) =>
        Answer(AdFormat.RewardedInterstitial, adUnitId, request, error =>
            onLoaded(error is null ? new RewardedInterstitialAd(this, adUnitId, new Reward("coins", 1)) : null, error));

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> onLoaded) =>
        Answer(AdFormat.AppOpen, adUnitId, request, error =>
            onLoaded(error is null ? new AppOpenAd(this, adUnitId) : null, error));

    /// <summary>Answers a load after a latency: with no error when the unit fills, else with the reason it did not.</summary>
    internal void Answer(AdFormat format, string adUnitId, AdRequest request, Action<AdError?> answer)
    {
        AdFill fill;
        double latency;
        lock (_gate)
        {
            _loads.Add(new AdLoad(format, adUnitId, request, _runtime.Time.RealTimeSinceStart));
            fill = _unitFill.TryGetValue(adUnitId, out var forUnit) ? forUnit : Options.Fill;
            latency = LatencyLocked(fill);
        }
        var error = fill switch
        {
            AdFill.NoFill => new AdError(AdError.NoFill, "No fill."),
            AdFill.Offline => new AdError(AdError.NetworkError, "Network error: the device is offline."),
            _ => null,
        };
        _thread.After(latency, () => answer(error));
    }

    internal void Raise(Action handlers) => _thread.After(0, handlers);

    internal void RaiseAfter(double seconds, Action handlers) => _thread.After(seconds, handlers);

    internal AdValue NextPaidValue()
    {
        lock (_gate)
            return new AdValue(_dice.NextInt64(1_000, 50_000), PaidCurrency);
    }

    /// <summary>Once a frame, on the main thread: hands the network's thread what fell due.</summary>
    internal void Pump() => _thread.Pump(_runtime.Time.RealTimeSinceStart);

    private double Latency()
    {
        lock (_gate)
            return LatencyLocked(Options.Fill);
    }

    private double LatencyLocked(AdFill fill)
    {
        var baseLatency = fill == AdFill.Slow ? Options.SlowLatencySeconds : Options.LatencySeconds;
        return baseLatency * (0.75 + 0.5 * _dice.NextDouble());
    }

    private void OnFocusChanged(bool hasFocus)
    {
        var state = hasFocus ? AppState.Foreground : AppState.Background;
        Raise(() => AppStateChanged?.Invoke(state));
    }

    public void Dispose()
    {
        _runtime.Host.FocusChanged -= OnFocusChanged;
        _thread.Dispose();
    }
}

/// <summary>One load the network was asked for.</summary>
public sealed record AdLoad(AdFormat Format, string AdUnitId, AdRequest Request, double RealTime);
