/*
 * Checks the plan of generated cities: sizes, placement, zones, ramps, bridges, colliders, and
 * repeatability for one seed. xUnit creates the fixture once for the class and passes it to a
 * fresh test instance per test, so the tests share the same layouts, only read them and may run in
 * any order. Rules about the plan mostly loop over the fixture's five seeds, while checks on
 * colliders, landmarks, props and pavement spots look at the main seed alone. The private helpers
 * at the end turn a point into a question about ground zones, road areas or a collider's box, and
 * the tests combine those answers.
 */
using System.Numerics;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.City;

public class CityLayoutTests(CityFixture city) : IClassFixture<CityFixture>
{
    [Fact]
    public void Every_city_is_at_least_a_kilometre_square_with_two_hundred_buildings_of_varied_height()
    {
        foreach (var layout in city.Layouts)
        {
            // Both sides must reach 1000 m, so a long, narrow island fails even if its area is
            // large enough.
            Assert.True(layout.Island.SizeX >= 1000 && layout.Island.SizeZ >= 1000, $"seed {layout.Seed}: island too small");
            Assert.True(layout.Buildings.Count >= 200, $"seed {layout.Seed}: only {layout.Buildings.Count} buildings");
            // This and the next check bound the heights from both ends: something above 120 m and
            // something below 10 m must stand in the same city.
            Assert.True(layout.Buildings.Max(b => b.Height) > 120, $"seed {layout.Seed}: no tall towers");
            Assert.Contains(layout.Buildings, b => b.Height < 10);
            Assert.True(layout.Buildings.Select(b => b.Wall).Distinct().Count() >= 10, $"seed {layout.Seed}: too few wall colours");
            Assert.True(layout.Trees.Count >= 100, $"seed {layout.Seed}: only {layout.Trees.Count} trees");
            Assert.Contains(layout.Blocks, b => b.District == District.Park);
        }
    }

    [Fact]
    public void Buildings_stay_off_roads_the_river_and_each_other()
    {
        foreach (var layout in city.Layouts)
        {
            var buildings = layout.Buildings;
            // The inner loop starts at i + 1, so a pair is compared once and a building is not
            // compared with itself, which would count as an overlap. With 200 buildings that makes
            // 19,900 pairs.
            for (int i = 0; i < buildings.Count; i++)
            {
                var footprint = buildings[i].Footprint;
                Assert.False(footprint.Overlaps(layout.River), $"seed {layout.Seed}: building {i} stands in the river");
                // Footprints are axis-aligned, so having the minimum and maximum corners on the
                // island puts the whole rectangle on it.
                Assert.True(layout.Island.Inset(1).Overlaps(footprint) && layout.Island.Contains(footprint.MinX, footprint.MinZ)
                    && layout.Island.Contains(footprint.MaxX, footprint.MaxZ), $"seed {layout.Seed}: building {i} is off the island");
                // No overlapping road gives null, which is the passing case; a road that is found
                // stays at hand for the failure message.
                var road = layout.Roads.FirstOrDefault(r => r.Area.Overlaps(footprint));
                Assert.True(road is null, $"seed {layout.Seed}: building {i} at {footprint} overlaps the road at {road?.Area}");
                for (int k = i + 1; k < buildings.Count; k++)
                    Assert.False(footprint.Overlaps(buildings[k].Footprint), $"seed {layout.Seed}: buildings {i} and {k} overlap");
            }
        }
    }

