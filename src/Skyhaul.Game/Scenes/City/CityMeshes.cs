using System.Numerics;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.City;

/// <summary>How a group of city meshes is drawn.</summary>
public enum CityMaterial
{
    /// <summary>Ground, roads, buildings, bridges, landmarks: opaque, vertex-coloured.</summary>
    Opaque,

    /// <summary>Trees: opaque, vertex-coloured, worth a shorter drawing distance than the buildings.</summary>
    Foliage,

    /// <summary>The sea and the river surface: to be drawn after the rest, semi-transparent (alpha in the colours).</summary>
    Water,

    /// <summary>
    /// Road markings and the panes of house windows: opaque, vertex-coloured, a pixel or less from a few hundred metres on,
    /// so cut into smaller tiles than the rest that a camera can leave out beyond a short distance.
    /// </summary>
    Detail,
}

/// <summary>
/// One mesh of the city; <paramref name="Far"/>, when set, is the same piece to draw from afar: its
/// facades paint their window bands per pixel (<see cref="Mesh.Bands"/>) instead of carrying them as geometry.
/// </summary>
public sealed record CityMeshChunk(CityMaterial Material, Mesh Mesh, Mesh? Far = null);

/// <summary>The static city merged into few large meshes, cut into tiles so a camera can skip what it cannot see.</summary>
public sealed class CityMeshSet(IReadOnlyList<CityMeshChunk> chunks)
{
    public IReadOnlyList<CityMeshChunk> Chunks { get; } = chunks;

    public IEnumerable<Mesh> Of(CityMaterial material) => Chunks.Where(c => c.Material == material).Select(c => c.Mesh);
}

/// <summary>Turns a <see cref="CityLayout"/> into meshes, and builds the one shared mesh of each loose prop.</summary>
public static class CityMeshes
{
    private const float TileSize = 175;
    private const int TilesPerSide = 8;
    private const int WholeCityTile = TilesPerSide * TilesPerSide;
    private const int DetailTilesPerSide = 6;

    // The trees keep tiles of twice the size: their drawing distance is measured to a tile's nearest
    // corner, so smaller tiles would leave out far trees that the player sees today.
    private const int FoliageTilesPerSide = TilesPerSide / 2;
    // A camera draws only the squares of a tile that it may see: from the street, most of the tiles around the
    // camera lie behind it or off to the side, and their triangles cost the rasteriser without giving a pixel.
    private const float SectionSize = TileSize / 4;
    private const float MarkingY = 0.03f;
    private const float FacadeOffset = 0.1f;

    // A tower's window band fills the middle half of each floor, rising from 30 % of it, and stops this far
    // short of each side's edges.
    private const float BandFrom = 0.3f;
    private const float BandShare = 0.5f;
    private const float BandInset = 0.6f;

    // A round tower's wall and its rings are flat segments, so a ring stands off its wall by less than the
    // difference of their radii: by as much as the middles of their segments lie apart.
    private static readonly float RingOffset = FacadeOffset * MathF.Cos(MathF.PI / BuildingParts.RoundSides);

    private static readonly Lazy<Mesh>[] PropMeshes =
        [.. Enum.GetValues<PropKind>().Select(kind => new Lazy<Mesh>(() => BuildProp(kind)))];

    public static CityMeshSet Build(CityLayout layout)
    {
        var tiles = new Tiles();
        AddGround(tiles, layout);
        // Buildings ahead of the ground they stand on: drawn first, they hide the streets behind them
        // from the depth test, which then spares the rasteriser those pixels.
        var hidden = HiddenSides(layout.Buildings);
        for (int i = 0; i < layout.Buildings.Count; i++)
        {
            var building = layout.Buildings[i];
            AddBuilding(tiles.Opaque(building.Footprint.Center3(0)), tiles.Detail(building.Footprint.Center3(0)), building, hidden[i]);
        }
        foreach (var infill in layout.Infills) AddInfill(tiles.Opaque(infill.Footprint.Center3(0)), tiles.Detail(infill.Footprint.Center3(0)), infill);
        foreach (var road in layout.Roads) AddRoad(tiles.Opaque(road.Area.Center3(0)), tiles.Detail(road.Area.Center3(0)), road);
        foreach (var block in layout.Blocks) AddBlock(tiles.Opaque(block.Area.Center3(0)), block);
        foreach (var tree in layout.Trees) AddTree(tiles.Foliage(tree.Position), tree);
        foreach (var bridge in layout.Bridges) AddBridge(tiles.Opaque(bridge.Deck.Center3(0)), bridge);
        foreach (var ramp in layout.Ramps) AddRamp(tiles.Opaque(ramp.Position), ramp);
        foreach (var railing in layout.Railings) AddRailing(tiles, railing);
        var features = layout.Features;
        AddSkyTower(tiles.Opaque(features.TowerBase), features.TowerBase);
        AddStadium(tiles.Opaque(features.Stadium.Center3(0)), features.Stadium);
        AddFerrisWheel(tiles.Opaque(features.WheelBase), features.WheelBase, features.WheelRadius);
        AddLighthouse(tiles.Opaque(features.LighthouseBase), features.LighthouseBase, features.LighthouseHeight);
        var harbour = layout.Landmark("Harbour").Position;
        AddCrane(tiles.Opaque(harbour), harbour, layout.River.MinZ);
        return tiles.Build();
    }

    /// <summary>One building alone, near and far, as a tile would hold it (without the house panes, which are detail).</summary>
    internal static (Mesh Near, Mesh? Far) BuildingLevels(CityBuilding building)
    {
        var builder = new MeshBuilder();
        AddBuilding(builder, new MeshBuilder(), building, new float[Sides.Length]);
        return builder.BuildLevels().Single();
    }

    /// <summary>The mesh of one prop kind, standing on the local origin and facing +Z; built once and shared.</summary>
    public static Mesh PropMesh(PropKind kind) => PropMeshes[(int)kind].Value;

    private sealed class Tiles
    {
        private readonly MeshBuilder[][] _builders =
            [.. Enum.GetValues<CityMaterial>().Select(material => Enumerable.Range(0, TileCount(material)).Select(_ => new MeshBuilder { SectionSize = SectionSize }).ToArray())];

        // What is added next belongs to the thing at `at`, and goes into its section with the rest of it.
        public MeshBuilder Opaque(Vector3 at) => At(_builders[(int)CityMaterial.Opaque][TileOf(at, TilesPerSide)], at);
        public MeshBuilder Foliage(Vector3 at) => At(_builders[(int)CityMaterial.Foliage][TileOf(at, FoliageTilesPerSide)], at);
        public MeshBuilder Detail(Vector3 at) => At(_builders[(int)CityMaterial.Detail][TileOf(at, DetailTilesPerSide)], at);
        public MeshBuilder Whole(CityMaterial material) => _builders[(int)material][WholeCityTile];

