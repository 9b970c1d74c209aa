/*
 * Drives the built scene's controller through the cycle of offer, mission, end window and wait for
 * the next offer, checking both what the player sees and what is stored. Accept and WaitForOffer
 * bring a mission in; rings, a landmark, water or a direct MissionEnd finish it; a Continue button
 * then leads back to the HUD. Delays are tested by running game time to just before a moment and
 * then just past it. The waits within a test add up, so changing one shifts those after it.
 */
using Skyhaul.Engine.Input;
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Game.Core;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>Offers, acceptance, the end windows and what happens between missions, in the built scene.</summary>
public sealed class MissionFlowTests : MissionTest
{
    /// <summary>
    /// The test framework builds a new instance for each case, so every case starts from the same
    /// seed and its draws repeat from run to run.
    /// </summary>
    public MissionFlowTests() => Controller.MissionRandom = new Random(1234);

    /// <summary>
    /// Counts 4 and 5 sit either side of the switch: the fifth mission still comes from the small
    /// set, the sixth from all twelve.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 12)]
    [InlineData(40, 12)]
    public void Five_missions_are_drawn_from_the_first_five_and_later_ones_from_all_twelve(int played, int choices)
    {
        Runtime.Settings.SetInt(StoredKeys.MissionPlayed, played);
        // With 600 draws from at most twelve missions, a missing number points to the choice
        // itself and not to chance. Comparing sets also catches a number outside the range.
        var drawn = Enumerable.Range(0, 600).Select(_ => Controller.PlayerClosestMissionNO()).ToHashSet();
        Assert.Equal(Enumerable.Range(0, choices).ToHashSet(), drawn);
    }

    [Fact]
    public void An_ignored_offer_closes_after_seven_seconds_and_the_next_comes_twenty_seconds_later()
    {
        StartDrivingAfterTheTour();
        Seconds(FirstOfferSeconds - 0.1);
        Check(!Offered, "No offer before 10 s.");
        Seconds(0.2);
        Check(Offered, "The first offer comes 10 s after play starts.");
        Assert.Equal(Controller.Mission_description_string[Controller.CurrentMissionNo], Controller.Mission_des_text!.Text);
        Check(!Controller.MiniMap!.Transform.GetChild(1).Object.ActiveSelf, "The minimap is hidden while a mission is offered.");

        // Counted from the offer, the checks from here fall at about 6.9, 7.2, 26.9 and 27.3 s,
        // either side of the closing at 7 s and the next offer at 27 s.
        Seconds(6.8);
        Check(Offered, "The offer stays up for 7 s.");
        Seconds(0.3);
        Check(!Offered, "The ignored offer closes.");
        Seconds(19.7);
        Check(!Offered, "The next offer waits 20 s.");
        Seconds(0.4);
        Check(Offered, "The next offer comes.");
    }

    [Fact]
    public void A_declined_offer_is_followed_by_the_next_twenty_five_seconds_later_and_not_sooner()
    {
        StartDrivingAfterTheTour();
        WaitForOffer();
        Click("AbortButton");
        Check(!Offered, "Declining closes the offer.");
        // The two checks fall at 24.8 and 25.2 s after the click, so an offer that is early or
        // late by more than 0.2 s fails.
        Seconds(24.8);
        Check(!Offered, "The cancelled timeout does not bring an offer 20 s after it.");
        Seconds(0.4);
        Check(Offered, "The next offer comes 25 s after declining.");
    }

