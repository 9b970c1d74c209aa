/*
 * Checks the meshes built from a layout: limits on number and size, materials, water, roofs,
 * hidden faces, repeatability, and the separate prop meshes. Most tests pick chunks by material
 * from the fixture's shared mesh set and inspect positions, normals, colours or bounds; the roof
 * and prop tests ask CityMeshes for single meshes instead. Triangles and Covers serve the search
 * for surfaces under the island.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.City;

public class CityMeshesTests(CityFixture city) : IClassFixture<CityFixture>
{
    [Fact]
    public void The_city_draws_in_at_most_a_hundred_meshes_of_each_material_with_unit_normals()
    {
        var chunks = city.Meshes.Chunks;

        foreach (var material in Enum.GetValues<CityMaterial>())
        {
            int count = chunks.Count(c => c.Material == material);
            // The lower limit matters as well: a material without a single chunk fails.
            Assert.InRange(count, 1, 100);
        }
        foreach (var chunk in chunks)
        {
            Assert.InRange(chunk.Mesh.VertexCount, 1, Mesh.MaxVertices);
            foreach (var n in chunk.Mesh.Normals) Assert.Equal(1f, n.Length(), 1e-3f);
        }
    }

    [Fact]
    public void Water_is_a_see_through_surface_at_water_level_covering_river_and_sea()
    {
        var water = city.Meshes.Of(CityMaterial.Water).ToList();
        var layout = city.Layout;

        Assert.All(water, m => Assert.All(m.Positions.ToArray(), p => Assert.Equal(layout.WaterSurfaceY, p.Y, 1e-3f)));
        // Alpha must stay between 60 and 230 of 255, so the water is neither invisible nor solid.
        Assert.All(water, m => Assert.All(m.Colors.ToArray(), c => Assert.InRange(c.A, (byte)60, (byte)230)));
        // One and the same mesh has to reach 500 m past the island both to the west and to the
        // north.
        Assert.Contains(water, m => m.BoundsMin.X < layout.Island.MinX - 500 && m.BoundsMax.Z > layout.Island.MaxZ + 500);
    }

    [Fact]
    public void Opaque_meshes_reach_the_tower_beacon_and_foliage_holds_the_trees()
    {
        var opaque = city.Meshes.Of(CityMaterial.Opaque).ToList();
        var foliage = city.Meshes.Of(CityMaterial.Foliage).ToList();
        var tower = city.Layout.Landmark("Sky Tower");

        Assert.Contains(opaque, m => m.BoundsMax.Y >= tower.Position.Y + tower.Height - 1);
        // A tree's top is its foot plus its height. The 1.5 m tolerance lets the drawn crown end a
        // little above or below that.
        Assert.Equal(city.Layout.Trees.Max(t => t.Position.Y + t.Height), foliage.Max(m => m.BoundsMax.Y), 1.5f);
        Assert.All(opaque.Concat(foliage), m => Assert.True(m.BoundsMin.Y >= city.Layout.SeabedY - 0.01f));
    }

    [Fact]
    public void No_face_turned_down_lies_on_the_ground_where_nobody_could_look_up_at_it()
    {
        var layout = city.Layout;
        var land = layout.Blocks.Select(b => b.Area).Concat(layout.Roads.Select(r => r.Area)).ToList();
        var resting = new List<Vector3>();

        foreach (var mesh in city.Meshes.Of(CityMaterial.Opaque))
        {
            var p = mesh.Positions;
            var i = mesh.Indices;
            for (int t = 0; t < i.Length; t += 3)
            {
                var (a, b, c) = (p[i[t]], p[i[t + 1]], p[i[t + 2]]);
                // Skips triangles that face up or stand upright, and those with a corner more than
                // 5 cm above the kerb. What remains is turned down and lies at ground level.
                if (Vector3.Cross(c - a, b - a).Y >= 0 || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) > CityGenerator.KerbHeight + 0.05f)
                    continue;
                var centre = (a + b + c) / 3;
                // Faces below street level, or with their centre outside the blocks and roads, are
                // not counted.
                if (centre.Y >= -0.01f && land.Any(area => area.Contains(centre.X, centre.Z)))
                    resting.Add(centre);
            }
        }

        Assert.True(resting.Count == 0, $"{resting.Count} triangles face the ground they stand on, the first at {resting.FirstOrDefault()}");
    }

    [Theory]
    [InlineData(BuildingShape.Gabled)]
    [InlineData(BuildingShape.Warehouse)]
    public void A_pitched_roof_meets_its_walls_on_their_own_corners_and_hides_nothing_inside(BuildingShape shape)
    {
        foreach (var building in city.Layout.Buildings.Where(b => b.Shape == shape).Take(20))
        {
            var (near, _) = CityMeshes.BuildingLevels(building);
            var positions = near.Positions.ToArray();
            // The height filter allows 1 mm, but grouping compares positions exactly. Corners that
            // differ by a rounding error fall into separate groups and break the count of four.
            var atEaves = positions.Where(p => MathF.Abs(p.Y - building.TopY) < 1e-3f).GroupBy(p => p).ToList();

            // Each corner at the eaves, bit for bit, is two walls' and the roof's slope's and gable end's.
            Assert.Equal(4, atEaves.Count);
            Assert.All(atEaves, corner => Assert.Equal(4, corner.Count()));
            // A normal with Y below -0.7 points within about 45 degrees of straight down, as a
            // ceiling or the underside of a roof would.
            Assert.DoesNotContain(near.Normals.ToArray(), n => n.Y < -0.7f);
        }
    }

    [Fact]
    public void Tiles_keep_their_meshes_local_so_cameras_can_skip_them()
    {
        // Apart from the island-wide ground and sea, a chunk covers at most a few hundred metres.
        var local = city.Meshes.Chunks.Select(c => c.Mesh).Where(m => m.BoundsSize.X < 1000 || m.BoundsSize.Z < 1000).ToList();

        // At most four chunks may measure 1000 m or more both ways. A long, thin one, say 1200 by
        // 50 m, still counts as local.
        Assert.True(local.Count >= city.Meshes.Chunks.Count - 4);
    }

    [Fact]
    public void Markings_and_house_panes_are_detail_in_tiles_small_enough_to_leave_out_far_away()
    {
        var detail = city.Meshes.Of(CityMaterial.Detail).ToList();

        Assert.Contains(detail, m => m.Colors.ToArray().Contains(CityPalette.MarkingWhite));
        Assert.All(detail, m => Assert.True(m.BoundsSize.X < 300 && m.BoundsSize.Z < 300, $"a detail mesh spans {m.BoundsSize}"));
    }

    [Fact]
    public void Nothing_lies_under_the_island_but_the_river()
    {
        // Seabed or sea surface under the land would cost the rasteriser a layer of pixels it then paints over.
        var layout = city.Layout;
        // A point on land midway between the island's southern edge and the river; the vector's Y
        // holds world Z. With edges at -600 and -20 it lies at -310.
        var inland = new Vector2(layout.Island.CenterX, (layout.Island.MinZ + layout.River.MinZ) * 0.5f);
        // A triangle counts as sunken when its three corners are below height 0 and it covers the
        // point in plan.
        var sunken = city.Meshes.Chunks.Where(c => c.Material != CityMaterial.Detail).SelectMany(c => Triangles(c.Mesh))
            .Where(t => t.All(p => p.Y < 0) && Covers(t, inland));

        Assert.Empty(sunken);
    }

    private static IEnumerable<Vector3[]> Triangles(Mesh mesh)
    {
        var positions = mesh.Positions.ToArray();
        var indices = mesh.Indices.ToArray();
        for (int i = 0; i + 2 < indices.Length; i += 3)
            yield return [positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]]];
    }

    private static bool Covers(Vector3[] triangle, Vector2 point)
    {
        // The sign tells on which side of the line from a to b the point lies, seen in plan; p.Y
        // is world Z.
        static float Side(Vector3 a, Vector3 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Z)) - ((b.Z - a.Z) * (p.X - a.X));
        float d0 = Side(triangle[0], triangle[1], point), d1 = Side(triangle[1], triangle[2], point), d2 = Side(triangle[2], triangle[0], point);
        // The point is inside when it is on the same side of all three edges. Both signs are
        // accepted, so winding does not matter, and a point on an edge counts. For (0,0), (4,0),
        // (0,4) the point (1,1) gives 4, 8, 4 and is inside; (5,1) gives -8 for the second edge
        // and is not.
        return (d0 >= 0 && d1 >= 0 && d2 >= 0) || (d0 <= 0 && d1 <= 0 && d2 <= 0);
    }

    [Fact]
    public void Same_layout_gives_identical_mesh_data()
    {
        // Runs both the generator and the mesh builder again, so either one losing its
        // repeatability shows up here.
        var again = CityMeshes.Build(CityGenerator.Generate(CityFixture.Seed));
        var original = city.Meshes.Chunks;

        Assert.Equal(original.Count, again.Chunks.Count);
        for (int i = 0; i < original.Count; i++)
        {
            Assert.Equal(original[i].Material, again.Chunks[i].Material);
            // Raw values are compared without a tolerance and chunk by chunk, so the order of
            // chunks and vertices has to repeat too.
            Assert.True(original[i].Mesh.PositionFloats.SequenceEqual(again.Chunks[i].Mesh.PositionFloats), $"positions of chunk {i} differ");
            Assert.True(original[i].Mesh.NormalFloats.SequenceEqual(again.Chunks[i].Mesh.NormalFloats), $"normals of chunk {i} differ");
            Assert.True(original[i].Mesh.ColorBytes.SequenceEqual(again.Chunks[i].Mesh.ColorBytes), $"colours of chunk {i} differ");
            Assert.True(original[i].Mesh.Indices.SequenceEqual(again.Chunks[i].Mesh.Indices), $"indices of chunk {i} differ");
        }
    }

    [Fact]
    public void Another_seed_gives_different_mesh_data()
    {
        var other = CityMeshes.Build(city.Layouts[1]);

        var original = city.Meshes.Of(CityMaterial.Opaque).First();
        var changed = other.Of(CityMaterial.Opaque).First();
        // One differing mesh is enough; only the first opaque chunk of each city is compared.
        Assert.False(original.PositionFloats.SequenceEqual(changed.PositionFloats));
    }

    /// <summary>
    /// Rows come from the enum, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<PropKind> PropKinds => [.. Enum.GetValues<PropKind>()];

    [Theory]
    [MemberData(nameof(PropKinds))]
    public void Each_prop_mesh_is_built_once_and_stands_on_its_origin(PropKind kind)
    {
        var mesh = CityMeshes.PropMesh(kind);

        // The second call must return the same object, not an equal one. Users of a kind therefore
        // share its mesh, and a change to it would show in every place.
        Assert.Same(mesh, CityMeshes.PropMesh(kind));
        // The lowest point is at 0, so a prop put at a ground position neither sinks nor floats.
        Assert.Equal(0f, mesh.BoundsMin.Y, 1e-3f);
        Assert.InRange(mesh.BoundsMax.Y, 0.4f, 7f);
        Assert.True(MathF.Abs(mesh.BoundsCenter.X) < 0.5f && MathF.Abs(mesh.BoundsCenter.Z) < 1, "prop is not centred on its foot");
    }

    [Fact]
    public void Headings_turn_clockwise_from_north_seen_from_above()
    {
        Assert.True(Vector3.Distance(Vector3.UnitZ, CityHeadings.Forward(CityHeadings.North)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, CityHeadings.Forward(CityHeadings.East)) < 1e-5f);
        var spawn = city.Layout.SpawnPoint;
        // A spawn point gives its direction twice, as a heading and as a rotation; turning +Z by
        // the rotation must agree with the heading.
        Assert.True(Vector3.Distance(CityHeadings.Forward(spawn.Heading), Vector3.Transform(Vector3.UnitZ, spawn.Rotation)) < 1e-5f);
    }
}