        public CityMeshSet Build()
        {
            var chunks = new List<CityMeshChunk>();
            foreach (var material in Enum.GetValues<CityMaterial>())
            {
                foreach (var builder in _builders[(int)material])
                {
                    foreach (var (mesh, far) in builder.BuildLevels()) chunks.Add(new CityMeshChunk(material, mesh, far));
                }
            }
            return new CityMeshSet(chunks);
        }

        private static MeshBuilder At(MeshBuilder builder, Vector3 at)
        {
            builder.SectionPoint = at;
            return builder;
        }

        // The detail and tree tiles have no island-wide one.
        private static int TileCount(CityMaterial material) => material switch
        {
            CityMaterial.Detail => DetailTilesPerSide * DetailTilesPerSide,
            CityMaterial.Foliage => FoliageTilesPerSide * FoliageTilesPerSide,
            _ => WholeCityTile + 1,
        };

        /// <summary>The tile of a grid of <paramref name="perSide"/> × <paramref name="perSide"/> over the city that holds the point.</summary>
        private static int TileOf(Vector3 at, int perSide)
        {
            float half = TileSize * TilesPerSide * 0.5f;
            float size = TileSize * TilesPerSide / perSide;
            int x = Math.Clamp((int)((at.X + half) / size), 0, perSide - 1);
            int z = Math.Clamp((int)((at.Z + half) / size), 0, perSide - 1);
            return (z * perSide) + x;
        }
    }

    // ---- Ground, water, roads, blocks -------------------------------------------------------------------

    private static void AddGround(Tiles tiles, CityLayout layout)
    {
        var island = layout.Island;
        var river = layout.River;
        var walls = tiles.Whole(CityMaterial.Opaque);
        float depth = -layout.SeabedY;
        // Only the sides: the top is covered exactly by roads, blocks, quays and the coast.
        walls.AddBox(new Vector3(0, layout.SeabedY * 0.5f, (island.MinZ + river.MinZ) * 0.5f),
            new Vector3(island.SizeX, depth, river.MinZ - island.MinZ), CityPalette.QuayStone, BoxFaces.Left | BoxFaces.Right | BoxFaces.Front | BoxFaces.Back);
        walls.AddBox(new Vector3(0, layout.SeabedY * 0.5f, (island.MaxZ + river.MaxZ) * 0.5f),
            new Vector3(island.SizeX, depth, island.MaxZ - river.MaxZ), CityPalette.QuayStone, BoxFaces.Left | BoxFaces.Right | BoxFaces.Front | BoxFaces.Back);
        // Far wider than the water zones, so the horizon is sea from anywhere the truck can fly. Seabed and
        // surface leave out the land: under the island they would only be drawn to be painted over.
        float sea = island.SizeX * 8;
        var water = tiles.Whole(CityMaterial.Water);
        foreach (var area in SeaAround(island, sea * 0.5f).Append(river))
        {
            Surface(walls, area, layout.SeabedY + 0.01f, CityPalette.Seabed);
            Surface(water, area, layout.WaterSurfaceY, CityPalette.Water);
        }
    }

    /// <summary>A square of sea <paramref name="reach"/> from the centre each way, less the island: four strips around it.</summary>
    private static CityRect[] SeaAround(CityRect island, float reach) =>
    [
        new CityRect(-reach, -reach, reach, island.MinZ),
        new CityRect(-reach, island.MaxZ, reach, reach),
        new CityRect(-reach, island.MinZ, island.MinX, island.MaxZ),
        new CityRect(island.MaxX, island.MinZ, reach, island.MaxZ),
    ];

    /// <summary>The asphalt and the long centre lines into <paramref name="builder"/>, dashes and crossings into <paramref name="markings"/>.</summary>
    private static void AddRoad(MeshBuilder builder, MeshBuilder markings, CityRoad road)
    {
        var area = road.Area;
        builder.AddQuad(new Vector2(area.SizeX, area.SizeZ), MeshTransform.At(area.Center3(0)), CityPalette.Asphalt);
        if (road.Kind == RoadKind.Intersection) return;

        bool wide = road.Width >= CityGenerator.AvenueWidth - 0.01f;
        if (wide)
        {
            Line(builder, road, -0.2f, 0, road.Length, 0.15f, CityPalette.MarkingYellow);
            Line(builder, road, 0.2f, 0, road.Length, 0.15f, CityPalette.MarkingYellow);
            Dashes(markings, road, -road.Width * 0.25f);
            Dashes(markings, road, road.Width * 0.25f);
        }
        else
        {
            Dashes(markings, road, 0);
        }
        if (road.Kind != RoadKind.Bridge && road.Length > 30)
        {
            Crossing(markings, road, 1.2f);
            Crossing(markings, road, road.Length - 4.2f);
        }
    }

    private static void Dashes(MeshBuilder builder, CityRoad road, float across)
    {
        const float dash = 3, gap = 4;
        for (float t = 5; t + dash < road.Length - 5; t += dash + gap)
            Line(builder, road, across, t, dash, 0.15f, CityPalette.MarkingWhite);
    }

    private static void Crossing(MeshBuilder builder, CityRoad road, float start)
    {
        const float stripe = 0.5f, pitch = 1.1f, length = 3;
        for (float across = (-road.Width * 0.5f) + 1; across < (road.Width * 0.5f) - 1; across += pitch)
            Line(builder, road, across + (stripe * 0.5f), start, length, stripe, CityPalette.MarkingWhite);
    }

    /// <summary>A painted line on a road: <paramref name="across"/> from its centre, from <paramref name="from"/> along it.</summary>
    private static void Line(MeshBuilder builder, CityRoad road, float across, float from, float length, float width, Color32 color)
    {
        var area = road.Area;
        var center = road.AlongX
            ? new Vector3(area.MinX + from + (length * 0.5f), MarkingY, area.CenterZ + across)
            : new Vector3(area.CenterX + across, MarkingY, area.MinZ + from + (length * 0.5f));
        var size = road.AlongX ? new Vector2(length, width) : new Vector2(width, length);
        builder.AddQuad(size, MeshTransform.At(center), color);
    }

