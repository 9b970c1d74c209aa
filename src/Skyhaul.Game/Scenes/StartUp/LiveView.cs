using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>
/// Keeps the camera that paints a picture running only while the picture is shown, so a screen of
/// several pictures draws the scene once for the one in view rather than once for each.
/// </summary>
public sealed class LiveView : Component
{
    public SceneObject? Lens;

    protected override void OnActivated() => Lens?.SetActive(true);

    protected override void OnDeactivated() => Lens?.SetActive(false);
}
