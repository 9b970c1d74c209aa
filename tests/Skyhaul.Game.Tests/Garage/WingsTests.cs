/*
 * Checks how a truck's wing variant is chosen, stored, restored and worn, by clicking through the
 * garage and by spawning the truck with a prepared setting. The garage tests open it with
 * OpenOnTruck and compare the displayed truck with its two labels, mostly through
 * CheckShowsVariant. Choices live in the settings under one key per truck, so tests that need a
 * starting value write it before the garage opens or driving starts.
 */
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using Skyhaul.Game.Garage;
using Skyhaul.Game.Scenes.Gameplay;

namespace Skyhaul.Game.Tests.Garage;

public sealed class WingsTests : GameplayTest
{
    /// <summary>
    /// Looked up afresh at each read from the selected truck, so it follows every click on the
    /// truck buttons.
    /// </summary>
    private WingsData Shown => Controller.DummyCars[Controller.PlayerToSelect].GetComponent<WingsData>()!;

    /// <summary>
    /// Clicks Next once per index, so it lands on the wanted truck because the garage opens on
    /// truck 0: OpenOnTruck(3) makes three clicks.
    /// </summary>
    private void OpenOnTruck(int truck)
    {
        Click("GarageButton");
        for (var i = 0; i < truck; i++)
            Click("NextTruckButton");
    }

    /// <summary>
    /// The variant counts from 0 but the label from 1, so variant 5 must read "6/6". Counting the
    /// active wings also catches a former variant left switched on.
    /// </summary>
    private void CheckShowsVariant(int variant)
    {
        var wings = Shown.Wings;
        Check(wings[variant].ActiveSelf && wings.Count(w => w.ActiveSelf) == 1, $"Only variant {variant} is shown on truck {Controller.PlayerToSelect}.");
        Assert.Equal($"{variant + 1}/6", Controller.WingNoText!.Text);
        Assert.Equal(Controller.WingsNameString[variant], Controller.WingNameText!.Text);
    }

    [Fact]
    public void A_fresh_installation_shows_the_first_variant_on_every_truck()
    {
        OpenOnTruck(0);
        for (var truck = 0; truck < Controller.DummyCars.Count; truck++)
        {
            CheckShowsVariant(0);
            Click("NextTruckButton");
        }
        Assert.Equal("1/6", Controller.WingNoText!.Text);
        // Six different names are needed; a repeated one would make two variants look the same in
        // the label.
        Assert.Equal(6, Controller.WingsNameString.Distinct().Count());
    }

    [Fact]
    public void Next_and_previous_wrap_round_and_store_the_choice_under_the_trucks_own_key()
    {
        OpenOnTruck(3);
        // One step back from variant 0 wraps to 5, and one step forward from 5 wraps to 0.
        Click("WingsPrevButton");
        CheckShowsVariant(5);
        Assert.Equal(5, Setting(StoredKeys.CarWings(3)));
        Click("WingsNextButton");
        CheckShowsVariant(0);
        Click("WingsNextButton");
        CheckShowsVariant(1);
        Assert.Equal(1, Setting(StoredKeys.CarWings(3)));
        // Truck 0 must still hold 0, which shows that truck 3's choice did not spill into another
        // key.
        Assert.Equal(0, Setting(StoredKeys.CarWings(0)));
    }

    [Fact]
    public void Wings_can_be_chosen_for_a_locked_truck()
    {
        OpenOnTruck(4);
        Check(Controller.LockObj!.ActiveInScene, "Truck 4 is locked on a fresh installation.");
        Click("WingsNextButton");
        Assert.Equal(1, Setting(StoredKeys.CarWings(4)));
    }

    [Fact]
    public void The_choice_survives_a_restart_and_shows_when_the_truck_is_displayed_again()
    {
        OpenOnTruck(3);
        Click("WingsNextButton");
        Click("WingsNextButton");

        // The settings are all that the second host takes over from the first, so the variant
        // shown there must have come from storage.
        using var restarted = HeadlessHost.CreateInMemory(Runtime.Settings);
        restarted.Register(1, new GameplayScene());
        restarted.LoadScene(1);
        restarted.Step();
        // The static instance is read after the new scene has loaded and stepped; the base class's
        // Controller is not used for the restarted game.
        var controller = canvas_handler.instance!;
        controller.MainMenuToGarage();
        for (var i = 0; i < 3; i++)
            controller.Next();
        restarted.Step();
        var wings = controller.DummyCars[3].GetComponent<WingsData>()!;
        // Two clicks from variant 0 store 2, which the label shows as "3/6".
        Assert.Equal(2, wings.CurrentWingNo);
        Check(wings.Wings[2].ActiveSelf && !wings.Wings[0].ActiveSelf, "Truck 3 shows its third variant after the restart.");
        Assert.Equal("3/6", controller.WingNoText!.Text);
    }

    [Fact]
    public void A_wing_change_during_play_swaps_the_running_trucks_wings_and_unfolds_them_when_they_are_out()
    {
        // Set before driving starts, so that the tour does not run during the test.
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Controller.Fly();
        Seconds(1.5);
        Check(Truck.ShadowWings!.ActiveSelf, "The wings are out, with their shadow.");

        Click("GarageBtn");
        Click("WingsNextButton");
        Click("WingsNextButton");
        Click("GarageBackButton");

        Check(Truck.Wings[2].ActiveSelf && !Truck.Wings[0].ActiveSelf, "The running truck wears the new variant.");
        var clips = Truck.Wings[2].GetComponent<AnimationClips>()!;
        // The truck's animation reference must move to the new variant's clips, or later wing
        // animations would play on the hidden one.
        Assert.Same(clips, Truck.anim);
        Check(clips.IsPlayingClip("WingsOn"), "The new variant unfolds.");
        Check(!Truck.ShadowWings.ActiveSelf && Truck.Shadow!.ActiveSelf && !Truck.WingsColliders!.ActiveSelf, "The wing shadow and colliders wait for the unfold.");
        // The checks at 0.9 s and 1.1 s bracket the one-second delay from both sides.
        Seconds(0.9);
        Check(!Truck.ShadowWings.ActiveSelf, "Not before a second has passed.");
        Seconds(0.2);
        Check(Truck.ShadowWings.ActiveSelf && !Truck.Shadow!.ActiveSelf && Truck.WingsColliders!.ActiveSelf, "They return 1 s later.");
    }

    /// <summary>
    /// With six variants the valid indices are 0 to 5, so 6 is the first one past the end and -1
    /// the first below.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_stored_wings_choice_that_names_no_variant_gives_the_first_variant_and_one_log_line(int stored)
    {
        Runtime.Settings.SetInt(StoredKeys.CarWings(0), stored);

        StartDriving();

        Check(Truck.Wings[0].ActiveSelf && Truck.Wings.Count(w => w.ActiveSelf) == 1, "The spawned truck wears its first variant.");
        Assert.NotNull(Truck.anim);
        // Single fails on a repeated message as well as on a missing one.
        Assert.Single(LogLines, line => line.Contains($"Stored wings {stored} of truck 0", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void The_garage_shows_the_first_variant_for_a_stored_wings_choice_that_names_no_variant(int stored)
    {
        Runtime.Settings.SetInt(StoredKeys.CarWings(2), stored);

        OpenOnTruck(2);

        CheckShowsVariant(0);
        Assert.Contains(LogLines, line => line.Contains($"Stored wings {stored} of truck 2", StringComparison.Ordinal));
    }
}
