using System.Numerics;
using Jitter2.Dynamics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// A tyre's grip as a function of slip: rising to the extremum, falling to the asymptote, flat beyond,
/// scaled by the stiffness. The value times the wheel's load is the force.
/// </summary>
public struct WheelFriction
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFriction DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    public static WheelFriction DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>The best grip the curve gives.</summary>
    public readonly float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;

    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float value;
        if (s <= ExtremumSlip)
            value = ExtremumSlip > 0f ? ExtremumValue * (s / ExtremumSlip) : ExtremumValue;
        else if (s < AsymptoteSlip)
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip));
        else
            value = AsymptoteValue;
        return value * Stiffness;
    }
}

/// <summary>What a wheel stands on.</summary>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, float ForwardSlip, float SidewaysSlip, Collider Collider, float Force);

/// <summary>
/// A wheel on a child object of a physics body. A ray along the body's down axis from the object's
/// position finds the ground; the suspension (spring, damper, target position within the travel)
/// carries the body; motor and brake torque turn the wheel, and the tyre's slip against the ground
/// becomes forward and sideways forces through the friction curves. The wheel itself never collides.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Mass = 20f;
    public float Radius = 0.5f;

    /// <summary>Travel of the suspension, from fully compressed (wheel centre at the object) downwards.</summary>
    public float SuspensionDistance = 0.3f;

    /// <summary>Where the forces act, measured up from the bottom of the wheel.</summary>
    public float ForceAppPointDistance;

    public float Spring = 35000f;
    public float Damper = 4500f;

    /// <summary>Rest point along the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;

    public float MotorTorque;
    public float BrakeTorque;

    /// <summary>Degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle;

    public WheelFriction ForwardFriction = WheelFriction.DefaultForward;
    public WheelFriction SidewaysFriction = WheelFriction.DefaultSideways;

    private PhysicsBody? _body;
    private bool _hasBody;
    private float _angularVelocity;
    private float _spinAngle;
    private float _compression;
    private bool _wasGrounded;
    private WheelHit _hit;
    private bool _simulated;
    private float _load;
    private Vector3 _applyAt;
    private Vector3 _up;
    private RaycastHit _ground;

    public bool IsGrounded { get; private set; }

    /// <summary>Whether any of these wheels touches the ground; missing wheels count as off it.</summary>
    public static bool AnyGrounded(IReadOnlyList<WheelCollider?> wheels)
    {
        for (var i = 0; i < wheels.Count; i++)
        {
            if (wheels[i] is { IsGrounded: true })
                return true;
        }
        return false;
    }

    /// <summary>Revolutions per minute; positive rolls forward.</summary>
    public float Rpm => _angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>The body this wheel carries, or null.</summary>
    public PhysicsBody? AttachedBody => _body;

    /// <summary>Compression of the suspension from full extension, in metres.</summary>
    public float Compression => _compression;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return IsGrounded;
    }

    /// <summary>Centre and rotation of the wheel's mesh: suspension travel, steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var bodyRotation = BodyRotation();
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        position = Transform.Position - (up * (SuspensionDistance - _compression));
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
        rotation = Quaternion.Normalize(bodyRotation * steer * spin);
    }

    private Quaternion BodyRotation() => (_body ?? Object.GetComponentInParent<PhysicsBody>())?.Transform.Rotation ?? Transform.Rotation;

    internal void ForgetBody()
    {
        _body?.Wheels.Remove(this);
        _hasBody = false;
        _body = null;
    }

    protected internal override void OnActivated() => PhysicsWorld.Of(Runtime).AddWheel(this);

    protected internal override void OnDeactivated()
    {
        Runtime.Services.Get<PhysicsWorld>()?.RemoveWheel(this);
        ForgetBody();
        IsGrounded = false;
    }

    /// <summary>
    /// First half of a substep: find the ground and push the body up by the suspension. All wheels of
    /// the world do this before any of them works out its tyre forces, so that the tyres see the
    /// body's motion after the whole suspension has acted.
    /// </summary>
    internal void Suspend(PhysicsWorld world, float dt)
    {
        if (!_hasBody)
        {
            _body = world.FindBodyFor(Object);
            _hasBody = true;
            _body?.Wheels.Add(this);
        }
        _simulated = false;
        var body = _body;
        var rigid = body?.Rigid;
        if (body is null || rigid is null || rigid.MotionType != MotionType.Dynamic)
        {
            IsGrounded = false;
            return;
        }
        if (!rigid.IsActive)
        {
            // A sleeping car holds still; the motor wakes it for the next step.
            if (MotorTorque != 0f)
                body.KeepAwake();
            return;
        }
        _simulated = true;

        var bodyRotation = rigid.Orientation.ToNumerics();
        var bodyCenter = rigid.Position.ToNumerics();
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        var top = WheelTop(body, bodyCenter, bodyRotation);
        var reach = SuspensionDistance + Radius;

        if (!world.Raycast(top, -up, reach, out var ground, ~0, false, body))
        {
            IsGrounded = false;
            _wasGrounded = false;
            _compression = 0f;
            _hit = default;
            return;
        }

        // The spring holds the sprung mass at the target position; the damper resists travel.
        var compression = Math.Clamp(reach - ground.Distance, 0f, SuspensionDistance);
        var compressionSpeed = _wasGrounded ? (compression - _compression) / dt : 0f;
        _compression = compression;
        _wasGrounded = true;
        IsGrounded = true;
        var sprungMass = body.AppliedMass / Math.Max(body.Wheels.Count, 1);
        var gravityVector = world.Gravity;
        var gravityStrength = gravityVector.Length();
        var gravity = body.UseGravity && gravityStrength > 0f ? MathF.Max(0f, Vector3.Dot(up, -gravityVector / gravityStrength)) * gravityStrength : 0f;
        var target = Math.Clamp(TargetPosition, 0f, 1f) * SuspensionDistance;
        _load = MathF.Max(0f, (sprungMass * gravity) + (Spring * (compression - target)) + (Damper * compressionSpeed));

        var wheelCenter = top - (up * (SuspensionDistance - compression));
        _applyAt = wheelCenter - (up * Radius) + (up * ForceAppPointDistance);
        _up = up;
        _ground = ground;
        rigid.ApplyImpulse((up * (_load * dt)).ToJ(), _applyAt.ToJ(), false);
        if (ground.Collider.AttachedBody?.Rigid is { MotionType: MotionType.Dynamic } groundRigid)
            groundRigid.ApplyImpulse((up * (-_load * dt)).ToJ(), ground.Point.ToJ(), true);
    }

    /// <summary>Second half of a substep: motor and brake turn the wheel, the tyre grips or slides.</summary>
    internal void Drive(float dt)
    {
        var inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-4f);
        if (!IsGrounded || !_simulated)
        {
            if (_simulated || _body is null)
                SpinFree(inertia, dt);
            return;
        }
        var body = _body!;
        var rigid = body.Rigid!;
        var bodyRotation = rigid.Orientation.ToNumerics();
        var bodyCenter = rigid.Position.ToNumerics();
        var ground = _ground;
        var load = _load;

        // The tyre's frame on the ground plane.
        var normal = ground.Normal;
        var steer = Quaternion.CreateFromAxisAngle(_up, SteerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, bodyRotation), steer);
        var forward = heading - (normal * Vector3.Dot(heading, normal));
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : heading;
        var right = Vector3.Normalize(Vector3.Cross(normal, forward));

        var groundBody = ground.Collider.AttachedBody;
        var velocity = rigid.Velocity.ToNumerics() + Vector3.Cross(rigid.AngularVelocity.ToNumerics(), _applyAt - bodyCenter);
        if (groundBody?.Rigid is { MotionType: not MotionType.Static })
            velocity -= groundBody.GetPointVelocity(ground.Point);
        var longitudinalSpeed = Vector3.Dot(velocity, forward);
        var lateralSpeed = Vector3.Dot(velocity, right);
        var arm = _applyAt - bodyCenter;
        var forwardMass = EffectiveMass(rigid, arm, forward, body.AppliedMass);
        var sidewaysMass = EffectiveMass(rigid, arm, right, body.AppliedMass);

        // At walking pace and below the tyre holds like static friction; faster, the slip curves rule.
        var grip = Math.Clamp(1f - (MathF.Abs(longitudinalSpeed) / 2f), 0f, 1f);
        var speedScale = MathF.Max(MathF.Abs(longitudinalSpeed), 1f);

        // The motor turns the wheel; a brake strong enough to stop it within the substep holds it.
        _angularVelocity += MotorTorque / inertia * dt;
        var brakeTorque = MathF.Max(BrakeTorque, 0f);
        var locked = brakeTorque > 0f && MathF.Abs(_angularVelocity) <= brakeTorque / inertia * dt;
        float forwardForce;
        float forwardSlip;
        if (locked)
        {
            // The tyre drags the car towards standstill; the brake holds no more than its torque.
            _angularVelocity = 0f;
            forwardForce = TyreForce(-longitudinalSpeed, dt / forwardMass, speedScale, ForwardFriction, load, grip, angular: false, out forwardSlip);
            forwardForce = Math.Clamp(forwardForce, -brakeTorque / Radius, brakeTorque / Radius);
        }
        else
        {
            ApplyBrake(inertia, dt);
            var slipSpeed = (_angularVelocity * Radius) - longitudinalSpeed;
            var compliance = dt * ((Radius * Radius / inertia) + (1f / forwardMass));
            forwardForce = TyreForce(slipSpeed, compliance, speedScale, ForwardFriction, load, grip, angular: false, out forwardSlip);
        }
        var sidewaysForce = TyreForce(-lateralSpeed, dt / sidewaysMass, speedScale, SidewaysFriction, load, grip, angular: true, out var sidewaysSlip);
        sidewaysSlip = -sidewaysSlip;

        // The two forces share one patch of grip.
        var limit = MathF.Max(ForwardFriction.Peak, SidewaysFriction.Peak) * load;
        var combined = MathF.Sqrt((forwardForce * forwardForce) + (sidewaysForce * sidewaysForce));
        if (combined > limit && combined > 0f)
        {
            var scale = limit / combined;
            forwardForce *= scale;
            sidewaysForce *= scale;
        }
        if (!locked)
            _angularVelocity -= forwardForce * Radius / inertia * dt;
        _spinAngle = WrapAngle(_spinAngle + (_angularVelocity * dt));

        var impulse = ((forward * forwardForce) + (right * sidewaysForce)) * dt;
        rigid.ApplyImpulse(impulse.ToJ(), _applyAt.ToJ(), false);
        if (groundBody?.Rigid is { MotionType: MotionType.Dynamic } groundRigid)
            groundRigid.ApplyImpulse((-impulse).ToJ(), ground.Point.ToJ(), true);

        _hit = new WheelHit(ground.Point, normal, forwardSlip, sidewaysSlip, ground.Collider, load);
    }

    /// <summary>
    /// The tyre force that a slip of <paramref name="slipSpeed"/> calls for, solved so that the force
    /// matches the slip curve at the slip left after it has acted (<paramref name="compliance"/> is
    /// the slip speed one newton removes over the substep). Never more than ends the slip; at
    /// <paramref name="grip"/> 1 up to the curve's peak. <paramref name="slip"/> is the slip left.
    /// </summary>
    private static float TyreForce(float slipSpeed, float compliance, float speedScale, WheelFriction friction, float load, float grip, bool angular, out float slip)
    {
        var speed = MathF.Abs(slipSpeed);
        var needed = speed / compliance;
        if (needed <= 0f || load <= 0f)
        {
            slip = 0f;
            return 0f;
        }
        var force = needed;
        if (Available(needed) < needed)
        {
            var low = 0f;
            var high = needed;
            for (var i = 0; i < 12; i++)
            {
                var middle = 0.5f * (low + high);
                if (Available(middle) >= middle)
                    low = middle;
                else
                    high = middle;
            }
            force = low;
        }
        slip = MathF.Sign(slipSpeed) * SlipOf(speed - (force * compliance));
        return MathF.Sign(slipSpeed) * force;

        float SlipOf(float left) => angular ? MathF.Atan2(left, speedScale) : left / speedScale;

        float Available(float applied)
        {
            var curve = friction.Evaluate(SlipOf(MathF.Max(speed - (applied * compliance), 0f)));
            return (curve + ((friction.Peak - curve) * grip)) * load;
        }
    }

    /// <summary>The mass the body shows to a push along <paramref name="direction"/> at <paramref name="arm"/> from its centre.</summary>
    private static float EffectiveMass(RigidBody rigid, Vector3 arm, Vector3 direction, float mass)
    {
        var angular = Vector3.Cross(arm, direction);
        ref var data = ref rigid.Data;
        var turned = Jitter2.LinearMath.JVector.Transform(angular.ToJ(), data.InverseInertiaWorld).ToNumerics();
        return 1f / ((1f / mass) + Vector3.Dot(angular, turned));
    }

    private Vector3 WheelTop(PhysicsBody body, Vector3 bodyCenter, Quaternion bodyRotation)
    {
        var bodyTransform = body.Transform;
        var local = Vector3.Transform(Transform.Position - bodyTransform.Position, Quaternion.Conjugate(bodyTransform.Rotation));
        return bodyCenter + Vector3.Transform(local - body.AppliedCenterOfMass, bodyRotation);
    }

    private void SpinFree(float inertia, float dt)
    {
        _angularVelocity += MotorTorque / inertia * dt;
        ApplyBrake(inertia, dt);
        _angularVelocity *= 1f / (1f + (0.05f * dt));
        _spinAngle = WrapAngle(_spinAngle + (_angularVelocity * dt));
    }

    private void ApplyBrake(float inertia, float dt)
    {
        var change = MathF.Max(BrakeTorque, 0f) / inertia * dt;
        _angularVelocity = MathF.Abs(_angularVelocity) <= change ? 0f : _angularVelocity - (MathF.Sign(_angularVelocity) * change);
    }

    private static float WrapAngle(float angle)
    {
        const float turn = 2f * MathF.PI;
        return angle - (turn * MathF.Floor(angle / turn));
    }
}
