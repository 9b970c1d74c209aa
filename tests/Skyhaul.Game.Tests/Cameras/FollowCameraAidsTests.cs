/*
 * These tests check how the follow camera keeps the truck in view: zooming by wheel, and a lens
 * that moves out of the way of obstacles. Each obstacle test stops the truck, lets the camera
 * settle, then places a box relative to the line from the truck's focus point to the lens. A few
 * frames later it compares the lens with its resting reach, and the wall tests then remove the
 * wall and expect the lens to return. The constructor has already started the drive and waited two
 * seconds.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Core;
using Skyhaul.Game.Options;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.Cameras;

public sealed class FollowCameraAidsTests : GameplayTest
{
    public FollowCameraAidsTests()
    {
        // Stored before the drive begins, so that the game reads it on the way in.
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Seconds(2);
    }

    private RCC_Camera Follow => Controller.MainCamera!.GetComponent<RCC_Camera>()!;

    private LensClearance Lens => Controller.MainCamera!.GetComponentInChildren<LensClearance>()!;

    /// <summary>
    /// The point the lens is measured from: one unit above the truck's position.
    /// </summary>
    private Vector3 Focus => Controller.Player!.Transform.Position + Vector3.UnitY;

    [Fact]
    public void The_wheel_zooms_the_follow_distance_one_unit_a_notch_within_its_limits_and_not_while_paused()
    {
        Assert.Equal(9f, Follow.TPSDistance, 3);
        // A notch moves the camera by 0.9 units, a tenth of the default 9, so three notches give 9
        // - 2.7 = 6.3.
        Host.Input.Scroll(3f);
        Frames(1);
        Assert.Equal(6.3f, Follow.TPSDistance, 3);
        // Parts of a notch are saved up. The first 0.6 changes nothing, the second makes 1.2, and
        // one whole notch brings the distance to 5.4.
        Host.Input.Scroll(0.6f);
        Frames(1);
        Assert.Equal(6.3f, Follow.TPSDistance, 3);
        Host.Input.Scroll(0.6f);
        Frames(1);
        Assert.Equal(5.4f, Follow.TPSDistance, 3);
        // 5.4 is the near limit and 18 the far one, so large scrolls stop there. The stored option
        // is a percentage of the default: 18 / 9 = 200.
        Host.Input.Scroll(10f);
        Frames(1);
        Assert.Equal(5.4f, Follow.TPSDistance, 3);
        Host.Input.Scroll(-30f);
        Frames(1);
        Assert.Equal(18f, Follow.TPSDistance, 3);
        Assert.Equal(200, PlayerOptions.Of(Runtime)[PlayerOptions.Keys.FollowDistance]);

        Controller.Pause_Resume();
        Host.Input.Scroll(4f);
        Frames(1);
        Assert.Equal(18f, Follow.TPSDistance, 3);
        Check(!Runtime.Settings.HasKey(PlayerOptions.Keys.FollowDistance), "The zoom is an option, never one of the game's stored keys.");
    }

    [Fact]
    public void A_wall_between_the_truck_and_the_lens_pulls_the_lens_in_front_of_it_until_the_way_is_clear()
    {
        TruckBody.Velocity = Vector3.Zero;
        Seconds(2);
        var rest = Lens.RestReach;
        // With nothing in between, the actual reach equals the resting reach. This must hold
        // first, or the wall's effect could not be told apart.
        Assert.Equal(rest, Lens.Reach, 2);
        var away = Vector3.Normalize(Lens.Transform.Position - Focus);
        var wallDistance = rest * 0.5f;
        var wall = Runtime.CreateObject("TestWall");
        wall.Transform.SetPositionAndRotation(Focus + (away * wallDistance), Skyhaul.Engine.Scene.Transform.LookRotation(away, Vector3.UnitY));
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 20f, 0.5f));
        Frames(2);

        var inFront = Vector3.Dot(Lens.Transform.Position - Focus, away);
        // The wall is 0.5 thick, so its near face is 0.25 closer than its centre. The lens must
        // stop before that face without passing behind the focus.
        Assert.InRange(inFront, 0f, wallDistance - 0.25f);
        wall.SetActive(false);
        Seconds(3);
        Assert.Equal(Lens.RestReach, Lens.Reach, 2);
    }

    [Fact]
    public void With_the_truck_backed_against_a_wall_the_lens_rises_over_the_truck_and_looks_down_at_it_until_the_way_is_clear()
    {
        TruckBody.Velocity = Vector3.Zero;
        Seconds(2);
        var away = Vector3.Normalize(Lens.Transform.Position - Focus);
        // Dropping the height makes the direction level, so that the wall stands upright behind
        // the truck and does not lean along the line of sight.
        var behind = Vector3.Normalize(away with { Y = 0f });
        // The near face is 1.2 - 0.25 = 0.95 units from the focus. Pulling the lens straight in
        // would put it inside the truck, so it has to go up instead.
        var wallDistance = 1.2f;
        var wall = Runtime.CreateObject("TestWall");
        wall.Transform.SetPositionAndRotation(Focus + (behind * wallDistance), Skyhaul.Engine.Scene.Transform.LookRotation(behind, Vector3.UnitY));
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 20f, 0.5f));
        Frames(2);

        var fromFocus = Lens.Transform.Position - Focus;
        Check(fromFocus.Length() > 3f, $"The lens stands {fromFocus.Length():0.00} units from the truck's middle, inside it.");
        Check(Vector3.Dot(fromFocus, behind) < wallDistance - 0.25f, "The lens stays on the truck's side of the wall.");
        // A dot product above 0.99 allows about 8 degrees of error. The later 0.999 is stricter,
        // about 2.6 degrees.
        Check(Vector3.Dot(Lens.Transform.Forward, Vector3.Normalize(-fromFocus)) > 0.99f, "The lens looks at the truck.");
        wall.SetActive(false);
        Seconds(3);
        Assert.Equal(Lens.RestReach, Lens.Reach, 2);
        Check(Vector3.Dot(Vector3.Normalize(Lens.Transform.Position - Focus), away) > 0.999f, "With the wall gone the lens is back on its resting line.");
    }

    /// <summary>A walking passenger hands the camera back to the truck while the lens is up on a steep line.</summary>
    [Fact]
    public void Taking_the_truck_anew_while_the_lens_looks_steeply_down_keeps_the_view_upright_from_that_frame()
    {
        TruckBody.Velocity = Vector3.Zero;
        Seconds(2);
        var behind = Vector3.Normalize((Lens.Transform.Position - Focus) with { Y = 0f });
        var wall = Runtime.CreateObject("TestWall");
        wall.Transform.SetPositionAndRotation(Focus + (behind * 1.2f), Skyhaul.Engine.Scene.Transform.LookRotation(behind, Vector3.UnitY));
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 20f, 0.5f));
        Frames(2);
        // Makes sure the case is really set up: a forward Y below -0.5 means the lens looks more
        // than 30 degrees downwards.
        Check(Lens.Transform.Forward.Y < -0.5f, $"The lens looks steeply down at the truck (forward {Lens.Transform.Forward}).");

        Follow.SetPlayerCar(Controller.Player!);
        // Checked before another frame runs, because a view that starts upside down would be
        // visible at once even if later frames corrected it.
        Check(Lens.Transform.Up.Y > 0f, $"Right after the new target the view is upright (up {Lens.Transform.Up}).");
        for (var frame = 0; frame < 30; frame++)
        {
            Frames(1);
            // Up must point upwards and the right axis must stay level, so both a flip and a
            // sideways roll are caught while the camera settles.
            Check(Lens.Transform.Up.Y > 0f && MathF.Abs(Lens.Transform.Right.Y) < 0.01f, $"Frame {frame}: the view is upright and level (up {Lens.Transform.Up}).");
        }
    }

    [Fact]
    public void Loose_street_furniture_between_the_truck_and_the_lens_is_looked_through()
    {
        TruckBody.Velocity = Vector3.Zero;
        Seconds(2);
        var away = Vector3.Normalize(Lens.Transform.Position - Focus);
        var post = Runtime.CreateObject("TestLampPost");
        // The layer is what makes the difference: the post stands halfway along the line like the
        // wall in the earlier test, yet the reach must stay at rest.
        post.Layer = CityBuilder.SmallPropsLayer;
        post.Transform.Position = Focus + (away * Lens.RestReach * 0.5f);
        post.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 8f, 2f));
        Frames(2);
        Assert.Equal(Lens.RestReach, Lens.Reach, 2);
    }
}
