using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// Flies its object around: W/S or Up/Down along the view, A/D or Left/Right sideways, Q/E down and
/// up, Shift for speed; dragging the pointer turns the view. Runs on real time, so it flies on while
/// the game is paused.
/// </summary>
public sealed class FreeFlyCamera : Component
{
    public float Speed = 25f;
    public float FastMultiplier = 5f;
    public float DegreesPerPixel = 0.25f;

    private float _yaw;
    private float _pitch;

    protected override void OnFirstActivation()
    {
        var forward = Transform.Forward;
        _yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        _pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        foreach (var touch in input.Touches)
        {
            if (touch.Phase != TouchPhase.Moved)
                continue;
            _yaw += touch.DeltaPosition.X * DegreesPerPixel;
            _pitch = Math.Clamp(_pitch + (touch.DeltaPosition.Y * DegreesPerPixel), -89f, 89f);
            break;
        }
        Transform.LocalEulerAngles = new Vector3(_pitch, _yaw, 0f);

        var move = new Vector3(
            Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left),
            Axis(input, Key.E, Key.E) - Axis(input, Key.Q, Key.Q),
            Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down));
        if (move == Vector3.Zero)
            return;
        var fast = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        var step = Speed * (fast ? FastMultiplier : 1f) * Time.UnscaledDeltaTime;
        var sideways = Transform.Right * move.X;
        var along = Transform.Forward * move.Z;
        Transform.Position += (sideways + along + (Vector3.UnitY * move.Y)) * step;
    }

    private static float Axis(InputState input, Key first, Key second) => input.IsHeld(first) || input.IsHeld(second) ? 1f : 0f;
}
