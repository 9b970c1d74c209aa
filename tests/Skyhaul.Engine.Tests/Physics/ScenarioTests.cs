/*
 * Plays out gameplay-like uses of physics: a prop that stays frozen until the player hits it, a
 * sensor on a moving car, and bodies that change mass, become dynamic or are copied at run time.
 * LooseProp holds the prop logic: Freeze sets the resting state, a collision with a "Player"
 * object releases it, and reactivation puts it back. Prop and Slider build the two parties, and
 * the tests step the world and read poses and flags. Distances and durations are chosen so that
 * the bodies have time to meet.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Physics;

/// <summary>How the game's own pieces use physics: loose props, sensors, spawned copies.</summary>
public sealed class ScenarioTests : SceneTest
{
    public ScenarioTests() => Host.FrameTime = Engine.Timing.Time.FixedDeltaTime;

    /// <summary>A prop that stands frozen until something tagged "Player" hits it.</summary>
    private sealed class LooseProp : Component
    {
        public bool Loose;
        public Vector3 SpawnPosition;
        public Quaternion SpawnRotation = Quaternion.Identity;

        /// <summary>
        /// Remembers the pose at the moment the component is added, so the object must already be
        /// in place. Prop does this by adding the component after Box has set the position.
        /// </summary>
        protected internal override void OnCreated()
        {
            SpawnPosition = Transform.Position;
            SpawnRotation = Transform.Rotation;
        }

        /// <summary>Back to where it was made, frozen, each time its object becomes active again.</summary>
        protected internal override void OnActivated()
        {
            // A prop that never came loose is left as it is, which also covers an activation
            // before it has been hit.
            if (!Loose)
                return;
            Loose = false;
            // The pose is restored before Freeze locks the body and puts it to sleep there.
            Transform.SetPositionAndRotation(SpawnPosition, SpawnRotation);
            Freeze(unseen: false);
        }

        /// <summary>
        /// Both modes stop the prop from moving. Seen, it stays a solid, non-kinematic body held by
        /// its constraints, so a hit still reaches OnCollisionEnter. Unseen, it turns kinematic and
        /// loses its collider and collision detection, so bodies pass through. Needs a PhysicsBody
        /// and a BoxCollider on the object.
        /// </summary>
        public void Freeze(bool unseen)
        {
            var body = GetComponent<PhysicsBody>()!;
            body.UseGravity = false;
            body.Constraints = BodyConstraints.FreezeAll;
            body.IsKinematic = unseen;
            body.DetectCollisions = !unseen;
            GetComponent<BoxCollider>()!.Enabled = !unseen;
            body.Sleep();
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // The first player hit is the one that counts; later hits and those by other objects
            // change nothing.
            if (Loose || collision.Object.Tag != "Player")
                return;
            var body = GetComponent<PhysicsBody>()!;
            // Undoes what the seen freeze set: the constraints go and gravity returns, so the prop
            // can tumble and fall.
            body.Constraints = BodyConstraints.None;
            body.UseGravity = true;
            body.Interpolation = BodyInterpolation.Interpolate;
            Loose = true;
        }
    }

    private (SceneObject Prop, LooseProp Logic) Prop(Vector3 position)
    {
        var prop = PhysicsScene.Box(Runtime, "prop", position, new Vector3(0.5f, 1f, 0.5f), b => b.Mass = 20f);
        var logic = prop.AddComponent<LooseProp>();
        // Frozen before the first step, so gravity never gets to act on it.
        logic.Freeze(unseen: false);
        return (prop, logic);
    }

    /// <summary>
    /// Heavy next to the 20 kg prop, and subject to gravity, so the tests that use it lay a floor
    /// first.
    /// </summary>
    private SceneObject Slider(string name, string tag, Vector3 position, Vector3 velocity)
    {
        var slider = PhysicsScene.Box(Runtime, name, position, new Vector3(1.5f, 1f, 1.5f), b =>
        {
            b.Mass = 1500f;
            b.Velocity = velocity;
        });
        slider.Tag = tag;
        return slider;
    }

    [Fact]
    public void A_frozen_prop_comes_loose_when_the_player_hits_it_and_not_before()
    {
        PhysicsScene.Floor(Runtime);
        var (prop, logic) = Prop(new Vector3(0, 0.5f, 0));
        // This one arrives along x with the wrong tag. It has 3 units to cover before its front
        // meets the prop's side.
        Slider("stranger", SceneObject.Untagged, new Vector3(-4, 0.5f, 0), new Vector3(6, 0, 0));
        Seconds(2);
        Check(!logic.Loose, "A hit by anything but the player leaves the prop frozen.");
        Check(Vector3.Distance(prop.Transform.Position, new Vector3(0, 0.5f, 0)) < 1e-4f, "The frozen prop did not move.");

        // The player drives on into it, as a truck under power does.
        var player = Slider("player", "Player", new Vector3(0, 0.5f, -4), new Vector3(0, 0, 8)).GetComponent<PhysicsBody>()!;
        for (var i = 0; i < 100; i++)
        {
            // Applied before each frame, as a force lasts one step. 12000 on a mass of 1500 adds 8
            // units per second squared, keeping the slider going against friction for the 2 s
            // loop.
            player.AddForce(new Vector3(0, 0, 12000));
            Frames(1);
        }

        Check(logic.Loose, "The player's hit sets the prop loose.");
        Check(Vector3.Distance(prop.Transform.Position, new Vector3(0, 0.5f, 0)) > 0.5f, $"The loose prop was knocked away ({prop.Transform.Position}).");
    }

    [Fact]
    public void A_loose_prop_deactivated_and_reactivated_stands_frozen_at_its_spawn_pose()
    {
        PhysicsScene.Floor(Runtime);
        var (prop, logic) = Prop(new Vector3(0, 0.5f, 0));
        var player = Slider("player", "Player", new Vector3(0, 0.5f, -4), new Vector3(0, 0, 8)).GetComponent<PhysicsBody>()!;
        for (var i = 0; i < 100; i++)
        {
            player.AddForce(new Vector3(0, 0, 12000));
            Frames(1);
        }
        Check(logic.Loose && Vector3.Distance(prop.Transform.Position, new Vector3(0, 0.5f, 0)) > 0.5f, "The prop was knocked loose.");
        // Takes the player out first, so it can't hit the prop again when that returns to its
        // spawn point.
        player.Object.SetActive(false);

        prop.SetActive(false);
        Frames(2);
        // Reactivation is what calls OnActivated, which does the reset.
        prop.SetActive(true);
        // Two seconds give gravity or leftover motion time to show if the prop were not really
        // frozen.
        Seconds(2);

        Check(!logic.Loose, "It is frozen again.");
        Check(Vector3.Distance(prop.Transform.Position, new Vector3(0, 0.5f, 0)) < 1e-4f, $"It stands at its spawn position ({prop.Transform.Position}).");
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Check(MathF.Abs(Quaternion.Dot(prop.Transform.Rotation, Quaternion.Identity)) > 0.9999f, "It stands upright as it was made.");
        Check(prop.GetComponent<PhysicsBody>()!.IsSleeping, "It sleeps.");
    }

    [Fact]
    public void An_unseen_frozen_prop_lets_bodies_through_and_blocks_them_again_once_seen()
    {
        PhysicsScene.Floor(Runtime);
        var (prop, logic) = Prop(new Vector3(0, 0.5f, 0));
        logic.Freeze(unseen: true);
        var ghostRun = Slider("player", "Player", new Vector3(-4, 0.5f, 0), new Vector3(6, 0, 0));
        Seconds(2);
        // The prop stands at x = 0, so a body that got beyond 3 must have gone through it.
        Check(ghostRun.Transform.Position.X > 3f, $"While unseen the prop has no collider: the body passed ({ghostRun.Transform.Position.X}).");
        Check(!logic.Loose && Vector3.Distance(prop.Transform.Position, new Vector3(0, 0.5f, 0)) < 1e-4f, "The unseen prop stayed put and frozen.");

        // By now the first slider is well past the prop, and the second comes in along z to hit
        // it.
        logic.Freeze(unseen: false);
        Slider("player2", "Player", new Vector3(0, 0.5f, -4), new Vector3(0, 0, 6));
        Seconds(2);
        Check(logic.Loose, "Seen again, the prop is hit and comes loose.");
    }

    [Fact]
    public void A_kinematic_body_made_dynamic_starts_to_fall()
    {
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 10, 0), body: b => b.IsKinematic = true);
        Seconds(1);
        Check(MathF.Abs(box.Transform.Position.Y - 10f) < 1e-5f, "Kinematic, it hangs in the air.");

        box.GetComponent<PhysicsBody>()!.IsKinematic = false;
        Seconds(1);
        // One second of free fall is about 4.9 units, leaving the box near 5.1. There is no floor
        // to stop it.
        Check(box.Transform.Position.Y < 6f, $"Dynamic, it falls ({box.Transform.Position.Y}).");
    }

    [Fact]
    public void A_trigger_on_a_moving_body_senses_a_static_wall_before_the_body_reaches_it()
    {
        var journal = new List<string>();
        // The wall's face is at x = 4.5. The sensor's leading edge starts at 2.5 and gets there
        // after 1 s, with the car at 2; the car's own front would need 2 s, with the car at 4.
        PhysicsScene.Box(Runtime, "wall", new Vector3(5, 1, 0), new Vector3(1, 4, 4)).AddComponent<ContactJournal>(j => j.Journal = journal);
        var car = PhysicsScene.Box(Runtime, "car", new Vector3(0, 1, 0), body: b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(2, 0, 0);
        });
        car.AddComponent<ContactJournal>(j => j.Journal = journal);
        var sensor = Runtime.CreateObject("sensor", car);
        sensor.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        sensor.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2, 1, 1);
            c.IsTrigger = true;
        });

        Until("the sensor touches the wall", () => journal.Contains("car:enter:wall"), timeoutSeconds: 3);

        Check(car.Transform.Position.X < 4f, $"The sensor reached the wall first ({car.Transform.Position.X}).");
        // The car hears the event as owner of the body, while the wall is told the name of the
        // object carrying the collider.
        Assert.Contains("wall:enter:sensor", journal);
        Check(car.GetComponent<PhysicsBody>()!.CenterOfMass == Vector3.Zero, "A trigger adds no mass: the centre of mass stays in the solid box.");
    }

    [Fact]
    public void Changing_the_mass_changes_how_hard_a_force_pushes()
    {
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 10, 0), body: b => b.UseGravity = false);
        var body = box.GetComponent<PhysicsBody>()!;
        // Lets the body enter the simulation with its first mass, so the change has to reach one
        // that is already running.
        Frames(1);
        body.Mass = 10f;
        // 20 / 10 gives 2 units per second squared, and 50 steps of 0.02 s make one second.
        for (var i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(20, 0, 0));
            Frames(1);
        }
        Check(MathF.Abs(body.Velocity.X - 2f) < 1e-3f, $"20 N on 10 kg for 1 s gives 2 m/s ({body.Velocity.X}).");
    }

    [Fact]
    public void A_copy_of_an_inactive_template_takes_part_while_the_template_does_not()
    {
        PhysicsScene.Floor(Runtime);
        var template = PhysicsScene.Box(Runtime, "template", new Vector3(0, 5, 0), body: _ => { });
        template.SetActive(false);
        Frames(1);

        // The copy is set 3 units to the side, clear of the ray cast down at x = 0 later.
        var copy = Runtime.Instantiate(template, new Vector3(3, 5, 0), Quaternion.Identity);
        copy.SetActive(true);
        Seconds(2);

        // A unit box at rest on the floor has its centre at 0.5.
        Check(MathF.Abs(copy.Transform.Position.Y - 0.5f) < 0.03f, $"The copy fell onto the floor ({copy.Transform.Position}).");
        Check(MathF.Abs(template.Transform.Position.Y - 5f) < 1e-5f, "The inactive template stayed where it was.");
        // From y = 10 the ray reaches down to 5.4, just past where the template's top would be at
        // 5.5 and well short of the floor.
        Check(!PhysicsWorld.Of(Runtime).Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 4.6f, out _), "The template is not in the world.");
    }
}
