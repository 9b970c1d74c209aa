using Skyhaul.Engine.Input;

namespace Skyhaul.Engine.Ui;

/// <summary>
/// An on-screen driving control: while held it asks its axis for <see cref="Value"/>, and for 0
/// once released, deactivated or destroyed; the axis follows as it follows a key.
/// </summary>
public sealed class AxisButton : Button
{
    public string Axis = InputState.Horizontal;
    public float Value = 1f;

    private AxisSource? _source;

    /// <summary>What this button asks of its axis right now.</summary>
    public float Contribution => _source?.Value ?? 0f;

    protected override void OnHeldChanged(bool held)
    {
        if (_source is null || _source.Axis != Axis)
        {
            if (_source is not null)
                Runtime.Input.RemoveSource(_source);
            _source = Runtime.Input.CreateOnOffSource(Axis);
        }
        _source.Value = held ? Value : 0f;
    }

    protected internal override void OnDestroyed()
    {
        if (_source is not null)
            Runtime.Input.RemoveSource(_source);
        _source = null;
    }
}
