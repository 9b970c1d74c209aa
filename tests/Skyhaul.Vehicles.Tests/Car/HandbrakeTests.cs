/*
 * Checks the handbrake's two effects, torque on the rear wheels and a share of speed taken off at
 * each step, and how the rear brakes are released. Inputs set with Drive are held and reach the
 * car at every physics step, so each check needs at least one frame after the input changes.
 * Letting go of the handbrake is not enough to free the wheels: ResetBrakeInput must also be set.
 */
using System.Numerics;
using Skyhaul.Engine.Timing;

namespace Skyhaul.Vehicles.Tests.Car;

public sealed class HandbrakeTests : TruckScene
{
    /// <summary>
    /// Wheels 2 and 3 are the rear pair, 0 and 1 the front pair.
    /// </summary>
    private float RearBrake(int index) => Truck.Wheels[index].BrakeTorque;

    [Fact]
    public void Holding_the_handbrake_clamps_the_rear_wheels_and_takes_a_step_fraction_of_speed_down_to_two()
    {
        DriveUpTo(20f);
        Drive(handBrake: 1f);
        Frames(1);
        Check(RearBrake(2) == Truck.Car.MaxHandbrakeTorque && RearBrake(3) == Truck.Car.MaxHandbrakeTorque, "Both rear wheels take the full handbrake torque.");
        Check(Truck.Wheels[0].BrakeTorque == 0f && Truck.Wheels[1].BrakeTorque == 0f, "The front wheels are not braked.");

        // Over one second at 50 steps a second, velocity × 0.98 per step leaves at most 0.98^50 ≈ 0.36 of it
        // (the tyres brake too, so it may be less).
        var before = Speed;
        Seconds(1);
        Check(Speed <= before * 0.37f, $"From {before:0.0} the truck still runs at {Speed:0.0} after a second of handbrake.");
        Until("the truck is at standstill", () => Speed < 0.2f, 10);
    }

    [Fact]
    public void Half_handbrake_gives_half_the_torque_and_values_out_of_range_are_clamped()
    {
        Drive(handBrake: 0.5f);
        Frames(2);
        Check(RearBrake(2) == Truck.Car.MaxHandbrakeTorque * 0.5f, $"Half handbrake gives {RearBrake(2)}.");
        Drive(handBrake: 3f);
        Frames(2);
        Check(RearBrake(3) == Truck.Car.MaxHandbrakeTorque, $"A handbrake of 3 gives {RearBrake(3)}.");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(1.9f, false)]
    public void The_handbrake_takes_a_step_fraction_of_the_velocity_only_above_two_units_a_second(float speed, bool pulled)
    {
        // Up in the air no tyre touches anything, so only the handbrake rule and the body's drag act.
        Truck.Root.Transform.Position = new Vector3(0f, 300f, 0f);
        // Lets one step run at the new height, so that the wheels' grounded state is up to date
        // before it is checked.
        Frames(1);
        Check(!AnyWheelGrounded, "The truck is up in the air.");
        Truck.Body.Velocity = Truck.Root.Transform.Forward * speed;
        Drive(handBrake: 1f);
        Frames(1);

        // Drag divides the velocity by 1 + drag × step. With the handbrake acting, 20 units/s
        // first becomes 20 × 0.98 = 19.6; 1.9 is under the threshold and loses only the drag.
        var drag = 1f / (1f + (SampleTruck.CarDrag * Time.FixedDeltaTime));
        var expected = speed * (pulled ? 1f - Time.FixedDeltaTime : 1f) * drag;
        // Projecting on the level nose leaves out the falling speed that gravity adds during the
        // step.
        Assert.Equal(expected, Vector3.Dot(Truck.Body.Velocity, Truck.Root.Transform.Forward), 1e-3f);
    }

    [Fact]
    public void Letting_go_without_the_release_request_keeps_the_rear_brakes_on()
    {
        Drive(handBrake: 1f);
        Frames(2);
        // This call also returns the handbrake to zero, but ResetBrakeInput is never set, so the
        // torque stays on even under throttle.
        Drive(accel: 1f);
        Seconds(1);

        Check(RearBrake(2) == Truck.Car.MaxHandbrakeTorque && RearBrake(3) == Truck.Car.MaxHandbrakeTorque, "The rear brakes keep their torque.");
    }

    [Fact]
    public void The_release_request_frees_the_rear_wheels_at_the_first_step_without_the_handbrake()
    {
        Drive(handBrake: 1f);
        Frames(2);
        Truck.Car.ResetBrakeInput = true;
        Frames(3);
        Check(Truck.Car.ResetBrakeInput, "A request made while the handbrake is held waits.");
        Check(RearBrake(2) == Truck.Car.MaxHandbrakeTorque, "The rear brakes hold while the handbrake does.");

        Drive();
        Frames(1);
        Check(!Truck.Car.ResetBrakeInput, "The first step without the handbrake clears the request.");
        Check(RearBrake(2) == 0f && RearBrake(3) == 0f, "and frees both rear wheels.");

        // Driving off shows that the brakes stay released over many steps, not just at the one
        // that cleared the request.
        Drive(accel: 1f);
        Seconds(2);
        Check(Speed > 5f, $"The truck drives away freely ({Speed:0.0} units/s).");
    }
}
