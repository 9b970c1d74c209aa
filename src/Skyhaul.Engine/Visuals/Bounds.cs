using System.Numerics;

namespace Skyhaul.Engine.Visuals;

/// <summary>An axis-aligned box in world space, given by its smallest and largest corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Bounds FromCenter(Vector3 center, Vector3 size) => new(center - (size * 0.5f), center + (size * 0.5f));

    /// <summary>The box around <paramref name="local"/> once placed by <paramref name="localToWorld"/>.</summary>
    public static Bounds Transformed(Bounds local, Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(local.Center, localToWorld);
        var e = local.Extents;
        // Each world extent is the sum of the local extents projected onto that world axis.
        var extents = new Vector3(
            (MathF.Abs(localToWorld.M11) * e.X) + (MathF.Abs(localToWorld.M21) * e.Y) + (MathF.Abs(localToWorld.M31) * e.Z),
            (MathF.Abs(localToWorld.M12) * e.X) + (MathF.Abs(localToWorld.M22) * e.Y) + (MathF.Abs(localToWorld.M32) * e.Z),
            (MathF.Abs(localToWorld.M13) * e.X) + (MathF.Abs(localToWorld.M23) * e.Y) + (MathF.Abs(localToWorld.M33) * e.Z));
        return new Bounds(center - extents, center + extents);
    }

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z &&
        point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;

    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);
}
