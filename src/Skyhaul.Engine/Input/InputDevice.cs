using System.Numerics;

namespace Skyhaul.Engine.Input;

/// <summary>What a device backend reports once per frame.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="frame"/> with the keys held and the pointers down right now.</summary>
    void Poll(DeviceFrame frame);
}

/// <summary>
/// The raw state of one frame: keys held, pointers down, gamepad buttons and channels as the pad
/// reports them, the mouse, and values already meant for a named axis.
/// </summary>
public sealed class DeviceFrame
{
    internal readonly bool[] KeysHeld = new bool[(int)Key.Count];
    internal readonly bool[] ButtonsHeld = new bool[(int)PadButton.Count];
    internal readonly float[] PadAxes = new float[(int)PadAxis.Count];
    internal readonly List<(int Id, Vector2 Position)> Pointers = [];
    internal readonly Dictionary<string, float> AnalogueAxes = [];
    internal Vector2? MousePosition;
    internal float Scroll;

    public void SetKey(Key key, bool held)
    {
        if (key is > Key.None and < Key.Count)
            KeysHeld[(int)key] = held;
    }

    public void SetButton(PadButton button, bool held)
    {
        if (button is > PadButton.None and < PadButton.Count)
            ButtonsHeld[(int)button] = held;
    }

    /// <summary>A pad channel's raw value; the input state applies the dead zones.</summary>
    public void SetPadAxis(PadAxis axis, float value) => PadAxes[(int)axis] = value;

    public void AddPointer(int id, Vector2 position) => Pointers.Add((id, position));

    /// <summary>Where the mouse is, with or without a button down; devices without one leave it unset.</summary>
    public void SetMouse(Vector2 position) => MousePosition = position;

    /// <summary>Wheel notches turned since the last frame, positive away from the player.</summary>
    public void AddScroll(float notches) => Scroll += float.IsFinite(notches) ? notches : 0f;

    /// <summary>A value straight onto a named axis, no dead zone applied.</summary>
    public void SetAnalogue(string axis, float value) => AnalogueAxes[axis] = value;

    internal void Clear()
    {
        Array.Clear(KeysHeld);
        Array.Clear(ButtonsHeld);
        Array.Clear(PadAxes);
        Pointers.Clear();
        AnalogueAxes.Clear();
        MousePosition = null;
        Scroll = 0f;
    }
}
