/*
 * Follows the loading screen's pictures frame by frame, comparing the texture each RawImage shows
 * with the one its camera is filming into. Two textures take turns: what was filmed in one frame
 * is shown in the next, while the camera moves to the other. The first frame after a picture
 * appears is the exception, as nothing recent has been filmed yet. All comparisons are by
 * reference, because two textures of equal size are still different targets.
 */
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>The loading screen's live pictures: each shows what its camera filmed the frame before.</summary>
public sealed class LiveViewTests : StartUpTest
{
    [Theory]
    [InlineData("DrivePicture", "DriveLens", 2.5)]
    [InlineData("GaragePicture", "GarageLens", 7.5)]
    public void A_picture_shows_the_frame_its_camera_filmed_before_and_is_never_filmed_into_while_shown(string pictureName, string lensName, double shownFrom)
    {
        Launch();
        // The picture is due at 2.5 or 7.5 s, so stopping 0.2 s earlier catches it still hidden
        // and lets the wait below find its very first frame.
        Seconds(shownFrom - 0.2);
        var picture = Object(pictureName).GetComponent<RawImage>()!;
        var lens = Object(lensName).GetComponent<Camera>()!;
        Check(!Shown(pictureName), "The picture is not up yet.");

        Until("the picture is up", () => Shown(pictureName));
        Check(lens.IsActiveAndEnabled && ReferenceEquals(picture.Texture, lens.TargetTexture), "Its first frame shows what is filmed in that frame.");
        var filmedBefore = lens.TargetTexture;
        // Counts texture objects, not equal contents, over six frames; a camera that made a new
        // texture each frame would end with more than two.
        var textures = new HashSet<RenderTexture>(ReferenceEqualityComparer.Instance);
        for (var frame = 0; frame < 6; frame++)
        {
            Frames(1);
            Check(ReferenceEquals(picture.Texture, filmedBefore), "The picture shows what was filmed the frame before.");
            Check(!ReferenceEquals(picture.Texture, lens.TargetTexture), "The camera films into the texture not shown.");
            textures.Add(lens.TargetTexture!);
            // Has to come last in the loop, so that the next round compares the picture with the
            // target of the frame before.
            filmedBefore = lens.TargetTexture;
        }
        Check(textures.Count == 2 && textures.All(t => t.Width == 800 && t.Height == 450), "Two textures of the picture's size take turns.");
    }

    [Fact]
    public void Both_textures_of_every_picture_are_asked_for_as_the_scene_loads_not_as_the_picture_comes_up()
    {
        var prepared = new List<RenderTexture>();
        Launch();
        // Taken before waiting for the later pictures, so a texture asked for only when its
        // picture comes up would be missing from this list.
        VisualWorld.Of(Runtime).TakeTexturesToPrepare(prepared);

        var filmedInto = new HashSet<RenderTexture>(ReferenceEqualityComparer.Instance);
        foreach (var (picture, lens) in new[] { ("CityPicture", "CityLens"), ("DrivePicture", "DriveLens"), ("FlyPicture", "FlyLens"), ("GaragePicture", "GarageLens") })
        {
            Until($"the {picture} is up", () => Shown(picture));
            for (var frame = 0; frame < 3; frame++)
            {
                filmedInto.Add(Object(lens).GetComponent<Camera>()!.TargetTexture!);
                Frames(1);
            }
        }

        // Four pictures with two textures each make eight; two pictures sharing a texture would
        // give fewer.
        Check(filmedInto.Count == 8, $"Each picture is filmed into two textures of its own: {filmedInto.Count}.");
        Check(filmedInto.All(t => prepared.Contains(t)), "Every texture a lens films into was asked for as the scene loaded.");
    }

    [Fact]
    public void The_first_frame_of_a_picture_shown_again_shows_what_is_filmed_in_that_frame()
    {
        Launch();
        var holder = Object("CityPicture");
        var picture = holder.GetComponent<RawImage>()!;
        var lens = Object("CityLens").GetComponent<Camera>()!;
        Check(Shown("CityPicture") && ReferenceEquals(picture.Texture, lens.TargetTexture), "The first picture shows at once, not a blank texture.");
        Frames(3);
        holder.SetActive(false);
        Frames(2);

        // No frame runs between this and the check, so the picture must be switched to the current
        // target as it is activated.
        holder.SetActive(true);

        Check(ReferenceEquals(picture.Texture, lens.TargetTexture), "Shown again, the picture does not open on what was filmed before it went away.");
    }
}
