using System.Numerics;

namespace Skyhaul.Engine.Input;

/// <summary>
/// The input of the current frame: keys held, pressed and released; touches with their phases;
/// and the named axes "Horizontal", "Vertical" and "Fire1", each the sum of its sources clamped
/// to [-1, 1] (keyboard, gamepad and on-screen buttons alike). On "Horizontal" and "Vertical" the
/// keys and on-screen buttons together ask for a value that the axis reaches along an
/// <see cref="AxisRamp"/>, once a frame in scaled time, so a tap leans and a hold goes to full;
/// a stick and values set by code reach the axis as they are.
/// <para>With <see cref="Bindings"/> set, the keys are the game's keys after the player's bindings
/// (see <see cref="KeyBindings"/>), and the keyboard drives the axes through the actions that name
/// one; what the device itself reported stays readable for menus that must work whatever the
/// bindings (<see cref="WasDeviceKeyPressed"/>, <see cref="WasButtonPressed"/>).</para>
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Fire1 = "Fire1";

    private readonly DeviceFrame _frame = new();
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _heldBefore = new bool[(int)Key.Count];
    private readonly bool[] _deviceKeysBefore = new bool[(int)Key.Count];
    private readonly bool[] _buttonsBefore = new bool[(int)PadButton.Count];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _lastPointerPositions = [];
    private readonly List<int> _endedPointers = [];
    private readonly Dictionary<string, List<AxisSource>> _axisSources = [];
    private readonly Dictionary<string, float> _axisValues = [];
    private readonly Dictionary<string, float> _axisValuesBefore = [];
    private readonly Dictionary<string, AxisRamp> _ramps = [];
    private readonly AxisSource _keyboardHorizontal;
    private readonly AxisSource _keyboardVertical;
    private readonly AxisSource _keyboardFire;

    public InputState()
    {
        _keyboardHorizontal = CreateOnOffSource(Horizontal);
        _keyboardVertical = CreateOnOffSource(Vertical);
        _keyboardFire = CreateOnOffSource(Fire1);
        // A third of a second to full, so a tap asks for a little and a hold for all; a letting go
        // twice as quick, so a bank or a steering lock stops growing as soon as the key comes up.
        _ramps[Horizontal] = new AxisRamp(riseRate: 3f, fallRate: 6f);
        _ramps[Vertical] = new AxisRamp(riseRate: 3f, fallRate: 6f);
    }

    /// <summary>How keys and on-screen buttons move <paramref name="axis"/>, or null where they set it at once.</summary>
    public AxisRamp? RampOf(string axis) => _ramps.GetValueOrDefault(axis);

    public IInputDevice? Device { get; set; }

    /// <summary>The player's bindings; without them the device's keys are the game's keys and pad buttons do nothing.</summary>
    public KeyBindings? Bindings { get; set; }

    /// <summary>How far a stick must lean before it counts; beyond it the value rises from 0 to exactly ±1.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>How far a trigger must be pulled before it counts.</summary>
    public float TriggerDeadZone { get; set; } = 0.1f;

    /// <summary>Scales the stick's steering before it is clamped: above 1 full lock comes sooner.</summary>
    public float SteeringSensitivity { get; set; } = 1f;

    /// <summary>A pad channel as the device reported it, before any dead zone.</summary>
    public float PadAxisValue(PadAxis axis) => _frame.PadAxes[(int)axis];

    public bool WasDeviceKeyPressed(Key key) => _frame.KeysHeld[(int)key] && !_deviceKeysBefore[(int)key];

    public bool IsButtonHeld(PadButton button) => _frame.ButtonsHeld[(int)button];

    public bool WasButtonPressed(PadButton button) => _frame.ButtonsHeld[(int)button] && !_buttonsBefore[(int)button];

    /// <summary>The first key the device reported going down this frame, for a controls screen waiting for one.</summary>
    public Key FirstDeviceKeyPressed()
    {
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            if (WasDeviceKeyPressed(key))
                return key;
        }
        return Key.None;
    }

    public PadButton FirstButtonPressed()
    {
        for (var button = PadButton.None + 1; button < PadButton.Count; button++)
        {
            if (WasButtonPressed(button))
                return button;
        }
        return PadButton.None;
    }


    /// <summary>
    /// Whoever holds the input (a full-screen advert) while it is up; the game then sees no keys,
    /// touches or axes, and only the UI, which that holder draws on top, still gets them. The input
    /// comes back with <see cref="GiveBack"/> from the same holder, at the start of the next frame,
    /// so the key or click that closed the holder does not reach the game as well.
    /// </summary>
    public object? TakenBy { get; private set; }

    private bool _givenBack;

    public void Take(object holder)
    {
        TakenBy = holder;
        _givenBack = false;
    }

    public void GiveBack(object holder)
    {
        if (TakenBy == holder)
            _givenBack = true;
    }

    // A collection expression here would be a new list on every read while the input is taken.
    private static readonly Touch[] NoTouches = [];

    public IReadOnlyList<Touch> Touches => TakenBy is null ? _touches : NoTouches;
    public int TouchCount => TakenBy is null ? _touches.Count : 0;

    public bool IsHeld(Key key) => TakenBy is null && _held[(int)key];
    public bool WasPressed(Key key) => TakenBy is null && WasPressedOnDevice(key);
    public bool WasReleased(Key key) => TakenBy is null && !_held[(int)key] && _heldBefore[(int)key];

    // The UI reads the device even while the input is taken: the holder's own buttons live there.
    internal IReadOnlyList<Touch> DeviceTouches => _touches;
    internal bool IsHeldOnDevice(Key key) => _held[(int)key];
    internal bool WasPressedOnDevice(Key key) => _held[(int)key] && !_heldBefore[(int)key];

    /// <summary>Where the mouse is, whether or not a button is down; none without a mouse. The UI reads it even while the input is taken.</summary>
    public Vector2? MousePosition { get; private set; }

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float ScrollDelta => TakenBy is null ? _scroll : 0f;

    /// <summary>Whether the mouse moved, went down or turned its wheel this frame.</summary>
    public bool MouseActivity => TakenBy is null && _mouseActivity;

    private float _scroll;
    private bool _mouseActivity;

    /// <summary>Whether a gamepad stick, trigger or button is in use this frame.</summary>
    public bool HasPadInput
    {
        get
        {
            if (TakenBy is not null)
                return false;
            if (_frame.AnalogueAxes.Count > 0 || PadContribution(Horizontal) != 0f || PadContribution(Vertical) != 0f)
                return true;
            foreach (var held in _frame.ButtonsHeld)
            {
                if (held)
                    return true;
            }
            return false;
        }
    }

    public bool AnyKeyPressed
    {
        get
        {
            if (TakenBy is not null)
                return false;
            for (var i = 1; i < _held.Length; i++)
            {
                if (_held[i] && !_heldBefore[i])
                    return true;
            }
            return false;
        }
    }

    /// <summary>A source whose value reaches the axis at once: for code that drives, such as an autopilot.</summary>
    public AxisSource CreateSource(string axis) => AddSource(axis, onOff: false);

    /// <summary>A source for a key-like control, which eases in and out on an axis with a ramp.</summary>
    public AxisSource CreateOnOffSource(string axis) => AddSource(axis, onOff: true);

    private AxisSource AddSource(string axis, bool onOff)
    {
        if (!_axisSources.TryGetValue(axis, out var sources))
        {
            sources = [];
            _axisSources[axis] = sources;
            _axisValues[axis] = 0f;
            _axisValuesBefore[axis] = 0f;
        }
        var source = new AxisSource(axis, onOff);
        sources.Add(source);
        return source;
    }

    public void RemoveSource(AxisSource source)
    {
        if (_axisSources.TryGetValue(source.Axis, out var sources))
            sources.Remove(source);
    }

    /// <summary>
    /// The axis as it stands now: sources set by code this frame included; keys and on-screen
    /// buttons as far as their ramp has come at the start of the frame.
    /// </summary>
    public float GetAxis(string axis)
    {
        if (TakenBy is not null)
            return 0f;
        if (!_axisSources.TryGetValue(axis, out var sources))
            return 0f;
        var sum = 0f;
        var ramp = RampOf(axis);
        foreach (var source in sources)
        {
            if (ramp is null || !source.OnOff)
                sum += source.Value;
        }
        if (ramp is not null)
            sum += ramp.Value;
        if (_frame.AnalogueAxes.TryGetValue(axis, out var stick))
            sum += stick;
        sum += PadContribution(axis);
        return Math.Clamp(sum, -1f, 1f);
    }

    private float PadContribution(string axis)
    {
        var pad = _frame.PadAxes;
        if (axis == Horizontal)
            return Math.Clamp(DeadZone(pad[(int)PadAxis.LeftX], StickDeadZone) * SteeringSensitivity, -1f, 1f);
        if (axis == Vertical)
        {
            // The stick reports up as negative; the game's "Vertical" is positive forwards.
            return -DeadZone(pad[(int)PadAxis.LeftY], StickDeadZone)
                + Trigger(pad[(int)PadAxis.RightTrigger]) - Trigger(pad[(int)PadAxis.LeftTrigger]);
        }
        return 0f;
    }

    /// <summary>0 inside the dead zone, then rising smoothly from 0 at its edge to ±1 at full tilt.</summary>
    public static float DeadZone(float value, float zone)
    {
        var size = MathF.Abs(value);
        if (!float.IsFinite(value) || size <= zone)
            return 0f;
        return MathF.CopySign(Math.Min(1f, (size - zone) / (1f - zone)), value);
    }

    private float Trigger(float pull) => DeadZone(pull, TriggerDeadZone);

    public bool GetButton(string axis) => GetAxis(axis) != 0f;

    public bool GetButtonDown(string axis) => TakenBy is null && _axisValues.TryGetValue(axis, out var now) && now != 0f && _axisValuesBefore[axis] == 0f;

    /// <summary>Step 1 of the frame: reads the device and derives presses, releases and touch phases.</summary>
    internal void BeginFrame()
    {
        if (_givenBack)
        {
            TakenBy = null;
            _givenBack = false;
        }
        Array.Copy(_held, _heldBefore, _held.Length);
        Array.Copy(_frame.KeysHeld, _deviceKeysBefore, _deviceKeysBefore.Length);
        Array.Copy(_frame.ButtonsHeld, _buttonsBefore, _buttonsBefore.Length);
        _frame.Clear();
        Device?.Poll(_frame);
        if (Bindings is null)
            Array.Copy(_frame.KeysHeld, _held, _held.Length);
        else
            Bindings.Translate(_frame.KeysHeld, _frame.ButtonsHeld, _held);
        UpdateTouches();
        UpdateMouse();
        UpdateKeyboardAxes();
    }

    /// <summary>
    /// Step 2 of the frame, after the UI has pressed its buttons and the clocks have moved: the
    /// ramps move by this frame's scaled time, so they stand still in a paused game and keep pace
    /// with the physics steps that read them.
    /// </summary>
    internal void AdvanceAxes(float deltaTime)
    {
        foreach (var (axis, ramp) in _ramps)
        {
            if (TakenBy is not null)
                ramp.Stop();
            else
                ramp.Advance(OnOffTarget(axis), deltaTime);
        }
        foreach (var axis in _axisSources.Keys)
        {
            _axisValuesBefore[axis] = _axisValues[axis];
            _axisValues[axis] = GetAxis(axis);
        }
    }

    // Held keys and buttons of one direction ask for that direction once, however many there are.
    private float OnOffTarget(string axis)
    {
        var sum = 0f;
        if (_axisSources.TryGetValue(axis, out var sources))
        {
            foreach (var source in sources)
            {
                if (source.OnOff)
                    sum += source.Value;
            }
        }
        return Math.Clamp(sum, -1f, 1f);
    }

    private void UpdateMouse()
    {
        var before = MousePosition;
        MousePosition = _frame.MousePosition;
        _scroll = _frame.Scroll;
        // The first position a device reports is where the mouse already was, not a movement.
        var moved = before is { } last && MousePosition is { } now && now != last;
        _mouseActivity = moved || _scroll != 0f || HasBegunTouch();
    }

    private bool HasBegunTouch()
    {
        foreach (var touch in _touches)
        {
            if (touch.Phase == TouchPhase.Began)
                return true;
        }
        return false;
    }

    private void UpdateKeyboardAxes()
    {
        if (Bindings is not null)
        {
            _keyboardHorizontal.Value = ActionAxis(Horizontal);
            _keyboardVertical.Value = ActionAxis(Vertical);
            _keyboardFire.Value = ActionAxis(Fire1);
            return;
        }
        _keyboardHorizontal.Value = KeyPair(Key.Right, Key.D) - KeyPair(Key.Left, Key.A);
        _keyboardVertical.Value = KeyPair(Key.Up, Key.W) - KeyPair(Key.Down, Key.S);
        _keyboardFire.Value = IsHeld(Key.Space) ? 1f : 0f;
    }

    private float ActionAxis(string axis)
    {
        var sum = 0f;
        var actions = Bindings!.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            if (actions[i].Axis == axis && IsHeld(actions[i].GameKey))
                sum += actions[i].AxisSign;
        }
        return Math.Clamp(sum, -1f, 1f);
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
