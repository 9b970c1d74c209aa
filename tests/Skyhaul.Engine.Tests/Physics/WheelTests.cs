/*
 * Tests the wheel colliders through a whole car: suspension at rest, motor and brakes, steering,
 * slip at speed, and wheels in the air. Tests on the ground put a TestCar above a floor with
 * NewCar, let it settle for a second or more, set its controls with Drive and then read body and
 * wheels. The expected numbers follow from the car's mass, wheel radius and suspension travel, so
 * changing those in TestCar shifts the limits here.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Physics;

public sealed class WheelTests : SceneTest
{
    /// <summary>
    /// At y = 0.8 the fully extended wheels start just clear of the floor: 0.8 - 0.3 travel - 0.35
    /// radius = 0.15. The car drops from there, so callers run time before measuring.
    /// </summary>
    private TestCar NewCar(float floorSize = 200f)
    {
        PhysicsScene.Floor(Runtime, size: floorSize);
        return TestCar.Build(Runtime, new Vector3(0, 0.8f, 0));
    }

    /// <summary>
    /// Angle in radians about the vertical: 0 facing +Z, π/2 facing +X, so it grows to the right.
    /// It jumps from π to -π, which matters when two headings are subtracted.
    /// </summary>
    private static float Heading(TestCar car)
    {
        var forward = car.Object.Transform.Forward;
        return MathF.Atan2(forward.X, forward.Z);
    }

    [Fact]
    public void The_car_settles_on_its_suspension_at_the_target_position()
    {
        var car = NewCar();

        Seconds(3);

        foreach (var wheel in car.Wheels)
        {
            Check(wheel.IsGrounded, $"{wheel.Name} stands on the ground.");
            Check(MathF.Abs(wheel.Compression - (0.5f * TestCar.Travel)) < 0.01f, $"{wheel.Name} rests halfway along its travel ({wheel.Compression}).");
            // A quarter of the weight is 1500 * 9.81 / 4 = 3679 N, so the 150 N margin is about 4
            // %.
            Check(wheel.GetGroundHit(out var hit) && hit.Collider.Name == "floor" && MathF.Abs(hit.Force - (1500f * 9.81f / 4f)) < 150f,
                $"{wheel.Name} carries a quarter of the car ({hit.Force} N).");
            wheel.GetWorldPose(out var center, out var rotation);
            Check(MathF.Abs(center.Y - TestCar.WheelRadius) < 0.02f, $"{wheel.Name}'s mesh sits on the floor ({center.Y}).");
            Check(Vector3.Dot(Vector3.Transform(Vector3.UnitX, rotation), car.Object.Transform.Right) > 0.999f, "An unsteered wheel's axle lies across the car.");
        }
        Check(car.Speed < 0.05f, $"The car stands still ({car.Speed}).");
        // 0.5 is the wheel radius of 0.35 plus the half of the travel, 0.15, that is left between
        // wheel centre and mount.
        Check(MathF.Abs(car.Object.Transform.Position.Y - 0.5f) < 0.02f, $"The body rides at the suspension's rest height ({car.Object.Transform.Position.Y}).");
    }

    [Fact]
    public void Motor_torque_drives_the_car_forward_and_brakes_stop_it()
    {
        var car = NewCar();
        Seconds(1);

        car.Drive(rearTorque: 600f);
        Seconds(3);
        var speed = car.ForwardSpeed;
        // Two driven wheels push with 2 * 600 / 0.35 = 3429 N, which moves 1500 kg at 2.29 m/s²,
        // or 6.9 m/s after 3 s without losses.
        Check(speed > 5f && speed < 9f, $"About 2.3 m/s² for 3 s ({speed} m/s).");
        Check(MathF.Abs(car.Object.Transform.Position.X) < 0.2f, $"Straight ahead ({car.Object.Transform.Position.X}).");
        // Speed over radius is rad/s; times 60 / 2π makes it rpm, so 7 m/s gives 20 rad/s or 191
        // rpm. A front wheel is compared because it has no motor torque to make it slip.
        var rollingRpm = speed / TestCar.WheelRadius * 60f / (2f * MathF.PI);
        Check(MathF.Abs(car.Wheels[0].Rpm - rollingRpm) < rollingRpm * 0.05f, $"A front wheel rolls with the road ({car.Wheels[0].Rpm} rpm vs {rollingRpm}).");

        car.Drive(rearTorque: 0f, brakeTorque: 2500f);
        Until("the car has stopped", () => car.Speed < 0.05f, timeoutSeconds: 5);
        var stoppedAt = car.Object.Transform.Position;
        Seconds(2);
        Check(Vector3.Distance(stoppedAt, car.Object.Transform.Position) < 0.02f, $"Braked, it stays stopped (moved {Vector3.Distance(stoppedAt, car.Object.Transform.Position)}, v = {car.Body.Velocity}).");
        Check(car.Wheels.All(w => MathF.Abs(w.Rpm) < 1f), "The braked wheels stand still.");
    }

    [Fact]
    public void Steering_turns_the_car_the_way_the_wheels_point()
    {
        var car = NewCar();
        Seconds(1);
        car.Drive(rearTorque: 500f);
        Until("the car rolls at 6 m/s", () => car.ForwardSpeed > 6f);

        car.Drive(rearTorque: 150f, steer: 20f);
        Seconds(2);

        var heading = Heading(car);
        // 0.8 rad is about 46°. By geometry alone, a 2.7 m wheelbase steered 20° turns on a 7.4 m
        // radius, so 6 m/s for 2 s gives about 1.6 rad, well short of the jump at π.
        Check(heading > 0.8f, $"A right-hand steer turns the car to the right ({heading * 180f / MathF.PI}°).");
        Check(car.Object.Transform.Up.Y > 0.95f, "The car stays on its wheels.");
        car.Wheels[0].GetWorldPose(out _, out var wheelRotation);
        var axle = Vector3.Transform(Vector3.UnitX, wheelRotation);
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        // Acos drops the sign, so this measures the size of the steer and not its side.
        var shownSteer = MathF.Acos(Math.Clamp(Vector3.Dot(axle, car.Object.Transform.Right), -1f, 1f)) * 180f / MathF.PI;
        Check(MathF.Abs(shownSteer - 20f) < 1f, $"The wheel's mesh pose shows the steer ({shownSteer}°).");
    }

    [Theory]
    [InlineData(2f, 8f, 30f)]
    [InlineData(8f, 20f, 60f)]
    public void At_speed_a_plain_turn_is_taken_without_spinning_out(float steer, float maxSlipDegrees, float minTurnDegrees)
    {
        // Reaching 20 m/s at about 3.4 m/s² already takes some 58 m before the turn begins, so
        // this run gets a larger floor.
        var car = NewCar(floorSize: 1200f);
        Seconds(1);
        car.Drive(rearTorque: 900f);
        Until("the car reaches 20 m/s", () => car.ForwardSpeed > 20f, timeoutSeconds: 20);
        car.Drive(rearTorque: 250f, steer: steer);

        var worstSlip = 0f;
        var turned = 0f;
        var last = Heading(car);
        for (var i = 0; i < 240; i++)
        {
            // Stepping one frame at a time catches a brief slide that a single reading at the end
            // would miss.
            Frames(1);
            var velocity = car.Body.Velocity;
            var forward = car.Object.Transform.Forward;
            var slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(velocity), forward), -1f, 1f));
            worstSlip = MathF.Max(worstSlip, slip);
            var heading = Heading(car);
            var change = heading - last;
            // Undoes the jump at ±π: from 3.1 to -3.1 the raw change is -6.2, and adding 2π gives
            // the true 0.08. The sum can therefore pass half a turn.
            if (change > MathF.PI) change -= 2f * MathF.PI;
            if (change < -MathF.PI) change += 2f * MathF.PI;
            turned += change;
            last = heading;
        }

        Check(worstSlip * 180f / MathF.PI < maxSlipDegrees, $"The car never slides sideways by more than {maxSlipDegrees}° ({worstSlip * 180f / MathF.PI}°).");
        Check(turned * 180f / MathF.PI > minTurnDegrees, $"It turned right ({turned * 180f / MathF.PI}°).");
        Check(car.ForwardSpeed > 12f, $"It kept going through the turn ({car.ForwardSpeed}).");
        Check(car.Object.Transform.Up.Y > 0.95f, "It stayed on its wheels.");
    }

    [Fact]
    public void A_wheel_off_the_ground_reports_no_hit_and_spins_with_its_motor()
    {
        // No floor is made here, so the wheels have nothing to touch while the car falls.
        var car = TestCar.Build(Runtime, new Vector3(0, 30f, 0), motorTorque: 50f);
        Frames(10);

        Check(car.Wheels.All(w => !w.IsGrounded && !w.GetGroundHit(out _)), "In the air no wheel is grounded.");
        Check(car.Wheels[2].Rpm > 10f && MathF.Abs(car.Wheels[0].Rpm) < 1e-3f, $"The driven wheel spins up ({car.Wheels[2].Rpm}), the free one does not.");
        car.Wheels[2].GetWorldPose(out var center, out _);
        var top = car.Wheels[2].Transform.Position;
        // The wheel object stays at the top of the suspension; only the pose moves down by the
        // travel.
        Check(MathF.Abs(top.Y - center.Y - TestCar.Travel) < 1e-3f, "In the air the wheel hangs at full travel.");
    }
}
