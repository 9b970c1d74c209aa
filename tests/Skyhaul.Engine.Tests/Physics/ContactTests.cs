/*
 * Builds small scenes of boxes and trigger zones, steps the engine, and checks which contact
 * callbacks arrive, how often and in what order. Objects passed to Listen write their events into
 * one shared list as name:event:other, so a line's index shows its place among the events of both
 * sides. The tests then count, filter or compare those lines. Setup comes first, then Seconds or
 * Frames advances the simulation, and only then is the journal read. Two small components change
 * the scene from inside an enter callback, to check that pairs still end properly when a zone
 * vanishes midway.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Physics;

public sealed class ContactTests : SceneTest
{
    /// <summary>
    /// Shared by the listeners of one test, so entries from different objects are interleaved in
    /// the order they were delivered.
    /// </summary>
    private readonly List<string> _journal = [];

    /// <summary>
    /// Makes a frame as long as a fixed step, so Frames(n) can be read as n physics steps.
    /// </summary>
    public ContactTests() => Host.FrameTime = Engine.Timing.Time.FixedDeltaTime;

    /// <summary>
    /// Swaps the component's own list for the shared one. An object that is not passed here still
    /// takes part in contacts but leaves no lines of its own.
    /// </summary>
    private void Listen(SceneObject target) => target.AddComponent<ContactJournal>(j => j.Journal = _journal);

    /// <summary>
    /// A unit box with gravity off, so until it touches something solid its position is simply
    /// start plus velocity times time. The timings in these tests rely on that.
    /// </summary>
    private SceneObject Mover(string name, Vector3 position, Vector3 velocity)
    {
        var mover = PhysicsScene.Box(Runtime, name, position, body: b =>
        {
            b.UseGravity = false;
            b.Velocity = velocity;
        });
        Listen(mover);
        return mover;
    }

    /// <summary>
    /// Reduces one object's lines to its event kinds in order of first appearance: enter, stay,
    /// stay, exit becomes enter, stay, exit. Repeats are lost, so counts need a separate check. The
    /// colon added to the name keeps "zone" from matching a longer name such as "zone2", and names
    /// must not contain a colon themselves.
    /// </summary>
    private List<string> Kinds(string objectName) =>
        _journal.Where(line => line.StartsWith(objectName + ":", StringComparison.Ordinal))
            .Select(line => line.Split(':')[1])
            .Distinct()
            .ToList();

    [Fact]
    public void A_body_passing_through_a_zone_enters_stays_and_exits_on_both_sides_in_order()
    {
        // The zone spans x from -2 to 2. The unit mover touches it with its centre at -2.5, after
        // 0.5 s, and leaves at 2.5, after 1.5 s, so 3 s covers the whole passage.
        var zone = PhysicsScene.Zone(Runtime, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4));
        Listen(zone);
        Mover("mover", new Vector3(-5, 1, 0), new Vector3(5, 0, 0));

        Seconds(3);

        Assert.Equal(["enter", "stay", "exit"], Kinds("mover"));
        Assert.Equal(["enter", "stay", "exit"], Kinds("zone"));
        // Fixes the order within a pair too: the moving body hears of the entry before the zone
        // does.
        Assert.Equal("mover:enter:zone", _journal[0]);
        Assert.Equal("zone:enter:mover", _journal[1]);
        // Kinds hides duplicates, so a repeated enter or exit would only show up here.
        Check(_journal.Count(l => l == "mover:enter:zone") == 1 && _journal.Count(l => l == "mover:exit:zone") == 1, "One entry and one exit.");
        var stays = _journal.Count(l => l == "zone:stay:mover");
        // Overlapping over 5 units (zone and box widths) at 5 units per second: about 50 steps.
        Check(stays is > 45 and < 55, $"About 50 stays while overlapping (got {stays}).");
    }

    // Start points chosen so that no step ends inside the zone: only the sweep can see the crossing.
    [Theory]
    [InlineData(60f, -19.8f)]
    [InlineData(200f, -22f)]
    public void A_fast_body_does_not_tunnel_through_a_thin_zone(float speed, float startX)
    {
        // The zone spans x from -0.5 to 0.5 and the bullet adds 0.05, so they overlap while its
        // centre is within 0.55. At 60 units per second a 0.02 s step covers 1.2, going from -0.6
        // to 0.6; at 200 it covers 4, going from -2 to 2.
        var zone = PhysicsScene.Zone(Runtime, "zone", new Vector3(0, 1, 0), new Vector3(1, 4, 4));
        Listen(zone);
        var mover = PhysicsScene.Box(Runtime, "bullet", new Vector3(startX, 1, 0), new Vector3(0.1f, 0.1f, 0.1f), b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(speed, 0, 0);
        });
        Listen(mover);

        Seconds(1);

        Check(mover.Transform.Position.X > 20f, "The bullet went past the zone.");
        // Stays are left out because the case is about the crossing itself: one enter and one exit
        // per side, with both enters before both exits.
        Assert.Equal(["bullet:enter:zone", "zone:enter:bullet", "bullet:exit:zone", "zone:exit:bullet"], _journal.Where(l => !l.Contains(":stay:")).ToList());
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_its_body()
    {
        // The zone's near face is at x = -1, so the bumper touches it once the truck has moved 3.5
        // units, after 0.7 s. The 0.8 s run ends while they still overlap.
        PhysicsScene.Zone(Runtime, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var truck = Runtime.CreateObject("truck");
        truck.Transform.Position = new Vector3(-5, 1, 0);
        // The truck has a body but no collider of its own, so an event it hears can only come
        // through the bumper.
        truck.AddComponent<PhysicsBody>(b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(5, 0, 0);
        });
        Listen(truck);
        var bumper = PhysicsScene.Box(Runtime, "bumper", Vector3.Zero, parent: truck);
        // Box has just placed the bumper at the world origin, inside the zone and 5 units ahead of
        // the truck. Zeroing the local position puts it back on the truck before the first step.
        bumper.Transform.LocalPosition = Vector3.Zero;
        bumper.Tag = "Player";
        Listen(bumper);

        Seconds(0.8);

        Assert.Contains("bumper:enter:zone", _journal);
        Assert.Contains("truck:enter:zone", _journal);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_zone_that_leaves_the_world_ends_its_overlaps(string how)
    {
        // The mover rests at the zone's centre, so nothing but the zone's removal can end the
        // overlap.
        var zone = PhysicsScene.Zone(Runtime, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4));
        var other = Runtime.CreateObject("listener-side");
        Listen(other);
        var mover = Mover("mover", new Vector3(0, 1, 0), Vector3.Zero);
        // The enter must be on record before the zone goes, otherwise there would be no overlap to
        // end.
        Frames(3);
        Assert.Contains("mover:enter:zone", _journal);

        // Three ways out of the world: only the collider goes, the whole object goes inactive, or
        // the object is destroyed.
        switch (how)
        {
            case "disable": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate": zone.SetActive(false); break;
            case "destroy": Runtime.Destroy(zone); break;
        }
        Frames(2);

        // Exactly one exit, and the next line checks that no new enter follows it.
        Assert.Equal(1, _journal.Count(l => l == "mover:exit:zone"));
        Assert.Equal("mover:exit:zone", _journal.Last(l => !l.Contains(":stay:")));
        // Starting from an empty journal, a single late stay or a second exit would be caught.
        _journal.Clear();
        Frames(3);
        Check(!_journal.Any(l => l.Contains("zone")), "Nothing more is heard of the zone.");
        Check(mover.ActiveInScene, "The mover is untouched.");
    }

    [Fact]
    public void A_zone_disabled_from_its_own_enter_callback_fires_once()
    {
        // Only the mover listens, so the expected lines are its side alone. The zone switches its
        // collider off while the enter is being handled, yet the mover must still get its exit,
        // and no second enter as it travels on through.
        var zone = PhysicsScene.Zone(Runtime, "wins", new Vector3(0, 1, 0), new Vector3(2, 2, 2), tag: "wins");
        zone.AddComponent<DisableOnEnter>();
        Mover("mover", new Vector3(-3, 1, 0), new Vector3(3, 0, 0));

        Seconds(3);

        Assert.Equal(["mover:enter:wins", "mover:exit:wins"], _journal.Where(l => !l.Contains(":stay:")).ToList());
    }

    [Fact]
    public void A_coin_hidden_by_the_first_of_two_entries_in_a_step_is_heard_entering_and_leaving_once()
    {
        // Two boxes of one body reach the coin in the same step; the first entry hides the coin.
        var coin = PhysicsScene.Zone(Runtime, "coin", new Vector3(0, 1, 0), new Vector3(1, 1, 1), tag: "Coin");
        coin.AddComponent<HideOnEnter>();
        var truck = Mover("truck", new Vector3(-3, 1, 0), new Vector3(4, 0, 0));
        // The cabin has the truck's x and width, so both fronts reach the coin's face at x = -0.5
        // together, when the truck's centre is at -1. Raised by 0.5, the cabin still overlaps the
        // coin's height.
        var cabin = PhysicsScene.Box(Runtime, "cabin", Vector3.Zero, parent: truck);
        cabin.Transform.LocalPosition = new Vector3(0, 0.5f, 0);

        Seconds(2);

        var heard = _journal.Where(l => l.StartsWith("truck:", StringComparison.Ordinal) && !l.Contains(":stay:")).ToList();
        Assert.Equal(["truck:enter:coin", "truck:exit:coin"], heard);
    }

    /// <summary>
    /// Deactivates the whole object during the callback, where DisableOnEnter leaves the object
    /// active and turns off only its collider.
    /// </summary>
    private sealed class HideOnEnter : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Object.SetActive(false);
    }

    [Fact]
    public void Two_solid_boxes_touching_make_no_trigger_events()
    {
        PhysicsScene.Floor(Runtime);
        // The empty delegate matters: Box adds a PhysicsBody only when it is given one. The box
        // starts with its underside exactly on the floor's top at y = 0.
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 0.5f, 0), body: _ => { });
        Listen(box);
        Seconds(1);
        Check(!_journal.Any(l => l.Contains(":enter:") || l.Contains(":stay:")), "Solids collide, they do not trigger.");
    }

    [Fact]
    public void A_falling_box_reports_one_collision_enter_with_contact_points_on_both_sides()
    {
        var floor = PhysicsScene.Floor(Runtime);
        Listen(floor);
        var box = PhysicsScene.Box(Runtime, "box", new Vector3(0, 2.5f, 0), body: b => b.Mass = 2f);
        Listen(box);

        Seconds(2);

        // The whole list is compared, so a bounce reported as a second collision would fail, as
        // would the box hearing before the floor.
        Assert.Equal(["floor:collision:box", "box:collision:floor"], _journal.Where(l => l.Contains(":collision:")).ToList());
        var boxSide = box.GetComponent<ContactJournal>()!;
        var floorSide = floor.GetComponent<ContactJournal>()!;
        Check(boxSide.FirstContacts.Count >= 1, "The collision carries contact points.");
        foreach (var contact in boxSide.FirstContacts)
        {
            Check(MathF.Abs(contact.Point.Y) < 0.1f, $"Contact points lie on the floor's top ({contact.Point}).");
            // Half the box's width is 0.5; the extra 0.05 is tolerance.
            Check(MathF.Abs(contact.Point.X) <= 0.55f && MathF.Abs(contact.Point.Z) <= 0.55f, $"Contact points lie under the box ({contact.Point}).");
            // The normal is given from the receiver's point of view, so the two sides see opposite
            // directions.
            Check(Vector3.Dot(contact.Normal, Vector3.UnitY) > 0.99f, $"For the box the normal points away from the floor ({contact.Normal}).");
        }
        Check(Vector3.Dot(floorSide.FirstContacts[0].Normal, Vector3.UnitY) < -0.99f, "For the floor the normal points away from the box.");
        // Dropped 2 m: it meets the floor at about sqrt(2 g · 2) ≈ 6.3 units per second.
        var impact = boxSide.FirstRelativeVelocity;
        // Relative velocity is the other's minus the receiver's own: 0 - (-6.3) gives about +6.3
        // for the box.
        Check(impact.Y > 5.5f && impact.Y < 7f, $"Seen from the box the floor comes up at the impact speed ({impact}).");
        Check(MathF.Abs(floorSide.FirstRelativeVelocity.Y + impact.Y) < 1e-4f, "Seen from the floor the box comes down as fast.");
    }

    [Fact]
    public void Two_bodies_colliding_each_hear_the_other_once()
    {
        // The facing sides are 5 units apart and close at 8 units per second, so they meet after
        // about 0.6 s.
        var left = Mover("left", new Vector3(-3, 1, 0), new Vector3(4, 0, 0));
        var right = Mover("right", new Vector3(3, 1, 0), new Vector3(-4, 0, 0));

        Seconds(2);

        Assert.Equal(1, _journal.Count(l => l == "left:collision:right"));
        Assert.Equal(1, _journal.Count(l => l == "right:collision:left"));
        Check(left.Transform.Position.X < right.Transform.Position.X, "They did not pass through each other.");
    }

    /// <summary>
    /// Needs a BoxCollider on the same object, which Zone provides.
    /// </summary>
    private sealed class DisableOnEnter : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>()!.Enabled = false;
    }
    /// <summary>
    /// A body with an arm reaching 3 units out to the side runs the arm's tip into a post: the arm's
    /// contact stops or pushes the body, and only an arm that may turn it slews it round.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_arm_that_pushes_without_turning_meets_a_post_without_slewing_its_body(bool pushesWithoutTurning)
    {
        var body = Mover("body", new Vector3(0, 1, 0), new Vector3(0, 0, 10));
        // Once placed, the arm covers x from 0.5 to 3.5 and the post 3.0 to 3.4, so only the arm
        // can hit. It meets the post's face at z = 5.8 when the body is at 5.3, after about 27 of
        // the 60 steps.
        var arm = PhysicsScene.Box(Runtime, "arm", Vector3.Zero, new Vector3(3f, 0.1f, 1f), parent: body);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        arm.GetComponent<BoxCollider>()!.PushesWithoutTurning = pushesWithoutTurning;
        PhysicsScene.Box(Runtime, "post", new Vector3(3.2f, 1, 6), new Vector3(0.4f, 4f, 0.4f));

        var mostTurn = 0f;
        for (var step = 0; step < 60; step++)
        {
            Frames(1);
            // Keeps the largest turn seen, as the final angle alone could miss a swing that came
            // back.
            mostTurn = MathF.Max(mostTurn, MathF.Abs(EulerAngles.Signed(body.Transform.EulerAnglesWorld.Y)));
        }

        // Without this, the case that expects no turning would also pass if the arm missed the
        // post.
        Assert.Contains("body:collision:post", _journal);
        if (pushesWithoutTurning)
            Check(mostTurn < 0.5f, $"The arm's touch turned its body {mostTurn:0.0} degrees.");
        else
            Check(mostTurn > 20f, $"A plain arm levers its body round on the post ({mostTurn:0.0} degrees).");
    }
}
