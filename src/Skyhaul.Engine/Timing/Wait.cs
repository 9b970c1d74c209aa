namespace Skyhaul.Engine.Timing;

/// <summary>What a timed sequence waits for before it resumes.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    public WaitKind Kind { get; }
    public float Seconds { get; }
    public Func<bool>? Condition { get; }

    /// <summary>Seconds of scaled time: stands still while the time scale is 0.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Seconds of real time: runs on over a paused game.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    /// <summary>Resumes after this frame is drawn.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);

    /// <summary>Resumes in the first frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
}

public enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    Until,
}
