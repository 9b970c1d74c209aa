using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Hud;

/// <summary>
/// Fades the on-screen driving buttons out once the player has driven a few seconds with the
/// keyboard or a gamepad, and back in as soon as the mouse moves, clicks or turns its wheel. Faded
/// buttons keep their keys, so nothing stops working; the tour keeps them in view while it points
/// at them.
/// </summary>
public sealed class DrivingButtonsFade : Component
{
    private static readonly Key[] DrivingKeys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space];

    public List<CanvasGroup> Groups = [];

    /// <summary>While the tour shows, the buttons stay.</summary>
    public SceneObject? Tour;

    public float HideAfterSeconds = 3f;
    public float FadeSeconds = 0.35f;

    private float _drivenSeconds;

    /// <summary>Whether the buttons are fading out or gone.</summary>
    public bool Hidden { get; private set; }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var step = Time.UnscaledDeltaTime;
        if (input.MouseActivity || input.TouchCount > 0 || Tour is { ActiveInScene: true })
        {
            _drivenSeconds = 0f;
            Hidden = false;
        }
        else if (IsDrivingByKeys(input))
        {
            _drivenSeconds += step;
            if (_drivenSeconds >= HideAfterSeconds)
                Hidden = true;
        }
        var target = Hidden ? 0f : 1f;
        var change = FadeSeconds > 0f ? step / FadeSeconds : 1f;
        foreach (var group in Groups)
            group.Alpha += Math.Clamp(target - group.Alpha, -change, change);
    }

    private static bool IsDrivingByKeys(InputState input)
    {
        if (input.HasPadInput)
            return true;
        foreach (var key in DrivingKeys)
        {
            if (input.IsHeld(key))
                return true;
        }
        return false;
    }
}
