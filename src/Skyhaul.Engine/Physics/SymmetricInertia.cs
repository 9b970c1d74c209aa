using System.Numerics;
using Jitter2.LinearMath;

namespace Skyhaul.Engine.Physics;

/// <summary>Sums the inertia tensors of boxes about a common centre of mass.</summary>
internal struct SymmetricInertia
{
    private float _xx, _xy, _xz, _yy, _yz, _zz;

    /// <summary>Adds a solid box of mass <paramref name="mass"/> whose centre sits at <paramref name="offset"/> from the centre of mass.</summary>
    public void AddBox(float mass, Vector3 half, Quaternion rotation, Vector3 offset)
    {
        var third = mass / 3f;
        var local = new Vector3(
            third * ((half.Y * half.Y) + (half.Z * half.Z)),
            third * ((half.X * half.X) + (half.Z * half.Z)),
            third * ((half.X * half.X) + (half.Y * half.Y)));
        // R · diag(local) · Rᵀ, with R's columns the box's axes in the body frame.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        _xx += (local.X * ax.X * ax.X) + (local.Y * ay.X * ay.X) + (local.Z * az.X * az.X);
        _yy += (local.X * ax.Y * ax.Y) + (local.Y * ay.Y * ay.Y) + (local.Z * az.Y * az.Y);
        _zz += (local.X * ax.Z * ax.Z) + (local.Y * ay.Z * ay.Z) + (local.Z * az.Z * az.Z);
        _xy += (local.X * ax.X * ax.Y) + (local.Y * ay.X * ay.Y) + (local.Z * az.X * az.Y);
        _xz += (local.X * ax.X * ax.Z) + (local.Y * ay.X * ay.Z) + (local.Z * az.X * az.Z);
        _yz += (local.X * ax.Y * ax.Z) + (local.Y * ay.Y * ay.Z) + (local.Z * az.Y * az.Z);
        // Parallel axes.
        var d = offset;
        var d2 = d.LengthSquared();
        _xx += mass * (d2 - (d.X * d.X));
        _yy += mass * (d2 - (d.Y * d.Y));
        _zz += mass * (d2 - (d.Z * d.Z));
        _xy -= mass * d.X * d.Y;
        _xz -= mass * d.X * d.Z;
        _yz -= mass * d.Y * d.Z;
    }

    public readonly JSymmetricMatrix ToJitter() => new(_xx, _xy, _xz, _yy, _yz, _zz);
}
