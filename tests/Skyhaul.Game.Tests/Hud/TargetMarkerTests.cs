/*
 * Checks the marker that leads the player to the current mission target: its kind, distance,
 * height text and needle bearing. Tests accept a mission, move the truck or fly through rings, and
 * compare the marker with positions read from the mission's own objects. The marker needs a frame
 * to catch up after each change, which AssertPointsAt runs itself and the other tests run by hand.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Hud;
using Skyhaul.Game.Tests.Missions;

namespace Skyhaul.Game.Tests.Hud;

public sealed class TargetMarkerTests : MissionTest
{
    /// <summary>
    /// Driving begins with the tour already over, so each test can accept its mission at once.
    /// </summary>
    public TargetMarkerTests() => StartDrivingAfterTheTour();

    private TargetMarker Marker => Runtime.FindObjectOfType<TargetMarker>()!;

    private bool MarkerShown => Object("TargetMarkerPanel").ActiveInScene;

    /// <summary>
    /// Searches the running mission, so it needs an earlier Accept; a path such as
    /// "EndPoint/KerbLane" names a child of a child.
    /// </summary>
    private SceneObject Child(string name) => Controller.CurrentMission!.FindChild(name)!;

    /// <summary>The marker says what it points at and how far it is from the truck over the ground, in whole metres.</summary>
    private void AssertPointsAt(TargetKind kind, Vector3 target)
    {
        Frames(1);
        Check(MarkerShown, $"The marker shows for the {kind}.");
        Assert.Equal(kind, Marker.ShownKind);
        var truck = Controller.Player!.Transform.Position;
        // Drops Y from both positions, so height does not count: a target 3 m along X, 4 m along Z
        // and far overhead is 5 m away.
        var metres = (int)MathF.Round(Vector2.Distance(new(truck.X, truck.Z), new(target.X, target.Z)));
        Assert.Equal(metres, Marker.ShownDistance);
        Assert.Equal(metres.ToString(System.Globalization.CultureInfo.InvariantCulture), Object("TargetDistance").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Courses start at their first ring or star, while the other missions point at the kerb lane
    /// of their stop, where the truck has to pull up.
    /// </summary>
    [Theory]
    [InlineData(0, TargetKind.Ring, "Ring0")]
    [InlineData(6, TargetKind.Star, "Star0")]
    [InlineData(1, TargetKind.EndPoint, "EndPoint/KerbLane")]
    [InlineData(10, TargetKind.EndPoint, "EndPoint/KerbLane")]
    [InlineData(2, TargetKind.PickUp, "PickPoint/KerbLane")]
    public void Each_kind_of_mission_points_first_at_where_it_starts(int missionNo, TargetKind kind, string target)
    {
        Check(!MarkerShown, "No marker before a mission runs.");
        Accept(missionNo);
        AssertPointsAt(kind, Child(target).Transform.Position);
    }

    [Fact]
    public void A_course_points_at_the_first_ring_not_yet_flown_through_then_at_the_finish()
    {
        Accept(5);
        // Ring1 is flown out of turn. The marker must stay on Ring0 and, once that is done, pass
        // over Ring1 to Ring2.
        FlyThrough(Child("Ring1"));
        AssertPointsAt(TargetKind.Ring, Child("Ring0").Transform.Position);
        FlyThrough(Child("Ring0"));
        AssertPointsAt(TargetKind.Ring, Child("Ring2").Transform.Position);
        FlyThroughRings(3);
        AssertPointsAt(TargetKind.Finish, Child("FinishTarget").Transform.Position);
    }

    [Fact]
    public void A_passenger_mission_points_at_the_pick_up_hides_during_the_walks_then_points_at_the_drop_off()
    {
        Accept(2);
        var handler = Handler;
        StopAt(handler.PickPoint!);
        Frames(1);
        Check(!MarkerShown, "While the passenger walks to the truck there is nothing to drive to.");
        // CalculateDistance turning false is the sign that the walk is over and the marker has a
        // place to drive to again.
        Until("the passenger is in the truck", () => !handler.CalculateDistance, timeoutSeconds: 20);
        AssertPointsAt(TargetKind.DropOff, handler.DropPoint!.PickPos!.Position);
        StopAt(handler.DropPoint);
        Until("the mission is over", () => !Controller.mission_continue, timeoutSeconds: 20);
        // The mission ends in the course of a step, so the marker gets one more frame to hide.
        Frames(1);
        Check(!MarkerShown, "The marker goes with the mission.");
    }

    [Fact]
    public void The_marker_says_how_far_above_or_below_the_truck_the_target_lies()
    {
        string Caption() => Object("TargetCaption").GetComponent<Label>()!.Text;
        string Height() => Object("TargetHeight").GetComponent<Label>()!.Text;
        Accept(0);
        // Over the avenue, 3 and 4 m aside: 5 m away on the ground, however high.
        var ring = Child("Ring0").Transform.Position;
        var besideTheRing = ring + new Vector3(3f, 0f, 4f);
        PlaceTruck(besideTheRing with { Y = 1f });
        Frames(1);
        // Measured from where the truck is after the frame, not from the height it was placed at,
        // because the physics may have moved it.
        var below = ring.Y - Controller.Player!.Transform.Position.Y;
        Check(below > 6f, $"The ring hangs {below:0.0} m over the truck on the road.");
        Assert.Equal("NEXT RING", Caption());
        Assert.Equal($"{MathF.Round(below)} m ABOVE", Height());
        Assert.Equal("5", Object("TargetDistance").GetComponent<Label>()!.Text);
        // Raised 140 m above the ring with the same offset aside, so the height text changes and
        // the distance stays at 5.
        PlaceTruck(besideTheRing + Up(140f));
        Frames(1);
        Assert.Equal("140 m BELOW", Height());
        Assert.Equal("5", Object("TargetDistance").GetComponent<Label>()!.Text);
        // Ends the first mission and dismisses its result panel, so that the next one can be
        // accepted.
        Controller.MissionEnd(false, 0f, "test over");
        Seconds(1);
        Click("ContinueFailButton");

        Accept(1);
        var stop = Child("EndPoint");
        // Moving 30 m along the stop's forward direction fixes the ground distance for both
        // heights tried below.
        var alongTheRoad = stop.Transform.Forward * 30f;
        PlaceTruck(stop.Transform.Position + alongTheRoad + Up(0.5f));
        Frames(1);
        Assert.Equal("END POINT", Caption());
        // Half a metre counts as level, so the height text is empty and not "0 m".
        Assert.Equal("", Height());
        PlaceTruck(stop.Transform.Position + alongTheRoad + Up(25f));
        Frames(3);
        Assert.Equal("END POINT", Caption());
        Assert.Equal("25 m BELOW", Height());
        Assert.Equal("30", Object("TargetDistance").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_needle_turns_clockwise_for_a_target_on_the_right_of_the_view()
    {
        Accept(1);
        var lens = Controller.MainCamera!.GetComponentInChildren<Camera>()!;
        var truck = Controller.Player!.Transform.Position;
        // Flattened and brought back to length 1, so the camera's downward tilt does not alter the
        // angles.
        var flatRight = Vector3.Normalize(lens.Transform.Right with { Y = 0f });
        var flatAhead = Vector3.Normalize(lens.Transform.Forward with { Y = 0f });
        Assert.Equal(90f, Marker.BearingDegrees(truck, truck + (flatRight * 50f)), 1);
        // Equal parts ahead and to the left make 45 degrees, negative because left is
        // anticlockwise.
        Assert.Equal(-45f, Marker.BearingDegrees(truck, truck + (flatAhead * 30f) - (flatRight * 30f)), 1);
        // Ties the sign of the bearing to the picture: a point to the right must project beyond
        // the middle of the screen.
        Check(lens.WorldToScreenPoint(truck + (flatRight * 20f) + (flatAhead * 30f)).X > Runtime.Host.ScreenWidth / 2f,
            "What the needle calls right is on the right of the screen.");
    }
}
