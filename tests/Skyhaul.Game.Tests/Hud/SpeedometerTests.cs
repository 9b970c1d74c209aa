/*
 * Checks the speedometer's cue text, number, fill, colour and take-off mark against the truck's
 * speed and wing state. The constructor starts driving for each test case; a test then sets the
 * wings and the speed and runs a frame or more before reading the gauge. Speeds are in world units
 * per second, shown as km/h after multiplying by 3.6.
 */
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Hud;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Tests.Hud;

public sealed class SpeedometerTests : GameplayTest
{
    public SpeedometerTests() => StartDriving();

    private Speedometer Gauge => Runtime.FindObjectOfType<Speedometer>()!;

    private string Text(string name) => Object(name).GetComponent<Label>()!.Text;

    /// <summary>
    /// Take-off at 36 km/h is a speed of 10, so 5 (18 km/h) lies below it and 12 (43.2 km/h) above.
    /// With the wings out, 12 is still short of the 86 km/h lift-off.
    /// </summary>
    [Theory]
    [InlineData(5f, false, SpeedCue.BelowTakeOff, "TAKE-OFF AT 36 km/h")]
    [InlineData(12f, false, SpeedCue.FastEnough, "FAST ENOUGH TO FLY: E")]
    [InlineData(5f, true, SpeedCue.WingsOutTooSlow, "WINGS OUT: SPEED UP")]
    [InlineData(12f, true, SpeedCue.Rolling, "LIFT-OFF AT 86 km/h")]
    [InlineData(-4f, false, SpeedCue.Reversing, "REVERSING")]
    [InlineData(-12f, false, SpeedCue.Reversing, "REVERSING")]
    public void The_cue_says_whether_the_truck_is_fast_enough_to_fly(float speed, bool wingsOut, SpeedCue cue, string text)
    {
        if (wingsOut)
            Click("FlyButton");
        MoveTruckAt(speed);
        Frames(1);
        Assert.Equal(cue, Gauge.ShownCue);
        Assert.Equal(text, Text("SpeedCue"));
        var shown = int.Parse(Text("SpeedText"), System.Globalization.CultureInfo.InvariantCulture);
        // The number shows the size of the speed without its sign, so -12 is accepted between 40.2
        // and 44.2 just as 12 is.
        Assert.InRange(shown, (MathF.Abs(speed) * 3.6f) - 3f, (MathF.Abs(speed) * 3.6f) + 1f);
        var fill = Object("SpeedGauge").GetComponent<Image>()!;
        Check(cue == SpeedCue.FastEnough ? fill.Color == Gauge.ReadyColour : fill.Color != Gauge.ReadyColour,
            "The gauge turns green exactly when the truck is fast enough and the wings are still folded.");
    }

    [Fact]
    public void The_take_off_mark_stands_where_the_gauge_reaches_the_take_off_speed()
    {
        var track = Object("SpeedTrack").GetComponent<UiRect>()!.ScreenRect;
        var mark = Object("TakeOffMark").GetComponent<UiRect>()!.ScreenRect;
        // Take-off speed as a share of full scale, laid along the track's width; the mark's centre
        // may be one pixel off.
        var reached = track.X + (track.Width * ControlsSwitcher.FlySpeed / Speedometer.FullScaleSpeed);
        Assert.InRange(mark.Center.X, reached - 1f, reached + 1f);
        MoveTruckAt(ControlsSwitcher.FlySpeed);
        Frames(1);
        // Multiplying the fill by full scale turns it back into a speed, which must lie close to
        // take-off speed.
        Assert.InRange(Object("SpeedGauge").GetComponent<Image>()!.FillAmount * Speedometer.FullScaleSpeed, 9f, 10.5f);
    }

    /// <summary>
    /// With the wings out the truck is an aeroplane long before the wings carry it: while its wheels are
    /// on the road the cue gives the speed at which this truck's wings lift it, and only in the air "FLYING".
    /// </summary>
    [Fact]
    public void With_the_wings_out_the_cue_gives_the_lift_off_speed_until_the_wheels_leave_the_road()
    {
        Click("FlyButton");
        MoveTruckAt(15f);
        Frames(3);
        // Worked out from this truck's own controller, so the expected text follows the truck's
        // tuning.
        var liftOff = Controller.CS!._apController!.TakeOffSpeed * Speedometer.KilometresPerHourPerUnit;
        Assert.Equal(SpeedCue.Rolling, Gauge.ShownCue);
        Assert.Equal($"LIFT-OFF AT {MathF.Round(liftOff):0} km/h", Text("SpeedCue"));
        // The truck is raised and given the same speed of 15 again, so the change of cue comes
        // from leaving the road and not from going faster.
        Controller.Player!.Transform.Position += new System.Numerics.Vector3(0f, 30f, 0f);
        MoveTruckAt(15f);
        Frames(3);
        Assert.Equal(SpeedCue.Flying, Gauge.ShownCue);
        Assert.Equal("FLYING", Text("SpeedCue"));
    }
}
