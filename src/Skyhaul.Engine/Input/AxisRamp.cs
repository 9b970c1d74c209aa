namespace Skyhaul.Engine.Input;

/// <summary>
/// How an on/off control (a key, an on-screen button) moves its axis: towards what it asks at
/// <see cref="RiseRate"/>, back towards 0 at <see cref="FallRate"/> once let go, and straight
/// through 0 when the other direction is asked for, so a key press leans in rather than jumping
/// to full and a quick change of mind is not held back by the way out.
/// </summary>
public sealed class AxisRamp
{
    public AxisRamp(float riseRate, float fallRate)
    {
        RiseRate = riseRate;
        FallRate = fallRate;
    }

    /// <summary>Units per second towards a held value.</summary>
    public float RiseRate { get; set; }

    /// <summary>Units per second back towards 0 while nothing is held.</summary>
    public float FallRate { get; set; }

    /// <summary>Where the ramp stands, in [-1, 1].</summary>
    public float Value { get; private set; }

    internal void Advance(float target, float deltaTime)
    {
        target = Math.Clamp(target, -1f, 1f);
        if (target * Value < 0f)
            Value = 0f;
        var rate = target == 0f ? FallRate : RiseRate;
        var step = Math.Max(0f, rate) * Math.Max(0f, deltaTime);
        Value = Value < target ? Math.Min(Value + step, target) : Math.Max(Value - step, target);
    }

    internal void Stop() => Value = 0f;
}
