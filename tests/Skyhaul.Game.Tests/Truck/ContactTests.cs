/*
 * Puts tagged trigger zones on the truck, or throws crates at it, and checks what the contact does
 * to cash, rings, missions, ground contact and sparks. The constructor starts a drive for each
 * test, since xUnit creates a new instance per test. Zones only take effect when physics runs, so
 * every placement is followed by a few frames before anything is read. Several tests also depend
 * on speed: with its wings out the truck is an aeroplane at 25 and becomes a car at 5 once it has
 * ground contact.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>Zones and bodies the truck meets, dispatched on their tags.</summary>
public sealed class ContactTests : GameplayTest
{
    public ContactTests()
    {
        StartDriving();
        // The counter bar belongs to the mission screens; a bare label stands in for it here.
        Controller.ringCounter ??= Runtime.CreateObject("RingCounter").AddComponent<Skyhaul.Engine.Ui.Label>();
    }

    /// <summary>A trigger zone placed on the truck, so the next physics step reports it.</summary>
    private SceneObject ZoneOnTruck(string tag)
    {
        var zone = Runtime.CreateObject(tag + "Zone");
        zone.Tag = tag;
        zone.Transform.Position = Controller.Player!.Transform.Position;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Twelve metres a side, centred on the truck, so even a moving truck is still inside when
        // the next physics step looks.
        box.Size = new Vector3(12, 12, 12);
        return zone;
    }

    [Fact]
    public void A_coin_pays_exactly_twenty_one_at_a_time_and_two_overlapping_coins_pay_forty()
    {
        // The balance is read first and only the difference is checked, so the test does not
        // depend on what a new game starts with.
        var cash = Setting(StoredKeys.Cash, 10);
        var first = ZoneOnTruck("Coin");
        Frames(3);
        Check(!first.ActiveSelf, "The coin is hidden at once.");
        // Short enough that the first coin is still being paid out when the second arrives; the
        // total must be 40, with neither payment cutting the other off.
        Seconds(0.65);
        var second = ZoneOnTruck("Coin");
        Seconds(3);
        Assert.Equal(cash + 40, Setting(StoredKeys.Cash));
        Check(!second.ActiveSelf, "The second coin is hidden too.");
        Check(!Controller.coinGet3!.ActiveSelf, "The pick-up pictures are hidden again.");
    }

    /// <summary>
    /// One time falls early in the count and one later, so different shares of the twenty are still
    /// unpaid when the scene is left.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0)]
    public void A_coin_still_being_counted_when_the_player_goes_home_pays_all_its_twenty(double countedFor)
    {
        var cash = Setting(StoredKeys.Cash, 10);
        ZoneOnTruck("Coin");
        Frames(2);
        Seconds(countedFor);
        // Kept so that the check below can tell by reference that Home really replaced the
        // controller.
        var before = Controller;
        Controller.Home();
        Frames(2);
        Check(canvas_handler.instance != before, "Home loaded the scene afresh.");
        // Waits longer than a whole count takes, so that an amount paid twice, by the old scene
        // and again by the new one, would show as more than 20.
        Seconds(3);
        Assert.Equal(cash + 20, Setting(StoredKeys.Cash));
    }

    /// <summary>Wings out and faster than take-off speed, so the truck is an aeroplane.</summary>
    private void FlyAt(float speed)
    {
        Truck.Fly();
        MoveTruckAt(speed);
        Frames(1);
        Assert.Equal(Control.Aeroplane, Truck.currentControl);
    }

    [Fact]
    public void A_coin_caught_in_the_air_counts_as_ground_and_a_slow_truck_with_its_wings_out_lands()
    {
        FlyAt(25f);
        Controller.Player!.Transform.Position += Up(60f);
        // The speed is set again after the lift so the truck stays fast while it leaves the ground
        // zone below.
        MoveTruckAt(25f);
        Frames(1);
        Check(!Truck.OnGround, "High above the city the truck is off the ground.");
        MoveTruckAt(5f);
        Assert.Equal(Control.Aeroplane, Truck.currentControl);

        // Landing takes low speed and ground together. The truck is already down to 5 but still an
        // aeroplane; this zone supplies the ground, and two frames later it is a car.
        var coin = ZoneOnTruck("Coin");
        MoveTruckAt(5f);
        Frames(2);
        Check(!coin.ActiveSelf, "The coin was collected.");
        Check(Truck.OnGround, "The coin's zone counts as ground, even once the coin is gone.");
        Assert.Equal(Control.Car, Truck.currentControl);
    }

    /// <summary>Zones inside the city's ground zone that the truck leaves one way or another.</summary>
    public static TheoryData<string, bool> InnerZones => new()
    {
        { "Untagged", true },
        { "Coin", false },
        { "ring", false },
    };

    [Theory]
    [MemberData(nameof(InnerZones))]
    public void Leaving_a_zone_inside_the_ground_zone_keeps_the_truck_on_the_ground(string tag, bool driveOut)
    {
        FlyAt(25f);
        var zone = ZoneOnTruck(tag);
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 4);
        MoveTruckAt(25f);
        Frames(1);
        // An untagged zone stays where it is, so it has to be moved away to make the truck leave
        // it. Coins and rings go inactive when collected, which ends the contact without any exit
        // by driving.
        if (driveOut)
            zone.Transform.Position += new Vector3(0, 0, -200f);
        MoveTruckAt(25f);
        Frames(2);
        Check(Truck.OnGround, $"Leaving a {tag} zone on the road leaves the truck on the ground.");

        // Slowing down proves the ground contact in use: the truck only turns back into a car if
        // it still counts as grounded.
        MoveTruckAt(5f);
        Frames(1);
        Assert.Equal(Control.Car, Truck.currentControl);
    }

    [Fact]
    public void The_fifth_ring_of_mission_zero_completes_it_and_stores_no_rings()
    {
        Controller.CurrentMissionNo = 0;
        Controller.mission_continue = true;
        for (var i = 0; i < 5; i++)
        {
            // Each ring gets a new zone and two frames of its own, so it is collected before the
            // next is placed and the count goes up by one each time.
            ZoneOnTruck("ring");
            Frames(2);
        }
        Assert.Equal("5/5", Controller.ringCounter!.Text);
        // The rings collected on the way are cleared on completion, so the stored count is 0
        // although the label still reads 5/5.
        Assert.Equal(0, Setting(StoredKeys.ring));
        Check(!Controller.mission_continue, "The mission ended.");
    }

    [Fact]
    public void A_ring_in_a_mission_without_a_goal_only_counts()
    {
        Controller.CurrentMissionNo = 2;
        // A marker text: if the ring code wrote any count to the label, the last check would fail.
        Controller.ringCounter!.Text = "unchanged";
        var ring = ZoneOnTruck("ring");
        Frames(2);
        Check(!ring.ActiveSelf, "The ring is hidden.");
        Assert.Equal(1, Setting(StoredKeys.ring));
        Assert.Equal("unchanged", Controller.ringCounter.Text);
    }

    [Fact]
    public void A_wins_zone_fires_once_and_freezes_the_truck()
    {
        Controller.mission_continue = true;
        var zone = ZoneOnTruck("wins");
        Frames(2);
        // The truck stays inside the zone, so the collider is switched off to keep the win from
        // being reported again; the log must hold exactly one "wins".
        Check(!zone.GetComponent<BoxCollider>()!.Enabled, "The zone's collider is off after the first entry.");
        Assert.Equal(BodyConstraints.FreezeAll, TruckBody.Constraints);
        Assert.Equal(1, LogLines.Count(line => line == "wins"));
        Assert.Equal(1, Setting(StoredKeys.MissionPlayed));
    }

    [Fact]
    public void Boost_recolours_the_exhaust_and_back()
    {
        var exhaust = Truck.NosParticles[0];
        var original = exhaust.StartColor;
        Truck.NosEffect(true);
        // Channels are fractions of 255, so 150 becomes about 0.588.
        Assert.Equal(new Vector4(0, 150 / 255f, 250 / 255f, 190 / 255f), exhaust.StartColor);
        Assert.Equal(0.7f, exhaust.StartLifetime);
        Truck.NosEffect(false);
        Assert.Equal(1f, exhaust.StartLifetime);
        // Compared as bytes, so a difference too small to change a byte channel does not fail the
        // test.
        Assert.Equal(Skyhaul.Game.Truck.ControlsSwitcher.ToColor32(original), Skyhaul.Game.Truck.ControlsSwitcher.ToColor32(exhaust.StartColor));
    }

    /// <summary>
    /// A channel is scaled by 255, rounded and kept within 0 to 255: 0.5 gives 127.5, which goes to
    /// the even 128; 0.502 gives 128.01, also 128; 1.5 stops at 255 and -0.2 at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0.502f, 128)]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    public void Exhaust_colours_convert_to_bytes_rounding_half_to_even(float channel, byte expected) =>
        Assert.Equal(expected, Skyhaul.Game.Truck.ControlsSwitcher.ToColor32(new Vector4(channel, channel, channel, channel)).R);

    private void ThrowCrateAtTruck(Vector3 from)
    {
        var crate = Runtime.CreateObject("Crate");
        crate.Transform.Position = Controller.Player!.Transform.Position + from;
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<PhysicsBody>();
        body.Mass = 20f;
        // Aimed from the starting offset straight back at the truck at 15 m/s, whatever the
        // distance; an offset of zero has no direction and cannot be used.
        body.Velocity = -Vector3.Normalize(from) * 15f;
    }

    [Fact]
    public void A_collision_throws_sparks_at_the_contact_and_a_second_one_waits_for_the_burst()
    {
        var sparks = Truck.contactSparke!;
        ThrowCrateAtTruck(new Vector3(0, 1.5f, 6f));
        Until("the crate hits the truck", () => sparks.IsPlaying, timeoutSeconds: 3);
        Assert.True(Vector3.Distance(sparks.Transform.Position, Controller.Player!.Transform.Position) < 6f, "The sparks fly where the crate struck.");
        // Local position is measured from the parent, so the parent's own movement between the two
        // readings does not count as the sparks moving.
        var burstAt = sparks.Transform.LocalPosition;

        // Comes from the side, so a burst for this crate would appear elsewhere. In 0.3 s it
        // covers about 4.5 m of the 6 m between the centres, and the unchanged position shows the
        // running burst was not moved.
        ThrowCrateAtTruck(new Vector3(6f, 1.5f, 0));
        Seconds(0.3);
        Check(sparks.IsPlaying, "The first burst still plays.");
        Assert.Equal(burstAt, sparks.Transform.LocalPosition);
    }
}
