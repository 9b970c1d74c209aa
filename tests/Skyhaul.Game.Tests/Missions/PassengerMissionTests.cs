/*
 * Checks the rules of a passenger mission by moving the truck between its two points and reading
 * the handler, the controller and the camera. Each test starts a drive without the tour and
 * accepts a mission; most then stop the truck at the pick-up, which sends the passenger walking to
 * a boarding point beside it. CalculateDistance is true during that walk and mission_continue
 * turns false on arrival at the destination, so the tests wait on these two flags. AroundTheTruck
 * and Counter restate the expected boarding places and counter text independently of the game.
 */
using System.Globalization;
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Missions;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>A passenger mission played through the built scene: the stops, the walks, the seat and the camera.</summary>
public sealed class PassengerMissionTests : MissionTest
{
    /// <summary>
    /// Right, left, ahead and behind, added to the truck's position without turning them by its
    /// rotation. The first two entries are also used alone, as the sides for getting out.
    /// </summary>
    private static readonly Vector3[] AroundTheTruck = [new(1.6f, 0, 0), new(-1.6f, 0, 0), new(0, 0, 3), new(0, 0, -4)];

    private RCC_Camera FollowCamera => Controller.MainCamera!.GetComponent<RCC_Camera>()!;

    private CamRotateAround Orbit => Controller.MainCamera!.Transform.GetChild(0).Object.GetComponent<CamRotateAround>()!;

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_passenger_boards_at_the_pick_up_rides_seated_and_walks_to_the_destination(int missionNo)
    {
        StartDrivingAfterTheTour();
        var cash = Cash;
        Accept(missionNo);
        var handler = Handler;
        var (pick, drop, passenger) = (handler.PickPoint!, handler.DropPoint!, handler.Passenger!);
        Assert.Equal(missionNo, handler.MissionNo);
        Assert.Equal(pick.PickPos!.Position, passenger.Transform.Position);
        Check(!drop.Object.ActiveSelf && Controller.DistCounter!.ActiveSelf, "The drop-off waits hidden; the distance counter shows.");
        Check(handler.DisplayCam!.ActiveSelf && Controller.DisplayImage!.Object.ActiveSelf, "The preview shows where the passenger waits.");
        Frames(1);
        // While the passenger waits, the counter measures from the truck to the pick-up's DropPos,
        // not to the passenger.
        Assert.Equal(Counter(Controller.Player!.Transform.Position, pick.DropPos!.Position), Controller.DistcounterText!.Text);
        Seconds(5);
        Check(!handler.DisplayCam.ActiveSelf && !Controller.DisplayImage!.Object.ActiveSelf, "The preview ends after 5 s.");

        StopAt(pick);
        // Read after the stop, because the boarding places are offsets from where the truck really
        // came to rest.
        var truckAt = Controller.Player.Transform.Position;
        Check(TruckBody.IsKinematic && FollowCamera.playerCar == passenger && !Orbit.Enabled, "The truck is held and the camera follows the passenger.");
        Check(!pick.Object.ActiveSelf, "The pick-up point goes.");
        // Expected boarding place: of the four offsets, the one nearest to where the passenger
        // waits.
        var boarding = AroundTheTruck.Select(o => truckAt + o).MinBy(p => Vector3.Distance(pick.PickPos.Position, p));
        AssertClose(boarding, handler.CurrentDropPoint);
        var before = passenger.Transform.Position;
        Frames(10);
        // Ten frames cover 0.25 units, so one step is 0.025.
        Assert.Equal(0.25f, Vector3.Distance(before, passenger.Transform.Position), 3);

        Until("the passenger is in the truck", () => !handler.CalculateDistance, timeoutSeconds: 20);
        var left = Vector3.Distance(passenger.Transform.Position, boarding);
        // The walk ends short of the target, at a distance within a band exactly one 0.025 step
        // wide: the last step carries the passenger from above 0.975 to somewhere inside it.
        Assert.InRange(left, 0.95f, 0.975f);
        var seat = Truck.PassangerSitting[missionNo]!;
        Check(!passenger.ActiveSelf && seat.ActiveSelf && drop.Object.ActiveSelf, "The passenger sits in the truck and the drop-off appears.");
        Check(!TruckBody.IsKinematic && FollowCamera.playerCar == Controller.Player && FollowCamera.Enabled && Orbit.Enabled, "The truck and the camera are free again.");
        // From here the counter leads to the drop-off's PickPos.
        Assert.Equal(drop.PickPos!.Position, handler.DistanceTarget);
        Assert.Equal(handler.DropMessage, Controller.InstructionText!.Transform.GetChild(0).Object.GetComponent<Skyhaul.Engine.Ui.AnimatedText>()!.Text);
        Check(Controller.mission_continue, "Boarding does not end the mission.");

        // Keeps the place where the passenger vanished; the side for getting out is judged from it
        // after the truck has moved to the drop-off.
        var gotIn = passenger.Transform.Position;
        StopAt(drop);
        var stoppedAt = Controller.Player.Transform.Position;
        Check(!seat.ActiveSelf && passenger.ActiveSelf && !drop.Object.ActiveSelf, "The passenger gets out.");
        // Only left and right count here, never front or back. The side nearer to the old boarding
        // position wins, and equal distances give the right-hand offset, since the comparison is
        // strict.
        var side = Vector3.Distance(gotIn, stoppedAt + AroundTheTruck[1]) < Vector3.Distance(gotIn, stoppedAt + AroundTheTruck[0]) ? AroundTheTruck[1] : AroundTheTruck[0];
        AssertClose(stoppedAt + side, handler.CurrentPickPoint);
        Assert.Equal(drop.DropPos!.Position, handler.CurrentDropPoint);

        Until("the passenger arrives", () => !Controller.mission_continue, timeoutSeconds: 20);
        Assert.InRange(Vector3.Distance(passenger.Transform.Position, drop.DropPos.Position), 0.95f, 0.975f);
        // The reward is paid on arrival, before the completion window appears.
        Assert.Equal(cash + 30, Cash);
        Check(FollowCamera.playerCar == Controller.Player && !TruckBody.IsKinematic, "The camera returns to the truck.");
        // The window comes later than the end of the mission, so the check waits just over a
        // second.
        Seconds(1.1);
        Check(Controller.MissionEndWindow!.ActiveSelf, "The completion window shows.");
    }

