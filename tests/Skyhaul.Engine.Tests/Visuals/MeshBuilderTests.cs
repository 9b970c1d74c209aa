/*
 * Checks the meshes MeshBuilder makes: vertex and index counts, bounds, winding, normals, colours,
 * splitting into chunks, and the band data used by far variants. Shapes are added to a builder and
 * turned into a mesh by Build, into several by BuildChunks, or into near and far pairs by
 * BuildLevels. Single holds one recipe per shape name, and the tables of expected values depend on
 * its sizes. Triangles turns indices back into corner positions, so winding and order can be
 * compared across differently split meshes.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Tests.Visuals;

public class MeshBuilderTests
{
    private static readonly Color32 Grey = new(128, 128, 128);

    /// <summary>
    /// Flat faces do not share vertices, so a box has 6 * 4 vertices and 6 * 6 indices. The round
    /// shapes use 16 segments: a closed cylinder has two side rings, two cap rings and two cap
    /// centres, (4 * 16) + 2, and the sphere has 7 rings between two poles. Sizes come from Single,
    /// so changing one there means changing its row here.
    /// </summary>
    public static TheoryData<string, int, int, Vector3, Vector3> PrimitiveCases => new()
    {
        { "box", 24, 36, new Vector3(-1, -1.5f, -2), new Vector3(1, 1.5f, 2) },
        { "box without bottom", 20, 30, new Vector3(-1, -1.5f, -2), new Vector3(1, 1.5f, 2) },
        { "quad", 4, 6, new Vector3(-2, 0, -3), new Vector3(2, 0, 3) },
        { "wedge", 18, 24, new Vector3(-1, -2, -4), new Vector3(1, 2, 4) },
        { "wedge of slope and sides", 10, 12, new Vector3(-1, -2, -4), new Vector3(1, 2, 4) },
        { "gable roof", 14, 18, new Vector3(-1, 1.5f, -2), new Vector3(1, 2.5f, 2) },
        { "cylinder", (4 * 16) + 2, 12 * 16, new Vector3(-2, -3, -2), new Vector3(2, 3, 2) },
        { "cylinder open below", (3 * 16) + 1, 9 * 16, new Vector3(-2, -3, -2), new Vector3(2, 3, 2) },
        { "cone", (3 * 16) + 1, 6 * 16, new Vector3(-2, -3, -2), new Vector3(2, 3, 2) },
        { "sphere", (7 * 16) + 2, 6 * 16 * 7, new Vector3(-2), new Vector3(2) },
        { "capsule", (2 * 4 * 16) + 2, 12 * 16 * 4, new Vector3(-1, -3, -1), new Vector3(1, 3, 1) },
        { "torus", 16 * 8, 6 * 16 * 8, new Vector3(-5, -1, -5), new Vector3(5, 1, 5) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveCases))]
    public void Primitive_has_expected_counts_and_bounds(string shape, int vertices, int indices, Vector3 min, Vector3 max)
    {
        var mesh = Single(shape, MeshTransform.Identity).Build();

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.Indices.Length);
        AssertNear(min, mesh.BoundsMin);
        AssertNear(max, mesh.BoundsMax);
    }

    public static TheoryData<string> ConvexShapes => ["box", "wedge", "wedge of slope and sides", "gable roof", "cylinder", "cylinder open below", "cone", "sphere", "capsule"];

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Convex_primitive_faces_and_normals_point_away_from_its_centre(string shape)
    {
        var mesh = Single(shape, MeshTransform.Identity).Build();
        var center = Average(mesh.Positions); // inside every convex shape, unlike a wedge's bounds centre

        foreach (var (a, b, c) in Triangles(mesh))
        {
            // The cross product takes c before b because that order points out of the front face
            // under this builder's winding. Swapping the two would turn the sign of the check
            // round.
            var outward = Vector3.Cross(c - a, b - a);
            Assert.True(Vector3.Dot(outward, ((a + b + c) / 3) - center) > 0, $"{shape}: a triangle faces inwards");
        }
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Unit length is checked separately, since the dot product below would also accept a
            // normal of the wrong length.
            Assert.Equal(1f, mesh.Normals[i].Length(), 1e-4f);
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - center) > 0, $"{shape}: normal {i} points inwards");
        }
    }

    [Fact]
    public void Torus_faces_point_away_from_the_tube_centre()
    {
        var mesh = Single("torus", MeshTransform.Identity).Build();

        foreach (var (a, b, c) in Triangles(mesh))
        {
            var centroid = (a + b + c) / 3;
            // A torus is not convex and its middle is empty, so each triangle is compared with the
            // nearest point on the ring of radius 4 inside the tube. Dropping Y and normalising
            // finds that point; it cannot divide by zero, as the surface stays about 3 away from
            // the axis.
            var tubeCenter = Vector3.Normalize(centroid with { Y = 0 }) * 4;
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), centroid - tubeCenter) > 0);
        }
    }

    public static TheoryData<string> AllShapes => ["box", "quad", "wedge", "cylinder", "cone", "sphere", "capsule", "torus"];

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Rotated_stretched_and_mirrored_primitives_keep_winding_matched_to_unit_normals(string shape)
    {
        // The negative X scale mirrors the shape, which reverses winding unless the builder swaps
        // corners. The uneven scale would tilt and stretch normals that were merely multiplied by
        // it.
        var transform = new MeshTransform(new Vector3(10, -3, 7),
            Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f), new Vector3(-2, 0.5f, 3));
        var mesh = Single(shape, transform).Build();
        var normals = mesh.Normals;
        var indices = mesh.Indices;

        for (int i = 0; i < indices.Length; i += 3)
        {
            var a = mesh.Positions[indices[i]];
            var face = Vector3.Cross(mesh.Positions[indices[i + 2]] - a, mesh.Positions[indices[i + 1]] - a);
            // The three vertex normals are summed because on a round shape each leans away from
            // the flat face; together they point to its front side.
            var vertexNormals = normals[indices[i]] + normals[indices[i + 1]] + normals[indices[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{shape}: triangle {i / 3} disagrees with its normals");
        }
        foreach (var n in normals) Assert.Equal(1f, n.Length(), 1e-4f);
    }

    [Fact]
    public void Box_placed_by_transform_has_its_world_bounds()
    {
        // The transform stretches first, then turns, then moves. Turning first would put the box's
        // length of 3 along X before the stretch and give a 6 x 2 x 1 box instead.
        var turnedQuarter = new MeshTransform(new Vector3(5, 1, -2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(2, 1, 1));
        var mesh = new MeshBuilder().AddBox(new Vector3(1, 2, 3), turnedQuarter, Grey).Build();

        // Stretched to 2 x 2 x 3, then turned so X and Z swap extents.
        AssertNear(new Vector3(3.5f, 0, -3), mesh.BoundsMin);
        AssertNear(new Vector3(6.5f, 2, -1), mesh.BoundsMax);
    }

    [Fact]
    public void Wedge_rises_towards_positive_z()
    {
        var mesh = new MeshBuilder().AddWedge(new Vector3(2, 4, 8), MeshTransform.Identity, Grey).Build();

        // Vertices at another z count as float.MinValue, so they cannot win. If no vertex lay at
        // the asked z, that value would come back and fail the check.
        float HighestAt(float z) => Max(mesh, p => MathF.Abs(p.Z - z) < 1e-4f ? p.Y : float.MinValue);
        Assert.Equal(-2f, HighestAt(-4), 1e-4f);
        Assert.Equal(2f, HighestAt(4), 1e-4f);
    }

    /// <summary>
    /// The ridge follows the longer horizontal side: 12 against 8 gives x, and 10 against 6 gives
    /// z. Height plays no part, as the 9 in the second row is larger than its width.
    /// </summary>
    public static TheoryData<string, Vector3> GableRoofCases => new()
    {
        { "ridge along x", new Vector3(12, 5, 8) },
        { "ridge along z", new Vector3(6, 9, 10) },
    };

    [Theory]
    [MemberData(nameof(GableRoofCases))]
    public void A_gable_roof_sits_on_its_box_corners_and_its_slopes_share_the_ridge(string ridge, Vector3 boxSize)
    {
        // The uneven position makes rounding show: walls and roof only get identical corners if
        // both are computed in the same way.
        var at = MeshTransform.At(new Vector3(103.7f, 11.3f, -57.1f));
        var walls = new MeshBuilder().AddBox(boxSize, at, Grey, BoxFaces.Left | BoxFaces.Right | BoxFaces.Front | BoxFaces.Back).Build();
        var roof = new MeshBuilder().AddGableRoof(boxSize, 3, at, Grey).Build();
        var wallCorners = walls.Positions.ToArray().ToHashSet();
        float top = at.Position.Y + (boxSize.Y * 0.5f);
        var positions = roof.Positions.ToArray();

        // Exactly the walls' corners, not merely close: anything else leaves cracks a pixel can fall through.
        var eaves = positions.Where(p => MathF.Abs(p.Y - top) < 1e-3f).ToList();
        Assert.All(eaves, p => Assert.Contains(p, wallCorners));
        // Slopes and gable ends repeat corners for their own normals, so duplicates are removed
        // before counting.
        Assert.Equal(4, eaves.Distinct().Count());
        // The roof rises 3 above the walls, so a cut at 1 separates the ridge from the eaves.
        var ridgeEnds = positions.Where(p => p.Y > top + 1).Distinct().ToList();
        Assert.Equal(2, ridgeEnds.Count);
        var ridgeAlong = Vector3.Abs(ridgeEnds[0] - ridgeEnds[1]);
        // The ridge runs the full length of the box, so the gable ends stand upright. Their
        // normals have a Y of zero, which is why the last check allows 0.
        Assert.Equal(MathF.Max(boxSize.X, boxSize.Z), MathF.Max(ridgeAlong.X, ridgeAlong.Z), 1e-3f);
        Assert.True(ridge == "ridge along x" ? ridgeAlong.X > ridgeAlong.Z : ridgeAlong.Z > ridgeAlong.X);
        Assert.All(roof.Normals.ToArray(), n => Assert.True(n.Y >= 0, "the roof has no face turned down"));
    }

    [Fact]
    public void Append_copies_a_mesh_moved_and_keeps_its_colours()
    {
        var red = new Color32(200, 10, 10);
        var source = new MeshBuilder().AddSphere(1, 8, 4, MeshTransform.Identity, red).Build();

        var copy = new MeshBuilder()
            .AddBox(Vector3.Zero, Vector3.One, Grey)
            .Append(source, MeshTransform.At(0, 10, 0))
            .Build();

        Assert.Equal(24 + source.VertexCount, copy.VertexCount);
        Assert.Equal(36 + source.Indices.Length, copy.Indices.Length);
        Assert.Equal(red, copy.Colors[^1]);
        Assert.Equal(11f, copy.BoundsMax.Y, 1e-4f);
        // Appended indices must be shifted by the 24 box vertices already there, or the copied
        // triangles would point into the box. The sphere of radius 1 moved up by 10 gives the top
        // of 11 checked above.
        Assert.Equal(source.Indices[^1] + 24, copy.Indices[^1]);
    }

    [Fact]
    public void Vertex_buffers_views_match_the_typed_arrays()
    {
        var mesh = new MeshBuilder().AddQuad(new Vector2(2, 2), MeshTransform.At(0, 3, 0), new Color32(1, 2, 3, 4)).Build();

        Assert.Equal(mesh.VertexCount * 3, mesh.PositionFloats.Length);
        // Floats run x, y, z for each vertex, so index 1 is the height of the first one. The
        // colour bytes follow in the order red, green, blue, alpha.
        Assert.Equal(3f, mesh.PositionFloats[1]);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, mesh.ColorBytes[..4].ToArray());
    }

    [Fact]
    public void Build_refuses_more_vertices_than_an_index_can_address()
    {
        var builder = ManySpheres(700); // 700 x 114 vertices, past 65535

        Assert.Throws<InvalidOperationException>(() => builder.Build());
    }

    [Fact]
    public void Chunks_stay_under_the_limit_and_keep_every_triangle_in_order()
    {
        var builder = ManySpheres(700);

        var chunks = builder.BuildChunks();

        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.VertexCount <= Mesh.MaxVertices));
        // Each sphere is built alone and its triangles are joined in order, so a lost, repeated or
        // reordered triangle at a chunk border breaks the match.
        AssertSameTriangles(Enumerable.Range(0, 700).Select(i => Sphere(i).Build()), chunks);
    }

    [Fact]
    public void Chunks_split_only_between_primitives()
    {
        var builder = new MeshBuilder();
        for (int i = 0; i < 10; i++) builder.AddBox(new Vector3(i * 3, 0, 0), Vector3.One, Grey);

        var chunks = builder.BuildChunks(maxVertices: 50); // two boxes of 24 fit, a third does not

        // Ten boxes at two to a chunk make five chunks of 48. The two vertices left under the
        // limit stay unused, because a box is not cut to fill them.
        Assert.Equal(5, chunks.Count);
        Assert.All(chunks, c => Assert.Equal(48, c.VertexCount));
        AssertSameTriangles(Enumerable.Range(0, 10).Select(i => new MeshBuilder().AddBox(new Vector3(i * 3, 0, 0), Vector3.One, Grey).Build()), chunks);
    }

    [Fact]
    public void A_primitive_larger_than_the_limit_cannot_be_chunked()
    {
        // This sphere has 63 rings of 64 and two poles, 4034 vertices. As splitting happens only
        // between primitives, there is no valid result and the call throws.
        var builder = new MeshBuilder().AddSphere(1, 64, 64, MeshTransform.Identity, Grey);

        Assert.Throws<InvalidOperationException>(() => builder.BuildChunks(maxVertices: 1000));
    }

    [Fact]
    public void The_far_variant_of_each_chunk_leaves_out_its_near_only_primitives_and_keeps_the_bands()
    {
        var red = new Color32(200, 30, 30);
        var builder = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            // Bands and NearOnly are builder settings that apply to what is added while they are
            // set. They must be reset in between, or the red rectangle would get bands and the
            // next box would be missing from the far mesh.
            builder.Bands = BandPattern.OnBox(red, 0, 1, 0.5f, 3, 0.1f, new Vector3(i * 3, 0, 0), new Vector2(0.5f), 0.1f);
            builder.AddBox(new Vector3(i * 3, 0, 0), Vector3.One, Grey, BoxFaces.All & ~BoxFaces.Top & ~BoxFaces.Bottom);
            builder.Bands = null;
            builder.NearOnly = true;
            // The rectangle floats 0.1 outside the box's +X side. That makes the near bounds reach
            // further in X than the far ones, which the last check of the loop uses.
            builder.AddRectangle(new Vector3((i * 3) + 0.6f, 0, 0), Vector3.UnitX, Vector3.UnitZ, new Vector2(0.8f, 0.5f), red);
            builder.NearOnly = false;
        }

        var levels = builder.BuildLevels(maxVertices: 45); // two boxes of 16 with their bands of 4 fit, a third does not

        // Near meshes must split exactly as BuildChunks does, so the limit is counted with the
        // near-only primitives included.
        Assert.Equal(builder.BuildChunks(maxVertices: 45).Select(c => c.Positions.ToArray()), levels.Select(l => l.Near.Positions.ToArray()));
        Assert.Equal(3, levels.Count);
        foreach (var (near, far) in levels)
        {
            Assert.False(near.HasBands);
            Assert.NotNull(far);
            // Near holds two boxes of four sides and two rectangles, 2 * (16 + 4) = 40. Far leaves
            // out the rectangles, 2 * 16 = 32.
            Assert.Equal((40, 32), (near.VertexCount, far.VertexCount));
            // With the rectangles gone, red may appear only in the band data and not as a vertex
            // colour.
            Assert.DoesNotContain(red, far.Colors.ToArray());
            Assert.All(far.Bands.ToArray(), b => Assert.Equal((3f, red), (b.Rows, b.Color)));
            // Each far chunk holds only what its near chunk holds, so a camera that sees neither skips both.
            Assert.True(far.BoundsMin == near.BoundsMin && far.BoundsMax.X < near.BoundsMax.X);
        }
    }

    [Fact]
    public void Without_near_only_primitives_or_bands_there_is_no_far_variant()
    {
        var builder = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Grey);

        // A far mesh would only repeat the near one here, so the level has null in its place;
        // callers of BuildLevels must expect that.
        Assert.Null(Assert.Single(builder.BuildLevels()).Far);
    }

    /// <summary>
    /// Row is (y - 1) / 2, so y 5 gives 2 and y 0 gives -0.5. Across is the offset from the centre
    /// over the half side less 0.5: on the east side -2 / (2 - 0.5), where a size above 1 lies
    /// beyond the end of the bands. The two rates are the 0.1 m standoff divided by the same
    /// lengths. A face pointing up gets no bands, hence default.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, BandVertex> BandCases => new()
    {
        // Box of half size 4 by 2 round (10, 0, 20), bands 0.1 m off it from y 1 every 2 m, side bands 0.5 m short of the edges.
        { "east side, its near edge", new Vector3(14, 5, 18), Vector3.UnitX, new BandVertex(2, -2 / 1.5f, 4, 0.5f, 0.05f, 0.1f / 1.5f, Red) },
        { "west side, middle", new Vector3(6, 1, 20), -Vector3.UnitX, new BandVertex(0, 0, 4, 0.5f, 0.05f, 0.1f / 1.5f, Red) },
        { "north side, its far edge", new Vector3(14, 0, 22), Vector3.UnitZ, new BandVertex(-0.5f, 4 / 3.5f, 4, 0.5f, 0.05f, 0.1f / 3.5f, Red) },
        { "roof", new Vector3(10, 9, 20), Vector3.UnitY, default },
    };

    /// <summary>
    /// BandCases can use this colour although it stands above, because its body runs on each read.
    /// As an initialised field it would run before this line and see an empty colour.
    /// </summary>
    private static readonly Color32 Red = new(200, 30, 30);

    [Theory]
    [MemberData(nameof(BandCases))]
    public void A_band_pattern_gives_each_vertex_its_row_and_its_place_across_the_side(string where, Vector3 position, Vector3 normal, BandVertex expected)
    {
        var pattern = BandPattern.OnBox(Red, 1, 2, 0.5f, 4, 0.1f, new Vector3(10, 0, 20), new Vector2(4, 2), 0.5f);

        var band = pattern.At(position, normal);

        // Computed values are compared within a tolerance, while rows, share and colour are passed
        // through unchanged and must match exactly.
        Assert.True(MathF.Abs(band.Row - expected.Row) < 1e-5f && MathF.Abs(band.Across - expected.Across) < 1e-5f
            && MathF.Abs(band.RowRate - expected.RowRate) < 1e-6f && MathF.Abs(band.AcrossRate - expected.AcrossRate) < 1e-6f
            && (band.Rows, band.Share, band.Color) == (expected.Rows, expected.Share, expected.Color), $"{where}: {band}");
    }

    [Fact]
    public void A_drum_is_banded_all_round_and_band_data_packs_into_its_stride()
    {
        var band = BandPattern.OnDrum(Red, 0, 4, 0.5f, 10, 0.1f).At(new Vector3(40, 10, -3), Vector3.Normalize(new Vector3(1, 0, 1)));

        // Height 10 with a row every 4 gives row 2.5, and the standoff gives 0.1 / 4 = 0.025. A
        // drum has no side edges, so both across values are zero whichever way the normal points
        // round it.
        Assert.Equal(new BandVertex(2.5f, 0, 10, 0.5f, 0.025f, 0, Red), band);
        // Adding a field to BandVertex without changing Stride fails here, before a buffer is read
        // at the wrong step.
        Assert.Equal(BandVertex.Stride, System.Runtime.CompilerServices.Unsafe.SizeOf<BandVertex>());
    }

    [Fact]
    public void Empty_builder_gives_an_empty_mesh_and_no_chunks()
    {
        var builder = new MeshBuilder();

        Assert.Equal(0, builder.Build().VertexCount);
        // The two calls differ on purpose of use: Build returns a mesh with nothing in it, but
        // BuildChunks returns an empty list, not one empty chunk.
        Assert.Empty(builder.BuildChunks());
    }

    /// <summary>
    /// A cone is a cylinder with a top radius of zero, which drops the top cap. A name missing from
    /// this switch throws, so a new table row needs an arm here as well.
    /// </summary>
    private static MeshBuilder Single(string shape, MeshTransform t) => shape switch
    {
        "box" => new MeshBuilder().AddBox(new Vector3(2, 3, 4), t, Grey),
        "box without bottom" => new MeshBuilder().AddBox(new Vector3(2, 3, 4), t, Grey, BoxFaces.AllButBottom),
        "quad" => new MeshBuilder().AddQuad(new Vector2(4, 6), t, Grey),
        "wedge" => new MeshBuilder().AddWedge(new Vector3(2, 4, 8), t, Grey),
        "wedge of slope and sides" => new MeshBuilder().AddWedge(new Vector3(2, 4, 8), t, Grey, WedgeFaces.Slope | WedgeFaces.Sides),
        "gable roof" => new MeshBuilder().AddGableRoof(new Vector3(2, 3, 4), 1, t, Grey),
        "cylinder" => new MeshBuilder().AddCylinder(2, 6, 16, t, Grey),
        "cylinder open below" => new MeshBuilder().AddCylinder(2, 6, 16, t, Grey, bottomCap: false),
        "cone" => new MeshBuilder().AddCylinder(2, 6, 16, t, Grey, topRadius: 0),
        "sphere" => new MeshBuilder().AddSphere(2, 16, 8, t, Grey),
        "capsule" => new MeshBuilder().AddCapsule(1, 6, 16, 4, t, Grey),
        "torus" => new MeshBuilder().AddTorus(4, 1, 16, 8, t, Grey),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// Adds to the given builder, or to a new one when it is null. Sharing one recipe makes a
    /// sphere built alone match its copy in a chunk exactly.
    /// </summary>
    private static MeshBuilder Sphere(int i, MeshBuilder? builder = null) =>
        (builder ?? new MeshBuilder()).AddSphere(1, 16, 8, MeshTransform.At(i, 0, 0), Grey);

    private static MeshBuilder ManySpheres(int count)
    {
        var builder = new MeshBuilder();
        for (int i = 0; i < count; i++) Sphere(i, builder);
        return builder;
    }

    /// <summary>
    /// Compares corner positions and not indices, because indices start again from zero in each
    /// chunk.
    /// </summary>
    private static void AssertSameTriangles(IEnumerable<Mesh> builtAlone, IReadOnlyList<Mesh> chunks)
    {
        var expected = builtAlone.SelectMany(Triangles).ToList();
        var actual = chunks.SelectMany(Triangles).ToList();
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Needs at least one point: an empty span would divide by zero and give a vector of NaN.
    /// </summary>
    private static Vector3 Average(ReadOnlySpan<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }

    /// <summary>
    /// Follows the indices three at a time, so the corners keep their winding order, which the
    /// facing checks depend on.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh)
    {
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3) triangles.Add((p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]));
        return triangles;
    }

    private static float Max(Mesh mesh, Func<Vector3, float> select)
    {
        float max = float.MinValue;
        foreach (var p in mesh.Positions) max = MathF.Max(max, select(p));
        return max;
    }

    /// <summary>
    /// The limit applies to the straight distance between the two points, not to each coordinate on
    /// its own.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
