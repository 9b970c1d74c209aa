using System.Numerics;

namespace Skyhaul.Engine.Input;

/// <summary>An input device driven by code: the headless host's, used by tests and soak runs.</summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<Key> _held = [];
    private readonly Dictionary<int, Vector2> _pointers = [];
    private readonly Dictionary<string, float> _sticks = [];
    private readonly HashSet<PadButton> _buttons = [];
    private readonly float[] _padAxes = new float[(int)PadAxis.Count];
    private Vector2? _mouse;
    private float _scroll;

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    public void ReleaseAll()
    {
        _held.Clear();
        _pointers.Clear();
        _sticks.Clear();
        _buttons.Clear();
        Array.Clear(_padAxes);
        _scroll = 0f;
    }

    public void Hold(PadButton button) => _buttons.Add(button);

    public void Release(PadButton button) => _buttons.Remove(button);

    /// <summary>A raw pad channel, as a gamepad would report it, dead zone not yet applied.</summary>
    public void SetPadAxis(PadAxis axis, float value) => _padAxes[(int)axis] = value;

    public void SetPointer(int id, Vector2 position) => _pointers[id] = position;

    public void LiftPointer(int id) => _pointers.Remove(id);

    public void SetStick(string axis, float value) => _sticks[axis] = value;

    /// <summary>Puts the mouse at a position, with no button down; it stays there until moved.</summary>
    public void MoveMouse(Vector2 position) => _mouse = position;

    /// <summary>Turns the wheel by some notches, reported with the next frame only.</summary>
    public void Scroll(float notches) => _scroll += notches;

    public void Poll(DeviceFrame frame)
    {
        foreach (var key in _held)
            frame.SetKey(key, true);
        foreach (var (id, position) in _pointers)
            frame.AddPointer(id, position);
        foreach (var (axis, value) in _sticks)
            frame.SetAnalogue(axis, value);
        foreach (var button in _buttons)
            frame.SetButton(button, true);
        for (var axis = 0; axis < _padAxes.Length; axis++)
            frame.SetPadAxis((PadAxis)axis, _padAxes[axis]);
        if (_mouse is { } mouse)
            frame.SetMouse(mouse);
        frame.AddScroll(_scroll);
        _scroll = 0f;
    }
}