    [Fact]
    public void The_offer_has_keys_of_its_own_backspace_declines_and_enter_takes_it()
    {
        StartDrivingAfterTheTour();
        WaitForOffer();
        PressKey(Key.Backspace);
        // Both halves matter, since taking the mission would close the offer as well.
        Check(!Offered && !Controller.mission_continue, "Backspace declines the offer.");
        // The pattern also accepts a garage object that is null, which counts as shut.
        Check(Controller.GarageObj is not { ActiveSelf: true }, "The garage stays shut.");
        WaitForOffer();
        PressKey(Key.Enter);
        Check(Controller.mission_continue, "Enter takes the offered mission.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_two_buttons_usable_along_with_the_offer_share_a_key(bool inTheAir)
    {
        StartDrivingAfterTheTour();
        WaitForOffer();
        if (inTheAir)
        {
            // The boost button is usable only in flight, so the truck has to be flying and off the
            // ground before the buttons are gathered.
            Controller.Fly();
            MoveTruckAt(20f);
            Frames(1);
        }
        // Two buttons may have the same key as long as they are not usable together. Inactive
        // buttons, those that cannot be used now and those without a key are therefore left out.
        var usable = Runtime.AllObjects(includeInactive: false)
            .Select(o => o.GetComponent<Skyhaul.Engine.Ui.Button>())
            .Where(b => b is { CanBeUsed: true, ShortcutKey: not Key.None })
            .ToList();
        // Guards the test itself: with the offer's button missing from the list, the search for
        // shared keys could pass without comparing anything that matters. The boost button must be
        // there exactly when the truck is in the air.
        Check(usable.Any(b => b!.Name == "GoButton") && usable.Any(b => b!.Name == "BoosterBtn") == inTheAir, "The offer and, in flight, the boost button are among them.");
        var shared = SharedShortcuts(usable.OfType<Skyhaul.Engine.Ui.Button>());
        Check(shared.Count == 0, "Keys shared while the offer shows: " + string.Join("; ", shared));
    }

    /// <summary>
    /// What is on screen when the second scheduled first offer falls due.
    /// </summary>
    public enum SecondOfferDue
    {
        OverTheOffer,
        DuringTheMission,
        OverTheEndWindow,
    }

    [Theory]
    [InlineData(SecondOfferDue.OverTheOffer)]
    [InlineData(SecondOfferDue.DuringTheMission)]
    [InlineData(SecondOfferDue.OverTheEndWindow)]
    public void A_first_offer_scheduled_again_by_play_in_the_garage_never_comes_over_a_mission(SecondOfferDue when)
    {
        StartDrivingAfterTheTour();
        // Play pressed again in the garage schedules a second first offer, about two seconds after the first one.
        Click("GarageBtn");
        Click("PlayBtnGarage");
        WaitForOffer();
        // Counted once the first offer is up, so an equal count later means that no further offer
        // was made, even one that came and went between checks.
        var offersMade = OfferLines();
        if (when != SecondOfferDue.OverTheOffer)
        {
            Click("GoButton");
            if (when == SecondOfferDue.OverTheEndWindow)
            {
                Controller.MissionEnd(true, 1f, "Mission Complete");
                // The window appears some time after the mission ends, and the second offer has to
                // fall due with it open.
                Until("the end window shows", () => Controller.MissionEndWindow!.ActiveSelf, timeoutSeconds: 3);
            }
        }
        // Four seconds take in the second offer's due time, about two seconds after the first, yet
        // end before an ignored first offer would close at seven.
        Seconds(4);
        Assert.Equal(offersMade, OfferLines());
        Check(when == SecondOfferDue.OverTheOffer || !Offered, "No offer shows over the mission or its end window.");
        // This brings the time to about 23 s after the first offer. The second, due at 2 s and put
        // off by 20, has come at 22 s, whereas the one that follows the first offer's closing is
        // not due until 27 s. An offer showing now is therefore the one put off. The other two
        // cases ask nothing more here.
        Seconds(19);
        Check(when != SecondOfferDue.OverTheOffer || Offered, "The put-off offer comes 20 s later, once the first has closed.");
    }

    /// <summary>
    /// Counts offers by the log line written for each, matching only its ending because the text
    /// before it varies.
    /// </summary>
    private int OfferLines() => LogLines.Count(line => line.EndsWith(" Mission no..............", StringComparison.Ordinal));

    [Theory]
    [InlineData("fuel-end panel")]
    [InlineData("low-fuel warning")]
    [InlineData("garage")]
    public void An_offer_falling_due_over_a_blocking_panel_is_put_off_twenty_seconds(string panel)
    {
        StartDrivingAfterTheTour();
        // Without its gauge the fuel timer would raise the warning on every tick; the panels here are the test's to show.
        Controller.StopFuel();
        // Panels that other screens of the scene build stand in as bare objects until those screens are there.
        var blocker = panel switch
        {
            "fuel-end panel" => Controller.fuelEndPanel ??= Runtime.CreateObject("FuelEndPanelStandIn", active: false),
            "low-fuel warning" => Controller.fuelImage ??= Runtime.CreateObject("FuelWarningStandIn", active: false),
            _ => Controller.VehicleSelectionPanel ??= Runtime.CreateObject("GaragePanelStandIn", active: false),
        };
        // The panel goes up one second before the offer is due and stays for two. The attempt at
        // 10 s meets it and moves to 30 s; the later checks fall at 29.8 and 30.2 s.
        Seconds(FirstOfferSeconds - 1);
        blocker.SetActive(true);
        Seconds(2);
        Check(!Offered, $"No offer over the {panel}.");
        blocker.SetActive(false);
        Seconds(18.8);
        Check(!Offered, "The offer is put off by 20 s.");
        Seconds(0.4);
        Check(Offered, "Then it is tried again and made.");
    }

    /// <summary>
    /// The offer has one second left when the panel opens. If time ran on behind it, the offer
    /// would fall due early in the 30 s wait.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_offer_falls_due_while_the_pause_or_quit_panel_holds_the_game(bool quitPanel)
    {
        StartDrivingAfterTheTour();
        Seconds(FirstOfferSeconds - 1);
        if (quitPanel)
            Controller.Quit();
        else
            Controller.Pause_Resume();
        Seconds(30);
        Check(!Offered, "Time stands still behind the panel.");
        // The call that opened the panel also closes it, so the two must stay paired.
        if (quitPanel)
            Controller.Quit();
        else
            Controller.Pause_Resume();
        Seconds(1.1);
        Check(Offered, "The offer comes once the second that was left has passed.");
    }

    [Fact]
    public void A_completed_mission_pays_thirty_shows_its_time_and_the_new_balance_and_offers_again_after_continue()
    {
        StartDrivingAfterTheTour();
        Accept(0);
        Check(Controller.mission_continue && Controller.checkPointBar!.ActiveSelf, "Mission 0 runs with its counter bar.");
        Assert.Equal("0/5", Controller.ringCounter!.Text);
        Assert.Same(Controller.ringImage, Controller.mainBarImage!.Picture);
        // Fuel burns through a scheduled call, so its absence from the schedule shows that burning
        // has stopped.
        Check(!Controller.IsInvoking(nameof(canvas_handler.Timer_Start)), "Fuel does not burn during a mission.");
        var before = Cash;
        var played = Setting(StoredKeys.MissionPlayed);

        // This drive is what the end window reports as 0:03. A longer wait here changes the text
        // expected below.
        Seconds(3.2);
        FlyThroughRings(5);
        Assert.Equal("5/5", Controller.ringCounter.Text);
        Check(!Controller.mission_continue, "The fifth ring ends the mission.");
        Assert.Equal(before + 30, Cash);
        Check(!Controller.GamePlay!.ActiveSelf && !Controller.MissionEndWindow!.ActiveSelf, "The HUD goes and the window waits a second.");

        // Just past the one-second delay before the window.
        Seconds(1.05);
        Check(Controller.MissionEndWindow!.ActiveSelf && !Controller.MissionEndWindowFail!.ActiveSelf, "The completion window shows.");
        Assert.Equal("Mission Complete", Controller.MissionEndStatus!.Text);
        Assert.Equal(new Skyhaul.Engine.Visuals.Color32(0, 255, 0), Controller.MissionEndStatus.Color);
        Assert.Equal("0:03", Controller.DriveTimeText!.Text);
        Assert.Equal("30", Controller.RewardText!.Text);
        Assert.Equal((before + 30).ToString(System.Globalization.CultureInfo.InvariantCulture), Controller.CoinsMC!.Text);
        Assert.Equal(played + 1, Setting(StoredKeys.MissionPlayed));
        Check(Runtime.Find("MissionEndStatus") is not null, "The shared title line shows over the window.");

        // Held before Continue, so that this very copy can be checked for destruction afterwards.
        var copy = Controller.CurrentMission!;
        Click("ContinueButton");
        Frames(1);
        Check(copy.IsDestroyed && Controller.GamePlay!.ActiveSelf && !Controller.MissionEndWindow.ActiveSelf, "Continue clears the mission and returns to the HUD.");
        Check(!Controller.checkPointBar!.ActiveSelf && !Controller.DistCounter!.ActiveSelf, "The counters are put away.");
        Seconds(24.8);
        Check(!Offered, "No offer within 25 s of continuing.");
        Seconds(0.4);
        Check(Offered, "The next offer comes 25 s after continuing.");
    }

    [Fact]
    public void A_mission_waits_copied_and_inactive_until_taken_and_taken_again_it_is_copied_afresh()
    {
        var templates = Controller.mission_Templates;
        // Each waiting copy stands at the root of the scene, with no parent, and is inactive.
        Check(Enumerable.Range(0, templates.Count).All(no => Controller.MissionAhead(no) is { ActiveInScene: false, Transform.Parent: null }),
            "Every mission waits as an inactive copy of its own.");
        var waiting = Controller.MissionAhead(2)!;
        Assert.Equal(templates[2].Name, waiting.Name);

        StartDrivingAfterTheTour();
        Accept(2);
        // The same object must be used, not an equal one, which shows that accepting switches on
        // the prepared copy and makes no new one.
        Assert.Same(waiting, Controller.CurrentMission);
        Check(waiting.ActiveInScene, "Taking the mission switches its waiting copy on.");
        Assert.Equal(templates[2].Transform.Position, waiting.Transform.Position);
        // The slot is empty while its copy is in play.
        Assert.Null(Controller.MissionAhead(2));

        Controller.MissionEnd(false, 0f, "Mission Failed");
        // Ended with 0f, the mission has its failure window ready for the click after two frames.
        Frames(2);
        Click("ContinueFailButton");
        Frames(1);
        Check(waiting.IsDestroyed, "Continue clears the copy that was used.");
        Accept(2);
        // A destroyed or inactive copy fails the pattern, and the comparison rules out the first
        // copy being used again.
        Check(Controller.CurrentMission is { IsDestroyed: false, ActiveInScene: true } again && again != waiting,
            "Taken again, the mission is copied afresh.");
    }

    [Fact]
    public void A_drowned_mission_counts_as_played_pays_nothing_and_the_next_ring_mission_counts_from_zero()
    {
        StartDrivingAfterTheTour();
        Accept(3);
        // Two rings leave a count behind for the next mission to clear. Carried over, it would
        // make the first ring there read 3/5.
        FlyThroughRings(2);
        Assert.Equal("2/7", Controller.ringCounter!.Text);
        var before = Cash;
        var played = Setting(StoredKeys.MissionPlayed);

        // A failed mission adds to the played count just as a won one does, but leaves the balance
        // alone.
        Controller.DroppedIntoWater();
        Until("the failure window shows", () => Controller.MissionEndWindowFail!.ActiveSelf, timeoutSeconds: 5);
        Check(!Controller.MissionEndWindow!.ActiveSelf, "Only the failure window shows.");
        Assert.Equal("You Drowned", Controller.MissionEndStatus!.Text);
        Assert.Equal(new Skyhaul.Engine.Visuals.Color32(255, 0, 0), Controller.MissionEndStatus.Color);
        Assert.Equal(before, Cash);
        Assert.Equal("0", Controller.RewardText!.Text);
        Assert.Equal(played + 1, Setting(StoredKeys.MissionPlayed));

        Click("ContinueFailButton");
        Controller.MissionRandom = new Random(7);
        Accept(0);
        // The stored count and the text on the bar are checked separately, since either could keep
        // the old value.
        Assert.Equal(0, Setting(StoredKeys.ring));
        Assert.Equal("0/5", Controller.ringCounter.Text);
        FlyThroughRings(1);
        Assert.Equal("1/5", Controller.ringCounter.Text);
    }

    [Fact]
    public void A_second_end_request_is_ignored_so_the_reward_and_the_count_come_once()
    {
        StartDrivingAfterTheTour();
        Accept(5);
        var before = Cash;
        var played = Setting(StoredKeys.MissionPlayed);
        FlyThroughRings(5);
        // Unlike mission 0, this one does not end at its fifth ring. The rings only switch on the
        // finish, the child at index 5, and the truck must then touch it.
        var finish = Controller.CurrentMission!.Transform.GetChild(5).Object;
        Check(finish.ActiveSelf && finish.Tag == "wins" && Controller.mission_continue, "Five rings reveal the finish without ending the mission.");
        PlaceTruck(finish.Transform.Position + Up(3));
        // A few frames let the contact with the finish be noticed.
        Frames(3);
        Check(!Controller.mission_continue, "The finish ends the mission.");
        // The truck is held still from the end of the mission until Continue releases it.
        Assert.Equal(BodyConstraints.FreezeAll, TruckBody.Constraints);
        // One repeat asks for the same outcome and one for the opposite, so both a doubled reward
        // and a changed result would show.
        Controller.MissionEnd(true, 1f, "Mission Complete");
        Controller.MissionEnd(false, 1f, "You Drowned");
        // Runs past the one-second delay, by which time a window opened by a late request would
        // show as well.
        Seconds(1.2);
        Assert.Equal(before + 30, Cash);
        Assert.Equal(played + 1, Setting(StoredKeys.MissionPlayed));
        Check(Controller.MissionEndWindow!.ActiveSelf && !Controller.MissionEndWindowFail!.ActiveSelf, "The first request decided the outcome.");
        Click("ContinueButton");
        Frames(1);
        Assert.NotEqual(BodyConstraints.FreezeAll, TruckBody.Constraints);
    }

    [Fact]
    public void Accepting_shows_the_message_box_for_four_seconds_and_counts_stars_with_the_star_icon()
    {
        StartDrivingAfterTheTour();
        Accept(11);
        var box = Controller.InstructionText!;
        Check(box.ActiveSelf && box.Transform.GetChild(1).Object.ActiveSelf, "The message box and its mark show.");
        Assert.Equal("You can see location in minimap", box.Transform.GetChild(0).Object.GetComponent<Skyhaul.Engine.Ui.AnimatedText>()!.Text);
        Assert.Equal("0/15", Controller.ringCounter!.Text);
        Assert.Same(Controller.starImage, Controller.mainBarImage!.Picture);
        Check(Controller.MiniMap!.Transform.GetChild(1).Object.ActiveSelf, "The minimap shows the course.");
        // The checks fall at 3.9 and 4.1 s, either side of the hiding.
        Seconds(3.9);
        Check(box.ActiveSelf, "The box stays for 4 s.");
        Seconds(0.2);
        Check(!box.ActiveSelf, "Then it hides.");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void Stopping_at_the_landmark_completes_a_drive_to_mission_at_once(int missionNo)
    {
        StartDrivingAfterTheTour();
        Accept(missionNo);
        var point = Controller.CurrentMission!.GetComponentInChildren<Skyhaul.Game.Missions.ActivateTrigger>()!;
        Check(point.EndPoint, "The mission has one end point.");
        StopAt(point);
        // No time is added after the stop, so the mission has to end by the time StopAt returns.
        Check(!Controller.mission_continue, "Stopping there ends the mission.");
        Seconds(1.1);
        Check(Controller.MissionEndWindow!.ActiveSelf, "As a completion.");
    }

    [Fact]
    public void A_rating_asked_for_at_a_second_win_leaves_the_result_readable_and_not_now_leaves_continue_to_the_player()
    {
        StartDrivingAfterTheTour();
        // Set so that the rating does not depend on the network of the machine running the test.
        Runtime.Host.InternetReachableOverride = true;
        var manager = Skyhaul.Game.Ads.AdmobManager.instance!;
        // This call counts as the first win, which makes the mission won below the second and
        // brings up the panel.
        manager.ShowTheReview();
        Accept(1);
        StopAt(Controller.CurrentMission!.GetComponentInChildren<Skyhaul.Game.Missions.ActivateTrigger>()!);
        Seconds(1.1);
        Check(Controller.MissionEndWindow!.ActiveSelf && manager.reviewPanel!.ActiveSelf, "The second win asks for a rating over the result.");
        PixelRect AreaOf(string name) => Runtime.Find(name)!.GetComponent<UiRect>()!.ScreenRect;
        var result = AreaOf("MissionEndWindow");
        var ask = AreaOf("ReviewBox");
        // Two rectangles are apart when one lies wholly above, below, left or right of the other.
        // Touching edges are allowed.
        Check(ask.Bottom <= result.Y || ask.Y >= result.Bottom || ask.Right <= result.X || ask.X >= result.Right,
            $"The rating {ask} stays clear of the result {result}.");
        PressKey(Key.N);
        Check(!manager.reviewPanel!.ActiveSelf && Controller.MissionEndWindow.ActiveSelf, "Not now closes the rating and leaves the result up.");
        Click("ContinueButton");
        Frames(1);
        Check(!Controller.MissionEndWindow.ActiveSelf && Controller.GamePlay!.ActiveSelf, "Continue goes on as ever.");
    }
}
