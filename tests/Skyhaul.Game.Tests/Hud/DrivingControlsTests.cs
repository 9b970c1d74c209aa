/*
 * Checks the on-screen driving controls for both hands: the order of arrows and pedals, the fly
 * indicator and boost button, and the room around the coin pick-up text. The hand is changed
 * through the pause menu, as a player would do it. Positions are compared as screen rectangles,
 * after a frame has run to bring the layout up to date.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Tests.Hud;

public sealed class DrivingControlsTests : GameplayTest
{
    private PixelRect ScreenRectOf(string name) =>
        Runtime.Find(name)!.GetComponent<UiRect>()!.ScreenRect;

    [Theory]
    [InlineData("LeftHandedButton", false)]
    [InlineData("RightHandedButton", true)]
    public void Either_hand_keeps_the_left_arrow_left_of_the_right_arrow_with_the_pedals_on_the_other_side(string handButton, bool steeringOnTheLeft)
    {
        StartDriving();
        Click("PauseButton");
        Click(handButton);
        Click("ResumeButton");
        Frames(1);

        var steerLeft = ScreenRectOf("SteerLeft");
        var steerRight = ScreenRectOf("SteerRight");
        // Touching edges pass, since Right may equal the neighbour's X.
        Check(steerLeft.Right <= steerRight.X, $"The left arrow {steerLeft} sits left of the right arrow {steerRight}.");
        // The right arrow is the outer one of the pair on this side, so comparing it with the
        // accelerator settles where both arrows stand.
        var steeringLeftOfPedals = steerRight.Right <= ScreenRectOf("Accelerator").X;
        Assert.Equal(steeringOnTheLeft, steeringLeftOfPedals);
    }

    private void ChooseHand(string handButton)
    {
        Click("PauseButton");
        Click(handButton);
        Click("ResumeButton");
        Frames(1);
    }

    private DrivingButtons Layout(string name) => new(Object(name));

    /// <summary>
    /// Keeps the layout's root and searches its children at each read, so the two layouts taken
    /// once in the test report the current state even after the hand changes again.
    /// </summary>
    private sealed record DrivingButtons(Skyhaul.Engine.Scene.SceneObject Root)
    {
        public bool Lit => Root.FindChild("FlyButton")!.FindChild("SelectedFly")!.ActiveSelf;
        public bool BoostShown => Root.FindChild("BoosterBtn")!.ActiveSelf;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chosen_hands_fly_indicator_lights_and_its_boost_button_shows_in_flight_and_boosts(bool handChangedInFlight)
    {
        StartDriving();
        // The hand is changed either before take-off or in flight; the second case shows that a
        // layout switched on late takes over the flight state.
        if (!handChangedInFlight)
            ChooseHand("LeftHandedButton");
        PressKey(Key.E);
        MoveTruckAt(20f);
        Frames(1);
        Assert.Equal(Control.Aeroplane, Truck.currentControl);
        if (handChangedInFlight)
            ChooseHand("LeftHandedButton");
        // Sets the speed again, because changing hands in flight runs through the pause menu and a
        // further frame.
        MoveTruckAt(20f);

        var (left, right) = (Layout("LeftControls"), Layout("RightControls"));
        Check(left.Lit && left.BoostShown, "The left hand's fly indicator is lit and its boost button shows.");
        Check(!right.Lit && !right.BoostShown, "The hidden right hand shows neither.");
        // Taken before Shift is held, as the baseline that the boosted power must exceed.
        var power = Truck._apController!.MaxEnginePower;
        HoldKey(Key.LeftShift);
        Frames(5);
        Check(Controller.GetBoost && Truck._apController.MaxEnginePower > power, "The left boost button boosts.");
        ReleaseKey(Key.LeftShift);
        Frames(1);

        ChooseHand("RightHandedButton");
        Check(right.Lit && right.BoostShown && !left.BoostShown, "Back on the right hand, its buttons show what the left showed.");
    }

    [Fact]
    public void The_plus_twenty_of_a_coin_pick_up_sits_clear_of_the_balance_and_the_fuel_gauge()
    {
        StartDriving();
        // Switched on directly, so the layout is tested without driving to a coin.
        Controller.coinGet2!.SetActive(true);
        Frames(1);
        var plus = ScreenRectOf("coinGet2");
        foreach (var neighbour in new[] { "HudBalance", "FuelPanel1" })
        {
            var other = ScreenRectOf(neighbour);
            // Two rectangles overlap when their spans cross on both axes; the strict comparisons
            // let them touch.
            var overlaps = plus.X < other.Right && other.X < plus.Right && plus.Y < other.Bottom && other.Y < plus.Bottom;
            Check(!overlaps, $"The +20 at {plus} covers the {neighbour} at {other}.");
        }
    }
}
