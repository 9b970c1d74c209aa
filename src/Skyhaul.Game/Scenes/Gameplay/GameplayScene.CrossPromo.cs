using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.CrossPromo;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>
/// The cross-promotion: one manager for the whole run (it survives the scene's reloads, so the
/// feed is downloaded once), the main set's slots on the main menu and in the garage, and the
/// backscreen set's three slots on the quit panel.
/// </summary>
public sealed partial class GameplayScene
{
    private const float BannerWidth = 300f;
    private const float BannerHeight = 150f;

    private static void BuildCrossPromo(Wiring scene)
    {
        var runtime = scene.Runtime;
        if (Zelto_Manager.Instance is not { IsDestroyed: false } manager || manager.Runtime != runtime)
        {
            var holder = runtime.CreateObject("ZeltoManager");
            holder.SurvivesSceneLoad = true;
            // Every screen keeps its rotation across launches, so each menu change shows the next game.
            holder.AddComponent<Zelto_Manager>(m =>
            {
                m.BundleID = Zelto_Manager.DefaultBundleId;
                m.isAd1 = m.isAd2 = m.isAd3 = m.isAd4 = m.isAd5 = true;
            });
        }

        var root = scene.UiRoot;
        Slot(scene, root.FindDescendant("MainMenuPanel")!, "ZeltoMainMenu", At(Anchors.BottomLeft, 24, -24, BannerWidth, BannerHeight), 1, backscreen: false);
        var garageSlot = Slot(scene, root.FindDescendant("VehicleSelectionPanel")!, "zelto", At(Anchors.TopLeft, 24, 100, BannerWidth * 0.8f, BannerHeight * 0.8f), 2, backscreen: false);
        scene.Wire.Add(c => c.zelto = garageSlot);

        var quit = root.FindDescendant("Quit_Panel")!;
        for (var i = 0; i < 3; i++)
            Slot(scene, quit, "ZeltoQuit" + (i + 1), At(Anchors.Center, (i - 1) * (BannerWidth * 0.9f + 24), 250, BannerWidth * 0.9f, BannerHeight * 0.9f), i + 1, backscreen: true);
    }

    private static SceneObject Slot(Wiring scene, SceneObject parent, string name, Action<UiRect> place, int bannerID, bool backscreen)
    {
        var slot = scene.Ui.Group(parent, name, place: place);
        slot.AddComponent<RawImage>();
        var button = slot.AddComponent<Button>();
        button.ShowShortcutHint = false;
        var handler = slot.AddComponent<Zelto_Handler>(h =>
        {
            h.bannerID = bannerID;
            h.backscreen_ad = backscreen;
        });
        button.Clicked.AddListener(handler.FncBtnPress);
        return slot;
    }
}
