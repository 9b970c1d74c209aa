/*
 * Places mission objects at chosen offsets from the centre of the minimap camera and checks
 * whether their marks lie on the spot, point from the edge or stay hidden. PlaceOnTheMap moves an
 * object, a few frames let its marker follow, and AssertShows compares the two through OnTheMap.
 * The last test checks the mark against the HUD's needle instead.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.Missions;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>
/// The map shows 90 m to each side of the truck. Offsets below are in metres across the map (to its
/// right) and up it (ahead of the truck).
/// </summary>
public sealed class MissionMarkerTests : MissionTest
{
    /// <summary>
    /// Runs before each case, as accepting a mission needs the drive under way.
    /// </summary>
    public MissionMarkerTests() => StartDrivingAfterTheTour();

    private Camera Map => Object("MiniMapCamera").GetComponent<Camera>()!;

    private SceneObject Child(string name) => Controller.CurrentMission!.FindChild(name)!;

    private static MissionMarker MarkerOf(SceneObject owner) => owner.FindChild("MapMarker")!.GetComponent<MissionMarker>()!;

    /// <summary>Puts <paramref name="owner"/> at an offset from the map's centre as the map shows it, at its own height.</summary>
    private void PlaceOnTheMap(SceneObject owner, float across, float up)
    {
        var lens = Map.Transform;
        // Flattened and brought back to length one, so that offsets stay true metres on the
        // ground.
        var right = Vector3.Normalize(lens.Right with { Y = 0f });
        var top = Vector3.Normalize(lens.Up with { Y = 0f });
        var centre = lens.Position with { Y = owner.Transform.Position.Y };
        owner.Transform.Position = centre + (right * across) + (top * up);
    }

    /// <summary>Where a point shows on the map, from its centre, in map widths (the edges at ±0.5), and its bearing clockwise from the top.</summary>
    private (Vector2 At, float Bearing) OnTheMap(Vector3 world)
    {
        var viewport = Map.WorldToViewportPoint(world);
        var at = new Vector2(viewport.X - 0.5f, viewport.Y - 0.5f);
        // With x given first, the angle is 0 at the top and grows clockwise: a point at (0.5, 0)
        // gives 90 degrees.
        return (at, MathF.Atan2(at.X, at.Y) * 180f / MathF.PI);
    }

    /// <summary>
    /// Brings a difference into -180 to 180 degrees, so bearings of 359 and 1 differ by -2 and not
    /// by 358.
    /// </summary>
    private static float Angle(float degrees) => MathF.IEEERemainder(degrees, 360f);

    private void AssertShows(SceneObject owner, MarkShown expected, string what)
    {
        var marker = MarkerOf(owner);
        Assert.Equal(expected, marker.Shown);
        // The marker's own state is not enough; the map camera must really draw it, or leave it
        // out.
        var drawn = Map.VisibleRenderers.Contains(marker.GetComponent<MeshRenderer>()!);
        Check(drawn == (expected != MarkShown.Hidden), $"The map {(drawn ? "draws" : "does not draw")} the mark of {what} shown {expected}.");
        var (mark, markBearing) = OnTheMap(marker.Transform.Position);
        var (target, targetBearing) = OnTheMap(owner.Transform.Position);
        if (expected == MarkShown.OnTheSpot)
        {
            Check(Vector2.Distance(mark, target) < 0.003f, $"The mark of {what} at {mark} is where it is on the map, {target}.");
        }
        else if (expected == MarkShown.AtTheEdge)
        {
            // On a square map the larger of the two offsets tells how near the edge a point is:
            // (0.48, 0.1) is 0.48 out.
            var fromCentre = MathF.Max(MathF.Abs(mark.X), MathF.Abs(mark.Y));
            // Turns the inset from metres into map widths. On a map 180 m wide, an inset of 9 m
            // would give 0.45.
            var tipInside = 0.5f - (marker.EdgeInset / (2f * Map.OrthographicSize));
            Check(MathF.Abs(fromCentre - tipInside) < 0.005f, $"The tip of the pip of {what} at {mark} lies just inside the map's square edge, {tipInside:0.000} from its centre.");
            Assert.Equal(0f, Angle(markBearing - targetBearing), 1f);
            // A point 10 m ahead of the pip, seen on the map, gives the direction in which it
            // points.
            var pointsAt = OnTheMap(marker.Transform.Position + (marker.Transform.Forward * 10f)).At - mark;
            Assert.Equal(0f, Angle((MathF.Atan2(pointsAt.X, pointsAt.Y) * 180f / MathF.PI) - targetBearing), 1f);
        }
    }

    /// <summary>
    /// The rows at 85 m and 91 m test the corners just inside and just outside the 90 m limit.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, MarkShown.OnTheSpot)]
    [InlineData(-85f, 85f, MarkShown.OnTheSpot)]
    [InlineData(0f, 95f, MarkShown.AtTheEdge)]
    [InlineData(-95f, 10f, MarkShown.AtTheEdge)]
    [InlineData(91f, -91f, MarkShown.AtTheEdge)]
    [InlineData(300f, 0f, MarkShown.AtTheEdge)]
    [InlineData(20f, -400f, MarkShown.AtTheEdge)]
    [InlineData(-250f, 260f, MarkShown.AtTheEdge)]
    public void A_mark_shows_where_its_ring_is_and_beyond_the_map_only_the_next_rings_points_the_way(float across, float up, MarkShown next)
    {
        Accept(0);
        var (nextRing, laterRing) = (Child("Ring0"), Child("Ring1"));
        PlaceOnTheMap(nextRing, across, up);
        // Both rings share one place, so only their order in the course can make their marks
        // differ.
        PlaceOnTheMap(laterRing, across, up);
        Frames(3);

        AssertShows(nextRing, next, "the next ring");
        AssertShows(laterRing, next == MarkShown.OnTheSpot ? MarkShown.OnTheSpot : MarkShown.Hidden, "a later ring");
    }

    [Fact]
    public void Beyond_the_map_a_passenger_mission_points_to_the_pick_up_and_hides_the_drop_off()
    {
        Accept(2);
        var (pickUp, dropOff) = (Handler.PickPoint!.Object, Handler.DropPoint!.Object);
        PlaceOnTheMap(pickUp, -300f, 120f);
        PlaceOnTheMap(dropOff, 150f, 200f);
        Frames(3);

        AssertShows(pickUp, MarkShown.AtTheEdge, "the pick-up");
        AssertShows(dropOff, MarkShown.Hidden, "the drop-off");
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 90f)]
    [InlineData(5, 0f)]
    [InlineData(5, 200f)]
    [InlineData(5, 315f)]
    public void The_mark_of_the_needles_target_lies_in_the_needles_direction_once_the_view_looks_along_the_truck(int missionNo, float heading)
    {
        Accept(missionNo);
        var start = Controller.Player!.Transform.Position;
        PlaceTruck(start + Up(0.3f), heading * MathF.PI / 180f);
        // Gives the camera time to swing round behind the turned truck. Until then the view and
        // the truck differ, and the comparison would mean nothing.
        Seconds(3);

        var lens = Controller.MainCamera!.GetComponentInChildren<Camera>()!;
        var viewHeading = MathF.Atan2(lens.Transform.Forward.X, lens.Transform.Forward.Z) * 180f / MathF.PI;
        var truckHeading = Controller.Player.Transform.EulerAnglesWorld.Y;
        Check(MathF.Abs(Angle(viewHeading - truckHeading)) < 2f, $"The view looks along the truck ({viewHeading:0.0}° against {truckHeading:0.0}°).");
        var next = Child("Ring0");
        var mark = MarkerOf(next);
        Check(mark.Shown != MarkShown.Hidden, "The next ring shows on the map.");
        var needle = Object("TargetNeedle").GetComponent<Image>()!.RotationDegrees;
        var (_, onTheMap) = OnTheMap(mark.Transform.Position);
        // The mark may be on the spot or at the edge, as only its bearing counts, to within 3
        // degrees.
        Assert.Equal(0f, Angle(onTheMap - needle), 3f);
    }
}
