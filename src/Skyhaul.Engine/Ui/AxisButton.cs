using Skyhaul.Engine.Input;

namespace Skyhaul.Engine.Ui;

/// <summary>
/// An on-screen driving control: while held it holds its axis at exactly <see cref="Value"/>,
/// and at 0 once released, deactivated or destroyed.
/// </summary>
public sealed class AxisButton : Button
{
    public string Axis = InputState.Horizontal;
    public float Value = 1f;

    private AxisSource? _source;

    /// <summary>What this button adds to its axis right now.</summary>
    public float Contribution => _source?.Value ?? 0f;

    protected override void OnHeldChanged(bool held)
    {
        if (_source is null || _source.Axis != Axis)
        {
            if (_source is not null)
                Runtime.Input.RemoveSource(_source);
            _source = Runtime.Input.CreateSource(Axis);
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
