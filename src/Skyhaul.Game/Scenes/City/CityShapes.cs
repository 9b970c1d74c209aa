/*
 * Works out the geometry of buildings, stadium stands and beams as centres, sizes and rotations,
 * without building any mesh itself. For a building, Volumes switches on its shape and collects
 * ShapePart values through small helpers for walls, rooftop rooms and gables. The stadium and beam
 * helpers stand apart from that path and return plain tuples. Positions are centres throughout, so
 * a piece resting on a surface is lifted by half its own height. Nothing is cached: results are
 * computed afresh from the arguments.
 */
using System.Numerics;

namespace Skyhaul.Game.Scenes.City;

/// <summary>
/// Tells the user of a part what kind of surface it is: Walls for the main blocks and drums, Roof
/// for the sloping gable wedges, Service for the small rooms on top of flat roofs.
/// </summary>
internal enum PartRole
{
    Walls,
    Roof,
    Service,
}

/// <summary>One solid piece of a structure, shared by its mesh and its collider so the two always agree.</summary>
internal readonly record struct ShapePart(PartRole Role, ColliderShape Shape, Vector3 Center, Vector3 Size, Quaternion Rotation, int Sides = 0);

/// <summary>The solid pieces of each building shape.</summary>
internal static class BuildingParts
{
    /// <summary>
    /// A set-back tower 50 m high gets a lower block of 31 m and an upper one of 19 m.
    /// </summary>
    public const float SetBackLowerShare = 0.62f;
    /// <summary>
    /// Taken off at each of the four sides, so the upper block keeps 64% of the width and depth. It
    /// must stay below 0.5 or the upper footprint vanishes.
    /// </summary>
    public const float SetBackInset = 0.18f;
    public const float ServiceHeight = 3;

    /// <summary>Segments of a round tower's drum, drawn and solid alike.</summary>
    public const int RoundSides = 20;

    /// <summary>The plant room on a round tower's roof: a drum of this share of the tower's radius, 2 m high.</summary>
    public const float RoundRoofShare = 0.6f;
    public const float RoundRoofHeight = 2;

    /// <summary>
    /// Half the shorter side, so the drum never sticks out of its footprint: 20 by 30 m gives a
    /// radius of 10 m.
    /// </summary>
    public static float RoundRadius(CityBuilding building) => MathF.Min(building.Footprint.SizeX, building.Footprint.SizeZ) * 0.5f;

    /// <summary>
    /// Height of the sloping roof above the walls. A gabled house 8 m across its shorter side gets
    /// 3.36 m, and the 4.5 m cap takes over from about 10.7 m. Other shapes return 0, even though a
    /// service room may stand on them.
    /// </summary>
    public static float RoofHeight(CityBuilding building) => building.Shape switch
    {
        BuildingShape.Gabled => MathF.Min(4.5f, 0.42f * MathF.Min(building.Footprint.SizeX, building.Footprint.SizeZ)),
        BuildingShape.Warehouse => 2.2f,
        _ => 0,
    };

    /// <summary>The upper block of a set-back tower, standing on the lower one.</summary>
    public static CityRect UpperFootprint(CityBuilding building)
    {
        var f = building.Footprint;
        return new CityRect(f.MinX + (f.SizeX * SetBackInset), f.MinZ + (f.SizeZ * SetBackInset),
            f.MaxX - (f.SizeX * SetBackInset), f.MaxZ - (f.SizeZ * SetBackInset));
    }

    /// <summary>
    /// Walls come first in the list, then whatever stands on them. No shape yields more than three
    /// parts, so the initial capacity is enough. A shape without a case gives an empty list, so a
    /// new one needs a case here.
    /// </summary>
    public static List<ShapePart> Volumes(CityBuilding building)
    {
        var parts = new List<ShapePart>(4);
        var f = building.Footprint;
        float baseY = building.BaseY;
        switch (building.Shape)
        {
            case BuildingShape.Flat:
                parts.Add(Walls(f, baseY, building.Height));
                AddService(parts, f, building.TopY, building.Height);
                break;
            case BuildingShape.SetBack:
                float lower = building.Height * SetBackLowerShare;
                var upper = UpperFootprint(building);
                parts.Add(Walls(f, baseY, lower));
                // The upper block takes the remainder rather than a second share, so the two
                // heights always add up to the building's.
                parts.Add(Walls(upper, baseY + lower, building.Height - lower));
                // The room is sized and placed on the smaller upper roof, but whether there is one
                // depends on the full height.
                AddService(parts, upper, building.TopY, building.Height);
                break;
            case BuildingShape.Round:
                // Part sizes are full extents, so the prism needs the diameter, not the radius.
                float across = RoundRadius(building) * 2;
                parts.Add(new ShapePart(PartRole.Walls, ColliderShape.Prism, f.Center3(baseY + (building.Height * 0.5f)),
                    new Vector3(across, building.Height, across), Quaternion.Identity, RoundSides));
                float roofAcross = across * RoundRoofShare;
                parts.Add(new ShapePart(PartRole.Service, ColliderShape.Prism, f.Center3(building.TopY + (RoundRoofHeight * 0.5f)),
                    new Vector3(roofAcross, RoundRoofHeight, roofAcross), Quaternion.Identity, RoundSides));
                break;
            case BuildingShape.Gabled:
            case BuildingShape.Warehouse:
                parts.Add(Walls(f, baseY, building.Height));
                AddGable(parts, f, building.TopY, RoofHeight(building));
                break;
        }
        return parts;
    }

    private static ShapePart Walls(CityRect area, float baseY, float height) =>
        new(PartRole.Walls, ColliderShape.Box, area.Center3(baseY + (height * 0.5f)), new Vector3(area.SizeX, height, area.SizeZ), Quaternion.Identity);

