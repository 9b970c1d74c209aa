using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Game.Core;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>Whatever holds the truck lets it go again, and the reset key always leaves it able to drive.</summary>
public sealed class HoldTests : GameplayTest
{
    public HoldTests()
    {
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Seconds(1);
    }

    /// <summary>Holds the accelerator and returns how far the truck got over the ground.</summary>
    private float DriveFor(Key pedal, double seconds)
    {
        var start = Controller.Player!.Transform.Position with { Y = 0 };
        HoldKey(pedal);
        Seconds(seconds);
        ReleaseKey(pedal);
        return Vector3.Distance(Controller.Player.Transform.Position with { Y = 0 }, start);
    }

    private void CheckDrivesBothWays(string after)
    {
        Seconds(1);
        // A held or stuck truck does not move at all; a free one gets past three metres, the
        // accelerator key taking a third of a second to open fully.
        var forwards = DriveFor(Key.W, 2);
        Check(forwards > 3f, $"After {after} the truck drives forwards ({forwards:0.0} m in 2 s).");
        Seconds(2);
        var backwards = DriveFor(Key.S, 3);
        Check(backwards > 1f, $"After {after} the truck backs up ({backwards:0.0} m in 3 s).");
    }

    public static TheoryData<string> WaysOutOfTheGarage => ["Escape", "GarageBackButton", "PlayBtnGarage"];

    [Theory]
    [MemberData(nameof(WaysOutOfTheGarage))]
    public void Every_way_out_of_the_garage_during_a_drive_lets_the_truck_drive(string wayOut)
    {
        HoldKey(Key.W);
        Seconds(2);
        Click("GarageBtn");
        Seconds(1);
        ReleaseKey(Key.W);
        if (wayOut == "Escape")
            PressKey(Key.Escape);
        else
            Click(wayOut);
        Until("the garage has closed and the HUD is back", () => Controller.GamePlay!.ActiveSelf, timeoutSeconds: 4);
        CheckDrivesBothWays($"leaving the garage by {wayOut}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Braking_lets_go_of_the_rear_wheels_with_the_wings_folded_or_out(bool wingsOut)
    {
        if (wingsOut)
            Controller.Fly();
        HoldKey(Key.W);
        Seconds(1.5);
        ReleaseKey(Key.W);
        HoldKey(Key.Space);
        Seconds(1);
        ReleaseKey(Key.Space);
        Assert.Equal(Control.Car, Truck.currentControl);
        CheckDrivesBothWays($"braking with the wings {(wingsOut ? "out" : "folded")}");
    }

    /// <summary>
    /// An end window or a panel hides the HUD's brake button, but the brake key still brakes; held as a
    /// mission ends and let go later, it must not leave the rear wheels clamped once play goes on.
    /// </summary>
    [Fact]
    public void A_brake_key_pressed_while_the_hud_is_hidden_lets_go_of_the_rear_wheels()
    {
        Controller.GamePlay!.SetActive(false);
        Frames(2);
        HoldKey(Key.Space);
        Seconds(0.5);
        ReleaseKey(Key.Space);
        Frames(5);
        Controller.GamePlay.SetActive(true);
        CheckDrivesBothWays("braking behind a hidden HUD");
    }

    public enum Stuck
    {
        Frozen,
        OnItsRoof,
        AeroplaneOnARooftop,
    }

    [Theory]
    [InlineData(Stuck.Frozen)]
    [InlineData(Stuck.OnItsRoof)]
    [InlineData(Stuck.AeroplaneOnARooftop)]
    public void The_reset_key_leaves_the_truck_upright_on_its_wheels_and_free_to_drive(Stuck stuck)
    {
        switch (stuck)
        {
            case Stuck.Frozen:
                Controller.StopCar();
                break;
            case Stuck.OnItsRoof:
                Controller.Player!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                Controller.Player.Transform.Position += Up(1.5f);
                Seconds(2);
                break;
            case Stuck.AeroplaneOnARooftop:
                // A flat roof well above the city's ground zone, the truck landed on it too slow to fly.
                var roof = Runtime.CreateObject("Rooftop");
                roof.Transform.Position = Controller.Player!.Transform.Position + Up(30f);
                roof.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
                Controller.Fly();
                MoveTruckAt(20f);
                Frames(1);
                Controller.Player.Transform.Position += Up(31.5f);
                MoveTruckAt(0f);
                Seconds(2);
                Assert.Equal(Control.Aeroplane, Truck.currentControl);
                break;
        }

        PressKey(Key.R);
        Frames(2);

        Check(Controller.Player!.Transform.Up.Y > 0.99f, "The truck stands upright.");
        Assert.Equal(BodyConstraints.None, TruckBody.Constraints);
        Assert.Equal(Control.Car, Truck.currentControl);
        Check(!Controller.SelectedFly!.ActiveSelf, "The fly indicator goes out with the wings.");
        CheckDrivesBothWays($"the reset of a truck {stuck}");
    }
}
