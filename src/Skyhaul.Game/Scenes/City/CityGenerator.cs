/*
 * Turns an integer seed into a CityLayout, a plain description of the city that holds no scene
 * objects. Generate makes one Generation per call, whose Run method carries out the steps in
 * sequence, each appending to shared lists that later steps read. River edges and grid lines come
 * first, since roads, blocks, bridges and quays are all measured from them; landmarks then claim
 * blocks before the rest are filled, and ramps are laid before the props and stopping places that
 * must avoid them. The steps share one random generator, so adding, removing or moving a single
 * draw changes what follows it for a given seed.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.City;

/// <summary>
/// Lays out the island city from a seed: a street grid cut by a river, bridges, districts of buildings,
/// parks, landmarks, ramps, loose props, spawn and respawn points, trigger zones and static colliders.
/// The same seed always gives the same city: one seeded generator drives every choice, in a fixed order.
/// </summary>
public static class CityGenerator
{
    /// <summary>Road centre lines of the perimeter run at ±this on both axes.</summary>
    public const float CityHalfSize = 600;

    /// <summary>The island's land ends here on both axes; the sea lies beyond.</summary>
    public const float IslandHalfSize = 680;

    /// <summary>
    /// Road widths run from kerb to kerb: a road reaches half its width to either side of its
    /// centre line, and blocks begin exactly where that ends.
    /// </summary>
    public const float StreetWidth = 12;
    public const float AvenueWidth = 20;
    public const float BankRoadWidth = 16;
    public const float PavementWidth = 4;

    /// <summary>Blocks, quays and promenades stand this much above the road, behind a kerb.</summary>
    public const float KerbHeight = 0.15f;

    /// <summary>
    /// Lies between a bank road and the water, so a bank road's centre line runs 8 + 16 / 2 = 16 m
    /// from the river's edge.
    /// </summary>
    public const float QuayWidth = 8;
    /// <summary>
    /// Road level is y = 0, so the water lies 2.5 m below the road; the drowning zones start a
    /// further 0.3 m down.
    /// </summary>
    public const float WaterSurfaceY = -2.5f;
    /// <summary>
    /// The ground boxes and bridge piers reach down to this height, and the seabed slab has its top
    /// face here.
    /// </summary>
    public const float SeabedY = -14;

    /// <summary>
    /// The ground zone reaches this high so a truck on a ramp's top edge is still inside it, yet a truck in
    /// real flight is not.
    /// </summary>
    public const float GroundZoneTop = 6;

    /// <summary>Trucks are placed this far above the road and settle onto their wheels.</summary>
    public const float SpawnHeight = 1;

    /// <summary>Quay parapets stand this high over the block top: above a truck's bumper, below its windows.</summary>
    public const float RailingHeight = 1.2f;

    /// <summary>
    /// A parapet's collider stands this high over the block top, above the wall one sees: a truck that meets the
    /// quay's kerb at 90 km/h comes at the wall nose up, and would ride over a collider as low as the wall.
    /// </summary>
    public const float RailingBlockingHeight = 2.5f;

    public const float RailingThickness = 0.4f;

    /// <summary>
    /// A parapet's collider goes on this far over the water beyond the wall one sees, so a truck at 25 m/s, which
    /// moves 0.25 m a physics substep, is pushed back out of the side it came in by.
    /// </summary>
    public const float RailingReachOverWater = 0.8f;

    /// <summary>
    /// The narrowest open space between buildings a truck can turn round in: the longest truck, 7 m, stands across it
    /// with a metre to spare. Narrower gaps are closed, since a truck that goes in cannot come out but backwards.
    /// </summary>
    public const float TurnRoomWidth = 8;

    /// <summary>A round tower stands this far inside the sides of its lot it shares with other lots: a drum cannot share a flat wall.</summary>
    public const float RoundTowerClearance = TurnRoomWidth;

    /// <summary>
    /// On a 20 m avenue a ramp of this width leaves 6 m free on either side.
    /// </summary>
    public const float RampWidth = 8;
    public const float RampLength = 30;
    /// <summary>
    /// Rising 4 m over 30 m gives a slope of about 7.6 degrees. GroundZoneTop has to stay above
    /// this height for a truck on the top edge to count as on the ground.
    /// </summary>
    public const float RampHeight = 4;

    /// <summary>
    /// A fresh Generation per call gives empty lists and a random sequence that starts from the
    /// seed, so one call leaves nothing behind for the next.
    /// </summary>
    public static CityLayout Generate(int seed) => new Generation(seed).Run();

    /// <summary>
    /// A road's centre line across the whole city: Position is an x for the lines that run along z,
    /// and a z for the lines that run along x.
    /// </summary>
    private readonly record struct Line(float Position, float Width, RoadKind Kind);

    /// <summary>
    /// Holds the working state of one city. Run appends to the lists without clearing them, so an
    /// instance is good for one run.
    /// </summary>
    private sealed class Generation(int seed)
    {
        /// <summary>
        /// The only source of chance here. Even a draw whose result is then discarded moves the
        /// sequence on, so the order of draws is part of what a seed means.
        /// </summary>
        private readonly Random _random = new(seed);
        private readonly List<CityRoad> _roads = [];
        private readonly List<CityBlock> _blocks = [];
        private readonly List<CityBuilding> _buildings = [];
        private readonly List<CityInfill> _infills = [];
        private readonly List<CityTree> _trees = [];
        private readonly List<CityBridge> _bridges = [];
        private readonly List<CityRamp> _ramps = [];
        private readonly List<CityRailing> _railings = [];
        private readonly List<CityProp> _props = [];
        private readonly List<CitySpawnPoint> _respawnPoints = [];
        private readonly List<CityCollider> _colliders = [];
        private readonly List<CityLandmark> _landmarks = [];
        private readonly List<PavementSpot> _pavementSpots = [];

        /// <summary>
        /// Both arrays are in ascending order, and neighbouring entries bound a row or column of
        /// blocks; index i refers to _xLines and j to _zLines in the loops below.
        /// </summary>
        private Line[] _xLines = [];
        private Line[] _zLines = [];
        /// <summary>
        /// Index in _zLines of the road on the south bank. The next index is the north bank road,
        /// so the gap between the two holds the river instead of city blocks.
        /// </summary>
        private int _southBank;
        private float _riverSouthEdge;
        private float _riverNorthEdge;
        /// <summary>
        /// A point on the ground plane: its X is the world x and its Y is the world z.
        /// </summary>
        private Vector2 _downtownCenter;

        /// <summary>
        /// Runs the steps in an order they depend on, then gathers the lists into the layout.
        /// Moving a step can leave it reading lists that are still empty, and also shifts the
        /// random draws of the steps after it.
        /// </summary>
        public CityLayout Run()
        {
            LayRiver();
            LayGrid();
            var bridgeLines = PickBridgeLines();
            LayRoads(bridgeLines);
            LayBridges(bridgeLines);
            LayBlocks(bridgeLines);
            // Needs the quay and coast blocks, whose river edges tell it where parapets go.
            LayRailings();
            // Must come before FillBlocks: it rezones the blocks that landmarks and parks take, so
            // that no houses or towers are built there, and tree planting keeps away from the
            // landmarks it records.
            var features = PlaceLandmarks();
            FillBlocks();
            // Must come before the props, the spawn point and the pavement spots, which ask
            // IsOnRamp where they may go.
            LayRamps();
            PlaceProps();
            PlaceRespawnPoints();
            var spawn = PlaceSpawnPoint();
            CollectPavementSpots();
            // Comes after the block list is complete, as each block gets its own raised slab.
            AddGroundColliders();

            var island = new CityRect(-IslandHalfSize, -IslandHalfSize, IslandHalfSize, IslandHalfSize);
            // With the bottom at -1 and the top at 6, the zone is 7 m high and centred at y = 2.5.
            // It spans the river too, but the water zones start at -2.8, so the two kinds never
            // overlap.
            float groundBottom = -1;
            var groundZone = new CityZone("Ground",
                new Vector3(0, (groundBottom + GroundZoneTop) * 0.5f, 0),
                new Vector3(island.SizeX, GroundZoneTop - groundBottom, island.SizeZ), Quaternion.Identity);
            // Runs the full width of the island, past the outermost roads, and meets the sea at
            // both ends.
            var river = new CityRect(-IslandHalfSize, _riverSouthEdge, IslandHalfSize, _riverNorthEdge);

            return new CityLayout
            {
                Seed = seed,
                Island = island,
                River = river,
                WaterSurfaceY = WaterSurfaceY,
                SeabedY = SeabedY,
                Roads = _roads,
                Blocks = _blocks,
                Buildings = _buildings,
                Infills = _infills,
                Trees = _trees,
                Bridges = _bridges,
                Ramps = _ramps,
                Railings = _railings,
                Props = _props,
                RespawnPoints = _respawnPoints,
                SpawnPoint = spawn,
                GroundZones = [groundZone],
                WaterZones = WaterZones(island, river),
                Colliders = _colliders,
                Landmarks = _landmarks,
                PavementSpots = _pavementSpots,
                Features = features,
            };
        }

        /// <summary>
        /// The river and the sea on the four sides, as boxes that stop a little under the surface, so the truck
        /// is already below the quay when it counts as drowned.
        /// </summary>
        private static List<CityZone> WaterZones(CityRect island, CityRect river)
        {
            // Comes to -2.8, so each box is 11.2 m high down to the seabed and centred at y =
            // -8.4.
            float top = WaterSurfaceY - 0.3f;
            // The island is 1360 m across, so the sea reaches 2040 m from the centre, exactly as
            // far as the seabed slab in AddGroundColliders.
            float sea = island.SizeX * 1.5f;
            // The strips south and north of the island take the corners; the west and east strips
            // only fill the stretch between them, so no two boxes overlap.
            CityRect[] areas =
            [
                river,
                new(-sea, -sea, sea, island.MinZ),
                new(-sea, island.MaxZ, sea, sea),
                new(-sea, island.MinZ, island.MinX, island.MaxZ),
                new(island.MaxX, island.MinZ, sea, island.MaxZ),
            ];
            return [.. areas.Select(a => new CityZone("Respawn", a.Center3((top + SeabedY) * 0.5f),
                new Vector3(a.SizeX, top - SeabedY, a.SizeZ), Quaternion.Identity))];
        }

        /// <summary>
        /// Takes one draw and scales it linearly from min to max. Where a call has several Range
        /// arguments, C# evaluates them from left to right, so swapping arguments changes the city.
        /// </summary>
        private float Range(float min, float max) => min + ((float)_random.NextDouble() * (max - min));

        /// <summary>
        /// Takes one draw whatever the outcome. The comparison is strict and draws lie below 1, so
        /// a probability of 0 never succeeds and 1 always does.
        /// </summary>
        private bool Chance(float probability) => _random.NextDouble() < probability;

        // ---- River and grid ------------------------------------------------------------------------------

        private void LayRiver()
        {
            // With a width of 64 to 84 m, the south edge falls between z = -162 and -12 and the
            // north edge between -88 and 62, which leaves room for several rows of blocks on both
            // sides.
            float center = Range(-120, 20);
            float width = Range(64, 84);
            _riverSouthEdge = center - (width * 0.5f);
            _riverNorthEdge = center + (width * 0.5f);
        }

        private void LayGrid()
        {
            // 1200 m at about 108 m a gap rounds to 11 gaps, so there are 12 lines about 109 m
            // apart before jitter.
            _xLines = SpreadLines(-CityHalfSize, CityHalfSize, AvenueWidth, AvenueWidth);

            // The bank road's centre is set back by the quay plus half the road, so that the
            // road's water-side kerb touches the quay exactly.
            float southBankZ = _riverSouthEdge - QuayWidth - (BankRoadWidth * 0.5f);
            float northBankZ = _riverNorthEdge + QuayWidth + (BankRoadWidth * 0.5f);
            // Each side of the river is spread separately, with its last or first line fixed on
            // the bank; the river therefore always falls between two lines and no street runs into
            // it lengthwise.
            var south = SpreadLines(-CityHalfSize, southBankZ, AvenueWidth, BankRoadWidth);
            var north = SpreadLines(northBankZ, CityHalfSize, BankRoadWidth, AvenueWidth);
            // The south part comes first in _zLines, so its last line, the bank road, keeps this
            // index after the two parts are joined.
            _southBank = south.Length - 1;
            _zLines = [.. south, .. north];
            // Downtown's middle lies 150 to 200 m north of the north bank road. The districts, the
            // Sky Tower, the height of towers and the spawn point are all measured from it.
            _downtownCenter = new Vector2(Range(-140, 140), northBankZ + Range(150, 200));
        }

        /// <summary>Evenly spread lines with a little jitter; every third inner line is an avenue.</summary>
        private Line[] SpreadLines(float from, float to, float firstWidth, float lastWidth)
        {
            // Picks the number of gaps that brings the spacing nearest to 108 m; at least one
            // keeps the division below valid. A stretch of 500 m gives 500 / 108 = 4.6, so 5 gaps
            // of 100 m.
            int gaps = Math.Max(1, (int)MathF.Round((to - from) / 108));
            float step = (to - from) / gaps;
            var lines = new Line[gaps + 1];
            // The two end lines get no jitter, as the perimeter and the quays rely on their exact
            // positions. They count as avenues whatever their width, which is why the bank roads
            // carry that kind as well.
            lines[0] = new Line(from, firstWidth, RoadKind.Avenue);
            lines[gaps] = new Line(to, lastWidth, RoadKind.Avenue);
            for (int i = 1; i < gaps; i++)
            {
                bool avenue = i % 3 == 0;
                // Two neighbours can move towards each other by 24 m at most. With the spacings
                // that arise here, about 97 m and up, the lines stay in ascending order, with room
                // for a block between them.
                lines[i] = new Line(from + (i * step) + Range(-12, 12), avenue ? AvenueWidth : StreetWidth,
                    avenue ? RoadKind.Avenue : RoadKind.Street);
            }
            return lines;
        }

        private int[] PickBridgeLines()
        {
            // Three crossings spread over the river, each on the inner line nearest its target, avenues preferred.
            float[] targets = [-CityHalfSize * 0.45f, Range(-60, 60), CityHalfSize * 0.55f];
            // Holds indices into _xLines, in the order of the targets until the sort below.
            var picked = new List<int>();
            foreach (float target in targets)
            {
                // A line that is not an avenue costs 40 m extra: a street 20 m from the target
                // scores 60 and loses to an avenue 50 m away.
                float Cost(int i) => MathF.Abs(_xLines[i].Position - target) + (_xLines[i].Kind == RoadKind.Avenue ? 0 : 40);
                // The range covers indices 1 to Length - 2, so the perimeter roads get no bridge.
                // Leaving out lines already picked guarantees three different crossings; on a tie
                // the lower index wins.
                picked.Add(Enumerable.Range(1, _xLines.Length - 2).Where(i => !picked.Contains(i)).MinBy(Cost));
            }
            // West to east, as LayBridges names the bridges by position and LayBlocks walks along
            // the quays from one to the next.
            picked.Sort();
            return [.. picked];
        }

        private float HalfWidthX(int i) => _xLines[i].Width * 0.5f;
        private float HalfWidthZ(int j) => _zLines[j].Width * 0.5f;

        // ---- Roads -----------------------------------------------------------------------------------------

        private void LayRoads(int[] bridgeLines)
        {
            // The lines that run along z are cut at each crossing line, so no piece overlaps a
            // junction and each piece borders one row of blocks.
            for (int i = 0; i < _xLines.Length; i++)
            {
                var line = _xLines[i];
                for (int j = 0; j + 1 < _zLines.Length; j++)
                {
                    // From the far kerb of one crossing road to the near kerb of the next; the
                    // junction squares added at the end fill what is left out.
                    float from = _zLines[j].Position + HalfWidthZ(j);
                    float to = _zLines[j + 1].Position - HalfWidthZ(j + 1);
                    var area = new CityRect(line.Position - (line.Width * 0.5f), from, line.Position + (line.Width * 0.5f), to);
                    // The gap after the south bank road holds the river. Only bridge lines cross
                    // it; the others simply stop at the bank roads.
                    if (j != _southBank)
                    {
                        _roads.Add(new CityRoad(area, line.Kind, AlongX: false));
                    }
                    else if (bridgeLines.Contains(i))
                    {
                        // A crossing is split in three: a short approach through each quay, 8 m
                        // long, and the bridge itself, which spans exactly the river. Lamp posts
                        // and ramps go by road kind, so the split keeps bridge rules off the
                        // approaches.
                        _roads.Add(new CityRoad(area with { MaxZ = _riverSouthEdge }, line.Kind, AlongX: false));
                        _roads.Add(new CityRoad(area with { MinZ = _riverSouthEdge, MaxZ = _riverNorthEdge }, RoadKind.Bridge, AlongX: false));
                        _roads.Add(new CityRoad(area with { MinZ = _riverNorthEdge }, line.Kind, AlongX: false));
                    }
                }
            }
            // The lines that run along x never meet the river, so they are laid without gaps in
            // each column.
            for (int j = 0; j < _zLines.Length; j++)
            {
                var line = _zLines[j];
                for (int i = 0; i + 1 < _xLines.Length; i++)
                {
                    float from = _xLines[i].Position + HalfWidthX(i);
                    float to = _xLines[i + 1].Position - HalfWidthX(i + 1);
                    _roads.Add(new CityRoad(new CityRect(from, line.Position - (line.Width * 0.5f), to, line.Position + (line.Width * 0.5f)),
                        line.Kind, AlongX: true));
                }
            }
            for (int i = 0; i < _xLines.Length; i++)
            {
                // One rectangle per crossing, as wide as the one road and as deep as the other.
                // AlongX has no bearing on a junction, so false is only a filler that also keeps
                // junctions out of searches for roads along x.
                for (int j = 0; j < _zLines.Length; j++)
                {
                    _roads.Add(new CityRoad(CityRect.FromCenter(_xLines[i].Position, _zLines[j].Position,
                        _xLines[i].Width, _zLines[j].Width), RoadKind.Intersection, AlongX: false));
                }
            }
        }

        private void LayBridges(int[] bridgeLines)
        {
            // Matched to the sorted bridge lines by index, from west to east, so there must be a
            // name for each line that PickBridgeLines returns.
            string[] names = ["West Bridge", "Central Bridge", "Harbour Bridge"];
            for (int b = 0; b < bridgeLines.Length; b++)
            {
                var line = _xLines[bridgeLines[b]];
                var deck = new CityRect(line.Position - (line.Width * 0.5f), _riverSouthEdge, line.Position + (line.Width * 0.5f), _riverNorthEdge);
                // The middle crossing is the suspension bridge.
                bool suspension = b == 1;
                _bridges.Add(new CityBridge(names[b], deck, 0, suspension));

                // The deck's top is level with the road at y = 0 and its underside is at -1.4.
                const float deckThickness = 1.4f;
                AddBox(ColliderKind.Bridge, deck.Center3(-deckThickness * 0.5f), new Vector3(deck.SizeX, deckThickness, deck.SizeZ));
                // The parapets block as high as the quay railings, above the 1 m one sees: at the wall's own height
                // the big-wheeled and the heavy trucks rode over it at 90 km/h.
                foreach (float side in new[] { deck.MinX + 0.2f, deck.MaxX - 0.2f })
                    AddBox(ColliderKind.Bridge, new Vector3(side, RailingBlockingHeight * 0.5f, deck.CenterZ), new Vector3(0.4f, RailingBlockingHeight, deck.SizeZ));
                // Two piers, at a third and two thirds of the span, each from the deck's underside
                // down to the seabed: 14 - 1.4 = 12.6 m high. At 60% of the deck's width they stay
                // hidden under it.
                foreach (float t in new[] { 1f / 3, 2f / 3 })
                {
                    float z = deck.MinZ + (deck.SizeZ * t);
                    float pierTop = -deckThickness;
                    AddBox(ColliderKind.Bridge, new Vector3(deck.CenterX, (pierTop + SeabedY) * 0.5f, z),
                        new Vector3(deck.SizeX * 0.6f, pierTop - SeabedY, 3));
                }
                if (suspension)
                {
                    // Four pylons, a pair at 20% and a pair at 80% of the span. They are 1.6 m
                    // thick and centred 0.8 m outside the deck, so their inner faces line up with
                    // its edge and take no road width.
                    foreach (float t in new[] { 0.2f, 0.8f })
                    {
                        float z = deck.MinZ + (deck.SizeZ * t);
                        foreach (float side in new[] { deck.MinX - 0.8f, deck.MaxX + 0.8f })
                            AddBox(ColliderKind.Bridge, new Vector3(side, 21, z), new Vector3(1.6f, 42, 1.6f));
                    }
                }
                _landmarks.Add(new CityLandmark(names[b], deck.Center3(0), suspension ? 42 : 14));
            }
        }

        // ---- Blocks and districts -----------------------------------------------------------------------

        private void LayBlocks(int[] bridgeLines)
        {
            for (int j = 0; j + 1 < _zLines.Length; j++)
            {
                // This gap is the river, so it gets no blocks.
                if (j == _southBank) continue;
                for (int i = 0; i + 1 < _xLines.Length; i++)
                {
                    var area = new CityRect(_xLines[i].Position + HalfWidthX(i), _zLines[j].Position + HalfWidthZ(j),
                        _xLines[i + 1].Position - HalfWidthX(i + 1), _zLines[j + 1].Position - HalfWidthZ(j + 1));
                    // The middle of the block alone decides its district, so a block is never
                    // split between two. PlaceLandmarks may change it later.
                    _blocks.Add(new CityBlock(area, DistrictAt(area.CenterX, area.CenterZ), PavementWidth));
                }
            }

            // Quays between the bank roads and the water, broken where a bridge road runs through.
            float edge = CityHalfSize + (AvenueWidth * 0.5f);
            // Starts at the outer kerb of the western perimeter road, x = -610. From there start
            // and end move east together, one stretch of quay at a time.
            float start = -edge;
            // The -1 added at the end stands for the eastern end of the quay, so the stretch after
            // the last bridge is closed by the same code: three bridges give four stretches on
            // each bank.
            foreach (int i in bridgeLines.Append(-1))
            {
                float end = i < 0 ? edge : _xLines[i].Position - HalfWidthX(i);
                _blocks.Add(new CityBlock(new CityRect(start, _riverSouthEdge - QuayWidth, end, _riverSouthEdge), District.Quay, 2));
                _blocks.Add(new CityBlock(new CityRect(start, _riverNorthEdge, end, _riverNorthEdge + QuayWidth), District.Quay, 2));
                // The next stretch begins at the far kerb of the bridge road, which leaves the
                // road itself free of raised quay.
                if (i >= 0) start = _xLines[i].Position + HalfWidthX(i);
            }

            // The coast all round, cut by the river at both ends.
            float isl = IslandHalfSize;
            // The south and north strips take the island's corners. The west and east ones are cut
            // at the river's edges, so the river runs out to sea between them and their banks line
            // up with the quays.
            _blocks.Add(new CityBlock(new CityRect(-isl, -isl, isl, -edge), District.Coast, 6));
            _blocks.Add(new CityBlock(new CityRect(-isl, edge, isl, isl), District.Coast, 6));
            _blocks.Add(new CityBlock(new CityRect(-isl, -edge, -edge, _riverSouthEdge), District.Coast, 6));
            _blocks.Add(new CityBlock(new CityRect(-isl, _riverNorthEdge, -edge, edge), District.Coast, 6));
            _blocks.Add(new CityBlock(new CityRect(edge, -edge, isl, _riverSouthEdge), District.Coast, 6));
            _blocks.Add(new CityBlock(new CityRect(edge, _riverNorthEdge, isl, edge), District.Coast, 6));
        }

        /// <summary>
        /// A parapet wherever a block top drops into the river: the quays and the coast's river banks, one run from
        /// bridge to bridge. The bridges have their own; the beaches on the sea stay open.
        /// </summary>
        private void LayRailings()
        {
            // waterSide is the direction of z in which the water lies as seen from the edge: up
            // from the south bank, down from the north bank.
            foreach (var (edgeZ, waterSide) in new[] { (_riverSouthEdge, 1), (_riverNorthEdge, -1) })
            {
                // Finds the quay and coast blocks whose water-side edge lies on this bank. The
                // tolerance of 1 cm absorbs float rounding. Sorting from west to east is what lets
                // the merge below look only at the latest run.
                var spans = _blocks
                    .Where(b => b.District is District.Quay or District.Coast
                        && MathF.Abs((waterSide > 0 ? b.Area.MaxZ : b.Area.MinZ) - edgeZ) < 0.01f)
                    .Select(b => (From: b.Area.MinX, To: b.Area.MaxX))
                    .OrderBy(span => span.From)
                    .ToList();
                var runs = new List<(float From, float To)>();
                // A span that touches the latest run extends it; a gap starts a new one. The coast
                // from -680 to -610 joins the quay that starts at -610, while the 12 m or 20 m of
                // a bridge road breaks the run.
                foreach (var span in spans)
                {
                    if (runs.Count > 0 && span.From - runs[^1].To < 0.01f)
                        runs[^1] = (runs[^1].From, MathF.Max(runs[^1].To, span.To));
                    else
                        runs.Add(span);
                }
                foreach (var (from, to) in runs)
                    AddRailing(from, to, edgeZ, waterSide);
            }
        }

        /// <summary>
        /// Adds the parapet twice: the wall to draw, and a higher and thicker collider that shares
        /// its land-side face.
        /// </summary>
        private void AddRailing(float fromX, float toX, float edgeZ, int waterSide)
        {
            // The visible wall stands on the block side of the edge. Multiplying by waterSide
            // makes the same sums work for both banks, and Min and Max then put the rectangle's
            // sides in order.
            float innerZ = edgeZ - (waterSide * RailingThickness);
            var footprint = new CityRect(fromX, MathF.Min(innerZ, edgeZ), toX, MathF.Max(innerZ, edgeZ));
            float top = KerbHeight + RailingHeight;
            _railings.Add(new CityRailing(footprint, top));

            // Down into the ground under the block, so nothing slips under it at the kerb.
            const float bottom = -1;
            // The collider spans y = -1 to 2.65 and is 0.4 + 0.8 = 1.2 m thick, while the visible
            // wall ends at y = 1.35.
            float blockTop = KerbHeight + RailingBlockingHeight;
            float outerZ = edgeZ + (waterSide * RailingReachOverWater);
            _colliders.Add(new CityCollider(ColliderKind.Railing, ColliderShape.Box,
                new Vector3((fromX + toX) * 0.5f, (bottom + blockTop) * 0.5f, (innerZ + outerZ) * 0.5f),
                new Vector3(toX - fromX, blockTop - bottom, MathF.Abs(outerZ - innerZ)), Quaternion.Identity));
        }

        /// <summary>
        /// The first match wins, so the order of the tests matters: downtown beats harbour and
        /// harbour beats midtown. A block at x = 300, 100 m from the river and 300 m from
        /// downtown's middle, becomes Harbour although it also lies within 470 m.
        /// </summary>
        private District DistrictAt(float x, float z)
        {
            float downtown = Vector2.Distance(new Vector2(x, z), _downtownCenter);
            float river = (_riverSouthEdge + _riverNorthEdge) * 0.5f;
            if (downtown < 230) return District.Downtown;
            if (x > CityHalfSize * 0.45f && MathF.Abs(z - river) < 250) return District.Harbour;
            if (downtown < 470) return District.Midtown;
            return District.Residential;
        }

        /// <summary>
        /// Searches all blocks by the distance of their middles and returns an index, so that
        /// Rezone can replace the entry. On a tie the earlier block wins; -1 means that no block
        /// was accepted.
        /// </summary>
        private int NearestBlock(Vector2 target, Func<CityBlock, bool> accept)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int b = 0; b < _blocks.Count; b++)
            {
                if (!accept(_blocks[b])) continue;
                float d = Vector2.Distance(new Vector2(_blocks[b].Area.CenterX, _blocks[b].Area.CenterZ), target);
                if (d < bestDistance) (best, bestDistance) = (b, d);
            }
            return best;
        }

        /// <summary>
        /// True for the districts that are built up. Plazas and parks are left out, so a block
        /// already given to one landmark cannot be claimed by the next.
        /// </summary>
        private static bool IsCityBlock(CityBlock block) =>
            block.District is District.Downtown or District.Midtown or District.Residential or District.Harbour;

        /// <summary>
        /// Puts a changed copy of the block in the same place, so indices found earlier stay valid.
        /// </summary>
        private void Rezone(int index, District district) => _blocks[index] = _blocks[index] with { District = district };

        /// <summary>
        /// Each landmark takes the best block still left, so the order in which they choose
        /// matters. A choice rezones its block, records a landmark and, where there is something
        /// solid to hit, adds colliders; the measurements that the drawing code needs are returned.
        /// </summary>
        private CityFeatures PlaceLandmarks()
        {
            // Blocks just south of the south bank road end where that road begins.
            float southBankEdge = _zLines[_southBank].Position - HalfWidthZ(_southBank);

            int plaza = NearestBlock(_downtownCenter, IsCityBlock);
            Rezone(plaza, District.Plaza);
            var plazaArea = _blocks[plaza].Area;
            var towerBase = plazaArea.Center3(KerbHeight);
            const float towerHeight = 232;
            _landmarks.Add(new CityLandmark("Sky Tower", towerBase, towerHeight));
            _landmarks.Add(new CityLandmark("Downtown", new Vector3(_downtownCenter.X, 0, _downtownCenter.Y), 0));
            // The drums the tower is drawn with (CityMeshes.AddSkyTower): base, tapering shaft, the deck's rim and its glass.
            AddPrism(ColliderKind.Landmark, towerBase + new Vector3(0, 4, 0), 24, 8, 24);
            // Stands from 0 to 200 m above the base and narrows from 10 m across at the foot to
            // 6.4 m at the top. The deck's glass, 14 m high, spans 151 to 165 m around it.
            AddPrism(ColliderKind.Landmark, towerBase + new Vector3(0, 100, 0), 10, 200, 16, topScale: 3.2f / 5);
            AddPrism(ColliderKind.Landmark, towerBase + new Vector3(0, 151, 0), 28, 1.5f, 24);
            AddPrism(ColliderKind.Landmark, towerBase + new Vector3(0, 158, 0), 24, 14, 24);

            // The draw only decides the side: 300 m east or west of downtown's middle, and 60 m
            // further north. The filter keeps the park on the north side of the river.
            int central = NearestBlock(_downtownCenter + new Vector2(Range(-1, 1) >= 0 ? 300 : -300, 60),
                b => IsCityBlock(b) && b.Area.CenterZ > _riverNorthEdge);
            Rezone(central, District.Park);
            _landmarks.Add(new CityLandmark("Central Park", _blocks[central].Area.Center3(KerbHeight), 0));

            // Only blocks that border the south bank road are accepted, so the park faces the
            // river. The limit of x = 270 is where DistrictAt lets the harbour begin.
            int riverside = NearestBlock(new Vector2(_downtownCenter.X + 130, southBankEdge),
                b => IsCityBlock(b) && MathF.Abs(b.Area.MaxZ - southBankEdge) < 1 && b.Area.MaxX < CityHalfSize * 0.45f);
            Rezone(riverside, District.Park);
            var wheelArea = _blocks[riverside].Interior;
            // At least 6 m stay free on both sides: an interior 50 m wide gives a radius of 19 m,
            // and from 56 m on it is capped at 22 m.
            float wheelRadius = MathF.Min(22, (wheelArea.SizeX * 0.5f) - 6);
            var wheelBase = new Vector3(wheelArea.CenterX, KerbHeight, wheelArea.MaxZ - 14);
            _landmarks.Add(new CityLandmark("Riverside Park", _blocks[riverside].Area.Center3(KerbHeight), 0));
            // The hub is 4 m higher than the radius, so the rim tops out at twice the radius plus
            // 4; the height recorded adds 1 m. A radius of 22 m gives 49 m.
            _landmarks.Add(new CityLandmark("Ferris Wheel", wheelBase, (wheelRadius * 2) + 5));
            AddWheelColliders(wheelBase, wheelRadius);

            // Picks the largest built-up block south of the river. Blocks along the bank road are
            // ruled out, and so is the outermost row, which starts at z = -590.
            int stadium = -1;
            float bestArea = 0;
            for (int b = 0; b < _blocks.Count; b++)
            {
                var area = _blocks[b].Area;
                if (!IsCityBlock(_blocks[b]) || area.MaxZ > southBankEdge - 1 || area.MinZ < -CityHalfSize + 20) continue;
                if (area.SizeX * area.SizeZ > bestArea) (stadium, bestArea) = (b, area.SizeX * area.SizeZ);
            }
            Rezone(stadium, District.Plaza);
            var stadiumArea = _blocks[stadium].Interior.Inset(2);
            _landmarks.Add(new CityLandmark("Stadium", stadiumArea.Center3(KerbHeight), 16));
            AddStadiumColliders(stadiumArea);

            for (int extra = 0; extra < 2; extra++)
            {
                // Gathered afresh each time round, since the first extra park is no longer
                // residential. With no candidates left, nothing is drawn or rezoned.
                var candidates = Enumerable.Range(0, _blocks.Count).Where(b => _blocks[b].District == District.Residential).ToList();
                if (candidates.Count > 0) Rezone(candidates[_random.Next(candidates.Count)], District.Park);
            }

            // On the eastern coast strip, 22 m in from the sea and 20 m north of the river mouth.
            var lighthouseBase = new Vector3(IslandHalfSize - 22, KerbHeight, _riverNorthEdge + 20);
            const float lighthouseHeight = 34;
            _landmarks.Add(new CityLandmark("Lighthouse", lighthouseBase, lighthouseHeight));
            AddLighthouseColliders(lighthouseBase, lighthouseHeight);

            var harbour = new Vector3(CityHalfSize * 0.8f, KerbHeight, _riverSouthEdge - (QuayWidth * 0.5f));
            _landmarks.Add(new CityLandmark("Harbour", harbour, 40));

            return new CityFeatures(towerBase, towerHeight, stadiumArea, wheelBase, wheelRadius, CityHeadings.North,
                lighthouseBase, lighthouseHeight);
        }

        /// <summary>
        /// Approximates the wheel with straight beams: four legs and a ring of chords, so a truck
        /// can drive between the legs as it could in the drawn wheel.
        /// </summary>
        private void AddWheelColliders(Vector3 wheelBase, float radius)
        {
            float hubY = radius + 4;
            // Two leg frames, 3 m in front of and behind the rim's plane, each with two legs that
            // lean in from 0.45 of the radius to meet at the hub's height. At a radius of 22 m the
            // feet are 9.9 m out.
            foreach (float z in new[] { -3f, 3f })
            {
                foreach (float x in new[] { -radius * 0.45f, radius * 0.45f })
                {
                    var foot = wheelBase + new Vector3(x, 0, z);
                    var hub = wheelBase + new Vector3(0, hubY, z);
                    AddBeam(ColliderKind.Landmark, foot, hub, 1.2f);
                }
            }
            const int rimPieces = 16;
            for (int k = 0; k < rimPieces; k++)
            {
                // Sixteen chords of 22.5 degrees, starting at the top. Each ends at the angle
                // where the next begins, and the last closes the ring at a full turn.
                float a0 = MathF.Tau * k / rimPieces, a1 = MathF.Tau * (k + 1) / rimPieces;
                var p0 = wheelBase + new Vector3(MathF.Sin(a0) * radius, hubY + (MathF.Cos(a0) * radius), 0);
                var p1 = wheelBase + new Vector3(MathF.Sin(a1) * radius, hubY + (MathF.Cos(a1) * radius), 0);
                AddBeam(ColliderKind.Landmark, p0, p1, 3.5f);
            }
        }

        private void AddStadiumColliders(CityRect area)
        {
            foreach (var (center, size, heading) in StadiumLayout.StandSegments(area))
            {
                _colliders.Add(new CityCollider(ColliderKind.Landmark, ColliderShape.Wedge, center, size,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading)));
            }
        }

        // ---- Buildings, trees --------------------------------------------------------------------------------

        private void FillBlocks()
        {
            // Reads each block's district as PlaceLandmarks left it. The methods called here must
            // not change _blocks, since altering a list while looping over it throws.
            foreach (var block in _blocks)
            {
                switch (block.District)
                {
                    case District.Downtown: FillTowers(block); break;
                    case District.Midtown: FillLots(block, 27, District.Midtown); break;
                    case District.Harbour: FillLots(block, 44, District.Harbour); break;
                    case District.Residential: FillHouses(block); break;
                    case District.Park: PlantPark(block); break;
                    case District.Coast: PlantCoast(block); break;
                    // Plazas and quays get neither buildings nor trees.
                    default: break;
                }
            }
        }

        private void FillTowers(CityBlock block)
        {
            var inner = block.Interior;
            // Rounds down, so a lot is at least 34 m a side unless the whole block is smaller: 80
            // m gives two lots of 40 m.
            int nx = Math.Max(1, (int)(inner.SizeX / 34)), nz = Math.Max(1, (int)(inner.SizeZ / 34));
            // Is 1 at downtown's middle and falls to 0 at 230 m, the radius within which
            // DistrictAt assigns this district.
            float centrality = 1 - Math.Clamp(Vector2.Distance(new Vector2(inner.CenterX, inner.CenterZ), _downtownCenter) / 230, 0, 1);
            for (int a = 0; a < nx; a++)
            {
                for (int b = 0; b < nz; b++)
                {
                    float setback = Range(2.5f, 5);
                    var lot = Lot(inner, nx, nz, a, b);
                    // In the very middle this gives 122.5 to 215 m, and at downtown's rim 40 to 65
                    // m, so the skyline peaks around the Sky Tower.
                    float height = 40 + (150 * centrality * Range(0.55f, 1)) + Range(0, 25);
                    double pick = _random.NextDouble();
                    bool squareish = MathF.Abs(lot.SizeX - lot.SizeZ) < 6;
                    // One draw decides: below 0.3 the tower is stepped, from 0.3 to 0.5 it is
                    // round if the lot's sides differ by less than 6 m, and otherwise it is flat.
                    // A long lot thus turns would-be round towers into flat ones.
                    var shape = pick < 0.3 ? BuildingShape.SetBack : pick < 0.5 && squareish ? BuildingShape.Round : BuildingShape.Flat;
                    // A drum cannot share a flat wall: it keeps a lane round it wide enough for a truck to turn in.
                    var footprint = SetBack(lot, inner, setback, shape == BuildingShape.Round ? RoundTowerClearance : 0);
                    AddBuilding(footprint, height, shape, District.Downtown,
                        CityPalette.Pick(_random, CityPalette.DowntownWalls), CityPalette.Pick(_random, CityPalette.DowntownGlass),
                        CityPalette.RoofService, 4);
                }
            }
        }

        private void FillLots(CityBlock block, float lotSize, District district)
        {
            var inner = block.Interior;
            // Rounds to the nearest number, unlike FillTowers, so lots can be a little smaller
            // than asked: 80 m at 27 m a lot gives three lots of 26.7 m.
            int nx = Math.Max(1, (int)MathF.Round(inner.SizeX / lotSize)), nz = Math.Max(1, (int)MathF.Round(inner.SizeZ / lotSize));
            for (int a = 0; a < nx; a++)
            {
                for (int b = 0; b < nz; b++)
                {
                    if (district == District.Harbour)
                    {
                        // No gap is left towards neighbours, so the buildings of a block stand
                        // wall to wall; only the sides facing a street are set back. Midtown does
                        // the same below.
                        var lot = SetBack(Lot(inner, nx, nz, a, b), inner, Range(3, 5), 0);
                        AddBuilding(lot, Range(9, 15), BuildingShape.Warehouse, district,
                            CityPalette.Pick(_random, CityPalette.HarbourWalls), CityPalette.HarbourWindows, CityPalette.HarbourRoof, 4.5f);
                    }
                    else
                    {
                        var lot = SetBack(Lot(inner, nx, nz, a, b), inner, Range(1.5f, 3.5f), 0);
                        var shape = Chance(0.2f) ? BuildingShape.SetBack : BuildingShape.Flat;
                        AddBuilding(lot, Range(14, 46), shape, district,
                            CityPalette.Pick(_random, CityPalette.MidtownWalls), CityPalette.MidtownWindows, CityPalette.RoofService, 3.5f);
                    }
                }
            }
        }

        /// <summary>
        /// Builds two rows of houses back to back along the block's longer side. The sums use along
        /// and across instead of x and z, and are turned into real axes only when a rectangle or
        /// position is made.
        /// </summary>
        private void FillHouses(CityBlock block)
        {
            var inner = block.Interior;
            bool rowsAlongX = inner.SizeX >= inner.SizeZ;
            float length = rowsAlongX ? inner.SizeX : inner.SizeZ;
            float depth = rowsAlongX ? inner.SizeZ : inner.SizeX;
            // One lot length is drawn for the whole block, and rounding down then stretches the
            // lots to fill it: 80 m at a drawn 18 m gives four lots of 20 m.
            int perRow = Math.Max(1, (int)(length / Range(16, 21)));
            float lotLength = length / perRow;
            float rowDepth = depth * 0.5f;
            // Back gardens meet in the middle of the block, at least 2 m behind every house; a few trees grow there.
            float middle = rowsAlongX ? inner.CenterZ : inner.CenterX;
            // The step is drawn anew after each pass, so the spacing varies from 12 to 24 m; the
            // trees keep 6 m from both ends of the interior.
            for (float t = (rowsAlongX ? inner.MinX : inner.MinZ) + 6; t < (rowsAlongX ? inner.MaxX : inner.MaxZ) - 6; t += Range(12, 24))
            {
                if (!Chance(0.6f)) continue;
                // The sideways shift of 1 m at most fits within the 2 m kept free behind each row.
                var garden = rowsAlongX ? new Vector3(t, KerbHeight, middle + Range(-1, 1)) : new Vector3(middle + Range(-1, 1), KerbHeight, t);
                AddTree(garden, Range(6, 10), Chance(0.3f) ? TreeKind.Conifer : TreeKind.Round);
            }

            for (int row = 0; row < 2; row++)
            {
                // Reset for each row, so that no gap is closed between houses of different rows.
                CityBuilding? previous = null;
                for (int k = 0; k < perRow; k++)
                {
                    float setback = Range(2.5f, 5);
                    // Limited by what the row leaves after the front setback and the 2 m behind: a
                    // row 16 m deep with a setback of 4 m allows 10 m.
                    float houseDepth = MathF.Min(rowDepth - setback - 2, Range(9, 14));
                    float houseLength = lotLength - Range(3, 5);
                    // Too small a house is left out. previous stays as it was, so the next house
                    // measures its gap from the last one really built.
                    if (houseDepth < 5 || houseLength < 5) continue;
                    float along = (rowsAlongX ? inner.MinX : inner.MinZ) + (lotLength * (k + 0.5f));
                    // Each row faces its own street: the front sits `setback` behind the pavement.
                    float across = row == 0
                        ? (rowsAlongX ? inner.MinZ : inner.MinX) + setback + (houseDepth * 0.5f)
                        : (rowsAlongX ? inner.MaxZ : inner.MaxX) - setback - (houseDepth * 0.5f);
                    var footprint = rowsAlongX
                        ? CityRect.FromCenter(along, across, houseLength, houseDepth)
                        : CityRect.FromCenter(across, along, houseDepth, houseLength);
                    var house = AddBuilding(footprint, Range(5.5f, 8.5f), BuildingShape.Gabled, District.Residential,
                        CityPalette.Pick(_random, CityPalette.HouseWalls), CityPalette.HouseWindows,
                        CityPalette.Pick(_random, CityPalette.HouseRoofs), 3);
                    // Closes the gap to the house before it where CityInfill.Between yields one,
                    // in that house's wall colour. The heading is that of the row's street: the
                    // first row faces south or west, the second north or east.
                    if (previous is not null && CityInfill.Between(previous.Footprint, footprint, rowsAlongX) is { } gap)
                        AddInfill(gap, previous.Wall, rowsAlongX ? (row == 0 ? CityHeadings.South : CityHeadings.North) : (row == 0 ? CityHeadings.West : CityHeadings.East));
                    previous = house;

                    if (Chance(0.45f))
                    {
                        float yardAcross = row == 0
                            ? (rowsAlongX ? inner.MinZ : inner.MinX) + (setback * 0.5f)
                            : (rowsAlongX ? inner.MaxZ : inner.MaxX) - (setback * 0.5f);
                        // The houses of a row stand at least 3 m apart, so a tree 0.8 m past the
                        // house's end stays within its own half of the gap, and halfway between
                        // the house front and the pavement.
                        float yardAlong = along + ((houseLength * 0.5f) + 0.8f) * (Chance(0.5f) ? 1 : -1);
                        var position = rowsAlongX ? new Vector3(yardAlong, KerbHeight, yardAcross) : new Vector3(yardAcross, KerbHeight, yardAlong);
                        AddTree(position, Range(5, 8), TreeKind.Round);
                    }
                }
            }
        }

        /// <summary>
        /// A lot's building: <paramref name="fromStreet"/> behind the sides of the lot that face a street and
        /// <paramref name="fromNeighbours"/> inside the sides it shares with the lots next to it.
        /// </summary>
        private static CityRect SetBack(CityRect lot, CityRect inner, float fromStreet, float fromNeighbours)
        {
            // Lot works its edges out by division and multiplication, so an outer edge may miss
            // the block's by a rounding error; an exact comparison could take a street side for a
            // shared one.
            const float onEdge = 0.01f;
            // Picks the inset for one side. A round tower in a corner lot keeps 2.5 to 5 m from
            // its two streets and 8 m from the two sides it shares.
            float Inset(float side, float edge) => MathF.Abs(side - edge) < onEdge ? fromStreet : fromNeighbours;
            return new CityRect(lot.MinX + Inset(lot.MinX, inner.MinX), lot.MinZ + Inset(lot.MinZ, inner.MinZ),
                lot.MaxX - Inset(lot.MaxX, inner.MaxX), lot.MaxZ - Inset(lot.MaxZ, inner.MaxZ));
        }

        /// <summary>
        /// The cell in column a and row b when inner is cut into nx by nz equal parts, counted from
        /// its lowest x and z.
        /// </summary>
        private static CityRect Lot(CityRect inner, int nx, int nz, int a, int b)
        {
            float w = inner.SizeX / nx, d = inner.SizeZ / nz;
            return new CityRect(inner.MinX + (a * w), inner.MinZ + (b * d), inner.MinX + ((a + 1) * w), inner.MinZ + ((b + 1) * d));
        }

        /// <summary>
        /// Records a building and gives it one collider per volume, so what blocks a truck follows
        /// the building's shape. The building is returned for FillHouses, which needs its footprint
        /// and wall colour for the next gap.
        /// </summary>
        private CityBuilding AddBuilding(CityRect footprint, float height, BuildingShape shape, District district,
            Color32 wall, Color32 windows, Color32 roof, float floorHeight)
        {
            var building = new CityBuilding(footprint, KerbHeight, height, shape, district, wall, windows, roof, floorHeight);
            _buildings.Add(building);
            foreach (var part in BuildingParts.Volumes(building))
                _colliders.Add(new CityCollider(ColliderKind.Building, part.Shape, part.Center, part.Size, part.Rotation, part.Sides));
            return building;
        }

        private void AddInfill(CityRect footprint, Color32 houseWall, float front)
        {
            // Slightly darker than the house it continues, with its top measured from the raised
            // block, not from the road.
            var infill = new CityInfill(footprint, KerbHeight + CityInfill.Height, houseWall.Shade(0.9f), front);
            _infills.Add(infill);
            AddBox(ColliderKind.Building, footprint.Center3((KerbHeight + infill.TopY) * 0.5f), new Vector3(footprint.SizeX, CityInfill.Height, footprint.SizeZ));
        }

        private void PlantPark(CityBlock block)
        {
            var inner = block.Interior.Inset(2);
            const float spacing = 11;
            // Trees stand on an 11 m grid and shift by at most 3 m each way, so neighbours along
            // an axis stay at least 5 m apart.
            for (float x = inner.MinX + 3; x < inner.MaxX - 2; x += spacing)
            {
                for (float z = inner.MinZ + 3; z < inner.MaxZ - 2; z += spacing)
                {
                    // Keep the cross paths and the middle clear, and leave some lawn open.
                    if (MathF.Abs(x - inner.CenterX) < 5 || MathF.Abs(z - inner.CenterZ) < 5) continue;
                    // Leaves out about three in ten. This draw comes after the test for the paths,
                    // so the number of draws depends on the size of the park.
                    if (Chance(0.3f)) continue;
                    // Grid points within 5 m of a path's centre line are skipped, so even a full
                    // shift of 3 m leaves a trunk 2 m from that line.
                    var position = new Vector3(x + Range(-3, 3), KerbHeight, z + Range(-3, 3));
                    if (IsNearFeature(position)) continue;
                    AddTree(position, Range(6, 11), Chance(0.25f) ? TreeKind.Conifer : TreeKind.Round);
                }
            }
        }

        /// <summary>
        /// Plants an uneven row of palms along the strip's longer direction, 14 to 26 m apart and
        /// up to 8 m off its middle line.
        /// </summary>
        private void PlantCoast(CityBlock block)
        {
            var inner = block.Interior;
            bool alongX = inner.SizeX >= inner.SizeZ;
            float from = alongX ? inner.MinX : inner.MinZ, to = alongX ? inner.MaxX : inner.MaxZ;
            float line = alongX ? inner.CenterZ : inner.CenterX;
            for (float t = from + 6; t < to - 6; t += Range(14, 26))
            {
                var position = alongX ? new Vector3(t, KerbHeight, line + Range(-8, 8)) : new Vector3(line + Range(-8, 8), KerbHeight, t);
                if (IsNearFeature(position)) continue;
                AddTree(position, Range(8, 12), TreeKind.Palm);
            }
        }

        /// <summary>
        /// Measures on the ground plane only, within 28 m. Landmarks of height 0, such as parks and
        /// Downtown, only name an area; without that test a park's own marker would clear the trees
        /// from its middle.
        /// </summary>
        private bool IsNearFeature(Vector3 position)
        {
            foreach (var landmark in _landmarks)
            {
                if (landmark.Height > 0 && Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(landmark.Position.X, landmark.Position.Z)) < 28)
                    return true;
            }
            return false;
        }

        private void AddTree(Vector3 position, float height, TreeKind kind)
        {
            var palette = kind == TreeKind.Conifer ? CityPalette.Needles : CityPalette.Leaves;
            // A palm's crown has a fixed size and takes no draw, while the other kinds take one,
            // so changing a tree's kind shifts the random sequence as well.
            float canopy = kind == TreeKind.Palm ? 3 : height * Range(0.28f, 0.36f);
            _trees.Add(new CityTree(position, height, canopy, kind, CityPalette.Pick(_random, palette)));
            // Only the trunk blocks: a post 0.6 m square over the lower 70% of the height, so a 10
            // m tree can be hit up to 7 m and trucks pass under the crown's edge.
            AddBox(ColliderKind.Tree, position + new Vector3(0, height * 0.35f, 0), new Vector3(0.6f, height * 0.7f, 0.6f));
        }

        // ---- Ramps, props, spawn points -------------------------------------------------------------------

        private void LayRamps()
        {
            // Bank roads count as avenues and have to be ruled out by position. The minimum of 70
            // m leaves 20 m or more of road before and after the 30 m ramp.
            var candidates = _roads.Where(r => r.Kind == RoadKind.Avenue && r.Length >= 70 && !IsBankRoad(r)).ToList();
            // Shuffles the candidates by swapping each entry, from the last down, with a random
            // one at or before it. The loop below then takes roads from all over the city instead
            // of in the order they were laid.
            for (int i = candidates.Count - 1; i > 0; i--)
            {
                int k = _random.Next(i + 1);
                (candidates[i], candidates[k]) = (candidates[k], candidates[i]);
            }
            foreach (var road in candidates)
            {
                // Six ramps at most; there are fewer if no remaining road lies 220 m or more from
                // those already chosen.
                if (_ramps.Count == 6) break;
                var center = road.Area.Center3(0);
                if (_ramps.Any(r => Vector3.Distance(r.Position, center) < 220)) continue;
                float heading = road.AlongX
                    ? (Chance(0.5f) ? CityHeadings.East : CityHeadings.West)
                    : (Chance(0.5f) ? CityHeadings.North : CityHeadings.South);
                var ramp = new CityRamp(center, heading, RampWidth, RampLength, RampHeight);
                _ramps.Add(ramp);
                // Raised by half its height, so that the wedge's foot is level with the road.
                _colliders.Add(new CityCollider(ColliderKind.Ramp, ColliderShape.Wedge,
                    center + new Vector3(0, RampHeight * 0.5f, 0), new Vector3(RampWidth, RampHeight, RampLength), ramp.Rotation));

                // Cones mark the corners of the foot and the sides of the high end.
                var forward = ramp.Forward;
                // The forward direction turned a quarter on the ground: forward (0, 0, 1) gives
                // right (1, 0, 0).
                var right = new Vector3(forward.Z, 0, -forward.X);
                foreach (float along in new[] { -0.5f, 0.5f })
                {
                    foreach (float side in new[] { -1f, 1f })
                    {
                        // Lengthwise, -0.58 x 30 puts the first pair 17.4 m back, 2.4 m before the
                        // foot, and 0.53 x 30 puts the second 15.9 m ahead, just past the high
                        // end. Sideways they stand 4.8 m out, 0.8 m clear of the ramp.
                        var position = center + (forward * (RampLength * (along + (along < 0 ? -0.08f : 0.03f)))) + (right * (side * ((RampWidth * 0.5f) + 0.8f)));
                        _props.Add(new CityProp(PropKind.Cone, position, heading));
                    }
                }
            }
        }

        /// <summary>
        /// SpreadLines gives the bank roads the kind Avenue, so they are told apart by their centre
        /// line, which must lie within 1 m of one of the two bank lines.
        /// </summary>
        private bool IsBankRoad(CityRoad road) =>
            road.AlongX && (MathF.Abs(road.Area.CenterZ - _zLines[_southBank].Position) < 1 ||
                            MathF.Abs(road.Area.CenterZ - _zLines[_southBank + 1].Position) < 1);

        private void PlaceProps()
        {
            // Lamp posts along the avenues, alternating sides, just inside the kerb.
            foreach (var road in _roads)
            {
                if (road.Kind is not (RoadKind.Avenue or RoadKind.Bridge)) continue;
                // Starts over on each road, so the first lamp stands on the side with the higher
                // coordinate.
                bool side = false;
                float spacing = road.Kind == RoadKind.Bridge ? 20 : 44;
                for (float t = 10; t < road.Length - 10; t += spacing)
                {
                    side = !side;
                    // On a bridge the post stands 0.9 m inside the deck, clear of the parapet; on
                    // an avenue it stands 0.7 m beyond the kerb, on the pavement.
                    float offset = (road.Width * 0.5f) + (road.Kind == RoadKind.Bridge ? -0.9f : 0.7f);
                    var (position, facing) = RoadSidePoint(road, t, side ? offset : -offset);
                    // With half a ramp's length this clears 15 + 6 = 21 m around its middle. The
                    // side has already been switched, so the lamps after the gap carry on the
                    // pattern.
                    if (IsOnRamp(position, 6)) continue;
                    _props.Add(new CityProp(PropKind.LampPost, position with { Y = road.Kind == RoadKind.Bridge ? 0 : KerbHeight }, facing));
                }
            }

            foreach (var block in _blocks)
            {
                var inner = block.Interior;
                switch (block.District)
                {
                    case District.Park:
                        // Benches along the cross paths, facing the path.
                        foreach (float t in new[] { 0.2f, 0.4f, 0.6f, 0.8f })
                        {
                            // Four benches along each path, 3.6 m from its centre line.
                            float x = inner.MinX + (inner.SizeX * t), z = inner.MinZ + (inner.SizeZ * t);
                            _props.Add(new CityProp(PropKind.Bench, new Vector3(x, KerbHeight, inner.CenterZ + 3.6f), CityHeadings.South));
                            _props.Add(new CityProp(PropKind.Bench, new Vector3(inner.CenterX - 3.6f, KerbHeight, z), CityHeadings.East));
                        }
                        break;
                    case District.Coast:
                        bool alongX = inner.SizeX >= inner.SizeZ;
                        float length = alongX ? inner.SizeX : inner.SizeZ;
                        // Starts 30 m in and repeats every 70 m along the strip's longer
                        // direction; a spot near a landmark is skipped without moving the others.
                        for (float t = 30; t < length - 30; t += 70)
                        {
                            var position = alongX ? new Vector3(inner.MinX + t, KerbHeight, inner.CenterZ) : new Vector3(inner.CenterX, KerbHeight, inner.MinZ + t);
                            if (IsNearFeature(position)) continue;
                            _props.Add(new CityProp(PropKind.Bench, position, alongX ? CityHeadings.North : CityHeadings.East));
                        }
                        break;
                    case District.Harbour:
                        // Two to four stacks, as Next(3) gives 0, 1 or 2.
                        int stacks = 2 + _random.Next(3);
                        for (int s = 0; s < stacks; s++)
                        {
                            // Stacks alternate between the two sides of the block that run along x
                            // and lie 1.6 m outside its interior, so they stay clear of the
                            // warehouses.
                            var corner = new Vector3(inner.MinX + Range(1.5f, 3), KerbHeight, s % 2 == 0 ? inner.MinZ - 1.6f : inner.MaxZ + 1.6f);
                            var kind = Chance(0.6f) ? PropKind.Crate : PropKind.Barrel;
                            // Spreads the stacks along the block: the third lands 16 to 28 m
                            // further on. The first is multiplied by zero and stays put, but still
                            // takes its draw.
                            corner.X += s * Range(8, 14);
                            for (int n = 0; n < 3; n++)
                                _props.Add(new CityProp(kind, corner + new Vector3(n * 1.3f, 0, 0), Range(-0.2f, 0.2f)));
                        }
                        break;
                    case District.Residential:
                        if (Chance(0.5f))
                            _props.Add(new CityProp(PropKind.Hydrant, new Vector3(block.Area.MinX + 1, KerbHeight, block.Area.CenterZ), CityHeadings.West));
                        break;
                    case District.Quay:
                        // Goods stand only on the south quay within the harbour's reach, x above
                        // 270; the north quay fails the second test.
                        if (block.Area.CenterX > CityHalfSize * 0.45f && block.Area.MaxZ <= _riverSouthEdge + 1)
                        {
                            for (float x = block.Area.MinX + 6; x < block.Area.MaxX - 6; x += Range(9, 16))
                            {
                                var kind = Chance(0.5f) ? PropKind.Crate : PropKind.Barrel;
                                _props.Add(new CityProp(kind, new Vector3(x, KerbHeight, block.Area.CenterZ), Range(-0.3f, 0.3f)));
                            }
                        }
                        break;
                    default:
                        break;
                }
            }
        }

        /// <summary>A point beside a road: <paramref name="along"/> from its start, <paramref name="across"/> from its centre line; heading faces the centre line.</summary>
        private static (Vector3 Position, float Facing) RoadSidePoint(CityRoad road, float along, float across)
        {
            // The height returned is 0; the caller sets it, as a lamp stands on a bridge deck or
            // on a raised pavement.
            var area = road.Area;
            if (road.AlongX)
                return (new Vector3(area.MinX + along, 0, area.CenterZ + across), across > 0 ? CityHeadings.South : CityHeadings.North);
            return (new Vector3(area.CenterX + across, 0, area.MinZ + along), across > 0 ? CityHeadings.West : CityHeadings.East);
        }

        /// <summary>
        /// Tests a circle around each ramp's middle, not its outline, so it also turns down points
        /// beside the ramp. Heights are dropped first, so a point on the pavement compares equally
        /// with one on the road. Before LayRamps has run it is false everywhere.
        /// </summary>
        private bool IsOnRamp(Vector3 position, float margin) =>
            _ramps.Any(r => Vector3.Distance(r.Position with { Y = 0 }, position with { Y = 0 }) < (r.Length * 0.5f) + margin);

        private void PlaceRespawnPoints()
        {
            // Three on each bank road, in the lane next to the water, away from the junctions.
            foreach (int j in new[] { _southBank, _southBank + 1 })
            {
                bool south = j == _southBank;
                // The pieces of this bank road between junctions; the tolerance of 1 m tells them
                // from other roads along x.
                var bankRoads = _roads.Where(r => r.AlongX && r.Kind != RoadKind.Intersection && MathF.Abs(r.Area.CenterZ - _zLines[j].Position) < 1).ToList();
                foreach (float target in new[] { -CityHalfSize * 0.6f, 0, CityHalfSize * 0.6f })
                {
                    // Takes the piece whose middle is nearest to x = -360, 0 or 360 and uses that
                    // middle, which is as far from both junctions as the piece allows.
                    var road = bankRoads.MinBy(r => MathF.Abs(r.Area.CenterX - target))!;
                    // A quarter of 16 m puts the truck 4 m from the centre line, towards higher z
                    // on the south bank and lower z on the north bank, which is the river's side
                    // in both cases.
                    float lane = road.Width * 0.25f * (south ? 1 : -1);
                    _respawnPoints.Add(new CitySpawnPoint(new Vector3(road.Area.CenterX, SpawnHeight, road.Area.CenterZ + lane),
                        south ? CityHeadings.East : CityHeadings.West));
                }
            }
        }

        private CitySpawnPoint PlaceSpawnPoint()
        {
            // The avenue piece nearest to downtown's middle, north of the river and with no ramp
            // within 15 + 40 = 55 m of its own middle, so there is free road ahead of the truck.
            var road = _roads
                .Where(r => r.Kind == RoadKind.Avenue && !IsOnRamp(r.Area.Center3(0), 40) && r.Area.CenterZ > _riverNorthEdge)
                .MinBy(r => Vector2.Distance(new Vector2(r.Area.CenterX, r.Area.CenterZ), _downtownCenter))!;
            // The middle of the lane on the right of travel: 5 m from the centre line of a 20 m
            // avenue, to the south when heading east and to the east when heading north.
            float lane = road.Width * 0.25f;
            return road.AlongX
                ? new CitySpawnPoint(new Vector3(road.Area.CenterX, SpawnHeight, road.Area.CenterZ - lane), CityHeadings.East)
                : new CitySpawnPoint(new Vector3(road.Area.CenterX + lane, SpawnHeight, road.Area.CenterZ), CityHeadings.North);
        }

        /// <summary>
        /// Offers up to four places per block, one at the middle of each side: a spot on the
        /// pavement, the point on the road beside it, and the heading of traffic in that lane.
        /// </summary>
        private void CollectPavementSpots()
        {
            foreach (var block in _blocks)
            {
                if (block.District is District.Coast or District.Quay) continue;
                var area = block.Area;
                // The middle of the pavement, 2 m in from the kerb for a city block.
                float kerbIn = block.PavementWidth * 0.5f;
                // The stop lies this far out from the kerb, at road height, in the lane next to
                // the block.
                const float laneOut = 2.5f;
                (Vector3 Spot, Vector3 Stop, float Heading)[] sides =
                [
                    (new Vector3(area.CenterX, KerbHeight, area.MinZ + kerbIn), new Vector3(area.CenterX, 0, area.MinZ - laneOut), CityHeadings.West),
                    (new Vector3(area.CenterX, KerbHeight, area.MaxZ - kerbIn), new Vector3(area.CenterX, 0, area.MaxZ + laneOut), CityHeadings.East),
                    (new Vector3(area.MinX + kerbIn, KerbHeight, area.CenterZ), new Vector3(area.MinX - laneOut, 0, area.CenterZ), CityHeadings.North),
                    (new Vector3(area.MaxX - kerbIn, KerbHeight, area.CenterZ), new Vector3(area.MaxX + laneOut, 0, area.CenterZ), CityHeadings.South),
                ];
                foreach (var (spot, stop, heading) in sides)
                {
                    // Judged by the stop on the road, not the spot on the pavement: within 15 + 10
                    // = 25 m of a ramp's middle the side is dropped, so a block can offer fewer
                    // than four.
                    if (IsOnRamp(stop, 10)) continue;
                    _pavementSpots.Add(new PavementSpot(spot, stop, heading));
                }
            }
        }

        private void AddGroundColliders()
        {
            float isl = IslandHalfSize;
            // Turns the seabed's height into the thickness of the land: 14 m, from y = 0 down to
            // -14.
            float depth = -SeabedY;
            // One box south of the river and one north of it. The channel between them stays open,
            // so a truck that leaves the bank falls into the water zone instead of landing on
            // ground.
            AddBox(ColliderKind.Ground, new Vector3(0, SeabedY * 0.5f, (-isl + _riverSouthEdge) * 0.5f), new Vector3(isl * 2, depth, _riverSouthEdge + isl));
            AddBox(ColliderKind.Ground, new Vector3(0, SeabedY * 0.5f, (isl + _riverNorthEdge) * 0.5f), new Vector3(isl * 2, depth, isl - _riverNorthEdge));
            // A slab 1 m thick with its top at the seabed, 4080 m a side, which carries the floor
            // under the river and out to the sea zones' outer edge.
            AddBox(ColliderKind.Ground, new Vector3(0, SeabedY - 0.5f, 0), new Vector3(isl * 6, 1, isl * 6));
            // Each block adds a thin slab from road level up to the kerb's height, which makes the
            // kerb something a wheel can feel.
            foreach (var block in _blocks)
                AddBox(ColliderKind.Block, block.Area.Center3(KerbHeight * 0.5f), new Vector3(block.Area.SizeX, KerbHeight, block.Area.SizeZ));
        }

        /// <summary>The drums the lighthouse is drawn with (CityMeshes.AddLighthouse): plinth, tapering tower, gallery, lantern and cap.</summary>
        private void AddLighthouseColliders(Vector3 foot, float height)
        {
            // For a height of 34 m the tower is 26 m and the gallery starts at 28 m, as the tower
            // stands on the 2 m plinth. The parts above are stacked from there: lantern from 28.5
            // to 31.7 m, then the cap to 34.3 m.
            float tower = height - 8, gallery = 2 + tower;
            AddPrism(ColliderKind.Landmark, foot + new Vector3(0, 1, 0), 14, 2, 20);
            AddPrism(ColliderKind.Landmark, foot + new Vector3(0, 2 + (tower * 0.5f), 0), 9, tower, 20, topScale: 3 / 4.5f);
            AddPrism(ColliderKind.Landmark, foot + new Vector3(0, gallery + 0.25f, 0), 8.4f, 0.5f, 20);
            AddPrism(ColliderKind.Landmark, foot + new Vector3(0, gallery + 2.1f, 0), 5.6f, 3.2f, 12);
            // A top scale of 0 draws the cap to a point.
            AddPrism(ColliderKind.Landmark, foot + new Vector3(0, gallery + 5, 0), 5.6f, 2.6f, 12, topScale: 0);
        }

        /// <summary>
        /// An upright drum centred on the given point, so callers pass its middle and not its foot.
        /// topScale is the top's width relative to the bottom's: 1 is a straight drum, less than 1
        /// tapers.
        /// </summary>
        private void AddPrism(ColliderKind kind, Vector3 center, float across, float height, int sides, float topScale = 1) =>
            _colliders.Add(new CityCollider(kind, ColliderShape.Prism, center, new Vector3(across, height, across), Quaternion.Identity, sides, topScale));

        /// <summary>
        /// A box that is not turned, given by its centre and its full size, not half of it.
        /// </summary>
        private void AddBox(ColliderKind kind, Vector3 center, Vector3 size) =>
            _colliders.Add(new CityCollider(kind, ColliderShape.Box, center, size, Quaternion.Identity));

        /// <summary>A square beam from <paramref name="from"/> to <paramref name="to"/>, turned only in its vertical plane.</summary>
        private void AddBeam(ColliderKind kind, Vector3 from, Vector3 to, float thickness)
        {
            var (center, size, rotation) = Beams.Between(from, to, thickness);
            _colliders.Add(new CityCollider(kind, ColliderShape.Box, center, size, rotation));
        }
    }
}
