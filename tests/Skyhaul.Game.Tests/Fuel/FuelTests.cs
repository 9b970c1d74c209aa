/*
 * Checks the fuel countdown in the real gameplay scene, from a full tank through the warning and
 * the empty tank to the refill. Once play begins, a tick each second lowers CountForFuel by one
 * and the gauge by 0.0084, and the tick after the count reaches 0 ends the drive. The tests step
 * simulated time and read the controller's gauge, text and panels, sometimes writing the level or
 * the count directly to reach a late state quickly. Those writes must come after
 * StartDrivingWithFuel and before the tick they are meant to affect.
 */
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Cameras;

namespace Skyhaul.Game.Tests.Fuel;

public sealed class FuelTests : GameplayTest
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Black = new(0, 0, 0);

    /// <summary>
    /// Only StartDrivingWithFuel sets this, so SinceFuelStarted means nothing in a test that has
    /// not called it.
    /// </summary>
    private double _fuelStartedAt;

    /// <summary>Presses play and notes the moment play began, which is when the fuel timer starts.</summary>
    private void StartDrivingWithFuel()
    {
        Click("PlayButton");
        Until("play has begun", () => !Controller.MainMenuRegion, timeoutSeconds: 5);
        _fuelStartedAt = Runtime.Time.TimeSinceStart;
    }

    private double SinceFuelStarted => Runtime.Time.TimeSinceStart - _fuelStartedAt;

    /// <summary>
    /// Waits for an exact count, so ticks must be awaited in falling order: a value already passed
    /// does not come back before the timeout unless the tank is renewed.
    /// </summary>
    private void UntilTicksLeft(int ticks, double timeoutSeconds = 3) =>
        Until($"{ticks} fuel ticks are left", () => Controller.CountForFuel == ticks, timeoutSeconds);

    /// <summary>
    /// The HUD root going inactive is taken as the sign of an empty tank. Other windows hide it
    /// too, so call this only while the player is driving.
    /// </summary>
    private void UntilOutOfFuel() =>
        Until("the tank runs dry", () => !Controller.GamePlay!.ActiveSelf, timeoutSeconds: 3);

    /// <summary>The out-of-fuel panel's second child holds its continue button.</summary>
    private bool ContinueButtonShown => Controller.fuelEndPanel!.Transform.GetChild(1).Object.ActiveSelf;

    [Fact]
    public void A_full_tank_reads_99_after_a_second_warns_from_the_102nd_and_runs_dry_at_the_121st()
    {
        // Larger frames keep two minutes of play quick; the timer's ticks still land within a frame.
        Host.FrameTime = 0.05;
        StartDrivingWithFuel();
        Check(Controller.FuelPanel1!.ActiveSelf && Controller.FuelPanel2!.ActiveSelf, "The gauge shows while fuel burns.");
        Assert.Equal(120, Controller.CountForFuel);

        // Readings are collected during a single two-minute run and asserted afterwards, so the
        // interesting ticks can be compared without driving again.
        var seen = new Dictionary<int, (string Text, Color32 Colour, bool Warning, float Fill, double At)>();
        for (var tick = 1; tick <= 120; tick++)
        {
            UntilTicksLeft(120 - tick);
            seen[tick] = (Controller.percentageText!.Text, Controller.percentageText.Color, Controller.fuelImage!.ActiveSelf,
                Controller.fill_Image!.FillAmount, SinceFuelStarted);
        }

        Assert.Equal("99%", seen[1].Text);
        Assert.InRange(seen[1].At, 0.95, 1.05);
        Check(!seen[101].Warning && seen[101].Colour != Red, "At the 101st tick the gauge still reads above 15 % without a warning.");
        // After 101 ticks the level is 1 - 101 × 0.0084 = 0.1516, just above the warning
        // threshold; one more tick gives 0.1432, which shows as 14%.
        Assert.Equal("15%", seen[101].Text);
        Check(seen[102].Warning && seen[102].Colour == Red, "From the 102nd tick the warning shows and the text is red.");
        Assert.Equal("14%", seen[102].Text);
        // At tick 119 the level is 0.0004, which already rounds to 0%. Tick 120 would take it
        // below zero, and the fill stops at exactly 0.
        Assert.Equal("0%", seen[119].Text);
        Assert.Equal("0%", seen[120].Text);
        Assert.Equal(0f, seen[120].Fill);
        Check(Controller.GamePlay!.ActiveSelf, "The 120th tick still drives.");

        UntilOutOfFuel();
        Assert.InRange(SinceFuelStarted, 120.95, 121.05);
        Check(Controller.percentageText!.Color == Black, "An empty tank turns the text black.");
        Check(!Controller.fuelImage!.ActiveSelf, "The warning goes with the HUD.");
        Assert.Equal(0f, Controller.fill_img_on_panel!.FillAmount);
        Assert.Equal(BodyConstraints.FreezeAll, TruckBody.Constraints);
        Check(!Controller.MainCamera!.GetComponent<RCC_Camera>()!.Enabled, "The follow camera stops following.");
        Check(!Controller.IsInvoking(nameof(Controller.Timer_Start)), "The fuel timer is cancelled.");

        // 0.9 and then 0.2 seconds put the two checks on either side of the one-second delay.
        Seconds(0.9);
        Check(!Controller.fuelEndPanel!.ActiveSelf, "The out-of-fuel panel waits a second.");
        Seconds(0.2);
        Check(Controller.fuelEndPanel.ActiveSelf && Controller.Fill_fuel_start, "Then the panel opens and the refill starts.");
        Check(!ContinueButtonShown, "The continue button waits for a full tank.");
    }

    [Fact]
    public void A_mission_started_at_40_percent_keeps_the_level_until_continue_and_the_countdown_goes_on_from_there()
    {
        Host.FrameTime = 0.05;
        StartDrivingWithFuel();
        // 72 ticks have passed, so the level is 1 - 72 × 0.0084 = 0.3952, shown rounded as 40%.
        // The timeout has to exceed those 72 seconds.
        UntilTicksLeft(48, timeoutSeconds: 80);
        Assert.Equal("40%", Controller.percentageText!.Text);
        var level = Controller.fill_Image!.FillAmount;

        Controller.GO();
        Seconds(30);
        Check(!Controller.FuelPanel1!.ActiveSelf && !Controller.FuelPanel2!.ActiveSelf, "The gauge is hidden during the mission.");
        Assert.Equal(48, Controller.CountForFuel);
        Assert.Equal(level, Controller.fill_Image.FillAmount);

        Controller.MissionEnd(true, 1f, "Mission Complete");
        Seconds(2);
        Controller.Continue();
        Check(Controller.FuelPanel1.ActiveSelf && Controller.FuelPanel2!.ActiveSelf, "Continue shows the gauge again.");
        // Just over a second allows exactly one tick after Continue, so neither the mission's 30
        // seconds nor the 2 after it are charged later.
        Seconds(1.05);
        Assert.Equal(47, Controller.CountForFuel);
        Assert.Equal(level - 0.0084f, Controller.fill_Image.FillAmount, 5);
    }

    [Fact]
    public void Pausing_halts_the_countdown_and_a_hidden_hud_skips_ticks_rather_than_delaying_them()
    {
        StartDrivingWithFuel();
        UntilTicksLeft(117, timeoutSeconds: 5);
        // Half of the current second is used up before the pause. After resuming, 0.45 more must
        // not tick and a further 0.1 must, which shows that the pause kept the part already
        // elapsed.
        Seconds(0.5);

        Controller.Pause_Resume();
        Seconds(10);
        Assert.Equal(117, Controller.CountForFuel);
        Controller.Pause_Resume();
        Seconds(0.45);
        Assert.Equal(117, Controller.CountForFuel);
        Seconds(0.1);
        Assert.Equal(116, Controller.CountForFuel);

        // An end window hides the HUD the same way: the ticks under it are lost, the rhythm is not.
        Controller.GamePlay!.SetActive(false);
        // This runs from about 4.05 to 9.55 seconds of play and swallows the ticks at 5 to 9. The
        // next one falls at 10, between the checks at 9.95 and 10.15.
        Seconds(5.5);
        Assert.Equal(116, Controller.CountForFuel);
        Controller.GamePlay.SetActive(true);
        Seconds(0.4);
        Assert.Equal(116, Controller.CountForFuel);
        Seconds(0.2);
        Assert.Equal(115, Controller.CountForFuel);
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(0.1)]
    public void The_refill_takes_five_seconds_at_any_frame_rate_and_offers_continue_only_at_exactly_full(double frameTime)
    {
        StartDrivingWithFuel();
        // The last tick of a tank, so the gauge reads 0 % when it runs dry.
        Controller.fill_Image!.FillAmount = 0.0084f;
        // The first tick brings both level and count to 0, and the second finds the count at 0 and
        // ends the drive, within the three seconds UntilOutOfFuel allows.
        Controller.CountForFuel = 1;
        UntilOutOfFuel();
        // Set only now, so the frame rate under test applies to the refill and not to the drive
        // before it.
        Host.FrameTime = frameTime;
        Until("the out-of-fuel panel opens", () => Controller.fuelEndPanel!.ActiveSelf, timeoutSeconds: 2);
        var refillStarted = Runtime.Time.TimeSinceStart;

        while (!ContinueButtonShown)
        {
            Check(Controller.fill_Image!.FillAmount < 1f, "The continue button is hidden while the tank is not yet full.");
            Check(Runtime.Time.TimeSinceStart - refillStarted < 6, "The refill finishes within six seconds.");
            Frames(1);
        }
        Assert.Equal(1f, Controller.fill_Image!.FillAmount);
        Assert.Equal(1f, Controller.fill_img_on_panel!.FillAmount);
        Assert.Equal("100%", Controller.percentagetextBar!.Text);
        Assert.False(Controller.Fill_fuel_start);
        // The refill can only finish on a frame boundary, so it may overrun five seconds by up to
        // one frame: at 0.1 that means 5.0 to 5.1. The 1e-6 absorbs rounding in the summed times.
        Assert.InRange(Runtime.Time.TimeSinceStart - refillStarted, 5 - 1e-6, 5 + frameTime + 1e-6);

        Click("FuelContinueButton");
        Check(Controller.GamePlay!.ActiveSelf && !Controller.fuelEndPanel!.ActiveSelf, "Continue puts the HUD back.");
        Assert.Equal(BodyConstraints.None, TruckBody.Constraints);
        Check(Controller.MainCamera!.GetComponent<RCC_Camera>()!.Enabled, "The follow camera follows again.");
        Assert.Equal(120, Controller.CountForFuel);
        Assert.Equal("100%", Controller.percentageText!.Text);
        Until("the first tick of the new tank", () => Controller.CountForFuel == 119, timeoutSeconds: 1.2);
        Assert.Equal("99%", Controller.percentageText.Text);
        Check(Controller.percentageText.Color == Black, "The text stays black after a refill until the next warning.");
    }

    [Fact]
    public void The_percentage_stands_out_from_its_panel_in_each_colour_it_takes()
    {
        StartDrivingWithFuel();
        var percentage = Controller.percentageText!;
        var panel = Controller.FuelPanel2!.GetComponent<Panel>()!.Color;
        void CheckReadable(string when)
        {
            // An outline surrounds the glyphs, so when there is one the text has to stand out from
            // it rather than from the panel.
            var backdrop = percentage.Outline ? percentage.OutlineColor : panel;
            Check(Contrast(percentage.Color, backdrop) >= 3, $"{when} the text {percentage.Color} reads against {backdrop}.");
        }

        CheckReadable("With a full tank");
        // The next tick leaves 0.0916, below the warning threshold, so the text turns red without
        // a long drive.
        Controller.fill_Image!.FillAmount = 0.1f;
        UntilTicksLeft(119);
        Assert.Equal(Red, percentage.Color);
        CheckReadable("At the warning");
        // With the count at 0 the next tick empties the tank, whatever level the gauge still has.
        Controller.CountForFuel = 0;
        UntilOutOfFuel();
        Assert.Equal(Black, percentage.Color);
        CheckReadable("With an empty tank");
    }

    /// <summary>The ratio of the lighter colour's luminance to the darker's, each plus 0.05: 1 for the same colour, 21 for black on white.</summary>
    private static double Contrast(Color32 a, Color32 b)
    {
        static double Channel(byte value)
        {
            var c = value / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        static double Luminance(Color32 c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_low_fuel_warning_always_shows_its_text()
    {
        StartDrivingWithFuel();
        Controller.fill_Image!.FillAmount = 0.03f;
        UntilTicksLeft(119);
        Check(Controller.fuelImage!.ActiveSelf, "Two percent in the tank shows the warning.");
        var text = Controller.fuelImage.FindChild("LowFuelText")!;
        // The text is checked on each of 180 frames rather than once, so a blink that hides it
        // even briefly fails the test.
        for (var frame = 0; frame < 180; frame++)
        {
            Check(text.ActiveInScene, $"The warning shows LOW FUEL {frame} frames after it appeared.");
            Frames(1);
        }
    }

    [Fact]
    public void An_extra_tank_drains_first_then_the_double_tank_icon_shows_and_the_main_gauge_falls()
    {
        Host.FrameTime = 0.05;
        // Set before play begins, so the first tick already draws on the extra tank.
        Controller.ExtraFueling = true;
        Controller.extraFuelFillImg!.FillAmount = 1f;
        StartDrivingWithFuel();

        UntilTicksLeft(60, timeoutSeconds: 62);
        Assert.Equal(1f - (60 * 0.0084f), Controller.extraFuelFillImg.FillAmount, 4);
        UntilTicksLeft(0, timeoutSeconds: 62);
        Assert.Equal(1f, Controller.fill_Image!.FillAmount);
        Check(!Controller.VideoIconFor2xFuel!.ActiveSelf, "The icon waits until the extra tank is used up.");

        // The tick after count 0 ends the extra tank: it clears ExtraFueling, restores the count
        // to 120 and leaves the main gauge full. The main tank starts to fall one tick later.
        Until("the extra tank is used up", () => !Controller.ExtraFueling, timeoutSeconds: 1.1);
        Assert.Equal(120, Controller.CountForFuel);
        Assert.Equal(0f, Controller.extraFuelFillImg.FillAmount);
        Check(Controller.VideoIconFor2xFuel.ActiveSelf, "The double-tank icon shows.");
        Assert.Equal(1f, Controller.fill_Image.FillAmount);

        UntilTicksLeft(119);
        Assert.Equal(1f - 0.0084f, Controller.fill_Image.FillAmount, 5);
    }
}
