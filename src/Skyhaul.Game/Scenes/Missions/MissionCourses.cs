using System.Numerics;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>Where a passenger waits and where it goes: two pavement spots with their kerb-lane stops.</summary>
public sealed record PassengerRoute(PavementSpot PickUp, PavementSpot DropOff, string DropMessage);

/// <summary>
/// What each of the twelve missions asks, laid onto a city: the ring and star courses in the air,
/// the end points at landmarks and the passengers' pavements. Everything is found from the layout
/// (the spawn avenue, the next avenues, the river, the landmarks), so the courses follow the city
/// they are built for. The courses start from the spawn's avenue, where the truck takes off
/// within about a hundred metres, and keep to the air above avenues, the river and low roofs.
/// </summary>
public sealed class MissionCourses
{
    public const int MissionCount = 12;

    private readonly CityLayout _city;

    public MissionCourses(CityLayout city)
    {
        _city = city;
        var spawn = city.SpawnPoint.Position;
        var spawnAvenue = city.Roads.First(r => r.Kind == RoadKind.Avenue && !r.AlongX && r.Area.Contains(spawn.X, spawn.Z));
        AvenueX = spawnAvenue.Area.CenterX;
        SpawnZ = spawn.Z;
        CrossAvenueZ = AvenuesAlongX().Where(z => z > SpawnZ).Min();
        NorthAvenueZ = AvenuesAlongX().Max();
        RiverZ = city.River.CenterZ;
    }

    /// <summary>The north–south avenue the truck is spawned on.</summary>
    public float AvenueX { get; }

    public float SpawnZ { get; }

    /// <summary>The first east–west avenue north of the spawn.</summary>
    public float CrossAvenueZ { get; }

    /// <summary>The avenue along the north shore.</summary>
    public float NorthAvenueZ { get; }

    public float RiverZ { get; }

    private IEnumerable<float> AvenuesAlongX() =>
        _city.Roads.Where(r => r.Kind == RoadKind.Avenue && r.AlongX).Select(r => r.Area.CenterZ).Distinct();

    private Vector3 P(float x, float y, float z) => new(x, y, z);

    /// <summary>Ring or star centres, in the order they are meant to be flown, by mission number.</summary>
    public IReadOnlyList<Vector3> Course(int missionNo) => missionNo switch
    {
        0 => NorthRun(5, startHeight: 10f, topHeight: 20f, spacing: 70f),
        3 => CrossAvenueEast(),
        5 => CrossAvenueWest(),
        6 => RiverWest(),
        8 => ShoreRun(west: true, alongShore: 1),
        9 => RiverEast(),
        11 => ShoreRun(west: false, alongShore: 5),
        _ => [],
    };

    /// <summary>
    /// How far the heading turns at each ring of a bend. A quarter turn takes four rings, so no ring asks
    /// for more than a gentle bank and a player who simply flies at the next ring stays on the course.
    /// </summary>
    private static readonly float[] BendDegrees = [15f, 40f, 65f, 90f];

    /// <summary>Straight up the spawn avenue, climbing to <paramref name="topHeight"/>.</summary>
    private List<Vector3> NorthRun(int count, float startHeight, float topHeight, float spacing = 45f)
    {
        var course = new List<Vector3>();
        for (var i = 0; i < count; i++)
        {
            var climb = Math.Min(1f, i / 3f);
            course.Add(P(AvenueX, startHeight + ((topHeight - startHeight) * climb), SpawnZ + 160f + (spacing * i)));
        }
        return course;
    }

    /// <summary>
    /// Up the spawn avenue, a quarter bend off its end over the north avenue, then along the beach.
    /// The bend begins between the last blocks, where the avenue still gives the wings room, and
    /// comes out over the sand short of the water.
    /// </summary>
    private List<Vector3> ShoreRun(bool west, int alongShore)
    {
        var bendStart = new Vector2(AvenueX, NorthAvenueZ - 40f);
        var shoreZ = _city.Island.MaxZ - 20f;
        var bend = Bend(bendStart, new Vector2(0f, 1f), turnRight: !west, radius: shoreZ - bendStart.Y, [32f, 32f, 30f, 30f]);
        var side = west ? -1f : 1f;
        var along = Enumerable.Range(1, alongShore).Select(i => bend[^1] + new Vector3(side * 50f * i, 0f, 0f));
        return [.. NorthRun(west ? 5 : 6, startHeight: 10f, topHeight: 28f), .. bend, .. along];
    }

    /// <summary>
    /// Down the spawn avenue to the river and a quarter bend over the quay that comes out in the
    /// middle of the water. <paramref name="heights"/> gives the two avenue rings and the bend's four.
    /// A truck that turns round at the spawn has only the blocks down to the river to take off in,
    /// so the first ring hangs low enough to be caught on the take-off run and the second just after it.
    /// </summary>
    private List<Vector3> RiverBend(bool east, float[] heights)
    {
        const float Radius = 90f;
        var bendStart = new Vector2(AvenueX, RiverZ + Radius);
        return
        [
            P(AvenueX, heights[0], bendStart.Y + 36f), P(AvenueX, heights[1], bendStart.Y + 8f),
            .. Bend(bendStart, new Vector2(0f, -1f), turnRight: !east, Radius, heights[2..]),
        ];
    }

    /// <summary>Down to the river, then west along it and over the suspension bridge between its towers.</summary>
    private List<Vector3> RiverWest()
    {
        var bend = RiverBend(east: false, [6f, 12f, 18f, 24f, 30f, 38f]);
        var bridgeX = _city.Landmark("Central Bridge").Position.X;
        return [.. bend, P(bridgeX, 52f, RiverZ), P(bridgeX - 45f, 44f, RiverZ), P(bridgeX - 90f, 34f, RiverZ), P(bridgeX - 135f, 26f, RiverZ)];
    }