    private static void AddBlock(MeshBuilder builder, CityBlock block)
    {
        var area = block.Area;
        float top = CityGenerator.KerbHeight;
        builder.AddBox(area.Center3(top * 0.5f), new Vector3(area.SizeX, top, area.SizeZ), CityPalette.Kerb,
            BoxFaces.Left | BoxFaces.Right | BoxFaces.Front | BoxFaces.Back);

        // Ground surfaces tile the block top without overlapping: stacked coplanar quads flicker at a distance.
        var inner = block.Interior;
        Surface(builder, new CityRect(area.MinX, area.MinZ, area.MaxX, inner.MinZ), top, CityPalette.Pavement);
        Surface(builder, new CityRect(area.MinX, inner.MaxZ, area.MaxX, area.MaxZ), top, CityPalette.Pavement);
        Surface(builder, new CityRect(area.MinX, inner.MinZ, inner.MinX, inner.MaxZ), top, CityPalette.Pavement);
        Surface(builder, new CityRect(inner.MaxX, inner.MinZ, area.MaxX, inner.MaxZ), top, CityPalette.Pavement);

        var ground = block.District switch
        {
            District.Park => CityPalette.Grass,
            District.Residential => CityPalette.Yard,
            District.Coast => CityPalette.Sand,
            District.Quay => CityPalette.QuayStone.Mix(CityPalette.Pavement, 0.5f),
            District.Harbour => CityPalette.Concrete,
            _ => CityPalette.Paving,
        };
        switch (block.District)
        {
            case District.Park:
                const float path = 3;
                float cx = inner.CenterX, cz = inner.CenterZ;
                Surface(builder, new CityRect(inner.MinX, inner.MinZ, cx - path, cz - path), top, ground);
                Surface(builder, new CityRect(cx + path, inner.MinZ, inner.MaxX, cz - path), top, ground);
                Surface(builder, new CityRect(inner.MinX, cz + path, cx - path, inner.MaxZ), top, ground);
                Surface(builder, new CityRect(cx + path, cz + path, inner.MaxX, inner.MaxZ), top, ground);
                Surface(builder, new CityRect(inner.MinX, cz - path, inner.MaxX, cz + path), top, CityPalette.ParkPath);
                Surface(builder, new CityRect(cx - path, inner.MinZ, cx + path, cz - path), top, CityPalette.ParkPath);
                Surface(builder, new CityRect(cx - path, cz + path, cx + path, inner.MaxZ), top, CityPalette.ParkPath);
                break;
            case District.Coast:
                const float promenade = 2.5f;
                if (inner.SizeX >= inner.SizeZ)
                {
                    Surface(builder, inner with { MaxZ = inner.CenterZ - promenade }, top, ground);
                    Surface(builder, inner with { MinZ = inner.CenterZ - promenade, MaxZ = inner.CenterZ + promenade }, top, CityPalette.ParkPath);
                    Surface(builder, inner with { MinZ = inner.CenterZ + promenade }, top, ground);
                }
                else
                {
                    Surface(builder, inner with { MaxX = inner.CenterX - promenade }, top, ground);
                    Surface(builder, inner with { MinX = inner.CenterX - promenade, MaxX = inner.CenterX + promenade }, top, CityPalette.ParkPath);
                    Surface(builder, inner with { MinX = inner.CenterX + promenade }, top, ground);
                }
                break;
            default:
                Surface(builder, inner, top, ground);
                break;
        }
    }

    private static void Surface(MeshBuilder builder, CityRect area, float y, Color32 color) =>
        builder.AddQuad(new Vector2(area.SizeX, area.SizeZ), MeshTransform.At(area.Center3(y)), color);

    // ---- Buildings -------------------------------------------------------------------------------------

    /// <summary>A box wall's four sides, +X, -X, +Z and -Z, in the order <see cref="HiddenSides"/> gives their heights.</summary>
    private static readonly BoxFaces[] Sides = [BoxFaces.Right, BoxFaces.Left, BoxFaces.Front, BoxFaces.Back];

    /// <summary>
    /// For each building, up to what height each of its sides stands against a neighbour's wall that covers the whole
    /// side: buildings of a block meet wall to wall, and nobody sees those walls or their windows.
    /// </summary>
    private static float[][] HiddenSides(IReadOnlyList<CityBuilding> buildings)
    {
        const float touching = 0.01f;
        // Sorted by each side, so a wall finds the walls that stand on its line without looking at every building.
        Func<CityRect, float>[] sideOf = [f => f.MinX, f => f.MaxX, f => f.MinZ, f => f.MaxZ];
        var bySide = sideOf.Select(side => buildings.Where(b => b.Shape != BuildingShape.Round)
            .Select(b => (Line: side(b.Footprint), Building: b)).OrderBy(e => e.Line).ToArray()).ToArray();
        var hidden = new float[buildings.Count][];
        for (int i = 0; i < buildings.Count; i++)
        {
            hidden[i] = new float[Sides.Length];
            var a = buildings[i].Footprint;
            if (buildings[i].Shape == BuildingShape.Round) continue;
            // +X meets a neighbour's MinX, -X its MaxX, +Z its MinZ, -Z its MaxZ.
            (float Line, int Sorted, bool SpansZ)[] meets = [(a.MaxX, 0, true), (a.MinX, 1, true), (a.MaxZ, 2, false), (a.MinZ, 3, false)];
            for (int side = 0; side < Sides.Length; side++)
            {
                var (line, sorted, spansZ) = meets[side];
                var candidates = bySide[sorted];
                for (int k = FirstAtOrAbove(candidates, line - touching); k < candidates.Length && candidates[k].Line <= line + touching; k++)
                {
                    var b = candidates[k].Building.Footprint;
                    bool covers = spansZ
                        ? b.MinZ <= a.MinZ + touching && b.MaxZ >= a.MaxZ - touching
                        : b.MinX <= a.MinX + touching && b.MaxX >= a.MaxX - touching;
                    if (covers)
                        hidden[i][side] = MathF.Max(hidden[i][side], SolidWallTop(candidates[k].Building));
                }
            }
        }
        return hidden;
    }

