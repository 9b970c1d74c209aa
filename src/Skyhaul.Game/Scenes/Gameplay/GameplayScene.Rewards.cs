/*
 * Adds the reward buttons to panels built earlier and attaches click reports to the main menu's
 * existing buttons. The main menu must already exist, while a missing garage panel is skipped.
 * Controller is read inside the lambdas, so it need only exist by the first click.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>
/// Free coins for a video, offered under the balance wherever the balance shows (main menu,
/// garage); and the main menu's buttons reporting themselves to analytics by their names.
/// </summary>
public sealed partial class GameplayScene
{
    public const string FreeCoinsCaption = "+200 FREE";

    private static void BuildRewardOffers(Wiring scene)
    {
        var ui = scene.Ui;
        var menu = scene.UiRoot.FindDescendant("MainMenuPanel")!;
        var menuOffer = ui.Button(menu, "FreeCoinsButton", At(Anchors.TopLeft, 24, 92, 200, 52), FreeCoinsCaption,
            () => Controller.RewardCoins(), Key.F, GoColour, 24f);
        var garage = scene.UiRoot.FindDescendant("VehicleSelectionPanel");
        if (garage is not null)
            ui.Button(garage, "GarageFreeCoinsButton", At(Anchors.TopRight, -236, 26, 200, 52), FreeCoinsCaption,
                () => Controller.RewardCoins(), Key.F, GoColour, 24f);

        ReportsItself(menu, "PlayButton", "Play");
        ReportsItself(menu, "GarageButton", "Garage");
        ReportsItself(menu, "RateButton", "RateUs");
        ReportsItself(menu, "MoreGamesButton", "MoreGames");
        ReportsItself(menu, "QuitMenuButton", "Quit");
        ReportsItself(menu, "SoundButton", "Sound");
        // The report is a second listener, beside the reward call given when the button was made.
        menuOffer.Clicked.AddListener(() => Controller.FireBaseEvenetClick("FreeCoins"));
    }

    /// <summary>
    /// A missing object or Button component is passed over without an error, so renaming a button
    /// silently ends its reports.
    /// </summary>
    private static void ReportsItself(SceneObject menu, string buttonName, string name) =>
        menu.FindDescendant(buttonName)?.GetComponent<Button>()?.Clicked.AddListener(() => Controller.FireBaseEvenetClick(name));
}
