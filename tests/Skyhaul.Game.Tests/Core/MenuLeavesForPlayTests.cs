/*
 * Interrupts the loading panel, by a garage visit or a second call to Play, then lets it run out
 * and checks that the HUD stands without the main menu.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Tests.Core;

/// <summary>Once play has begun the main menu stays away, however the player got there.</summary>
public sealed class MenuLeavesForPlayTests : GameplayTest
{
    [Fact]
    public void The_garage_left_by_its_back_key_during_the_loading_panel_leaves_no_main_menu_over_the_hud()
    {
        Click("PlayButton");
        Seconds(1);
        Controller.MainMenuToGarage();
        Frames(2);
        PressKey(Key.Escape);
        Seconds(2);

        Check(Controller.GamePlay!.ActiveSelf && !Controller.MainMenuRegion, "Play has begun.");
        Check(!Controller.MainMenuPanel!.ActiveInScene, "The main menu is gone once the HUD shows.");
    }

    [Fact]
    public void Play_asked_for_again_during_the_loading_panel_starts_play_once()
    {
        Click("PlayButton");
        // Taken after the first Play, so the later identity check fails if the second call builds
        // another truck during the loading panel.
        var truck = Controller.Player;
        Seconds(1);
        Controller.Play();
        Seconds(2);

        Check(Controller.GamePlay!.ActiveSelf && !Controller.LoadingPanel!.ActiveSelf, "Play has begun.");
        Assert.Same(truck, Controller.Player);
        Check(!Controller.MainMenuPanel!.ActiveInScene, "The main menu is gone once the HUD shows.");
    }
}