    private static int FirstAtOrAbove((float Line, CityBuilding Building)[] sorted, float line)
    {
        int low = 0, high = sorted.Length;
        while (low < high)
        {
            int middle = (low + high) / 2;
            if (sorted[middle].Line < line) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    /// <summary>How high a building's walls stand on the whole of its footprint.</summary>
    private static float SolidWallTop(CityBuilding building) => building.Shape switch
    {
        BuildingShape.Round => 0,
        BuildingShape.SetBack => building.BaseY + (building.Height * BuildingParts.SetBackLowerShare),
        _ => building.TopY,
    };

    /// <summary>
    /// The building into <paramref name="builder"/>, but for the separate panes of a house's windows, which go into <paramref name="detail"/>;
    /// <paramref name="hidden"/> gives how high a neighbour hides each side (<see cref="HiddenSides"/>).
    /// </summary>
    private static void AddBuilding(MeshBuilder builder, MeshBuilder detail, CityBuilding building, float[] hidden)
    {
        if (building.Shape == BuildingShape.Round)
        {
            AddRoundTower(builder, building);
            return;
        }
        foreach (var part in BuildingParts.Volumes(building))
        {
            var transform = MeshTransform.At(part.Center, part.Rotation);
            switch (part.Role)
            {
                case PartRole.Walls:
                    var hiddenUpTo = HiddenUpTo(building, part, hidden);
                    var walls = BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.Top;
                    float partTop = part.Center.Y + (part.Size.Y * 0.5f);
                    for (int side = 0; side < Sides.Length; side++)
                    {
                        if (hiddenUpTo[side] >= partTop - 0.01f)
                            walls &= ~Sides[side];
                    }
                    if (HasBands(building))
                        builder.Bands = BoxBands(building, part);
                    builder.AddBox(part.Size, transform, building.Wall, walls);
                    builder.Bands = null;
                    // A pitched roof covers the top of its walls whole.
                    if (building.Shape is not (BuildingShape.Gabled or BuildingShape.Warehouse))
                        builder.AddQuad(new Vector2(part.Size.X, part.Size.Z), MeshTransform.At(part.Center + new Vector3(0, part.Size.Y * 0.5f, 0)), building.Wall.Shade(0.78f));
                    AddWindows(building.Shape == BuildingShape.Gabled ? detail : builder, building, part, hiddenUpTo);
                    if (building.Shape is BuildingShape.Gabled or BuildingShape.Warehouse)
                        builder.AddGableRoof(part.Size, BuildingParts.RoofHeight(building), transform, building.Roof);
                    break;
                case PartRole.Roof:
                    // Its two halves are drawn as one roof, with the walls.
                    break;
                case PartRole.Service:
                    builder.AddBox(part.Size, transform, CityPalette.RoofService, BoxFaces.AllButBottom);
                    break;
            }
        }
        if (building.District == District.Downtown && building.Height > 110)
        {
            var roof = building.Shape == BuildingShape.SetBack ? BuildingParts.UpperFootprint(building) : building.Footprint;
            var foot = new Vector3(roof.CenterX - (roof.SizeX * 0.2f), building.TopY, roof.CenterZ + (roof.SizeZ * 0.2f));
            builder.AddCylinder(0.35f, 14, 6, MeshTransform.At(foot + new Vector3(0, 7, 0)), CityPalette.RoofService, bottomCap: false);
            builder.AddSphere(0.7f, 8, 4, MeshTransform.At(foot + new Vector3(0, 14.4f, 0)), CityPalette.Beacon);
        }
    }

    /// <summary>
    /// An outbuilding between two houses: its street front, its back and its flat top; its ends stand against the
    /// houses' walls, where nobody sees them. The gate is detail, as small from afar as a house's windows.
    /// </summary>
    private static void AddInfill(MeshBuilder builder, MeshBuilder detail, CityInfill infill)
    {
        const float gateHeight = 2.6f, gateProud = 0.03f;
        var f = infill.Footprint;
        float bottom = CityGenerator.KerbHeight, height = infill.TopY - bottom;
        bool frontAlongZ = infill.FrontHeading is CityHeadings.North or CityHeadings.South;
        builder.AddBox(f.Center3(bottom + (height * 0.5f)), new Vector3(f.SizeX, height, f.SizeZ), infill.Wall,
            BoxFaces.Top | (frontAlongZ ? BoxFaces.Front | BoxFaces.Back : BoxFaces.Left | BoxFaces.Right));

        var outward = CityHeadings.Forward(infill.FrontHeading);
        float halfDepth = (frontAlongZ ? f.SizeZ : f.SizeX) * 0.5f;
        float gateWidth = MathF.Min(3, (frontAlongZ ? f.SizeX : f.SizeZ) - 1);
        var gateCenter = f.Center3(bottom + (gateHeight * 0.5f)) + (outward * (halfDepth + gateProud));
        detail.AddRectangle(gateCenter, outward, new Vector3(outward.Z, 0, -outward.X), new Vector2(gateWidth, gateHeight), CityPalette.Gate);
    }

    /// <summary>How high each side of a wall part is hidden: only a part whose side is the footprint's meets the neighbour.</summary>
    private static float[] HiddenUpTo(CityBuilding building, ShapePart part, float[] hidden)
    {
        var f = building.Footprint;
        var half = part.Size * 0.5f;
        float[] sideOfPart = [part.Center.X + half.X, part.Center.X - half.X, part.Center.Z + half.Z, part.Center.Z - half.Z];
        float[] sideOfFootprint = [f.MaxX, f.MinX, f.MaxZ, f.MinZ];
        var upTo = new float[Sides.Length];
        for (int side = 0; side < Sides.Length; side++)
            upTo[side] = MathF.Abs(sideOfPart[side] - sideOfFootprint[side]) < 0.01f ? hidden[side] : 0;
        return upTo;
    }

    /// <summary>
    /// Windows drawn cheaply: a glazed band per floor on towers, a few panes per floor on houses; none where
    /// <paramref name="hiddenUpTo"/> says a neighbour's wall stands in front of them.
    /// </summary>
    private static void AddWindows(MeshBuilder builder, CityBuilding building, ShapePart part, float[] hiddenUpTo)
    {
        float bottom = part.Center.Y - (part.Size.Y * 0.5f), top = part.Center.Y + (part.Size.Y * 0.5f);
        var half = part.Size * 0.5f;
        (Vector3 Normal, Vector3 Tangent, float Width)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, part.Size.Z), (-Vector3.UnitX, Vector3.UnitZ, part.Size.Z),
            (Vector3.UnitZ, Vector3.UnitX, part.Size.X), (-Vector3.UnitZ, Vector3.UnitX, part.Size.X),
        ];
        if (building.Shape == BuildingShape.Warehouse)
        {
            const float stripHeight = 1.2f, doorHeight = 4.4f;
            float y = bottom + (part.Size.Y * 0.72f);
            for (int side = 0; side < faces.Length; side++)
            {
                var (normal, tangent, width) = faces[side];
                var center = new Vector3(part.Center.X, y, part.Center.Z) + (normal * (Vector3.Dot(half, Vector3.Abs(normal)) + FacadeOffset));
                if (y + (stripHeight * 0.5f) > hiddenUpTo[side])
                    builder.AddRectangle(center, normal, tangent, new Vector2(width - 3, stripHeight), building.Windows);
                var door = center with { Y = bottom + (doorHeight * 0.5f) };
                if (bottom + doorHeight > hiddenUpTo[side])
                    builder.AddRectangle(door, normal, tangent, new Vector2(MathF.Min(6, width * 0.3f), doorHeight), building.Wall.Shade(0.6f));
            }
            return;
        }

        float step = FloorStep(building, part.Size.Y);
        // From afar the walls paint these bands themselves (BoxBands).
        builder.NearOnly = HasBands(building);
        for (float floor = bottom; floor + step <= top - 0.3f; floor += step)
        {
            float y = floor + (step * (BandFrom + (BandShare * 0.5f)));
            for (int side = 0; side < faces.Length; side++)
            {
                if (y + (step * BandShare * 0.5f) <= hiddenUpTo[side])
                    continue;
                var (normal, tangent, width) = faces[side];
                var center = new Vector3(part.Center.X, y, part.Center.Z) + (normal * (Vector3.Dot(half, Vector3.Abs(normal)) + FacadeOffset));
                if (building.Shape == BuildingShape.Gabled)
                {
                    int panes = Math.Max(1, (int)(width / 4));
                    float spacing = width / panes;
                    for (int p = 0; p < panes; p++)
                    {
                        var pane = center + (tangent * ((-width * 0.5f) + (spacing * (p + 0.5f))));
                        builder.AddRectangle(pane, normal, tangent, new Vector2(1.2f, 1.3f), building.Windows);
                    }
                }
                else
                {
                    builder.AddRectangle(center, normal, tangent, new Vector2(width - (BandInset * 2), step * BandShare), building.Windows);
                }
            }
        }
        builder.NearOnly = false;
    }

