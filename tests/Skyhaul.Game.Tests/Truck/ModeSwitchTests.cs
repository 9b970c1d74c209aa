/*
 * Checks when the truck changes between car and aeroplane mode and what the wings, shadows and
 * colliders show meanwhile. `IsFly` holds the wish to fly, while `currentControl` holds the mode
 * in force, and the tests show the two can differ. The wish is toggled by `Fly` or the F key, and
 * the mode then follows from speed and ground contact as frames run. The constructor starts a
 * drive, so each test begins in car mode with the wings folded.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Tests.Truck;

public sealed class ModeSwitchTests : GameplayTest
{
    public ModeSwitchTests() => StartDriving();

    /// <summary>
    /// Counts exact matches in the log, which lets a test show that a switch was logged once and
    /// not again on later frames.
    /// </summary>
    private int SwitchLines(string line) => LogLines.Count(l => l == line);

    [Fact]
    public void Wings_out_at_standstill_keep_car_mode_and_the_wing_shadow_follows_a_second_later()
    {
        Controller.Fly();
        Check(Truck.IsFly && Controller.SelectedFly!.ActiveSelf, "The wish to fly is set and the indicator lit.");
        Check(Truck.anim is { IsPlaying: true }, "The wings unfold.");
        // The two waits bracket the one second delay: at 0.9 s the wing shadow must still be off,
        // at 1.1 s it must be on.
        Seconds(0.9);
        Check(!Truck.ShadowWings!.ActiveSelf && !Truck.WingsColliders!.ActiveSelf, "The wing shadow waits for the wings.");
        Seconds(0.2);
        Check(Truck.ShadowWings.ActiveSelf && !Truck.Shadow!.ActiveSelf && Truck.WingsColliders!.ActiveSelf, "Wing shadow and colliders appear after 1 s.");
        Assert.Equal(Control.Car, Truck.currentControl);
    }

    [Fact]
    public void Exactly_ten_does_not_take_off_and_just_above_ten_does()
    {
        Truck.Fly();
        // With time standing still no physics step slows the truck, so the switch reads exactly 10.
        Runtime.Time.TimeScale = 0f;
        TruckBody.Velocity = new Vector3(10f, 0f, 0f);
        Frames(2);
        Assert.Equal(10f, TruckBody.Velocity.Length());
        Assert.Equal(Control.Car, Truck.currentControl);
        Runtime.Time.TimeScale = 1f;
        // Just above the threshold of 10, with time running again, a single frame is enough to
        // change the mode.
        MoveTruckAt(10.5f);
        Frames(1);
        Assert.Equal(Control.Aeroplane, Truck.currentControl);
        Check(Truck._apController!.Enabled && !Truck._carController!.Enabled, "The aeroplane rig flies the truck.");
        Check(Controller.BoosterBtn!.ActiveSelf && Truck.Boost!.ActiveSelf, "Boost shows in flight.");
        Assert.Equal(1, SwitchLines("Car Changing To Aeroplane!"));
        Frames(5);
        Assert.Equal(1, SwitchLines("Car Changing To Aeroplane!"));
    }

    [Fact]
    public void Folding_the_wings_in_flight_returns_to_car_mode_the_next_frame()
    {
        Truck.Fly();
        MoveTruckAt(30f);
        Frames(1);
        // Lifts the truck 80 up so that the wings fold well clear of the road. The second `Fly`
        // withdraws the wish, and the car's mass and drag must be back one frame later.
        Controller.Player!.Transform.Position += new Vector3(0, 80, 0);
        Truck.Fly();
        Frames(1);
        Assert.Equal(Control.Car, Truck.currentControl);
        Assert.Equal(Truck.carRigidbodySettings.mass, TruckBody.Mass);
        Assert.Equal(Truck.carRigidbodySettings.drag, TruckBody.Drag);
        Check(Truck._carController!.Enabled && !Truck._apController!.Enabled, "The car rig drives again.");
    }

    [Fact]
    public void Slow_in_the_air_keeps_flying_and_slow_in_a_ground_zone_lands()
    {
        Truck.Fly();
        MoveTruckAt(25f);
        Frames(1);
        Assert.Equal(Control.Aeroplane, Truck.currentControl);
        // The ground flag is set by hand, so the same speed of 5 is tried both outside and inside
        // a ground zone.
        Truck.OnGround = false;
        MoveTruckAt(5f);
        Assert.Equal(Control.Aeroplane, Truck.currentControl);
        Truck.OnGround = true;
        MoveTruckAt(5f);
        Frames(1);
        Assert.Equal(Control.Car, Truck.currentControl);
        Check(Truck.IsFly, "The wings stay out after landing.");
    }

    [Fact]
    public void Pressing_fly_twice_within_a_second_ends_with_the_plain_shadow()
    {
        Truck.Fly();
        Seconds(0.5);
        Truck.Fly();
        // Two seconds have passed since the first press, so a wing shadow still pending from it
        // would have appeared by now.
        Seconds(1.5);
        Check(Truck.Shadow!.ActiveSelf && !Truck.ShadowWings!.ActiveSelf && !Truck.WingsColliders!.ActiveSelf, "Plain shadow, no wing colliders.");
    }

    [Fact]
    public void The_f_key_sets_the_wish_without_animation_or_shadow_change()
    {
        var shadowBefore = Truck.Shadow!.ActiveSelf;
        PressKey(Key.F);
        Check(Truck.IsFly, "F from car mode wants to fly.");
        Check(Truck.anim is not { IsPlaying: true }, "No wing animation on the key path.");
        // Waits longer than the one second after which the other path swaps the shadows, so a late
        // change would be caught.
        Seconds(1.2);
        Assert.Equal(shadowBefore, Truck.Shadow.ActiveSelf);
    }
}