    [Fact]
    public void The_passenger_stands_still_while_the_game_is_paused_and_walks_on_when_it_resumes()
    {
        StartDrivingAfterTheTour();
        Accept(2);
        var handler = Handler;
        StopAt(handler.PickPoint!);
        Until("the passenger is in the truck", () => !handler.CalculateDistance, timeoutSeconds: 20);
        StopAt(handler.DropPoint!);
        // A few frames of walking first, so that the pause interrupts a passenger in motion.
        Frames(5);
        var passenger = handler.Passenger!;
        Controller.Pause_Resume();
        var pausedAt = passenger.Transform.Position;
        // 1200 frames is far longer than the walk needs, and the exact comparison after it allows
        // no drift at all.
        Frames(20 * 60);
        Assert.Equal(pausedAt, passenger.Transform.Position);
        Check(Controller.mission_continue && !Controller.MissionEndWindow!.ActiveSelf, "Nothing of the mission moves on under the pause panel.");
        Controller.Pause_Resume();
        Until("the passenger arrives", () => !Controller.mission_continue, timeoutSeconds: 20);
        // Gives the delayed end window time to open in resumed play.
        Seconds(1.1);
        Check(Controller.MissionEndWindow!.ActiveSelf && !Controller.Pause_Panel!.ActiveSelf, "The end window shows once play has resumed.");
    }

