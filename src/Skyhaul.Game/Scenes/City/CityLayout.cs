using System.Numerics;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.City;

/// <summary>An axis-aligned rectangle on the ground plane (X east, Z north), in metres.</summary>
public readonly record struct CityRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static CityRect FromCenter(float x, float z, float sizeX, float sizeZ) =>
        new(x - (sizeX * 0.5f), z - (sizeZ * 0.5f), x + (sizeX * 0.5f), z + (sizeZ * 0.5f));

    public float SizeX => MaxX - MinX;
    public float SizeZ => MaxZ - MinZ;
    public float CenterX => (MinX + MaxX) * 0.5f;
    public float CenterZ => (MinZ + MaxZ) * 0.5f;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>True when the interiors share area; rectangles that only touch along an edge do not overlap.</summary>
    public bool Overlaps(CityRect other) =>
        MinX < other.MaxX && other.MinX < MaxX && MinZ < other.MaxZ && other.MinZ < MaxZ;

    public CityRect Inset(float margin) => new(MinX + margin, MinZ + margin, MaxX - margin, MaxZ - margin);

    public Vector3 Center3(float y) => new(CenterX, y, CenterZ);
}

public enum RoadKind
{
    Street,
    Avenue,
    Intersection,
    Bridge,
}

/// <summary>A stretch of asphalt at ground level; <see cref="AlongX"/> says which way traffic runs.</summary>
public sealed record CityRoad(CityRect Area, RoadKind Kind, bool AlongX)
{
    public float Width => AlongX ? Area.SizeZ : Area.SizeX;
    public float Length => AlongX ? Area.SizeX : Area.SizeZ;
}

public enum District
{
    Downtown,
    Midtown,
    Residential,
    Harbour,
    Park,
    Coast,
    Quay,
    Plaza,
}

/// <summary>
/// A raised city block between roads: the outer ring of width <see cref="PavementWidth"/> is pavement,
/// the rest holds buildings, a park or a landmark.
/// </summary>
public sealed record CityBlock(CityRect Area, District District, float PavementWidth)
{
    public CityRect Interior => Area.Inset(PavementWidth);
}

public enum BuildingShape
{
    Flat,
    SetBack,
    Round,
    Gabled,
    Warehouse,
}

/// <summary>A building standing on its block; <see cref="Footprint"/> is the ground rectangle, heights from the block top.</summary>
public sealed record CityBuilding(
    CityRect Footprint, float BaseY, float Height, BuildingShape Shape, District District,
    Color32 Wall, Color32 Windows, Color32 Roof, float FloorHeight)
{
    public float TopY => BaseY + Height;
}

/// <summary>
/// A low outbuilding filling the gap between two neighbouring houses of a row, from the more set-back front to the
/// nearer back, its gate towards the street at <see cref="FrontHeading"/>: a gap a truck could drive into but not turn in.
/// </summary>
public sealed record CityInfill(CityRect Footprint, float TopY, Color32 Wall, float FrontHeading)
{
    /// <summary>Above every truck's roof, below the eaves of the lowest house.</summary>
    public const float Height = 3.6f;

    /// <summary>
    /// What fills the gap between the houses <paramref name="a"/> and <paramref name="b"/> of a row running along X
    /// (<paramref name="rowAlongX"/>) or Z: the stretch where their sides face each other, when they stand closer than
    /// <see cref="CityGenerator.TurnRoomWidth"/>; null when the gap is wide enough to turn in or the sides do not face.
    /// </summary>
    public static CityRect? Between(CityRect a, CityRect b, bool rowAlongX)
    {
        var (first, second) = (rowAlongX ? a.MinX <= b.MinX : a.MinZ <= b.MinZ) ? (a, b) : (b, a);
        var gap = rowAlongX
            ? new CityRect(first.MaxX, MathF.Max(a.MinZ, b.MinZ), second.MinX, MathF.Min(a.MaxZ, b.MaxZ))
            : new CityRect(MathF.Max(a.MinX, b.MinX), first.MaxZ, MathF.Min(a.MaxX, b.MaxX), second.MinZ);
        float width = rowAlongX ? gap.SizeX : gap.SizeZ;
        float facing = rowAlongX ? gap.SizeZ : gap.SizeX;
        return width > 0 && width < CityGenerator.TurnRoomWidth && facing > 0 ? gap : null;
    }
}

public enum TreeKind
{
    Round,
    Conifer,
    Palm,
}

public sealed record CityTree(Vector3 Position, float Height, float CanopyRadius, TreeKind Kind, Color32 Canopy);

/// <summary>A bridge deck over the river, from the south quay to the north quay.</summary>
public sealed record CityBridge(string Name, CityRect Deck, float DeckTopY, bool Suspension);

/// <summary>
/// A low stone parapet along a quay's edge, where the block top drops into the water:
/// <see cref="Footprint"/> is the wall on the block top, from <see cref="CityGenerator.KerbHeight"/> up to <see cref="TopY"/>.
/// Its collider reaches on over the water by <see cref="CityGenerator.RailingReachOverWater"/> and up to
/// <see cref="CityGenerator.RailingBlockingHeight"/>, so that a truck driven at it fast meets a thick, high wall.
/// </summary>
public sealed record CityRailing(CityRect Footprint, float TopY);

/// <summary>
/// A take-off ramp standing on a road: <see cref="Position"/> is the centre of its footprint at road level,
/// it rises along <see cref="Heading"/> to <see cref="Height"/> at the far end.
/// </summary>
public sealed record CityRamp(Vector3 Position, float Heading, float Width, float Length, float Height)
{
    public Vector3 Forward => CityHeadings.Forward(Heading);

    /// <summary>Middle of the high edge, on the ramp's surface.</summary>
    public Vector3 TopEdge => Position + (Forward * (Length * 0.5f)) + new Vector3(0, Height, 0);

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading);
}

