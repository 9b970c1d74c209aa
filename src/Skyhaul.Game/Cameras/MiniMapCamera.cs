using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Cameras;

/// <summary>Keeps the minimap's top-down camera above its target, turning with the target's heading.</summary>
public sealed class MiniMapCamera : Component
{
    public SceneObject? Target;
    public float Height = 120f;
    public bool RotateWithTarget = true;

    protected override void OnFrame()
    {
        if (Target is null || Target.IsDestroyed)
            return;
        var position = Target.Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y + Height, position.Z);
        var heading = RotateWithTarget ? Target.Transform.EulerAnglesWorld.Y : 0f;
        Transform.EulerAnglesWorld = new Vector3(90f, heading, 0f);
    }
}
