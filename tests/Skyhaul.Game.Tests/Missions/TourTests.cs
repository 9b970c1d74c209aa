/*
 * Times the tour and the first mission offer against the game clock. The tests start a drive, let
 * a counted number of seconds pass and read the highlights, the caption and the offer panel just
 * before or after a change is due. The readings put the first step at about 1 s and a new one each
 * 3 s, with the tour gone at 22 s. All times add up from the start of the drive, so changing one
 * wait shifts every later check in that test.
 */
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>The guided tour on a new player's first drive, and the first offer after it.</summary>
public sealed class TourTests : MissionTest
{
    /// <summary>
    /// Listed in the order the tour shows them. The seventh caption has no highlight and is checked
    /// after the loop.
    /// </summary>
    private static readonly (string Highlight, string Caption)[] Steps =
    [
        ("GasHighlight", "Press to speed up the truck."),
        ("BrakeHighlight", "Press to speed down the truck."),
        ("SteerHighlight", "Press left, right to steer the truck."),
        ("FlyHighlight", "Press to fly the truck."),
        ("CamHighlight", "Press to change the camera."),
        ("ResetHighlight", "Press to reset the truck."),
    ];

    private Skyhaul.Game.Startup.Tutorial Tour => Controller._tutorial!;

    [Fact]
    public void A_first_drive_walks_through_the_controls_three_seconds_each_and_offers_a_mission_at_45_seconds()
    {
        StartDriving();
        Seconds(0.5);
        Check(Tour.Object.ActiveSelf && Tour.TextObj!.ActiveSelf, "The tour shows.");
        // The mark is stored while the tour is still running, not at its end.
        Assert.Equal(1, Setting(StoredKeys.Tutorial));
        for (var i = 0; i < Steps.Length; i++)
        {
            // Readings fall at 1.5, 4.5, 7.5 s and so on, half a second after each change.
            Seconds(i == 0 ? 1.0 : 3.0);
            var (highlight, caption) = Steps[i];
            Check(Object(highlight).ActiveSelf, $"Step {i + 1} lights {highlight}.");
            if (i > 0)
                Check(!Object(Steps[i - 1].Highlight).ActiveSelf, $"Step {i + 1} puts out {Steps[i - 1].Highlight}.");
            Assert.Equal(caption, Tour.text!.Text);
        }
        Seconds(3.0);
        Assert.Equal("Press to change the truck.", Tour.text!.Text);
        Check(!Object("ResetHighlight").ActiveSelf, "The last step puts out the reset highlight.");
        Seconds(3.0);
        Check(!Tour.Object.ActiveSelf && !Tour.TextObj!.ActiveSelf, "After 22 s the tour is gone.");

        // Play began about 2 frames before the first check, at the end of the play sequence.
        Seconds(45 - 22.5 - 0.3);
        Check(!Offered, "No offer before 45 s.");
        // The waits so far total 44.7 s; this one crosses the 45 s mark.
        Seconds(0.4);
        Check(Offered, "The first offer comes 45 s after play starts.");
    }

    [Fact]
    public void A_paused_tour_holds_its_step()
    {
        StartDriving();
        // The second step runs from about 4 to 7 s, so the pause lands inside it.
        Seconds(4.6);
        Assert.Equal("Press to speed down the truck.", Tour.text!.Text);
        Controller.Pause_Resume();
        Seconds(10);
        Check(Object("BrakeHighlight").ActiveSelf, "Paused, the tour stays on its step.");
        Assert.Equal("Press to speed down the truck.", Tour.text.Text);
        Controller.Pause_Resume();
        // Unpaused time is now 6.8 s, still before the change at 7; the next 0.4 s crosses it. Had
        // the pause counted, the tour would be steps ahead.
        Seconds(2.2);
        Assert.Equal("Press to speed down the truck.", Tour.text.Text);
        Seconds(0.4);
        Assert.Equal("Press left, right to steer the truck.", Tour.text.Text);
    }

    [Fact]
    public void Later_drives_skip_the_tour_and_offer_a_mission_after_ten_seconds()
    {
        StartDrivingAfterTheTour();
        Check(!Tour.Object.ActiveSelf, "No tour.");
        Seconds(FirstOfferSeconds - 0.2);
        Check(!Offered, "No offer before 10 s.");
        Seconds(0.3);
        Check(Offered, "The first offer comes after 10 s.");
    }
}
