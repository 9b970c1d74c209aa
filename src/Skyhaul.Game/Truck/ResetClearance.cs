using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Truck;

/// <summary>
/// Where a reset truck may stand upright. A truck lying on its side or roof against a wall has its
/// middle nearer the wall than half its width, so standing it up in place put its body inside the
/// wall, and the push out of it tipped the truck over again. Rays from the body's middle, out to
/// each side, ahead and behind, find what the upright body would reach into, and the truck moves
/// clear of it by that much and a little more.
/// </summary>
public static class ResetClearance
{
    /// <summary>How far clear of a wall the reset truck stands, in units.</summary>
    public const float Margin = 0.3f;

    /// <summary>
    /// The move that takes the upright truck at <paramref name="root"/> out of what its chassis boxes
    /// would reach into; zero where it stands free.
    /// </summary>
    public static Vector3 Push(PhysicsWorld world, PhysicsBody body, Transform root)
    {
        float left = 0f, right = 0f, back = 0f, front = 0f, bottom = float.MaxValue, top = float.MinValue;
        foreach (var box in root.Object.GetComponentsInChildren<BoxCollider>())
        {
            if (box.AttachedBody != body)
                continue;
            var middle = root.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
            var half = box.Size * 0.5f;
            left = MathF.Max(left, half.X - middle.X);
            right = MathF.Max(right, middle.X + half.X);
            back = MathF.Max(back, half.Z - middle.Z);
            front = MathF.Max(front, middle.Z + half.Z);
            bottom = MathF.Min(bottom, middle.Y - half.Y);
            top = MathF.Max(top, middle.Y + half.Y);
        }
        if (bottom > top)
            return Vector3.Zero;

        var origin = root.TransformPoint(new Vector3(0f, (bottom + top) * 0.5f, 0f));
        var push = Vector3.Zero;
        foreach (var (direction, reach) in new[] { (root.Right, right), (-root.Right, left), (root.Forward, front), (-root.Forward, back) })
        {
            var wanted = reach + Margin;
            if (world.RaycastIgnoring(body, origin, direction, wanted, out var hit) && hit.Distance < wanted)
                push -= direction * (wanted - hit.Distance);
        }
        return push;
    }
}
