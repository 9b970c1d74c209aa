/*
 * Covers what happens when the truck lands in water, in and out of a mission, and how the health
 * bar reacts to damage. DroppedIntoWater starts a timed sequence: the screen goes black, after one
 * second the truck is moved to the nearest respawn point and released, and after two the black
 * lifts and a running mission fails. The tests step just past these moments, by 1.05 or 2.1 s, and
 * read the controller. Most call it directly with their own points; the river test lets the truck
 * fall into a real water zone.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.Respawn;

public sealed class RespawnTests : GameplayTest
{
    private Vector3 TruckPosition => Controller.Player!.Transform.Position;

    private bool FollowCameraOn => Controller.MainCamera!.GetComponent<RCC_Camera>()!.Enabled;

    /// <summary>Respawn points at these offsets from the truck replace the city's own.</summary>
    private List<SceneObject> PointsAround(params Vector3[] offsets)
    {
        var points = new List<SceneObject>();
        foreach (var offset in offsets)
        {
            var point = Runtime.CreateObject("TestRespawnPoint");
            // Offsets count from where the truck is at the time of the call, so the drive must
            // have started and later movement does not shift the points.
            point.Transform.Position = TruckPosition + offset;
            points.Add(point);
        }
        // Swaps the whole list, so none of the city's points can turn out nearer.
        Controller.Respawn_Objects = points;
        return points;
    }

    private bool MissionFailedWindowShown => Controller.MissionEndWindowFail!.ActiveSelf;

    /// <summary>Plain stand-ins for the mission's end windows and title, so the outcome can be read.</summary>
    private void WireEndWindows()
    {
        // Both windows start hidden, so an active one proves that the mission's end opened it.
        Controller.MissionEndWindow = Runtime.CreateObject("TestEndWindow", active: false);
        Controller.MissionEndWindowFail = Runtime.CreateObject("TestEndWindowFail", active: false);
        Controller.MissionEndStatus = Runtime.CreateObject("TestEndStatus").AddComponent<Label>();
    }

    /// <summary>
    /// Leaves out height, because the released truck may drop or settle before it is measured.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Falling_into_the_river_blacks_out_and_puts_the_truck_back_at_the_nearest_respawn_point_after_two_seconds()
    {
        StartDriving();
        WireEndWindows();
        var river = WaterZoneUnder(Controller.Respawn_Objects[0].Transform.Position);
        var zone = river.WorldBounds;
        // Hangs the truck 3 units over the water's surface and at rest, so that only the fall
        // takes it into the zone.
        Controller.Player!.Transform.Position = new Vector3(Controller.Respawn_Objects[0].Transform.Position.X, zone.Max.Y + 3f, zone.Center.Z);
        TruckBody.Velocity = Vector3.Zero;

        Until("the truck falls into the water", () => Controller.blackScreen!.ActiveSelf, timeoutSeconds: 3);
        // The nearest point depends on where the truck went in, so the expected place is worked
        // out before the sequence moves it.
        var splash = TruckPosition;
        var expected = Controller.Respawn_Objects.MinBy(p => Vector3.Distance(p.Transform.Position, splash))!.Transform.Position;
        Check(!FollowCameraOn, "The view stays where it is.");
        Assert.Equal(BodyConstraints.FreezeAll, TruckBody.Constraints);

        // Just past the first second: the truck is already moved and free while the screen is
        // still black.
        Seconds(1.05);
        Assert.True(Vector3.Distance(expected, TruckPosition) < 0.05f, $"The truck is at the nearest respawn point {expected}, not {TruckPosition}.");
        Check(FollowCameraOn && TruckBody.Constraints == BodyConstraints.None, "The truck is released and followed at once.");
        Check(Controller.blackScreen!.ActiveSelf, "The screen stays black for another second.");
        Seconds(1);
        Check(!Controller.blackScreen.ActiveSelf, "Then the black cover lifts.");
        Check(Controller.GamePlay!.ActiveSelf && !MissionFailedWindowShown, "Outside a mission nothing ends.");
        Assert.True(TruckBody.Velocity.Length() < 3f, $"The truck starts again near rest, not at {TruckBody.Velocity}.");
    }

    private BoxCollider WaterZoneUnder(Vector3 near)
    {
        var zones = Runtime.AllObjects(includeInactive: false)
            .Where(o => o.Tag == CityColliders.RespawnTag)
            .Select(o => o.GetComponent<BoxCollider>()!);
        // Gives each zone's centre the height of the given point, so that only horizontal distance
        // decides and a deep zone is not put at a disadvantage.
        return zones.MinBy(z => Vector3.Distance(z.WorldBounds.Center with { Y = near.Y }, near))!;
    }

    [Fact]
    public void The_nearest_point_wins_ties_go_to_the_earlier_one_and_each_drowning_measures_again()
    {
        StartDriving();
        // The distances are 40, 25 and 25, so the second and third points tie and the second must
        // win.
        var points = PointsAround(new Vector3(40, 0, 0), new Vector3(0, 0, 25), new Vector3(-25, 0, 0));

        Controller.DroppedIntoWater();
        Seconds(1.05);
        Assert.True(Horizontal(points[1].Transform.Position, TruckPosition) < 0.05f, "The first of the two nearest points is chosen.");

        // Lets the first sequence run out, at 2.1 s in total, before the truck is moved and
        // dropped again.
        Seconds(1.05);
        // One unit beside the 40-unit point, the one that lost the first time; a remembered result
        // would send the truck back to the other.
        Controller.Player!.Transform.Position = points[0].Transform.Position + new Vector3(1, 0, 0);
        Frames(2);
        Controller.DroppedIntoWater();
        Seconds(1.05);
        Assert.True(Horizontal(points[0].Transform.Position, TruckPosition) < 0.05f, "A later drowning measures again.");
        Assert.Equal(3, Controller.Respawn_Objects.Count);
    }

    [Fact]
    public void The_truck_keeps_its_heading_and_even_an_upside_down_truck_is_put_back_upside_down()
    {
        StartDriving();
        PointsAround(new Vector3(0, 0, 30));
        // A roll of pi turns the truck onto its roof, and the yaw of 1.1 gives it a heading to
        // keep as well.
        var upsideDown = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, MathF.PI);
        Controller.StopCar();
        Controller.Player!.Transform.Rotation = upsideDown;
        Frames(1);

        Controller.DroppedIntoWater();
        Seconds(1.05);
        var rotation = Controller.Player.Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.9999 the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(upsideDown, rotation)) > 0.9999f, $"The rotation {rotation} is kept.");
    }

    [Fact]
    public void Drowning_in_a_mission_hides_the_minimap_and_fails_the_mission_as_you_drowned()
    {
        StartDriving();
        PointsAround(new Vector3(0, 0, 30));
        WireEndWindows();
        Controller.GO();
        Frames(1);

        Controller.DroppedIntoWater();
        Frames(1);
        Check(!Object("MiniMapCanvas").ActiveSelf, "The minimap hides during a respawn in a mission.");
        // Passes the two-second end of the sequence, where the mission fails; the window follows
        // only after a further second.
        Seconds(2.1);
        Check(!Controller.mission_continue, "The mission is over.");
        Seconds(1.1);
        Check(MissionFailedWindowShown && !Controller.MissionEndWindow!.ActiveSelf, "The failure window shows.");
        Assert.Equal("You Drowned", Controller.MissionEndStatus!.Text);
    }

    [Fact]
    public void A_mission_completed_during_the_respawn_stays_completed()
    {
        StartDriving();
        PointsAround(new Vector3(0, 0, 30));
        WireEndWindows();
        Controller.GO();
        Frames(1);

        Controller.DroppedIntoWater();
        // The mission is completed a quarter of the way through the two-second sequence, so its
        // drowning check comes after the mission has ended and must not replace the result.
        Seconds(0.5);
        Controller.MissionEnd(true, 1f, "Mission Complete");
        Seconds(3);
        Check(Controller.MissionEndWindow!.ActiveSelf && !MissionFailedWindowShown, "The completion window shows, not the failure.");
        Assert.Equal("Mission Complete", Controller.MissionEndStatus!.Text);
    }

    [Fact]
    public void Without_respawn_points_the_truck_stays_where_it_is_released_with_one_log_line()
    {
        StartDriving();
        // With an empty list there is no nearest point, yet the rest of the sequence must still
        // run: release, camera and the end of the black screen.
        Controller.Respawn_Objects = [];
        Controller.StopCar();
        Frames(1);
        var at = TruckPosition;

        Controller.DroppedIntoWater();
        Seconds(2.1);
        // Half a unit leaves room for the truck to settle once it is released.
        Assert.True(Vector3.Distance(at, TruckPosition) < 0.5f, "The truck was not moved.");
        Check(TruckBody.Constraints == BodyConstraints.None && FollowCameraOn, "The truck is released and followed.");
        Check(!Controller.blackScreen!.ActiveSelf, "The black cover lifts.");
        Assert.Single(LogLines, line => line.Contains("respawn point", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Health_falls_only_in_a_mission_stops_at_empty_and_is_reset_and_shown_on_request()
    {
        StartDriving();
        var fill = Controller.HealthFillImg!;
        Check(!Controller.HealthBar!.ActiveSelf, "The health bar is hidden until something shows it.");

        Controller.HealthDamageFnc(0.3f);
        // No mission is running yet, so the damage is ignored and the bar stays full.
        Assert.Equal(1f, fill.FillAmount);

        Controller.GO();
        Controller.HealthDamageFnc(0.3f);
        // 1 less 0.3, compared to five decimals because the float result need not be exact.
        Assert.Equal(0.7f, fill.FillAmount, 5);
        // Far more than the 0.7 left, so the bar must stop at 0 instead of going negative.
        Controller.HealthDamageFnc(5f);
        Assert.Equal(0f, fill.FillAmount);
        // Subtracting a negative amount would raise the bar to 0.5; an empty bar must stay empty.
        Controller.HealthDamageFnc(-0.5f);
        Assert.Equal(0f, fill.FillAmount);

        // The argument decides only whether the bar is visible afterwards.
        Controller.ResetHealthBar(true);
        Check(Controller.HealthBar.ActiveSelf && fill.FillAmount == 1f, "A reset fills the bar and shows it.");
        Controller.ResetHealthBar(false);
        Check(!Controller.HealthBar.ActiveSelf, "And can hide it again.");
    }
}
