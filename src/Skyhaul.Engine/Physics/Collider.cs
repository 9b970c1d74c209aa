using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object. It belongs to the nearest physics body on its object
/// or above it, and is static geometry when there is none. A disabled collider, or one on an inactive
/// object, is not in the world.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger;

    /// <summary>
    /// Contacts of this collider with static or kinematic colliders act at its body's centre of mass:
    /// they push the body but never turn it. For parts that reach far out from the body, such as a
    /// truck's wings, whose touch on a tree or a front would otherwise lever the whole body round.
    /// Against other bodies the contact stays where it is, so what is hit is knocked away as usual.
    /// </summary>
    public bool PushesWithoutTurning;

    /// <summary>The body whose rigid body carries this collider; null for static geometry.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>World-space bounds of the collider at its object's current pose.</summary>
    public abstract Bounds WorldBounds { get; }

    internal int Id { get; set; } = -1;
    internal ColliderShape? Shape { get; set; }

    /// <summary>The collider's own static rigid body when no physics body carries it.</summary>
    internal RigidBody? StaticBody { get; set; }

    internal bool IsPending { get; set; }
    internal int StaticIndex { get; set; } = -1;

    /// <summary>Half extents the world's shape was made with (the trigger pass reads these).</summary>
    internal Vector3 ShapeHalfExtents { get; set; }
    internal int SeenTransformVersion { get; set; }
    internal bool AppliedIsTrigger { get; set; }

    /// <summary>Pose of the collider's volume in the frame of its owning body's transform.</summary>
    internal Vector3 LocalCenter { get; set; }
    internal Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>True when the fields differ from what the world holds (size, centre, trigger flag).</summary>
    internal abstract bool ShapeChanged { get; }

    /// <summary>True when the object's scale differs from the one the shape was made with; only a transform change can cause it.</summary>
    internal abstract bool ScaleChanged { get; }

    internal abstract ColliderShape CreateShape(Vector3 translation, Quaternion rotation);

    /// <summary>World centre and rotation of the volume.</summary>
    internal abstract void GetWorldPose(out Vector3 center, out Quaternion rotation);

    /// <summary>Half extents of the volume (of its bounding box, for a wedge) in world units.</summary>
    internal abstract Vector3 WorldHalfExtents { get; }

    /// <summary>The volume in world units, which weighs the collider in its body's centre of mass.</summary>
    internal virtual float Volume
    {
        get
        {
            var half = WorldHalfExtents;
            return 8f * half.X * half.Y * half.Z;
        }
    }

    protected internal override void OnActivated() => PhysicsWorld.Of(Runtime).AddCollider(this);

    protected internal override void OnDeactivated() => Runtime.Services.Get<PhysicsWorld>()?.RemoveCollider(this);
}

/// <summary>
/// A collider <see cref="Size"/> across, centred at <see cref="Center"/> in its object's local space:
/// what boxes and wedges share — their placement, their bounds and when their shape must be rebuilt.
/// </summary>
public abstract class SizedCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    private Vector3 _appliedCenter;
    private Vector3 _appliedSize;
    private Vector3 _appliedScale;

    public override Bounds WorldBounds
    {
        get
        {
            GetWorldPose(out var center, out var rotation);
            return JitterMath.BoxBounds(center, rotation, WorldHalfExtents);
        }
    }

    internal override Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) * 0.5f;

    internal override bool ShapeChanged => _appliedCenter != Center || _appliedSize != Size || AppliedIsTrigger != IsTrigger;

    internal override bool ScaleChanged => _appliedScale != Transform.LossyScale;

    internal override void GetWorldPose(out Vector3 center, out Quaternion rotation)
    {
        var transform = Transform;
        center = transform.TransformPoint(Center);
        rotation = transform.Rotation;
    }

    /// <summary>Remembers the settings a new shape is built from, and returns its half extents.</summary>
    private protected Vector3 ApplySettings()
    {
        _appliedCenter = Center;
        _appliedSize = Size;
        _appliedScale = Transform.LossyScale;
        AppliedIsTrigger = IsTrigger;
        ShapeHalfExtents = WorldHalfExtents;
        return ShapeHalfExtents;
    }
}

/// <summary>A box, <see cref="SizedCollider.Size"/> across, centred at <see cref="SizedCollider.Center"/> in its object's local space.</summary>
public sealed class BoxCollider : SizedCollider
{
    // One shape for the collider's life, made with it and reshaped in place: street props switch their
    // boxes off and on as they leave and come into view, and nothing is built when one is first seen.
    private readonly BoxShape _box = new(JVector.One);
    private readonly ColliderShape _shape;

    public BoxCollider() => _shape = new ColliderShape(this, _box, JVector.Zero, JMatrix.Identity);

    internal override ColliderShape CreateShape(Vector3 translation, Quaternion rotation)
    {
        var size = Vector3.Max(ApplySettings() * 2f, new Vector3(1e-4f));
        // A shape still on a body cannot be reshaped under it.
        if (_shape.RigidBody is not null)
            return new ColliderShape(this, new BoxShape(size.ToJ()), translation.ToJ(), rotation.ToJMatrix());
        _box.Size = size.ToJ();
        _shape.Translation = translation.ToJ();
        _shape.Transformation = rotation.ToJMatrix();
        return _shape;
    }
}

/// <summary>
/// A wedge: the box <see cref="SizedCollider.Size"/> across cut by a slope that rises from the bottom edge at local
/// −Z to the top edge at local +Z, with a flat bottom and an upright face at +Z. Ramps and terraces.
/// Trigger overlaps treat it as its bounding box.
/// </summary>
public sealed class WedgeCollider : SizedCollider
{
    internal override float Volume => base.Volume * 0.5f;

    internal override ColliderShape CreateShape(Vector3 translation, Quaternion rotation)
    {
        var h = Vector3.Max(ApplySettings(), new Vector3(5e-5f));
        Span<JVector> corners =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z),
            new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z),
        ];
        return new ColliderShape(this, new PointCloudShape(corners), translation.ToJ(), rotation.ToJMatrix());
    }
}

/// <summary>The Jitter2 shape of one collider, placed in its rigid body's frame.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation)
{
    public Collider Owner { get; } = owner;
}
