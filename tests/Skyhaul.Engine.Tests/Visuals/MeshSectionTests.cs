/*
 * Checks how a mesh builder groups primitives into square sections on the ground plane, and how a
 * built mesh picks the index runs of the sections a frustum sees. Scattered builds the shared test
 * mesh from Places and writes each box's number into its colour, from which BoxesInOrder reads the
 * drawing order back. Triangles compares meshes whatever their order, and BoxView gives frusta
 * with known limits. The expected orders, runs and section counts all follow from Places, so a
 * change there changes them too.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Tests.Visuals;

public class MeshSectionTests
{
    private static readonly Color32 Grey = new(128, 128, 128);
    private static readonly Color32 Red = new(200, 30, 30);

    // Boxes in four 10 m squares, added out of square order: (x, z) of each box's middle.
    private static readonly Vector2[] Places = [new(15, 5), new(5, 5), new(5, 15), new(12, 8), new(15, 15), new(2, 3)];

    /// <summary>
    /// The red channel carries ten times the box's index, so box 3 gets 30 and BoxesInOrder gets 3
    /// back by dividing. The byte leaves room for indices up to 25. A section size of 0 builds the
    /// mesh without sections.
    /// </summary>
    private static MeshBuilder Scattered(float sectionSize)
    {
        var builder = new MeshBuilder { SectionSize = sectionSize };
        for (int i = 0; i < Places.Length; i++)
            builder.AddBox(new Vector3(Places[i].X, 1, Places[i].Y), new Vector3(2), new Color32((byte)(10 * i), 0, 0));
        return builder;
    }

    [Fact]
    public void Sections_group_the_primitives_by_square_row_by_row_back_to_back_each_within_its_bounds()
    {
        var mesh = Scattered(10).Build();
        var sections = mesh.Sections.ToArray();

        // Squares (0,0), (1,0), (0,1), (1,1); in each the boxes keep the order they were added in.
        Assert.Equal(4, sections.Length);
        // With 10 m squares, box 3 at (12, 8) falls into square (1,0), behind box 0, which was
        // added earlier. The squares therefore hold 1 and 5, then 0 and 3, then 2, then 4.
        Assert.Equal([1, 5, 0, 3, 2, 4], BoxesInOrder(mesh));
        Assert.Equal(0, sections[0].FirstIndex);
        // Starting at 0, each section beginning where the one before ends, and the last ending at
        // the index count together prove that no index is left out or belongs to two sections.
        for (int s = 1; s < sections.Length; s++)
            Assert.Equal(sections[s - 1].FirstIndex + sections[s - 1].IndexCount, sections[s].FirstIndex);
        Assert.Equal(mesh.Indices.Length, sections[^1].FirstIndex + sections[^1].IndexCount);
        foreach (var section in sections)
        {
            for (int i = section.FirstIndex; i < section.FirstIndex + section.IndexCount; i++)
            {
                // Clamping leaves a point unchanged only if it lies within the bounds, edges
                // included.
                var p = mesh.Positions[mesh.Indices[i]];
                Assert.True(p == Vector3.Clamp(p, section.BoundsMin, section.BoundsMax), $"{p} lies outside its section");
            }
        }
        // Sorting both lists takes the drawing order out of the comparison, so this fails only if
        // grouping lost, doubled or altered a triangle.
        Assert.Equal(Triangles(Scattered(0).Build()).Order(), Triangles(mesh).Order());
    }

    [Fact]
    public void Without_a_section_size_or_with_everything_in_one_square_a_mesh_is_drawn_whole()
    {
        Assert.True(Scattered(0).Build().Sections.IsEmpty);
        // Every place lies between 0 and 100 on both axes, so one square holds all the boxes. A
        // single section would cull no better than the whole mesh, and the list stays empty.
        Assert.True(Scattered(100).Build().Sections.IsEmpty);
        Assert.Equal([0, 1, 2, 3, 4, 5], BoxesInOrder(Scattered(0).Build()));
    }

    [Fact]
    public void A_section_point_keeps_the_parts_of_one_thing_together_in_the_order_added()
    {
        // While the section point is set, it decides the square in place of a primitive's own
        // middle: x = 9 puts wall and band into square 0, though the band's middle at 10.1 is in
        // square 1.
        var builder = new MeshBuilder { SectionSize = 10, SectionPoint = new Vector3(9, 0, 5) };
        builder.AddBox(new Vector3(9, 1, 5), new Vector3(2), Grey);
        // The band's own middle lies in the next square east, but it belongs to the wall.
        builder.AddRectangle(new Vector3(10.1f, 1, 5), Vector3.UnitX, Vector3.UnitZ, new Vector2(1.5f, 0.5f), Red);
        // Without a section point the next box is placed by its own middle again, x = 15, and
        // opens the second section.
        builder.SectionPoint = null;
        builder.AddBox(new Vector3(15, 1, 5), new Vector3(2), Grey);

        var mesh = builder.Build();

        Assert.Equal(2, mesh.Sections.Length);
        var first = mesh.Sections[0];
        // A box has 24 vertices and the band 4, and every 4 vertices make a quad of 6 indices: 28
        // / 4 * 6 = 42.
        Assert.Equal((24 + 4) / 4 * 6, first.IndexCount);
        // The section's last index belongs to the band, so its colour shows that the band was kept
        // behind the box it was added after.
        Assert.Equal(Red, mesh.Colors[mesh.Indices[first.IndexCount - 1]]);
    }

    [Fact]
    public void Chunks_and_their_far_variants_have_sections_of_their_own()
    {
        var builder = new MeshBuilder { SectionSize = 10 };
        foreach (var place in Places)
        {
            var at = new Vector3(place.X, 1, place.Y);
            // Set anew for each place, so that a box and its band share a square even where the
            // band sticks out into the next.
            builder.SectionPoint = at;
            builder.AddBox(at, new Vector3(2), Grey);
            // Holds for the primitives added while it is true, so the red bands go into the near
            // mesh and are missing from the far one. It is reset before the next box, which both
            // need.
            builder.NearOnly = true;
            builder.AddRectangle(at + new Vector3(1.1f, 0, 0), Vector3.UnitX, Vector3.UnitZ, new Vector2(1.5f, 0.5f), Red);
            builder.NearOnly = false;
        }

        // The chunks are cut from the boxes in section order, not in the order added: the first
        // takes 1, 5 and 0, which splits square (1,0) between both chunks.
        var levels = builder.BuildLevels(maxVertices: 3 * 28); // three boxes with their bands a chunk

        // Boxes 1, 5 and 0 fill two squares' sections, boxes 3, 2 and 4 three.
        Assert.Equal([2, 3], levels.Select(l => l.Near.Sections.Length));
        foreach (var (near, far) in levels)
        {
            Assert.Equal(near.Sections.Length, far!.Sections.Length);
            var last = far.Sections[^1];
            // The far mesh has fewer indices than the near one, so its sections must be counted in
            // its own index list.
            Assert.Equal(far.Indices.Length, last.FirstIndex + last.IndexCount);
            Assert.DoesNotContain(Red, far.Colors.ToArray());
        }
    }

    /// <summary>
    /// Each case gives the x range of the view and the expected runs as first index and index
    /// count.
    /// </summary>
    public static TheoryData<string, float, float, (int, int)[]> ViewCases => new()
    {
        // The squares' sections in drawing order: (0,0) and (1,0) of two boxes each, (0,1) and (1,1) of one; 36 indices a box.
        { "all of it", -1, 21, [(0, 6 * 36)] },
        { "the west half", -1, 9, [(0, 2 * 36), (4 * 36, 36)] },
        { "the east half", 11, 21, [(2 * 36, 2 * 36), (5 * 36, 36)] },
        { "nothing", 30, 40, [] },
    };

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void Only_the_sections_in_view_are_drawn_and_neighbours_in_one_run(string view, float fromX, float toX, (int, int)[] runs)
    {
        var mesh = Scattered(10).Build();
        // Only x varies between the cases; y and z are wide enough for all the boxes, which reach
        // from 0 to 2 in y and from 2 to 16 in z.
        var frustum = Frustum.FromViewProjection(BoxView(new Vector3(fromX, -5, -1), new Vector3(toX, 5, 21)));

        var drawn = new List<(int, int)>();
        foreach (var run in mesh.VisibleRuns(frustum, Matrix4x4.Identity))
            drawn.Add(run);

        Assert.True(runs.SequenceEqual(drawn), $"{view}: drew {string.Join(", ", drawn)}");
    }

    [Fact]
    public void Sections_are_tested_where_the_mesh_is_placed()
    {
        var mesh = Scattered(10).Build();
        // With the mesh moved 100 m east, the view from 99 to 109 covers its own x from -1 to 9,
        // so the runs are those of the west half.
        var frustum = Frustum.FromViewProjection(BoxView(new Vector3(99, -5, -1), new Vector3(109, 5, 21)));

        var drawn = new List<(int, int)>();
        foreach (var run in mesh.VisibleRuns(frustum, Matrix4x4.CreateTranslation(100, 0, 0)))
            drawn.Add(run);

        Assert.Equal([(0, 2 * 36), (4 * 36, 36)], drawn);
    }

    /// <summary>A view-projection that sees exactly the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static Matrix4x4 BoxView(Vector3 min, Vector3 max)
    {
        // Maps min to -1 and max to 1 on each axis. For x from -1 to 9 the scale is 0.2 and the
        // offset -0.8, so 9 becomes 1. The offset stands in the last row because System.Numerics
        // multiplies row vectors from the left.
        var scale = new Vector3(2) / (max - min);
        var offset = -(max + min) / (max - min);
        return new Matrix4x4(
            scale.X, 0, 0, 0,
            0, scale.Y, 0, 0,
            0, 0, scale.Z, 0,
            offset.X, offset.Y, offset.Z, 1);
    }

    /// <summary>
    /// Neighbouring vertices of the same box collapse into one entry. A box whose vertices were
    /// torn apart would show up twice and fail the comparison.
    /// </summary>
    private static int[] BoxesInOrder(Mesh mesh)
    {
        var order = new List<int>();
        foreach (var color in mesh.Colors)
        {
            int box = color.R / 10;
            if (order.Count == 0 || order[^1] != box) order.Add(box);
        }
        return [.. order];
    }

    /// <summary>
    /// The corners keep their order within the text, so a triangle with its winding turned round
    /// does not match.
    /// </summary>
    private static IEnumerable<string> Triangles(Mesh mesh)
    {
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            yield return $"{mesh.Positions[mesh.Indices[t]]} {mesh.Positions[mesh.Indices[t + 1]]} {mesh.Positions[mesh.Indices[t + 2]]}";
    }
}
