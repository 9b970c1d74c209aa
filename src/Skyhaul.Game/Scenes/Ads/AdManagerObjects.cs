using System.Globalization;
using Skyhaul.Engine;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Core;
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

    private static readonly Color32 ReviewShadeColour = new(6, 10, 18, 70);

    public static AdmobManager Build(Runtime runtime)
    {
        var ui = new UiKit(runtime);
        var root = ui.Canvas("AdmobManager", CanvasSortOrder);

        var backdrop = ui.Panel(root, "bannerBack", At(Anchors.Bottom, 0, 0, 336, 58), new Color32(10, 14, 24, 230), active: false, cornerRadius: 0f);
        backdrop.GetComponent<Panel>()!.BlocksPointer = false;

        var (reviewPanel, reviewText, stars) = BuildReviewPanel(ui, root);
        var (watchPanel, watchText) = BuildWatchAdPanel(ui, root);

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
            manager.reviewPanel = reviewPanel;
            manager.reviewPaneltext = reviewText;
            manager.starImage = stars;
            manager.watchAdPanel = watchPanel;
            manager.watchAdPanelText = watchText;
            manager.bannerAdsize = BannerAdSizes.StandardBanner_320x50;
            // The top of the screen holds the fuel gauge and the mission counter; the bottom's middle
            // is free below the speedometer.
            manager.bannerAdPosition = Sdk.Ads.AdPosition.Bottom;
        });
    }

    /// <summary>
    /// The rating panel: five stars on the keys 1 to 5, a thank-you line once one is chosen, and a way out.
    /// It asks along the top of the screen (the banner takes the bottom) under a light shade, so that what it
    /// is shown over (a mission's result, a truck just won) stays readable; the shade still keeps the buttons
    /// beneath from being pressed.
    /// </summary>
    private static (SceneObject Panel, SceneObject Text, SceneObject[] Stars) BuildReviewPanel(UiKit ui, SceneObject root)
    {
        var shade = ui.Panel(root, "reviewPanel", Fill(), ReviewShadeColour, active: false, cornerRadius: 0f);
        var box = ui.Panel(shade, "ReviewBox", At(Anchors.Top, 0, 10, 1000, 136), BoxColour);
        ui.Label(box, "ReviewTitle", At(Anchors.TopLeft, 24, 10, 300, 42), "Enjoying Skyhaul?", 30f, TextAlignment.Left, bold: true);
        ui.Label(box, "ReviewAsk", At(Anchors.TopLeft, 330, 16, 330, 32), "Tap a star to rate the game.", 20f, TextAlignment.Left, DimTextColour);
        var stars = new SceneObject[5];
        for (var i = 0; i < 5; i++)
        {
            var number = i + 1;
            var button = ui.Button(box, "Star" + number, At(Anchors.TopLeft, 24 + (i * 80), 60, 66, 66), number.ToString(CultureInfo.InvariantCulture),
                () => AdmobManager.instance?.Stars(number), Key.Digit1 + i, ButtonColour, 28f);
            var lit = ui.Image(button.Object, "StarLit" + number, Fill(4), AccentColour, cornerRadius: 10f).Object;
            ui.Label(lit, "StarLitMark" + number, Fill(), number.ToString(CultureInfo.InvariantCulture), 28f, colour: new Color32(30, 24, 10), bold: true);
            lit.SetActive(false);
            stars[i] = lit;
        }
        var thanks = ui.Label(box, "reviewPaneltext", At(Anchors.TopLeft, 440, 76, 300, 34), "Thank you for your rating!", 22f, TextAlignment.Left, AccentColour, bold: true).Object;
        thanks.SetActive(false);
        ui.Button(box, "ReviewNotNow", At(Anchors.BottomRight, -24, -24, 200, 56), "NOT NOW", () => AdmobManager.instance?.CloseReview(), Key.N, captionSize: 22f);
        return (shade, thanks, stars);
    }

    /// <summary>The watch-ad offer: its text is set by whoever opens it; watching pays like the free-coins button.</summary>
    private static (SceneObject Panel, Label Text) BuildWatchAdPanel(UiKit ui, SceneObject root)
    {
        var shade = ui.Panel(root, "watchAdPanel", Fill(), ShadeColour, active: false, cornerRadius: 0f);
        var box = ui.Panel(shade, "WatchAdBox", At(Anchors.Center, 0, 0, 560, 260), BoxColour);
        var text = ui.Label(box, "watchAdPanelText", At(Anchors.Top, 0, 40, 500, 80), "Watch a video to earn coins", 32f, bold: true);
        ui.Button(box, "WatchAdYes", At(Anchors.Bottom, -130, -30, 220, 64), "WATCH", () =>
        {
            shade.SetActive(false);
            canvas_handler.instance?.WatchVideoAdForFreeCoinReward();
        }, Key.Enter, GoColour, 28f);
        ui.Button(box, "WatchAdNo", At(Anchors.Bottom, 130, -30, 220, 64), "NO THANKS", () => shade.SetActive(false), Key.N, StopColour, 24f);
        return (shade, text);
    }

    /// <summary>For a scene started without the start scene (a sandbox, a test): the manager it would have left behind.</summary>
    public static void EnsureBuilt(Runtime runtime)
    {
        if (AdmobManager.instance is null)
            Build(runtime);
    }
}
