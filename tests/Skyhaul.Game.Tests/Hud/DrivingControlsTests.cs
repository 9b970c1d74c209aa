using Skyhaul.Engine.Ui;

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
        Check(steerLeft.Right <= steerRight.X, $"The left arrow {steerLeft} sits left of the right arrow {steerRight}.");
        var steeringLeftOfPedals = steerRight.Right <= ScreenRectOf("Accelerator").X;
        Assert.Equal(steeringOnTheLeft, steeringLeftOfPedals);
    }
}