    /// <summary>Down to the river, then east along it, climbing over the harbour bridge at the end.</summary>
    private List<Vector3> RiverEast()
    {
        var bend = RiverBend(east: true, [8f, 12f, 16f, 16f, 16f, 16f]);
        var end = bend[^1].X;
        var bridgeX = _city.Landmark("Harbour Bridge").Position.X;
        return [.. bend, P(end + 50f, 16f, RiverZ), P(end + 100f, 18f, RiverZ), P(end + 160f, 22f, RiverZ), P(bridgeX, 26f, RiverZ)];
    }

    /// <summary>
    /// Rings round a circular bend that leaves <paramref name="start"/> along <paramref name="heading"/>,
    /// one at each of <see cref="BendDegrees"/>, at the given heights.
    /// </summary>
    private static List<Vector3> Bend(Vector2 start, Vector2 heading, bool turnRight, float radius, ReadOnlySpan<float> heights)
    {
        // Right of a heading in the ground plane, with +Z north and +X east.
        var right = new Vector2(heading.Y, -heading.X);
        var side = turnRight ? right : -right;
        var rings = new List<Vector3>();
        for (var i = 0; i < BendDegrees.Length; i++)
        {
            var angle = BendDegrees[i] * MathF.PI / 180f;
            var at = start + (heading * (radius * MathF.Sin(angle))) + (side * (radius * (1f - MathF.Cos(angle))));
            rings.Add(new Vector3(at.X, heights[i], at.Y));
        }
        return rings;
    }

    /// <summary>Right at the first crossing, then along that avenue to the east.</summary>
    private List<Vector3> CrossAvenueEast()
    {
        float[] heights = [10f, 14f, 18f, 20f, 20f, 18f, 16f];
        return [.. heights.Select((height, i) => P(AvenueX + 150f + (45f * i), height, CrossAvenueZ))];
    }

    /// <summary>
    /// Left at the first crossing and along that avenue to the west; the finish waits in Central Park,
    /// a gentle left turn on from the last ring rather than a turn back over the roofs.
    /// </summary>
    private List<Vector3> CrossAvenueWest()
    {
        float[] heights = [10f, 13f, 15f, 13f, 10f];
        var lastX = FinishTarget.X + 50f;
        return [.. heights.Select((height, i) => P(lastX + (25f * (heights.Length - 1 - i)), height, CrossAvenueZ))];
    }

    /// <summary>Where mission 5's finish waits once its five rings are through.</summary>
    public Vector3 FinishTarget => _city.Landmark("Central Park").Position;

    /// <summary>The stop of a plain drive-to mission (1 and 10): the kerb lane nearest the landmark.</summary>
    public PavementSpot EndPoint(int missionNo) => missionNo switch
    {
        1 => NearestSpot(_city.Landmark("Ferris Wheel").Position),
        10 => NearestSpot(_city.Landmark("Lighthouse").Position),
        _ => throw new ArgumentOutOfRangeException(nameof(missionNo), missionNo, "Only missions 1 and 10 end at a landmark."),
    };

    /// <summary>The passenger missions, each from one district to another.</summary>
    public PassengerRoute Passenger(int missionNo) => missionNo switch
    {
        2 => new(NearestSpot(P(AvenueX, 0f, SpawnZ + 110f)), NearestSpot(_city.Landmark("Central Park").Position),
            "Central Park, please. Follow the counter!"),
        4 => new(NearestSpot(P(AvenueX - 65f, 0f, SpawnZ - 50f)), NearestSpot(_city.Landmark("Stadium").Position),
            "To the Stadium! The match starts soon."),
        7 => new(NearestSpot(P(AvenueX + 55f, 0f, SpawnZ - 50f)), NearestSpot(_city.Landmark("Harbour").Position),
            "Down to the Harbour, my ship is waiting."),
        _ => throw new ArgumentOutOfRangeException(nameof(missionNo), missionNo, "Only missions 2, 4 and 7 carry a passenger."),
    };

    private PavementSpot NearestSpot(Vector3 near) =>
        _city.PavementSpots.MinBy(s => Vector2.DistanceSquared(new Vector2(s.StopPoint.X, s.StopPoint.Z), new Vector2(near.X, near.Z)))!;

    /// <summary>What the offer panel tells the player, by mission number.</summary>
    public static readonly IReadOnlyList<string> Descriptions =
    [
        "Put the wings out, take off up the Sky Tower's avenue and fly through 5 rings.",
        "Drive to the Ferris Wheel across the river and stop at the green light.",
        "A passenger waits on the Sky Tower's avenue. Stop at the green light, then drive them to Central Park.",
        "Take off east along the avenue north of the Sky Tower and fly through 7 rings.",
        "Pick up the passenger one block west of the Sky Tower and take them to the Stadium across the river.",
        "Fly west through 5 rings along the avenue north of the Sky Tower, then land on the target in Central Park.",
        "Head down to the river and catch 10 stars, up and over the suspension bridge.",
        "Pick up the passenger by the Sky Tower and take them to the Harbour.",
        "Fly through 10 rings up the Sky Tower's avenue and round to the west along the north shore.",
        "Take off down the Sky Tower's avenue and fly 10 rings down the river to the harbour bridge.",
        "Drive or fly to the Lighthouse on the east shore and stop at the green light.",
        "Catch 15 stars up the Sky Tower's avenue and east along the north shore.",
    ];
}
