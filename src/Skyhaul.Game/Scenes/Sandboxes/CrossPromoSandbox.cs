using System.Text;
using System.Text.Json;
using Skyhaul.Engine;
using Skyhaul.Engine.Net;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.CrossPromo;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Sdk.Apps;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// The gameplay scene with a sample cross-promotion feed served from 127.0.0.1: three screens of
/// games with banners drawn by the project, one of them marked as installed on this machine.
/// </summary>
public sealed class CrossPromoSandbox : ISandbox
{
    private const string InstalledGame = "com.norvex.harbour";
    private const int SamplePort = 47017;

    private static readonly (string Slot, string Package, string Title, Color32 Colour)[] Games =
    [
        ("3b", "com.tavlo.trainpilot", "TRAIN PILOT", new Color32(60, 120, 200)),
        ("3a", "com.norvex.kiterun", "KITE RUN", new Color32(230, 120, 40)),
        ("2b", "com.norvex.helidash", "HELI DASH", new Color32(200, 60, 90)),
        ("2a", "com.tavlo.boatrace", "BOAT RACE", new Color32(30, 150, 150)),
        ("1c", InstalledGame, "HARBOUR", new Color32(120, 120, 120)),
        ("1b", "com.norvex.skyrally", "SKY RALLY", new Color32(90, 70, 200)),
        ("1a", "com.tavlo.dunebus", "DUNE BUS", new Color32(200, 160, 40)),
    ];

    private static readonly Lazy<(LoopbackServer Server, string AppsFolder)> Served = new(Serve);

    public string Name => "crosspromo";

    public string Description => "The gameplay scene with a sample cross-promotion feed and banners served from 127.0.0.1; G shows the next banners.";

    public void Build(Runtime runtime)
    {
        var (server, appsFolder) = Served.Value;
        runtime.Services.Set(new CrossPromoOptions { FeedUrl = server.Url("/ad/1.json") });
        runtime.Services.Set<IAppLister>(new DesktopAppLister([appsFolder]));
        new GameplayScene().Build(runtime);
        runtime.CreateObject("SampleServerLog").AddComponent<SampleServerLog>().Server = server;
    }

    // The same port on every run keeps the banner addresses, and so their cache files, the same;
    // when another program holds it, any free port will do.
    private static LoopbackServer StartServer()
    {
        try
        {
            return new LoopbackServer(SamplePort);
        }
        catch (System.Net.Sockets.SocketException)
        {
            return new LoopbackServer();
        }
    }

    private static (LoopbackServer, string) Serve()
    {
        // A third of a second per answer, so the banners can be seen arriving one after another.
        var server = StartServer();
        server.AnswerDelay = TimeSpan.FromSeconds(0.3);
        var slots = Games.Select(g => new Dictionary<string, string>
        {
            ["slotid"] = g.Slot,
            ["adurl"] = server.Url("/game?id=" + g.Package),
            ["imgurl"] = server.Url("/banners/" + g.Package + ".png?1"),
        });
        server.ServeText("/ad/1.json", JsonSerializer.Serialize(new { slots }));
        foreach (var game in Games)
            server.Serve("/banners/" + game.Package + ".png", PngFile.Encode(SampleBanners.Draw(game.Title, game.Colour)), "image/png");
        server.Serve("/game", Encoding.UTF8.GetBytes("<html><body><h1>A game of the sample feed</h1></body></html>"), "text/html");

        // The sandbox's own application folder, so that one game counts as installed.
        var apps = Directory.CreateTempSubdirectory("skyhaul-sandbox-apps-").FullName;
        File.WriteAllText(Path.Combine(apps, InstalledGame + ".desktop"), "[Desktop Entry]\nName=Harbour\n");
        return (server, apps);
    }
}

/// <summary>Writes each request the sample server answered to the log, so a run shows what came from the network.</summary>
public sealed class SampleServerLog : Component
{
    public LoopbackServer? Server;
    private int _logged;

    protected override void OnFrame()
    {
        if (Server is null || Server.RequestCount == _logged)
            return;
        var requests = Server.Requests;
        for (; _logged < requests.Count; _logged++)
            Runtime.Log.Info("Sample feed server answered " + requests[_logged]);
    }
}
