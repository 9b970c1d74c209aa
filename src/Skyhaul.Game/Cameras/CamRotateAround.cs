/*
 * Turns its own transform about Target's vertical axis from single-finger drags. OnFirstActivation
 * fixes the upper edges of the drag area, and OnFrame tests the touch against it, then eases the
 * step before rotating. RCC_Camera reads TouchRotate and holds back its pivot recentring while it
 * is set.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Cameras;

/// <summary>Swings the camera pivot around the truck while one finger drags across the middle of the screen.</summary>
public sealed class CamRotateAround : Component
{
    private const float MaximumDragPixels = 2f;

    public float cameraRotateSpeed = 5f;
    public SceneObject? Target;
    public bool FreeRotateCam;
    [NotCopied] public bool TouchRotate;
    private float x;
    private float xWidth;
    private float yHeight;

    internal float SmoothedStep => x;

    protected override void OnFirstActivation()
    {
        var width = Runtime.Host.ScreenWidth;
        var height = Runtime.Host.ScreenHeight;
        xWidth = width - width / 4;
        yHeight = height - height / 4;
    }

    protected override void OnFrame()
    {
        if (Target is null || Target.IsDestroyed || FreeRotateCam)
            return;
        var touches = Runtime.Input.Touches;
        if (touches.Count == 1 && IsInDragArea(touches[0]))
        {
            var touch = touches[0];
            // A resting finger leaves TouchRotate as it was, so pausing in mid-drag does not let
            // the pivot swing back.
            if (touch.Phase != TouchPhase.Moved)
                return;
            TouchRotate = true;
            var dx = Math.Clamp(touch.DeltaPosition.X, -MaximumDragPixels, MaximumDragPixels) * Options.PlayerOptions.Of(Runtime).OrbitSensitivity;
            var k = Math.Clamp(Time.DeltaTime * 3f, 0f, 1f);
            // With speed 5, sensitivity 1 and a drag clamped to 2 pixels the goal is 10 degrees; a
            // 0.02 s frame gives k = 0.06, so x goes from 0 to 0.6. It keeps its value between
            // drags.
            x += (cameraRotateSpeed * dx - x) * k;
            Transform.RotateAround(Target.Transform.Position, Vector3.UnitY, x);
            return;
        }
        TouchRotate = false;
    }

    private bool IsInDragArea(Touch touch)
    {
        var width = Runtime.Host.ScreenWidth;
        var height = Runtime.Host.ScreenHeight;
        var (px, py) = (touch.Position.X, touch.Position.Y);
        // The lower bounds follow the screen as it is now; the upper ones were fixed at activation.
        return px > width / 4 && px < xWidth && py > height / 4 && py < yHeight;
    }
}
