using System.Numerics;

namespace Skyhaul.Vehicles.Tests.Car;

public sealed class CarDrivingTests : TruckScene
{
    [Fact]
    public void Full_throttle_on_flat_ground_reaches_the_top_speed_and_never_passes_it()
    {
        Drive(accel: 1f);
        var fastest = 0f;
        var gears = new HashSet<int>();
        for (var i = 0; i < 60 * 25; i++)
        {
            Frames(1);
            fastest = MathF.Max(fastest, Speed);
            gears.Add(Truck.Car.CurrentGear);
        }

        Check(fastest >= Truck.Car.TopSpeed - 0.5f, $"The truck only reached {fastest:0.0} of {Truck.Car.TopSpeed} units/s.");
        // Within a hundredth: the step after the cap still carries what the spinning wheels hold.
        Check(fastest <= Truck.Car.TopSpeed + 0.01f, $"The truck reached {fastest:0.000}, beyond its cap of {Truck.Car.TopSpeed}.");
        Check(gears.Count >= 3, $"The gearbox used only gears {string.Join(", ", gears)} on the way up.");
        Check(MathF.Abs(Truck.Car.CurrentSpeed - Speed) < 0.5f, "The speed readout follows the body.");
    }

    [Fact]
    public void The_foot_brake_stops_the_truck_and_then_reverses_it()
    {
        DriveUpTo(20f);
        Drive(footBrake: -1f);
        Until("the truck has stopped", () => Speed < 0.5f, 8);
        var stoppedAt = Truck.Root.Transform.Position;

        Seconds(2);
        var backwards = Vector3.Dot(Truck.Body.Velocity, Truck.Root.Transform.Forward);
        Check(backwards < -1f, $"Held on, the brake reverses the truck, but it moves at {backwards:0.00} along its nose.");
        Check(Truck.Car.ForwardSpeed < 0f, "The forward-speed readout is negative in reverse.");
        Check(Vector3.Distance(stoppedAt, Truck.Root.Transform.Position) < 15f, "It reverses slowly.");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_truck_towards_that_side(float steering)
    {
        DriveUpTo(10f);
        var before = Heading;
        Drive(steering: steering, accel: 0.3f);
        Seconds(2);

        var turned = ((Heading - before + 540f) % 360f) - 180f;
        Check(MathF.Sign(turned) == MathF.Sign(steering) && MathF.Abs(turned) > 20f, $"Steering {steering} turned the truck by {turned:0.0} degrees.");
    }

    [Fact]
    public void A_full_lock_turn_at_top_speed_keeps_the_yaw_rate_bounded_and_never_spins()
    {
        Drive(accel: 1f);
        Until("the truck is at top speed", () => Speed >= Truck.Car.TopSpeed - 0.5f, 30);

        Drive(steering: 1f, accel: 1f);
        var largestYawRate = 0f;
        var largestSlip = 0f;
        for (var i = 0; i < 60 * 6; i++)
        {
            Frames(1);
            largestYawRate = MathF.Max(largestYawRate, MathF.Abs(YawRate));
            var velocity = Truck.Body.Velocity;
            if (velocity.Length() > 3f)
            {
                var along = Vector3.Dot(Vector3.Normalize(velocity), Truck.Root.Transform.Forward);
                largestSlip = MathF.Max(largestSlip, MathF.Acos(Math.Clamp(along, -1f, 1f)) * 180f / MathF.PI);
            }
            Check(YawRate > -5f, $"The truck yawed left at {YawRate:0.0} deg/s in a right-hand turn: it spun round.");
        }

        Check(largestYawRate < 45f, $"The yaw rate reached {largestYawRate:0.0} deg/s.");
        Check(largestSlip < 25f, $"The truck slid {largestSlip:0.0} degrees off its nose.");
        Check(Truck.Root.Transform.Up.Y > 0.9f, "The truck stays on its wheels.");
        Check(Speed > 10f, $"The truck keeps going round the turn ({Speed:0.0} units/s), rather than scrubbing to a stop.");
    }

    [Fact]
    public void Disabled_it_drives_nothing_and_leaves_the_wheels_free()
    {
        Drive(steering: 1f, accel: 1f);
        Seconds(1);
        Truck.Car.Enabled = false;

        foreach (var wheel in Truck.Wheels)
        {
            Check(wheel.MotorTorque == 0f && wheel.BrakeTorque == 0f && wheel.SteerAngle == 0f,
                $"{wheel.Object.Name} keeps torque {wheel.MotorTorque}, brake {wheel.BrakeTorque}, steer {wheel.SteerAngle}.");
        }
        var speed = Speed;
        Seconds(1);
        Check(Speed < speed, "Without the engine the truck rolls out.");
        foreach (var wheel in Truck.Wheels)
            Check(wheel.MotorTorque == 0f, "Move calls from a live input change nothing while disabled.");
    }

    [Fact]
    public void The_wheel_meshes_follow_the_wheel_colliders()
    {
        DriveUpTo(8f);
        Frames(1);
        for (var i = 0; i < 4; i++)
        {
            Truck.Wheels[i].GetWorldPose(out var position, out _);
            Check(Vector3.Distance(position, Truck.WheelMeshes[i].Transform.Position) < 1e-3f, $"Wheel mesh {i} is not where its collider is.");
        }
    }
}
