using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.StartUp;

namespace Skyhaul.Game.Tests.Startup;

public sealed class BackdropFilmingTests
{
    // One letter a frame: L live on the screen, W a whole picture at once, 0-9 the part of a picture
    // being filmed; "+" after a part when it takes the live pose, "!" when it completes the picture.
    public static TheoryData<string, int, string, string> Journeys => new()
    {
        { "never covered", 4, "....", "L L L L" },
        { "covered: whole at once, then in parts", 4, "##########", "W+! 0+ 1 2 3! 0+ 1 2 3! 0+" },
        { "uncovered in the middle of a picture, then covered again", 3, "###..##", "W+! 0+ 1 L L W+! 0+" },
        { "in one part, whole every frame", 1, "###.", "W+! W+! W+! L" },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void The_backdrop_is_drawn_live_in_the_open_and_filmed_in_parts_under_the_cover(string journey, int parts, string covers, string expected)
    {
        var filming = new BackdropFilming(parts);

        var shots = string.Join(' ', covers.Select(c => Letters(filming.Next(c == '#'))));

        Assert.True(expected == shots, $"{journey}: {shots}");
    }

    [Fact]
    public void A_picture_has_at_least_one_part() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new BackdropFilming(0));

    private static string Letters(BackdropShot shot)
    {
        if (shot.Live)
            return "L";
        var part = shot.Part == ViewPart.Whole ? "W" : shot.Part.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return part + (shot.TakesPose ? "+" : "") + (shot.Completes ? "!" : "");
    }
}
