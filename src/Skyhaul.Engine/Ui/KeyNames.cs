/*
 * Key names are built once into a table indexed by the key's value, so looking one up allocates
 * nothing and repeated calls return the same string instance. Button.ShortcutLabel relies on that,
 * comparing names by reference to decide whether to join them again. Pad button names come
 * straight from a switch instead.
 */
using Skyhaul.Engine.Input;

namespace Skyhaul.Engine.Ui;

/// <summary>Short names of keys, as a shortcut hint shows them.</summary>
public static class KeyNames
{
    private static readonly string[] Names = BuildNames();

    /// <summary>
    /// None, Count and values outside them give an empty text, which also keeps the index within
    /// the table.
    /// </summary>
    public static string Short(Key key) => key is > Key.None and < Key.Count ? Names[(int)key] : "";

    /// <summary>A pad button as pads commonly print it.</summary>
    public static string Short(PadButton button) => button switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftStick => "L-stick",
        PadButton.RightStick => "R-stick",
        PadButton.DpadUp => "D-pad \u2191",
        PadButton.DpadDown => "D-pad \u2193",
        PadButton.DpadLeft => "D-pad \u2190",
        PadButton.DpadRight => "D-pad \u2192",
        PadButton.None or PadButton.Count => "",
        _ => button.ToString(),
    };

    private static string[] BuildNames()
    {
        var names = new string[(int)Key.Count];
        for (var key = Key.None + 1; key < Key.Count; key++)
            names[(int)key] = NameOf(key);
        return names;
    }

    /// <summary>
    /// Letters, digits and function keys are computed from their distance to the first of their
    /// range: four past F1 gives "F5". Keys without an arm use their enum name.
    /// </summary>
    private static string NameOf(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (1 + (key - Key.F1)),
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        _ => key.ToString(),
    };
}
