/*
 * Checks how PhysicsBody and its colliders behave in a stepped world: resting, constraints,
 * forces, drag, sleep, switching on and off, and interpolation. PhysicsScene builds floors and
 * boxes, the tests advance with Frames or Seconds, and the results are read from transforms and
 * body velocities. Forces and moves asked for between frames show their effect after the next
 * step. Most numeric limits are free-fall distances or box half-heights with some slack for
 * contact.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Physics;

public sealed class BodyTests : SceneTest
{
    /// <summary>
    /// Makes one frame equal one physics step of 0.02 s, so Frames(1) is a single step and
    /// Seconds(1) is 50. The tests with per-step formulas depend on this; the interpolation tests
    /// set another frame time.
    /// </summary>
    public BodyTests() => Host.FrameTime = Engine.Timing.Time.FixedDeltaTime;

    [Fact]
    public void A_box_comes_to_rest_on_a_static_floor()
    {
        PhysicsScene.Floor(Runtime);
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 3, 0), body: b => b.Mass = 5f);
        var body = box.GetComponent<PhysicsBody>()!;

        Seconds(1);
        // Falling freely, the box needs about 0.7 s for the 2.5 m to the floor, so it must be well
        // below 2 by now.
        Check(box.Transform.Position.Y < 2f, $"The box falls under gravity (y = {box.Transform.Position.Y}).");
        Seconds(3);

        var position = box.Transform.Position;
        // The box is one unit high, so its centre rests at 0.5. The tolerance leaves room for
        // slight sinking at the contact.
        Check(MathF.Abs(position.Y - 0.5f) < 0.03f, $"The box rests with its bottom on the floor (y = {position.Y}).");
        Check(MathF.Abs(position.X) < 0.01f && MathF.Abs(position.Z) < 0.01f, $"The box lands where it fell ({position}).");
        Check(body.Velocity.Length() < 0.05f, $"The box is at rest (v = {body.Velocity}).");
    }

    [Fact]
    public void A_fully_frozen_body_stays_put_under_gravity_and_when_struck()
    {
        // The floor is far below so that it cannot hold anything up: three seconds of free fall
        // are about 44 m.
        PhysicsScene.Floor(Runtime, y: -50f);
        // A turned start pose also catches a body that is reset to no rotation.
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        var frozen = PhysicsScene.Box(Runtime, "frozen", new Vector3(0, 5, 0), body: b => b.Constraints = BodyConstraints.FreezeAll);
        frozen.Transform.Rotation = rotation;
        var hammer = PhysicsScene.Box(Runtime, "hammer", new Vector3(0, 8, 0), body: b => b.Mass = 50f);

        Seconds(3);

        Check(Vector3.Distance(frozen.Transform.Position, new Vector3(0, 5, 0)) < 1e-5f, $"The frozen body did not move ({frozen.Transform.Position}).");
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Check(MathF.Abs(Quaternion.Dot(frozen.Transform.Rotation, rotation)) > 0.99999f, "The frozen body did not turn.");
        // Lying on the frozen box, the hammer's centre is near 5 + 0.5 + 0.5 = 6.
        Check(hammer.Transform.Position.Y > 5.5f, $"The falling box landed on the frozen one ({hammer.Transform.Position.Y}).");
    }

    [Theory]
    [InlineData(BodyConstraints.FreezePositionY, 1)]
    [InlineData(BodyConstraints.FreezePositionX, 0)]
    [InlineData(BodyConstraints.FreezePositionZ, 2)]
    public void A_frozen_axis_holds_while_the_others_move(BodyConstraints constraint, int axis)
    {
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(1, 2, 3), body: b =>
        {
            b.Constraints = constraint;
            // The speed is high enough that Y still moves clearly against gravity: 8 - 4.9 leaves
            // about 3.1 m after one second.
            b.Velocity = new Vector3(8, 8, 8);
        });
        var start = box.Transform.Position;

        Seconds(1);

        var moved = box.Transform.Position - start;
        for (var i = 0; i < 3; i++)
        {
            // The index follows Vector3's order: 0 is X, 1 is Y and 2 is Z.
            if (i == axis)
                Check(MathF.Abs(moved[i]) < 1e-5f, $"Axis {i} is frozen but moved by {moved[i]}.");
            else
                Check(MathF.Abs(moved[i]) > 1f, $"Axis {i} is free but moved only {moved[i]}.");
        }
    }

    [Fact]
    public void Frozen_rotation_keeps_a_spinning_push_from_turning_the_body()
    {
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 2, 0), body: b =>
        {
            b.UseGravity = false;
            b.Constraints = BodyConstraints.FreezeRotation;
        });
        var body = box.GetComponent<PhysicsBody>()!;
        Frames(1);
        body.AddTorque(new Vector3(50, 50, 50), ForceMode.Impulse);
        // The push acts half a unit above the centre, so it would turn a free body as well as move
        // it.
        body.AddForceAtPosition(new Vector3(10, 0, 0), box.Transform.Position + new Vector3(0, 0.5f, 0), ForceMode.Impulse);

        Seconds(1);

        Check(MathF.Abs(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity)) > 0.99999f, "The body did not turn.");
        Check(box.Transform.Position.X > 5f, $"The push still moves it ({box.Transform.Position.X}).");
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_follows_move_position()
    {
        var kinematic = PhysicsScene.Box(Runtime, "kinematic", new Vector3(0, 5, 0), body: b => b.IsKinematic = true);
        var body = kinematic.GetComponent<PhysicsBody>()!;
        Frames(1);
        body.AddForce(new Vector3(1000, 0, 0));
        body.AddForce(new Vector3(0, 0, 1000), ForceMode.Impulse);
        Seconds(1);
        Check(Vector3.Distance(kinematic.Transform.Position, new Vector3(0, 5, 0)) < 1e-5f, $"Forces and gravity did not move it ({kinematic.Transform.Position}).");

        body.MovePosition(new Vector3(3, 5, 0));
        Frames(1);
        Check(Vector3.Distance(kinematic.Transform.Position, new Vector3(3, 5, 0)) < 1e-4f, $"MovePosition took it there in one step ({kinematic.Transform.Position}).");
        // The 3 m step amounts to 150 m/s. If that speed were kept after the move, the body would
        // be far away after five more frames.
        Frames(5);
        Check(Vector3.Distance(kinematic.Transform.Position, new Vector3(3, 5, 0)) < 1e-4f, "It stays there afterwards.");
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_box_pushes_it()
    {
        PhysicsScene.Floor(Runtime);
        var pusher = PhysicsScene.Box(Runtime, "pusher", new Vector3(-2, 0.5f, 0), body: b => b.IsKinematic = true);
        var crate = PhysicsScene.Box(Runtime, "crate", new Vector3(0, 0.5f, 0), body: b => b.Mass = 1f);
        var body = pusher.GetComponent<PhysicsBody>()!;
        Seconds(0.5);

        for (var i = 1; i <= 50; i++)
        {
            // Moves 0.04 per step, which is 2 m/s, and ends at x = 0.
            body.MovePosition(new Vector3(-2 + (i * 0.04f), 0.5f, 0));
            Frames(1);
        }

        // The pusher's front face ends at 0.5, so a crate half a unit deep should have its centre
        // near 1. The lower limit allows for some overlap.
        Check(crate.Transform.Position.X > 0.6f, $"The crate was pushed along ({crate.Transform.Position.X}).");
    }

    [Fact]
    public void Drag_and_angular_drag_shrink_the_velocities_as_the_formula_says()
    {
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 10, 0), body: b =>
        {
            b.UseGravity = false;
            b.Drag = 2f;
            b.AngularDrag = 0.5f;
            b.Velocity = new Vector3(10, 0, 0);
            b.AngularVelocity = new Vector3(0, 3, 0);
        });
        var body = box.GetComponent<PhysicsBody>()!;

        const int steps = 50;
        Frames(steps);

        // Each step divides the speed by 1 + drag * 0.02. After 50 steps 10 / 1.04^50 is about
        // 1.41, and the spin 3 / 1.01^50 is about 1.82.
        var expectedSpeed = 10f * MathF.Pow(1f / (1f + (2f * 0.02f)), steps);
        var expectedSpin = 3f * MathF.Pow(1f / (1f + (0.5f * 0.02f)), steps);
        Check(MathF.Abs(body.Velocity.X - expectedSpeed) < 1e-3f, $"Speed {body.Velocity.X}, expected {expectedSpeed}.");
        Check(MathF.Abs(body.AngularVelocity.Y - expectedSpin) < 1e-3f, $"Spin {body.AngularVelocity.Y}, expected {expectedSpin}.");
    }

    [Fact]
    public void Gravity_off_leaves_a_body_floating_and_on_again_lets_it_fall()
    {
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 10, 0), body: b => b.UseGravity = false);
        var body = box.GetComponent<PhysicsBody>()!;
        Seconds(1);
        Check(MathF.Abs(box.Transform.Position.Y - 10f) < 1e-5f, "Without gravity it floats.");

        body.UseGravity = true;
        Seconds(1);
        // The body starts this second at rest at y = 10, so it should be near 5.1.
        Check(box.Transform.Position.Y < 6f, $"With gravity it falls about 4.9 m in a second ({box.Transform.Position.Y}).");
    }

    /// <summary>
    /// With push 200, mass 4 and a step of 0.02 s: Force gives 200 / 4 * 0.02 = 1, Acceleration
    /// ignores mass and gives 200 * 0.02 = 4, Impulse ignores time and gives 200 / 4 = 50, and
    /// VelocityChange ignores both and gives 200.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f)]
    [InlineData(ForceMode.Acceleration, 4f)]
    [InlineData(ForceMode.Impulse, 50f)]
    [InlineData(ForceMode.VelocityChange, 200f)]
    public void Force_modes_change_velocity_by_their_own_rule(ForceMode mode, float expectedSpeed)
    {
        // Mass 4, push 4 for one step of 0.02 s (or at once, for impulse and velocity change) — scaled by 50 to read well.
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 10, 0), body: b =>
        {
            b.UseGravity = false;
            b.Mass = 4f;
        });
        var body = box.GetComponent<PhysicsBody>()!;
        Frames(1);

        body.AddForce(new Vector3(200, 0, 0), mode);
        Frames(1);

        Check(MathF.Abs(body.Velocity.X - expectedSpeed) < 1e-3f, $"{mode}: speed {body.Velocity.X}, expected {expectedSpeed}.");
    }

    [Fact]
    public void Moving_a_body_transform_from_code_moves_the_body()
    {
        PhysicsScene.Floor(Runtime);
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 0.5f, 0), body: _ => { });
        // Lets the box settle first, so the move is made on a body already at rest.
        Seconds(1);

        box.Transform.Position = new Vector3(20, 0.5f, 0);
        Seconds(1);

        var position = box.Transform.Position;
        // X shows that the simulation did not put its old position back, and Y that the body still
        // meets the floor at the new place.
        Check(MathF.Abs(position.X - 20f) < 0.01f && MathF.Abs(position.Y - 0.5f) < 0.03f, $"The body stands where it was put ({position}).");
    }

    [Fact]
    public void Several_boxes_on_a_body_and_its_children_make_one_rigid_body()
    {
        PhysicsScene.Floor(Runtime);
        // A small box on the body's object, standing on a wide base that is a child object.
        var root = PhysicsScene.Box(Runtime, "top", new Vector3(0, 4, 0), Vector3.One, b => b.Mass = 10f);
        // This box gets no body of its own, so its collider has to join the parent's.
        var support = PhysicsScene.Box(Runtime, "base", Vector3.Zero, new Vector3(2, 1, 2), parent: root);
        support.Transform.LocalPosition = new Vector3(0, -1, 0);

        Seconds(3);

        var body = root.GetComponent<PhysicsBody>()!;
        Check(support.GetComponent<BoxCollider>()!.AttachedBody == body, "The child's box belongs to the parent's body.");
        // The base reaches 1.5 below the root's centre: 1 down to its own centre and half its
        // height of 1.
        Check(MathF.Abs(root.Transform.Position.Y - 1.5f) < 0.03f, $"The body rests on the child's box (top at {root.Transform.Position.Y}).");
        Check(MathF.Abs(support.Transform.Position.Y - 0.5f) < 0.03f, $"The child moved with the body ({support.Transform.Position.Y}).");
        // The volumes are 1 at y = 0 and 2 * 1 * 2 = 4 at y = -1, so the centre is (1 * 0 + 4 *
        // -1) / 5 = -0.8, measured from the body's own origin.
        var expectedCenter = new Vector3(0, -4f / 5f, 0);
        Check(Vector3.Distance(body.CenterOfMass, expectedCenter) < 1e-4f, $"The centre of mass weighs both boxes by volume ({body.CenterOfMass}).");
    }

    [Fact]
    public void A_disabled_collider_and_a_body_without_collision_detection_fall_through_the_floor()
    {
        PhysicsScene.Floor(Runtime);
        var ghost = PhysicsScene.Box(Runtime, "ghost", new Vector3(0, 1, 0), body: b => b.DetectCollisions = false);
        var hollow = PhysicsScene.Box(Runtime, "hollow", new Vector3(3, 1, 0), body: _ => { });
        hollow.GetComponent<BoxCollider>()!.Enabled = false;
        // The control case: it shows that the floor does hold a box that has neither switch turned
        // off.
        var solid = PhysicsScene.Box(Runtime, "solid", new Vector3(-3, 1, 0), body: _ => { });

        Seconds(2);

        // Two seconds of free fall are nearly 20 m, so -5 is passed by a wide margin.
        Check(ghost.Transform.Position.Y < -5f, $"No collision detection: it falls through ({ghost.Transform.Position.Y}).");
        Check(hollow.Transform.Position.Y < -5f, $"Disabled collider: it falls through ({hollow.Transform.Position.Y}).");
        Check(solid.Transform.Position.Y > 0.4f, $"The plain box stands on the floor ({solid.Transform.Position.Y}).");
    }

    [Fact]
    public void A_body_switched_off_is_out_of_the_world_and_switched_on_again_moves_as_it_is_set()
    {
        PhysicsScene.Floor(Runtime);
        var prop = PhysicsScene.Box(Runtime, "prop", new Vector3(0, 1, 0), body: b =>
        {
            b.Constraints = BodyConstraints.FreezeAll;
            b.UseGravity = false;
        });
        var body = prop.GetComponent<PhysicsBody>()!;
        var box = prop.GetComponent<BoxCollider>()!;
        var dropped = PhysicsScene.Box(Runtime, "dropped", new Vector3(0, 4, 0), body: _ => { });
        Frames(1);
        // These changes come after a frame in which the prop was part of the world, so switching
        // off has to take it out again.
        body.IsKinematic = true;
        box.Enabled = false;
        body.Enabled = false;

        Seconds(2);
        // On the floor the box's centre is at 0.5; resting on the prop it would be at 2.
        Check(dropped.Transform.Position.Y < 1f, $"A box dropped on the switched-off prop meets nothing there ({dropped.Transform.Position.Y}).");

        dropped.Transform.Position = new Vector3(0, 4, 0);
        // Clears the speed left from the first drop, so the second one starts from rest.
        dropped.GetComponent<PhysicsBody>()!.Velocity = Vector3.Zero;
        prop.Transform.Position = new Vector3(0, 1.5f, 0);
        // These settings change while the body is off and must take effect once it is enabled. If
        // any were lost, the prop would hang at 1.5 instead of falling.
        body.IsKinematic = false;
        body.Constraints = BodyConstraints.None;
        body.UseGravity = true;
        body.Enabled = true;
        box.Enabled = true;
        Seconds(3);

        Check(MathF.Abs(prop.Transform.Position.Y - 0.5f) < 0.03f, $"Switched on again as a loose body it falls onto the floor ({prop.Transform.Position.Y}).");
        // The prop's top is at 1 when it lies on the floor, so the box on it rests near 1.5.
        Check(dropped.Transform.Position.Y > 1.4f, $"The dropped box lands on it ({dropped.Transform.Position.Y}).");
    }

    [Fact]
    public void A_sleeping_body_stays_still_until_woken()
    {
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 10, 0), body: _ => { });
        var body = box.GetComponent<PhysicsBody>()!;
        Frames(1);
        body.Sleep();
        Seconds(1);
        Check(body.IsSleeping, "It sleeps.");
        // Only the single step before Sleep may show, a drop of about 0.004. An awake body would
        // have fallen about 4.9.
        Check(box.Transform.Position.Y > 9.9f, $"A sleeping body does not fall ({box.Transform.Position.Y}).");

        body.WakeUp();
        Seconds(1);
        Check(!body.IsSleeping, "It is awake.");
        Check(box.Transform.Position.Y < 6f, $"Awake, it falls ({box.Transform.Position.Y}).");
    }

    [Fact]
    public void Interpolation_moves_the_drawn_pose_every_frame_between_steps()
    {
        // At 60 frames and 50 steps a second, about ten of the 60 frames measured below run no
        // step. Those are the frames in which a body without interpolation appears to stand still.
        Host.FrameTime = 1.0 / 60.0;
        var smooth = PhysicsScene.Box(Runtime, "smooth", new Vector3(0, 10, 0), body: b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(6, 0, 0);
            b.Interpolation = BodyInterpolation.Interpolate;
        });
        var stepped = PhysicsScene.Box(Runtime, "stepped", new Vector3(0, 20, 0), body: b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(6, 0, 0);
        });
        Frames(3);

        var smoothStills = 0;
        var steppedStills = 0;
        var smoothLast = smooth.Transform.Position.X;
        var steppedLast = stepped.Transform.Position.X;
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            var s = smooth.Transform.Position.X;
            var t = stepped.Transform.Position.X;
            // At 6 m/s a step covers 6 * 0.02 = 0.12, the furthest the drawn pose may lag behind.
            // It must not run ahead either.
            Check(s <= t + 1e-4f && s >= t - 0.12f - 1e-4f, $"The drawn pose stays within a step of the physics pose ({s} vs {t}).");
            if (s - smoothLast < 1e-5f) smoothStills++;
            if (t - steppedLast < 1e-5f) steppedStills++;
            smoothLast = s;
            steppedLast = t;
        }
        Check(steppedStills > 5, $"Without interpolation some frames show no movement ({steppedStills}).");
        Check(smoothStills == 0, $"With interpolation every frame moves ({smoothStills} still frames).");
    }

    [Fact]
    public void A_collider_switched_on_under_a_moving_interpolated_body_joins_it_without_a_jump()
    {
        Host.FrameTime = 1.0 / 60.0;
        SceneObject Flier(string name, float z) => PhysicsScene.Box(Runtime, name, new Vector3(0, 10, z), body: b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(6, 0, 0);
            b.Interpolation = BodyInterpolation.Interpolate;
        });
        var body = Flier("body", 0);
        // The twin flies the same course 10 units aside and never gets a wing, so it shows where
        // the body should be.
        var twin = Flier("twin", 10);
        var wing = PhysicsScene.Box(Runtime, "wing", Vector3.Zero, new Vector3(4, 0.2f, 1), parent: body);
        wing.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var wingCollider = wing.GetComponent<BoxCollider>()!;
        // Switched off before the first frame, so the body starts its flight without this shape.
        wingCollider.Enabled = false;
        Frames(10);

        for (var i = 0; i < 30; i++)
        {
            // By now 17 frames have run, about 14.2 steps, so the drawn pose lies between two
            // physics poses. Taking it for the real position when the shape is added would set the
            // body back by up to 0.12.
            if (i == 7)
                wingCollider.Enabled = true;
            Frames(1);
        }

        Check(MathF.Abs(body.Transform.Position.X - twin.Transform.Position.X) < 1e-3f,
            $"The body kept pace with its twin ({body.Transform.Position.X} vs {twin.Transform.Position.X}).");
        Check(wingCollider.AttachedBody == body.GetComponent<PhysicsBody>(), "The wing belongs to the body.");
        // At 1.5 to the side the ray misses the body's own box, which reaches 0.5, but meets the
        // wing, which reaches 2. The wing's top is 2.3 below the start, within the ray's length of
        // 5.
        var above = body.Transform.Position + new Vector3(1.5f, 3, 0);
        Check(PhysicsWorld.Of(Runtime).Raycast(above, -Vector3.UnitY, 5f, out var hit) && hit.Collider == wingCollider, "The wing's box is in the world with the body.");
    }
}
