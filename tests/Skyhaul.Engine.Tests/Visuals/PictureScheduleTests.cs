/*
 * Checks in which frames a camera draws into its texture anew and in which it keeps the last
 * picture. TopView sets up a camera looking straight down, and Drawn moves it frame by frame and
 * returns the outcome as text, one letter a frame. The journeys weigh the two reasons to draw
 * again against each other: the number of frames a picture may be kept, and how far the view has
 * slid in pixels.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Visuals;

public sealed class PictureScheduleTests : SceneTest
{
    // A minimap's top view: 256 pixels over 180 m, so 1.42 pixels a metre and 181 pixels to a corner.
    private Camera TopView(int keepFrames, bool orthographic = true)
    {
        var camera = Runtime.CreateObject("top view").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 90f;
        camera.TargetTexture = new RenderTexture(256, 256);
        camera.KeepPictureFrames = keepFrames;
        camera.Transform.EulerAnglesWorld = new Vector3(90f, 0f, 0f);
        return camera;
    }

    /// <summary>Runs the frames, moving and turning the camera before each but the first; 'd' where it drew.</summary>
    private string Drawn(Camera camera, int frames, float metresPerFrame, float degreesPerFrame)
    {
        // The first frame runs without a move, so a string starts with the frame in which the
        // camera has yet to draw or is continued from an earlier call.
        var drawn = "";
        for (var i = 0; i < frames; i++)
        {
            if (i > 0)
            {
                camera.Transform.Position += new Vector3(metresPerFrame, 0f, 0f);
                camera.Transform.EulerAnglesWorld += new Vector3(0f, degreesPerFrame, 0f);
            }
            Frames(1);
            // Read after the frame has run, so it tells what was decided for that frame.
            drawn += camera.DrawsThisFrame ? 'd' : '.';
        }
        return drawn;
    }

    public static TheoryData<string, int, float, float, string> Journeys => new()
    {
        { "standing still, kept for two frames", 3, 0f, 0f, "d..d..d" },
        { "standing still, drawn every frame", 1, 0f, 0f, "ddddddd" },
        { "creeping 0.5 m a frame: drawn once it has slid a pixel", 3, 0.5f, 0f, "d.d.d.d" },
        { "driving 1 m a frame: 1.4 pixels, drawn every frame", 3, 1f, 0f, "ddddddd" },
        { "turning 1 degree a frame: 3 pixels at the corners", 3, 0f, 1f, "ddddddd" },
        { "turning 0.1 degree a frame: kept as if still", 3, 0f, 0.1f, "d..d..d" },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void A_picture_is_kept_only_while_its_view_has_slid_less_than_a_pixel(string journey, int keepFrames, float metres, float degrees, string expected)
    {
        var camera = TopView(keepFrames);

        Assert.True(expected == Drawn(camera, expected.Length, metres, degrees), journey);
    }

    [Fact]
    public void A_perspective_view_is_drawn_again_on_any_move()
    {
        // Standing still, a perspective picture is kept like an orthographic one; a centimetre a
        // frame is enough to end that.
        Assert.Equal("d..d", Drawn(TopView(keepFrames: 3, orthographic: false), 4, 0f, 0f));
        Assert.Equal("dddd", Drawn(TopView(keepFrames: 3, orthographic: false), 4, 0.01f, 0f));
    }

    [Fact]
    public void A_camera_switched_back_on_or_given_a_new_texture_draws_at_once_and_a_screen_camera_always_draws()
    {
        // The whole test runs seven frames, fewer than the ten a picture may be kept, so each
        // later 'd' must come from the switch or the new texture and not from age.
        var camera = TopView(keepFrames: 10);
        var screen = Runtime.CreateObject("screen").AddComponent<Camera>();
        // The screen camera has no target texture, so asking it to keep its picture has no effect.
        screen.KeepPictureFrames = 10;
        Assert.Equal("d.", Drawn(camera, 2, 0f, 0f));
        Assert.True(screen.DrawsThisFrame);

        camera.Enabled = false;
        Frames(1);
        camera.Enabled = true;
        Assert.Equal("d.", Drawn(camera, 2, 0f, 0f));

        camera.TargetTexture = new RenderTexture(256, 256);
        Assert.Equal("d.", Drawn(camera, 2, 0f, 0f));
        Assert.True(screen.DrawsThisFrame);
    }
}