    private static void AddService(List<ShapePart> parts, CityRect roof, float topY, float height)
    {
        // Buildings of 12 m or less, 12 included, get no service room.
        if (height <= 12) return;
        var size = new Vector3(roof.SizeX * 0.3f, ServiceHeight, roof.SizeZ * 0.3f);
        // Off centre but inside the roof: in X the room runs from the centre line to 30% of the
        // width beyond it, in Z from 27% of the depth below the centre to 3% above.
        var center = new Vector3(roof.CenterX + (roof.SizeX * 0.15f), topY + (ServiceHeight * 0.5f), roof.CenterZ - (roof.SizeZ * 0.12f));
        parts.Add(new ShapePart(PartRole.Service, ColliderShape.Box, center, size, Quaternion.Identity));
    }

    /// <summary>Two wedges back to back, the ridge along the longer side of the footprint.</summary>
    private static void AddGable(List<ShapePart> parts, CityRect f, float topY, float roofHeight)
    {
        float y = topY + (roofHeight * 0.5f);
        // A square footprint takes this branch, with its ridge along X. On 20 by 10 m each wedge
        // is 20 by 5 m, centred a quarter of the depth in from its edge, and the opposite headings
        // make the high edges meet in the middle.
        if (f.SizeX >= f.SizeZ)
        {
            var size = new Vector3(f.SizeX, roofHeight, f.SizeZ * 0.5f);
            parts.Add(Roof(new Vector3(f.CenterX, y, f.MinZ + (f.SizeZ * 0.25f)), size, CityHeadings.North));
            parts.Add(Roof(new Vector3(f.CenterX, y, f.MaxZ - (f.SizeZ * 0.25f)), size, CityHeadings.South));
        }
        else
        {
            // Sizes are given before rotation: the quarter turn lays local X along world Z, so
            // SizeZ goes first.
            var size = new Vector3(f.SizeZ, roofHeight, f.SizeX * 0.5f);
            parts.Add(Roof(new Vector3(f.MinX + (f.SizeX * 0.25f), y, f.CenterZ), size, CityHeadings.East));
            parts.Add(Roof(new Vector3(f.MaxX - (f.SizeX * 0.25f), y, f.CenterZ), size, CityHeadings.West));
        }
    }

    private static ShapePart Roof(Vector3 center, Vector3 size, float heading) =>
        new(PartRole.Roof, ColliderShape.Wedge, center, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
}

/// <summary>The stadium's ring of stands: wedges around an ellipse, each rising outwards.</summary>
internal static class StadiumLayout
{
    public const int Segments = 28;
    public const float StandDepth = 12;
    public const float StandHeight = 10;

    /// <summary>
    /// Puts the outer edge of the stands 1 m inside the area: 7 m to the midline, less half the 12
    /// m depth.
    /// </summary>
    public static float MidlineInset => (StandDepth * 0.5f) + 1;

    /// <summary>
    /// Runs lazily, as the caller enumerates. Both sides of the area must exceed 14 m to keep a and
    /// b positive, as they are divisors below.
    /// </summary>
    public static IEnumerable<(Vector3 Center, Vector3 Size, float Heading)> StandSegments(CityRect area)
    {
        float a = (area.SizeX * 0.5f) - MidlineInset, b = (area.SizeZ * 0.5f) - MidlineInset;
        float outerA = a + (StandDepth * 0.5f), outerB = b + (StandDepth * 0.5f);
        for (int i = 0; i < Segments; i++)
        {
            // Angles run from +Z towards +X. The half step aims at the middle of a segment: the
            // first lies at about 6.4 degrees, the next 12.9 further on.
            float angle = MathF.Tau * (i + 0.5f) / Segments;
            float half = MathF.PI / Segments;
            // The ellipse's normal, hence the division by a and b; the direction from the centre
            // would match it only on a circle or on the axes.
            var outward = Vector2.Normalize(new Vector2(MathF.Sin(angle) / a, MathF.Cos(angle) / b));
            var p0 = new Vector2(MathF.Sin(angle - half) * outerA, MathF.Cos(angle - half) * outerB);
            var p1 = new Vector2(MathF.Sin(angle + half) * outerA, MathF.Cos(angle + half) * outerB);
            // Measured along the outer edge, where segments spread widest, plus 5% so that
            // neighbours overlap instead of leaving gaps.
            float width = Vector2.Distance(p0, p1) * 1.05f;
            var center = new Vector3(area.CenterX + (MathF.Sin(angle) * a), CityGenerator.KerbHeight + (StandHeight * 0.5f), area.CenterZ + (MathF.Cos(angle) * b));
            yield return (center, new Vector3(width, StandHeight, StandDepth), MathF.Atan2(outward.X, outward.Y));
        }
    }
}

/// <summary>
/// Between turns a box's local Y onto the line from one point to the other. The points must differ,
/// because their distance is a divisor.
/// </summary>
internal static class Beams
{
    /// <summary>The box, long along its local Y, that joins two points.</summary>
    public static (Vector3 Center, Vector3 Size, Quaternion Rotation) Between(Vector3 from, Vector3 to, float thickness)
    {
        var delta = to - from;
        float length = delta.Length();
        var direction = delta / length;
        // The axis that swings Y onto the direction. For a beam along +X it is -Z, with a turn of
        // 90 degrees.
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        // A vertical beam leaves almost no axis to normalise, so it is handled apart: upwards
        // needs no turn, downwards a half turn about X. The clamp keeps rounding just past 1 from
        // making Acos return NaN.
        var rotation = axis.LengthSquared() < 1e-10f
            ? (direction.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(direction.Y, -1, 1)));
        return ((from + to) * 0.5f, new Vector3(thickness, length, thickness), rotation);
    }
}
