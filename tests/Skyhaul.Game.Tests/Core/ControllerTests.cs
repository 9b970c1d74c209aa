/*
 * Plays the game scene through its controller: tests press keys, click named buttons or call
 * controller methods, step frames or seconds, and then read panels, the time scale, the listener
 * volume, stored settings or the truck. Those that need a truck call StartDriving first, since the
 * scene opens on the main menu. The stored sound setting and the volume heard are checked apart,
 * because a pause forces the volume to 0 whatever is stored. The mission time format is tested by
 * itself, without driving.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Tests.Core;

public sealed class ControllerTests : GameplayTest
{
    [Fact]
    public void A_fresh_installation_shows_ten_coins_and_the_main_menu_with_sound_on()
    {
        Assert.Equal("10", Controller.CashText!.Text);
        Assert.Equal("10", Controller.CashTextGamePlay!.Text);
        Assert.Equal(10, Setting(StoredKeys.Cash));
        Check(Controller.MainMenuPanel!.ActiveSelf && Controller.MainMenuRegion, "The scene opens on the main menu.");
        Assert.Equal(1f, AudioSystem.Of(Runtime).ListenerVolume);
        Check(Controller.SoundOnPng!.ActiveSelf && !Controller.SoundOffPng!.ActiveSelf, "The sound-on icon shows.");
    }

    [Fact]
    public void Play_spawns_the_stored_truck_and_shows_the_hud_after_two_seconds()
    {
        Click("PlayButton");
        Check(Controller.LoadingPanel!.ActiveSelf, "The loading panel covers the spawn.");
        Check(Controller.Player is not null && Controller.CS is not null, "The truck is spawned at once.");
        // The two waits bracket the 2 s delay: at 1.9 s the panel must still show, at 2.1 s it
        // must be gone.
        Seconds(1.9);
        Check(Controller.LoadingPanel.ActiveSelf && Controller.MainMenuRegion, "The loading panel stays for 2 s.");
        Seconds(0.2);
        Check(Controller.GamePlay!.ActiveSelf && !Controller.LoadingPanel.ActiveSelf && !Controller.MainMenuRegion, "Play has begun.");
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    public void A_stored_truck_number_outside_the_list_spawns_truck_zero_with_a_log_line(int stored)
    {
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, stored);
        StartDriving();
        Assert.StartsWith("Truck0", Controller.Player!.Name);
        // The space after the number keeps a longer number that starts with the same digits from
        // matching.
        Assert.Contains(LogLines, line => line.Contains($"Stored truck {stored} "));
    }

    [Fact]
    public void Creating_a_player_again_replaces_the_truck_one_unit_above_the_old_one()
    {
        StartDriving();
        var first = Controller.Player!;
        var at = first.Transform.Position;
        Controller.CreatePlayer();
        Frames(1);
        Check(first.IsDestroyed, "The old truck is gone.");
        Assert.NotSame(first, Controller.Player);
        // The tolerance of half a unit leaves room for the new truck to move during the one frame
        // stepped after the spawn.
        Assert.True(Vector3Distance(at + Up(1), Controller.Player!.Transform.Position) < 0.5f);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    [Fact]
    public void Escape_resumes_a_pause_opens_and_closes_the_quit_panel_and_does_nothing_over_loading()
    {
        StartDriving();
        Controller.Pause_Resume();
        Assert.Equal(0f, Runtime.Time.TimeScale);
        PressKey(Key.Escape);
        Check(!Controller.Pause_Panel!.ActiveSelf && Runtime.Time.TimeScale == 1f, "Escape resumes from the pause panel.");

        PressKey(Key.Escape);
        Check(Controller.Quit_Panel!.ActiveSelf && Runtime.Time.TimeScale == 0f, "Escape opens the quit panel.");
        PressKey(Key.Escape);
        Check(!Controller.Quit_Panel.ActiveSelf && Runtime.Time.TimeScale == 1f, "A second press closes it.");

        // The panel is shown by hand over a running game, so only its being active can be what
        // holds Escape back.
        Controller.LoadingPanel!.SetActive(true);
        PressKey(Key.Escape);
        Check(!Controller.Quit_Panel.ActiveSelf, "Over the loading panel escape does nothing.");
    }

    [Fact]
    public void The_pause_key_resumes_from_the_pause_panel_it_opened_as_enter_does()
    {
        StartDriving();
        PressKey(Key.P);
        Check(Controller.Pause_Panel!.ActiveSelf && !Controller.GamePlay!.ActiveSelf && Runtime.Time.TimeScale == 0f, "P pauses and the HUD goes.");
        Assert.Equal("Enter / P", Object("ResumeButton").GetComponent<Skyhaul.Engine.Ui.Button>()!.ShortcutLabel);
        // While paused, no two usable buttons may answer to the same key; the resume button now
        // holds both Enter and P.
        Assert.Empty(SharedShortcuts(UsableButtons()));

        PressKey(Key.P);
        Check(!Controller.Pause_Panel.ActiveSelf && Controller.GamePlay!.ActiveSelf && Runtime.Time.TimeScale == 1f, "P again resumes and the HUD is back.");
        PressKey(Key.P);
        Check(Controller.Pause_Panel.ActiveSelf, "And pauses once more.");
        PressKey(Key.Enter);
        Check(!Controller.Pause_Panel.ActiveSelf && Runtime.Time.TimeScale == 1f, "Enter still resumes.");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_quit_panel_holds_what_lies_under_it_from_keys_and_clicks(bool driving)
    {
        if (driving)
            StartDriving();
        else
            Frames(2);
        var under = Runtime.Find(driving ? "PauseButton" : "PlayButton")!.GetComponent<Skyhaul.Engine.Ui.Button>()!;
        // Tells by its effect whether the button underneath has worked: the pause button opens the
        // pause panel, the play button leaves the main menu.
        bool Answered() => driving ? Controller.Pause_Panel!.ActiveSelf : !Controller.MainMenuPanel!.ActiveSelf;
        PressKey(Key.Escape);
        Check(Controller.Quit_Panel!.ActiveSelf, "Escape opens the quit panel.");

        // Three ways past the quit panel are tried before looking: the covered button's own key, a
        // touch at its centre that does not move, and the garage's key.
        PressKey(under.ShortcutKey);
        DragTouch(under.ScreenRect.Center, under.ScreenRect.Center, frames: 2);
        PressKey(Key.G);
        Check(!Answered(), "Neither the key nor a click reaches the button under the quit panel.");
        Check(Controller.GarageObj is not { ActiveSelf: true } && Controller.VehicleSelectionPanel is not { ActiveSelf: true }, "The garage's key does not open it under the panel.");

        PressKey(Key.N);
        Check(!Controller.Quit_Panel.ActiveSelf, "STAY closes the panel by its key.");
        // The same key working now shows that the panel held it back before, and not that the key
        // was dead.
        PressKey(under.ShortcutKey);
        Check(Answered(), "With the panel gone the button answers its key again.");
    }

    [Fact]
    public void Pausing_mutes_whatever_the_setting_and_resuming_restores_the_stored_setting()
    {
        StartDriving();
        Controller.Pause_Resume();
        Assert.Equal(0f, AudioSystem.Of(Runtime).ListenerVolume);
        Controller.Pause_Resume();
        Assert.Equal(1f, AudioSystem.Of(Runtime).ListenerVolume);

        // YesSound flips the stored setting, here from 1 to 0 and further down back to 1.
        Controller.YesSound();
        Assert.Equal(0, Setting(StoredKeys.AudioVolume, 1));
        Controller.Pause_Resume();
        Frames(1);
        Assert.Equal("SOUND: OFF", Runtime.Find("PauseSoundButtonCaption")!.GetComponent<Skyhaul.Engine.Ui.Label>()!.Text);
        Controller.Pause_Resume();
        // Resuming brings back the stored setting and not full volume: with 0 stored, the game
        // stays silent after the pause.
        Assert.Equal(0f, AudioSystem.Of(Runtime).ListenerVolume);
        Controller.YesSound();
        Assert.Equal(1, Setting(StoredKeys.AudioVolume, 1));
    }

    [Fact]
    public void The_sound_button_flips_the_setting_a_fifth_of_a_second_later()
    {
        Click("SoundButton");
        // Six frames are fewer than the delay lasts, so the setting must still be unchanged here.
        Frames(6);
        Assert.Equal(1, Setting(StoredKeys.AudioVolume, 1));
        Seconds(0.2);
        Assert.Equal(0, Setting(StoredKeys.AudioVolume, 1));
        Check(Controller.SoundOffPng!.ActiveSelf, "The sound-off icon shows.");
    }

    [Fact]
    public void The_pause_panels_sound_button_works_while_the_game_stands_still_and_keeps_the_pause_silent()
    {
        StartDriving();
        Controller.Pause_Resume();
        Click("PauseSoundButton");
        // The time scale is 0 here, so the button's delay has to run on time that the pause does
        // not stop.
        Seconds(0.3);
        Assert.Equal(0, Setting(StoredKeys.AudioVolume, 1));
        Assert.Equal("SOUND: OFF", Runtime.Find("PauseSoundButtonCaption")!.GetComponent<Skyhaul.Engine.Ui.Label>()!.Text);
        Click("PauseSoundButton");
        Seconds(0.3);
        Assert.Equal(1, Setting(StoredKeys.AudioVolume, 1));
        // The setting is on again, yet nothing may be heard until the game resumes.
        Assert.Equal(0f, AudioSystem.Of(Runtime).ListenerVolume);
        Controller.Pause_Resume();
        Assert.Equal(1f, AudioSystem.Of(Runtime).ListenerVolume);
    }

    [Fact]
    public void Holding_boost_raises_the_power_to_50_7_in_32_frames_and_releasing_refills_the_bar()
    {
        StartDriving();
        var aircraft = Truck._apController!;
        // A known start makes the frame count exact. The expected values fit a rise of 0.8 a frame
        // that stops once 50 is passed: 31 frames give 25.1 + 24.8 = 49.9, still below 50, and the
        // 32nd gives 50.7.
        aircraft.MaxEnginePower = 25.1f;
        Controller.Booster(true);
        Frames(31);
        Assert.True(aircraft.MaxEnginePower < 50f, $"After 31 frames the power is {aircraft.MaxEnginePower}.");
        Frames(1);
        Assert.Equal(50.7f, aircraft.MaxEnginePower, 3);
        Check(Truck.UseExtrnalBoost, "The boost flag is up while the power rose.");
        // Ten more frames with the boost held must add nothing, which shows that the rise has
        // ended.
        Frames(10);
        Assert.Equal(50.7f, aircraft.MaxEnginePower, 3);

        var bar = Controller.BoostImg!.FillAmount;
        Controller.Booster(false);
        Frames(1);
        // One frame after release the power has dropped by 0.08, a tenth of the step by which it
        // rose.
        Assert.Equal(50.62f, aircraft.MaxEnginePower, 3);
        Assert.True(Controller.BoostImg.FillAmount > bar, "The bar refills.");
        Check(!Truck.UseExtrnalBoost, "The boost flag drops on release.");
    }

    [Fact]
    public void Reset_rights_the_truck_turns_it_ten_degrees_and_lifts_it_one_unit()
    {
        StartDriving();
        var truck = Controller.Player!.Transform;
        // A roll of 180 degrees puts the truck on its roof, and the yaw of 30 shows that the reset
        // adds its ten degrees to the old heading instead of setting a fixed one.
        truck.EulerAnglesWorld = new System.Numerics.Vector3(0, 30, 180);
        var before = truck.Position;
        Controller.ResetCar();
        var angles = truck.EulerAnglesWorld;
        Assert.Equal(40f, angles.Y, 1);
        // A tiny negative angle may read as nearly 360, so the signed form is compared with 0.
        Assert.Equal(0f, Skyhaul.Engine.Scene.EulerAngles.Signed(angles.X), 1);
        Assert.Equal(0f, Skyhaul.Engine.Scene.EulerAngles.Signed(angles.Z), 1);
        // No frame runs between the reset and this check, so gravity cannot blur the lift of one
        // unit.
        Assert.Equal(before.Y + 1f, truck.Position.Y, 3);
    }

    /// <summary>
    /// The cases sit at the edges: 59 and 60 around the first full minute, 125 for the padded zero
    /// (2 × 60 + 5), and 3600 to show that minutes run on past 59 instead of turning into hours.
    /// </summary>
    [Theory]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(125, "2:05")]
    [InlineData(3600, "60:00")]
    public void Mission_times_read_as_minutes_and_two_digit_seconds(int seconds, string expected) =>
        Assert.Equal(expected, canvas_handler.FormatMissionTime(seconds));
}
