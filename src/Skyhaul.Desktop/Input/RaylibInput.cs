using Raylib_cs;
using Skyhaul.Engine.Input;

namespace Skyhaul.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad, read once per frame. The mouse is touch 0
/// while its left button is down, and its position and wheel are reported every frame. The gamepad's buttons are reported by their place on the pad,
/// for the player's bindings to give them a meaning, except the d-pad, which presses the arrow
/// keys so that every menu that takes arrows takes the d-pad too. Sticks and triggers are
/// reported raw; the input state applies the player's dead zone.
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    public const int MouseTouchId = 0;
    private const int GamepadSlots = 4;

    /// <summary>Each game key and the keyboard keys that press it.</summary>
    public static readonly (Key Key, KeyboardKey Keyboard)[] KeyboardKeys = BuildKeyboardKeys();

    private static readonly Dictionary<int, Key> KeysByCode = KeyboardKeys
        .GroupBy(pair => (int)pair.Keyboard)
        .ToDictionary(group => group.Key, group => group.First().Key);

    public static readonly (GamepadButton Button, PadButton Pad)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper),
        (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
    ];

    private static readonly (GamepadButton Button, Key Key)[] DpadKeys =
    [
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
        var mouse = Raylib.GetMousePosition();
        frame.SetMouse(mouse);
        frame.AddScroll(Raylib.GetMouseWheelMove());
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left))
            frame.AddPointer(MouseTouchId, mouse);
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
        foreach (var (button, padButton) in PadButtons)
        {
            if (Raylib.IsGamepadButtonDown(pad, button))
                frame.SetButton(padButton, true);
        }
        foreach (var (button, key) in DpadKeys)
        {
            if (Raylib.IsGamepadButtonDown(pad, button))
                frame.SetKey(key, true);
        }
        frame.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        frame.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        frame.SetPadAxis(PadAxis.LeftTrigger, TriggerPull(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
        frame.SetPadAxis(PadAxis.RightTrigger, TriggerPull(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
    }

    /// <summary>Raylib's triggers rest at −1 and read +1 fully pulled.</summary>
    public static float TriggerPull(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;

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
