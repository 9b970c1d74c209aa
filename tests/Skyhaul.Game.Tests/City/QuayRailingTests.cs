/*
 * Drives trucks at the river's edge, over bridges and off the beach, and reads the black screen as
 * the sign that one has gone into the water. Each drive first starts play, then places the truck
 * and sets its velocity, and holds the throttle while frames are stepped. The last test drives
 * nothing: it casts rays from the respawn points towards the river to find the railing. Z grows to
 * the north, so the river's MinZ is its south bank and MaxZ its north bank.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Tests.Missions;

namespace Skyhaul.Game.Tests.City;

/// <summary>The quays and bridges of the game's city hold a truck that runs wide at them; the beach still lets it into the sea.</summary>
public sealed class QuayRailingTests : MissionTest
{
    /// <summary>90 km/h.</summary>
    private const float RunInSpeed = 25f;

    private Vector3 TruckPosition => Controller.Player!.Transform.Position;

    private bool Drowning => Controller.blackScreen!.ActiveSelf;

    /// <summary>
    /// Where a truck starts on a bank road, <paramref name="fromEdge"/> short of the water's edge at
    /// <paramref name="x"/>, and the heading that meets the edge at <paramref name="degreesToEdge"/>.
    /// </summary>
    private static (Vector3 Start, float Heading, float EdgeZ, float WaterSide) RunAtTheRiver(float x, bool southBank, float degreesToEdge, float fromEdge)
    {
        float edgeZ = southBank ? City.River.MinZ : City.River.MaxZ;
        // The sign that points from land to water along Z. It lets one formula serve both banks:
        // the start lies on land and the turn goes towards the river. On the south bank 15 degrees
        // gives East minus 15, on the north bank East plus 15, and 90 degrees meets the edge head
        // on.
        float waterSide = southBank ? 1 : -1;
        float toEdge = degreesToEdge * MathF.PI / 180f;
        // From along the bank (east) turned towards the water by the angle.
        float heading = CityHeadings.East - (waterSide * toEdge);
        return (new Vector3(x, CityGenerator.SpawnHeight, edgeZ - (waterSide * fromEdge)), heading, edgeZ, waterSide);
    }

    /// <summary>Truck, the landmark whose quay it runs at, how far east of it, which bank, the angle to the edge in degrees.</summary>
    public static TheoryData<int, string, float, bool, float> Quays => new()
    {
        { 0, "Ferris Wheel", 0, true, 15 },
        { 0, "Ferris Wheel", 0, true, 75 },
        { 0, "Central Bridge", 60, false, 20 },
        { 0, "Central Bridge", 60, false, 90 },
        { 4, "Central Bridge", 60, false, 90 },
        { 8, "Ferris Wheel", 0, true, 75 },
    };

    [Theory]
    [MemberData(nameof(Quays))]
    public void A_truck_run_at_the_quay_at_full_throttle_is_stopped_by_the_railing_and_backs_away(int truck, string near, float offsetX, bool southBank, float degrees)
    {
        // The truck number has to be stored before play starts, because the spawn reads it.
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, truck);
        StartDrivingAfterTheTour();
        float x = City.Landmark(near).Position.X + offsetX;
        var (start, heading, edgeZ, waterSide) = RunAtTheRiver(x, southBank, degrees, fromEdge: 14);
        PlaceTruck(start, heading);
        TruckBody.Velocity = CityHeadings.Forward(heading) * RunInSpeed;

        HoldKey(Key.W);
        float closest = float.MaxValue;
        // Stepping one frame at a time catches a drop into the river at any moment of the run, and
        // keeps the closest approach even if the truck bounces back.
        for (var frame = 0; frame < 240; frame++)
        {
            Frames(1);
            Check(!Drowning, $"The truck never drops into the river (at {TruckPosition}).");
            // Multiplying by the water's sign makes this positive on land for either bank and
            // negative past the edge. It starts at 14 and is taken from the truck's position, not
            // its nose, hence the 4 m allowed below.
            closest = MathF.Min(closest, (edgeZ - TruckPosition.Z) * waterSide);
        }
        ReleaseKey(Key.W);
        Check(closest < 4f, $"The truck reached the quay's edge ({closest:0.0} m short of it at the closest).");
        Check((edgeZ - TruckPosition.Z) * waterSide > 0f, $"It is on the land ({TruckPosition}).");

        HoldKey(Key.S);
        // The speed along the truck's own forward axis turns negative only once it really rolls
        // backwards, so the distance below is not measured while it is still braking.
        Until("the truck has braked and reverses", () => Vector3.Dot(TruckBody.Velocity, Controller.Player!.Transform.Forward) < -0.5f, timeoutSeconds: 8);
        var reversingFrom = TruckPosition;
        Seconds(2);
        ReleaseKey(Key.S);
        // Old position minus new, along forward, is positive when the truck has moved backwards.
        var backed = Vector3.Dot(reversingFrom - TruckPosition, Controller.Player!.Transform.Forward);
        Check(backed > 2f, $"Reversing takes it back, clear of the railing ({backed:0.0} m in two seconds).");
        Check(Controller.Player!.Transform.Up.Y > 0.9f && !Drowning, "It is on its wheels on the quay.");
    }

    [Theory]
    [InlineData(0, "Central Bridge", 25)]
    [InlineData(4, "West Bridge", 30)]
    [InlineData(8, "West Bridge", 30)]
    public void A_truck_run_across_a_bridge_at_full_throttle_stays_on_the_deck(int truck, string bridge, float degreesFromNorth)
    {
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, truck);
        StartDrivingAfterTheTour();
        var deck = City.Bridges.Single(b => b.Name == bridge).Deck;
        float heading = degreesFromNorth * MathF.PI / 180f;
        // The run begins 12 m south of the deck on its centre line. At 25 degrees a straight path
        // is already about 5.6 m to the east where the deck begins (12 × tan 25°), so the truck
        // heads for the side, not the far end.
        PlaceTruck(new Vector3(deck.CenterX, CityGenerator.SpawnHeight, deck.MinZ - 12), heading);
        TruckBody.Velocity = CityHeadings.Forward(heading) * RunInSpeed;

        HoldKey(Key.W);
        for (var frame = 0; frame < 240; frame++)
        {
            Frames(1);
            Check(!Drowning, $"The truck never goes over the parapet into the river (at {TruckPosition}).");
        }
    }

    [Fact]
    public void The_beach_still_lets_a_truck_drive_into_the_sea()
    {
        StartDrivingAfterTheTour();
        var island = City.Island;
        // Picks a coast block east of the city and wholly south of the river, so that driving east
        // leads to the sea. First throws if the layout has no such block.
        var beach = City.Blocks.First(b => b.District == District.Coast && b.Area.MinX >= CityGenerator.CityHalfSize && b.Area.MaxZ <= City.River.MinZ);
        PlaceTruck(new Vector3(beach.Area.CenterX, CityGenerator.SpawnHeight + CityGenerator.KerbHeight, beach.Area.CenterZ), CityHeadings.East);
        TruckBody.Velocity = CityHeadings.Forward(CityHeadings.East) * 15f;

        HoldKey(Key.W);
        Until("the truck drives off the beach into the sea", () => Drowning, timeoutSeconds: 6);
        ReleaseKey(Key.W);
        // The black screen alone does not tell sea from river; being east of the island's edge
        // does.
        Check(TruckPosition.X > island.MaxX, $"It went in beyond the shore ({TruckPosition}).");
    }

    [Fact]
    public void Every_respawn_point_is_on_the_road_side_of_a_railing_and_clear_of_it()
    {
        StartDrivingAfterTheTour();
        var world = PhysicsWorld.Of(Runtime);
        // Without equal counts, a respawn point that never got its object would go unchecked
        // below.
        Assert.Equal(City.RespawnPoints.Count, Controller.Respawn_Objects.Count);
        foreach (var point in Controller.Respawn_Objects.Select(o => o.Transform.Position))
        {
            bool southBank = point.Z < City.River.MinZ;
            var towardsWater = southBank ? Vector3.UnitZ : -Vector3.UnitZ;
            float toEdge = southBank ? City.River.MinZ - point.Z : point.Z - City.River.MaxZ;
            var eye = point with { Y = CityGenerator.KerbHeight + 0.6f };

            // The ray runs 1 m beyond the water's edge, so a railing standing right at the edge is
            // still within reach.
            Check(world.Raycast(eye, towardsWater, toEdge + 1f, out var hit), $"Something stands between the respawn point at {point} and the river.");
            // The collider's object carries its kind as its name, which tells a railing from
            // anything else the ray might meet.
            Assert.Equal(nameof(ColliderKind.Railing), hit.Collider.Object.Name);
            Check(hit.Distance > 8f, $"The railing is {hit.Distance:0.0} m from the respawn point at {point}, room for a truck to turn.");
        }
    }
}
