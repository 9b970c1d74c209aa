using Raylib_cs;
using Skyhaul.Engine.Input;

namespace Skyhaul.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad, read once per frame. The mouse is touch 0
/// while its left button is down. The gamepad's left stick and triggers drive the
/// "Horizontal" and "Vertical" axes, A is "Fire1", and its other buttons stand for keys
/// (see <see cref="GamepadKeys"/>).
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    public const int MouseTouchId = 0;
    public const float StickDeadZone = 0.2f;
    public const float TriggerDeadZone = 0.1f;
    private const int GamepadSlots = 4;

    /// <summary>Each game key and the keyboard keys that press it.</summary>
    public static readonly (Key Key, KeyboardKey Keyboard)[] KeyboardKeys = BuildKeyboardKeys();

    private static readonly Dictionary<int, Key> KeysByCode = KeyboardKeys
        .GroupBy(pair => (int)pair.Keyboard)
        .ToDictionary(group => group.Key, group => group.First().Key);

    /// <summary>Gamepad buttons and the keys they press: Start is the back key; the rest match the HUD's shortcuts.</summary>
    public static readonly (GamepadButton Button, Key Key)[] GamepadKeys =
    [
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.MiddleLeft, Key.Tab),
        (GamepadButton.RightFaceRight, Key.Space),
        (GamepadButton.RightFaceLeft, Key.F),
        (GamepadButton.RightFaceUp, Key.C),
        (GamepadButton.LeftTrigger1, Key.R),
        (GamepadButton.RightTrigger1, Key.LeftShift),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
    ];

    public void Poll(DeviceFrame frame)
    {
        foreach (var (key, keyboard) in KeyboardKeys)
        {
            if (Raylib.IsKeyDown(keyboard))
                frame.SetKey(key, true);
        }
        // A tap that went down and up between two frames is only in the window's queue of
        // presses; it counts as held for this frame, so a quick press is never lost.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if (KeysByCode.TryGetValue(pressed, out var key))
                frame.SetKey(key, true);
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left))
            frame.AddPointer(MouseTouchId, Raylib.GetMousePosition());
        PollGamepad(frame);
    }

    private static void PollGamepad(DeviceFrame frame)
    {
        var pad = -1;
        for (var i = 0; i < GamepadSlots && pad < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
                pad = i;
        }
        if (pad < 0)
            return;
        foreach (var (button, key) in GamepadKeys)
        {
            if (Raylib.IsGamepadButtonDown(pad, button))
                frame.SetKey(key, true);
        }
        var horizontal = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), StickDeadZone);
        // The stick reports up as negative; the game's "Vertical" is positive forwards.
        var vertical = -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), StickDeadZone)
            + Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger))
            - Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
        if (horizontal != 0f)
            frame.SetAnalogue(InputState.Horizontal, horizontal);
        if (vertical != 0f)
            frame.SetAnalogue(InputState.Vertical, Math.Clamp(vertical, -1f, 1f));
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown))
            frame.SetAnalogue(InputState.Fire1, 1f);
    }

    /// <summary>0 inside the dead zone, then rising smoothly from 0 at its edge to ±1 at full tilt.</summary>
    public static float DeadZone(float value, float zone)
    {
        var size = MathF.Abs(value);
        if (!float.IsFinite(value) || size <= zone)
            return 0f;
        return MathF.CopySign(Math.Min(1f, (size - zone) / (1f - zone)), value);
    }

    /// <summary>Triggers rest at −1 and read +1 fully pulled; 0..1 with a small dead zone.</summary>
    public static float Trigger(float raw) => DeadZone((raw + 1f) * 0.5f, TriggerDeadZone);

    private static (Key, KeyboardKey)[] BuildKeyboardKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        for (var letter = Key.A; letter <= Key.Z; letter++)
            keys.Add((letter, KeyboardKey.A + (letter - Key.A)));
        for (var digit = Key.Digit0; digit <= Key.Digit9; digit++)
        {
            keys.Add((digit, KeyboardKey.Zero + (digit - Key.Digit0)));
            keys.Add((digit, KeyboardKey.Kp0 + (digit - Key.Digit0)));
        }
        for (var function = Key.F1; function <= Key.F12; function++)
            keys.Add((function, KeyboardKey.F1 + (function - Key.F1)));
        keys.AddRange(
        [
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Enter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
        ]);
        return [.. keys];
    }
}
