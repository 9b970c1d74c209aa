/*
 * These tests check the three ways of looking at the truck: the follow camera's turning and field
 * of view, the orbit by touch, and the button that switches rigs. The constructor starts a drive,
 * so the cameras are live before each test begins.
 */
using System.Numerics;
using Skyhaul.Game.Cameras;

namespace Skyhaul.Game.Tests.Cameras;

public sealed class CameraTests : GameplayTest
{
    public CameraTests() => StartDriving();

    private RCC_Camera Follow => Controller.MainCamera!.GetComponent<RCC_Camera>()!;

    private CamRotateAround Orbit => Controller.MainCamera!.Transform.GetChild(0).Object.GetComponent<CamRotateAround>()!;

    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(-350f, 10f)]
    [InlineData(180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(10f, 10f)]
    public void The_follow_camera_turns_the_short_way_round(float difference, float expected) =>
        Assert.Equal(expected, RCC_Camera.ShortestTurn(difference), 3);

    [Fact]
    public void At_rest_the_field_of_view_settles_at_55_degrees()
    {
        TruckBody.Velocity = Vector3.Zero;
        Seconds(4);
        Assert.Equal(55f, Follow.targetFieldOfView, 1);
        Assert.Equal(55f, Follow.Cam!.FieldOfView, 0);
    }

    [Fact]
    public void A_drag_outside_the_middle_never_turns_and_a_big_move_turns_no_more_than_two_pixels()
    {
        // This drag starts 20 pixels from the left edge, so it must not count as a turn.
        DragTouch(new Vector2(20, 360), new Vector2(200, 360), 10);
        Check(!Orbit.TouchRotate, "An edge drag clears the flag.");

        var center = new Vector2(640, 360);
        Host.Input.SetPointer(0, center);
        Frames(1);
        Host.Input.SetPointer(0, center + new Vector2(50, 0));
        Frames(1);
        Check(Orbit.TouchRotate, "A drag in the middle turns the view.");
        var stepWithFifty = Orbit.SmoothedStep;
        // At 60 frames a second the smoothing factor is 3/60 = 0.05, so a 50-pixel move may give
        // at most speed × 2 × 0.05. The small addition absorbs rounding.
        Assert.True(stepWithFifty <= Orbit.cameraRotateSpeed * 2f * (1f / 60f * 3f) + 1e-4f, $"The step {stepWithFifty} is clamped to 2 pixels.");
        Host.Input.LiftPointer(0);
        Frames(2);
        Check(!Orbit.TouchRotate, "Once the finger is off the screen the drag is over.");
    }

    [Fact]
    public void The_camera_button_cycles_through_the_main_rig_and_the_truck_views()
    {
        var cycle = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Controller.CamSwitch!.NextCamera();
            cycle.Add(Controller.CamSwitch.CurrentActiveObject);
        }
        // From rig 0 the button goes to 1, then 2, then wraps to 0.
        Assert.Equal([1, 2, 0, 1], cycle);
        Check(!Controller.MainCamera!.ActiveSelf, "Only the selected rig is active.");
    }
}
