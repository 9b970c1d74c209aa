using System.Numerics;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.City;

/// <summary>
/// No gap between two buildings of a block is wide enough for a truck to drive into yet too narrow to turn in:
/// every such gap is filled with something solid at a truck's height.
/// </summary>
public sealed class CityGapTests(CityFixture city) : IClassFixture<CityFixture>
{
    /// <summary>Where a truck's body is, above the block top.</summary>
    private const float TruckHeight = CityGenerator.KerbHeight + 1;

    /// <summary>
    /// Gap between two houses side by side (the second 1 m further back and 2 m shallower), whether it is filled.
    /// The generator's gaps between houses are 3 to 5 m; the narrowest truck is 2.1 m wide, the longest 7 m long.
    /// </summary>
    public static TheoryData<float, bool> HouseGaps => new()
    {
        { 0.5f, true },
        { 2.2f, true },
        { 3f, true },
        { 4.5f, true },
        { 5f, true },
        { 7.9f, true },
        { 8f, false },
        { 12f, false },
    };

    [Theory]
    [MemberData(nameof(HouseGaps))]
    public void A_gap_narrower_than_a_truck_turns_in_is_filled_from_the_set_back_front_to_the_nearer_back(float gap, bool filled)
    {
        var first = new CityRect(0, 3, 10, 14);
        var second = new CityRect(10 + gap, 4, 20 + gap, 13);
        var expected = new CityRect(10, 4, 10 + gap, 13);
        foreach (var (a, b, alongX) in new[] { (first, second, true), (second, first, true), (Turned(first), Turned(second), false) })
        {
            var infill = CityInfill.Between(a, b, alongX);
            Assert.Equal(filled, infill.HasValue);
            if (filled)
                Assert.Equal(alongX ? expected : Turned(expected), infill!.Value);
        }
    }

    [Fact]
    public void Houses_whose_sides_do_not_face_each_other_get_no_infill()
    {
        var front = new CityRect(0, 0, 10, 8);
        var behind = new CityRect(13, 9, 23, 17);
        Assert.Null(CityInfill.Between(front, behind, rowAlongX: true));
    }

    [Fact]
    public void Every_gap_between_neighbouring_buildings_is_either_solid_or_wide_enough_to_turn_in()
    {
        foreach (var layout in city.Layouts)
        {
            var solids = layout.Colliders.Where(c => c.Kind == ColliderKind.Building).ToList();
            int closed = 0;
            foreach (var block in layout.Blocks)
            {
                var buildings = layout.Buildings.Where(b => block.Area.Contains(b.Footprint.CenterX, b.Footprint.CenterZ)).Select(b => b.Footprint).ToList();
                foreach (var (gap, alongX) in Gaps(buildings))
                {
                    float width = alongX ? gap.SizeX : gap.SizeZ;
                    if (width >= CityGenerator.TurnRoomWidth)
                        continue;
                    foreach (var point in AlongTheMiddle(gap, alongX))
                        Assert.True(solids.Any(c => Inside(c, point)), $"seed {layout.Seed}: a {width:0.0} m gap in the {block.District} block at {block.Area} is open at {point}.");
                    closed++;
                }
            }
            Assert.True(closed > 100, $"seed {layout.Seed}: the city's houses stand in rows with narrow gaps between them, filled ({closed} found).");
        }
    }

    [Fact]
    public void A_round_tower_keeps_room_to_turn_all_round_it()
    {
        foreach (var layout in city.Layouts)
        {
            foreach (var tower in layout.Buildings.Where(b => b.Shape == BuildingShape.Round))
            {
                var block = layout.Blocks.Single(b => b.Area.Contains(tower.Footprint.CenterX, tower.Footprint.CenterZ));
                float radius = BuildingParts.RoundRadius(tower);
                var centre = new Vector2(tower.Footprint.CenterX, tower.Footprint.CenterZ);
                foreach (var other in layout.Buildings.Where(b => b != tower && block.Area.Contains(b.Footprint.CenterX, b.Footprint.CenterZ)))
                {
                    float clear = Distance(other.Footprint, centre) - radius;
                    Assert.True(clear >= CityGenerator.TurnRoomWidth - 0.01f, $"seed {layout.Seed}: the round tower at {tower.Footprint} has {clear:0.0} m to the building at {other.Footprint}.");
                }
            }
        }
    }

    /// <summary>
    /// The open rectangles between two buildings whose sides face each other with nothing between them, and whether
    /// the gap runs across X (the buildings stand side by side along X) or across Z.
    /// </summary>
    private static IEnumerable<(CityRect Gap, bool AlongX)> Gaps(List<CityRect> buildings)
    {
        foreach (var a in buildings)
        {
            foreach (var b in buildings)
            {
                var alongX = new CityRect(a.MaxX, MathF.Max(a.MinZ, b.MinZ), b.MinX, MathF.Min(a.MaxZ, b.MaxZ));
                if (alongX.SizeX > 0.01f && alongX.SizeZ > 0 && !buildings.Any(c => c.Overlaps(alongX)))
                    yield return (alongX, true);
                var alongZ = new CityRect(MathF.Max(a.MinX, b.MinX), a.MaxZ, MathF.Min(a.MaxX, b.MaxX), b.MinZ);
                if (alongZ.SizeZ > 0.01f && alongZ.SizeX > 0 && !buildings.Any(c => c.Overlaps(alongZ)))
                    yield return (alongZ, false);
            }
        }
    }

    /// <summary>Points down the middle of a gap at a truck's height, from one open end to the other.</summary>
    private static IEnumerable<Vector3> AlongTheMiddle(CityRect gap, bool alongX)
    {
        for (float t = 0.05f; t < 1; t += 0.15f)
        {
            yield return alongX
                ? new Vector3(gap.CenterX, TruckHeight, gap.MinZ + (gap.SizeZ * t))
                : new Vector3(gap.MinX + (gap.SizeX * t), TruckHeight, gap.CenterZ);
        }
    }

    private static float Distance(CityRect r, Vector2 p)
    {
        float dx = MathF.Max(0, MathF.Max(r.MinX - p.X, p.X - r.MaxX));
        float dz = MathF.Max(0, MathF.Max(r.MinZ - p.Y, p.Y - r.MaxZ));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static CityRect Turned(CityRect r) => new(r.MinZ, r.MinX, r.MaxZ, r.MaxX);

    private static bool Inside(CityCollider collider, Vector3 point) =>
        new CityZone("", collider.Center, collider.Size, collider.Rotation).Contains(point);
}