public enum PropKind
{
    LampPost,
    Bench,
    Cone,
    Crate,
    Barrel,
    Hydrant,
}

/// <summary>A loose street prop: <see cref="Position"/> is the point its foot stands on.</summary>
public sealed record CityProp(PropKind Kind, Vector3 Position, float Heading);

/// <summary>A place to put the truck: position a little above the road, heading along it.</summary>
public sealed record CitySpawnPoint(Vector3 Position, float Heading)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading);
}

/// <summary>A trigger volume, an oriented box, tagged as the truck's contact handling expects.</summary>
public sealed record CityZone(string Tag, Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
        var half = Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>Horizontal distance from a point to the zone's footprint (0 above or below it); axis-aligned zones only.</summary>
    public float HorizontalDistance(Vector3 point)
    {
        var half = Size * 0.5f;
        float dx = MathF.Max(0, MathF.Abs(point.X - Center.X) - half.X);
        float dz = MathF.Max(0, MathF.Abs(point.Z - Center.Z) - half.Z);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}

public enum ColliderShape
{
    /// <summary>A box of <see cref="CityCollider.Size"/> centred on <see cref="CityCollider.Center"/>.</summary>
    Box,

    /// <summary>
    /// The same bounding box cut by a slope: flat bottom, vertical face at local +Z, slope rising from the bottom
    /// edge at local -Z (as <see cref="MeshBuilder.AddWedge"/> draws it).
    /// </summary>
    Wedge,

    /// <summary>
    /// An upright prism of <see cref="CityCollider.Sides"/> faces inscribed in the same bounding box: the solid of a
    /// cylinder drawn with as many segments (<see cref="MeshBuilder.AddCylinder"/>), its top ring
    /// <see cref="CityCollider.TopScale"/> times the bottom one.
    /// </summary>
    Prism,
}

public enum ColliderKind
{
    Ground,
    Block,
    Building,
    Bridge,
    Ramp,
    Tree,
    Landmark,
    Railing,
}

/// <summary>A piece of static collision geometry: an oriented box, wedge or prism (<see cref="Sides"/> and <see cref="TopScale"/> are the prism's).</summary>
public sealed record CityCollider(ColliderKind Kind, ColliderShape Shape, Vector3 Center, Vector3 Size, Quaternion Rotation,
    int Sides = 0, float TopScale = 1);

/// <summary>A named place that reads well from the air; <see cref="Position"/> is on the ground at its foot.</summary>
public sealed record CityLandmark(string Name, Vector3 Position, float Height);

/// <summary>
/// A spot on a pavement for picking up or dropping off: the passenger stands at <see cref="Position"/>, the truck
/// stops at <see cref="StopPoint"/> in the kerb lane, facing <see cref="Heading"/>.
/// </summary>
public sealed record PavementSpot(Vector3 Position, Vector3 StopPoint, float Heading);

/// <summary>Everything the generator decided, as plain data; <see cref="CityMeshes"/> turns it into meshes.</summary>
public sealed class CityLayout
{
    public required int Seed { get; init; }

    /// <summary>The island's land, edge to edge (the sea lies beyond).</summary>
    public required CityRect Island { get; init; }

    /// <summary>The river's water between its quay walls, running east to west across the island.</summary>
    public required CityRect River { get; init; }

    public required float WaterSurfaceY { get; init; }
    public required float SeabedY { get; init; }

    public required IReadOnlyList<CityRoad> Roads { get; init; }
    public required IReadOnlyList<CityBlock> Blocks { get; init; }
    public required IReadOnlyList<CityBuilding> Buildings { get; init; }

    /// <summary>The outbuildings that close the narrow gaps between houses.</summary>
    public required IReadOnlyList<CityInfill> Infills { get; init; }
    public required IReadOnlyList<CityTree> Trees { get; init; }
    public required IReadOnlyList<CityBridge> Bridges { get; init; }
    public required IReadOnlyList<CityRamp> Ramps { get; init; }

    /// <summary>The parapets along every quay, each running from bridge to bridge or to the island's edge.</summary>
    public required IReadOnlyList<CityRailing> Railings { get; init; }
    public required IReadOnlyList<CityProp> Props { get; init; }
    public required IReadOnlyList<CitySpawnPoint> RespawnPoints { get; init; }
    public required CitySpawnPoint SpawnPoint { get; init; }
    public required IReadOnlyList<CityZone> GroundZones { get; init; }
    public required IReadOnlyList<CityZone> WaterZones { get; init; }
    public required IReadOnlyList<CityCollider> Colliders { get; init; }
    public required IReadOnlyList<CityLandmark> Landmarks { get; init; }
    public required IReadOnlyList<PavementSpot> PavementSpots { get; init; }

    /// <summary>Landmark-shaped structures the mesh builder draws: placed by the generator, shaped by the meshes.</summary>
    public required CityFeatures Features { get; init; }

    public CityLandmark Landmark(string name) => Landmarks.First(l => l.Name == name);
}

/// <summary>Where the big one-off structures stand.</summary>
public sealed record CityFeatures(
    Vector3 TowerBase, float TowerHeight,
    CityRect Stadium,
    Vector3 WheelBase, float WheelRadius, float WheelHeading,
    Vector3 LighthouseBase, float LighthouseHeight);

/// <summary>Headings are yaw angles in radians about +Y: 0 faces +Z (north), π/2 faces +X (east).</summary>
public static class CityHeadings
{
    public const float North = 0;
    public const float East = MathF.PI / 2;
    public const float South = MathF.PI;
    public const float West = -MathF.PI / 2;

    public static Vector3 Forward(float heading) => new(MathF.Sin(heading), 0, MathF.Cos(heading));
}
