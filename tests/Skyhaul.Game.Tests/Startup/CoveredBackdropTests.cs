/*
 * Follows the city backdrop through the start-up screens by looking at two cameras and a picture.
 * Under the loading screen the film camera draws into textures which the picture shows; elsewhere
 * the live camera draws and the other two are off. The tests step a few frames at a time, because
 * the order of parts, poses and texture swaps is what they check.
 */
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>The city behind the start-up screens: filmed in parts under the loading screen, live everywhere else.</summary>
public sealed class CoveredBackdropTests : StartUpTest
{
    private Camera Live => Object("MainCamera").GetComponent<Camera>()!;
    private Camera Film => Object("BackdropFilm").GetComponent<Camera>()!;
    private RawImage Picture => Object("BackdropPicture").GetComponent<RawImage>()!;

    [Fact]
    public void Under_the_loading_screen_the_backdrop_is_filmed_from_the_live_pose_in_parts_and_drawn_live_again_once_it_is_gone()
    {
        Launch();
        Check(Shown("LoadingScreen") && !Live.IsActiveAndEnabled && Film.IsActiveAndEnabled, "Under the loading screen only the film camera draws the city.");
        Check(Shown("BackdropPicture") && Picture.Texture is not null && ReferenceEquals(Picture.Texture, Film.TargetTexture),
            "The first covered frame films a whole picture and shows it at once.");

        Seconds(2);
        var takenAt = new List<int>();
        RenderTexture? finished = null;
        for (var frame = 0; frame < 12; frame++)
        {
            // The film camera moves only when it takes the live pose, so a change of position
            // across one frame marks the start of a new picture.
            var filmed = Film.Transform.Position;
            Frames(1);
            if (Film.Transform.Position != filmed)
            {
                takenAt.Add(frame);
                Assert.Equal(Live.Transform.Position, Film.Transform.Position);
            }
            Check(Film.DrawnPart.Count == 4, "A picture is filmed in four parts.");
            Check(!ReferenceEquals(Picture.Texture, Film.TargetTexture), "The parts go into the picture not shown.");
            if (finished is not null)
                Check(ReferenceEquals(Picture.Texture, finished), "A picture is shown from the frame after its last part.");
            // Remembered for one frame only: the next pass expects this texture on screen, and
            // after any other part there is nothing to compare.
            finished = Film.DrawnPart.IsLast ? Film.TargetTexture : null;
        }
        // Twelve frames at four parts a picture hold three starts, such as frames 1, 5 and 9.
        Check(takenAt.Count == 3 && takenAt[1] - takenAt[0] == 4 && takenAt[2] - takenAt[1] == 4,
            $"Each picture takes the turning camera's pose as it begins, every fourth frame: {string.Join(", ", takenAt)}.");
        Check(Film.TargetTexture!.Width * 2 == Runtime.Host.ScreenWidth && Film.TargetTexture.Height * 2 == Runtime.Host.ScreenHeight && Film.DetailDistanceScale == 0.5f,
            "The pictures have half the screen's width and height, and the far facades come at half the distance.");

        // With the two seconds and twelve frames already run, this passes the twelve-second mark
        // at which the consent screen comes up.
        Seconds(10.2);
        Check(Shown("PrivacyPolicyCanvas") && !Shown("LoadingScreen"), "The consent screen has replaced the loading screen.");
        Check(Live.IsActiveAndEnabled && !Film.IsActiveAndEnabled && !Shown("BackdropPicture"),
            "Under the consent screen's lighter shade the city is drawn live again, and the picture is gone.");
    }

    [Fact]
    public void The_screen_that_replaces_the_loading_screen_shows_the_live_city_from_its_first_frame()
    {
        Launch();
        Seconds(11.5);
        Check(Shown("LoadingScreen") && Film.IsActiveAndEnabled, "The loading screen is still up.");

        // No frame is run between this wait and the check below, so a backdrop that switched over
        // a frame late would be caught.
        Until("the consent screen is up", () => Shown("PrivacyPolicyCanvas"));

        Check(Live.IsActiveAndEnabled && !Film.IsActiveAndEnabled && !Shown("BackdropPicture"),
            "In the frame the loading screen goes, the city is drawn live, not the last picture under the lighter shade.");
    }

    [Fact]
    public void A_window_resized_under_the_loading_screen_gets_a_whole_picture_of_its_new_size_at_once()
    {
        Launch();
        Frames(6);
        Check(!Film.DrawnPart.IsFirst, "The resize comes in the middle of a picture.");

        // The odd width shows how halves are rounded: 1601 becomes 801, while 900 is exactly 450.
        Runtime.Host.ScreenWidth = 1601;
        Runtime.Host.ScreenHeight = 900;
        Frames(1);

        Check(Film.DrawnPart == ViewPart.Whole && ReferenceEquals(Picture.Texture, Film.TargetTexture),
            "The first frame at the new size films a whole picture and shows it.");
        Check(Picture.Texture is { Width: 801, Height: 450 }, "The picture shown has the new size.");
        // Four frames film the next picture in parts. The fifth shows it and begins the one after,
        // which is why the film camera is back on a first part.
        Frames(5);
        Check(Picture.Texture is { Width: 801, Height: 450 } && Film.DrawnPart.IsFirst && !ReferenceEquals(Picture.Texture, Film.TargetTexture),
            "The next picture, filmed in parts, has the new size too.");
    }

    [Fact]
    public void After_consent_the_backdrop_is_live_from_the_first_frame()
    {
        LaunchAfterConsent(review: 1);
        Check(Live.IsActiveAndEnabled && !Film.IsActiveAndEnabled && !Shown("BackdropPicture"), "No cover: the city is drawn live.");
        Seconds(1);
        Check(Live.IsActiveAndEnabled && !Film.IsActiveAndEnabled, "And stays live under the rating prompt.");
    }
}
