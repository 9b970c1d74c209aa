using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Tools.Play;

/// <summary>
/// Input played by a tool rather than a person, laid over the device the run already has (the
/// window's keyboard and mouse, or the headless host's): keys held down, sticks tilted, and fingers
/// put on the middle of shown buttons, exactly as a player's would be. The UI then presses, releases and clicks
/// them by its own rules. <see cref="FrameStarting"/> runs as each frame reads its input, with the
/// game's clock, so whatever plays the hands acts at a known time in headless and windowed runs alike.
/// </summary>
public sealed class PlayerHands : IInputDevice
{
    /// <summary>Far from the mouse's touch 0, so a person at the window and the tool never share a finger.</summary>
    private const int FirstFingerId = 1000;

    private readonly Runtime _runtime;
    private readonly IInputDevice? _inner;
    private readonly HashSet<Key> _held = [];
    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly List<int> _liftNextFrame = [];
    private readonly List<int> _liftNow = [];
    private readonly Dictionary<string, float> _sticks = [];
    private int _nextFingerId = FirstFingerId;

    private PlayerHands(Runtime runtime, IInputDevice? inner)
    {
        _runtime = runtime;
        _inner = inner;
    }

    /// <summary>Puts the hands on the runtime's input, over the device it has now.</summary>
    public static PlayerHands Attach(Runtime runtime)
    {
        var hands = new PlayerHands(runtime, runtime.Input.Device);
        runtime.Input.Device = hands;
        return hands;
    }

    /// <summary>Called as a frame reads its input, with the seconds of the game's clock since start, pauses included.</summary>
    public event Action<double>? FrameStarting;

    /// <summary>Bytes that the <see cref="FrameStarting"/> handlers (the player's choices, not the game) allocated, in all.</summary>
    public long HandlerBytes { get; private set; }

    public IReadOnlySet<Key> HeldKeys => _held;

    public int FingersDown => _fingers.Count;

    public void Down(Key key) => _held.Add(key);

    public void Up(Key key) => _held.Remove(key);

    public void ReleaseKeys() => _held.Clear();

    /// <summary>Tilts a stick on a named axis, as a gamepad would ("Horizontal", "Vertical", "Fire1"); 0 lets it go.</summary>
    public void Stick(string axis, float value)
    {
        if (value == 0f)
            _sticks.Remove(axis);
        else
            _sticks[axis] = value;
    }

    /// <summary>
    /// The button that object holds, if it is shown and usable and a press at its middle would
    /// reach it; otherwise null and why not.
    /// </summary>
    public (Button? Button, string? Problem) ShownButton(string objectName)
    {
        var target = _runtime.Find(objectName);
        if (target is null)
            return (null, $"no object named '{objectName}' is shown");
        if (target.GetComponent<Button>() is not { } button)
            return (null, $"'{objectName}' is not a button");
        return Reaches(button) ? (button, null) : (null, $"the button '{objectName}' is covered or cannot be used now");
    }

    /// <summary>Whether a press at the button's middle would land on it now.</summary>
    public bool Reaches(Button button) =>
        button.CanBeUsed && UiSystem.Of(_runtime).ButtonAt(button.ScreenRect.Center) == button;

    /// <summary>Puts a finger on the button's middle from the next frame on; <see cref="Lift"/> takes it off.</summary>
    public int Touch(Button button)
    {
        var id = _nextFingerId++;
        _fingers[id] = button.ScreenRect.Center;
        return id;
    }

    public void Lift(int finger) => _fingers.Remove(finger);

    /// <summary>A finger down on the button for one frame and up in the next: a click, as the UI sees one.</summary>
    public void Click(Button button) => _liftNextFrame.Add(Touch(button));

    public void LiftAll()
    {
        _fingers.Clear();
        _liftNextFrame.Clear();
        _liftNow.Clear();
    }

    public void Poll(DeviceFrame frame)
    {
        foreach (var finger in _liftNow)
            _fingers.Remove(finger);
        _liftNow.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        FrameStarting?.Invoke(_runtime.Time.RealTimeSinceStart);
        HandlerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _inner?.Poll(frame);
        foreach (var key in _held)
            frame.SetKey(key, true);
        foreach (var (id, position) in _fingers)
            frame.AddPointer(id, position);
        foreach (var (axis, value) in _sticks)
            frame.SetAnalogue(axis, value);
        // A click's finger has now been down for this frame; it comes up as the next one reads its input.
        _liftNow.AddRange(_liftNextFrame);
        _liftNextFrame.Clear();
    }
}
