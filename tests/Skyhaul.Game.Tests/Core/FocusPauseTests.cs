/*
 * Drives the gameplay scene through lost and regained window focus and checks the pause panel
 * together with the time scale. One scenario loses focus while driving, the other before the HUD
 * exists, where the pause has to wait for play to begin.
 */
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Tests.Core;

public sealed class FocusPauseTests : GameplayTest
{
    [Fact]
    public void Losing_focus_in_play_pauses_until_the_player_resumes_and_the_offer_clock_waits_meanwhile()
    {
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Runtime.Host.ReportFocus(false);
        Frames(1);
        Check(Controller.Pause_Panel!.ActiveSelf && Runtime.Time.TimeScale == 0f, "The game pauses as the window loses focus.");

        // Fifteen seconds exceeds the 11 allowed after resuming, so an offer clock that kept
        // running in the background would have opened the panel by now.
        Seconds(15);
        Check(!Controller.mission_Assign_panel!.ActiveSelf, "No offer falls due while the window is in the background.");
        Runtime.Host.ReportFocus(true);
        Frames(5);
        Check(Controller.Pause_Panel.ActiveSelf, "Coming back shows the pause panel rather than throwing the player into play.");

        Click("ResumeButton");
        Frames(1);
        Check(!Controller.Pause_Panel.ActiveSelf && Runtime.Time.TimeScale == 1f, "Resume ends the pause.");
        Until("the first offer comes once play goes on", () => Controller.mission_Assign_panel.ActiveSelf, timeoutSeconds: 11);
    }

    [Fact]
    public void Focus_lost_on_the_menu_or_the_loading_panel_pauses_only_once_the_hud_shows()
    {
        Runtime.Host.ReportFocus(false);
        Frames(10);
        Check(!Controller.Pause_Panel!.ActiveSelf && Runtime.Time.TimeScale == 1f, "The main menu has nothing to pause.");

        Click("PlayButton");
        Frames(10);
        Check(!Controller.Pause_Panel.ActiveSelf && Controller.LoadingPanel!.ActiveSelf, "The loading panel runs on.");
        Until("the HUD shows, paused", () => Controller.Pause_Panel.ActiveSelf, timeoutSeconds: 3);
        Check(Runtime.Time.TimeScale == 0f, "Time stands still.");
        // Focus is still reported as lost here, so a pause that toggled on each unfocused frame
        // would close the panel again.
        Frames(10);
        Check(Controller.Pause_Panel.ActiveSelf, "The pause is opened once, not toggled every frame.");
    }
}
