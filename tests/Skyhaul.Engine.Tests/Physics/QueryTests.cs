/*
 * Checks ray queries against the physics world: which collider is found, where, and whether
 * changes made from code are seen. The tests place colliders at known distances, cast rays along
 * an axis or towards a drum's centre, and compare the hit with distances worked out by hand. Where
 * a collider is moved or resized, a frame is run before the next query so the world can take up
 * the change.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Physics;

public sealed class QueryTests : SceneTest
{
    public QueryTests() => Host.FrameTime = Engine.Timing.Time.FixedDeltaTime;

    private PhysicsWorld World => PhysicsWorld.Of(Runtime);

    private void Layered()
    {
        // Along +X from the origin: a trigger at 2, a wall on layer 3 at 5, a wall on layer 0 at 10.
        PhysicsScene.Zone(Runtime, "zone", new Vector3(2, 0, 0), new Vector3(1, 2, 2));
        var near = PhysicsScene.Box(Runtime, "near", new Vector3(5, 0, 0), new Vector3(1, 2, 2));
        near.Layer = 3;
        PhysicsScene.Box(Runtime, "far", new Vector3(10, 0, 0), new Vector3(1, 2, 2));
    }

    /// <summary>
    /// Boxes are 1 deep, so their near faces lie half a unit before their centres: 1.5, 4.5 and
    /// 9.5. With triggers off the full mask skips the zone and finds "near"; the bit for layer 0
    /// alone skips "near" as well. No collider is on layer 5, so the last case finds nothing even
    /// with triggers on.
    /// </summary>
    [Theory]
    [InlineData(~0, false, "near", 4.5f)]
    [InlineData(1 << 3, false, "near", 4.5f)]
    [InlineData(1 << 0, false, "far", 9.5f)]
    [InlineData(~0, true, "zone", 1.5f)]
    [InlineData(1 << 5, true, null, 0f)]
    public void A_ray_finds_the_nearest_collider_its_mask_allows(int mask, bool hitTriggers, string? expected, float distance)
    {
        Layered();

        // The direction has length 2 on purpose: the distance must come back in world units, not
        // as a multiple of the vector.
        var found = World.Raycast(Vector3.Zero, new Vector3(2, 0, 0), 100f, out var hit, mask, hitTriggers);

        Check(found == (expected is not null), $"Mask {mask}, triggers {hitTriggers}: hit = {found} ({(found ? hit.Collider.Name : "nothing")}).");
        // With no hit expected there is nothing in the hit to compare.
        if (expected is null)
            return;
        Assert.Equal(expected, hit.Collider.Object.Name);
        Check(MathF.Abs(hit.Distance - distance) < 1e-3f, $"Distance {hit.Distance}, expected {distance}.");
        Check(Vector3.Distance(hit.Point, new Vector3(distance, 0, 0)) < 1e-3f, $"Point {hit.Point}.");
        Check(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.999f, $"The normal faces the ray ({hit.Normal}).");
    }

    [Fact]
    public void A_ray_stops_at_its_length()
    {
        Layered();
        // The wall's face is at 4.5, so lengths of 4 and 4.6 fall just either side of it.
        Check(!World.Raycast(Vector3.Zero, Vector3.UnitX, 4f, out _), "Nothing within 4 units (the trigger is skipped).");
        Check(World.Raycast(Vector3.Zero, Vector3.UnitX, 4.6f, out _), "The near wall within 4.6 units.");
    }

    [Fact]
    public void Moving_a_static_collider_from_code_moves_it_in_the_world()
    {
        var wall = PhysicsScene.Box(Runtime, "wall", new Vector3(5, 0, 0));
        // Asked before a frame has run, so a new collider must be found at once.
        Check(World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var before), "The wall is found where it was built.");
        Check(MathF.Abs(before.Distance - 4.5f) < 1e-3f, $"At 4.5 ({before.Distance}).");

        wall.Transform.Position = new Vector3(0, 0, 8);
        Frames(1);

        Check(!World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _), "Not where it was any more.");
        // The unit wall centred at z = 8 has its near face at 7.5.
        Check(World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var after) && MathF.Abs(after.Distance - 7.5f) < 1e-3f, "Found where it went.");
    }

    [Fact]
    public void A_collider_resized_from_code_takes_its_new_size()
    {
        var wall = PhysicsScene.Box(Runtime, "wall", new Vector3(5, 0, 0));
        Frames(1);
        // Growing from 1 to 3 wide about the centre at x = 5 moves the near face from 4.5 to 3.5.
        wall.GetComponent<BoxCollider>()!.Size = new Vector3(3, 1, 1);
        Frames(1);
        Check(World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit) && MathF.Abs(hit.Distance - 3.5f) < 1e-3f, $"The wider wall starts at 3.5 ({hit.Distance}).");
        Assert.Equal(new Vector3(3.5f, -0.5f, -0.5f), wall.GetComponent<BoxCollider>()!.WorldBounds.Min);
    }

    /// <summary>
    /// A 20-sided drum 20 across and 10 high, optionally narrowing to half at the top: a ray aimed at
    /// its axis meets it at a corner (0°), in a face's middle (9°, 45°) and where the frustum has
    /// narrowed, never at the corners of its bounding box.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 10f)]
    [InlineData(9f, 1f, 0f, 9.8769f)]
    [InlineData(45f, 1f, 0f, 9.8769f)]
    [InlineData(45f, 1f, 4.9f, 9.8769f)]
    [InlineData(0f, 0.5f, 0f, 7.5f)]
    [InlineData(0f, 0.5f, 4f, 5.5f)]
    public void A_prism_is_hit_where_a_cylinder_of_as_many_segments_is_drawn(float degrees, float topScale, float y, float expectedFromAxis)
    {
        // Twenty sides take 18° each with a corner at 0°, so 9° and 45° are face middles, at 10 ·
        // cos 9° = 9.8769. A bounding box would be met at about 14.1 at 45°. With a top scale of
        // 0.5 the radius shrinks evenly with height: halfway up it is 7.5, and at y = 4, nine
        // tenths of the way, 10 · (1 - 0.45) = 5.5.
        var drum = Runtime.CreateObject("drum");
        drum.AddComponent<PrismCollider>(c =>
        {
            c.Size = new Vector3(20, 10, 20);
            c.Sides = 20;
            c.TopScale = topScale;
        });
        Frames(1);
        var angle = degrees * MathF.PI / 180f;
        // Zero degrees points along +Z, and the ray runs level, so its height stays at y.
        var outward = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
        var origin = (outward * 30f) + new Vector3(0, y, 0);

        Check(World.Raycast(origin, -outward, 100f, out var hit), $"The ray at {degrees}° finds the drum.");

        // The ray starts 30 from the axis and heads straight for it, so what is left after the hit
        // distance is the surface's radius.
        var fromAxis = 30f - hit.Distance;
        Check(MathF.Abs(fromAxis - expectedFromAxis) < 0.01f, $"At {degrees}°, height {y}, top scale {topScale}: hit {fromAxis:0.000} from the axis, drawn at {expectedFromAxis}.");
    }
}
