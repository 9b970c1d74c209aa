using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// Keeps a minimap marker just under the minimap camera, above every roof, and pulls a far one in
/// to the rim of the map so that it points the way.
/// </summary>
public sealed class MissionMarker : Component
{
    /// <summary>How far below the minimap camera the marker floats.</summary>
    public float BelowCamera = 8f;

    /// <summary>Greatest horizontal distance from the camera: just inside the map's round frame.</summary>
    public float RimDistance = 78f;

    /// <summary>What the marker stands for; it follows it on the map.</summary>
    public Transform? Target;

    protected override void OnFrame()
    {
        var map = canvas_handler.instance?.MiniMap;
        if (Target is null || map is not { Transform.ChildCount: > 0 })
            return;
        var eye = map.Transform.GetChild(0).Position;
        var target = Target.Position;
        var offset = new Vector2(target.X - eye.X, target.Z - eye.Z);
        var length = offset.Length();
        if (length > RimDistance)
            offset *= RimDistance / length;
        Transform.SetPositionAndRotation(new Vector3(eye.X + offset.X, eye.Y - BelowCamera, eye.Z + offset.Y), Quaternion.Identity);
    }
}
