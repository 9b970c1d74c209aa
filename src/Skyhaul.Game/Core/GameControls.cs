/*
 * Supplies the default control table and puts it into a runtime. Install builds the bindings from
 * Actions the first time it meets a runtime whose input has none, and on later calls it returns
 * the ones already there. Changes to the table therefore reach only bindings that are created
 * afterwards.
 */
using Skyhaul.Engine;
using Skyhaul.Engine.Input;

namespace Skyhaul.Game.Core;

/// <summary>
/// Every action a player can rebind, with the key the game's code reads for it and the keys and
/// pad buttons it starts with. The order is the controls screen's order.
/// </summary>
public static class GameControls
{
    /// <summary>
    /// The third value of an entry, the key the code reads, is also the first of its starting keys.
    /// The last two values tie an action to an axis and a direction: steer_left gives Horizontal -1
    /// and steer_right gives +1. No starting key or pad button occurs twice, so one press begins
    /// with one meaning; keep that when adding an entry.
    /// </summary>
    public static readonly InputAction[] Actions =
    [
        new("steer_left", "Steer left", Key.A, [Key.A, Key.Left], [], InputState.Horizontal, -1f),
        new("steer_right", "Steer right", Key.D, [Key.D, Key.Right], [], InputState.Horizontal, 1f),
        new("accelerate", "Accelerate / climb", Key.W, [Key.W, Key.Up], [], InputState.Vertical, 1f),
        new("brake", "Brake, reverse / dive", Key.S, [Key.S, Key.Down], [], InputState.Vertical, -1f),
        new("brake_button", "Brake button / air brake", Key.Space, [Key.Space], [PadButton.A, PadButton.B], InputState.Fire1, 1f),
        new("wings", "Unfold / fold the wings", Key.E, [Key.E], []),
        new("wings_quick", "Wings without the animation", Key.F, [Key.F], [PadButton.X]),
        new("boost", "Boost (while flying)", Key.LeftShift, [Key.LeftShift], [PadButton.RightBumper]),
        new("reset", "Reset the truck upright", Key.R, [Key.R], [PadButton.LeftBumper]),
        new("camera", "Next camera", Key.C, [Key.C], [PadButton.Y]),
        new("pause", "Pause / play from the garage", Key.P, [Key.P], []),
        new("back", "Back", Key.Escape, [Key.Escape], [PadButton.Start]),
        new("options", "Options", Key.O, [Key.O], [PadButton.Back]),
        new("confirm", "Play, resume, select, continue, take a mission", Key.Enter, [Key.Enter], []),
        new("garage", "Garage", Key.G, [Key.G], []),
        new("sound", "Sound on / off", Key.M, [Key.M], []),
        new("quit", "Quit", Key.Q, [Key.Q], []),
        new("home", "Home", Key.H, [Key.H], []),
        new("quit_yes", "Quit: yes", Key.Y, [Key.Y], []),
        new("quit_no", "Quit: stay", Key.N, [Key.N], []),
        new("watch_video", "Watch a video", Key.V, [Key.V], []),
        new("garage_back", "Garage: back; mission offer: no thanks", Key.Backspace, [Key.Backspace], []),
        new("fullscreen", "Full screen", Key.F11, [Key.F11], []),
        new("screenshot", "Screenshot", Key.F12, [Key.F12], []),
    ];

    /// <summary>Gives a runtime the player's controls, once; scene loads keep them.</summary>
    public static KeyBindings Install(Runtime runtime)
    {
        // Assigns only when nothing is set, because a fresh object here would drop the bindings in
        // use.
        runtime.Input.Bindings ??= new KeyBindings(Actions);
        return runtime.Input.Bindings;
    }
}
