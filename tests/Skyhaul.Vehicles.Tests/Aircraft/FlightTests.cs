/*
 * Flies the truck as an aeroplane in the simulated scene and checks its speed, height and angles.
 * A test either rolls from the ground after UseAeroplane or begins in the air with StartFlying,
 * then sets the controls with Fly and lets frames pass. The controls stay as set until the next
 * Fly, and a control left out of that call is let go. Pitch and roll are read in radians, nose up
 * being negative, while the aircraft's limits are in degrees.
 */
using System.Numerics;

namespace Skyhaul.Vehicles.Tests.Aircraft;

public sealed class FlightTests : TruckScene
{
    private float Altitude => Truck.Aircraft.Altitude;

    [Fact]
    public void At_full_throttle_it_leaves_the_ground_only_above_its_take_off_speed()
    {
        Truck.UseAeroplane();
        Fly(throttle: 1f, pitch: -0.15f);
        var liftOffSpeed = 0f;
        Until("the truck is airborne", () =>
        {
            // Overwritten as long as a wheel touches, so it ends as the speed at the last contact,
            // even if the truck hops and lands again first.
            if (AnyWheelGrounded)
                liftOffSpeed = Truck.Aircraft.ForwardSpeed;
            return Altitude > 5f;
        }, 30);

        // Lift grows with the square of airspeed, so at 0.85 of take-off speed the wings already
        // carry about 72 % of the weight. The margin allows for leaving the ground a little early.
        Check(liftOffSpeed >= Truck.Aircraft.TakeOffSpeed * 0.85f, $"The truck left the ground at {liftOffSpeed:0.0} units/s, well below its take-off speed of {Truck.Aircraft.TakeOffSpeed}.");
        Seconds(3);
        Check(Altitude > 15f, $"After lift-off it climbs, but is at {Altitude:0.0}.");
    }

