namespace Skyhaul.Vehicles;

/// <summary>How the driver's steering input becomes a wheel angle.</summary>
public static class Steering
{
    /// <summary>
    /// The lock the front wheels may take at <paramref name="speed"/>: the full lock when standing,
    /// narrowing to <paramref name="lockAtTopSpeed"/> at the top speed, so that a full turn at speed
    /// asks no more grip than the tyres have.
    /// </summary>
    public static float MaximumAngle(float fullLock, float lockAtTopSpeed, float speed, float topSpeed)
    {
        var share = topSpeed > 0f ? Math.Clamp(MathF.Abs(speed) / topSpeed, 0f, 1f) : 0f;
        // Grip needed grows with the square of speed, so the lock falls off early and then levels.
        var fade = 1f - (1f - share) * (1f - share);
        return fullLock + (lockAtTopSpeed - fullLock) * fade;
    }
}
