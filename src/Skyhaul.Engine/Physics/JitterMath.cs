/*
 * Converts vectors and rotations between System.Numerics and Jitter2 component by component, so a
 * pose crosses over with no change of axis or sign, and finds the world box around a turned box.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Skyhaul.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's, which share layout and conventions.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>The world-space axis-aligned bounds of a box of half extents <paramref name="half"/> at a pose.</summary>
    public static Bounds BoxBounds(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // The matrix rows are the box's own axes in world space, so each world axis adds up the
        // absolute reach of all three half extents. Half extents (2, 1, 1) turned 90 degrees about
        // Z give (1, 2, 1).
        var extent = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return new Bounds(center - extent, center + extent);
    }
}
