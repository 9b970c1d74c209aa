using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles.Tests.Aircraft;

public sealed class FlightModelTests
{
    [Theory]
    [InlineData(-10f, 0f)]   // rolling backwards gives no lift
    [InlineData(0f, 0f)]
    [InlineData(15f, 0.25f)] // half the take-off speed: a quarter of the weight
    [InlineData(30f, 1f)]
    [InlineData(60f, 1f)]    // faster never lifts more than the weight
    public void Lift_grows_with_the_square_of_airspeed_up_to_the_weight(float speed, float expected)
    {
        Assert.Equal(expected, FlightModel.LiftShare(speed, takeOffSpeed: 30f), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(60f, 2f)]    // 1 / cos 60°
    [InlineData(-60f, 2f)]
    [InlineData(75f, 2.5f)]  // beyond the load the wings can take: capped
    [InlineData(120f, 1f)]   // past the vertical the wings no longer hold the craft up
    public void A_bank_asks_one_over_cosine_more_lift_up_to_a_limit(float bankDegrees, float expected)
    {
        Assert.Equal(expected, FlightModel.TurnLoad(bankDegrees * MathF.PI / 180f, maximumLoad: 2.5f), 1e-4f);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 10f, 0f)]      // engine X angle positive is nose down
    [InlineData(-20f, 0f, 0f, -20f, 0f)]    // nose up
    [InlineData(0f, 0f, -30f, 0f, 30f)]     // engine Z angle negative lowers the right wing
    [InlineData(0f, 0f, 45f, 0f, -45f)]
    [InlineData(-15f, 70f, -25f, -15f, 25f)] // heading does not matter
    public void Attitude_angles_read_back_from_a_rotation(float pitch, float heading, float roll, float expectedPitch, float expectedRoll)
    {
        var rotation = EulerAngles.ToQuaternion(new Vector3(pitch, heading, roll));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        Assert.Equal(expectedPitch, FlightModel.PitchAngle(forward) * 180f / MathF.PI, 1e-3f);
        Assert.Equal(expectedRoll, FlightModel.RollAngle(right, up) * 180f / MathF.PI, 1e-3f);
    }

    [Fact]
    public void Extra_drag_grows_with_speed_and_the_air_brakes_add_to_it()
    {
        Assert.Equal(0.5f, FlightModel.ExtraDrag(50f, 0.01f, airBrakes: false, airBrakesDrag: 2f), 1e-6f);
        Assert.Equal(2.5f, FlightModel.ExtraDrag(50f, 0.01f, airBrakes: true, airBrakesDrag: 2f), 1e-6f);
        Assert.Equal(0.05f, FlightModel.ExtraDrag(50f, 0.001f, airBrakes: false, airBrakesDrag: 2f), 1e-6f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(40f, 1f)]      // more than a fade short of the limit: the whole input
    [InlineData(-40f, 1f)]     // either side
    [InlineData(52.5f, 0.5f)]  // half way through the fade
    [InlineData(60f, 0f)]      // at the limit: nothing
    [InlineData(-67.5f, -0.5f)] // beyond it: pushing back
    [InlineData(90f, -1f)]     // never more than a whole input back
    public void The_envelope_fades_the_input_out_before_the_limit_and_pushes_back_beyond_it(float angleDegrees, float expected)
    {
        const float toRadians = MathF.PI / 180f;
        Assert.Equal(expected, FlightModel.EnvelopeShare(angleDegrees * toRadians, 60f * toRadians, 15f * toRadians), 1e-4f);
    }
}
