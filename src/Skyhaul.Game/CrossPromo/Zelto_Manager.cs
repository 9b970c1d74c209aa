using System.Globalization;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Sdk.Apps;

namespace Skyhaul.Game.CrossPromo;

/// <summary>
/// The cross-promotion manager: downloads the feed of the maker's other games, keeps the main set
/// (one banner per feed screen, with a per-screen rotation) and the backscreen set (a few games
/// at random), leaves out games already installed, and serves each set's textures and addresses
/// to the banner slots. The textures belong to the manager; slots only show them.
/// <para>Life: created — becomes <see cref="Instance"/>; first activation — reads the installed
/// apps, then fetches both sets side by side; every frame — G asks for a new main selection;
/// each fetch that ends without a re-run marks its set ready and runs <see cref="OnZeltoComplete"/>.</para>
/// </summary>
public sealed partial class Zelto_Manager : Component
{
    public const string SlotKeyPrefix = "Zelto_ADSlot_";
    public const string DefaultBundleId = "com.norvex.skyhaul";

    public static Zelto_Manager? Instance;

    public string BundleID = DefaultBundleId;
    [NotCopied] public Dictionary<string, int> CachedURLs = [];
    [NotCopied] public Dictionary<string, Picture> CachedTextures = [];
    private bool _mainZeltoReady;
    public List<int> includedScreenIDs = [];

    // The feed host is a deployment value: no address ships, so a build without one (or without a
    // --feed option) shows no cross-promotion at all and touches no network.
    public string Zelto_AdURL = "";
    public string Zelto_AdURL_Backscreen = "";
    [NotCopied] public List<string> Main_BannerURLs = [];
    [NotCopied] public List<string> Main_BannerImageURLs = [];
    [NotCopied] public List<Picture> Main_BannerTextures = [];
    private bool _backscreenZeltoReady;
    public int Backscreen_AdLimit = 3;
    [NotCopied] public List<string> Backscreen_BannerURLs = [];
    [NotCopied] public List<string> Backscreen_BannerImageURLs = [];
    [NotCopied] public List<Picture> Backscreen_BannerTextures = [];
    public bool UseCaching = true;
    public bool DebugLogging;
    [NotCopied] public bool CacheCleanedThisSession;
    [NotCopied] public FeedDocument? BackscreenRootNode;
    [NotCopied] public FeedDocument? MainRootNode;
    public bool isAd1;
    public bool isAd2;
    public bool isAd3;
    public bool isAd4;
    public bool isAd5;

    public bool Main_ZeltoReady => _mainZeltoReady;

    public bool Backscreen_ZeltoReady => _backscreenZeltoReady;

    public List<string> InstalledApps { get; } = [];

    public float MainLastUpdated { get; private set; }

    public float BackscreenLastUpdated { get; private set; }

    /// <summary>Draws the backscreen shuffle; a test sets a seeded one.</summary>
    internal Random Shuffler { get; set; } = Random.Shared;

    /// <summary>The sweep's clock; a test moves it.</summary>
    internal Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    protected override void OnCreated()
    {
        Instance = this;
        if (Runtime.Services.Get<CrossPromoOptions>()?.FeedUrl is { Length: > 0 } feed)
        {
            Zelto_AdURL = feed;
            Zelto_AdURL_Backscreen = feed;
        }
    }

    protected override void OnFirstActivation()
    {
        UpdateInstalledPackages();
        StartSequence(FetchMainBanners(null));
        StartSequence(FetchBackscreenBanners(false));
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.WasPressed(Key.G))
            ResetMainBanners();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    public void ResetMainBanners()
    {
        if (!_mainZeltoReady)
            return;
        _mainZeltoReady = false;
        Main_BannerURLs.Clear();
        Main_BannerImageURLs.Clear();
        Main_BannerTextures.Clear();
        StartSequence(FetchMainBanners(null));
    }

    public void ResetBackscreenBanners()
    {
        if (!_backscreenZeltoReady)
            return;
        _backscreenZeltoReady = false;
        Backscreen_BannerURLs.Clear();
        Backscreen_BannerImageURLs.Clear();
        Backscreen_BannerTextures.Clear();
        StartSequence(FetchBackscreenBanners(false));
    }

    public Picture? GetAdTexture(int bannerIndex, bool isBackscreen = false)
    {
        Runtime.Log.Info("GetAdTexture requested! bannerIndex:" + Decimal(bannerIndex) + ", isBackscreen:" + (isBackscreen ? "True" : "False"));
        Runtime.Log.Info("COUNT IS>>>>>>>>>>>>>>" + Decimal(Backscreen_BannerTextures.Count));
        var textures = isBackscreen ? Backscreen_BannerTextures : Main_BannerTextures;
        return bannerIndex >= 1 && bannerIndex <= textures.Count ? textures[bannerIndex - 1] : null;
    }

    public string GetAdURL(int bannerIndex, bool isBackscreen = false)
    {
        Runtime.Log.Info("BannerIndex>>>>>>>>>>>" + Decimal(bannerIndex));
        DebugLog("GetAdURL requested! bannerIndex:" + Decimal(bannerIndex) + ", isBackscreen:" + (isBackscreen ? "True" : "False"));
        var addresses = isBackscreen ? Backscreen_BannerURLs : Main_BannerURLs;
        var address = bannerIndex >= 1 && bannerIndex <= addresses.Count ? addresses[bannerIndex - 1] : "";
        DebugLog("GetAdURL return URL: " + address);
        return address;
    }

    public void OnZeltoComplete()
    {
        UpdateInstalledPackages();
        if (_mainZeltoReady && _backscreenZeltoReady && !CacheCleanedThisSession)
            CleanOldCacheData();
    }

    /// <summary>Rebuilds <see cref="InstalledApps"/> from the lister's answers for the maker's two prefixes.</summary>
    public void UpdateInstalledPackages()
    {
        InstalledApps.Clear();
        var answers = new[] { JarLoader.GetPackageList(Runtime, "com.norvex."), JarLoader.GetPackageList(Runtime, "com.tavlo.") };
        if (answers[0].Length == 0 && answers[1].Length == 0)
            return;
        foreach (var answer in answers)
        {
            var trimmed = answer.Trim();
            if (trimmed.Length == 0)
                continue;
            // The last character is the answer's final separator; a name that lacks one loses its
            // last letter and still matches every address that holds the full name.
            var names = trimmed[..^1].Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(name => name.Trim())
                .Where(name => name.Length > 0)
                .ToList();
            if (names.Count == 0)
                Runtime.Log.Info("Installed package array length was 0");
            else
                InstalledApps.AddRange(names);
        }
    }

    /// <summary>Starts a request to the address and forgets its answer.</summary>
    public void ProcessRequest(string URL) => Engine.Net.WebClient.Of(Runtime).GetBytes(URL);

    /// <summary>The manager's chatter; kept out of the log on purpose.</summary>
    public void DebugLog(string message)
    {
    }

    private bool IsInstalled(string address) =>
        InstalledApps.Exists(installed => address.Contains(installed, StringComparison.Ordinal));

    private bool IsThisGame(string address) => BundleID.Length > 0 && address.Contains(BundleID, StringComparison.Ordinal);

    private bool StoresRotation(int screen) => screen switch
    {
        1 => isAd1,
        2 => isAd2,
        3 => isAd3,
        4 => isAd4,
        5 => isAd5,
        _ => false,
    };

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
