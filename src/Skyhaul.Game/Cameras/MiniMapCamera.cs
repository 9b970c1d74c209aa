using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Cameras;

/// <summary>Keeps the minimap's top-down camera above its target, turning with the target's heading.</summary>
public sealed class MiniMapCamera : Component
{
    public SceneObject? Target;
    public float Height = 120f;
    public bool RotateWithTarget = true;

    /// <summary>Where the map is shown; while it is hidden the camera does not draw at all.</summary>
    public SceneObject? View;
    private Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (_camera is not null && View is not null)
            _camera.Enabled = View.ActiveInScene;
        if (Target is null || Target.IsDestroyed)
            return;
        var position = Target.Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y + Height, position.Z);
        var heading = RotateWithTarget ? Target.Transform.EulerAnglesWorld.Y : 0f;
        Transform.EulerAnglesWorld = new Vector3(90f, heading, 0f);
    }
}
