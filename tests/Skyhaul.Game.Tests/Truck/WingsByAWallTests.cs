using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Tests.Missions;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>
/// Wings unfolded on a pavement beside a building would reach into the wall: their colliders wait
/// until the wings have room, so the truck is not tipped over by its own wings, and they join the
/// truck as soon as it is clear.
/// </summary>
public sealed class WingsByAWallTests : MissionTest
{
    /// <summary>A long wall with open ground east of it: buildings of a block meet wall to wall, so not every wall has.</summary>
    private static readonly CityBuilding Building = City.Buildings.First(b => b.Shape == BuildingShape.Flat && b.Footprint.SizeZ > 20f
        && !City.Buildings.Any(o => o.Footprint.Overlaps(b.Footprint with { MinX = b.Footprint.MaxX, MaxX = b.Footprint.MaxX + 6f })));

    [Theory]
    [InlineData(1.8f)]
    [InlineData(3.0f)]
    public void Wings_unfolded_beside_a_wall_leave_the_truck_upright_and_join_it_once_clear(float fromWall)
    {
        StartDrivingAfterTheTour();
        var at = new Vector3(Building.Footprint.MaxX + fromWall, CityGenerator.KerbHeight + 0.3f, Building.Footprint.CenterZ);
        PlaceTruck(at, CityHeadings.North);
        Seconds(1.5);
        var truck = Controller.Player!.Transform;

        PressKey(Key.E);
        Seconds(2.5);
        Check(truck.Up.Y > 0.97f, $"{fromWall} m from the wall the wings tipped the truck {MathF.Acos(Math.Clamp(truck.Up.Y, -1f, 1f)) * 180f / MathF.PI:0} degrees.");
        Check(Vector3.Distance(truck.Position with { Y = 0 }, at with { Y = 0 }) < 1f, $"The wings pushed the truck {Vector3.Distance(truck.Position with { Y = 0 }, at with { Y = 0 }):0.0} m.");

        PlaceTruck(City.SpawnPoint.Position, City.SpawnPoint.Heading);
        Seconds(1.5);
        Check(Truck.WingsColliders!.ActiveSelf, "Clear of the wall the wings' colliders are on.");
    }
}
