using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Testing;

namespace Skyhaul.Vehicles.Tests;

/// <summary>A sample truck on a large flat slab, driven or flown by held inputs, one call per physics step.</summary>
public abstract class TruckScene : SceneTest
{
    protected TruckScene()
    {
        // One physics step per frame, so that a frame is a drive step.
        Host.FrameTime = Time.FixedDeltaTime;
        var ground = Runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(4000f, 1f, 4000f));
        Truck = SampleTruck.Build(Runtime, new Vector3(0f, 0.2f, -1500f));
        Driver = Truck.Root.AddComponent<HeldInputs>(d => d.Truck = Truck);
        Frames(25);
    }

    protected SampleTruck Truck { get; }
    protected HeldInputs Driver { get; }

    protected float Speed => Truck.Body.Velocity.Length();

    /// <summary>Heading of the nose in degrees, clockwise from +Z seen from above.</summary>
    protected float Heading
    {
        get
        {
            var forward = Truck.Root.Transform.Forward;
            return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        }
    }

    /// <summary>Yaw rate about the world vertical, degrees per second, positive turning right.</summary>
    protected float YawRate => Truck.Body.AngularVelocity.Y * 180f / MathF.PI;

    protected bool AnyWheelGrounded
    {
        get
        {
            foreach (var wheel in Truck.Wheels)
            {
                if (wheel.IsGrounded)
                    return true;
            }
            return false;
        }
    }

    protected void Drive(float steering = 0f, float accel = 0f, float footBrake = 0f, float handBrake = 0f)
    {
        Driver.Steering = steering;
        Driver.Accel = accel;
        Driver.FootBrake = footBrake;
        Driver.Handbrake = handBrake;
    }

    protected void Fly(float roll = 0f, float pitch = 0f, float yaw = 0f, float throttle = 0f, bool airBrakes = false, float? bank = null, float? attitude = null)
    {
        Driver.Bank = bank;
        Driver.Attitude = attitude;
        Driver.Roll = roll;
        Driver.Pitch = pitch;
        Driver.Yaw = yaw;
        Driver.Throttle = throttle;
        Driver.AirBrakes = airBrakes;
    }

    /// <summary>Puts the truck in aeroplane mode in level flight at <paramref name="altitude"/>, <paramref name="speed"/> along its nose.</summary>
    protected void StartFlying(float speed, float altitude = 150f)
    {
        Truck.UseAeroplane();
        Truck.Root.Transform.SetPositionAndRotation(new Vector3(0f, altitude, -1500f), Quaternion.Identity);
        Frames(1);
        Truck.Body.Velocity = Truck.Root.Transform.Forward * speed;
        Truck.Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Gets up to <paramref name="speed"/> in car mode, straight ahead, then lets go.</summary>
    protected void DriveUpTo(float speed)
    {
        Drive(accel: 1f);
        Until($"the truck reaches {speed} units/s", () => Speed >= speed, 30);
        Drive();
    }
}

/// <summary>Hands the held inputs to whichever rig is live, every physics step.</summary>
public sealed class HeldInputs : Component
{
    public SampleTruck Truck = null!;
    public float Steering;
    public float Accel;
    public float FootBrake;
    public float Handbrake;
    public float Roll;
    public float Pitch;
    public float Yaw;
    public float Throttle;
    public bool AirBrakes;

    /// <summary>When set, the roll and pitch inputs ask for this bank and pitch in radians, as the game's flight input does.</summary>
    public float? Bank;
    public float? Attitude;

    protected override void OnPhysicsStep()
    {
        var roll = Bank is { } bank ? Math.Clamp(bank - Truck.Aircraft.RollAngle, -1f, 1f) : Roll;
        var pitch = Attitude is { } attitude ? Math.Clamp(attitude - Truck.Aircraft.PitchAngle, -1f, 1f) : Pitch;
        if (Truck.IsFlying)
            Truck.Aircraft.Move(roll, pitch, Yaw, Throttle, AirBrakes);
        else
            Truck.Car.Move(Steering, Accel, FootBrake, Handbrake);
    }
}
