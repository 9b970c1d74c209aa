/*
 * Exercises how the brake, throttle and steering axes reach the truck in car mode and in flight,
 * and how the driver's hands follow the steering. The constructor starts a drive before each test,
 * and the flight tests then call `Fly` to get into aeroplane mode. A test holds an axis, lets
 * frames run and reads the resulting state from the flight control, the wheel colliders or the
 * hands' pivot.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>The drive and flight inputs, the handbrake, and the driver turning the wheel.</summary>
public sealed class InputTests : GameplayTest
{
    public InputTests() => StartDriving();

    private AeroplaneUserControl2Axis Flight => Controller.Player!.GetComponent<AeroplaneUserControl2Axis>()!;

    /// <summary>
    /// Leaves the truck in aeroplane mode: the wish to fly is set first, then a speed of 30, and
    /// one frame lets the switch happen. The assert stops a flight test from running on in car
    /// mode.
    /// </summary>
    private void Fly()
    {
        Truck.Fly();
        MoveTruckAt(30f);
        Frames(1);
        Assert.Equal(Control.Aeroplane, Truck.currentControl);
    }

    [Fact]
    public void A_centred_stick_closes_the_throttle_and_sets_the_drag_factor_by_the_boost()
    {
        Fly();
        Frames(2);
        Assert.Equal(0f, Flight.throttle);
        Assert.Equal(0.01f, Truck._apController!.DragIncreaseFactor);
        Truck.UseExtrnalBoost = true;
        Frames(2);
        Truck.UseExtrnalBoost = true;
        Assert.Equal(0.0001f, Truck._apController.DragIncreaseFactor);
    }

    [Fact]
    public void A_held_stick_opens_the_throttle_and_lowers_the_drag_factor_to_its_floor()
    {
        Fly();
        Frames(2);
        // Negative vertical input opens the throttle: -0.5 on the axis reads as 0.5.
        var stick = HoldAxis(InputState.Vertical, -0.5f);
        Frames(1);
        Assert.Equal(0.5f, Flight.throttle);
        Frames(30);
        Assert.Equal(0.001f, Truck._apController!.DragIncreaseFactor);

        // The stick is still held at -0.5 here, so a throttle of 0 shows that the brake overrides
        // it.
        var brake = HoldAxis(InputState.Fire1, 1f);
        Frames(2);
        Check(Flight.airBrakes && Flight.throttle == 0f, "The air brake closes the throttle.");
        Assert.Equal(0.01f, Truck._apController.DragIncreaseFactor);
        brake.Value = 0f;
        stick.Value = 0f;
    }

    [Fact]
    public void Full_right_steering_asks_for_a_bank_and_yaws()
    {
        Fly();
        var steer = HoldAxis(InputState.Horizontal, 1f);
        Frames(2);
        Assert.Equal(1f, Flight.m_Yaw);
        Assert.Equal(1f, Flight.roll);
        steer.Value = 0f;
    }

    [Fact]
    public void The_brake_request_releases_the_rear_wheels_at_the_first_step_without_the_brake()
    {
        var car = Truck._carController!;
        var brake = HoldAxis(InputState.Fire1, 1f);
        Frames(2);
        Assert.True(Truck.wheelColliders[2]!.BrakeTorque > 0f && Truck.wheelColliders[3]!.BrakeTorque > 0f);
        Controller.BrakeParticleEffect();
        Frames(2);
        Check(car.ResetBrakeInput, "The request waits while the brake is held.");
        brake.Value = 0f;
        Frames(2);
        Check(!car.ResetBrakeInput, "The request is used up.");
        Assert.Equal(0f, Truck.wheelColliders[2]!.BrakeTorque);
        Assert.Equal(0f, Truck.wheelColliders[3]!.BrakeTorque);
    }

    [Fact]
    public void The_driver_turns_the_hands_up_to_the_limit_and_eases_back_on_release()
    {
        var driver = Controller.Player!.GetComponentInChildren<CarDriverHandler>()!;
        var start = driver.hands!.Transform.LocalRotation;
        var steer = HoldAxis(InputState.Horizontal, 1f);
        Seconds(3);
        var turned = driver.hands.Transform.LocalRotation;
        Assert.True(turned.Z - start.Z < 0f, "Right steering turns the pivot the negative way.");
        // These are quaternion Z components, not angles: from an unrotated start, a turn about Z
        // giving 0.2 is about 23 degrees.
        Assert.InRange(MathF.Abs(turned.Z - start.Z), 0.15f, 0.2f + 0.05f);

        steer.Value = 0.2f;
        Seconds(2);
        // A dot product above 0.999 leaves at most about 5 degrees between the two rotations.
        Assert.True(Quaternion.Dot(driver.hands.Transform.LocalRotation, start) > 0.999f, "At 0.2 the hands ease back.");
        steer.Value = 0f;
    }
}