    /// <summary>Towers and blocks wear a window band per floor; houses have panes and warehouses one strip.</summary>
    private static bool HasBands(CityBuilding building) => building.Shape is not (BuildingShape.Gabled or BuildingShape.Warehouse);

    /// <summary>The height of a floor's band and gap: the building's floor height, but no more than 26 floors to a wall.</summary>
    private static float FloorStep(CityBuilding building, float wallHeight) => MathF.Max(building.FloorHeight, wallHeight / 26);

    /// <summary>How many floors of a wall from <paramref name="bottom"/> to <paramref name="top"/> get a band, counted as they are drawn.</summary>
    private static int BandedFloors(float bottom, float top, float step)
    {
        int floors = 0;
        for (float floor = bottom; floor + step <= top - 0.3f; floor += step) floors++;
        return floors;
    }

    /// <summary>The window bands of a wall part, for painting per pixel on its sides.</summary>
    private static BandPattern BoxBands(CityBuilding building, ShapePart part)
    {
        float bottom = part.Center.Y - (part.Size.Y * 0.5f), top = part.Center.Y + (part.Size.Y * 0.5f);
        float step = FloorStep(building, part.Size.Y);
        return BandPattern.OnBox(building.Windows, bottom + (step * BandFrom), step, BandShare, BandedFloors(bottom, top, step), FacadeOffset,
            part.Center, new Vector2(part.Size.X, part.Size.Z) * 0.5f, BandInset);
    }

    private static void AddRoundTower(MeshBuilder builder, CityBuilding building)
    {
        var f = building.Footprint;
        float radius = BuildingParts.RoundRadius(building);
        const int segments = BuildingParts.RoundSides;
        float step = FloorStep(building, building.Height);
        builder.Bands = BandPattern.OnDrum(building.Windows, building.BaseY + (step * BandFrom), step, BandShare,
            BandedFloors(building.BaseY, building.TopY, step), RingOffset);
        builder.AddCylinder(radius, building.Height, segments, MeshTransform.At(f.Center3(building.BaseY + (building.Height * 0.5f))), building.Wall,
            bottomCap: false);
        builder.Bands = null;
        builder.NearOnly = true;
        for (float floor = building.BaseY; floor + step <= building.TopY - 0.3f; floor += step)
        {
            builder.AddCylinder(radius + FacadeOffset, step * BandShare, segments, MeshTransform.At(f.Center3(floor + (step * (BandFrom + (BandShare * 0.5f))))),
                building.Windows, caps: false);
        }
        builder.NearOnly = false;
        builder.AddCylinder(radius * BuildingParts.RoundRoofShare, BuildingParts.RoundRoofHeight, segments,
            MeshTransform.At(f.Center3(building.TopY + (BuildingParts.RoundRoofHeight * 0.5f))), building.Wall.Shade(0.8f), bottomCap: false);
    }

    // ---- Trees -------------------------------------------------------------------------------------------

    private static void AddTree(MeshBuilder builder, CityTree tree)
    {
        var p = tree.Position;
        switch (tree.Kind)
        {
            case TreeKind.Round:
                float trunk = tree.Height * 0.45f;
                builder.AddCylinder(0.22f, trunk, 6, MeshTransform.At(p + new Vector3(0, trunk * 0.5f, 0)), CityPalette.Trunk, 0.16f, caps: false);
                builder.AddSphere(1, 8, 4, new MeshTransform(p + new Vector3(0, trunk + (tree.CanopyRadius * 0.7f), 0), Quaternion.Identity,
                    new Vector3(tree.CanopyRadius, tree.CanopyRadius * 0.9f, tree.CanopyRadius)), tree.Canopy);
                break;
            case TreeKind.Conifer:
                float stem = tree.Height * 0.25f;
                builder.AddCylinder(0.2f, stem, 6, MeshTransform.At(p + new Vector3(0, stem * 0.5f, 0)), CityPalette.Trunk, caps: false);
                float cone = tree.Height - stem;
                builder.AddCylinder(tree.CanopyRadius, cone * 0.65f, 8, MeshTransform.At(p + new Vector3(0, stem + (cone * 0.325f), 0)), tree.Canopy, 0);
                builder.AddCylinder(tree.CanopyRadius * 0.7f, cone * 0.55f, 8, MeshTransform.At(p + new Vector3(0, stem + (cone * 0.725f), 0)), tree.Canopy.Shade(1.08f), 0);
                break;
            case TreeKind.Palm:
                builder.AddCylinder(0.2f, tree.Height, 6, MeshTransform.At(p + new Vector3(0, tree.Height * 0.5f, 0)), CityPalette.Trunk.Shade(1.2f), 0.14f, caps: false);
                var crown = p + new Vector3(0, tree.Height, 0);
                for (int leaf = 0; leaf < 6; leaf++)
                {
                    float yaw = MathF.Tau * leaf / 6;
                    var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
                    var offset = Vector3.Transform(new Vector3(0, 0, tree.CanopyRadius * 0.5f), rotation);
                    // Upper and lower face only: the edges of a leaf this thin never show.
                    builder.AddBox(new Vector3(0.9f, 0.08f, tree.CanopyRadius), MeshTransform.At(crown + offset, rotation), tree.Canopy, BoxFaces.Top | BoxFaces.Bottom);
                }
                break;
        }
    }

    // ---- Bridges and ramps -----------------------------------------------------------------------------

