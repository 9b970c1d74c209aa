using System.Numerics;

namespace Skyhaul.Engine.Input;

/// <summary>What a device backend reports once per frame.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="frame"/> with the keys held and the pointers down right now.</summary>
    void Poll(DeviceFrame frame);
}

/// <summary>The raw state of one frame: keys held, pointers down, and analogue sticks.</summary>
public sealed class DeviceFrame
{
    internal readonly bool[] KeysHeld = new bool[(int)Key.Count];
    internal readonly List<(int Id, Vector2 Position)> Pointers = [];
    internal readonly Dictionary<string, float> AnalogueAxes = [];

    public void SetKey(Key key, bool held) => KeysHeld[(int)key] = held;

    public void AddPointer(int id, Vector2 position) => Pointers.Add((id, position));

    /// <summary>A stick's value for a named axis; values inside the dead zone count as none.</summary>
    public void SetAnalogue(string axis, float value) => AnalogueAxes[axis] = value;

    internal void Clear()
    {
        Array.Clear(KeysHeld);
        Pointers.Clear();
        AnalogueAxes.Clear();
    }
}
