/*
 * Changes key bindings during a drive and checks that steering, the pause action and the key
 * labels on the buttons all follow. The constructor starts the drive, so each test begins in play
 * with the bindings ready. Labels are read through Badge right after a change, without stepping a
 * frame.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Tests.Options;

public sealed class RebindingTests : GameplayTest
{
    public RebindingTests() => StartDriving();

    private KeyBindings Bindings => Runtime.Input.Bindings!;

    private string Badge(string button) => Object(button).GetComponent<Button>()!.ShortcutLabel;

    [Fact]
    public void Steering_moved_to_J_and_L_turns_the_truck_and_the_hud_badges_follow()
    {
        Bindings.BindKey(Bindings.IndexOf("steer_left"), 0, Key.J, swap: false);
        Bindings.BindKey(Bindings.IndexOf("steer_right"), 0, Key.L, swap: false);
        Assert.Equal(["J", "L"], [Badge("SteerLeft"), Badge("SteerRight")]);

        // Half a second lets the axis reach its full value of 1.
        HoldKey(Key.L);
        Seconds(0.5);
        Assert.Equal(1f, Runtime.Input.GetAxis(InputState.Horizontal));
        ReleaseKey(Key.L);
        // D steered right before the change, so the axis must now stay at rest.
        HoldKey(Key.D);
        Seconds(0.5);
        Assert.Equal(0f, Runtime.Input.GetAxis(InputState.Horizontal));
    }

    [Fact]
    public void A_swapped_key_moves_its_badge_to_the_other_button()
    {
        // Camera held C. With swap allowed, it takes P from pause and gives its own C in return.
        Check(Bindings.BindKey(Bindings.IndexOf("camera"), 0, Key.P, swap: true), "P was pause's; the swap hands pause the C.");
        Assert.Equal(["P", "C"], [Badge("CameraButton"), Badge("PauseButton")]);
        PressKey(Key.C);
        Frames(1);
        Check(Controller.Pause_Panel!.ActiveSelf, "C now pauses.");
        // Resume lists its fixed Enter and whatever key pause now has.
        Assert.Equal("Enter / C", Badge("ResumeButton"));
        PressKey(Key.C);
        Check(!Controller.Pause_Panel.ActiveSelf, "And C resumes.");
    }
}
