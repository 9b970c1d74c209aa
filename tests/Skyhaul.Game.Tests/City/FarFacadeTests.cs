using System.Numerics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.City;

/// <summary>
/// From afar the towers' walls paint their window bands per pixel instead of carrying them as thin rectangles:
/// where a band shows must not change when a tile switches.
/// </summary>
public class FarFacadeTests(CityFixture city) : IClassFixture<CityFixture>
{
    private const float FacadeOffset = 0.1f;

    public static TheoryData<BuildingShape, bool> Buildings => new()
    {
        { BuildingShape.Flat, false }, { BuildingShape.Flat, true },
        { BuildingShape.SetBack, false }, { BuildingShape.SetBack, true },
        { BuildingShape.Round, false }, { BuildingShape.Round, true },
    };

    // Where the eye is, from the foot of the building: down the street close by, level with it across the city, high above.
    private static readonly Vector3[] Eyes = [new(25, 1.5f, -40), new(-160, 60, -250), new(120, 300, 90)];

    [Theory]
    [MemberData(nameof(Buildings))]
    public void The_far_walls_paint_their_bands_exactly_where_the_near_bands_stand(BuildingShape shape, bool tallest)
    {
        var kind = city.Layout.Buildings.Where(b => b.Shape == shape).OrderBy(b => b.Height).ToList();
        var building = tallest ? kind[^1] : kind[0];
        var (near, far) = CityMeshes.BuildingLevels(building);

        Assert.NotNull(far);
        Assert.True(far.HasBands);
        Assert.DoesNotContain(building.Windows, far.Colors.ToArray());
        int bandTriangles = Triangles(near).Count(t => near.Colors[t.A] == building.Windows);
        Assert.True(bandTriangles > 0);
        Assert.Equal(near.TriangleCount - bandTriangles, far.TriangleCount);

        var bands = NearBands(near, building.Windows);
        bool round = shape == BuildingShape.Round;
        foreach (var fromFoot in Eyes)
        {
            var eye = building.Footprint.Center3(building.BaseY) + fromFoot;
            int painted = 0, bare = 0;
            foreach (var (a, b, c) in Triangles(far))
            {
                if (far.Bands[a].Rows == 0)
                    continue;
                Assert.Equal(building.Windows, far.Bands[a].Color);
                // The band's light is the wall's times their ratio, which needs every wall channel lit.
                Assert.True(far.Colors[a] is { R: > 0, G: > 0, B: > 0 });
                var faceNormal = Vector3.Normalize(Vector3.Cross(far.Positions[c] - far.Positions[a], far.Positions[b] - far.Positions[a]));
                // Round towers' rings are flat segments too, each a little nearer its wall segment than its radius.
                float standOff = round ? FacadeOffset * MathF.Cos(MathF.PI / BuildingParts.RoundSides) : FacadeOffset;
                const int steps = 60;
                for (int i = 0; i <= steps; i++)
                {
                    for (int j = 0; i + j <= steps; j++)
                    {
                        float u = (float)i / steps, v = (float)j / steps, w = 1 - u - v;
                        var point = (far.Positions[a] * w) + (far.Positions[b] * u) + (far.Positions[c] * v);
                        var toEye = eye - point;
                        if (Vector3.Dot(toEye, faceNormal) <= 0.05f * toEye.Length())
                            continue;
                        // Where the ray to this wall point crosses the plane the near bands stand in.
                        var crossing = point + (toEye * (standOff / Vector3.Dot(toEye, faceNormal)));
                        bool? expected = bands.Covers(crossing, faceNormal, round);
                        if (expected is null)
                            continue;
                        bool shown = Paints(Interpolate(far.Bands[a], far.Bands[b], far.Bands[c], u, v, w), toEye, faceNormal);
                        Assert.True(expected == shown, $"{shape} seen from {eye} at {point} facing {faceNormal}: near band {expected}, far band {shown}");
                        if (shown) painted++; else bare++;
                    }
                }
            }
            Assert.True(painted > 100 && bare > 100, $"{painted} painted and {bare} bare samples seen from {eye}");
        }
    }

    [Theory]
    [InlineData(BuildingShape.Gabled)]
    [InlineData(BuildingShape.Warehouse)]
    public void Houses_and_warehouses_keep_their_windows_as_drawn(BuildingShape shape)
    {
        var building = city.Layout.Buildings.First(b => b.Shape == shape);

        var (_, far) = CityMeshes.BuildingLevels(building);

        Assert.Null(far);
    }