    private static void AddBridge(MeshBuilder builder, CityBridge bridge)
    {
        var deck = bridge.Deck;
        const float thickness = 1.4f;
        builder.AddBox(deck.Center3(-thickness * 0.5f), new Vector3(deck.SizeX, thickness, deck.SizeZ), CityPalette.Concrete,
            BoxFaces.All & ~BoxFaces.Top & ~BoxFaces.Front & ~BoxFaces.Back);
        foreach (float side in new[] { deck.MinX + 0.2f, deck.MaxX - 0.2f })
            builder.AddBox(new Vector3(side, 0.5f, deck.CenterZ), new Vector3(0.4f, 1, deck.SizeZ), CityPalette.Concrete.Shade(1.1f), BoxFaces.AllButBottom);
        foreach (float t in new[] { 1f / 3, 2f / 3 })
        {
            float z = deck.MinZ + (deck.SizeZ * t);
            builder.AddBox(new Vector3(deck.CenterX, (-thickness + CityGenerator.SeabedY) * 0.5f, z),
                new Vector3(deck.SizeX * 0.6f, -thickness - CityGenerator.SeabedY, 3), CityPalette.Concrete.Shade(0.9f),
                BoxFaces.Left | BoxFaces.Right | BoxFaces.Front | BoxFaces.Back);
        }

        if (bridge.Suspension)
        {
            const float pylonHeight = 42;
            float[] pylons = [deck.MinZ + (deck.SizeZ * 0.2f), deck.MinZ + (deck.SizeZ * 0.8f)];
            foreach (float z in pylons)
            {
                foreach (float x in new[] { deck.MinX - 0.8f, deck.MaxX + 0.8f })
                    builder.AddBox(new Vector3(x, pylonHeight * 0.5f, z), new Vector3(1.6f, pylonHeight, 1.6f), CityPalette.BridgeRed);
                foreach (float y in new[] { pylonHeight - 1, pylonHeight * 0.6f })
                    builder.AddBox(new Vector3(deck.CenterX, y, z), new Vector3(deck.SizeX + 3.2f, 1.4f, 1.4f), CityPalette.BridgeRed);
            }
            foreach (float x in new[] { deck.MinX - 0.8f, deck.MaxX + 0.8f })
            {
                // Main cable: down to the deck ends outside the pylons, sagging between them.
                float Sag(float z)
                {
                    if (z <= pylons[0]) return 1 + ((pylonHeight - 1) * (z - deck.MinZ) / (pylons[0] - deck.MinZ));
                    if (z >= pylons[1]) return 1 + ((pylonHeight - 1) * (deck.MaxZ - z) / (deck.MaxZ - pylons[1]));
                    float u = ((z - pylons[0]) / (pylons[1] - pylons[0]) * 2) - 1;
                    return 6 + ((pylonHeight - 6) * u * u);
                }
                float[] stations = [deck.MinZ, pylons[0], .. Enumerable.Range(1, 7).Select(k => pylons[0] + ((pylons[1] - pylons[0]) * k / 8)), pylons[1], deck.MaxZ];
                for (int k = 0; k + 1 < stations.Length; k++)
                    Beam(builder, new Vector3(x, Sag(stations[k]), stations[k]), new Vector3(x, Sag(stations[k + 1]), stations[k + 1]), 0.35f, CityPalette.BridgeRed);
                for (float z = deck.MinZ + 4; z < deck.MaxZ - 3; z += 5)
                {
                    float y = Sag(z);
                    if (y > 1.5f) builder.AddBox(new Vector3(x, y * 0.5f, z), new Vector3(0.12f, y, 0.12f), CityPalette.BridgeRed.Shade(0.85f));
                }
            }
            return;
        }

        const float archHeight = 14;
        foreach (float x in new[] { deck.MinX - 0.3f, deck.MaxX + 0.3f })
        {
            float Arch(float z)
            {
                float u = ((z - deck.MinZ) / deck.SizeZ * 2) - 1;
                return archHeight * (1 - (u * u));
            }
            const int pieces = 12;
            for (int k = 0; k < pieces; k++)
            {
                float z0 = deck.MinZ + (deck.SizeZ * k / pieces), z1 = deck.MinZ + (deck.SizeZ * (k + 1) / pieces);
                Beam(builder, new Vector3(x, Arch(z0), z0), new Vector3(x, Arch(z1), z1), 0.9f, CityPalette.BridgeSteel);
            }
            for (float z = deck.MinZ + 6; z < deck.MaxZ - 5; z += 6)
                builder.AddBox(new Vector3(x, Arch(z) * 0.5f, z), new Vector3(0.15f, Arch(z), 0.15f), CityPalette.BridgeSteel.Shade(0.85f));
        }
        for (float z = deck.MinZ + (deck.SizeZ * 0.3f); z < deck.MaxZ - (deck.SizeZ * 0.25f); z += deck.SizeZ * 0.2f)
        {
            float u = ((z - deck.MinZ) / deck.SizeZ * 2) - 1;
            builder.AddBox(new Vector3(deck.CenterX, (archHeight * (1 - (u * u))) - 0.3f, z), new Vector3(deck.SizeX + 0.6f, 0.5f, 0.5f), CityPalette.BridgeSteel);
        }
    }

    private static void AddRamp(MeshBuilder builder, CityRamp ramp)
    {
        var rotation = ramp.Rotation;
        var body = new Color32(214, 96, 44);
        builder.AddWedge(new Vector3(ramp.Width, ramp.Height, ramp.Length), MeshTransform.At(ramp.Position + new Vector3(0, ramp.Height * 0.5f, 0), rotation), body,
            WedgeFaces.All & ~WedgeFaces.Bottom);

        // White chevrons painted on the slope, just above its surface.
        var forward = ramp.Forward;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var slopeNormal = Vector3.Normalize(Vector3.Transform(new Vector3(0, ramp.Length, -ramp.Height), rotation));
        var slopeDirection = Vector3.Normalize((forward * ramp.Length) + new Vector3(0, ramp.Height, 0));
        for (float t = 0.15f; t < 0.95f; t += 0.2f)
        {
            var onSlope = ramp.Position + (forward * (ramp.Length * (t - 0.5f))) + new Vector3(0, ramp.Height * t, 0) + (slopeNormal * 0.03f);
            builder.AddRectangle(onSlope, slopeNormal, right, new Vector2(ramp.Width - 1, 0.9f), CityPalette.MarkingWhite);
        }
        var edge = ramp.TopEdge + (slopeNormal * 0.03f) - (slopeDirection * 0.5f);
        builder.AddRectangle(edge, slopeNormal, right, new Vector2(ramp.Width, 0.8f), CityPalette.MarkingYellow);
    }

