using System.Numerics;

namespace Skyhaul.Engine.Input;

/// <summary>An input device driven by code: the headless host's, used by tests and soak runs.</summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<Key> _held = [];
    private readonly Dictionary<int, Vector2> _pointers = [];
    private readonly Dictionary<string, float> _sticks = [];

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    public void ReleaseAll()
    {
        _held.Clear();
        _pointers.Clear();
        _sticks.Clear();
    }

    public void SetPointer(int id, Vector2 position) => _pointers[id] = position;

    public void LiftPointer(int id) => _pointers.Remove(id);

    public void SetStick(string axis, float value) => _sticks[axis] = value;

    public void Poll(DeviceFrame frame)
    {
        foreach (var key in _held)
            frame.SetKey(key, true);
        foreach (var (id, position) in _pointers)
            frame.AddPointer(id, position);
        foreach (var (axis, value) in _sticks)
            frame.SetAnalogue(axis, value);
    }
}