    [Fact]
    public void Landmarks_props_and_trees_stay_out_of_buildings_and_off_the_river_unless_on_a_bridge()
    {
        foreach (var layout in city.Layouts)
        {
            // Props, trees and landmarks are reduced to a label and a position so that one loop
            // can check them. Landmarks with "Bridge" in their names are left out of both checks.
            var points = layout.Props.Select(p => (What: p.Kind.ToString(), p.Position))
                .Concat(layout.Trees.Select(t => (What: "tree", t.Position)))
                .Concat(layout.Landmarks.Where(l => !l.Name.Contains("Bridge")).Select(l => (What: l.Name, l.Position)));
            foreach (var (what, position) in points)
            {
                // The deck test uses X and Z only, so a lamp standing on a deck is allowed
                // although its position also falls inside the river's rectangle.
                bool onBridge = layout.Bridges.Any(b => b.Deck.Contains(position.X, position.Z));
                Assert.False(layout.River.Contains(position.X, position.Z) && !onBridge, $"seed {layout.Seed}: {what} at {position} is in the river");
                // Footprints are tested in plan, whatever the height, so a prop placed on a roof
                // would fail too.
                Assert.DoesNotContain(layout.Buildings, b => b.Footprint.Contains(position.X, position.Z));
            }
        }
    }

    [Fact]
    public void Ground_zones_cover_every_road_block_and_bridge_and_none_is_tagged_as_special()
    {
        string[] special = ["Coin", "ring", "Respawn", "wins"];
        foreach (var layout in city.Layouts)
        {
            Assert.NotEmpty(layout.GroundZones);
            // The whole tag is compared with the four words, case included; a longer tag that
            // merely contains one of them passes.
            Assert.All(layout.GroundZones, z => Assert.DoesNotContain(z.Tag, special));
            // Pairs an area with the height of its surface: roads at 0, blocks at the kerb's
            // height. Bridges need no entry of their own, because their decks are also listed as
            // roads.
            var surfaces = layout.Roads.Select(r => (r.Area, Y: 0f)).Concat(layout.Blocks.Select(b => (b.Area, Y: CityGenerator.KerbHeight)));
            foreach (var (area, y) in surfaces)
            {
                // Coverage is sampled at four corners and the centre, half a metre above the
                // surface. The 1 cm inset keeps the samples off the exact edge, where rounding
                // could decide the answer. Different zones may cover different samples.
                foreach (var (x, z) in Corners(area.Inset(0.01f)))
                    Assert.True(OnGround(layout, new Vector3(x, y + 0.5f, z)), $"seed {layout.Seed}: {area} is not covered at ({x}, {z})");
            }
        }
    }

    [Fact]
    public void Water_zones_are_tagged_respawn_cover_the_river_and_surround_the_island_below_the_surface()
    {
        foreach (var layout in city.Layouts)
        {
            Assert.All(layout.WaterZones, z => Assert.Equal("Respawn", z.Tag));
            // The top of a zone is its centre plus half its height: centred at -6 and 8 m high, it
            // ends at -2, and the water surface must lie above that.
            Assert.All(layout.WaterZones, z => Assert.True(z.Center.Y + (z.Size.Y * 0.5f) < layout.WaterSurfaceY));
            var river = layout.River;
            // The probes lie 1 m under the surface: mid-river, 50 m off two sides and 300 m out
            // diagonally from a corner. Since zone tops must stay below the surface, they can be
            // at most 1 m below it at these places.
            var probes = new[]
            {
                new Vector3(river.CenterX, layout.WaterSurfaceY - 1, river.CenterZ),
                new Vector3(0, layout.WaterSurfaceY - 1, layout.Island.MaxZ + 50),
                new Vector3(layout.Island.MinX - 50, layout.WaterSurfaceY - 1, 0),
                new Vector3(layout.Island.MaxX + 300, layout.WaterSurfaceY - 1, layout.Island.MinZ - 300),
            };
            foreach (var probe in probes)
                Assert.True(layout.WaterZones.Any(z => z.Contains(probe)), $"seed {layout.Seed}: no water zone at {probe}");
            // Only the centres of water zones are compared with the ground zones, so this does not
            // forbid the two kinds from touching at their edges.
            Assert.DoesNotContain(layout.WaterZones, z => layout.GroundZones.Any(g => g.Contains(z.Center)));
        }
    }

