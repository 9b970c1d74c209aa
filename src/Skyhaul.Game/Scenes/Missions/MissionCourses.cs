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
        8 => [.. NorthRun(6, startHeight: 10f, topHeight: 28f), .. ShoreTurn(west: true, 4)],
        9 => RiverEast(),
        11 => [.. NorthRun(6, startHeight: 10f, topHeight: 28f), .. ShoreTurn(west: false, 9)],
        _ => [],
    };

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

    /// <summary>A wide banked turn off the avenue's end, then along the north shore over the beach.</summary>
    private List<Vector3> ShoreTurn(bool west, int count)
    {
        const float Radius = 130f;
        var side = west ? -1f : 1f;
        // The turn begins a little past the avenue's last ring, so the first ring of the turn is only a slight bend away.
        var from = SpawnZ + 160f + (45f * 5f) + 40f;
        var course = new List<Vector3>();
        foreach (var degrees in new[] { 35f, 70f })
        {
            var angle = degrees * MathF.PI / 180f;
            course.Add(P(AvenueX + (side * Radius * (1f - MathF.Cos(angle))), 32f, from + (Radius * MathF.Sin(angle))));
        }
        for (var i = 2; i < count; i++)
            course.Add(P(AvenueX + (side * (Radius + (60f * (i - 2)))), 30f, from + Radius));
        return course;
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

    /// <summary>Down the spawn avenue to the river, a wide turn over the water, then east along it and over the harbour bridge.</summary>
    private List<Vector3> RiverEast() =>
    [
        .. RiverTurn(east: true, 16f, 16f),
        P(AvenueX + 120f, 14f, RiverZ - 19f), P(AvenueX + 170f, 14f, RiverZ - 12f), P(AvenueX + 220f, 16f, RiverZ - 4f),
        P(AvenueX + 265f, 18f, RiverZ), P(AvenueX + 305f, 24f, RiverZ), P(AvenueX + 345f, 28f, RiverZ),
    ];

    /// <summary>Down the spawn avenue to the river, a wide turn over the water, then west along it, over the suspension bridge's towers.</summary>
    private List<Vector3> RiverWest() =>
    [
        .. RiverTurn(east: false, 20f, 34f),
        P(AvenueX - 130f, 50f, RiverZ - 19f), P(AvenueX - 175f, 44f, RiverZ - 14f), P(AvenueX - 225f, 34f, RiverZ - 8f),
        P(AvenueX - 275f, 28f, RiverZ), P(AvenueX - 325f, 26f, RiverZ), P(AvenueX - 375f, 24f, RiverZ),
    ];

    /// <summary>
    /// Two rings down the spawn avenue, then a quarter circle that begins where the avenue meets the
    /// water and stays over it, wide enough to fly round without a stall.
    /// </summary>
    private List<Vector3> RiverTurn(bool east, float halfwayHeight, float endHeight)
    {
        const float Radius = 70f;
        var side = east ? 1f : -1f;
        var bank = RiverZ + 46f;
        var halfway = MathF.PI / 4f;
        return
        [
            P(AvenueX, 10f, bank + 40f), P(AvenueX, 14f, bank),
            P(AvenueX + (side * Radius * (1f - MathF.Cos(halfway))), halfwayHeight, bank - (Radius * MathF.Sin(halfway))),
            P(AvenueX + (side * Radius), endHeight, bank - Radius),
        ];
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
        "Put the wings out, take off up the avenue ahead and fly through 5 rings.",
        "Drive to the Ferris Wheel across the river and stop at the green light.",
        "A passenger waits on the avenue ahead. Stop at the green light, then drive them to Central Park.",
        "Turn right at the first crossing, take off and fly through 7 rings.",
        "Pick up the passenger one block west and take them to the Stadium across the river.",
        "Turn left at the first crossing, fly through 5 rings, then land on the target in Central Park.",
        "Head down to the river and catch 10 stars, up and over the suspension bridge.",
        "Pick up the passenger by the Sky Tower and take them to the Harbour.",
        "Fly through 10 rings up the avenue and round to the west along the shore.",
        "Take off towards the river and fly through 10 rings downstream to the harbour bridge.",
        "Drive or fly east to the Lighthouse and stop at the green light.",
        "Catch 15 stars up the avenue and east along the north shore.",
    ];
}
