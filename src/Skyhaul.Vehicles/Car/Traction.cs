namespace Skyhaul.Vehicles;

/// <summary>
/// Cuts drive torque while a driven wheel spins and gives it back once the wheel grips again.
/// The result is the share of the asked torque to apply, between <see cref="MinimumShare"/> and 1.
/// </summary>
public static class Traction
{
    public const float MinimumShare = 0.2f;

    /// <summary>Share of torque taken away per second of slipping at full strength.</summary>
    public const float CutPerSecond = 8f;

    /// <summary>Share of torque given back per second of grip.</summary>
    public const float RecoveryPerSecond = 4f;

    /// <param name="share">The share applied in the last step.</param>
    /// <param name="slip">The driven wheel's slip along its rolling direction (0 = rolling freely).</param>
    /// <param name="slipLimit">The slip at which the wheel counts as spinning.</param>
    /// <param name="strength">0 turns the control off; 1 cuts hardest.</param>
    public static float NextTorqueShare(float share, float slip, float slipLimit, float strength, float deltaTime)
    {
        if (strength <= 0f)
            return 1f;
        if (MathF.Abs(slip) >= slipLimit)
            return MathF.Max(MinimumShare, share - CutPerSecond * strength * deltaTime);
        return MathF.Min(1f, share + RecoveryPerSecond * deltaTime);
    }
}
