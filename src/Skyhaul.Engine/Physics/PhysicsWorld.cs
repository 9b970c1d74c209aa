/*
 * Keeps scene components and Jitter2 rigid bodies matched. Adding or removing bodies and colliders
 * largely just marks work; EnsureStructure later gives each waiting collider to the nearest body
 * on or above its object, or makes it static, and rebuilds the shapes of dirty bodies. A step does
 * this before Jitter2 runs, and a ray cast does it on demand. A body's rigid origin is its centre
 * of mass, not the object's origin, so poses are shifted by AppliedCenterOfMass on the way in and
 * out. Transform versions tell poses written here from moves made by other code.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// The physics of one runtime, on a Jitter2 world. Each fixed step it takes the scene's changes
/// (teleports, added and removed colliders, edited fields), takes one Jitter2 step in substeps with
/// the forces and wheels acting at the start of each, applies drag, finds the trigger overlaps and
/// writes the bodies' poses to their transforms; the events of the step are delivered afterwards by
/// <see cref="DispatchEvents"/>.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    /// <summary>Jitter2's solver wants steps of 1/100 s or less; a fixed step of 0.02 s solves in two substeps.</summary>
    public const int SubstepsPerStep = 2;

    /// <summary>Half a second without sleep after a body is woken.</summary>
    internal const int KeepAwakeStepCount = 25;

    private readonly Runtime _runtime;
    private readonly World _world;
    /// <summary>
    /// Bodies switched on. AddBody sets Rigid before adding and RemoveBody clears it while
    /// removing, which is why the loops may use body.Rigid! unchecked.
    /// </summary>
    private readonly List<PhysicsBody> _bodies = [];
    /// <summary>
    /// Lets ForgetParked leave the Jitter2 world alone when a body is destroyed after Dispose.
    /// </summary>
    private bool _disposed;
    private readonly StaticColliders _staticColliders = new();
    /// <summary>
    /// Colliders waiting for EnsureStructure. IsPending mirrors membership, so AddCollider can tell
    /// without a search that one is already queued.
    /// </summary>
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<WheelCollider> _wheels = [];
    /// <summary>
    /// Reused between calls to avoid allocating. RemoveBody copies body.Colliders here because
    /// Detach shortens that list while the loop runs.
    /// </summary>
    private readonly List<Collider> _scratchColliders = [];
    /// <summary>
    /// Filled first and walked afterwards, since handling a change may Detach the collider and so
    /// alter _staticColliders.
    /// </summary>
    private readonly List<Collider> _changedStatics = [];
    private readonly TriggerPass _triggers;
    private readonly EventQueue _events;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    /// <summary>
    /// One delegate shared by all rigid bodies, so ForgetParked can unsubscribe the very one that
    /// CreateRigid subscribed.
    /// </summary>
    private readonly Action<Arbiter> _onBeginCollide;
    /// <summary>
    /// Cleared before each Jitter2 step, so a pair is queued at most once per step yet can be
    /// reported again in a later one.
    /// </summary>
    private readonly HashSet<Arbiter> _arbitersSeenThisStep = [];
    /// <summary>
    /// Together with _rayHitsTriggers and _rayIgnoredBody, carries the arguments of the cast in
    /// progress to AcceptForRay, whose delegate receives just the proxy. One cast must finish
    /// before the next begins.
    /// </summary>
    private int _rayLayerMask;
    /// <summary>
    /// Flips every substep; with two substeps, each fixed step runs the tyres once in each order.
    /// </summary>
    private bool _wheelsBackwards;
    private bool _rayHitsTriggers;
    private PhysicsBody? _rayIgnoredBody;
    /// <summary>
    /// Lets EnsureStructure return at once when nothing is waiting, which keeps it cheap enough to
    /// call from each ray cast.
    /// </summary>
    private bool _structureDirty;
    /// <summary>
    /// Counts up and is not handed back. A collider gets a number when its Id is negative, so it
    /// keeps the same one through being switched off and on.
    /// </summary>
    private int _nextColliderId;

    private PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SubstepCount = SubstepsPerStep,
            AllowDeactivation = true,
            BroadPhaseFilter = new PairFilter(),
        };
        _world.NarrowPhaseFilter = new ContactFilter(_world);
        // A starting value; TakeSceneChanges replaces it with what the dynamic bodies ask for.
        _world.SolverIterations = (6, 1);
        _triggers = new TriggerPass(_world.DynamicTree);
        _events = new EventQueue(runtime);
        _rayFilter = AcceptForRay;
        _onBeginCollide = OnBeginCollide;
        _world.PreSubStep += OnSubstep;
        runtime.Loop.Physics = this;
        // The city's thousands of static colliders go in while the scene loads, not in its first step.
        runtime.Scenes.Loaded += EnsureStructure;
    }

    /// <summary>The runtime's physics world, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.Services.GetOrCreate(runtime, static r => new PhysicsWorld(r));

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>
    /// Parked bodies are not counted, though their rigid bodies remain in the Jitter2 world.
    /// </summary>
    public int BodyCount => _bodies.Count;
    public int StaticColliderCount => _staticColliders.Count;

    internal World Jitter => _world;

    // ---- the step ----

    public void Step(float deltaSeconds)
    {
        // The order matters. Settings and shapes must be current before Jitter2 runs, BeginStep
        // records the start poses before anything moves, and the triggers run while Teleported is
        // still set, because WriteTransforms clears it.
        TakeSceneChanges();
        BeginStep(deltaSeconds);
        _arbitersSeenThisStep.Clear();
        // The second argument keeps Jitter2 single-threaded, which the callbacks here rely on:
        // they use plain collections without locks.
        _world.Step(deltaSeconds, false);
        EndStep(deltaSeconds);
        _triggers.Run(_bodies, _events);
        WriteTransforms();
    }

    public void DispatchEvents() => _events.Dispatch();

    /// <summary>Draws interpolating bodies between the poses of the last two steps.</summary>
    public void Interpolate(float stepFraction)
    {
        var t = Math.Clamp(stepFraction, 0f, 1f);
        foreach (var body in _bodies)
        {
            if (body.Interpolation != BodyInterpolation.Interpolate && !body.DrawnBetweenSteps)
                continue;
            var rigid = body.Rigid!;
            if (body.Interpolation != BodyInterpolation.Interpolate || rigid.MotionType == MotionType.Static || !rigid.IsActive)
            {
                // Asleep, frozen or no longer interpolated: show where the body really is, once.
                if (body.DrawnBetweenSteps)
                    WriteTransform(body, rigid.Position.ToNumerics(), rigid.Orientation.ToNumerics());
                body.DrawnBetweenSteps = false;
                continue;
            }
            // Both ends are centres of mass, so they blend directly and WriteTransform goes back
            // to the object's origin. From x = 1 to x = 2 with t = 0.25 the centre is drawn at
            // 1.25.
            var position = Vector3.Lerp(body.PreviousPosition, rigid.Position.ToNumerics(), t);
            var rotation = Quaternion.Slerp(body.PreviousRotation, rigid.Orientation.ToNumerics(), t);
            WriteTransform(body, position, rotation);
            body.DrawnBetweenSteps = true;
        }
    }

    private void TakeSceneChanges()
    {
        foreach (var body in _bodies)
            TakeBodyChanges(body);
        _staticColliders.CollectChanged(_changedStatics);
        foreach (var collider in _changedStatics)
            TakeStaticColliderChanges(collider);
        _changedStatics.Clear();
        // Comes after both loops, so colliders they queued and bodies they marked get their shapes
        // in this step rather than the next.
        EnsureStructure();

        // Jitter2 has one pair of counts for the whole world, so the highest request among dynamic
        // bodies wins: (6, 1) and (12, 0) give (12, 1). With no dynamic body it drops to (1, 0).
        var (iterations, relaxation) = (1, 0);
        foreach (var body in _bodies)
        {
            if (body.Rigid is not { MotionType: MotionType.Dynamic })
                continue;
            iterations = Math.Max(iterations, body.SolverIterations);
            relaxation = Math.Max(relaxation, body.VelocitySolverIterations);
        }
        if (_world.SolverIterations != (iterations, relaxation))
            _world.SolverIterations = (iterations, relaxation);
    }

    private void TakeBodyChanges(PhysicsBody body)
    {
        var rigid = body.Rigid!;
        // Settings come first because the motion type they choose decides below whether a move
        // target means a teleport or a journey.
        ApplySettings(body);

        var transform = body.Transform;
        // RecordWritten stores the version after each pose written here, interpolated ones
        // included, so a difference means that other code has moved the transform since.
        if (transform.Version != body.WrittenTransformVersion)
        {
            // Moved from code: the body goes there without sweeping through what lies between.
            TeleportRigid(body, transform.Position, transform.Rotation);
        }
        if (body.HasMoveTarget || body.HasRotationTarget)
        {
            // A kinematic body keeps its targets: BeginStep turns them into velocities and EndStep
            // clears them.
            if (rigid.MotionType != MotionType.Kinematic)
            {
                var position = body.HasMoveTarget ? body.MoveTargetPosition : transform.Position;
                var rotation = body.HasRotationTarget ? body.MoveTargetRotation : transform.Rotation;
                TeleportRigid(body, position, rotation);
                body.HasMoveTarget = body.HasRotationTarget = false;
            }
        }

        if (body.SleepRequested)
        {
            // Asked to sleep since the last step: nothing done alongside (a teleport, new settings) may wake it; a later push will.
            body.SleepRequested = false;
            body.KeepAwakeSteps = 0;
            // HoldAwake may have left an hour-long delay here, and with KeepAwakeSteps at zero it
            // returns early and would not restore the normal one.
            rigid.DeactivationTime = body.SleepDelay;
            if (rigid.MotionType != MotionType.Static)
                rigid.SetActivationState(false);
        }

        foreach (var collider in body.Colliders)
        {
            if (collider.Transform.Version == collider.SeenTransformVersion && !collider.ShapeChanged)
                continue;
            collider.SeenTransformVersion = collider.Transform.Version;
            // A new version may just mean that the collider moved along with its body. Comparing
            // the details spares a rebuild for every such move.
            if (collider.ShapeChanged || collider.ScaleChanged || FindOwner(collider) != body || LocalPoseChanged(body, collider))
            {
                body.ShapesDirty = true;
                _structureDirty = true;
            }
        }
    }

    private static bool LocalPoseChanged(PhysicsBody body, Collider collider)
    {
        LocalPose(body.Transform, collider, out var center, out var rotation);
        // The tolerances absorb rounding from working out the pose afresh: 1e-10 squared is a
        // shift of 0.00001, and the dot limit is a turn of about 0.16 degrees. The absolute value
        // is needed because q and -q are the same rotation.
        return Vector3.DistanceSquared(center, collider.LocalCenter) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, collider.LocalRotation)) < 1f - 1e-6f;
    }

    private static void LocalPose(Transform bodyTransform, Collider collider, out Vector3 center, out Quaternion rotation)
    {
        collider.GetWorldPose(out var worldCenter, out var worldRotation);
        // The conjugate is the inverse only for a unit quaternion. Scale is not undone, so local
        // centres are in world units. With the body at (10, 0, 0) turned 90 degrees about Z, a
        // collider at (10, 2, 0) gets the local centre (2, 0, 0).
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        center = Vector3.Transform(worldCenter - bodyTransform.Position, inverse);
        rotation = Quaternion.Normalize(inverse * worldRotation);
    }

    private void TakeStaticColliderChanges(Collider collider)
    {
        if (collider.StaticBody is not { } rigid)
            return;
        if (collider.ShapeChanged || collider.ScaleChanged || FindOwner(collider) is not null)
        {
            // Queued again, the collider is placed by the EnsureStructure call later in the same
            // pass, either as a new static or on the body that now owns it.
            Detach(collider);
            MarkPending(collider);
            return;
        }
        collider.GetWorldPose(out var center, out var rotation);
        // A plain move keeps the rigid body and its shape; CreateStatic puts the whole pose in the
        // rigid body, so setting that is enough.
        rigid.Position = center.ToJ();
        rigid.Orientation = rotation.ToJ();
        _staticColliders.Seen(collider);
        _triggers.MarkMoved(collider);
    }

    private void ApplySettings(PhysicsBody body)
    {
        var rigid = body.Rigid!;
        var mass = MathF.Max(body.Mass, 1e-6f);
        // AddBody sets AppliedMass to NaN, which differs from every number, so the first call
        // after it sets the mass. A Mass of zero or less counts as 1e-6.
        if (mass != body.AppliedMass)
        {
            body.AppliedMass = mass;
            SetMass(body);
        }

        // Kinematic wins over constraints. Static needs all six axes frozen: FreezePosition |
        // FreezeRotation is 14 | 112 = 126, which equals FreezeAll, while 14 alone leaves the body
        // dynamic.
        var motion = body.IsKinematic ? MotionType.Kinematic
            : body.Constraints == BodyConstraints.FreezeAll ? MotionType.Static
            : MotionType.Dynamic;
        if (rigid.MotionType != motion)
        {
            rigid.MotionType = motion;
            if (motion == MotionType.Dynamic)
                body.KeepAwake();
        }

        if (body.Constraints != body.AppliedConstraints)
        {
            body.AppliedConstraints = body.Constraints;
            rigid.AllowedMotion = ToMotionAxes(body.Constraints);
            // Frozen axes are held where the body was when its constraints changed; EndStep puts
            // them back there.
            body.FrozenPosition = rigid.Position.ToNumerics();
            body.KeepAwake();
        }

        if (body.UseGravity != body.AppliedGravity)
        {
            body.AppliedGravity = body.UseGravity;
            rigid.AffectedByGravity = body.UseGravity;
            body.KeepAwake();
        }
    }

    private static MotionAxes ToMotionAxes(BodyConstraints constraints)
    {
        // Starts with every axis free and takes away the frozen ones: FreezePositionY |
        // FreezeRotationX leaves all but LinearY and AngularX.
        var axes = MotionAxes.All;
        if ((constraints & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static void TeleportRigid(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        var rigid = body.Rigid!;
        // The position given is the object's origin. With a centre of mass of (0, 1, 0) and no
        // rotation, an object put at (3, 0, 0) has its rigid body at (3, 1, 0).
        var center = position + Vector3.Transform(body.AppliedCenterOfMass, rotation);
        rigid.Position = center.ToJ();
        rigid.Orientation = rotation.ToJ();
        body.FrozenPosition = center;
        // With the start pose equal to the new one, interpolation draws no slide from the old
        // place. The velocity is left as it was, so a moving body goes on moving after the jump.
        body.PreviousPosition = center;
        body.PreviousRotation = rotation;
        body.Teleported = true;
        body.WrittenTransformVersion = -1;
        body.KeepAwake();
    }

    private void BeginStep(float deltaSeconds)
    {
        foreach (var body in _bodies)
        {
            var rigid = body.Rigid!;
            HoldAwake(body, rigid);
            if (!body.Teleported)
            {
                body.PreviousPosition = rigid.Position.ToNumerics();
                body.PreviousRotation = rigid.Orientation.ToNumerics();
            }
            if (rigid.MotionType == MotionType.Kinematic && (body.HasMoveTarget || body.HasRotationTarget))
            {
                // A kinematic body travels to its target over the step, so it pushes what it meets.
                var rotation = rigid.Orientation.ToNumerics();
                var targetRotation = body.HasRotationTarget ? body.MoveTargetRotation : rotation;
                var targetCenter = (body.HasMoveTarget ? body.MoveTargetPosition : body.Transform.Position) +
                                   Vector3.Transform(body.AppliedCenterOfMass, targetRotation);
                // Distance over time: 0.1 units in a 0.02 s step gives 5 units per second. The
                // target centre uses the target rotation, because the offset to the centre of mass
                // turns with the body.
                rigid.Velocity = ((targetCenter - rigid.Position.ToNumerics()) / deltaSeconds).ToJ();
                rigid.AngularVelocity = (AngularVelocityBetween(rotation, targetRotation) / deltaSeconds).ToJ();
                rigid.SetActivationState(true);
            }
        }
    }

    private void HoldAwake(PhysicsBody body, RigidBody rigid)
    {
        if (body.KeepAwakeSteps <= 0)
            return;
        // Starting from 25, the first 24 steps set the long delay; the 25th brings the count to
        // zero and restores SleepDelay.
        body.KeepAwakeSteps--;
        // Jitter2 sleeps a body that stayed slow for its deactivation time; an hour never passes.
        // A body it had already decided to put to sleep when it was woken is woken once more.
        rigid.DeactivationTime = body.KeepAwakeSteps > 0 ? TimeSpan.FromHours(1) : body.SleepDelay;
        if (!rigid.IsActive && rigid.MotionType != MotionType.Static)
            rigid.SetActivationState(true);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // q and -q are the same rotation, and a positive W picks the shorter way round: a turn of
        // 270 degrees becomes 90 the other way.
        if (delta.W < 0)
            delta = Quaternion.Negate(delta);
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
        var length = sinHalf.Length();
        // With hardly any turn there is no usable axis, and the division below would be by almost
        // zero.
        if (length < 1e-7f)
            return Vector3.Zero;
        // The result is axis times angle in radians, which the caller divides by the step to get a
        // rate. For a quarter turn length and W are both 0.7071, so the angle is 2 × π/4 = π/2.
        var angle = 2f * MathF.Atan2(length, delta.W);
        return sinHalf / length * angle;
    }

    /// <summary>Forces and wheels act at the start of every substep, before Jitter2 solves contacts.</summary>
    private void OnSubstep(TimeStep step)
    {
        ApplyForces(step.SubstepDt);
        SimulateWheels(step.SubstepDt);
    }

    private void ApplyForces(float substep)
    {
        foreach (var body in _bodies)
        {
            var rigid = body.Rigid!;
            if (rigid.MotionType != MotionType.Dynamic || !rigid.IsActive)
                continue;
            if (body.AccumulatedForce != Vector3.Zero)
            {
                // Force times time is momentum: 100 over a substep of 0.01 s adds 1, and the
                // second substep adds 1 more. The accumulated force therefore has to stay
                // untouched until EndStep.
                var impulse = (body.MaskLinear(body.AccumulatedForce) * substep).ToJ();
                rigid.ApplyImpulse(impulse, false);
            }
            if (body.AccumulatedTorque != Vector3.Zero)
            {
                // The inverse inertia turns torque times time into a change of spin, which is
                // masked afterwards because the tensor can spread a torque onto a frozen axis.
                var change = InverseInertiaTimes(body, body.AccumulatedTorque * substep);
                rigid.AngularVelocity = (rigid.AngularVelocity.ToNumerics() + body.MaskAngular(change)).ToJ();
            }
        }
    }

    private void SimulateWheels(float substep)
    {
        foreach (var wheel in _wheels)
            wheel.Suspend(this, substep);
        // Each tyre works on the body as the tyres before it left it, so the first wheel of a fixed
        // order always has the last word and a car pulls to one side; sweeping back and forth in
        // turn cancels that lean.
        _wheelsBackwards = !_wheelsBackwards;
        if (_wheelsBackwards)
        {
            for (var i = _wheels.Count - 1; i >= 0; i--)
                _wheels[i].Drive(substep);
        }
        else
        {
            foreach (var wheel in _wheels)
                wheel.Drive(substep);
        }
    }

    private void EndStep(float deltaSeconds)
    {
        foreach (var body in _bodies)
        {
            var rigid = body.Rigid!;
            // Cleared once all substeps have used them, and for sleeping, static and kinematic
            // bodies too, so unused forces don't pile up for a later step.
            body.AccumulatedForce = Vector3.Zero;
            body.AccumulatedTorque = Vector3.Zero;
            if (rigid.MotionType == MotionType.Kinematic)
            {
                if (body.HasMoveTarget || body.HasRotationTarget)
                {
                    var rotation = body.HasRotationTarget ? body.MoveTargetRotation : rigid.Orientation.ToNumerics();
                    // Sets the target pose exactly, whatever rounding the journey left, and then
                    // stops the body; with its velocity kept it would coast past the target in the
                    // next step.
                    rigid.Orientation = rotation.ToJ();
                    if (body.HasMoveTarget)
                        rigid.Position = (body.MoveTargetPosition + Vector3.Transform(body.AppliedCenterOfMass, rotation)).ToJ();
                    rigid.Velocity = JVector.Zero;
                    rigid.AngularVelocity = JVector.Zero;
                    body.HasMoveTarget = body.HasRotationTarget = false;
                }
                continue;
            }
            if (rigid.MotionType != MotionType.Dynamic || !rigid.IsActive)
                continue;

            // A Drag of 2 over 0.02 s gives 1 / 1.04, about 0.96 of the speed. However large the
            // drag, the factor stays above zero and cannot reverse the motion; negative drag
            // counts as none.
            var linearScale = 1f / (1f + (MathF.Max(body.Drag, 0f) * deltaSeconds));
            var angularScale = 1f / (1f + (MathF.Max(body.AngularDrag, 0f) * deltaSeconds));
            rigid.Velocity = body.MaskLinear(rigid.Velocity.ToNumerics() * linearScale).ToJ();
            rigid.AngularVelocity = body.MaskAngular(rigid.AngularVelocity.ToNumerics() * angularScale).ToJ();

            if ((body.Constraints & BodyConstraints.FreezePosition) != 0)
            {
                // Contacts may nudge a frozen axis a hair; hold it exactly.
                var position = rigid.Position.ToNumerics();
                var frozen = body.FrozenPosition;
                var held = new Vector3(
                    (body.Constraints & BodyConstraints.FreezePositionX) != 0 ? frozen.X : position.X,
                    (body.Constraints & BodyConstraints.FreezePositionY) != 0 ? frozen.Y : position.Y,
                    (body.Constraints & BodyConstraints.FreezePositionZ) != 0 ? frozen.Z : position.Z);
                if (held != position)
                    rigid.Position = held.ToJ();
            }
        }
    }

    private void WriteTransforms()
    {
        foreach (var body in _bodies)
        {
            var rigid = body.Rigid!;
            // Leaves alone transforms that this step has no new pose for: those of static bodies,
            // and of sleepers that were neither teleported nor moved by other code.
            if (rigid.MotionType == MotionType.Static || (!rigid.IsActive && !body.Teleported && body.WrittenTransformVersion == body.Transform.Version))
            {
                body.Teleported = false;
                // TeleportRigid set the record to -1. Taking the current version here stops a
                // static body from being teleported again in the next step.
                if (body.WrittenTransformVersion != body.Transform.Version)
                    RecordWritten(body);
                continue;
            }
            body.Teleported = false;
            WriteTransform(body, rigid.Position.ToNumerics(), rigid.Orientation.ToNumerics());
        }
    }

    private static void WriteTransform(PhysicsBody body, Vector3 centerOfMass, Quaternion rotation)
    {
        var transform = body.Transform;
        // Reverses the shift made in TeleportRigid: a rigid body at (3, 1, 0) with centre of mass
        // (0, 1, 0) and no rotation puts the object at (3, 0, 0).
        transform.SetPositionAndRotation(centerOfMass - Vector3.Transform(body.AppliedCenterOfMass, rotation), rotation);
        RecordWritten(body);
    }

    private static void RecordWritten(PhysicsBody body)
    {
        // Must follow the write, or TakeBodyChanges would take the engine's own pose for a move
        // from code. The colliders' versions are noted as well, so moving with the body does not
        // count as a change.
        body.WrittenTransformVersion = body.Transform.Version;
        foreach (var collider in body.Colliders)
            collider.SeenTransformVersion = collider.Transform.Version;
    }

    // ---- structure: bodies, colliders, wheels ----

    internal void AddBody(PhysicsBody body)
    {
        if (body.Rigid is not null)
            return;
        RigidBody rigid;
        if (body.Parked is { } parked && body.ParkedIn == this)
        {
            rigid = parked;
            Unpark(rigid);
        }
        else
        {
            rigid = CreateRigid(body);
        }
        body.Parked = null;
        body.ParkedIn = null;
        body.Rigid = rigid;
        body.World = this;
        // These values describe a fresh rigid body, which a reused one matches after Unpark, so
        // ApplySettings finds and applies each setting that differs from them.
        body.AppliedMass = float.NaN;
        body.AppliedConstraints = BodyConstraints.None;
        body.AppliedGravity = true;
        _bodies.Add(body);

        var transform = body.Transform;
        // For a body switched on again this is still the centre of mass from last time;
        // RebuildShapes works out the current one and moves the rigid origin to suit.
        rigid.Position = (transform.Position + Vector3.Transform(body.AppliedCenterOfMass, transform.Rotation)).ToJ();
        rigid.Orientation = transform.Rotation.ToJ();
        // A frame may draw the body before its first step: interpolate from where it was put, not from the origin.
        body.PreviousPosition = rigid.Position.ToNumerics();
        body.PreviousRotation = transform.Rotation;
        body.ShapesDirty = true;
        _structureDirty = true;
        ApplySettings(body);
        // ApplySettings has to run first, since it decides whether the body is static. The
        // velocities are those RemoveBody saved or that were set while the body was off.
        if (rigid.MotionType != MotionType.Static)
        {
            rigid.Velocity = body.MaskLinear(body.StoredVelocity).ToJ();
            rigid.AngularVelocity = body.MaskAngular(body.StoredAngularVelocity).ToJ();
        }

        // Colliders below that were static or on an outer body now belong to this one.
        _scratchColliders.Clear();
        body.Object.GetComponents(_scratchColliders);
        CollectChildColliders(body.Object, _scratchColliders);
        // Room for all of them, the ones switched off too: a truck's wings join its body in play.
        body.Colliders.EnsureCapacity(_scratchColliders.Count);
        foreach (var collider in _scratchColliders)
        {
            // Waiting colliders need nothing, as EnsureStructure looks up their owner anyway.
            // Those of inner bodies are detached too, but return to them because the lookup takes
            // the nearest body.
            if (collider.IsActivated && !collider.IsPending && (collider.StaticBody is not null || collider.AttachedBody is not null))
            {
                Detach(collider);
                MarkPending(collider);
            }
        }
        _scratchColliders.Clear();
        foreach (var wheel in _wheels)
            wheel.ForgetBody();
    }

    private RigidBody CreateRigid(PhysicsBody body)
    {
        var rigid = _world.CreateRigidBody();
        body.SleepDelay = rigid.DeactivationTime;
        // Jitter2's own damping is off because EndStep applies Drag and AngularDrag; with both,
        // bodies would slow down twice.
        rigid.Damping = (0f, 0f);
        rigid.Tag = body;
        rigid.BeginCollide += _onBeginCollide;
        return rigid;
    }

    /// <summary>
    /// A body switched off keeps its rigid body in the world, shapeless and static, which the step
    /// never visits: switching it on again, as props do each time they come into view, then builds
    /// nothing new.
    /// </summary>
    private static void Park(RigidBody rigid)
    {
        RemoveShapes(rigid);
        if (rigid.MotionType != MotionType.Static)
        {
            // RemoveBody has saved the velocities by now. Zeroing them keeps old motion from
            // returning when Unpark makes the body dynamic.
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
        }
        rigid.MotionType = MotionType.Static;
    }

    // Jitter2's ClearShapes makes a set of shape ids on every call; one at a time makes nothing.
    private static void RemoveShapes(RigidBody rigid)
    {
        // Walks from the end, so a removal does not shift the entries still to come. Preserve
        // leaves mass and inertia alone, as SetMass provides them.
        var shapes = rigid.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--)
            rigid.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Back to the state of a new rigid body, from which <see cref="ApplySettings"/> starts.</summary>
    private static void Unpark(RigidBody rigid)
    {
        rigid.AllowedMotion = MotionAxes.All;
        rigid.AffectedByGravity = true;
        rigid.MotionType = MotionType.Dynamic;
        rigid.SetActivationState(true);
    }

    /// <summary>A destroyed body takes its parked rigid body out of the world.</summary>
    internal void ForgetParked(PhysicsBody body)
    {
        if (body.Parked is not { } rigid)
            return;
        body.Parked = null;
        body.ParkedIn = null;
        if (_disposed)
            return;
        rigid.BeginCollide -= _onBeginCollide;
        _world.Remove(rigid);
    }

    private static void CollectChildColliders(SceneObject parent, List<Collider> results)
    {
        // Visits the whole subtree without stopping at inner bodies; the owner lookup sorts out
        // later which body each collider belongs to.
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i);
            child.Object.GetComponents(results);
            CollectChildColliders(child.Object, results);
        }
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.Rigid is not { } rigid)
            return;
        // A static body keeps the values stored earlier, such as a Velocity assigned while it was
        // frozen on all axes.
        if (rigid.MotionType != MotionType.Static)
        {
            body.StoredVelocity = rigid.Velocity.ToNumerics();
            body.StoredAngularVelocity = rigid.AngularVelocity.ToNumerics();
        }
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        foreach (var collider in _scratchColliders)
        {
            Detach(collider);
            if (collider.IsActivated)
                MarkPending(collider);
        }
        _scratchColliders.Clear();
        Park(rigid);
        body.Parked = rigid;
        body.ParkedIn = this;
        // FindBodyFor accepts a body only while it has a Rigid, so from here on the colliders
        // queued above go to an outer body or become static.
        body.Rigid = null;
        body.World = null;
        _bodies.Remove(body);
        foreach (var wheel in _wheels)
            wheel.ForgetBody();
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Id < 0)
            collider.Id = _nextColliderId++;
        // A Shape that is not null means the collider already has its place in the world; Detach
        // sets it back to null.
        if (collider.IsPending || collider.Shape is not null)
            return;
        MarkPending(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.IsPending)
        {
            collider.IsPending = false;
            _pendingColliders.Remove(collider);
        }
        Detach(collider);
        _triggers.Forget(collider, _events);
    }

    internal void AddWheel(WheelCollider wheel)
    {
        // A wheel listed twice would push its body twice in every substep.
        if (!_wheels.Contains(wheel))
            _wheels.Add(wheel);
    }

    internal void RemoveWheel(WheelCollider wheel) => _wheels.Remove(wheel);

    private void MarkPending(Collider collider)
    {
        collider.IsPending = true;
        _pendingColliders.Add(collider);
        _structureDirty = true;
    }

    private void Detach(Collider collider)
    {
        if (collider.StaticBody is { } staticBody)
        {
            _world.Remove(staticBody);
            collider.StaticBody = null;
            _staticColliders.Remove(collider);
        }
        if (collider.AttachedBody is { } body)
        {
            // The old shape stays in the rigid body until RebuildShapes, which the dirty flags
            // bring about at the next EnsureStructure.
            body.Colliders.Remove(collider);
            body.ShapesDirty = true;
            _structureDirty = true;
            collider.AttachedBody = null;
        }
        collider.Shape = null;
    }

    private PhysicsBody? FindOwner(Collider collider) => FindBodyFor(collider.Object);

    /// <summary>The nearest body in this world on that object or above it.</summary>
    internal PhysicsBody? FindBodyFor(SceneObject start)
    {
        // Bodies that are switched off or in another world are passed over and the search goes on
        // upwards, so the colliders of a switched-off inner body join the one above it.
        for (var current = start; current is not null; current = current.Parent)
        {
            var components = current.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PhysicsBody { Rigid: not null } body && body.World == this)
                    return body;
            }
        }
        return null;
    }

    /// <summary>Puts waiting colliders on their bodies or into the static world and rebuilds changed bodies.</summary>
    internal void EnsureStructure()
    {
        if (!_structureDirty)
            return;
        _structureDirty = false;
        foreach (var collider in _pendingColliders)
        {
            collider.IsPending = false;
            if (!collider.IsActivated)
                continue;
            var owner = FindOwner(collider);
            if (owner is not null)
            {
                collider.AttachedBody = owner;
                owner.Colliders.Add(collider);
                owner.ShapesDirty = true;
            }
            else
            {
                CreateStatic(collider);
            }
        }
        _pendingColliders.Clear();
        // Rebuilding waits until every collider has its owner, so a body that gains ten colliders
        // is rebuilt once.
        foreach (var body in _bodies)
        {
            if (body.ShapesDirty)
                RebuildShapes(body);
        }
    }

    private void CreateStatic(Collider collider)
    {
        collider.GetWorldPose(out var center, out var rotation);
        var rigid = _world.CreateRigidBody();
        rigid.Tag = collider;
        // The shape sits at the rigid body's origin and the pose is held by the body alone, which
        // lets TakeStaticColliderChanges move it without a new shape.
        var shape = collider.CreateShape(Vector3.Zero, Quaternion.Identity);
        rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rigid.Position = center.ToJ();
        rigid.Orientation = rotation.ToJ();
        rigid.MotionType = MotionType.Static;
        collider.Shape = shape;
        collider.StaticBody = rigid;
        _staticColliders.Add(collider);
        _triggers.MarkMoved(collider);
    }

    private static void RebuildShapes(PhysicsBody body)
    {
        body.ShapesDirty = false;
        var rigid = body.Rigid!;
        var transform = body.Transform;
        // The body stays where physics has it (its transform may show an interpolated pose); only
        // the rigid body's origin moves with the centre of mass.
        var rotation = rigid.Orientation.ToNumerics();
        var position = rigid.Position.ToNumerics() - Vector3.Transform(body.AppliedCenterOfMass, rotation);
        RemoveShapes(rigid);

        var centroid = Vector3.Zero;
        var volume = 0f;
        foreach (var collider in body.Colliders)
        {
            // Both poses come from the transforms, so an interpolated pose shown at the moment
            // cancels out of the local one.
            LocalPose(transform, collider, out var center, out var localRotation);
            collider.LocalCenter = center;
            collider.LocalRotation = localRotation;
            collider.SeenTransformVersion = collider.Transform.Version;
            if (collider.IsTrigger)
                continue;
            var colliderVolume = collider.Volume;
            // Weighted by volume, as if all colliders had the same density: volume 1 at x = 0 and
            // volume 3 at x = 4 give 12 / 4 = 3. Triggers add no weight.
            centroid += center * colliderVolume;
            volume += colliderVolume;
        }
        // A centre set by hand wins. A body with no solid volume, for instance one holding nothing
        // but triggers, uses its own origin and avoids a division by zero.
        var centerOfMass = body.HasCustomCenterOfMass ? body.CenterOfMass : volume > 0f ? centroid / volume : Vector3.Zero;

        var inertia = new SymmetricInertia();
        foreach (var collider in body.Colliders)
        {
            // Shapes are placed relative to the centre of mass, because that is where the rigid
            // body's origin is about to go.
            var shape = collider.CreateShape(collider.LocalCenter - centerOfMass, collider.LocalRotation);
            collider.Shape = shape;
            rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (!collider.IsTrigger && volume > 0f)
            {
                // Each solid collider counts as a box and takes the part of a total mass of 1 that
                // its share of the volume gives it.
                inertia.AddBox(collider.Volume / volume, collider.WorldHalfExtents, collider.LocalRotation, collider.LocalCenter - centerOfMass);
            }
        }
        // Without solid volume the body turns like a cube of side 1 and mass 1, whose inertia
        // about each axis is (1 + 1) / 12 = 1/6.
        body.UnitInertia = volume > 0f ? inertia.ToJitter() : new JSymmetricMatrix(1f / 6f, 0, 0, 1f / 6f, 0, 1f / 6f);

        // A new centre of mass moves the rigid origin but not the object. The previous position
        // shifts by the same amount; otherwise interpolation and trigger sweeps would see a
        // movement that never took place.
        var shift = Vector3.Transform(centerOfMass - body.AppliedCenterOfMass, rotation);
        body.AppliedCenterOfMass = centerOfMass;
        rigid.Position = (position + Vector3.Transform(centerOfMass, rotation)).ToJ();
        body.FrozenPosition = rigid.Position.ToNumerics();
        body.PreviousPosition += shift;
        SetMass(body);
    }

    private static void SetMass(PhysicsBody body)
    {
        var mass = MathF.Max(body.Mass, 1e-6f);
        body.AppliedMass = mass;
        var unit = body.UnitInertia;
        // A flat box has no inertia about one axis; keep the tensor invertible.
        var floor = 1e-4f * (unit.M11 + unit.M22 + unit.M33 + 1e-6f);
        // UnitInertia is for a mass of 1, so a change of Mass needs this scaling but no rebuilding
        // of shapes. For the unit cube the diagonal adds up to 0.5 and the floor is about 0.00005.
        var scaled = new JSymmetricMatrix(
            (unit.M11 + floor) * mass, unit.M12 * mass, unit.M13 * mass,
            (unit.M22 + floor) * mass, unit.M23 * mass,
            (unit.M33 + floor) * mass);
        body.Rigid!.SetMassInertia(scaled, mass, false);
    }

    internal Vector3 InverseInertiaTimes(PhysicsBody body, Vector3 vector)
    {
        // Without a rigid body the mass serves as the inertia about every axis. Otherwise
        // Jitter2's inverse tensor is already in world axes, so the vector needs no turning.
        if (body.Rigid is not { } rigid)
            return vector / MathF.Max(body.Mass, 1e-6f);
        ref var data = ref rigid.Data;
        var v = vector.ToJ();
        return JVector.Transform(v, data.InverseInertiaWorld).ToNumerics();
    }

    internal Vector3 InertiaTimes(PhysicsBody body, Vector3 vector)
    {
        if (body.Rigid is not { } rigid)
            return vector * body.Mass;
        // UnitInertia is in the body's own axes, so the vector is turned into them, multiplied
        // there, and turned back into world space.
        var rotation = rigid.Orientation.ToNumerics();
        var local = Vector3.Transform(vector, Quaternion.Conjugate(rotation));
        var unit = body.UnitInertia;
        var product = new Vector3(
            (unit.M11 * local.X) + (unit.M12 * local.Y) + (unit.M13 * local.Z),
            (unit.M12 * local.X) + (unit.M22 * local.Y) + (unit.M23 * local.Z),
            (unit.M13 * local.X) + (unit.M23 * local.Y) + (unit.M33 * local.Z)) * body.AppliedMass;
        return Vector3.Transform(product, rotation);
    }

    // ---- queries ----

    /// <summary>The nearest collider along a ray, among objects whose layer is in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers, ignoredBody: null);

    /// <summary>A ray cast that passes through <paramref name="ignoredBody"/>, such as the body casting it.</summary>
    public bool RaycastIgnoring(PhysicsBody ignoredBody, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers: false, ignoredBody);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool hitTriggers, PhysicsBody? ignoredBody)
    {
        hit = default;
        var length = direction.Length();
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (length < 1e-12f || !(maxDistance > 0f))
            return false;
        // Colliders added or removed since the last step are taken into account before the ray is
        // cast.
        EnsureStructure();
        // With a unit direction, lambda is the distance itself: a direction of (0, 0, 10) becomes
        // (0, 0, 1), and a lambda of 4 is a hit 4 units away.
        var unit = direction / length;
        _rayLayerMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        _rayIgnoredBody = ignoredBody;
        var found = _world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda);
        _rayIgnoredBody = null;
        if (!found || proxy is not ColliderShape shape)
            return false;
        var hitNormal = normal.ToNumerics();
        // When no normal comes back, the hit faces back along the ray, so the caller still gets a
        // unit vector.
        if (hitNormal == Vector3.Zero)
            hitNormal = -unit;
        hit = new RaycastHit(origin + (unit * lambda), hitNormal, lambda, shape.Owner);
        return true;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape)
            return false;
        var collider = shape.Owner;
        if (collider.IsTrigger && !_rayHitsTriggers)
            return false;
        // The null check matters: static colliders have no AttachedBody, and without it they would
        // equal a null ignored body and vanish from ordinary ray casts.
        if (_rayIgnoredBody is not null && collider.AttachedBody == _rayIgnoredBody)
            return false;
        // Each layer is one bit of the mask: layer 3 tests bit value 8, and a mask of ~0 accepts
        // every layer. The & 31 keeps the shift within an int.
        return (_rayLayerMask & (1 << (collider.Object.Layer & 31))) != 0;
    }

    // ---- contacts ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies of a pair raise the event; take it once.
        if (!_arbitersSeenThisStep.Add(arbiter))
            return;
        ref var data = ref arbiter.Handle.Data;
        // The shape ids in the key need not be in the order of the two bodies, so each body tries
        // the expected id and then the other. This keeps first on Body1 and second on Body2.
        var first = FindShape(arbiter.Body1, data.Key.Key1) ?? FindShape(arbiter.Body1, data.Key.Key2);
        var second = FindShape(arbiter.Body2, data.Key.Key2) ?? FindShape(arbiter.Body2, data.Key.Key1);
        if (first is null || second is null)
            return;
        _events.AddCollision(first.Owner, second.Owner, arbiter.Body1, arbiter.Body2, ref data);
    }

    private static ColliderShape? FindShape(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId == shapeId)
                return shapes[i] as ColliderShape;
        }
        return null;
    }

    public void Dispose()
    {
        // Lets go of the loop only if this world is the one attached, so another world set there
        // since stays in place.
        if (_runtime.Loop.Physics == this)
            _runtime.Loop.Physics = null;
        _disposed = true;
        _world.Dispose();
    }

    /// <summary>Triggers and bodies without collision detection never make contacts.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Uses the same rule as ContactFilter, so the two phases agree; a pair refused here costs
        /// no narrow-phase work.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is ColliderShape a && proxyB is ColliderShape b && ContactFilter.MayTouch(a.Owner, b.Owner);
    }

    private sealed class ContactFilter(World world) : INarrowPhaseFilter
    {
        /// <summary>
        /// The pattern also holds when AttachedBody is null, so static colliders can touch; only a
        /// body with DetectCollisions off is refused.
        /// </summary>
        public static bool MayTouch(Collider a, Collider b) =>
            !a.IsTrigger && !b.IsTrigger &&
            a.AttachedBody is not { DetectCollisions: false } &&
            b.AttachedBody is not { DetectCollisions: false };

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b || !MayTouch(a.Owner, b.Owner))
                return false;
            // An impulse through the centre of mass has no lever arm, so the contact pushes the
            // body without turning it. This applies just against colliders that stay put; the
            // second branch is the same case with the sides swapped.
            if (a.Owner is { PushesWithoutTurning: true, AttachedBody.Rigid: { } bodyA } && StaysPut(b.Owner))
                MoveOntoCentre(bodyA, ref pointA, ref pointB);
            else if (b.Owner is { PushesWithoutTurning: true, AttachedBody.Rigid: { } bodyB } && StaysPut(a.Owner))
                MoveOntoCentre(bodyB, ref pointB, ref pointA);
            else
                return true;
            // Registered here as the one point: the world would add points of its own around the
            // touching faces, out on the collider, and those would turn the body after all.
            world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal);
            // The contact is already registered above; returning true would have Jitter2 add its
            // own as well.
            return false;
        }

        /// <summary>What a moving body meets gets the contact where it really is, so it is knocked away as it should be.</summary>
        private static bool StaysPut(Collider collider) => collider.AttachedBody is null or { IsKinematic: true };

        /// <summary>
        /// Slides both points of a contact by the same step, so the gap between them and with it the
        /// penetration stay as they are, until the body's own point lies on its centre of mass.
        /// </summary>
        private static void MoveOntoCentre(RigidBody body, ref JVector ownPoint, ref JVector otherPoint)
        {
            // With the centre at (0, 1, 0), own point (1, 0, 0) and other point (1, -0.1, 0), the
            // step is (-1, 1, 0). The points become (0, 1, 0) and (0, 0.9, 0), still 0.1 apart.
            var step = body.Position - ownPoint;
            ownPoint += step;
            otherPoint += step;
        }
    }
}
