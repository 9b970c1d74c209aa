using Skyhaul.Engine.Scene;
using Skyhaul.Game.Options;

namespace Skyhaul.Game.Cameras;

/// <summary>
/// Sets the follow camera's distance from the player's follow-distance option, and lets the mouse
/// wheel change that option while driving: a notch away from the player brings the camera a tenth
/// of its usual distance closer, a notch towards the player takes it as much further back, within
/// the option's range. The option lives in the options file, so the next run starts where this one
/// left off, and the options screen's slider moves the camera at once.
/// </summary>
public sealed class FollowZoom : Component
{
    public const int PercentPerNotch = 10;

    public RCC_Camera? Follow;

    /// <summary>The distance behind the truck at 100 %, in units.</summary>
    public float BaseDistance = 9f;

    private float _notches;

    protected override void OnFrame()
    {
        if (Follow is null)
            return;
        var options = PlayerOptions.Of(Runtime);
        var scroll = Runtime.Input.ScrollDelta;
        if (scroll != 0f && Follow is { Enabled: true, playerCar: not null } && Runtime.Time.TimeScale > 0f)
        {
            // A touchpad turns the wheel by fractions of a notch; they add up to whole steps.
            _notches += scroll;
            var whole = (int)_notches;
            _notches -= whole;
            if (whole != 0)
                options.Set(PlayerOptions.Keys.FollowDistance, options[PlayerOptions.Keys.FollowDistance] - (whole * PercentPerNotch));
        }
        Follow.TPSDistance = BaseDistance * options.FollowDistanceScale;
    }
}