    [Fact]
    public void Respawn_points_are_on_roads_on_the_ground_near_the_water_but_not_in_it()
    {
        foreach (var layout in city.Layouts)
        {
            Assert.InRange(layout.RespawnPoints.Count, 1, 6);
            foreach (var point in layout.RespawnPoints)
            {
                var p = point.Position;
                Assert.True(OnGround(layout, p), $"seed {layout.Seed}: respawn {p} is not in a ground zone");
                Assert.True(OnRoad(layout, p), $"seed {layout.Seed}: respawn {p} is not on a road");
                Assert.DoesNotContain(layout.WaterZones, z => z.Contains(p));
                // The nearest water zone decides. Both limits are exclusive, so a distance of 0
                // fails just as 40 m does.
                float toWater = layout.WaterZones.Min(z => z.HorizontalDistance(p));
                Assert.True(toWater is > 0 and < 40, $"seed {layout.Seed}: respawn {p} is {toWater} m from the water");
                // The road surface is at height 0, so the point has to be above it.
                Assert.True(p.Y > 0, "a respawned truck must not start inside the road");
            }
        }
    }

    [Fact]
    public void Spawn_point_is_on_a_road_in_a_ground_zone_and_clear_of_ramps()
    {
        foreach (var layout in city.Layouts)
        {
            var p = layout.SpawnPoint.Position;
            Assert.True(OnGround(layout, p) && OnRoad(layout, p), $"seed {layout.Seed}: spawn {p} is not on a road");
            // The ramp's position is moved to the spawn's height, which makes this a distance in
            // plan. It is measured from the ramp's middle: for a 20 m ramp the spawn must be over
            // 20 m from the middle, hence over 10 m from either end.
            Assert.All(layout.Ramps, r => Assert.True(Vector3.Distance(r.Position with { Y = p.Y }, p) > r.Length));
            var forward = CityHeadings.Forward(layout.SpawnPoint.Heading);
            // Forward has length 1, so this looks 20 m ahead of the truck; any road will do, not
            // just the one it stands on.
            Assert.True(OnRoad(layout, p + (forward * 20)), $"seed {layout.Seed}: the spawn point faces off the road");
        }
    }

    [Fact]
    public void Ramps_stand_on_long_avenues_rise_about_four_metres_gently_and_their_tops_are_ground()
    {
        foreach (var layout in city.Layouts)
        {
            Assert.True(layout.Ramps.Count >= 3, $"seed {layout.Seed}: only {layout.Ramps.Count} ramps");
            foreach (var ramp in layout.Ramps)
            {
                Assert.InRange(ramp.Height, 3.5f, 4.5f);
                // Together with the height range this sets a minimum length: a 3.5 m ramp must be
                // longer than 17.5 m, a 4.5 m one longer than 22.5 m.
                Assert.True(ramp.Height / ramp.Length < 0.2f, "ramp too steep for a gentle take-off");
                // Single throws unless exactly one avenue segment holds the ramp's middle, so a
                // ramp on another kind of road or where two avenue areas overlap fails here.
                var road = layout.Roads.Single(r => r.Kind == RoadKind.Avenue && r.Area.Contains(ramp.Position.X, ramp.Position.Z));
                Assert.True(road.Length >= 70);
                // Either direction along the road is accepted, hence the two signs. For unit
                // vectors 0.99 allows a deviation of about 8 degrees.
                Assert.True(Vector3.Dot(ramp.Forward, road.AlongX ? Vector3.UnitX : Vector3.UnitZ) is > 0.99f or < -0.99f, "ramp not along its road");
                // Position is the middle of the ramp, so half its length each way gives the ends.
                // They are taken on the centre line; the ramp's width is not part of this check.
                foreach (var end in new[] { ramp.Position - (ramp.Forward * (ramp.Length * 0.5f)), ramp.Position + (ramp.Forward * (ramp.Length * 0.5f)) })
                    Assert.True(road.Area.Contains(end.X, end.Z), "ramp sticks out of its road segment");
                Assert.True(OnGround(layout, ramp.TopEdge + new Vector3(0, 0.5f, 0)), $"seed {layout.Seed}: top of ramp at {ramp.Position} is not ground");
            }
        }
    }

