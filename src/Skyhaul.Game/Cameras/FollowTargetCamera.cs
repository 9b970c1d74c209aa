/*
 * Eases position and heading towards Target by a fraction of the remaining gap on each physics
 * step, and stays put without a live target.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Cameras;

/// <summary>A rig that trails its target and turns with the target's heading, never with its roll or pitch.</summary>
public sealed class FollowTargetCamera : Component
{
    public SceneObject? Target;
    public float PositionFolowForce = 5f;
    public float RotationFolowForce = 5f;

    public void AssignTarget(SceneObject target) => Target = target;

    protected override void OnPhysicsStep()
    {
        if (Target is null || Target.IsDestroyed)
            return;
        var dt = Time.DeltaTime;
        var forward = Target.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var length = flat.Length();
        // A target pointing straight up or down has no level heading; world Z avoids dividing by
        // zero.
        var heading = length > 0f ? flat / length : Vector3.UnitZ;

        // Force 5 at a 0.02 s step closes a tenth of the gap; the clamp prevents overshoot on long
        // steps.
        var t = Math.Clamp(PositionFolowForce * dt, 0f, 1f);
        Transform.Position += (Target.Transform.Position - Transform.Position) * t;

        var goal = Engine.Scene.Transform.LookRotation(heading, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, Math.Clamp(RotationFolowForce * dt, 0f, 1f));
    }
}
