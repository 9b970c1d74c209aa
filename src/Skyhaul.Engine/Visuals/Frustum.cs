using System.Numerics;

namespace Skyhaul.Engine.Visuals;

/// <summary>The six planes of a camera's view volume, normals pointing inwards.</summary>
public struct Frustum
{
    private Plane _left;
    private Plane _right;
    private Plane _bottom;
    private Plane _top;
    private Plane _near;
    private Plane _far;

    /// <summary>Planes of the clip volume of <paramref name="viewProjection"/> (clip depth from -w to w).</summary>
    public static Frustum FromViewProjection(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // With row vectors, clip = v * M, so each clip coordinate is a column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalized(w + x),
            _right = Normalized(w - x),
            _bottom = Normalized(w + y),
            _top = Normalized(w - y),
            _near = Normalized(w + z),
            _far = Normalized(w - z),
        };
    }

    public readonly bool Intersects(in Bounds bounds) =>
        InFront(_left, bounds) && InFront(_right, bounds) && InFront(_bottom, bounds) &&
        InFront(_top, bounds) && InFront(_near, bounds) && InFront(_far, bounds);

    // The box is outside only when even its corner furthest along the normal lies behind the plane.
    private static bool InFront(in Plane plane, in Bounds bounds)
    {
        var n = plane.Normal;
        var corner = new Vector3(
            n.X >= 0 ? bounds.Max.X : bounds.Min.X,
            n.Y >= 0 ? bounds.Max.Y : bounds.Min.Y,
            n.Z >= 0 ? bounds.Max.Z : bounds.Min.Z);
        return Vector3.Dot(n, corner) + plane.D >= 0;
    }

    private static Plane Normalized(Vector4 coefficients) =>
        Plane.Normalize(new Plane(coefficients.X, coefficients.Y, coefficients.Z, coefficients.W));
}
