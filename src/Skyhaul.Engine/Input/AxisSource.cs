namespace Skyhaul.Engine.Input;

/// <summary>One contributor to a named axis, such as an on-screen button held down.</summary>
public sealed class AxisSource
{
    internal AxisSource(string axis) => Axis = axis;

    public string Axis { get; }

    /// <summary>In [-1, 1]; a held button sets exactly 1 or -1.</summary>
    public float Value
    {
        get;
        set => field = Math.Clamp(value, -1f, 1f);
    }
}
