/*
 * Plays short scripts against the real gameplay scene and checks what reaches the game. The base
 * class loads the scene, Play parses the text and attaches a player to the runtime, and stepping
 * the frames then carries the script on until it is finished.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Tools.Play;
using Skyhaul.Tools.State;

namespace Skyhaul.Tools.Tests.Play;

public sealed class ScriptPlayerTests : GameplayRun
{
    private ScriptPlayer Play(string text)
    {
        var (script, error) = PlayScript.Parse(text);
        Assert.Null(error);
        return new ScriptPlayer(script!, PlayerHands.Attach(Runtime), Runtime.Log);
    }

    [Fact]
    public void Clicks_go_through_the_screen_a_tap_lasts_a_tenth_and_a_covered_button_is_a_miss()
    {
        var player = Play("""
            0.2 click PlayButton
            3 tap E
            3.5 click PauseButton
            4 click GarageBtn
            """);
        var framesWithE = 0;
        while (!player.Finished)
        {
            Frames(1);
            if (Runtime.Input.IsHeld(Key.E))
                framesWithE++;
        }

        var state = GameState.Capture(Runtime);
        // A tap lasts 0.1 s, which is 6 frames at 60 a second.
        Assert.Equal(6, framesWithE);
        Assert.True(state.Truck is { Wings: true }, "The tap of E unfolds the wings.");
        Assert.Contains("Pause_Panel", state.Panels);
        // The pause at 3.5 s stops game time, yet the click at 4 s is still tried, so the script's
        // clock runs on through a pause.
        Assert.Equal(0f, state.TimeScale);
        var miss = Assert.Single(player.Misses);
        Assert.Contains("line 4", miss);
        Assert.Contains("GarageBtn", miss);
        Assert.Contains(miss, LogLines);
    }

    [Fact]
    public void Keys_held_by_the_script_drive_the_truck_and_let_go_when_it_says()
    {
        var player = Play("""
            0.2 click PlayButton
            3 down W
            6 up W
            """);
        // The script's last line is at 6 s, so 8 s leaves room to finish.
        Until("the script is played", () => player.Finished, timeoutSeconds: 8);
        var moving = GameState.Capture(Runtime).Truck!;
        Seconds(4);
        var after = GameState.Capture(Runtime).Truck!;

        Assert.True(moving.Speed > 5, $"Three seconds of W get the truck going, not {moving.Speed} units/s.");
        Assert.True(after.Speed < moving.Speed, "Once W is let go the truck slows down.");
        Assert.False(Runtime.Input.IsHeld(Key.W));
    }
}
