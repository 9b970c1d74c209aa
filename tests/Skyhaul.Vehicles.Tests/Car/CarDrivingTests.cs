/*
 * Drives a simulated truck over flat ground and checks its speed cap, braking, steering,
 * stability, shutdown, wheel meshes and traction control. A test sets inputs with Drive, which are
 * handed to the car at every physics step, then lets time pass with Frames, Seconds or Until and
 * reads the body, the wheels or the car's own readouts. Inputs hold until the next Drive call, and
 * an argument left out of that call returns to zero. One frame is one physics step of 0.02 s, so a
 * loop of 50 * n frames covers n seconds.
 */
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
        // Sampling every step for 25 seconds catches even a single-step overshoot of the cap,
        // which a reading at the end would miss.
        for (var i = 0; i < 50 * 25; i++)
        {
            Frames(1);
            fastest = MathF.Max(fastest, Speed);
            gears.Add(Truck.Car.CurrentGear);
        }

        Check(fastest >= Truck.Car.TopSpeed - 0.5f, $"The truck only reached {fastest:0.0} of {Truck.Car.TopSpeed} units/s.");
        Check(fastest <= Truck.Car.TopSpeed + 1e-3f, $"The truck reached {fastest:0.000}, beyond its cap of {Truck.Car.TopSpeed}.");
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

        // No new Drive call comes in between, so the same held foot brake that stopped the truck
        // must now push it backwards.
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

        // Wraps the difference into -180 to 180 degrees, because Heading jumps at ±180. Turning
        // from 170 to -170 gives -340 + 540 = 200, less 180 is 20 degrees to the right. Adding 540
        // also keeps the left side of % from going negative, where C# would return a negative
        // remainder.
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
        for (var i = 0; i < 50 * 6; i++)
        {
            Frames(1);
            largestYawRate = MathF.Max(largestYawRate, MathF.Abs(YawRate));
            var velocity = Truck.Body.Velocity;
            // At a crawl the direction of travel says little, and normalising a zero velocity
            // would give NaN, so slip is measured only above 3 units/s.
            if (velocity.Length() > 3f)
            {
                var along = Vector3.Dot(Vector3.Normalize(velocity), Truck.Root.Transform.Forward);
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // returns NaN; the clamp prevents that.
                largestSlip = MathF.Max(largestSlip, MathF.Acos(Math.Clamp(along, -1f, 1f)) * 180f / MathF.PI);
            }
            // Checked with its sign at each step, since the maximum above keeps only the size of
            // the yaw rate and would hide a swing to the left.
            Check(YawRate > -5f, $"The truck yawed left at {YawRate:0.0} deg/s in a right-hand turn: it spun round.");
        }

        // The tyres hold about 9 units/s² sideways: at 30 units/s that is 0.3 rad/s, some 17 deg/s.
        Check(largestYawRate < 30f, $"The yaw rate reached {largestYawRate:0.0} deg/s.");
        Check(largestSlip < 25f, $"The truck slid {largestSlip:0.0} degrees off its nose.");
        Check(Truck.Root.Transform.Up.Y > 0.9f, "The truck stays on its wheels.");
        Check(Speed > 10f, $"The truck keeps going round the turn ({Speed:0.0} units/s), rather than scrubbing to a stop.");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void After_a_short_steering_tap_the_truck_stops_turning_within_a_fraction_of_a_second(float steering)
    {
        DriveUpTo(15f);
        Drive(steering: steering, accel: 1f);
        Seconds(0.4);
        var headingAtRelease = Heading;
        var yawAtRelease = YawRate;
        // Only the steering is let go; the throttle stays on, so the truck has to straighten under
        // power.
        Drive(accel: 1f);

        // NaN means "not settled yet". It ends up failing the check below, because NaN <= 0.3f is
        // false. Settling at step 10 gives 0.2 s.
        var settledAfter = float.NaN;
        for (var step = 1; step <= 50 && float.IsNaN(settledAfter); step++)
        {
            Frames(1);
            if (MathF.Abs(YawRate) < 2f)
                settledAfter = step * 0.02f;
        }
        Seconds(1);
        var swungOn = ((Heading - headingAtRelease + 540f) % 360f) - 180f;

        // Without this check a truck that never began to turn would pass the other two.
        Check(MathF.Abs(yawAtRelease) > 15f, $"The tap got the truck turning ({yawAtRelease:0.0} deg/s).");
        Check(settledAfter <= 0.3f, $"The yaw rate was still above 2 deg/s {(float.IsNaN(settledAfter) ? "a second" : $"{settledAfter:0.00} s")} after letting go.");
        Check(MathF.Abs(swungOn) < 4f, $"After letting go the truck swung on by {swungOn:0.0} degrees.");
    }

    [Fact]
    public void Disabled_it_drives_nothing_and_leaves_the_wheels_free()
    {
        Drive(steering: 1f, accel: 1f);
        Seconds(1);
        Truck.Car.Enabled = false;

        // No frame runs between disabling and this loop, so the wheels must be freed by the
        // Enabled change itself.
        foreach (var wheel in Truck.Wheels)
        {
            Check(wheel.MotorTorque == 0f && wheel.BrakeTorque == 0f && wheel.SteerAngle == 0f,
                $"{wheel.Object.Name} keeps torque {wheel.MotorTorque}, brake {wheel.BrakeTorque}, steer {wheel.SteerAngle}.");
        }
        var speed = Speed;
        // The held full throttle and steering still reach Move at every step of this second.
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
            // Meshes and colliders are paired by index, and only their positions are compared; the
            // collider's rotation is discarded.
            Truck.Wheels[i].GetWorldPose(out var position, out _);
            Check(Vector3.Distance(position, Truck.WheelMeshes[i].Transform.Position) < 1e-3f, $"Wheel mesh {i} is not where its collider is.");
        }
    }

    [Fact]
    public void On_ice_traction_control_cuts_the_torque_of_spinning_wheels()
    {
        var withControl = LargestSlipOnIce(tractionControl: 1f, out var lowestShare);
        // Gives the second run a similar start: at rest, on the same stretch of ground but 20
        // units to the side, with 25 frames to settle on the wheels.
        Truck.Body.Velocity = Vector3.Zero;
        Truck.Root.Transform.SetPositionAndRotation(new Vector3(20f, 0.2f, -1500f), Quaternion.Identity);
        Frames(25);
        var without = LargestSlipOnIce(tractionControl: 0f, out _);

        Check(lowestShare < 0.7f, $"Spinning on ice, the torque share only fell to {lowestShare:0.00}.");
        Check(withControl < without * 0.6f, $"With traction control the wheels slipped up to {withControl:0.00}, without it {without:0.00}.");
    }

    private float LargestSlipOnIce(float tractionControl, out float lowestShare)
    {
        foreach (var wheel in Truck.Wheels)
        {
            var friction = wheel.ForwardFriction;
            // Set outright rather than scaled, so the second call leaves the same grip as the
            // first.
            friction.Stiffness = 0.15f;
            wheel.ForwardFriction = friction;
        }
        Truck.Car.TractionControl = tractionControl;
        Drive(accel: 1f);
        var largest = 0f;
        lowestShare = 1f;
        for (var i = 0; i < 50 * 4; i++)
        {
            Frames(1);
            lowestShare = MathF.Min(lowestShare, Truck.Car.TractionShare);
            var wheel = Truck.Wheels[2];
            // Speed of the tread in units/s: revolutions per minute to radians per second, times
            // the radius. At 60 rpm a radius of 0.5 gives about 3.14.
            var surface = wheel.Rpm * (2f * MathF.PI / 60f) * wheel.Radius;
            var ground = Vector3.Dot(Truck.Body.Velocity, Truck.Root.Transform.Forward);
            // Leaves out the first 26 steps, about half a second, of pulling away. Dividing by at
            // least 1 keeps the ratio finite near standstill: a tread at 6 over ground at 0.5
            // counts as 5.5, not 11.
            if (i > 25)
                largest = MathF.Max(largest, (surface - ground) / MathF.Max(MathF.Abs(ground), 1f));
        }
        // Releases the throttle so that the truck can settle before another run.
        Drive();
        return largest;
    }
}
