namespace Skyhaul.Engine.Input;

/// <summary>One contributor to a named axis, such as an on-screen button held down.</summary>
public sealed class AxisSource
{
    internal AxisSource(string axis, bool onOff)
    {
        Axis = axis;
        OnOff = onOff;
    }

    public string Axis { get; }

    /// <summary>A key or a button rather than a program or a stick: on an axis with a ramp, it eases in and out.</summary>
    public bool OnOff { get; }

    /// <summary>In [-1, 1]; a held button sets exactly 1 or -1.</summary>
    public float Value
    {
        get;
        set => field = Math.Clamp(value, -1f, 1f);
    }
}
