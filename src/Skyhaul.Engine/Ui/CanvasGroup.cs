using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Ui;

/// <summary>
/// Fades everything drawn on its object and below by <see cref="Alpha"/>. The buttons in it keep
/// working, their shortcut keys included: only how they look changes.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (not drawn) to 1 (as it is); not a number counts as 0.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
