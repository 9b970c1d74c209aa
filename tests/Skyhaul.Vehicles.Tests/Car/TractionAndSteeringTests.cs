
namespace Skyhaul.Vehicles.Tests.Car;

public sealed class TractionAndSteeringTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(1f, 0.5f, 1f, 1f - Traction.CutPerSecond * Step)]   // spinning: cut
    [InlineData(1f, -0.5f, 1f, 1f - Traction.CutPerSecond * Step)]  // spinning backwards counts too
    [InlineData(0.21f, 0.9f, 1f, Traction.MinimumShare)]            // never cut to nothing
    [InlineData(0.5f, 0.1f, 1f, 0.5f + Traction.RecoveryPerSecond * Step)] // gripping: given back
    [InlineData(0.99f, 0.1f, 1f, 1f)]                                       // never more than asked
    [InlineData(0.5f, 0.9f, 0f, 1f)]                                        // switched off: full torque
    public void Traction_control_cuts_while_spinning_and_recovers_with_grip(float share, float slip, float strength, float expected)
    {
        Assert.Equal(expected, Traction.NextTorqueShare(share, slip, slipLimit: 0.3f, strength, Step), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 35f)]
    [InlineData(15f, 14.75f)]             // half the top speed: three quarters of the way (35 - 27 × 0.75)
    [InlineData(-15f, 14.75f)]            // reversing narrows the lock like driving forwards
    [InlineData(30f, 8f)]
    [InlineData(60f, 8f)]                 // above the top speed: no narrower
    public void The_lock_narrows_with_speed(float speed, float expected)
    {
        Assert.Equal(expected, Steering.MaximumAngle(35f, 8f, speed, topSpeed: 30f), 1e-3f);
    }

    [Fact]
    public void The_lock_falls_steadily_from_standstill_to_top_speed()
    {
        var last = float.MaxValue;
        for (var speed = 0f; speed <= 30f; speed += 1f)
        {
            var angle = Steering.MaximumAngle(35f, 8f, speed, 30f);
            Assert.True(angle < last, $"At {speed} units/s the lock {angle} did not fall below {last}.");
            last = angle;
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0.1f, 0.1f)]
    [InlineData(0.95f, 1f, 0.1f, 1f)]
    [InlineData(0f, -1f, 0.25f, -0.25f)]
    public void Move_towards_never_overshoots(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, VehicleMath.MoveTowards(current, target, maxDelta), 1e-6f);
    }
}
