/*
 * Tests a prop that stands frozen until the player hits it, on a small stage of ground, camera and
 * one crate. The constructor builds the stage and leaves the crate hidden, so a test calls
 * ShowCrate before it expects a collider. LookAway turns the camera and Throw sends a box into the
 * crate; both run the frames the prop needs to react. AssertFrozenAndSeen then checks the whole
 * frozen state for either view. The last test builds its own props under a manager instead.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenery;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Scenery;

/// <summary>One crate on the ground in front of a camera, and boxes thrown at it.</summary>
public sealed class LoosePropTests : SceneTest
{
    /// <summary>
    /// The box is centred half a unit up, so the crate's origin lies at its foot and its spawn
    /// position is where it touches the ground.
    /// </summary>
    private static readonly Mesh CrateMesh = new MeshBuilder().AddBox(new Vector3(0, 0.5f, 0), Vector3.One, new Color32(176, 128, 72)).Build();

    private readonly SceneObject _camera;
    private readonly SceneObject _crate;
    private readonly UnfreezeOnCollision _loose;
    private readonly PhysicsBody _body;
    private readonly BoxCollider _box;
    private readonly Quaternion _lookingAtCrate;

    public LoosePropTests()
    {
        var ground = Runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        _camera = Runtime.CreateObject("Camera");
        _camera.Transform.Position = new Vector3(0, 12, -45);
        _camera.Transform.LookAt(Vector3.Zero);
        // Kept so that LookAway(false) restores the exact starting view, however often the camera
        // has been turned.
        _lookingAtCrate = _camera.Transform.Rotation;
        _camera.AddComponent<Camera>();

        _crate = Runtime.CreateObject("Crate");
        _crate.Transform.SetPositionAndRotation(new Vector3(0, 0.01f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        _crate.AddComponent<MeshRenderer>().Mesh = CrateMesh;
        // Centre and size repeat those of the mesh, so what collides is what is drawn.
        _box = _crate.AddComponent<BoxCollider>(b =>
        {
            b.Center = new Vector3(0, 0.5f, 0);
            b.Size = Vector3.One;
        });
        _body = _crate.AddComponent<PhysicsBody>(b => b.Mass = 20f);
        _loose = _crate.AddComponent<UnfreezeOnCollision>();
        Frames(2);
    }

    private void ShowCrate()
    {
        _loose.Show();
        Frames(2);
    }

    private void LookAway(bool away)
    {
        // The half turn stands on the left, so it is applied after the look rotation and about the
        // world's up axis. The camera keeps its downward tilt but faces away from the crate.
        _camera.Transform.Rotation = away ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * _lookingAtCrate : _lookingAtCrate;
        Frames(2);
    }

    /// <summary>A heavy box tagged <paramref name="tag"/> slides into the crate from the side.</summary>
    private void Throw(string tag)
    {
        // The shot starts 3 units to the side and the gap between the surfaces is about 2, so at
        // 12 units a second it lands after roughly 0.16 s, well within the first half second.
        // Without gravity it keeps its height and does not drag on the ground. It is then
        // destroyed, so that it neither leans on the crate nor counts as a body in later checks,
        // and the second half second lets the crate move on alone.
        var shot = Runtime.CreateObject("Shot");
        shot.Tag = tag;
        shot.Transform.Position = _crate.Transform.Position + new Vector3(-3f, 0.6f, 0);
        shot.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        shot.AddComponent<PhysicsBody>(b =>
        {
            b.Mass = 200f;
            b.UseGravity = false;
        }).Velocity = new Vector3(12f, 0, 0);
        Seconds(0.5);
        Runtime.Destroy(shot);
        Seconds(0.5);
    }

    private void AssertFrozenAndSeen(bool seen)
    {
        Assert.Equal(BodyConstraints.FreezeAll, _body.Constraints);
        Assert.False(_body.UseGravity);
        Check(_box.Enabled == seen && _body.DetectCollisions == seen && _body.IsKinematic == !seen,
            seen ? "A frozen prop in view collides and is not kinematic." : "A frozen prop out of view has no collider, detects nothing and is kinematic.");
        // The ground has a collider but no body, so the crate's is the only one that can count.
        // Out of view it is gone from the physics world altogether, not just idle there.
        Assert.Equal(seen ? 1 : 0, PhysicsWorld.Of(Runtime).BodyCount);
    }

    [Fact]
    public void A_prop_is_hidden_and_cheap_from_creation_and_its_collider_follows_what_the_cameras_see()
    {
        Check(!_crate.GetComponent<MeshRenderer>()!.Enabled, "A prop stays hidden until it is shown.");
        AssertFrozenAndSeen(false);
        // Jitter2 lets a body sleep once it has been still for its deactivation time, about a second.
        Seconds(1.5);
        Check(_body.IsSleeping, "A fresh prop falls asleep.");
        Assert.Equal(1, _body.SolverIterations);
        Assert.Equal(1, _body.VelocitySolverIterations);

        ShowCrate();
        AssertFrozenAndSeen(true);
        LookAway(true);
        AssertFrozenAndSeen(false);
        Seconds(1.5);
        Check(_body.IsSleeping, "An unseen frozen prop falls asleep.");
        LookAway(false);
        AssertFrozenAndSeen(true);

        // The camera still faces the crate here, so hiding alone must be enough to take the
        // collider away.
        _loose.Hide();
        Frames(2);
        AssertFrozenAndSeen(false);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Coin")]
    [InlineData("Respawn")]
    public void A_prop_hit_by_anything_not_tagged_player_stays_frozen_where_it_stands(string tag)
    {
        ShowCrate();
        var at = _crate.Transform.Position;
        Throw(tag);
        Assert.False(_loose.HasTriggered);
        AssertFrozenAndSeen(true);
        // Exact equality is meant: a frozen body struck by ten times its own mass may not drift at
        // all.
        Assert.Equal(at, _crate.Transform.Position);
    }

    [Fact]
    public void A_hit_by_the_player_sets_the_prop_loose_and_a_second_hit_changes_nothing()
    {
        ShowCrate();
        Throw(UnfreezeOnCollision.PlayerTag);
        Check(_loose.HasTriggered, "The player's hit sets the prop loose.");
        Check(_body.Constraints == BodyConstraints.None && _body.UseGravity && _body.Interpolation == BodyInterpolation.Interpolate,
            "A loose prop is a free, interpolated body under gravity.");
        Assert.True(Vector3.Distance(_loose.SpawnPosition, _crate.Transform.Position) > 0.5f, "The hit knocked the prop away.");

        // Out of view a loose prop gives up only its interpolation. It may still be moving, and
        // without its collider it would fall through the ground.
        LookAway(true);
        Assert.Equal(BodyInterpolation.None, _body.Interpolation);
        Check(_box.Enabled && !_body.IsKinematic, "A loose prop out of view keeps its collider.");
        Throw(UnfreezeOnCollision.PlayerTag);
        // Coming loose switches interpolation on, as checked above. That it is still off after
        // this second hit shows that the prop did not go through that step again.
        Assert.Equal(BodyInterpolation.None, _body.Interpolation);
        Assert.Equal(BodyConstraints.None, _body.Constraints);
        LookAway(false);
        // Two hits may have carried the crate far off. Interpolation returns only for a prop in
        // view, so this check comes first and reports the position if the crate has left the
        // picture.
        Check(_crate.GetComponent<MeshRenderer>()!.IsVisible, $"The crate at {_crate.Transform.Position} is in view again.");
        Assert.Equal(BodyInterpolation.Interpolate, _body.Interpolation);
    }

    [Fact]
    public void A_loose_prop_deactivated_and_reactivated_stands_frozen_at_its_spawn_pose()
    {
        ShowCrate();
        Throw(UnfreezeOnCollision.PlayerTag);
        Assert.True(_loose.HasTriggered);

        _crate.SetActive(false);
        Frames(1);
        _crate.SetActive(true);
        Frames(3);
        Assert.False(_loose.HasTriggered);
        AssertFrozenAndSeen(true);
        Assert.True(Vector3.Distance(_loose.SpawnPosition, _crate.Transform.Position) < 1e-4f, $"Back at {_loose.SpawnPosition}, not {_crate.Transform.Position}.");
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // limit of 0.99999 allows a turn of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(_loose.SpawnRotation, _crate.Transform.Rotation)) > 0.99999f, "Turned as it was spawned.");

        // The untagged hit proves that the prop is truly frozen again, not merely put back in
        // place. It has to come before the player's hit, which sets the prop loose.
        Throw("Untagged");
        Assert.True(Vector3.Distance(_loose.SpawnPosition, _crate.Transform.Position) < 1e-4f, "It stands frozen again.");
        Throw(UnfreezeOnCollision.PlayerTag);
        Check(_loose.HasTriggered, "And the player can knock it over once more.");
    }

    [Fact]
    public void The_manager_gathers_the_props_below_it_gives_each_a_body_of_twenty_kilograms_and_shows_and_hides_them()
    {
        var root = Runtime.CreateObject("Props");
        var withBody = Runtime.CreateObject("WithBody", root);
        withBody.AddComponent<MeshRenderer>().Mesh = CrateMesh;
        withBody.AddComponent<PhysicsBody>();
        withBody.AddComponent<UnfreezeOnCollision>();
        // The group is inactive, so the count of two below holds only if the manager also gathers
        // props under inactive objects.
        var group = Runtime.CreateObject("Group", root, active: false);
        var without = Runtime.CreateObject("WithoutBody", group);
        without.AddComponent<UnfreezeOnCollision>();
        var manager = root.AddComponent<UnfreezeManager>();
        Check(UnfreezeManager.Instance == manager, "The manager is the instance once created.");

        manager.PopulateList();
        Assert.Equal(2, manager.UnfreezeRigidbodies.Length);
        var bodies = withBody.Components.OfType<PhysicsBody>().ToList();
        // The prop that came with a body must keep that one and only have its mass set; a second
        // body on the same object would fail here.
        Assert.Single(bodies);
        Assert.Equal(20f, bodies[0].Mass);
        Assert.Equal(20f, without.GetComponent<PhysicsBody>()!.Mass);

        var renderer = withBody.GetComponent<MeshRenderer>()!;
        manager.ShowAllPhysicalObjects();
        Assert.True(renderer.Enabled);
        manager.HideAllPhysicalObjects();
        Assert.False(renderer.Enabled);
    }
}
