
/*
 * Checks that a torque curve interpolates linearly between its points, holds its end values
 * outside them and rejects badly ordered points, and that the built-in truck curve has a sensible
 * shape.
 */
namespace Skyhaul.Vehicles.Tests.Car;

public sealed class TorqueCurveTests
{
    private static readonly TorqueCurve Curve = new(new TorquePoint(1000f, 0.5f), new TorquePoint(3000f, 1f), new TorquePoint(6000f, 0.4f));

    [Theory]
    [InlineData(0f, 0.5f)]      // below the first point: flat
    [InlineData(1000f, 0.5f)]
    [InlineData(2000f, 0.75f)]  // half way up the first segment
    [InlineData(3000f, 1f)]
    [InlineData(4500f, 0.7f)]   // half way down the second
    [InlineData(6000f, 0.4f)]
    [InlineData(9000f, 0.4f)]   // beyond the last point: flat
    public void Reads_straight_between_points_and_flat_beyond(float rpm, float expected)
    {
        Assert.Equal(expected, Curve.Evaluate(rpm), 1e-4f);
    }

    [Fact]
    public void Points_out_of_order_are_refused()
    {
        // Both points sit at 3000 rpm, so equal speeds are refused too: each point must lie
        // strictly above the one before.
        Assert.Throws<ArgumentException>(() => new TorqueCurve(new TorquePoint(3000f, 1f), new TorquePoint(3000f, 0.5f)));
    }

    [Fact]
    public void The_truck_curve_peaks_between_idle_and_the_limiter()
    {
        var peak = 0f;
        var peakRpm = 0f;
        for (var rpm = 800f; rpm <= 6500f; rpm += 100f)
        {
            var share = TorqueCurve.Truck.Evaluate(rpm);
            // The strict comparison keeps the lowest speed if several samples share the peak.
            if (share > peak)
                (peak, peakRpm) = (share, rpm);
        }
        // The sweep samples only multiples of 100 rpm, so the full value of 1 must be reached at,
        // or extremely near, one of those.
        Assert.Equal(1f, peak, 1e-4f);
        Assert.InRange(peakRpm, 3000f, 4500f);
        Assert.True(TorqueCurve.Truck.Evaluate(800f) > 0.3f, "The engine must pull away from idle.");
    }
}
