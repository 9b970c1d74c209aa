/*
 * Checks two aids for pointer and key players: the highlight on the button under the mouse, and
 * the driving buttons that fade while the truck is driven by keyboard or gamepad. Input goes in
 * through the host, frames are run, and the results are read from the UI's hovered button and its
 * collected draw items. Fading depends on time since the mouse moved and on the tour, so each test
 * settles both before it starts counting.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Game.Hud;

namespace Skyhaul.Game.Tests.Hud;

public sealed class PointerAidsTests : GameplayTest
{
    private UiSystem Ui => UiSystem.Of(Runtime);

    private Vector2 CentreOf(string name) => Runtime.Find(name)!.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>How the accelerator's own panel is drawn this frame.</summary>
    private float AcceleratorOpacity() =>
        Ui.CollectItems().First(item => item.Kind == UiItemKind.Panel && item.Source.Object.Name == "Accelerator").Opacity;

    private DrivingButtonsFade Fade => Runtime.FindObjectOfType<DrivingButtonsFade>()!;

    [Fact]
    public void The_button_under_the_mouse_lights_up_and_one_under_a_covering_panel_does_not()
    {
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Host.Input.MoveMouse(CentreOf("PauseButton"));
        Frames(1);
        var pause = Runtime.Find("PauseButton")!.GetComponent<Button>();
        Assert.Same(pause, Ui.HoveredButton);
        var items = Ui.CollectItems();
        Check(items.Any(i => i.Kind == UiItemKind.HoverOutline && i.Source == pause), "The hovered button is outlined.");
        Check(items.First(i => i.Kind == UiItemKind.Panel && i.Source.Object == pause!.Object).Shade > 1f, "and drawn lighter.");

        // A spot with no button, so the hover must clear before the covered case is tried.
        Host.Input.MoveMouse(new Vector2(640, 300));
        Frames(1);
        Assert.Null(Ui.HoveredButton);

        // The mouse returns to the very point that lit the pause button before, so the open quit
        // panel alone accounts for the missing hover.
        PressKey(Key.Escape);
        Host.Input.MoveMouse(CentreOf("PauseButton"));
        Frames(1);
        Check(Controller.Quit_Panel!.ActiveSelf && Ui.HoveredButton is null, "The quit panel's shade covers the HUD's buttons.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Driving_by_keyboard_or_gamepad_fades_the_driving_buttons_which_keep_their_keys_until_the_mouse_moves(bool gamepad)
    {
        // Without this the tour would run and hold the buttons in view.
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        // Placed before driving begins, since a mouse move brings the buttons back and would
        // disturb the timing.
        Host.Input.MoveMouse(new Vector2(640, 300));
        if (gamepad)
            Host.Input.SetPadAxis(PadAxis.LeftY, -1f);
        else
            HoldKey(Key.W);
        // The checks at 2.5 s and 3.5 s bracket the three-second wait.
        Seconds(2.5);
        Check(!Fade.Hidden && AcceleratorOpacity() == 1f, "A couple of seconds of driving leave the buttons in view.");
        Seconds(1);
        Check(Fade.Hidden && AcceleratorOpacity() == 0f, "After three seconds they have faded out.");

        // Pressed while opacity is 0: fading changes the drawing but must not disable the button.
        PressKey(Key.E);
        Check(Controller.SelectedFly!.ActiveSelf, "The faded wings button still answers its key.");

        Host.Input.MoveMouse(new Vector2(600, 320));
        Frames(1);
        Check(!Fade.Hidden, "Moving the mouse brings them back.");
        // Hidden clears within a frame, but the opacity is given half a second to climb back to 1.
        Seconds(0.5);
        Assert.Equal(1f, AcceleratorOpacity());
    }

    [Fact]
    public void The_buttons_stay_while_the_tour_points_at_them()
    {
        // The Tutorial setting is left alone here, so the tour runs; 8 s is well past the three
        // seconds that would otherwise fade the buttons.
        StartDriving();
        HoldKey(Key.W);
        Seconds(8);
        Check(!Fade.Hidden && AcceleratorOpacity() == 1f, "The tour's highlights stay on visible buttons.");
    }
}