    [Fact]
    public void Without_the_power_to_reach_take_off_speed_it_stays_on_the_ground()
    {
        Truck.UseAeroplane();
        // Less than half the usual 25. The controls are the same as in the take-off test, so power
        // alone makes the difference.
        Truck.Aircraft.MaxEnginePower = 12f;
        Fly(throttle: 1f, pitch: -0.15f);
        var highest = 0f;
        for (var i = 0; i < 50 * 30; i++)
        {
            Frames(1);
            // The peak is kept over the whole run, so even a short hop counts.
            highest = MathF.Max(highest, Altitude);
        }
        // Guards the premise: if the truck could reach take-off speed, staying low would prove
        // nothing about power.
        Check(Truck.Aircraft.ForwardSpeed < Truck.Aircraft.TakeOffSpeed, $"The test needs a top speed below take-off speed, not {Truck.Aircraft.ForwardSpeed:0.0}.");
        Check(Truck.Aircraft.ForwardSpeed > 10f, "It still rolls along under power.");
        Check(highest < 1.5f, $"Below take-off speed it rose to {highest:0.00}.");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_held_bank_turns_it_to_that_side(float side)
    {
        StartFlying(35f);
        var heading = Heading;
        Fly(bank: 0.6f * side, throttle: 1f);
        Seconds(1.5);
        Check(MathF.Abs(Truck.Aircraft.RollAngle - (0.6f * side)) < 0.15f, $"Asked for a bank of {0.6f * side} rad it banks {Truck.Aircraft.RollAngle:0.00} rad.");
        Seconds(3.5);

        // Brings the difference into -180 to 180, so that crossing north does not look like a turn
        // the other way. From 350 to 20 degrees: -330 + 540 = 210, and 210 - 180 = 30 to the
        // right.
        var turned = ((Heading - heading + 540f) % 360f) - 180f;
        Check(MathF.Sign(turned) == MathF.Sign(side) && MathF.Abs(turned) > 30f, $"Five seconds of bank to side {side} turned the heading by {turned:0.0} degrees.");
        Check(Altitude > 100f, $"It turns without falling out of the sky (altitude {Altitude:0.0}).");
    }

    [Fact]
    public void Let_go_the_wings_level_themselves()
    {
        StartFlying(35f);
        Fly(roll: 1f, throttle: 1f);
        Seconds(1);
        var bank = Truck.Aircraft.RollAngle;
        // Roll is left out of this call, which lets the stick go while the engine keeps full
        // power.
        Fly(throttle: 1f);
        Seconds(8);

        // Without a real bank to begin with, the check that it halves would mean little.
        Check(bank > 0.4f, $"The roll banked it by only {bank:0.00} rad.");
        Check(MathF.Abs(Truck.Aircraft.RollAngle) < bank * 0.5f, $"Eight seconds after letting go the bank is {Truck.Aircraft.RollAngle:0.00} rad (from {bank:0.00}).");
    }

    [Fact]
    public void A_stick_asking_for_eighty_degrees_of_climb_and_bank_stays_inside_the_envelope()
    {
        const float eighty = 80f * MathF.PI / 180f;
        StartFlying(35f);
        // Negative, because nose up is negative.
        Fly(throttle: 1f, attitude: -eighty);
        var steepest = 0f;
        for (var i = 0; i < 50 * 8; i++)
        {
            Frames(1);
            steepest = MathF.Max(steepest, -Truck.Aircraft.PitchAngle * 180f / MathF.PI);
        }
        // Both sides are checked: the climb has to come within the fade of its limit, and may pass
        // the limit by less than 5 degrees.
        Check(steepest > Truck.Aircraft.MaxClimbAngle - Truck.Aircraft.EnvelopeFade, $"It climbs at no more than {steepest:0.0} degrees.");
        Check(steepest < Truck.Aircraft.MaxClimbAngle + 5f, $"Asked for 80 degrees it climbed at {steepest:0.0}, beyond its {Truck.Aircraft.MaxClimbAngle}.");

        // This goes on from the same flight, so the bank starts out of the steep climb.
        Fly(throttle: 1f, bank: eighty);
        var widest = 0f;
        for (var i = 0; i < 50 * 8; i++)
        {
            Frames(1);
            widest = MathF.Max(widest, Truck.Aircraft.RollAngle * 180f / MathF.PI);
        }
        // The angle after the last frame, apart from the widest one: the swing into the bank may
        // overshoot by up to 10 degrees, but it has to settle within 5.
        var settled = Truck.Aircraft.RollAngle * 180f / MathF.PI;
        Check(widest < Truck.Aircraft.MaxBankAngle + 10f, $"Asked for 80 degrees it swung to a bank of {widest:0.0}, well beyond its {Truck.Aircraft.MaxBankAngle}.");
        Check(MathF.Abs(settled - Truck.Aircraft.MaxBankAngle) < 5f, $"It settles at a bank of {settled:0.0}, not near its {Truck.Aircraft.MaxBankAngle}.");
        Check(Altitude > 120f, $"The hard turn costs little height (now {Altitude:0.0} of 150).");
    }

    [Fact]
    public void With_the_throttle_closed_it_slows_and_sinks()
    {
        StartFlying(35f);
        Fly(throttle: 0f);
        Seconds(10);

        Check(Truck.Aircraft.ForwardSpeed < 30f, $"Gliding for ten seconds it still flies at {Truck.Aircraft.ForwardSpeed:0.0}.");
        Check(Altitude < 140f, $"Gliding for ten seconds it is still at {Altitude:0.0} of 150.");
        Check(Truck.Aircraft.EnginePower == 0f, "The engine power readout is 0.");
    }

    [Fact]
    public void Pitching_up_at_full_throttle_climbs_and_the_pitch_angle_reads_nose_up_negative()
    {
        StartFlying(35f);
        Fly(pitch: -0.3f, throttle: 1f);
        Seconds(1.5);
        // Read while the stick is still pulled, before the next call lets it go.
        Check(Truck.Aircraft.PitchAngle < -0.1f, $"Nose up reads {Truck.Aircraft.PitchAngle:0.00} rad.");
        Fly(throttle: 1f);
        Seconds(3);

        Check(Altitude > 160f, $"It climbed only to {Altitude:0.0}.");
    }

    [Fact]
    public void A_larger_drag_increase_factor_slows_it_more_at_speed()
    {
        // Both cruises start afresh with StartFlying, so they differ only in the drag factor.
        var slow = SpeedAfterCruise(dragIncreaseFactor: 0.01f);
        var fast = SpeedAfterCruise(dragIncreaseFactor: 0.001f);

        Check(slow < fast - 3f, $"With factor 0.01 it flies at {slow:0.0}, with 0.001 at {fast:0.0}.");
    }

    [Fact]
    public void More_engine_power_flies_faster()
    {
        var normal = SpeedAfterCruise(dragIncreaseFactor: 0.001f);
        // The raised power has to outlast the StartFlying inside the second cruise, which the last
        // check confirms.
        Truck.Aircraft.MaxEnginePower = 50f;
        var boosted = SpeedAfterCruise(dragIncreaseFactor: 0.001f);

        Check(boosted > normal + 5f, $"At power 50 it flies at {boosted:0.0}, at 25 at {normal:0.0}.");
        Check(Truck.Aircraft.EnginePower == 50f, "Engine power at full throttle reads the raised maximum.");
    }

    [Fact]
    public void The_air_brakes_close_the_throttle_and_slow_it_hard()
    {
        StartFlying(40f);
        // Full throttle is asked for together with the brakes, so a throttle reading of 0 shows
        // that the brakes win.
        Fly(throttle: 1f, airBrakes: true);
        Seconds(2);

        Check(Truck.Aircraft.Throttle == 0f && Truck.Aircraft.AirBrakes, "The air brakes close the throttle.");
        Check(Truck.Aircraft.ForwardSpeed < 30f, $"Two seconds of air brakes leave {Truck.Aircraft.ForwardSpeed:0.0} of 40.");
    }

    [Fact]
    public void Disabled_it_gives_no_lift()
    {
        StartFlying(35f);
        // The switch comes in mid-air with the throttle still asked for, so neither lift nor
        // engine power may remain.
        Truck.UseCar();
        Fly(throttle: 1f);
        Seconds(2);

        Check(Truck.Body.Velocity.Y < -10f, $"In car mode in the air it should fall, but sinks at {Truck.Body.Velocity.Y:0.0}.");
        Check(Truck.Aircraft.EnginePower == 0f, "A disabled aircraft reads no engine power.");
    }

    /// <summary>
    /// Gives the forward speed after 600 frames at full throttle from a start at 35.
    /// </summary>
    private float SpeedAfterCruise(float dragIncreaseFactor)
    {
        StartFlying(35f);
        Fly(throttle: 1f);
        for (var i = 0; i < 50 * 12; i++)
        {
            // Set again before each frame, so the factor holds for the whole cruise whatever
            // StartFlying or a step may do to it.
            Truck.Aircraft.DragIncreaseFactor = dragIncreaseFactor;
            Frames(1);
        }
        return Truck.Aircraft.ForwardSpeed;
    }
}
