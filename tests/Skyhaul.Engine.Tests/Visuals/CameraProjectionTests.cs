/*
 * Checks that Camera turns world points into viewport and screen points, that its projection
 * matrix maps depth as expected, and that viewport rays agree with the forward projection. Tests
 * place a camera with AddCamera, set its lens and picture size, and compare results without
 * running a frame. An unturned camera looks along +Z with +X to the right. Viewport points run
 * from 0 to 1 with y upwards, while screen points are pixels with y downwards, and both carry the
 * depth in Z.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Visuals;

public sealed class CameraProjectionTests : SceneTest
{
    /// <summary>
    /// Results pass through trigonometry and matrix products, so vectors are compared within a
    /// thousandth and not exactly.
    /// </summary>
    private static readonly Vector3Comparer Close = new(1e-3f);

    private Camera AddCamera(Vector3 position, Vector3 euler)
    {
        var camera = Runtime.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LocalEulerAngles = euler;
        return camera;
    }

    [Fact]
    public void A_point_to_the_right_lands_on_the_right_and_a_point_above_lands_at_the_top()
    {
        var camera = AddCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f;
        // The screen size supplies the aspect ratio, here 2, because this camera has no target
        // texture.
        Runtime.Host.ScreenWidth = 200;
        Runtime.Host.ScreenHeight = 100;

        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(0, 0, 10)), Close);
        // 90 degrees tall at aspect 2: the view is 10 high and 20 wide at 10 m, either side of the centre.
        Assert.Equal(new Vector3(1f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(20, 0, 10)), Close);
        Assert.Equal(new Vector3(0.5f, 1f, 10f), camera.WorldToViewportPoint(new Vector3(0, 10, 10)), Close);
        // The point is halfway to the right and top edges, so its viewport position is (0.75,
        // 0.75). In pixels that is 150 of 200 across and, counted from the top, 25 of 100 down.
        Assert.Equal(new Vector3(150f, 25f, 10f), camera.WorldToScreenPoint(new Vector3(10, 5, 10)), Close);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0, "A point behind the camera has negative depth.");
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    public void A_turned_camera_sees_what_lies_ahead_of_it_in_the_middle(float pitch, float yaw, float roll, float x, float y, float z)
    {
        // The camera stands away from the origin so that a wrong order of moving and turning would
        // push the point off centre. The rows also fix the signs: positive yaw turns towards +X
        // and positive pitch looks down.
        var camera = AddCamera(new Vector3(1, 2, 3), new Vector3(pitch, yaw, roll));
        var ahead = new Vector3(1, 2, 3) + (new Vector3(x, y, z) * 7f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 7f), camera.WorldToViewportPoint(ahead), Close);
    }

    [Fact]
    public void Depth_runs_from_the_near_to_the_far_plane()
    {
        var camera = AddCamera(Vector3.Zero, Vector3.Zero);
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;
        // The matrix is applied alone, so the points are already in view space, with forward along
        // +Z. After dividing by W, the near plane must land on -1 and the far plane on 1.
        var clipNear = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), camera.ProjectionMatrix);
        var clipFar = Vector4.Transform(new Vector4(0, 0, 200f, 1), camera.ProjectionMatrix);
        Assert.Equal(-1f, clipNear.Z / clipNear.W, 4);
        Assert.Equal(1f, clipFar.Z / clipFar.W, 4);
    }

    [Fact]
    public void An_orthographic_camera_spans_its_size_at_every_distance()
    {
        var camera = AddCamera(new Vector3(0, 100, 0), new Vector3(90, 0, 0));
        camera.Orthographic = true;
        camera.OrthographicSize = 50f;
        // The square texture replaces the screen as the source of the aspect ratio, so the size of
        // 50, a half height, is also the half width.
        camera.TargetTexture = new RenderTexture(256, 256);

        // Looking straight down, +X stays right and +Z (north) is up in the picture.
        Assert.Equal(new Vector3(1f, 0.5f, 100f), camera.WorldToViewportPoint(new Vector3(50, 0, 0)), Close);
        // This point is 30 up and so only 70 away, yet it still lands on the top edge, since
        // distance does not shrink anything here.
        Assert.Equal(new Vector3(0.5f, 1f, 70f), camera.WorldToViewportPoint(new Vector3(0, 30, 50)), Close);
        Assert.Equal(new Vector3(0f, 0f, 100f), camera.WorldToViewportPoint(new Vector3(-50, 0, -50)), Close);
    }

    [Theory]
    [InlineData(false, 0.25f, 0.75f)]
    [InlineData(false, 0.9f, 0.1f)]
    [InlineData(true, 0.3f, 0.6f)]
    public void A_ray_through_a_viewport_point_projects_back_onto_it(bool orthographic, float x, float y)
    {
        var camera = AddCamera(new Vector3(5, 20, -30), new Vector3(25, 40, 0));
        camera.Orthographic = orthographic;
        var (origin, direction) = camera.ViewportPointToRay(new Vector2(x, y));
        // Any point along the ray would do. Depth is only checked for its sign, because a slanted
        // perspective ray covers less depth than its length.
        var onRay = origin + (direction * 40f);
        var back = camera.WorldToViewportPoint(onRay);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.True(back.Z > 0, "The ray leads away from the camera into the view.");
    }
}
