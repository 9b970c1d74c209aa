using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// Turns the named axes into the live rig's inputs every physics step, by the game's rules: on
/// the road steering, accelerator and foot brake from the arrows, the handbrake on "Fire1"; in the
/// air the stick asks for a bank and a pitch, any push opens the throttle, steering also yaws, the
/// speed drag eases off while the stick is held, and "Fire1" is the air brake.
/// </summary>
public sealed class TruckSandboxInput : Component
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public SampleTruck Truck = null!;
    /// <summary>The bank and pitch, in degrees, that a full push asks for; the aircraft's envelope keeps them within its own limits.</summary>
    public float MaxRollAngle = 80f;
    public float MaxPitchAngle = 80f;

    private bool _brakeHeld;

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        var steering = input.GetAxis(InputState.Horizontal);
        var vertical = input.GetAxis(InputState.Vertical);
        var brake = input.GetAxis(InputState.Fire1);
        // Letting go of the brake asks the car to free its rear wheels, as the HUD's brake button does.
        var released = _brakeHeld && brake == 0f;
        _brakeHeld = brake != 0f;
        if (!Truck.IsFlying)
        {
            if (released)
                Truck.Car.ResetBrakeInput = true;
            Truck.Car.Move(steering, vertical, vertical, brake);
            return;
        }

        var aircraft = Truck.Aircraft;
        var pitch = -vertical;
        var airBrakes = brake == 1f;
        var throttle = airBrakes ? 0f : MathF.Abs(pitch);
        if (!airBrakes && throttle > 0f)
            aircraft.DragIncreaseFactor = aircraft.DragIncreaseFactor > 0.001f ? aircraft.DragIncreaseFactor - (throttle * Time.DeltaTime) : 0.001f;
        else
            aircraft.DragIncreaseFactor = 0.01f;
        var roll = Math.Clamp((steering * MaxRollAngle * DegreesToRadians) - aircraft.RollAngle, -1f, 1f);
        var attitude = Math.Clamp((pitch * MaxPitchAngle * DegreesToRadians) - aircraft.PitchAngle, -1f, 1f);
        aircraft.Move(roll, attitude, steering, throttle, airBrakes);
    }
}
