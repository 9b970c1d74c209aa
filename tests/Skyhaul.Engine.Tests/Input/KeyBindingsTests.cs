/*
 * Simulates keys, pad buttons and stick values on the headless input device, steps the game, and
 * reads back what it sees. Requests go in through Host.Input or the HoldKey helpers, pass through
 * the shared KeyBindings table, and come out of Runtime.Input as game keys and axes. Device
 * changes are read after at least one frame has run. The tests also cover rebinding conflicts, the
 * stick's dead zone and the mixing of triggers with the stick.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Input;

/// <summary>Rebinding as the game sees it: keys and pad buttons pressed on the device, game keys and axes read back.</summary>
public sealed class KeyBindingsTests : SceneTest
{
    /// <summary>
    /// The first key is the one the game asks for, and the bracketed lists hold the default keys
    /// and pad buttons by slot. The last two values name an axis and the value the action gives it,
    /// so steer_left pulls Horizontal to -1.
    /// </summary>
    private static readonly InputAction[] Actions =
    [
        new("steer_left", "Steer left", Key.A, [Key.A, Key.Left], [], InputState.Horizontal, -1f),
        new("steer_right", "Steer right", Key.D, [Key.D, Key.Right], [], InputState.Horizontal, 1f),
        new("boost", "Boost", Key.LeftShift, [Key.LeftShift], [PadButton.RightBumper]),
        new("brake", "Brake", Key.Space, [Key.Space], [PadButton.A, PadButton.B], InputState.Fire1, 1f),
    ];

    private readonly KeyBindings _bindings = new(Actions);

    public KeyBindingsTests() => Runtime.Input.Bindings = _bindings;

    private int Action(string id) => _bindings.IndexOf(id);

    /// <summary>Where the steering settles with the key held, and lets it settle back once the key is up.</summary>
    private float HoldingKey(Key key)
    {
        HoldKey(key);
        // A key's axis value needs time to build up, and the callers compare with exactly 1 or -1.
        // The second wait brings it back to 0, so one call does not colour the next.
        Seconds(0.5);
        var value = Runtime.Input.GetAxis(InputState.Horizontal);
        ReleaseKey(key);
        Seconds(0.5);
        return value;
    }

    [Fact]
    public void A_rebound_action_answers_its_new_key_and_no_longer_its_old_one()
    {
        Assert.True(_bindings.BindKey(Action("steer_left"), 0, Key.J, swap: false));
        Assert.True(_bindings.BindKey(Action("steer_left"), 1, Key.K, swap: false));

        Assert.Equal(-1f, HoldingKey(Key.J));
        Assert.Equal(-1f, HoldingKey(Key.K));
        Assert.Equal(0f, HoldingKey(Key.A));
        Assert.Equal(0f, HoldingKey(Key.Left));
        HoldKey(Key.J);
        Frames(1);
        // The game keeps asking for A, its own name for the action, although the device holds J.
        Check(Runtime.Input.IsHeld(Key.A), "The game reads J as its steer-left key.");
        Assert.Equal(Key.J, _bindings.DisplayKey(Key.A));
    }

    [Fact]
    public void A_key_that_another_action_holds_is_refused_unless_swapped()
    {
        var left = Action("steer_left");
        var right = Action("steer_right");

        // A refused bind must leave both actions as they were, which the next two assertions
        // confirm.
        Check(!_bindings.BindKey(left, 0, Key.D, swap: false), "D already steers right; it is not bound twice.");
        Assert.Equal(Key.A, _bindings.KeyOf(left, 0));
        Assert.Equal((right, 0), _bindings.FindKey(Key.D));

        Check(_bindings.BindKey(left, 0, Key.D, swap: true), "With a swap the binding goes through.");
        Assert.Equal(Key.D, _bindings.KeyOf(left, 0));
        Assert.Equal(Key.A, _bindings.KeyOf(right, 0));
        Assert.Equal(1f, HoldingKey(Key.A));
        Assert.Equal(-1f, HoldingKey(Key.D));

        _bindings.ResetToDefaults();
        Assert.Equal(-1f, HoldingKey(Key.A));
        Assert.Equal(Key.Left, _bindings.KeyOf(left, 1));
    }

    [Fact]
    public void Pad_buttons_press_their_actions_and_keys_no_action_names_pass_through()
    {
        Host.Input.Hold(PadButton.RightBumper);
        Host.Input.Hold(Key.G);
        Frames(1);
        Check(Runtime.Input.IsHeld(Key.LeftShift) && Runtime.Input.IsHeld(Key.G), "RB boosts; G, no action's key, is G.");
        Check(Runtime.Input.WasButtonPressed(PadButton.RightBumper), "The raw button is still readable for menus.");
        Host.Input.Release(PadButton.RightBumper);
        // B sits in brake's second pad slot, so this also shows that a later slot counts.
        Host.Input.Hold(PadButton.B);
        Frames(1);
        Assert.Equal(1f, Runtime.Input.GetAxis(InputState.Fire1));
        Check(!Runtime.Input.IsHeld(Key.LeftShift), "Letting go of RB ends the boost key.");
    }

    /// <summary>
    /// Past the dead zone the rest of the travel is stretched to the full range, then multiplied by
    /// the sensitivity. For -0.6 with a zone of 0.2 that is -(0.6 - 0.2) / 0.8 = -0.5; for 0.15
    /// with 0.1 it is 0.05 / 0.9 = 0.0556.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0.15f, 0f)]
    [InlineData(0.2f, 1f, 1f, 1f)]
    [InlineData(0.2f, 1f, -0.6f, -0.5f)]
    [InlineData(0.2f, 2f, 0.6f, 1f)]
    [InlineData(0.1f, 1f, 0.15f, 0.0556f)]
    public void The_stick_reads_through_the_dead_zone_and_the_steering_sensitivity(float deadZone, float sensitivity, float raw, float expected)
    {
        Runtime.Input.StickDeadZone = deadZone;
        Runtime.Input.SteeringSensitivity = sensitivity;
        Host.Input.SetPadAxis(PadAxis.LeftX, raw);
        Frames(1);
        Assert.Equal(expected, Runtime.Input.GetAxis(InputState.Horizontal), 3);
    }

    [Fact]
    public void Triggers_and_the_stick_share_the_vertical_axis()
    {
        Host.Input.SetPadAxis(PadAxis.RightTrigger, 1f);
        Frames(1);
        Assert.Equal(1f, Runtime.Input.GetAxis(InputState.Vertical));
        // The right trigger is still fully down, so the two cancel: 1 - 1 = 0.
        Host.Input.SetPadAxis(PadAxis.LeftTrigger, 1f);
        Frames(1);
        Assert.Equal(0f, Runtime.Input.GetAxis(InputState.Vertical));
        // A left trigger resting at 0.05 must not take anything from the full stick. The stick's Y
        // is negative when pushed up, while Vertical is then positive.
        Host.Input.SetPadAxis(PadAxis.LeftTrigger, 0.05f);
        Host.Input.SetPadAxis(PadAxis.RightTrigger, 0f);
        Host.Input.SetPadAxis(PadAxis.LeftY, -1f);
        Frames(1);
        Assert.Equal(1f, Runtime.Input.GetAxis(InputState.Vertical));
    }
}
