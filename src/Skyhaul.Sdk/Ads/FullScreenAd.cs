namespace Skyhaul.Sdk.Ads;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>
/// A loaded full-screen advert. Life: loaded → shown once (<see cref="CanShowAd"/> turns false) →
/// closed; <see cref="Destroy"/> ends it, except that an advert on screen plays on and still raises
/// its reward and closed events. Every event is raised on the network's thread.
/// </summary>
public abstract class FullScreenAd
{
    private readonly AdNetwork _network;
    private volatile bool _used;
    private volatile bool _destroyed;

    private protected FullScreenAd(AdNetwork network, string adUnitId, AdFormat format)
    {
        _network = network;
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    public bool IsDestroyed => _destroyed;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !_used && !_destroyed;

    public void Destroy() => _destroyed = true;

    private protected void Present(Action<Reward>? onReward)
    {
        if (!CanShowAd())
        {
            var error = _destroyed
                ? new AdError(AdError.AdNotReady, "The ad has been destroyed.")
                : new AdError(AdError.AdNotReady, "The ad has already been shown.");
            _network.Raise(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        _used = true;
        _network.Overlay.Present(this, onReward);
    }

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);
    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId, AdFormat.Interstitial)
    {
    }

    public void Show() => Present(null);
}

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdNetwork network, string adUnitId) : base(network, adUnitId, AdFormat.AppOpen)
    {
    }

    public void Show() => Present(null);
}

/// <summary>A rewarded video: pays through the callback given to <see cref="Show"/> once watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string adUnitId, Reward reward) : base(network, adUnitId, AdFormat.Rewarded) => Reward = reward;

    public Reward Reward { get; }

    public void Show(Action<Reward> userEarnedReward) => Present(userEarnedReward);
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(AdNetwork network, string adUnitId, Reward reward) : base(network, adUnitId, AdFormat.RewardedInterstitial) => Reward = reward;

    public Reward Reward { get; }

    public void Show(Action<Reward> userEarnedReward) => Present(userEarnedReward);
}