    [Fact]
    public void A_truck_rolling_through_the_pick_up_at_walking_pace_does_not_stop_there_until_it_slows_down()
    {
        StartDrivingAfterTheTour();
        Accept(2);
        var pick = Handler.PickPoint!;
        var zone = pick.GetComponent<BoxCollider>()!;
        var heading = pick.Transform.EulerAnglesWorld.Y * MathF.PI / 180f;
        // Starts 5 units behind the point, facing along it, so the truck rolls forward into the
        // zone instead of being set down in it.
        PlaceTruck(pick.Transform.Position - (pick.Transform.Forward * 5f) + Up(0.3f), heading);
        for (var i = 0; i < 90; i++)
            MoveTruckAt(1.05f);
        Check(zone.Enabled && !Handler.CalculateDistance, "Just over 1 unit per second is not a stop.");
        // Nothing drives the truck after the loop, so it slows down by itself and the same zone
        // then accepts the stop.
        Until("the truck stops", () => !zone.Enabled, timeoutSeconds: 5);
        Check(Handler.CalculateDistance, "Slowing down inside calls the passenger.");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(MathF.PI / 2f)]
    public void The_boarding_point_is_picked_on_the_world_axes_whatever_the_trucks_heading(float heading)
    {
        StartDrivingAfterTheTour();
        Accept(4);
        var pick = Handler.PickPoint!;
        PlaceTruck(pick.Transform.Position + Up(0.3f), heading);
        Until("the truck stops", () => Handler.CalculateDistance, timeoutSeconds: 5);
        var truckAt = Controller.Player!.Transform.Position;
        // The expected place ignores the heading. With a quarter turn, an offset of (1.6, 0, 0)
        // that followed the truck would become (0, 0, -1.6), and the comparison would fail.
        AssertClose(AroundTheTruck.Select(o => truckAt + o).MinBy(p => Vector3.Distance(pick.PickPos!.Position, p)), Handler.CurrentDropPoint);
    }

    [Theory]
    [InlineData(5.4f, "05")]
    [InlineData(123.6f, "124")]
    [InlineData(0.2f, "00")]
    public void The_distance_counter_shows_whole_units_with_at_least_two_digits(float distance, string shown)
    {
        StartDrivingAfterTheTour();
        Accept(7);
        // Replaces the target the mission set on acceptance with one at a known distance along X;
        // the counter picks it up on the next frame.
        Handler.DistanceTarget = Controller.Player!.Transform.Position + new Vector3(distance, 0, 0);
        Frames(1);
        Assert.Equal(shown, Controller.DistcounterText!.Text);
    }

    [Fact]
    public void A_mission_point_without_a_role_or_touched_by_something_else_never_reacts()
    {
        StartDrivingAfterTheTour();
        Accept(2);
        var pick = Handler.PickPoint!;
        // With its role flag cleared, the point must ignore even a truck standing still inside it,
        // which would otherwise be a valid stop.
        pick.PickPoint = false;
        PlaceTruck(pick.Transform.Position + Up(0.3f));
        Seconds(1);
        Check(pick.GetComponent<BoxCollider>()!.Enabled && !Handler.CalculateDistance, "A point with neither flag stays armed.");

        pick.PickPoint = true;
        // The role is back and the truck is 40 units away, so the crate is the only visitor left
        // to set the point off.
        PlaceTruck(pick.Transform.Position + new Vector3(0, 0.3f, 40f));
        var crate = Runtime.CreateObject("Crate");
        crate.Transform.Position = pick.Transform.Position + Up(1);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<PhysicsBody>();
        Seconds(1);
        Check(pick.GetComponent<BoxCollider>()!.Enabled, "A loose prop resting in the zone does not trigger it.");
    }

    /// <summary>The truck settles by millimetres on its springs between the stop and the reading.</summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Rounds halves away from zero, where Math.Round alone would take them to the even number,
    /// then pads to two digits: 5.4 becomes "05" and 123.6 becomes "124". The invariant culture
    /// keeps the digits independent of the machine.
    /// </summary>
    private static string Counter(Vector3 a, Vector3 b) =>
        Math.Round(Vector3.Distance(a, b), MidpointRounding.AwayFromZero).ToString("00", CultureInfo.InvariantCulture);
}