    [Fact]
    public void Ramp_colliders_match_the_ramps_they_stand_for()
    {
        var ramps = city.Layout.Ramps;
        var colliders = city.Layout.Colliders.Where(c => c.Kind == ColliderKind.Ramp).ToList();

        // Without equal counts, a ramp collider that belongs to no ramp would go unnoticed by the
        // loop below, which starts from the ramps.
        Assert.Equal(ramps.Count, colliders.Count);
        foreach (var ramp in ramps)
        {
            // Heights are dropped because only the place in plan identifies the pair.
            // Assert.Single fails on no match as well as on two, and returns the one it found.
            var collider = Assert.Single(colliders, c => Vector3.Distance(c.Center with { Y = 0 }, ramp.Position with { Y = 0 }) < 0.01f);
            Assert.Equal(ColliderShape.Wedge, collider.Shape);
            // The wedge's high edge is at local +Z, top: it must be where the ramp says its top is.
            var localHighEdge = new Vector3(0, collider.Size.Y * 0.5f, collider.Size.Z * 0.5f);
            // Rotation comes first, then the move to the centre. For a size of (6, 4, 24) at (100,
            // 2, 50) unrotated, the local edge (0, 2, 12) lands at (100, 4, 62). Turned half round
            // it would land at Z 38, so a wedge facing backwards fails.
            var worldHighEdge = collider.Center + Vector3.Transform(localHighEdge, collider.Rotation);
            Assert.True(Vector3.Distance(worldHighEdge, ramp.TopEdge) < 0.01f, $"collider top {worldHighEdge} vs ramp top {ramp.TopEdge}");
        }
    }

    [Fact]
    public void At_least_two_bridges_span_the_river_from_quay_to_quay_carrying_a_road()
    {
        foreach (var layout in city.Layouts)
        {
            Assert.True(layout.Bridges.Count >= 2);
            foreach (var bridge in layout.Bridges)
            {
                // Bridges cross along Z, so the deck's Z range must enclose the river's.
                Assert.True(bridge.Deck.MinZ <= layout.River.MinZ && bridge.Deck.MaxZ >= layout.River.MaxZ, $"{bridge.Name} does not span the river");
                Assert.Contains(layout.Roads, r => r.Kind == RoadKind.Bridge && r.Area == bridge.Deck);
                // The collider must share the deck's centre line, be at least as long, and have
                // its top within 1 cm of height 0, level with the road, so that trucks meet no
                // step.
                Assert.Contains(layout.Colliders, c => c.Kind == ColliderKind.Bridge && MathF.Abs(c.Center.X - bridge.Deck.CenterX) < 0.01f
                    && c.Size.Z >= bridge.Deck.SizeZ - 0.01f && c.Center.Y + (c.Size.Y * 0.5f) is > -0.01f and < 0.01f);
                // The roads at both ends reach the deck, so the bridge connects the two halves.
                Assert.Contains(layout.Roads, r => r.Kind != RoadKind.Bridge && r.Area.MaxZ == bridge.Deck.MinZ && r.Area.CenterX == bridge.Deck.CenterX);
                // Edges and centres are compared exactly, without a tolerance, so even a rounding
                // difference between road and deck counts as a break.
                Assert.Contains(layout.Roads, r => r.Kind != RoadKind.Bridge && r.Area.MinZ == bridge.Deck.MaxZ && r.Area.CenterX == bridge.Deck.CenterX);
            }
            // After sorting, only the outermost bridges are compared: centres at -200, -190 and
            // 150 pass with a spread of 350 m.
            var xs = layout.Bridges.Select(b => b.Deck.CenterX).Order().ToList();
            Assert.True(xs[^1] - xs[0] > 300, "bridges bunched together");
        }
    }

