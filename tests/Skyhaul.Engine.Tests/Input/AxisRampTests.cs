/*
 * Checks how keys, an on-screen button, a pad stick and code sources reach the values GetAxis
 * returns. Input is set first and a frame run afterwards, because the axes move on with the frame.
 * Key and button tests measure the ramp in steps per frame, while the stick, code and brake tests
 * demand the final value after one frame. The pause test shows that the ramp follows scaled game
 * time.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Ui;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Input;

/// <summary>Keys and on-screen buttons lean into "Horizontal" and "Vertical"; sticks and code set them outright.</summary>
public sealed class AxisRampTests : SceneTest
{
    // At 60 frames a second: a rise of 3 per second is 0.05 a frame, a fall of 6 is 0.1.
    private const float RiseStep = 0.05f;

    private float Steering => Runtime.Input.GetAxis(InputState.Horizontal);

    /// <summary>Frames until the steering reads <paramref name="target"/>, at most a second's worth.</summary>
    private int FramesUntilSteering(float target)
    {
        // Counts the frame that reaches the target. The exact comparison works because the ramp
        // stops on its target without overshooting. A target never reached gives -1, which lies
        // outside the ranges the tests accept.
        for (var frame = 1; frame <= 60; frame++)
        {
            Frames(1);
            if (Steering == target)
                return frame;
        }
        return -1;
    }

    [Fact]
    public void A_held_key_leans_to_full_in_a_third_of_a_second_holds_there_and_falls_back_twice_as_fast()
    {
        HoldKey(Key.D);
        Frames(1);
        Assert.Equal(RiseStep, Steering, 4);
        // Full lean takes 1 / 0.05 = 20 frames and one has passed, so 19 are left. One frame
        // either way allows for rounding.
        Assert.InRange(FramesUntilSteering(1f), 18, 20);
        Seconds(1);
        Assert.Equal(1f, Steering);

        ReleaseKey(Key.D);
        Frames(1);
        // One frame of falling takes 0.1 off the full 1. The remaining 0.9 needs 9 more frames,
        // again give or take one.
        Assert.Equal(0.9f, Steering, 4);
        Assert.InRange(FramesUntilSteering(0f), 8, 10);
    }

    [Fact]
    public void The_other_direction_starts_from_zero_at_once_instead_of_winding_back()
    {
        HoldKey(Key.W);
        Seconds(0.5);
        Assert.Equal(1f, Runtime.Input.GetAxis(InputState.Vertical));

        ReleaseKey(Key.W);
        // Both key changes fall before the same frame. Winding back from 1 would give 0.9 after
        // it, while the axis has to read one step in the new direction, -0.05.
        HoldKey(Key.S);
        Frames(1);

        Assert.Equal(-RiseStep, Runtime.Input.GetAxis(InputState.Vertical), 4);
    }

    [Fact]
    public void Two_keys_and_a_button_of_one_direction_ask_for_that_direction_once()
    {
        var canvas = Runtime.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var holder = Runtime.CreateObject("right", canvas);
        holder.AddComponent<UiRect>().Place(Anchors.TopLeft, new Vector2(100f, 100f), new Vector2(100f, 100f));
        holder.AddComponent<Image>();
        // The shortcut makes D act twice, as a key and through the button, and the Right key below
        // adds a third request for the same direction.
        var button = holder.AddComponent<AxisButton>(b => b.ShortcutKey = Key.D);
        Frames(1);

        HoldKey(Key.D);
        HoldKey(Key.Right);
        Frames(1);

        Check(button.IsHeld, "D also holds the on-screen button it is the shortcut of.");
        // Three requests added together would move the axis by 0.15 in this frame; one request
        // moves it by 0.05.
        Assert.Equal(RiseStep, Steering, 4);
        Assert.InRange(FramesUntilSteering(1f), 18, 20);
    }

    [Fact]
    public void A_stick_code_and_the_brake_reach_their_axes_at_once()
    {
        Host.Input.SetPadAxis(PadAxis.LeftX, 1f);
        var climb = Runtime.Input.CreateSource(InputState.Vertical);
        climb.Value = -0.5f;
        HoldKey(Key.Space);
        // A single frame is enough: a ramped axis would stand at 0.05 now, while these three must
        // already have their full values.
        Frames(1);

        Assert.Equal(1f, Steering);
        Assert.Equal(-0.5f, Runtime.Input.GetAxis(InputState.Vertical));
        Assert.Equal(1f, Runtime.Input.GetAxis(InputState.Fire1));

        // The way back is immediate too, so all three have to read exactly 0 after one frame.
        Host.Input.SetPadAxis(PadAxis.LeftX, 0f);
        climb.Value = 0f;
        ReleaseKey(Key.Space);
        Frames(1);
        Assert.Equal([0f, 0f, 0f], [Steering, Runtime.Input.GetAxis(InputState.Vertical), Runtime.Input.GetAxis(InputState.Fire1)]);
    }

    [Fact]
    public void A_paused_game_holds_the_ramp_where_it_stood()
    {
        HoldKey(Key.D);
        // Ten frames bring the lean to about 0.5, halfway, so that an unwanted rise or fall during
        // the pause would both show.
        Frames(10);
        var leaning = Steering;
        Runtime.Time.TimeScale = 0f;
        Seconds(1);
        Assert.Equal(leaning, Steering);

        ReleaseKey(Key.D);
        Seconds(1);
        Assert.Equal(leaning, Steering);

        Runtime.Time.TimeScale = 1f;
        // The key was released during the pause, so the fall starts only now. From about 0.5 it
        // takes some 5 frames, well within half a second.
        Seconds(0.5);
        Assert.Equal(0f, Steering);
    }
}
