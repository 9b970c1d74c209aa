using System.Numerics;

namespace Skyhaul.Engine.Input;

/// <summary>
/// The input of the current frame: keys held, pressed and released; touches with their phases;
/// and the named axes "Horizontal", "Vertical" and "Fire1", each the sum of its sources clamped
/// to [-1, 1] (keyboard, gamepad and on-screen buttons alike).
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Fire1 = "Fire1";

    private readonly DeviceFrame _frame = new();
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _heldBefore = new bool[(int)Key.Count];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _lastPointerPositions = [];
    private readonly List<int> _endedPointers = [];
    private readonly Dictionary<string, List<AxisSource>> _axisSources = [];
    private readonly Dictionary<string, float> _axisValues = [];
    private readonly Dictionary<string, float> _axisValuesBefore = [];
    private readonly AxisSource _keyboardHorizontal;
    private readonly AxisSource _keyboardVertical;
    private readonly AxisSource _keyboardFire;

    public InputState()
    {
        _keyboardHorizontal = CreateSource(Horizontal);
        _keyboardVertical = CreateSource(Vertical);
        _keyboardFire = CreateSource(Fire1);
    }

    public IInputDevice? Device { get; set; }

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WasPressed(Key key) => _held[(int)key] && !_heldBefore[(int)key];
    public bool WasReleased(Key key) => !_held[(int)key] && _heldBefore[(int)key];

    public bool AnyKeyPressed
    {
        get
        {
            for (var i = 1; i < _held.Length; i++)
            {
                if (_held[i] && !_heldBefore[i])
                    return true;
            }
            return false;
        }
    }

    public AxisSource CreateSource(string axis)
    {
        if (!_axisSources.TryGetValue(axis, out var sources))
        {
            sources = [];
            _axisSources[axis] = sources;
            _axisValues[axis] = 0f;
            _axisValuesBefore[axis] = 0f;
        }
        var source = new AxisSource(axis);
        sources.Add(source);
        return source;
    }

    public void RemoveSource(AxisSource source)
    {
        if (_axisSources.TryGetValue(source.Axis, out var sources))
            sources.Remove(source);
    }

    /// <summary>The axis as it stands now, sources changed this frame included.</summary>
    public float GetAxis(string axis)
    {
        if (!_axisSources.TryGetValue(axis, out var sources))
            return 0f;
        var sum = 0f;
        foreach (var source in sources)
            sum += source.Value;
        if (_frame.AnalogueAxes.TryGetValue(axis, out var stick))
            sum += stick;
        return Math.Clamp(sum, -1f, 1f);
    }

    public bool GetButton(string axis) => GetAxis(axis) != 0f;

    public bool GetButtonDown(string axis) => _axisValues.TryGetValue(axis, out var now) && now != 0f && _axisValuesBefore[axis] == 0f;

    /// <summary>Step 1 of the frame: reads the device and derives presses, releases and touch phases.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_held, _heldBefore, _held.Length);
        _frame.Clear();
        Device?.Poll(_frame);
        Array.Copy(_frame.KeysHeld, _held, _held.Length);
        UpdateTouches();
        UpdateKeyboardAxes();
        foreach (var axis in _axisSources.Keys)
        {
            _axisValuesBefore[axis] = _axisValues[axis];
            _axisValues[axis] = GetAxis(axis);
        }
    }

    private void UpdateKeyboardAxes()
    {
        _keyboardHorizontal.Value = KeyPair(Key.Right, Key.D) - KeyPair(Key.Left, Key.A);
        _keyboardVertical.Value = KeyPair(Key.Up, Key.W) - KeyPair(Key.Down, Key.S);
        _keyboardFire.Value = IsHeld(Key.Space) ? 1f : 0f;
    }

    private float KeyPair(Key first, Key second) => IsHeld(first) || IsHeld(second) ? 1f : 0f;

    private void UpdateTouches()
    {
        _touches.Clear();
        foreach (var (id, position) in _frame.Pointers)
        {
            if (_lastPointerPositions.TryGetValue(id, out var last))
            {
                var delta = position - last;
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(id, position, delta, phase));
            }
            else
            {
                _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
        }
        _endedPointers.Clear();
        foreach (var (id, last) in _lastPointerPositions)
        {
            if (!HasPointer(id))
            {
                _touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
                _endedPointers.Add(id);
            }
        }
        foreach (var id in _endedPointers)
            _lastPointerPositions.Remove(id);
        foreach (var (id, position) in _frame.Pointers)
            _lastPointerPositions[id] = position;
    }

    private bool HasPointer(int id)
    {
        foreach (var pointer in _frame.Pointers)
        {
            if (pointer.Id == id)
                return true;
        }
        return false;
    }
}