    [Fact]
    public void Every_building_and_tree_has_a_collider_around_it()
    {
        var colliders = city.Layout.Colliders;
        foreach (var building in city.Layout.Buildings)
        {
            // One point at half the building's height stands for the whole building; the collider
            // need not match its outline.
            var middle = building.Footprint.Center3(building.BaseY + (building.Height * 0.5f));
            Assert.Contains(colliders, c => c.Kind == ColliderKind.Building && Inside(c, middle));
        }
        foreach (var tree in city.Layout.Trees)
            Assert.Contains(colliders, c => c.Kind == ColliderKind.Tree && Inside(c, tree.Position + new Vector3(0, 1, 0)));
        // The ground must be solid below its surface as well: the point is 1 m down and 10 m in
        // from the island's southern edge.
        Assert.Contains(colliders, c => c.Kind == ColliderKind.Ground && Inside(c, new Vector3(0, -1, city.Layout.Island.MinZ + 10)));
    }

    [Fact]
    public void No_solid_part_of_a_building_reaches_beyond_its_drawn_footprint()
    {
        foreach (var layout in city.Layouts)
        {
            foreach (var building in layout.Buildings)
            {
                var f = building.Footprint;
                foreach (var part in BuildingParts.Volumes(building))
                {
                    var reach = HorizontalReach(part);
                    // Reach is a Vector2, so its Y holds the reach along world Z. The 1 cm margin
                    // absorbs rounding from the rotation.
                    var inside = part.Center.X - reach.X >= f.MinX - 0.01f && part.Center.X + reach.X <= f.MaxX + 0.01f &&
                                 part.Center.Z - reach.Y >= f.MinZ - 0.01f && part.Center.Z + reach.Y <= f.MaxZ + 0.01f;
                    Assert.True(inside, $"seed {layout.Seed}: a {part.Role} part of the {building.Shape} building at {f} reaches {reach} from {part.Center}.");
                }
            }
        }
    }

    /// <summary>How far a part reaches from its centre along X and Z: a prism stands inside its box, a box or wedge reaches its turned corners.</summary>
    private static Vector2 HorizontalReach(ShapePart part)
    {
        var half = part.Size * 0.5f;
        if (part.Shape == ColliderShape.Prism)
            return new Vector2(half.X, half.Z);
        var reach = Vector2.Zero;
        // Two corners are enough: the other two are their mirror images and give the same absolute
        // values. With a height of 0, this holds for parts turned about the vertical axis. A 10 by
        // 4 m box turned 45 degrees gives (4.95, 2.12) and (2.12, 4.95), so its reach is 4.95 m
        // both ways.
        foreach (var corner in new[] { new Vector3(half.X, 0, half.Z), new Vector3(half.X, 0, -half.Z) })
        {
            var turned = Vector3.Abs(Vector3.Transform(corner, part.Rotation));
            reach = Vector2.Max(reach, new Vector2(turned.X, turned.Z));
        }
        return reach;
    }

    [Fact]
    public void Landmarks_needed_for_missions_are_named_and_the_tower_carries_a_beacon_high_up()
    {
        string[] names = ["Sky Tower", "Stadium", "Ferris Wheel", "Lighthouse", "Harbour", "Central Park"];
        foreach (var name in names) Assert.Contains(city.Layout.Landmarks, l => l.Name == name);
        Assert.True(city.Layout.Landmark("Sky Tower").Height > 200);
        // Landmarks are looked up by name, so two with the same name would make the lookup
        // ambiguous.
        Assert.Equal(city.Layout.Landmarks.Count, city.Layout.Landmarks.Select(l => l.Name).Distinct().Count());
        Assert.All(city.Layout.Landmarks, l => Assert.True(OnGround(city.Layout, l.Position + new Vector3(0, 0.5f, 0)), $"{l.Name} is not on the ground"));
    }

    [Fact]
    public void Props_are_a_few_hundred_of_every_kind_standing_on_pavement_or_at_a_ramp()
    {
        var props = city.Layout.Props;

        Assert.InRange(props.Count, 200, 800);
        foreach (var kind in Enum.GetValues<PropKind>()) Assert.Contains(props, p => p.Kind == kind);
        foreach (var prop in props)
        {
            var p = prop.Position;
            // Heights are compared exactly: a prop on a block has to be given KerbHeight itself,
            // and one on a bridge exactly 0.
            bool onBlock = city.Layout.Blocks.Any(b => b.Area.Contains(p.X, p.Z)) && p.Y == CityGenerator.KerbHeight;
            bool onBridge = city.Layout.Bridges.Any(b => b.Deck.Contains(p.X, p.Z)) && p.Y == 0;
            // Cones are the one kind allowed on a road. Their height and distance to a ramp are
            // not checked.
            bool byRamp = prop.Kind == PropKind.Cone && OnRoad(city.Layout, p);
            Assert.True(onBlock || onBridge || byRamp, $"{prop.Kind} at {p} floats or stands in traffic");
        }
    }

