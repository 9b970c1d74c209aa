using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// Puts its object under physics: the colliders on it and on its children become one rigid body that
/// gravity, forces and contacts move, and its transform follows that body each step. Fields may be
/// changed at any time; the world reads them at the next step.
/// </summary>
public sealed class PhysicsBody : Component
{
    public float Mass = 1f;

    /// <summary>Linear drag: each step the velocity shrinks by 1 / (1 + Drag × step).</summary>
    public float Drag;

    /// <summary>Angular drag: each step the angular velocity shrinks by 1 / (1 + AngularDrag × step).</summary>
    public float AngularDrag = 0.05f;

    /// <summary>A kinematic body ignores forces and contacts; it moves by <see cref="MovePosition"/> or its transform.</summary>
    public bool IsKinematic;

    public bool UseGravity = true;

    /// <summary>Off: the body's colliders touch nothing and enter no trigger (ray casts still find them).</summary>
    public bool DetectCollisions = true;

    public BodyConstraints Constraints;
    public BodyInterpolation Interpolation;
    public int SolverIterations = 6;
    public int VelocitySolverIterations = 1;

    // A centre of mass chosen on a template holds for its copies too.
    [Copied] private Vector3 _centerOfMass;
    [Copied] private bool _hasCustomCenterOfMass;

    internal RigidBody? Rigid { get; set; }

    /// <summary>The rigid body kept, out of the step, while this component is switched off.</summary>
    internal RigidBody? Parked { get; set; }
    internal PhysicsWorld? ParkedIn { get; set; }
    internal Vector3 StoredVelocity { get; set; }
    internal Vector3 StoredAngularVelocity { get; set; }
    internal JSymmetricMatrix UnitInertia { get; set; } = new(1f / 6f, 0, 0, 1f / 6f, 0, 1f / 6f);
    internal bool Teleported { get; set; }

    /// <summary>The transform shows a pose between two steps rather than the body's own.</summary>
    internal bool DrawnBetweenSteps { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal List<Collider> Colliders { get; } = [];
    internal List<WheelCollider> Wheels { get; } = [];
    internal bool ShapesDirty { get; set; }
    internal bool HasCustomCenterOfMass => _hasCustomCenterOfMass;

    /// <summary>Centre of mass in the body's local frame, as the rigid body's origin sits there.</summary>
    internal Vector3 AppliedCenterOfMass { get; set; }

    internal float AppliedMass { get; set; } = float.NaN;
    internal bool AppliedKinematic { get; set; }
    internal BodyConstraints AppliedConstraints { get; set; }
    internal bool AppliedGravity { get; set; } = true;
    internal int WrittenTransformVersion { get; set; } = -1;

    /// <summary>Rigid-body poses at the start and end of the last step, for interpolation and trigger sweeps.</summary>
    internal Vector3 PreviousPosition { get; set; }
    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;
    internal Vector3 FrozenPosition { get; set; }

    internal Vector3 AccumulatedForce { get; set; }
    internal Vector3 AccumulatedTorque { get; set; }
    internal bool HasMoveTarget { get; set; }
    internal Vector3 MoveTargetPosition { get; set; }
    internal bool HasRotationTarget { get; set; }
    internal Quaternion MoveTargetRotation { get; set; } = Quaternion.Identity;
    internal bool SleepRequested { get; set; }

    /// <summary>Steps during which the body may not fall asleep, after something woke it.</summary>
    internal int KeepAwakeSteps { get; set; }

    /// <summary>Jitter2's own time a body must stay slow before it may fall asleep.</summary>
    internal TimeSpan SleepDelay { get; set; }

    public Vector3 Velocity
    {
        get => Rigid is null ? StoredVelocity : Rigid.Velocity.ToNumerics();
        set
        {
            StoredVelocity = value;
            if (Rigid is { MotionType: MotionType.Dynamic })
                Rigid.Velocity = MaskLinear(value).ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => Rigid is null ? StoredAngularVelocity : Rigid.AngularVelocity.ToNumerics();
        set
        {
            StoredAngularVelocity = value;
            if (Rigid is { MotionType: MotionType.Dynamic })
                Rigid.AngularVelocity = MaskAngular(value).ToJ();
        }
    }

    /// <summary>Centre of mass in the object's local frame; worked out from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => HasCustomCenterOfMass ? _centerOfMass : AppliedCenterOfMass;
        set
        {
            _centerOfMass = value;
            _hasCustomCenterOfMass = true;
            ShapesDirty = true;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Rigid?.Position.ToNumerics() ?? Transform.TransformPoint(CenterOfMass);

    public bool IsSleeping => Rigid is null || !Rigid.IsActive || SleepRequested;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                AccumulatedForce += force;
                break;
            case ForceMode.Acceleration:
                AccumulatedForce += force * Mass;
                break;
            case ForceMode.Impulse:
                Velocity += force / Mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
        WakeIfPushed(force);
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                AccumulatedTorque += torque;
                break;
            case ForceMode.Acceleration:
                AccumulatedTorque += World?.InertiaTimes(this, torque) ?? torque * Mass;
                break;
            case ForceMode.Impulse:
                AngularVelocity += World?.InverseInertiaTimes(this, torque) ?? torque / Mass;
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
        WakeIfPushed(torque);
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Transform.Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var arm = worldPoint - WorldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Stops the body and lets it sleep from the next step until something pushes or strikes it.</summary>
    public void Sleep()
    {
        SleepRequested = true;
        KeepAwakeSteps = 0;
        if (Rigid is { MotionType: MotionType.Dynamic })
        {
            Rigid.Velocity = default;
            Rigid.AngularVelocity = default;
        }
    }

    public void WakeUp()
    {
        SleepRequested = false;
        KeepAwake();
    }

    /// <summary>
    /// Wakes the body and keeps it awake for a while: a body at rest that is woken (gravity switched
    /// on, a push) would otherwise fall asleep again before it has picked up speed.
    /// </summary>
    internal void KeepAwake()
    {
        if (Rigid is not { MotionType: not MotionType.Static } rigid || SleepRequested)
            return;
        KeepAwakeSteps = PhysicsWorld.KeepAwakeStepCount;
        rigid.SetActivationState(true);
    }

    /// <summary>Kinematic: moves there over the next step, pushing what is in the way. Otherwise: puts the body there.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasRotationTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    private void WakeIfPushed(Vector3 push)
    {
        if (push != Vector3.Zero && Rigid is { MotionType: not MotionType.Static })
        {
            SleepRequested = false;
            KeepAwake();
        }
    }

    internal Vector3 MaskLinear(Vector3 v) => new(
        (Constraints & BodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (Constraints & BodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (Constraints & BodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal Vector3 MaskAngular(Vector3 w) => new(
        (Constraints & BodyConstraints.FreezeRotationX) != 0 ? 0f : w.X,
        (Constraints & BodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y,
        (Constraints & BodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);

    protected internal override void OnActivated() => PhysicsWorld.Of(Runtime).AddBody(this);

    protected internal override void OnDeactivated() => World?.RemoveBody(this);

    protected internal override void OnDestroyed() => ParkedIn?.ForgetParked(this);
}
