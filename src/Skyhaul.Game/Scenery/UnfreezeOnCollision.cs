using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenery;

/// <summary>
/// A loose prop of the city: hidden until play starts, then standing frozen until the player's truck
/// hits it, when it becomes a free physics body. While no camera sees a frozen prop it has no
/// collider, detects nothing, is kinematic and asleep, and is out of the physics world, so hundreds
/// of them cost nothing there.
/// Deactivating and reactivating its object puts a loose prop back at its spawn pose, frozen.
/// </summary>
public sealed class UnfreezeOnCollision : Component
{
    public const string PlayerTag = "Player";

    private PhysicsBody? _body;
    private MeshRenderer? _renderer;
    private Collider? _collider;

    public Vector3 SpawnPosition { get; private set; }
    public Quaternion SpawnRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The truck has hit the prop and it is loose.</summary>
    public bool HasTriggered { get; private set; }

    protected override void OnCreated()
    {
        _body = GetComponent<PhysicsBody>();
        _renderer = GetComponent<MeshRenderer>();
        _collider = GetComponent<Collider>();
        SpawnPosition = Transform.Position;
        SpawnRotation = Transform.Rotation;
        Hide();
        ResetObj(true);
    }

    protected override void OnActivated() => ResetObj(false);

    public void ResetObj(bool InitCall)
    {
        if (!HasTriggered && !InitCall)
            return;
        HasTriggered = false;
        if (_body is null)
            return;
        _body.UseGravity = false;
        _body.Constraints = BodyConstraints.FreezeAll;
        if (InitCall)
        {
            _body.SolverIterations = 1;
            _body.VelocitySolverIterations = 1;
        }
        else
        {
            Transform.SetPositionAndRotation(SpawnPosition, SpawnRotation);
        }
        _body.Sleep();
        // The visibility pass reports only changes, so a frozen prop takes the state that fits what
        // the cameras last saw of it: a hidden or unseen prop starts cheap.
        SetFrozenSeen(_renderer is { IsVisible: true });
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (HasTriggered || _body is null || collision.Collider.Tag != PlayerTag)
            return;
        _body.Constraints = BodyConstraints.None;
        _body.Interpolation = BodyInterpolation.Interpolate;
        _body.UseGravity = true;
        HasTriggered = true;
        // A frozen prop is immovable in the step that finds the hit, so the truck lost its speed to it
        // as if to a wall, and a hit off its centre, a wing tip's, set it spinning; it gets its motion
        // back and shoves the now loose prop in the next step.
        if (collision.Body is not { IsKinematic: false } hitter)
            return;
        if (hitter.GetComponent<StepStartMotion>() is { } before)
        {
            hitter.Velocity = before.Velocity;
            hitter.AngularVelocity = before.AngularVelocity;
        }
        else
        {
            hitter.Velocity = collision.RelativeVelocity;
        }
    }

    protected override void OnBecameVisible()
    {
        if (HasTriggered)
            SetInterpolation(true);
        else
            SetFrozenSeen(true);
    }

    protected override void OnBecameInvisible()
    {
        if (HasTriggered)
            SetInterpolation(false);
        else
            SetFrozenSeen(false);
    }

    public void Hide()
    {
        if (_renderer is not null)
            _renderer.Enabled = false;
    }

    public void Show()
    {
        if (_renderer is not null)
            _renderer.Enabled = true;
    }

    private void SetInterpolation(bool on)
    {
        if (_body is not null)
            _body.Interpolation = on ? BodyInterpolation.Interpolate : BodyInterpolation.None;
    }

    /// <summary>
    /// A frozen prop in view collides as an immovable body; out of view it is kinematic, detects
    /// nothing, sleeps and has no collider, and its body leaves the physics world altogether, so the
    /// world's per-step work never touches it.
    /// </summary>
    private void SetFrozenSeen(bool seen)
    {
        if (seen && _body is not null)
            _body.Enabled = true;
        if (_collider is not null)
            _collider.Enabled = seen;
        if (_body is null)
            return;
        _body.DetectCollisions = seen;
        _body.IsKinematic = !seen;
        if (seen)
            return;
        _body.Sleep();
        _body.Enabled = false;
    }
}
