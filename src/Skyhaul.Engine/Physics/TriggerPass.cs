/*
 * Turns overlaps between colliders and trigger volumes into enter, stay and exit events, treating
 * shapes as oriented boxes. Run expects to be called after a physics step, while bodies still hold
 * their previous pose: it sweeps the colliders of moving bodies, then tests the static triggers
 * queued by MarkMoved, then ends pairs left unconfirmed. Both tests ask the tree for candidates,
 * decide with Overlaps and report through Confirm, which stamps the pair with the number of the
 * current pass. Forget ignores the stamps and ends a collider's pairs at once.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// Finds which colliders overlap trigger volumes, by our own pass after each step. Every collider of a
/// moving body is swept from its pose at the start of the step to its pose at the end, so a body that
/// crosses a thin zone within one step still enters it (and leaves it the next step). Pairs are kept
/// from step to step to tell enter, stay and exit apart.
/// </summary>
internal sealed class TriggerPass(DynamicTree tree)
{
    private readonly Dictionary<long, TriggerPair> _pairs = [];
    /// <summary>
    /// Scratch list shared by both tree queries; each clears it before filling and finishes its
    /// loop before the next one starts.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<long> _ended = [];
    private readonly List<Collider> _movedStatics = [];
    // Pairs that ended, kept for the next overlaps so that entering a zone makes nothing new.
    private readonly Stack<TriggerPair> _spare = [];
    /// <summary>
    /// Number of the current pass. A pair whose stamp equals it is settled for this step, so
    /// nothing has to be reset between steps.
    /// </summary>
    private int _stamp;

    public int PairCount => _pairs.Count;

    /// <summary>A static collider was placed or moved; it is tested against bodies at the next pass.</summary>
    public void MarkMoved(Collider collider)
    {
        // Only triggers are queued, once each however often they move between passes; another
        // static collider is found when a moving body sweeps over it.
        if (collider.IsTrigger && !_movedStatics.Contains(collider))
            _movedStatics.Add(collider);
    }

    public void Run(List<PhysicsBody> bodies, EventQueue events)
    {
        _stamp++;
        foreach (var body in bodies)
        {
            // Sleeping bodies are skipped unless teleported; their existing pairs are kept alive
            // by EndMissingPairs.
            if (!IsMoving(body) || !body.DetectCollisions)
                continue;
            foreach (var collider in body.Colliders)
                SweepCollider(body, collider, events);
        }
        foreach (var collider in _movedStatics)
        {
            // A trigger may have lost its static body since it was queued. It is dropped then, as
            // the list is cleared either way.
            if (collider.StaticBody is not null)
                TestStaticTrigger(collider, events);
        }
        _movedStatics.Clear();
        EndMissingPairs(events);
    }

    private static bool IsMoving(PhysicsBody body) =>
        body.Rigid is { } rigid && rigid.MotionType != MotionType.Static && (rigid.IsActive || body.Teleported);

    private void SweepCollider(PhysicsBody body, Collider mover, EventQueue events)
    {
        var rigid = body.Rigid!;
        // Rigid positions are used as the centre of mass, so the collider's centre is taken
        // relative to that point before it is rotated into the world.
        var offset = mover.LocalCenter - body.AppliedCenterOfMass;
        var startRotation = body.PreviousRotation;
        var endRotation = rigid.Orientation.ToNumerics();
        var start = body.PreviousPosition + Vector3.Transform(offset, startRotation);
        var end = rigid.Position.ToNumerics() + Vector3.Transform(offset, endRotation);
        var rotation = endRotation * mover.LocalRotation;
        var half = mover.ShapeHalfExtents;

        // The box around both end poses also contains the straight path between them: a half
        // extent of 0.5 going from x = 0 to x = 10 gives -0.5 to 10.5. Both rotations count here,
        // while the exact test below uses the end rotation for the whole path.
        var startBounds = JitterMath.BoxBounds(start, startRotation * mover.LocalRotation, half);
        var endBounds = JitterMath.BoxBounds(end, rotation, half);
        var swept = new JBoundingBox(Vector3.Min(startBounds.Min, endBounds.Min).ToJ(), Vector3.Max(startBounds.Max, endBounds.Max).ToJ());
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        tree.Query(ref sink, in swept);

        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape shape)
                continue;
            var other = shape.Owner;
            // At least one side must be a trigger, and colliders of one body never pair with each
            // other.
            if (other == mover || other.AttachedBody == body || (!mover.IsTrigger && !other.IsTrigger))
                continue;
            if (other.AttachedBody is { DetectCollisions: false })
                continue;
            var key = EventQueue.PairKey(mover.Id, other.Id);
            // When both bodies move, the pair turns up once from each side. The stamp lets the
            // first confirmation win, so a step yields one event per pair.
            if (_pairs.TryGetValue(key, out var known) && known.Stamp == _stamp)
                continue;

            CurrentPose(other, out var otherCenter, out var otherRotation, out var otherMotion);
            // Adding the other's motion to the start lets the other stand still at its end pose.
            // With the mover going 0 to 10 and the other 4 to 6, the relative path is 2 to 10
            // against 6: offsets -4 to 4, the same as the true ones.
            var relativeStart = start + otherMotion;
            if (Overlaps(relativeStart, end, rotation, half, otherCenter, otherRotation, other.ShapeHalfExtents))
                Confirm(key, known, mover, other, events);
        }
    }

    /// <summary>
    /// Reaches sleeping bodies, which the sweeps skip, when a static trigger is placed on them.
    /// Start and end are the same point, so Overlaps becomes a plain box test.
    /// </summary>
    private void TestStaticTrigger(Collider trigger, EventQueue events)
    {
        trigger.GetWorldPose(out var center, out var rotation);
        var half = trigger.ShapeHalfExtents;
        var bounds = JitterMath.BoxBounds(center, rotation, half);
        var box = new JBoundingBox(bounds.Min.ToJ(), bounds.Max.ToJ());
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        tree.Query(ref sink, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape { Owner: var other } || other.AttachedBody is not { DetectCollisions: true } otherBody || otherBody.Rigid is null)
                continue;
            var key = EventQueue.PairKey(trigger.Id, other.Id);
            if (_pairs.TryGetValue(key, out var known) && known.Stamp == _stamp)
                continue;
            CurrentPose(other, out var otherCenter, out var otherRotation, out _);
            if (Overlaps(center, center, rotation, half, otherCenter, otherRotation, other.ShapeHalfExtents))
                Confirm(key, known, other, trigger, events);
        }
    }

    /// <summary>The collider's pose at the end of the step and how far it moved during the step.</summary>
    private static void CurrentPose(Collider collider, out Vector3 center, out Quaternion rotation, out Vector3 motion)
    {
        if (collider.AttachedBody is { Rigid: { } rigid } body)
        {
            var offset = collider.LocalCenter - body.AppliedCenterOfMass;
            var bodyRotation = rigid.Orientation.ToNumerics();
            center = rigid.Position.ToNumerics() + Vector3.Transform(offset, bodyRotation);
            rotation = bodyRotation * collider.LocalRotation;
            var previous = body.PreviousPosition + Vector3.Transform(offset, body.PreviousRotation);
            // Measured at the collider's centre, so an off-centre collider has motion even when
            // its body only turns on the spot.
            motion = center - previous;
            return;
        }
        var staticBody = collider.StaticBody;
        center = staticBody?.Position.ToNumerics() ?? Vector3.Zero;
        rotation = staticBody?.Orientation.ToNumerics() ?? Quaternion.Identity;
        motion = Vector3.Zero;
    }

    private void Confirm(long key, TriggerPair? known, Collider first, Collider second, EventQueue events)
    {
        if (known is not null)
        {
            known.Stamp = _stamp;
            // The stored order is reported, not the order of this sighting, so both sides keep the
            // places they had on entering.
            events.AddTrigger(EventKind.TriggerStay, known.First, known.Second);
            return;
        }
        var pair = _spare.Count > 0 ? _spare.Pop() : new TriggerPair();
        pair.First = first;
        pair.Second = second;
        pair.Stamp = _stamp;
        _pairs.Add(key, pair);
        events.AddTrigger(EventKind.TriggerEnter, first, second);
    }

    private void EndMissingPairs(EventQueue events)
    {
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == _stamp)
                continue;
            // A pair found by no test ends only if a side could have changed; the pair is a class,
            // so restamping it leaves the dictionary untouched during the loop.
            if (!SideMoved(pair.First) && !SideMoved(pair.Second))
            {
                // Neither side moved (asleep or static): the overlap still holds, quietly.
                pair.Stamp = _stamp;
                continue;
            }
            _ended.Add(key);
            events.AddTrigger(EventKind.TriggerExit, pair.First, pair.Second);
        }
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        foreach (var key in _ended)
        {
            if (!_pairs.Remove(key, out var pair))
                continue;
            // The exit event was queued before this point, so the references can go; a spare pair
            // then keeps no removed collider alive.
            pair.First = null!;
            pair.Second = null!;
            _spare.Push(pair);
        }
        _ended.Clear();
    }

    /// <summary>
    /// Switching off a body's collisions counts as a move, which lets the pairs of a sleeping body
    /// end.
    /// </summary>
    private static bool SideMoved(Collider collider) =>
        collider.AttachedBody is { } body && (IsMoving(body) || !body.DetectCollisions);

    /// <summary>Ends every pair of a collider that leaves the world, so both sides hear it exit.</summary>
    public void Forget(Collider collider, EventQueue events)
    {
        if (collider.Id < 0)
            return;
        _movedStatics.Remove(collider);
        foreach (var (key, pair) in _pairs)
        {
            if (pair.First == collider || pair.Second == collider)
            {
                _ended.Add(key);
                events.AddTrigger(EventKind.TriggerExit, pair.First, pair.Second);
            }
        }
        RemoveEnded();
    }

    /// <summary>
    /// Separating-axis test between box A swept along a straight line from <paramref name="aStart"/> to
    /// <paramref name="aEnd"/> and box B at rest. The swept box is a convex polytope whose faces and
    /// edges add the sweep direction to A's own, so 21 axes decide it exactly for a pure translation.
    /// </summary>
    internal static bool Overlaps(Vector3 aStart, Vector3 aEnd, Quaternion aRotation, Vector3 aHalf, Vector3 bCenter, Quaternion bRotation, Vector3 bHalf)
    {
        var am = Matrix4x4.CreateFromQuaternion(aRotation);
        var bm = Matrix4x4.CreateFromQuaternion(bRotation);
        // The matrix rows are the box's axes in world space, as System.Numerics multiplies row
        // vectors.
        Span<Vector3> a = [new(am.M11, am.M12, am.M13), new(am.M21, am.M22, am.M23), new(am.M31, am.M32, am.M33)];
        Span<Vector3> b = [new(bm.M11, bm.M12, bm.M13), new(bm.M21, bm.M22, bm.M23), new(bm.M31, bm.M32, bm.M33)];
        var startOffset = aStart - bCenter;
        var endOffset = aEnd - bCenter;
        var sweep = aEnd - aStart;
        var sweepLength = sweep.Length();
        // Too short a sweep has no usable direction; zero skips the last six axes and leaves the
        // usual 15 of a box against a box.
        var direction = sweepLength > 1e-6f ? sweep / sweepLength : Vector3.Zero;

        for (var i = 0; i < 3; i++)
        {
            if (Separated(a[i], a, aHalf, b, bHalf, startOffset, endOffset) || Separated(b[i], a, aHalf, b, bHalf, startOffset, endOffset))
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (Separated(Vector3.Cross(a[i], b[j]), a, aHalf, b, bHalf, startOffset, endOffset))
                    return false;
            }
        }
        if (direction != Vector3.Zero)
        {
            for (var i = 0; i < 3; i++)
            {
                if (Separated(Vector3.Cross(direction, a[i]), a, aHalf, b, bHalf, startOffset, endOffset) ||
                    Separated(Vector3.Cross(direction, b[i]), a, aHalf, b, bHalf, startOffset, endOffset))
                    return false;
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, ReadOnlySpan<Vector3> a, Vector3 aHalf, ReadOnlySpan<Vector3> b, Vector3 bHalf, Vector3 startOffset, Vector3 endOffset)
    {
        // Nearly parallel edges give a cross product close to zero, where rounding could pass for
        // a gap. Such an axis proves nothing, so it must not separate.
        if (axis.LengthSquared() < 1e-8f)
            return false;
        var radius =
            (aHalf.X * MathF.Abs(Vector3.Dot(a[0], axis))) + (aHalf.Y * MathF.Abs(Vector3.Dot(a[1], axis))) + (aHalf.Z * MathF.Abs(Vector3.Dot(a[2], axis))) +
            (bHalf.X * MathF.Abs(Vector3.Dot(b[0], axis))) + (bHalf.Y * MathF.Abs(Vector3.Dot(b[1], axis))) + (bHalf.Z * MathF.Abs(Vector3.Dot(b[2], axis)));
        // The centre of A covers the span p0 to p1 on this axis. With radius 0.6, a span of -5 to
        // 5 is not separated though both ends are clear, while 1 to 3 is. Touching counts as
        // overlap. The axis needs no unit length, since radius and span scale alike.
        var p0 = Vector3.Dot(startOffset, axis);
        var p1 = Vector3.Dot(endOffset, axis);
        return MathF.Min(p0, p1) > radius || MathF.Max(p0, p1) < -radius;
    }

    private sealed class TriggerPair
    {
        public Collider First { get; set; } = null!;
        public Collider Second { get; set; } = null!;
        public int Stamp { get; set; }
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