    [Fact]
    public void Only_solid_tiles_have_a_far_variant_and_it_holds_far_fewer_triangles_within_the_near_bounds()
    {
        var chunks = city.Meshes.Chunks;
        var withFar = chunks.Where(c => c.Far is not null).ToList();

        Assert.All(withFar, c => Assert.Equal(CityMaterial.Opaque, c.Material));
        Assert.All(withFar, c => Assert.True(c.Far!.HasBands && c.Far.TriangleCount < c.Mesh.TriangleCount));
        // Visibility is tested on the near mesh's bounds, so they must hold the far mesh.
        Assert.All(withFar, c => Assert.True(Vector3.Min(c.Far!.BoundsMin, c.Mesh.BoundsMin) == c.Mesh.BoundsMin
            && Vector3.Max(c.Far.BoundsMax, c.Mesh.BoundsMax) == c.Mesh.BoundsMax));
        long near = withFar.Sum(c => c.Mesh.TriangleCount), far = withFar.Sum(c => c.Far!.TriangleCount);
        Assert.True(far < near * 0.7, $"far tiles keep {far} of {near} triangles");
    }

    /// <summary>
    /// What the band shader paints at a wall point seen along <paramref name="toEye"/>: the band coordinates moved to
    /// where that ray crosses the bands' plane, inside the rows, in the lower share of each, within the sides.
    /// </summary>
    private static bool Paints(BandVertex band, Vector3 toEye, Vector3 faceNormal)
    {
        float facing = Vector3.Dot(toEye, faceNormal);
        var side = MathF.Abs(faceNormal.X) >= MathF.Abs(faceNormal.Z) ? Vector3.UnitZ : Vector3.UnitX;
        float row = band.Row + (toEye.Y * band.RowRate / facing);
        float across = band.Across + (Vector3.Dot(toEye, side) * band.AcrossRate / facing);
        return band.Rows > 0 && row >= 0 && row < band.Rows && row - MathF.Floor(row) < band.Share && MathF.Abs(across) <= 1;
    }

    private static BandVertex Interpolate(BandVertex a, BandVertex b, BandVertex c, float u, float v, float w) =>
        a with { Row = (a.Row * w) + (b.Row * u) + (c.Row * v), Across = (a.Across * w) + (b.Across * u) + (c.Across * v) };

    private static IEnumerable<(int A, int B, int C)> Triangles(Mesh mesh)
    {
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            yield return (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
    }

    /// <summary>The band geometry of a near mesh: the boxes its window-coloured faces span.</summary>
    private static BandGeometry NearBands(Mesh near, Color32 windows)
    {
        var boxes = new List<(Vector3 Min, Vector3 Max, Vector3 Normal)>();
        var vertices = Enumerable.Range(0, near.VertexCount).Where(i => near.Colors[i] == windows).ToList();
        // Each band rectangle is one face of four corners, each ring of a round tower two rings of corners.
        foreach (var face in vertices.Chunk(4))
        {
            var points = face.Select(i => near.Positions[i]).ToList();
            boxes.Add((points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max), near.Normals[face[0]]));
        }
        var rows = vertices.Select(i => near.Positions[i].Y).Distinct().Order().Chunk(2).Select(p => (p[0], p[1])).ToList();
        return new BandGeometry(boxes, rows);
    }

    private sealed record BandGeometry(List<(Vector3 Min, Vector3 Max, Vector3 Normal)> Boxes, List<(float Bottom, float Top)> Rows)
    {
        private const float Doubt = 2e-3f;

        /// <summary>Whether a point of the bands' plane lies on a near band; null within a hair of a band's edge.</summary>
        public bool? Covers(Vector3 crossing, Vector3 normal, bool round)
        {
            if (round)
                return Decide(Rows.Any(r => crossing.Y > r.Bottom - Doubt && crossing.Y < r.Top + Doubt), Rows.Any(r => crossing.Y > r.Bottom + Doubt && crossing.Y < r.Top - Doubt));
            bool Inside((Vector3 Min, Vector3 Max, Vector3 Normal) box, float margin)
            {
                if (Vector3.Dot(box.Normal, normal) < 0.99f)
                    return false;
                var grow = ((Vector3.One - Vector3.Abs(normal)) * margin) + (Vector3.Abs(normal) * Doubt);
                return Vector3.Min(crossing, box.Min - grow) == box.Min - grow && Vector3.Max(crossing, box.Max + grow) == box.Max + grow;
            }
            return Decide(Boxes.Any(b => Inside(b, Doubt)), Boxes.Any(b => Inside(b, -Doubt)));
        }

        private static bool? Decide(bool loose, bool strict) => loose == strict ? strict : null;
    }
}
