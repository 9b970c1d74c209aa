using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Physics;

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}

/// <summary>How <see cref="PhysicsBody.AddForce"/> and its kin read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the step (mass matters).</summary>
    Force,

    /// <summary>A change of momentum at once (mass matters).</summary>
    Impulse,

    /// <summary>An acceleration, acting over the step (mass ignored).</summary>
    Acceleration,

    /// <summary>A change of velocity at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Whether a body's drawn pose is smoothed between physics steps.</summary>
public enum BodyInterpolation
{
    None,
    Interpolate,
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}

/// <summary>The nearest thing a ray met.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject Object => Collider.Object;
    public PhysicsBody? Body => Collider.AttachedBody;
}

/// <summary>One point where two colliders touch; the normal points away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A collision as its receiver sees it: the other collider, its object and body, where they touch and
/// how fast the other moved towards the receiver. The engine reuses these objects: read it in the
/// callback, do not keep it.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    public Collider Collider { get; internal set; } = null!;
    public SceneObject Object => Collider.Object;
    public PhysicsBody? Body => Collider.AttachedBody;
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    /// <summary>Velocity of the other collider relative to the receiver when the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    internal List<ContactPoint> ContactList => _contacts;
}
