using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// Holds the sandbox's controls along a fixed timeline of game time, as a player with a stick
/// would: pull away, put the wings out, take off along the avenue, climb, ease into a shallow
/// descent, touch down, brake to a stop, fold the wings and drive on.
/// </summary>
public sealed class TruckSandboxAutopilot : Component
{
    public TruckSandboxModes Modes = null!;

    private static readonly Step[] Timeline =
    [
        new(0f, 0f, 1f, 0f),
        new(3f, 0f, 1f, 0f, ToggleWings: true),
        new(10f, 0f, 0.4f, 0f),
        new(16f, 0f, 0.25f, 0f),
        new(25.8f, 0f, 0f, 1f),
        new(29f, 0f, 0f, 0f, ToggleWings: true),
        new(30f, -0.3f, 0.5f, 0f),
    ];

    private AxisSource _steering = null!;
    private AxisSource _vertical = null!;
    private AxisSource _brake = null!;
    private int _next;

    private readonly record struct Step(float At, float Steering, float Vertical, float Brake, bool ToggleWings = false);

    protected override void OnCreated()
    {
        _steering = Runtime.Input.CreateSource(InputState.Horizontal);
        _vertical = Runtime.Input.CreateSource(InputState.Vertical);
        _brake = Runtime.Input.CreateSource(InputState.Fire1);
    }

    protected override void OnDestroyed()
    {
        Runtime.Input.RemoveSource(_steering);
        Runtime.Input.RemoveSource(_vertical);
        Runtime.Input.RemoveSource(_brake);
    }

    protected override void OnFrame()
    {
        var time = (float)Runtime.Time.TimeSinceStart;
        while (_next < Timeline.Length && Timeline[_next].At <= time)
        {
            var step = Timeline[_next++];
            _steering.Value = step.Steering;
            _vertical.Value = step.Vertical;
            _brake.Value = step.Brake;
            if (step.ToggleWings)
                Modes.ToggleWings();
        }
    }
}