    /// <summary>
    /// A stone parapet with a paler coping, cut where the tiles meet so each piece is drawn, and left out, with the
    /// stretch of quay it stands on.
    /// </summary>
    private static void AddRailing(Tiles tiles, CityRailing railing)
    {
        const float copingHeight = 0.1f, copingOverhang = 0.05f;
        var footprint = railing.Footprint;
        float bottom = CityGenerator.KerbHeight, wallTop = railing.TopY - copingHeight;
        float half = TileSize * TilesPerSide * 0.5f;
        var cuts = Enumerable.Range(1, TilesPerSide - 1).Select(k => -half + (k * TileSize))
            .Where(x => x > footprint.MinX + 0.01f && x < footprint.MaxX - 0.01f);
        float from = footprint.MinX;
        foreach (float to in cuts.Append(footprint.MaxX))
        {
            var piece = footprint with { MinX = from, MaxX = to };
            var builder = tiles.Opaque(piece.Center3(0));
            // Ends only where the run ends; the coping covers the wall's top, and nothing sees under either.
            var sides = BoxFaces.Front | BoxFaces.Back
                | (from == footprint.MinX ? BoxFaces.Left : BoxFaces.None) | (to == footprint.MaxX ? BoxFaces.Right : BoxFaces.None);
            builder.AddBox(piece.Center3((bottom + wallTop) * 0.5f), new Vector3(piece.SizeX, wallTop - bottom, piece.SizeZ),
                CityPalette.QuayStone, sides);
            builder.AddBox(piece.Center3(wallTop + (copingHeight * 0.5f)), new Vector3(piece.SizeX, copingHeight, piece.SizeZ + (copingOverhang * 2)),
                CityPalette.Pavement, sides | BoxFaces.Top);
            from = to;
        }
    }

    private static void Beam(MeshBuilder builder, Vector3 from, Vector3 to, float thickness, Color32 color)
    {
        var (center, size, rotation) = Beams.Between(from, to, thickness);
        builder.AddBox(size, MeshTransform.At(center, rotation), color);
    }

    // ---- Landmarks ---------------------------------------------------------------------------------------

    private static void AddSkyTower(MeshBuilder builder, Vector3 foot)
    {
        builder.AddCylinder(12, 8, 24, MeshTransform.At(foot + new Vector3(0, 4, 0)), CityPalette.TowerConcrete.Shade(0.9f), bottomCap: false);
        builder.AddCylinder(5, 200, 16, MeshTransform.At(foot + new Vector3(0, 100, 0)), CityPalette.TowerConcrete, topRadius: 3.2f, bottomCap: false);
        builder.AddCylinder(14, 1.5f, 24, MeshTransform.At(foot + new Vector3(0, 151, 0)), CityPalette.TowerConcrete);
        builder.AddSphere(1, 24, 10, new MeshTransform(foot + new Vector3(0, 158, 0), Quaternion.Identity, new Vector3(11.5f, 7, 11.5f)), CityPalette.TowerGlass);
        builder.AddCylinder(12, 1, 24, MeshTransform.At(foot + new Vector3(0, 164.5f, 0)), CityPalette.TowerConcrete);
        builder.AddCylinder(0.8f, 30, 8, MeshTransform.At(foot + new Vector3(0, 215, 0)), CityPalette.RoofService, topRadius: 0.4f, bottomCap: false);
        builder.AddSphere(1.6f, 12, 6, MeshTransform.At(foot + new Vector3(0, 231, 0)), CityPalette.Beacon);
    }

