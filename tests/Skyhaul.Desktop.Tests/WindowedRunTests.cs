using System.Globalization;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Sandboxes;

namespace Skyhaul.Desktop.Tests;

/// <summary>Runs the game in a real window for a number of frames and looks at the picture it saved.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowedRunTests(DisplayServer display) : IDisposable
{
    private const int Frames = 120;
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-window-").FullName;

    private static (byte, byte, byte) Rgb(Color32 colour) => (colour.R, colour.G, colour.B);

    /// <summary>A colour of the sky: on the fade from the horizon colour to the zenith colour.</summary>
    private static bool IsSky((byte R, byte G, byte B) pixel) =>
        Picture.NearSegment(pixel, Rgb(CityBuilder.SkyColor), Rgb(CityBuilder.ZenithColor), 16);

    private Picture RunAndCapture(string sandbox)
    {
        Assert.True(display.Display is not null, "Xvfb is installed but no display could be started.");
        var shot = Path.Combine(_folder, $"{sandbox}.png");
        var (code, output) = GameProcess.Run(display.Display,
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--sandbox", sandbox,
            "--data-dir", Path.Combine(_folder, "data"), "--stats");
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains($"frames={Frames} ", output);
        Assert.True(File.Exists(shot), $"No screenshot at {shot}: {output}");
        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        return picture;
    }

    [XvfbFact]
    public void The_city_seen_from_the_air_has_sky_above_and_the_city_below()
    {
        var picture = RunAndCapture("city-air");
        bool IsBlack((byte R, byte G, byte B) pixel) => pixel.R + pixel.G + pixel.B < 30;

        Assert.True(picture.DistinctColours() > 500, $"Only {picture.DistinctColours()} colours: the city was not drawn.");
        var skyAtTop = picture.Share(0, picture.Height / 10, IsSky);
        Assert.True(skyAtTop > 0.8, $"Only {skyAtTop:P0} of the top rows are sky.");
        var skyBelow = picture.Share(picture.Height / 2, picture.Height, IsSky);
        Assert.True(skyBelow < 0.1, $"{skyBelow:P0} of the lower half is sky: the ground is missing.");
        Assert.True(picture.Share(0, picture.Height, IsBlack) < 0.01, "Parts of the picture are black.");
    }

    [XvfbFact]
    public void The_city_seen_from_the_street_is_a_busy_picture_with_the_road_below()
    {
        var picture = RunAndCapture("city");

        Assert.True(picture.DistinctColours() > 100, $"Only {picture.DistinctColours()} colours: the city was not drawn.");
        Assert.True(picture.Share(0, picture.Height / 3, IsSky) > 0.02, "No sky between the buildings.");
        Assert.True(picture.Share(picture.Height * 2 / 3, picture.Height, IsSky) < 0.01, "Sky shows where the street should be.");
    }

    [XvfbFact]
    public void Plus_x_is_on_the_right_plus_y_at_the_top_and_near_faces_are_the_ones_drawn()
    {
        var picture = RunAndCapture("axes");
        var red = picture.Centroid(p => p.R > 150 && p.G < 90 && p.B < 90);
        var green = picture.Centroid(p => p.G > 150 && p.R < 90 && p.B < 90);
        var blue = picture.Centroid(p => p.B > 150 && p.R < 90 && p.G < 130);
        Assert.True(red is not null && green is not null && blue is not null, "A lit box is missing: its near face was culled or unlit.");

        var middle = (X: picture.Width / 2.0, Y: picture.Height / 2.0);
        Assert.True(red.Value.X > middle.X + 100, $"The +X box is at x={red.Value.X:0}, not on the right.");
        Assert.True(green.Value.Y < middle.Y - 100, $"The +Y box is at y={green.Value.Y:0}, not at the top.");
        Assert.True(Math.Abs(blue.Value.X - middle.X) < 10 && Math.Abs(blue.Value.Y - middle.Y) < 10,
            $"The box straight ahead is at ({blue.Value.X:0}, {blue.Value.Y:0}), not in the middle.");
        // Lit by the sun behind the camera, the near face is bright; a wrongly culled box would show its dark far side.
        var (_, _, b) = picture[(int)blue.Value.X, (int)blue.Value.Y];
        Assert.True(b > Rgb(AxesSandbox.Blue).Item3 * 0.8, $"The near face of the box ahead is dark (blue {b}).");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_points_to_headless_and_exits_with_1()
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-nodisplay-").FullName;
        try
        {
            var (code, output) = GameProcess.Run(null, "--frames", "5", "--data-dir", folder);
            Assert.Equal(1, code);
            Assert.Contains("--headless", output);
            Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains("cannot open a window", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
