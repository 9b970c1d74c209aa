/*
 * Works the options screen through simulated keys, pad input and button clicks, then reads its
 * state, the stored options and the key bindings. The Press helpers pass input to the game and
 * step frames, so each check sees the result of the press before it. While a binding row waits for
 * a key the screen holds the input, and Escape or the back button must first end that wait before
 * it can close the screen. Other panels lie underneath, so several tests also check that a key
 * handled here did not act on them.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Game.Options;
using Keys = Skyhaul.Game.Options.PlayerOptions.Keys;

namespace Skyhaul.Game.Tests.Options;

/// <summary>The options screen worked the three ways a player can: keyboard alone, pad alone, mouse.</summary>
public sealed class OptionsScreenTests : GameplayTest
{
    private OptionsScreen Screen => Controller.Options!;

    private PlayerOptions Options => PlayerOptions.Of(Runtime);

    private void Press(Key key)
    {
        PressKey(key);
        Frames(1);
    }

    private void Press(PadButton button)
    {
        // Held for one frame and released for another, so the next press of the same button starts
        // from an up state.
        Host.Input.Hold(button);
        Frames(1);
        Host.Input.Release(button);
        Frames(1);
    }

    [Fact]
    public void With_the_keyboard_alone_it_opens_changes_an_option_and_closes_without_the_quit_panel()
    {
        Press(Key.O);
        Check(Screen.IsOpen, "O opens the options from the main menu.");
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal(2, Screen.Tab);
        Press(Key.Down);
        Press(Key.Left);
        Assert.Equal(90, Options[Keys.MusicVolume]);
        Press(Key.Escape);
        // The quit panel belongs to the menu below and must not react to the same Escape.
        Check(!Screen.IsOpen && !Controller.Quit_Panel!.ActiveSelf, "Escape closes the options and nothing else.");
    }

    [Fact]
    public void With_a_pad_alone_it_opens_moves_chooses_and_goes_back()
    {
        Press(PadButton.Back);
        Check(Screen.IsOpen, "The pad's Back button opens the options.");
        Press(PadButton.RightBumper);
        Assert.Equal(1, Screen.Tab);
        // Two pushes of the stick, one held for three frames and one for a single frame, with a
        // return to the centre between them; together they must bring the focus to the shadows
        // row.
        Host.Input.SetPadAxis(PadAxis.LeftY, 1f);
        Frames(3);
        Host.Input.SetPadAxis(PadAxis.LeftY, 0f);
        Frames(1);
        Host.Input.SetPadAxis(PadAxis.LeftY, 1f);
        Frames(1);
        Host.Input.SetPadAxis(PadAxis.LeftY, 0f);
        Frames(1);
        Assert.Equal(Keys.Shadows, Screen.FocusedRow.OptionKey);
        Press(PadButton.A);
        Assert.Equal(0, Options[Keys.Shadows]);
        Check(!Runtime.Host.Display.Shadows, "The shadows are off at once.");
        Press(PadButton.B);
        Check(!Screen.IsOpen, "B goes back.");
    }

    [Fact]
    public void A_key_taken_by_another_action_is_offered_as_a_swap_and_escape_ends_the_wait()
    {
        Press(Key.O);
        Screen.ShowTab(3);
        var bindings = Runtime.Input.Bindings!;
        var steerLeft = bindings.IndexOf("steer_left");
        // Finds the row by its action, so the test does not depend on the order of rows; it needs
        // tab 3 to have one for steer_left.
        while (Screen.FocusedRow.ActionIndex != steerLeft)
            Press(Key.Down);
        Press(Key.Enter);
        Check(Screen.HoldsInput, "The cell waits for a key.");
        // During the wait Escape cancels and is not taken as the new key, so steer_left keeps A.
        Press(Key.Escape);
        Check(!Screen.HoldsInput && Screen.IsOpen, "Escape ends the wait and leaves the screen open.");
        Assert.Equal(Key.A, bindings.KeyOf(steerLeft, 0));

        Press(Key.Enter);
        // D already belongs to steer_right, so nothing changes until the swap is confirmed with
        // Enter; then the two actions exchange D and A.
        Press(Key.D);
        Check(Screen.HoldsInput && Screen.Prompt!.ActiveSelf, "D steers right: the screen asks before swapping.");
        Assert.Equal(Key.A, bindings.KeyOf(steerLeft, 0));
        Press(Key.Enter);
        Check(!Screen.HoldsInput && !Screen.Prompt!.ActiveSelf, "Enter swaps and ends the wait.");
        Assert.Equal((Key.D, Key.A), (bindings.KeyOf(steerLeft, 0), bindings.KeyOf(bindings.IndexOf("steer_right"), 0)));

        Press(Key.Enter);
        // No action uses J, so no question is asked.
        Press(Key.J);
        Assert.Equal(Key.J, bindings.KeyOf(steerLeft, 0));
        Check(!Screen.HoldsInput, "A free key binds at once.");
    }

    [Fact]
    public void Opened_from_the_pause_panel_it_closes_back_to_the_pause_panel()
    {
        StartDriving();
        Click("PauseButton");
        Frames(1);
        Press(Key.O);
        Check(Screen.IsOpen, "O opens the options over the pause panel.");
        // Enter is also a shortcut for the pause panel's resume button. The time scale of 0
        // checked below shows that it stayed with the options screen.
        Press(Key.Enter);
        Press(Key.Escape);
        Check(!Screen.IsOpen && Controller.Pause_Panel!.ActiveSelf && Runtime.Time.TimeScale == 0f, "Back at the pause panel, still paused.");
    }

    [Fact]
    public void The_back_button_while_a_key_is_awaited_ends_the_wait_and_a_second_click_closes()
    {
        Press(Key.O);
        Screen.ShowTab(3);
        // Any binding row will do here.
        while (Screen.FocusedRow.Kind != OptionRowKind.Binding)
            Press(Key.Down);
        Press(Key.Enter);
        Check(Screen.HoldsInput, "Waiting for a key.");
        Click("OptionsBackButton");
        Check(!Screen.HoldsInput && Screen.IsOpen, "The first click ends the wait.");
        Click("OptionsBackButton");
        Check(!Screen.IsOpen, "The second closes the screen.");
    }
}