    private static void AddStadium(MeshBuilder builder, CityRect area)
    {
        float top = CityGenerator.KerbHeight;
        float a = (area.SizeX * 0.5f) - StadiumLayout.MidlineInset - (StadiumLayout.StandDepth * 0.5f);
        float b = (area.SizeZ * 0.5f) - StadiumLayout.MidlineInset - (StadiumLayout.StandDepth * 0.5f);
        builder.AddCylinder(1, 0.04f, 32, new MeshTransform(area.Center3(top + 0.05f), Quaternion.Identity, new Vector3(a, 1, b)), CityPalette.Grass.Shade(1.05f),
            bottomCap: false);
        float pitchX = a * 1.1f, pitchZ = b * 1.1f;
        var lines = CityPalette.MarkingWhite;
        builder.AddQuad(new Vector2(pitchX, 0.3f), MeshTransform.At(area.Center3(top + 0.13f)), lines);
        foreach (float side in new[] { -0.5f, 0.5f })
        {
            builder.AddQuad(new Vector2(pitchX, 0.3f), MeshTransform.At(area.CenterX, top + 0.13f, area.CenterZ + (pitchZ * side)), lines);
            builder.AddQuad(new Vector2(0.3f, pitchZ), MeshTransform.At(area.CenterX + (pitchX * side), top + 0.13f, area.CenterZ), lines);
        }
        builder.AddTorus(MathF.Min(a, b) * 0.25f, 0.15f, 24, 4,
            new MeshTransform(area.Center3(top + 0.13f), Quaternion.Identity, new Vector3(1, 0.1f, 1)), lines);

        int index = 0;
        foreach (var (center, size, heading) in StadiumLayout.StandSegments(area))
        {
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            // On the ground, their backs against the wall behind them.
            builder.AddWedge(size, MeshTransform.At(center, rotation), CityPalette.StadiumSeats[index++ % 2], WedgeFaces.Slope | WedgeFaces.Sides);
            var back = center + Vector3.Transform(new Vector3(0, 1.5f, (size.Z * 0.5f) + 0.3f), rotation);
            builder.AddBox(new Vector3(size.X, size.Y + 3, 0.6f), MeshTransform.At(back, rotation), CityPalette.StadiumWall, BoxFaces.AllButBottom);
        }
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var mast = new Vector3(area.CenterX + (sx * area.SizeX * 0.46f), top, area.CenterZ + (sz * area.SizeZ * 0.46f));
            builder.AddCylinder(0.5f, 30, 8, MeshTransform.At(mast + new Vector3(0, 15, 0)), CityPalette.RoofService, bottomCap: false);
            builder.AddBox(mast + new Vector3(0, 30.5f, 0), new Vector3(4, 2, 1), CityPalette.Lamp);
        }
    }

    private static void AddFerrisWheel(MeshBuilder builder, Vector3 foot, float radius)
    {
        float hubY = radius + 4;
        var hub = foot + new Vector3(0, hubY, 0);
        var steel = CityPalette.StadiumWall;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (float z in new[] { -1.5f, 1.5f })
        {
            builder.AddTorus(radius, 0.35f, 48, 6, MeshTransform.At(hub + new Vector3(0, 0, z), facing), steel);
            for (int s = 0; s < 16; s++)
            {
                float angle = MathF.Tau * s / 16;
                Beam(builder, hub + new Vector3(0, 0, z), hub + new Vector3(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, z), 0.15f, steel);
            }
        }
        builder.AddCylinder(1.2f, 5, 12, MeshTransform.At(hub, facing), CityPalette.RoofService);
        foreach (float z in new[] { -3f, 3f })
        {
            foreach (float x in new[] { -radius * 0.45f, radius * 0.45f })
                Beam(builder, foot + new Vector3(x, 0, z), hub + new Vector3(0, 0, z), 1.2f, CityPalette.RoofService.Shade(1.2f));
        }
        for (int c = 0; c < 16; c++)
        {
            float angle = MathF.Tau * (c + 0.5f) / 16;
            var cabin = hub + new Vector3(MathF.Sin(angle) * radius, (MathF.Cos(angle) * radius) - 1.6f, 0);
            builder.AddBox(cabin, new Vector3(2.2f, 2.4f, 2.2f), CityPalette.WheelCabins[c % CityPalette.WheelCabins.Length]);
        }
    }

    private static void AddLighthouse(MeshBuilder builder, Vector3 foot, float height)
    {
        builder.AddCylinder(7, 2, 20, MeshTransform.At(foot + new Vector3(0, 1, 0)), CityPalette.QuayStone, bottomCap: false);
        const int bands = 6;
        float tower = height - 8, bottomRadius = 4.5f, topRadius = 3;
        for (int k = 0; k < bands; k++)
        {
            float y0 = 2 + (tower * k / bands), y1 = 2 + (tower * (k + 1) / bands);
            float r0 = bottomRadius + ((topRadius - bottomRadius) * k / bands), r1 = bottomRadius + ((topRadius - bottomRadius) * (k + 1) / bands);
            // Stacked on the base and on each other, under the gallery: no end of a band shows.
            builder.AddCylinder(r0, y1 - y0, 20, MeshTransform.At(foot + new Vector3(0, (y0 + y1) * 0.5f, 0)),
                k % 2 == 0 ? CityPalette.LighthouseRed : CityPalette.StadiumWall, r1, caps: false);
        }
        float gallery = 2 + tower;
        builder.AddCylinder(4.2f, 0.5f, 20, MeshTransform.At(foot + new Vector3(0, gallery + 0.25f, 0)), CityPalette.RoofService);
        // The lamp room stands on the gallery, under the wider roof.
        builder.AddCylinder(2.4f, 3.2f, 12, MeshTransform.At(foot + new Vector3(0, gallery + 2.1f, 0)), CityPalette.Lamp, caps: false);
        builder.AddCylinder(2.8f, 2.6f, 12, MeshTransform.At(foot + new Vector3(0, gallery + 5, 0)), CityPalette.LighthouseRed, 0);
    }

    private static void AddCrane(MeshBuilder builder, Vector3 foot, float waterEdgeZ)
    {
        const float height = 34;
        var yellow = CityPalette.CraneYellow;
        foreach (float x in new[] { -6f, 6f })
        {
            foreach (float z in new[] { -3f, 3f })
                builder.AddBox(foot + new Vector3(x, height * 0.5f, z), new Vector3(1.2f, height, 1.2f), yellow, BoxFaces.AllButBottom);
        }
        float reach = waterEdgeZ + 28 - foot.Z;
        builder.AddBox(new Vector3(foot.X, foot.Y + height + 1, foot.Z + (reach * 0.5f) - 8), new Vector3(3, 2, reach + 16), yellow);
        builder.AddBox(foot + new Vector3(0, height - 2, 0), new Vector3(14, 2, 8), yellow.Shade(0.9f));
        builder.AddBox(new Vector3(foot.X, foot.Y + height - 1.5f, foot.Z + reach - 4), new Vector3(3.4f, 2.5f, 3.4f), CityPalette.RoofService);
    }

    // ---- Props -----------------------------------------------------------------------------------------

    private static Mesh BuildProp(PropKind kind)
    {
        var builder = new MeshBuilder();
        var metal = new Color32(58, 62, 68);
        switch (kind)
        {
            case PropKind.LampPost:
                builder.AddCylinder(0.12f, 6, 8, MeshTransform.At(0, 3, 0), metal, 0.08f);
                builder.AddCylinder(0.22f, 0.6f, 8, MeshTransform.At(0, 0.3f, 0), metal);
                builder.AddBox(new Vector3(0, 5.95f, 0.6f), new Vector3(0.1f, 0.1f, 1.3f), metal);
                builder.AddBox(new Vector3(0, 5.85f, 1.15f), new Vector3(0.35f, 0.18f, 0.6f), CityPalette.Lamp);
                break;
            case PropKind.Bench:
                var wood = new Color32(156, 104, 62);
                builder.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood);
                builder.AddBox(new Vector3(0, 0.78f, -0.26f), new Vector3(1.8f, 0.45f, 0.06f), wood);
                foreach (float x in new[] { -0.75f, 0.75f })
                    builder.AddBox(new Vector3(x, 0.21f, -0.02f), new Vector3(0.08f, 0.42f, 0.5f), metal);
                break;
            case PropKind.Cone:
                builder.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.04f, 0.5f), new Color32(40, 40, 40));
                builder.AddCylinder(0.2f, 0.7f, 10, MeshTransform.At(0, 0.39f, 0), new Color32(244, 112, 28), 0.03f);
                builder.AddCylinder(0.135f, 0.12f, 10, MeshTransform.At(0, 0.45f, 0), Color32.White, 0.12f, caps: false);
                break;
            case PropKind.Crate:
                var plank = new Color32(176, 128, 72);
                builder.AddBox(new Vector3(0, 0.5f, 0), Vector3.One, plank);
                foreach (float y in new[] { 0.08f, 0.92f })
                    builder.AddBox(new Vector3(0, y, 0), new Vector3(1.04f, 0.12f, 1.04f), plank.Shade(0.75f));
                break;
            case PropKind.Barrel:
                var drum = new Color32(44, 96, 164);
                builder.AddCylinder(0.34f, 1, 12, MeshTransform.At(0, 0.5f, 0), drum);
                foreach (float y in new[] { 0.3f, 0.7f })
                    builder.AddCylinder(0.355f, 0.05f, 12, MeshTransform.At(0, y, 0), drum.Shade(0.7f), caps: false);
                break;
            case PropKind.Hydrant:
                var red = new Color32(206, 40, 36);
                builder.AddCylinder(0.14f, 0.6f, 10, MeshTransform.At(0, 0.3f, 0), red);
                builder.AddSphere(0.15f, 10, 5, MeshTransform.At(0, 0.62f, 0), red);
                builder.AddCylinder(0.06f, 0.35f, 8, new MeshTransform(new Vector3(0, 0.4f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), Vector3.One), red.Shade(0.8f));
                break;
        }
        return builder.Build();
    }
}
