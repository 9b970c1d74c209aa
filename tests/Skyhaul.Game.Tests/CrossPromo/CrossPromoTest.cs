using System.Diagnostics;
using System.Text.Json;
using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Net;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.CrossPromo;
using Skyhaul.Sdk.Apps;
using Skyhaul.Testing;
using Xunit.Sdk;

namespace Skyhaul.Game.Tests.CrossPromo;

/// <summary>
/// A manager in a headless runtime whose persistent data folder is a fresh temporary folder, a
/// feed server on 127.0.0.1, a lister with fixed answers and a URL handler that records.
/// </summary>
public abstract class CrossPromoTest : SceneTest
{
    protected const string ThisGame = "com.norvex.skyhaul";

    protected CrossPromoTest()
        : this(new TempFolder())
    {
    }

    private CrossPromoTest(TempFolder folder)
        : base(HeadlessHost.CreateInMemory(persistentDataPath: folder.Path))
    {
        Folder = folder;
        Runtime.Services.Set(new WebClient(Runtime.MainThread, WebLimits.Default with { RequestTimeout = TimeSpan.FromSeconds(4) }));
        Runtime.Services.Set<IAppLister>(Lister);
    }

    protected TempFolder Folder { get; }

    protected LoopbackServer Server { get; } = new();

    protected FixedLister Lister { get; } = new();

    /// <summary>Addresses handed to the desktop's URL handler.</summary>
    protected IReadOnlyList<string> Opened => Host.OpenedUrls;

    protected Zelto_Manager Manager { get; private set; } = null!;

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
        Folder.Dispose();
    }

    /// <summary>An entry for the feed: the slot, the promoted package and its banner colour.</summary>
    protected sealed record Game(string Slot, string Package, byte Shade = 0, string? Image = null);

    protected static string StoreAddress(string package) => "https://store.example/details?id=" + package;

    /// <summary>Serves the feed at /ad/1.json and a 4 × 2 banner per package whose red channel is its shade.</summary>
    protected void ServeFeed(params Game[] games)
    {
        var slots = games.Select(g => new Dictionary<string, string>
        {
            ["slotid"] = g.Slot,
            ["adurl"] = StoreAddress(g.Package),
            ["imgurl"] = g.Image ?? Server.Url("/img/" + g.Package + ".png?1"),
        });
        Server.ServeText("/ad/1.json", JsonSerializer.Serialize(new { slots }));
        foreach (var game in games)
            Server.Serve("/img/" + game.Package + ".png", Banner(game.Shade), "image/png");
    }

    protected static byte[] Banner(byte shade)
    {
        var picture = new Picture(4, 2);
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 2; y++)
                picture.SetPixel(x, y, new Color32(shade, 100, 50));
        }
        return PngFile.Encode(picture);
    }

    protected static byte ShadeOf(Picture? picture) => picture is { Width: 4 } ? picture.GetPixel(0, 0).R : (byte)0;

    /// <summary>Makes the manager, lets it start and waits until both sets are ready.</summary>
    protected Zelto_Manager StartManager(Action<Zelto_Manager>? setup = null, bool waitForBoth = true)
    {
        var holder = Runtime.CreateObject("ZeltoManager");
        Manager = holder.AddComponent<Zelto_Manager>(m =>
        {
            m.BundleID = ThisGame;
            m.Zelto_AdURL = Server.Url("/ad/1.json");
            m.Zelto_AdURL_Backscreen = Server.Url("/ad/1.json");
            m.Shuffler = new Random(3);
            setup?.Invoke(m);
        });
        if (waitForBoth)
            WaitReal("both sets are ready", () => Manager.Main_ZeltoReady && Manager.Backscreen_ZeltoReady);
        return Manager;
    }

    protected void ResetAndWait()
    {
        Manager.ResetMainBanners();
        WaitReal("the main set is ready again", () => Manager.Main_ZeltoReady);
    }

    /// <summary>Steps frames while real time passes, for answers that come over a socket.</summary>
    protected void WaitReal(string what, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new XunitException($"Timed out after {seconds} s waiting until {what}.");
            Frames(1);
            Thread.Sleep(TimeSpan.FromMilliseconds(2));
        }
    }

    /// <summary>Steps frames for a while of real time, for checking that something does not happen.</summary>
    protected void RunReal(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Frames(1);
            Thread.Sleep(TimeSpan.FromMilliseconds(2));
        }
    }

    protected List<string> MainPackages() => Manager.Main_BannerURLs.Select(PackageOf).ToList();

    protected List<string> BackscreenPackages() => Manager.Backscreen_BannerURLs.Select(PackageOf).ToList();

    private static string PackageOf(string address) => address.Length == 0 ? "" : address[(address.IndexOf('=', StringComparison.Ordinal) + 1)..];

    protected string[] FilesInFolder() => [.. Directory.GetFiles(Folder.Path).Select(Path.GetFileName).Order()!];

    /// <summary>Answers each prefix with a fixed text, as the platform's lister would.</summary>
    protected sealed class FixedLister : IAppLister
    {
        public Dictionary<string, string> Answers { get; } = [];

        public bool Attach() => true;

        public string GetPackageList(Runtime activity, string prefix) => Answers.GetValueOrDefault(prefix, "");

        public int GetDensity(Runtime activity) => 160;

        public void DisplayToast(Runtime activity, string message, int seconds)
        {
        }

        public void ForceEndToast()
        {
        }

        public void Installed(params string[] packages) => Answers["com.norvex."] = string.Concat(packages.Select(p => p + ","));
    }
}