    [Fact]
    public void Pavement_spots_stand_on_pavement_and_their_stop_points_on_a_road_beside_them()
    {
        var spots = city.Layout.PavementSpots;

        Assert.True(spots.Count >= 50);
        foreach (var spot in spots)
        {
            var block = Assert.Single(city.Layout.Blocks, b => b.Area.Contains(spot.Position.X, spot.Position.Z));
            // A block's area minus its interior is the pavement ring, so a spot must be in the
            // first and not in the second.
            Assert.False(block.Interior.Contains(spot.Position.X, spot.Position.Z), "spot is not on the pavement ring");
            Assert.True(OnRoad(city.Layout, spot.StopPoint), $"stop point {spot.StopPoint} is off the road");
            // Only the spot is lowered to height 0; any height of the stop point itself adds to
            // the distance.
            Assert.InRange(Vector3.Distance(spot.Position with { Y = 0 }, spot.StopPoint), 2, 8);
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_layout_and_different_seeds_differ()
    {
        // The fixture generated its layout from the same seed, so this second run must repeat it.
        // xUnit compares the lists item by item, so the order in which things are generated must
        // stay the same too.
        var again = CityGenerator.Generate(CityFixture.Seed);
        var original = city.Layout;

        Assert.Equal(original.River, again.River);
        Assert.Equal(original.Roads, again.Roads);
        Assert.Equal(original.Blocks, again.Blocks);
        Assert.Equal(original.Buildings, again.Buildings);
        Assert.Equal(original.Trees, again.Trees);
        Assert.Equal(original.Bridges, again.Bridges);
        Assert.Equal(original.Ramps, again.Ramps);
        Assert.Equal(original.Props, again.Props);
        Assert.Equal(original.RespawnPoints, again.RespawnPoints);
        Assert.Equal(original.SpawnPoint, again.SpawnPoint);
        Assert.Equal(original.GroundZones, again.GroundZones);
        Assert.Equal(original.WaterZones, again.WaterZones);
        Assert.Equal(original.Colliders, again.Colliders);
        Assert.Equal(original.Landmarks, again.Landmarks);
        Assert.Equal(original.PavementSpots, again.PavementSpots);
        Assert.Equal(original.Features, again.Features);

        // The first layout is the main seed's own, so it is skipped. The others are compared with
        // it, not with one another.
        foreach (var other in city.Layouts.Skip(1))
        {
            Assert.NotEqual(original.Buildings, other.Buildings);
            Assert.NotEqual(original.Roads, other.Roads);
        }
    }

    private static bool OnGround(CityLayout layout, Vector3 point) => layout.GroundZones.Any(z => z.Contains(point));

    /// <summary>
    /// Height is ignored, and bridge decks count as roads.
    /// </summary>
    private static bool OnRoad(CityLayout layout, Vector3 point) => layout.Roads.Any(r => r.Area.Contains(point.X, point.Z));

    /// <summary>
    /// Borrows the zone's test for a rotated box. The collider's shape plays no part, so a wedge or
    /// prism counts as its full box.
    /// </summary>
    private static bool Inside(CityCollider collider, Vector3 point) =>
        new CityZone("", collider.Center, collider.Size, collider.Rotation).Contains(point);

    private static IEnumerable<(float X, float Z)> Corners(CityRect r) =>
        [(r.MinX, r.MinZ), (r.MinX, r.MaxZ), (r.MaxX, r.MinZ), (r.MaxX, r.MaxZ), (r.CenterX, r.CenterZ)];
}
