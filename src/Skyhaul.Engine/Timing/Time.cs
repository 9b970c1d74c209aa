namespace Skyhaul.Engine.Timing;

/// <summary>
/// The engine's clocks. Scaled time runs at <see cref="TimeScale"/> and stands still at 0; real
/// time always runs. Inside a physics step, <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class Time
{
    /// <summary>A frame longer than this counts as this long, so a stall never becomes a leap.</summary>
    public const float MaximumDeltaTime = 0.1f;

    public const float FixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private float _frameDeltaTime;

    /// <summary>Scaled seconds since the start; the game clock.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the start.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Scaled seconds of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime * (_timeScale > 0f ? 1f : 0f) : _frameDeltaTime;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void Advance(double realDeltaSeconds)
    {
        var real = (float)Math.Max(0.0, realDeltaSeconds);
        UnscaledDeltaTime = real;
        RealTimeSinceStart += real;
        _frameDeltaTime = Math.Min(real, MaximumDeltaTime) * _timeScale;
        TimeSinceStart += _frameDeltaTime;
        FrameCount++;
    }
}
