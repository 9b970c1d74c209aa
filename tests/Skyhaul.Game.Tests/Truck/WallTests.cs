using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Trucks;
using Skyhaul.Game.Tests.Missions;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>
/// The truck against the city's round walls as they are drawn: along a round tower's drum on its
/// plaza and past the base of the Sky Tower, the truck scrapes by and drives on; nothing stops it
/// where no wall is drawn.
/// </summary>
public sealed class WallTests : MissionTest
{
    private static readonly TruckDesign Ranger = TruckCatalogue.All[0];

    /// <summary>The downtown round towers, by the middle of their drums and their radius.</summary>
    private static readonly (Vector3 Middle, float Radius)[] Drums =
    [
        .. City.Buildings
            .Where(b => b.Shape == BuildingShape.Round)
            .Select(b => (b.Footprint.Center3(CityGenerator.KerbHeight), MathF.Min(b.Footprint.SizeX, b.Footprint.SizeZ) * 0.5f)),
    ];

    /// <summary>Each drum, on its east and its north side, the truck square to the wall or turned a little into it.</summary>
    public static TheoryData<int, int, float> DrumRuns()
    {
        var runs = new TheoryData<int, int, float>();
        for (var drum = 0; drum < Drums.Length; drum++)
        {
            runs.Add(drum, 0, 0f);
            runs.Add(drum, 1, 10f);
        }
        return runs;
    }

    [Theory]
    [MemberData(nameof(DrumRuns))]
    public void A_truck_scraping_along_a_round_tower_drives_on_past_it(int drum, int side, float degreesIntoTheWall)
    {
        StartDrivingAfterTheTour();
        var (middle, radius) = Drums[drum];
        // Side 0: the east side, heading north with the drum on the left; side 1: the north side, heading west.
        var along = side == 0 ? Vector3.UnitZ : -Vector3.UnitX;
        var outward = side == 0 ? Vector3.UnitX : Vector3.UnitZ;
        var heading = (side == 0 ? CityHeadings.North : CityHeadings.West) - (degreesIntoTheWall * MathF.PI / 180f);
        var direction = CityHeadings.Forward(heading);
        // The left side meets the drum where it comes nearest to the path, the truck's middle 0.3 m out from the wall.
        var meet = middle + (outward * (radius + Ranger.HalfWidth + 0.3f));
        var start = meet - (direction * 14f);
        PlaceTruck(start with { Y = CityGenerator.KerbHeight + 0.3f }, heading);
        Seconds(1.5);

        HoldKey(Key.W);
        Seconds(4);
        ReleaseKey(Key.W);

        var at = Controller.Player!.Transform.Position;
        var past = Vector3.Dot(at - meet, along);
        Check(past > 4f, $"The truck drove past round tower {drum} at {middle} on side {side}, {degreesIntoTheWall}° into it ({past:0.0} m past, {TruckBody.Velocity.Length():0.0} m/s).");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_truck_passes_the_Sky_Tower_base_on_the_diagonal_a_metre_clear_of_it(float sideOfTheMiddle)
    {
        StartDrivingAfterTheTour();
        var tower = City.Landmark("Sky Tower").Position;
        const float baseRadius = 12f;
        // Heading north-east on a line that keeps the truck's near side a metre clear of the drawn base.
        var heading = MathF.PI / 4f;
        var direction = CityHeadings.Forward(heading);
        var across = new Vector3(direction.Z, 0f, -direction.X) * sideOfTheMiddle;
        var nearest = tower + (across * (baseRadius + 1f + Ranger.HalfWidth));
        var start = nearest - (direction * 16f);
        PlaceTruck(start with { Y = CityGenerator.KerbHeight + 0.3f }, heading);
        Seconds(1.5);

        HoldKey(Key.W);
        Seconds(4);
        ReleaseKey(Key.W);

        var past = Vector3.Dot(Controller.Player!.Transform.Position - nearest, direction);
        Check(past > 6f, $"The truck drove past the tower's base ({past:0.0} m past the nearest point, {TruckBody.Velocity.Length():0.0} m/s).");
    }
}
