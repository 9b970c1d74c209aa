using Skyhaul.Engine;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Scenes.Gameplay;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Ads;

/// <summary>
/// The ad manager as the start scene holds it: the manager on its own object, with a canvas above
/// the game's screens for the backdrop behind the banner, the cover shown around an interstitial
/// and the status line (kept hidden: it is for whoever reads the log, not for the player).
/// </summary>
public static class AdManagerObjects
{
    /// <summary>Over the game's screens and its pause panel; the test adverts themselves are drawn higher still.</summary>
    public const int CanvasSortOrder = 1000;

    public static AdmobManager Build(Runtime runtime)
    {
        var ui = new UiKit(runtime);
        var root = ui.Canvas("AdmobManager", CanvasSortOrder);

        var backdrop = ui.Panel(root, "bannerBack", At(Anchors.Top, 0, 0, 336, 58), new Color32(10, 14, 24, 230), active: false, cornerRadius: 0f);
        backdrop.GetComponent<Panel>()!.BlocksPointer = false;

        var cover = ui.Panel(root, "loadingAdvertPanel", Fill(), new Color32(6, 10, 18, 235), active: false, cornerRadius: 0f);
        ui.Label(cover, "LoadingAdvertText", At(Anchors.Center, 0, -10, 700, 70), "Advertisement loading...", 40f, bold: true);
        ui.Label(cover, "LoadingAdvertNote", At(Anchors.Center, 0, 50, 700, 40), "The game carries on right after.", 24f, colour: DimTextColour);

        var status = ui.Label(root, "AdStatusText", At(Anchors.BottomLeft, 10, -6, 900, 28), "", 16f, TextAlignment.Left, DimTextColour);
        status.Object.SetActive(false);

        return root.AddComponent<AdmobManager>(manager =>
        {
            manager.loadingAdvertPanel = cover;
            manager.bannerBack = backdrop;
            manager.statusText = status;
            manager.bannerAdsize = BannerAdSizes.StandardBanner_320x50;
            manager.bannerAdPosition = Sdk.Ads.AdPosition.Top;
        });
    }

    /// <summary>For a scene started without the start scene (a sandbox, a test): the manager it would have left behind.</summary>
    public static void EnsureBuilt(Runtime runtime)
    {
        if (AdmobManager.instance is null)
            Build(runtime);
    }
}
