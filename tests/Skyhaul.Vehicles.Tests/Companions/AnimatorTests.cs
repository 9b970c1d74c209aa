/*
 * Checks that the control surfaces deflect the right way for each flight input and that the
 * propeller's speed follows the throttle. Both tests put the truck in level flight with
 * StartFlying, hold inputs with Fly and let time pass before reading the parts' local rotations or
 * the rpm.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles.Tests.Companions;

public sealed class AnimatorTests : TruckScene
{
    /// <summary>
    /// Signed turn about a unit axis, in degrees. A quaternion stores the half angle, hence the
    /// doubling: 30 degrees about X has X = sin 15° and W = cos 15°, and Atan2 gives back 15.
    /// </summary>
    private static float AngleAbout(SceneObject surface, Vector3 axis)
    {
        var rotation = surface.Transform.LocalRotation;
        var turned = Vector3.Dot(new Vector3(rotation.X, rotation.Y, rotation.Z), axis);
        return 2f * MathF.Atan2(turned, rotation.W) * 180f / MathF.PI;
    }

    [Fact]
    public void The_control_surfaces_follow_roll_pitch_and_yaw()
    {
        StartFlying(35f);
        Fly(roll: 1f, pitch: -1f, yaw: 1f, throttle: 1f);
        Seconds(1);
        var surfaces = Truck.Surfaces;

        Check(AngleAbout(surfaces.RightAileron!, Vector3.UnitX) > 20f, "Rolling right lifts the right aileron's trailing edge.");
        Check(AngleAbout(surfaces.LeftAileron!, Vector3.UnitX) < -20f, "and drops the left one.");
        Check(AngleAbout(surfaces.Elevator!, Vector3.UnitX) > 20f, "Pitching up lifts the elevator.");
        Check(AngleAbout(surfaces.Rudder!, Vector3.UnitY) < -20f, "Yawing right swings the rudder's trailing edge right.");

        // The surfaces are read with no frame in between, so disabling must itself set them to
        // neutral.
        surfaces.Enabled = false;
        Check(AngleAbout(surfaces.RightAileron!, Vector3.UnitX) == 0f && AngleAbout(surfaces.Rudder!, Vector3.UnitY) == 0f, "Disabled, the surfaces stand neutral.");
    }

    [Fact]
    public void The_propeller_spins_up_with_the_throttle_and_runs_down_without_it()
    {
        StartFlying(35f);
        Fly(throttle: 1f);
        Seconds(3);
        var spinning = Truck.Propeller.Rpm;
        var before = Truck.Propeller.Propeller!.Transform.LocalRotation;
        Frames(1);
        Check(Truck.Propeller.Propeller.Transform.LocalRotation != before, "The blades turn from frame to frame.");

        Fly(throttle: 0f);
        Seconds(4);

        Check(spinning > Truck.Propeller.MaxRpm * 0.8f, $"At full throttle it turns at {spinning:0} of {Truck.Propeller.MaxRpm} rpm.");
        Check(Truck.Propeller.Rpm < spinning * 0.2f, $"With the throttle closed it still turns at {Truck.Propeller.Rpm:0} rpm.");
    }
}
