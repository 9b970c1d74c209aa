namespace Skyhaul.Vehicles;

/// <summary>One point of an engine's torque curve: the share of peak torque at an engine speed.</summary>
public readonly record struct TorquePoint(float Rpm, float Share);

/// <summary>
/// Engine torque over engine speed, as shares of the peak torque, straight between the points and
/// flat beyond the first and the last. Immutable, so trucks may share one.
/// </summary>
public sealed class TorqueCurve
{
    private readonly TorquePoint[] _points;

    public TorqueCurve(params TorquePoint[] points)
    {
        if (points.Length == 0)
            throw new ArgumentException("A torque curve needs at least one point.", nameof(points));
        for (var i = 1; i < points.Length; i++)
        {
            if (points[i].Rpm <= points[i - 1].Rpm)
                throw new ArgumentException($"Torque curve points must rise in rpm; point {i} is at {points[i].Rpm} after {points[i - 1].Rpm}.", nameof(points));
        }
        _points = (TorquePoint[])points.Clone();
    }

    /// <summary>A petrol truck engine: pulls from idle, peaks in the middle, fades towards the limiter.</summary>
    public static TorqueCurve Truck { get; } = new(
        new TorquePoint(800f, 0.55f),
        new TorquePoint(2500f, 0.9f),
        new TorquePoint(3800f, 1f),
        new TorquePoint(5500f, 0.8f),
        new TorquePoint(6500f, 0.5f));

    public float Evaluate(float rpm)
    {
        var points = _points;
        if (rpm <= points[0].Rpm)
            return points[0].Share;
        for (var i = 1; i < points.Length; i++)
        {
            if (rpm <= points[i].Rpm)
            {
                var from = points[i - 1];
                var to = points[i];
                var t = (rpm - from.Rpm) / (to.Rpm - from.Rpm);
                return from.Share + (to.Share - from.Share) * t;
            }
        }
        return points[^1].Share;
    }
}
