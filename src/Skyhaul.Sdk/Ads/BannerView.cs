namespace Skyhaul.Sdk.Ads;

/// <summary>
/// A banner at a fixed place on the screen. It shows itself as soon as it has loaded; hide and
/// show toggle it, destroy ends it for good. Every event is raised on the network's thread.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    private volatile bool _loaded;
    private volatile bool _hidden;
    private volatile bool _destroyed;
    private volatile bool _loading;

    public BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : this(network, adUnitId, size, position, 0, 0)
    {
    }

    /// <summary>A banner whose top-left corner sits at (<paramref name="x"/>, <paramref name="y"/>) in reference pixels.</summary>
    public BannerView(AdNetwork network, string adUnitId, AdSize size, int x, int y)
        : this(network, adUnitId, size, AdPosition.Custom, x, y)
    {
    }

    private BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position, int x, int y)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        X = x;
        Y = y;
        network.Overlay.AddBanner(this);
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public int X { get; }

    public int Y { get; }

    public bool IsLoaded => _loaded;

    public bool IsDestroyed => _destroyed;

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsShowing => _loaded && !_hidden && !_destroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed || _loading)
            return;
        _loading = true;
        _network.Answer(AdFormat.Banner, AdUnitId, request, error =>
        {
            _loading = false;
            if (_destroyed)
                return;
            if (error is not null)
            {
                OnBannerAdLoadFailed?.Invoke(error);
                return;
            }
            _loaded = true;
            OnBannerAdLoaded?.Invoke();
            if (!_hidden)
                RecordImpression();
        });
    }

    public void Show()
    {
        var wasShowing = IsShowing;
        _hidden = false;
        if (!wasShowing && IsShowing)
            _network.Raise(RecordImpression);
    }

    public void Hide() => _hidden = true;

    public void Destroy()
    {
        _destroyed = true;
        _network.Overlay.RemoveBanner(this);
    }

    private void RecordImpression()
    {
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(_network.NextPaidValue());
    }

    /// <summary>The player tapped the banner: its landing page opens, and the player is back a moment later.</summary>
    internal void Tap()
    {
        _network.Raise(() =>
        {
            OnAdClicked?.Invoke();
            OnAdFullScreenContentOpened?.Invoke();
        });
        _network.RaiseAfter(_network.Options.BannerLandingSeconds, () => OnAdFullScreenContentClosed?.Invoke());
    }
}
