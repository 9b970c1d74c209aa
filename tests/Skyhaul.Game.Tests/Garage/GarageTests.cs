/*
 * Checks the garage in the real gameplay scene: browsing, unlocking, selecting and the ways in and
 * out. Browsing changes PlayerToSelect and the displayed truck, while the stored PlayerNo decides
 * which truck play spawns; the two differ until the player selects or leaves on an unlocked truck.
 * A truck is unlocked by the coin balance or by the number of rewarded videos watched. Tests
 * therefore write the settings first, then open the garage from the menu or during play, and
 * compare the panels, the settings and the truck. Controller is looked up anew at each use, so it
 * follows scene reloads.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Game.Core;
using Skyhaul.Game.Garage;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Tests.Garage;

public sealed class GarageTests : GameplayTest
{
    /// <summary>
    /// Works only while the main menu is showing; the garage then opens on truck 0 whatever
    /// selection is stored.
    /// </summary>
    private void OpenFromMenu()
    {
        Click("GarageButton");
        Frames(1);
    }

    /// <summary>
    /// Asks for visibility in the scene, so a lock left switched on under a hidden parent does not
    /// count as locked.
    /// </summary>
    private bool Locked => Controller.LockObj!.ActiveInScene;

    private void CheckUnlocked(string why)
    {
        Check(!Locked && !Controller.LockImg!.ActiveSelf, why + ": no lock is shown.");
        Check(Controller.SelectPlayerBtn!.ActiveSelf && Controller.PlayBtnGarage!.ActiveSelf && !Controller.VideoAdBtn!.ActiveSelf,
            why + ": select and play are offered, the video is not.");
        // This text holds only until the player selects, when it changes to a different line, so
        // call the helper before pressing select.
        Assert.Equal("hit select button", Controller.PriceTxt!.Text);
    }

    /// <summary>
    /// The price line is left out because it depends on the truck number; tests that care compare
    /// it themselves. The garage must be open, since the lock has to be visible in the scene.
    /// </summary>
    private void CheckLocked(string why)
    {
        Check(Locked && Controller.LockImg!.ActiveInScene, why + ": the lock and its icon are shown.");
        Check(!Controller.SelectPlayerBtn!.ActiveSelf && !Controller.PlayBtnGarage!.ActiveSelf && Controller.VideoAdBtn!.ActiveSelf,
            why + ": only the video button is offered.");
    }

    [Fact]
    public void A_fresh_installation_shows_truck_zero_unlocked_and_truck_one_locked_with_its_price_and_videos()
    {
        OpenFromMenu();
        Check(Controller.GarageObj!.ActiveSelf && Controller.VehicleSelectionPanel!.ActiveSelf, "The stage and the panel are shown.");
        Check(!Controller.MainCamera!.ActiveSelf && !Controller.MainMenuPanel!.ActiveSelf && !Controller.GamePlay!.ActiveSelf,
            "The main camera, the menu and the HUD make way for the garage.");
        Check(Controller.DummyCars[0].ActiveInScene, "Truck 0 stands on the stage.");
        Assert.Equal(["1", "60", "35", "10"], [Controller.CarNoText!.Text, Controller.SpeedStat!.Text, Controller.EngineStat!.Text, Controller.SteerStat!.Text]);
        // The bars are fractions of fixed maxima of 275, 135 and 67, so truck 0 fills its speed
        // bar to 60 / 275, about 0.22.
        Assert.Equal(60f / 275f, Controller.SpeedStatImg!.FillAmount, 5);
        Assert.Equal(35f / 135f, Controller.EngineStatImg!.FillAmount, 5);
        Assert.Equal(10f / 67f, Controller.SteerStatImg!.FillAmount, 5);
        CheckUnlocked("Truck 0");
        Check(Controller.PriceTxt!.IsPlaying, "The price line animates in.");

        Click("NextTruckButton");
        Check(!Controller.DummyCars[0].ActiveSelf && Controller.DummyCars[1].ActiveInScene, "Truck 1 replaces truck 0 on the stage.");
        Assert.Equal(["2", "75", "42", "16"], [Controller.CarNoText.Text, Controller.SpeedStat.Text, Controller.EngineStat.Text, Controller.SteerStat.Text]);
        CheckLocked("Truck 1");
        Assert.Equal("Collect 2000coins to unlock or buy", Controller.PriceTxt.Text);
        Assert.Equal("Watch 10 videos to unlock this truck", Controller.PriceVideosText!.Text);
        Assert.Equal("0/10", Controller.TotalVodesWatched!.Text);
        Assert.Equal(0f, Controller.VideosFillImg!.FillAmount);
    }

    [Theory]
    [InlineData(1999, 1, true)]
    [InlineData(2000, 1, false)]
    [InlineData(17999, 9, true)]
    [InlineData(18000, 9, false)]
    public void The_balance_unlocks_truck_n_from_2000_times_n_coins_and_is_never_charged(int cash, int truck, bool locked)
    {
        Runtime.Settings.SetInt(StoredKeys.Cash, cash);
        OpenFromMenu();
        for (var i = 0; i < truck; i++)
            Click("NextTruckButton");
        Assert.Equal(locked, Locked);
        if (locked)
            Assert.Equal($"Collect {2000 * truck}coins to unlock or buy", Controller.PriceTxt!.Text);
        else
            CheckUnlocked($"Truck {truck} with {cash} coins");
        // Unlocking only compares the balance with the price, so the same coins keep every truck
        // up to that price open.
        Assert.Equal(cash, Setting(StoredKeys.Cash));
    }

    [Fact]
    public void Ten_rewarded_videos_unlock_truck_one_and_fill_half_of_truck_twos_bar()
    {
        // With no coins, only the videos can unlock a truck here.
        Runtime.Settings.SetInt(StoredKeys.Cash, 0);
        OpenFromMenu();
        Click("NextTruckButton");
        Click("VideoAdBtn");
        // Pressing the button records that the coming reward is meant for a truck; it does not
        // count as a watched video, as the nine rewards below bring the total to 9 and not 10.
        Assert.Equal(1, Setting(StoredKeys.AdForCar));

        for (var i = 0; i < 9; i++)
            Controller.RewardForCar();
        CheckLocked("Truck 1 after nine videos");
        Assert.Equal("9/10", Controller.TotalVodesWatched!.Text);
        Assert.Equal(0.9f, Controller.VideosFillImg!.FillAmount, 5);

        Controller.RewardForCar();
        Assert.Equal(10, Setting(StoredKeys.TotalWatchedVideos));
        CheckUnlocked("Truck 1 after ten videos");

        Click("NextTruckButton");
        CheckLocked("Truck 2 after ten videos");
        // The total is shared by all trucks and is not spent by an unlock. Truck 2 needs 2 × 10
        // videos, so the ten that opened truck 1 already fill 10 / 20 of its bar.
        Assert.Equal("10/20", Controller.TotalVodesWatched.Text);
        Assert.Equal(0.5f, Controller.VideosFillImg.FillAmount, 5);
        Assert.Equal(0.5f, Controller.ValueForVideoFillBar, 5);
    }

    [Fact]
    public void Browsing_wraps_round_at_both_ends()
    {
        OpenFromMenu();
        Click("PreviousTruckButton");
        // The ten trucks are numbered 0 to 9, while the label counts from 1 and reads 10 here.
        Assert.Equal(9, Controller.PlayerToSelect);
        Check(!Controller.DummyCars[0].ActiveSelf && Controller.DummyCars[9].ActiveInScene, "Previous on truck 0 shows the last truck.");
        Assert.Equal(["10", "195", "98", "64"], [Controller.CarNoText!.Text, Controller.SpeedStat!.Text, Controller.EngineStat!.Text, Controller.SteerStat!.Text]);

        Click("NextTruckButton");
        Assert.Equal(0, Controller.PlayerToSelect);
        Check(!Controller.DummyCars[9].ActiveSelf && Controller.DummyCars[0].ActiveInScene, "Next on the last truck shows truck 0.");
    }

    [Fact]
    public void A_selection_survives_a_reload_while_the_garage_opens_on_truck_zero_and_play_spawns_the_selection()
    {
        // 10,000 coins open trucks up to number 5, so truck 3 can be selected.
        Runtime.Settings.SetInt(StoredKeys.Cash, 10_000);
        OpenFromMenu();
        for (var i = 0; i < 3; i++)
            Click("NextTruckButton");
        Click("SelectPlayerBtn");
        Assert.Equal(3, Setting(StoredKeys.PlayerNo));
        Assert.Equal("Player selected.Hit play button", Controller.PriceTxt!.Text);

        Click("GarageBackButton");
        Check(Controller.MainMenuPanel!.ActiveSelf && Controller.MainCamera!.ActiveSelf && !Controller.GarageObj!.ActiveSelf,
            "Back leads to the main menu before play.");
        Controller.Home();
        Frames(2);
        Check(Controller.MainMenuPanel!.ActiveSelf && !Controller.VehicleSelectionPanel!.ActiveSelf, "Home reloads into the main menu.");

        OpenFromMenu();
        Assert.Equal(0, Controller.PlayerToSelect);
        Assert.Equal("1", Controller.CarNoText!.Text);
        // Truck 0 is on display, but nothing was selected in this visit, so play spawns the stored
        // truck 3.
        Click("PlayBtnGarage");
        Assert.StartsWith("Truck3", Controller.Player!.Name);
    }

    [Fact]
    public void Escape_closes_the_garage_to_the_menu_before_play()
    {
        OpenFromMenu();
        PressKey(Key.Escape);
        Check(Controller.MainMenuPanel!.ActiveSelf && Controller.MainCamera!.ActiveSelf, "The main menu is back.");
        Check(!Controller.VehicleSelectionPanel!.ActiveSelf && !Controller.GarageObj!.ActiveSelf, "The garage is gone.");
        // Escape also has a meaning in the main menu, so one press must not close the garage and
        // then act on the menu it has just uncovered.
        Check(!Controller.Quit_Panel!.ActiveSelf, "The same press does not open the quit panel.");
    }

    [Fact]
    public void The_hud_garage_button_does_nothing_while_the_tour_is_showing()
    {
        StartDriving();
        Check(Controller._tutorial!.Object.ActiveInScene, "A first drive starts the tour.");
        // The tour is still showing because the tutorial setting was not written; the tests that
        // open the garage during play set it to 1 first.
        Click("GarageBtn");
        Check(!Controller.VehicleSelectionPanel!.ActiveSelf && Controller.MainCamera!.ActiveSelf && Controller.GamePlay!.ActiveSelf, "The game carries on.");
        Assert.Equal(BodyConstraints.None, TruckBody.Constraints);
    }

    [Fact]
    public void Escape_during_play_stores_the_displayed_truck_keeps_the_running_one_and_reapplies_its_stored_wings()
    {
        Runtime.Settings.SetInt(StoredKeys.Cash, 10_000);
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        // Kept to prove later that the same object is still driving after the garage closes, and
        // not a fresh copy.
        var running = Controller.Player!;

        Click("GarageBtn");
        Check(Controller.VehicleSelectionPanel!.ActiveSelf && !Controller.GamePlay!.ActiveSelf && !Controller.MainCamera!.ActiveSelf,
            "The garage opens over the game.");
        Assert.Equal(BodyConstraints.FreezeAll, TruckBody.Constraints);
        // Wings are stored under the number of the displayed truck, which is still 0 here and so
        // also that of the running truck.
        Click("WingsNextButton");
        Assert.Equal(1, Setting(StoredKeys.CarWings(0)));
        Click("NextTruckButton");
        Click("NextTruckButton");

        PressKey(Key.Escape);
        // Truck 2 costs 4000 and is unlocked on this balance, so leaving stores it for the next
        // spawn, even though select was never pressed.
        Assert.Equal(2, Setting(StoredKeys.PlayerNo));
        Assert.Same(running, Controller.Player);
        Check(!running.IsDestroyed, "The running truck is not respawned.");
        Check(Controller.GamePlay!.ActiveSelf && Controller.MainCamera!.ActiveSelf && !Controller.GarageObj!.ActiveSelf, "Back in the game.");
        Assert.Equal(BodyConstraints.None, TruckBody.Constraints);
        // The running truck keeps its own number 0 and takes the wings stored for it, not those of
        // truck 2, which is now the stored selection.
        Check(Truck.Wings[1].ActiveSelf && !Truck.Wings[0].ActiveSelf, "The running truck shows the wings now stored for it.");
    }

    [Fact]
    public void Play_from_the_main_menu_keeps_the_stored_selection()
    {
        Runtime.Settings.SetInt(StoredKeys.Cash, 10_000);
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, 3);
        StartDriving();
        Assert.StartsWith("Truck3", Controller.Player!.Name);
        Assert.Equal(3, Setting(StoredKeys.PlayerNo));
    }

    [Fact]
    public void The_truck_copied_ahead_follows_the_garage_selection_and_is_the_one_play_sets_going()
    {
        // An inactive copy of the stored truck is made before play. It has no parent, so switching
        // it on is enough to bring it into the scene.
        var first = Controller.TruckAhead!;
        Assert.StartsWith("Truck0", first.Name);
        Check(!first.ActiveInScene && first.Transform.Parent is null, "The stored truck waits inactive, outside the templates.");

        Runtime.Settings.SetInt(StoredKeys.Cash, 10_000);
        OpenFromMenu();
        Click("NextTruckButton");
        Click("NextTruckButton");
        Click("SelectPlayerBtn");
        // One frame lets the copy be replaced after the selection; the old one must be destroyed,
        // or unused trucks would pile up in the scene.
        Frames(1);
        var selected = Controller.TruckAhead!;
        Assert.StartsWith("Truck2", selected.Name);
        Check(first.IsDestroyed, "The copy of the truck no longer selected is gone.");
        Check(!selected.ActiveInScene, "The new selection waits inactive too.");

        Click("GarageBackButton");
        Click("PlayButton");
        Assert.Same(selected, Controller.Player);
        Check(selected.ActiveInScene, "Play switches the waiting truck on.");
        Assert.Equal(Controller.position_to_creat!.Transform.Position, selected.Transform.Position);
        // Play hands the copy over to Player and clears this reference, so the running truck is no
        // longer held as a waiting one.
        Assert.Null(Controller.TruckAhead);
        Until("play has begun", () => !Controller.MainMenuRegion, timeoutSeconds: 5);
        Assert.Equal(2, Truck.CarNo);
    }

    [Fact]
    public void A_selection_stored_behind_the_menus_back_spawns_that_truck_and_drops_the_one_copied_ahead()
    {
        var ahead = Controller.TruckAhead!;
        Runtime.Settings.SetInt(StoredKeys.Cash, 10_000);
        // Written straight to the settings, so the copy made at load is still truck 0. Play has to
        // compare it with the stored number and not simply use what is waiting.
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, 3);
        StartDriving();
        Assert.StartsWith("Truck3", Controller.Player!.Name);
        Check(ahead.IsDestroyed, "The truck copied for the old selection is gone.");
        // Counts trucks at the root of the scene, active or not, so a leftover copy would be found
        // even while hidden.
        Assert.Single(Runtime.AllObjects(), o => o.Transform.Parent is null && o.GetComponent<ControlsSwitcher>() is not null);
    }

    [Fact]
    public void Leaving_the_garage_on_a_locked_truck_keeps_the_stored_selection()
    {
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Click("GarageBtn");
        Click("NextTruckButton");
        CheckLocked("Truck 1 on a balance of 10");
        PressKey(Key.Escape);
        // Leaving stores the displayed truck only when it is unlocked. Otherwise the player could
        // get truck 1 by browsing to it and pressing Escape.
        Assert.Equal(0, Setting(StoredKeys.PlayerNo));
        Check(Controller.GamePlay!.ActiveSelf, "Back in the game.");
    }

    [Fact]
    public void Leaving_through_play_without_select_spawns_the_stored_truck_and_stores_the_displayed_one()
    {
        Runtime.Settings.SetInt(StoredKeys.Cash, 10_000);
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, 3);
        // Wings 2 are stored for truck 5 alone, so seeing them shows which number the spawned
        // truck looked up.
        Runtime.Settings.SetInt(StoredKeys.CarWings(5), 2);
        OpenFromMenu();
        for (var i = 0; i < 5; i++)
            Click("NextTruckButton");
        Click("PlayBtnGarage");
        Assert.StartsWith("Truck3", Controller.Player!.Name);
        // The order matters: the truck is chosen from the old value 3, and then the displayed 5 is
        // stored. The number and the wings checked below follow the new value.
        Assert.Equal(5, Setting(StoredKeys.PlayerNo));
        Check(!Controller.VehicleSelectionPanel!.ActiveSelf && !Controller.GarageObj!.ActiveSelf && Controller.MainCamera!.ActiveSelf, "The garage is closed.");

        Until("play has begun", () => !Controller.MainMenuRegion, timeoutSeconds: 5);
        Assert.Equal(5, Truck.CarNo);
        Check(Truck.Wings[2].ActiveSelf && Truck.Wings.Count(w => w.ActiveSelf) == 1, "The spawned truck wears the wings stored for number 5.");
    }

    [Fact]
    public void The_in_game_garage_entry_reloads_the_scene_straight_into_the_garage()
    {
        StartDriving();
        Click("PauseButton");
        Click("PauseGarageButton");
        // The setting carries the request across the reload. The new scene sets it back to 0 when
        // it opens the garage, so a later load starts in the menu.
        Assert.Equal(1, Setting(StoredKeys.garage));
        Check(Controller.LoadingPanel!.ActiveSelf && Runtime.Time.TimeScale == 1f, "The loading panel covers the reload, at full speed.");
        // Controller returns the current instance, so the old one must be held here to show that
        // the scene was really replaced.
        var before = Controller;
        Frames(2);

        Assert.NotSame(before, Controller);
        Assert.Equal(0, Setting(StoredKeys.garage));
        Check(Controller.VehicleSelectionPanel!.ActiveSelf && Controller.GarageObj!.ActiveSelf, "The garage is open.");
        Check(!Controller.MainMenuPanel!.ActiveSelf && !Controller.MainCamera!.ActiveSelf && Controller.MainMenuRegion, "Before play, with the menu hidden.");
        Check(Controller.DummyCars[0].ActiveInScene, "On truck 0.");

        Controller.Home();
        Frames(2);
        Check(Controller.MainMenuPanel!.ActiveSelf && !Controller.VehicleSelectionPanel!.ActiveSelf, "The next load starts in the main menu again.");
    }

    [Fact]
    public void Every_display_truck_carries_the_wings_of_its_own_number()
    {
        Assert.Equal(Controller.Player_to_creat.Count, Controller.DummyCars.Count);
        for (var i = 0; i < Controller.DummyCars.Count; i++)
        {
            var wings = Controller.DummyCars[i].GetComponent<WingsData>()!;
            // Browsing, spawning and the stored wings all use the same index, so a display truck
            // with another number would read and store the wings of a different truck.
            Assert.Equal(i, wings.CurrentCarNo);
            Assert.Equal(6, wings.Wings.Count);
        }
    }
}
