using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>Keeps its object straight above a target, looking down, turned with the target's heading.</summary>
public sealed class TopDownFollower : Component
{
    public Transform? Target;
    public float Height = 300f;

    protected override void OnFrame()
    {
        if (Target is null)
            return;
        var forward = Target.Forward;
        var heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Transform.Position = Target.Position + new Vector3(0f, Height, 0f);
        Transform.LocalEulerAngles = new Vector3(90f, heading, 0f);
    }
}
