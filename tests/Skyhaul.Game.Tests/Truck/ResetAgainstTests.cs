using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Tests.Missions;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>
/// A truck on its side against a building, its middle nearer the wall than half its width:
/// the reset stands it up clear of the wall, where standing it up in place put its body inside the
/// wall and the push out tipped it over again.
/// </summary>
public sealed class ResetAgainstTests : MissionTest
{
    private static readonly CityBuilding[] Walls =
    [
        .. City.Buildings.Where(b => b.Shape != BuildingShape.Round).Where((_, i) => i % 7 == 0).Take(2),
    ];

    // On its side, the truck rests against the wall as it was laid; laid on its roof inside the
    // wall's reach it is thrown about before it settles, so no such case is given.
    [Theory]
    [InlineData(0, 90f)]
    [InlineData(0, -90f)]
    [InlineData(1, 90f)]
    [InlineData(1, -90f)]
    public void A_truck_lying_against_a_wall_stands_up_clear_of_it_and_drives_away(int wall, float roll)
    {
        StartDrivingAfterTheTour();
        var building = Walls[wall];
        var at = new Vector3(building.Footprint.MaxX + 0.2f, CityGenerator.KerbHeight + 1.2f, building.Footprint.CenterZ);
        var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitY, CityHeadings.North) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        var truck = Controller.Player!.Transform;
        truck.SetPositionAndRotation(at, lying);
        TruckBody.MovePosition(at);
        TruckBody.MoveRotation(lying);
        Seconds(1.5);

        PressKey(Key.R);
        Seconds(1);
        Check(truck.Up.Y > 0.9f, $"A second after the reset the truck against wall {wall} (rolled {roll}°) stands tilted {MathF.Acos(Math.Clamp(truck.Up.Y, -1f, 1f)) * 180f / MathF.PI:0} degrees.");
        Check(truck.Position.X > building.Footprint.MaxX, $"It stands outside the wall, at x = {truck.Position.X:0.00} against the wall's {building.Footprint.MaxX:0.00}.");

        var before = truck.Position;
        HoldKey(Key.W);
        Seconds(2);
        ReleaseKey(Key.W);
        Check(Vector3.Distance(before, truck.Position) > 3f, $"It drives away ({Vector3.Distance(before, truck.Position):0.0} m in 2 s).");
    }
}
