/*
 * Starts the game as a separate process on a test display, lets it run a fixed number of frames,
 * and judges the run by its exit code, its output and the screenshot or state file it leaves. The
 * city and axes tests share RunAndCapture, which also checks the frame count and picture size; the
 * others call GameProcess directly because they expect another size, a failure or a different
 * result. Pictures are judged by shares, centroids and colour tolerances rather than compared with
 * stored images. NoDisplayTests covers the case where no window can be opened.
 */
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
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder, which
    /// Dispose deletes along with screenshots and game data.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-window-").FullName;

    private static (byte, byte, byte) Rgb(Color32 colour) => (colour.R, colour.G, colour.B);

    /// <summary>A colour of the sky: on the fade from the horizon colour to the zenith colour.</summary>
    private static bool IsSky((byte R, byte G, byte B) pixel) =>
        Picture.NearSegment(pixel, Rgb(CityBuilder.SkyColor), Rgb(CityBuilder.ZenithColor), 16);

    /// <summary>
    /// Returns the picture only after a clean exit, the full frame count in the --stats output and
    /// a 1280×720 screenshot, so callers can use fixed pixel positions. The file is named after the
    /// sandbox, which lets one test capture two sandboxes without overwriting the first.
    /// </summary>
    private Picture RunAndCapture(string sandbox)
    {
        // The attribute skips the test when no display can be provided; getting here without one
        // means starting it failed, which must count as a failure.
        Assert.True(display.Display is not null, "Xvfb is installed but no display could be started.");
        var shot = Path.Combine(_folder, $"{sandbox}.png");
        var (code, output) = GameProcess.Run(display.Display,
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--sandbox", sandbox,
            "--data-dir", Path.Combine(_folder, "data"), "--stats");
        Assert.True(code == 0, $"exit code {code}: {output}");
        // The space after the number stops a longer count such as 1200 from matching 120.
        Assert.Contains($"frames={Frames} ", output);
        Assert.True(File.Exists(shot), $"No screenshot at {shot}: {output}");
        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        return picture;
    }

    [XvfbFact]
    public void A_window_larger_than_the_screen_is_made_to_fit_with_a_log_line()
    {
        var shot = Path.Combine(_folder, "large.png");
        var (code, output) = GameProcess.Run(display.Display,
            "--frames", "10", "--screenshot", shot, "--sandbox", "axes", "--width", "16384", "--height", "12000", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        // Groups 3 and 4 hold the fitted width and height. The screen size is not known in
        // advance, so the picture is compared with what the log line reports.
        var fitted = System.Text.RegularExpressions.Regex.Match(output, @"The window size \d+x\d+ is larger than the screen \((\d+)x(\d+)\); the window is (\d+)x(\d+)\.");
        Assert.True(fitted.Success, output);
        var picture = Picture.Load(shot);
        Assert.Equal((fitted.Groups[3].Value, fitted.Groups[4].Value), (picture.Width.ToString(CultureInfo.InvariantCulture), picture.Height.ToString(CultureInfo.InvariantCulture)));
        // Guards against a log line and picture that agree with each other but still have the
        // requested size.
        Assert.True(picture.Width < 16384 && picture.Height < 12000);
    }

    [XvfbFact]
    public void The_city_seen_from_the_air_has_sky_above_and_the_city_below()
    {
        var picture = RunAndCapture("city-air");
        bool IsBlack((byte R, byte G, byte B) pixel) => pixel.R + pixel.G + pixel.B < 30;

        Assert.True(picture.DistinctColours() > 500, $"Only {picture.DistinctColours()} colours: the city was not drawn.");
        // The top tenth is rows 0 to 71 of 720. The 80 % limit leaves room for buildings that
        // reach into it.
        var skyAtTop = picture.Share(0, picture.Height / 10, IsSky);
        Assert.True(skyAtTop > 0.8, $"Only {skyAtTop:P0} of the top rows are sky.");
        // IsSky accepts the whole fade, so a flat horizon colour would pass it; this pixel in the
        // top row must be close to the zenith end itself.
        Assert.True(Picture.Near(picture[picture.Width / 2, 0], Rgb(CityBuilder.ZenithColor), 12), $"The sky overhead is {picture[picture.Width / 2, 0]}, not faded to the zenith colour.");
        var skyBelow = picture.Share(picture.Height / 2, picture.Height, IsSky);
        Assert.True(skyBelow < 0.1, $"{skyBelow:P0} of the lower half is sky: the ground is missing.");
        Assert.True(picture.Share(0, picture.Height, IsBlack) < 0.01, "Parts of the picture are black.");
    }

    [XvfbFact]
    public void The_city_seen_from_the_street_is_a_busy_picture_with_the_road_below()
    {
        var picture = RunAndCapture("city");

        Assert.True(picture.DistinctColours() > 100, $"Only {picture.DistinctColours()} colours: the city was not drawn.");
        var skyAbove = picture.Share(0, picture.Height / 3, IsSky);
        // The two limits work as a pair: too little sky means the view is blocked, too much means
        // the sky covers the buildings. The top third is rows 0 to 239.
        Assert.True(skyAbove > 0.02, "No sky between the buildings.");
        Assert.True(skyAbove < 0.6, $"{skyAbove:P0} of the top third is sky: the sky is drawn over the buildings.");
        Assert.True(picture.Share(picture.Height * 2 / 3, picture.Height, IsSky) < 0.01, "Sky shows where the street should be.");
    }

    [XvfbFact]
    public void A_render_texture_camera_shows_its_top_view_through_the_ui()
    {
        // The same city without the minimap serves as the baseline, so differences between the two
        // pictures can be put down to the minimap.
        var plain = RunAndCapture("city");
        var withMinimap = RunAndCapture("city-minimap");
        // The minimap stands 20 px from the top-right corner, 220 px square, at the 1280x720 reference size.
        var changed = 0;
        var dark = 0;
        var total = 0;
        var colours = new HashSet<(byte, byte, byte)>();
        // The minimap covers x 1040 to 1259 and y 20 to 239. Sampling x 1050 to 1249 and y 30 to
        // 229 keeps 10 px clear of its edges and gives 40,000 pixels.
        for (var y = 30; y < 230; y++)
        {
            for (var x = plain.Width - 230; x < plain.Width - 30; x++)
            {
                var pixel = withMinimap[x, y];
                total++;
                colours.Add(pixel);
                // The tolerance of 12 keeps small rendering differences between the two runs from
                // counting as a change.
                if (!Picture.Near(plain[x, y], pixel, 12))
                    changed++;
                if (pixel.R + pixel.G + pixel.B < 60)
                    dark++;
            }
        }
        Assert.True(changed > total * 0.8, $"Only {changed} of {total} pixels of the minimap's corner changed.");
        // A change alone could be a blank panel. At least 8 colours and fewer than 4,000 dark
        // pixels show that the camera's view was drawn into it.
        Assert.True(colours.Count >= 8 && dark < total / 10, $"The minimap shows no streets ({colours.Count} colours, {dark} dark pixels).");
        var outside = 0;
        // Row 600 lies well below the minimap and x 0 to 399 well to its left, so not one of these
        // pixels may differ.
        for (var x = 0; x < 400; x++)
        {
            if (!Picture.Near(plain[x, 600], withMinimap[x, 600], 12))
                outside++;
        }
        Assert.True(outside == 0, $"The main view changed outside the minimap ({outside} pixels).");
    }

    [XvfbFact]
    public void Plus_x_is_on_the_right_plus_y_at_the_top_and_near_faces_are_the_ones_drawn()
    {
        var picture = RunAndCapture("axes");
        // Each box is found by its dominant channel, and Centroid gives null when no pixel
        // matches. Blue allows more green than the other two, up to 129.
        var red = picture.Centroid(p => p.R > 150 && p.G < 90 && p.B < 90);
        var green = picture.Centroid(p => p.G > 150 && p.R < 90 && p.B < 90);
        var blue = picture.Centroid(p => p.B > 150 && p.R < 90 && p.G < 130);
        Assert.True(red is not null && green is not null && blue is not null, "A lit box is missing: its near face was culled or unlit.");

        var middle = (X: picture.Width / 2.0, Y: picture.Height / 2.0);
        // Rows count downwards from the top, so +Y at the top means a smaller y. At 1280×720 the
        // red centre must lie beyond x 740 and the green one above y 260.
        Assert.True(red.Value.X > middle.X + 100, $"The +X box is at x={red.Value.X:0}, not on the right.");
        Assert.True(green.Value.Y < middle.Y - 100, $"The +Y box is at y={green.Value.Y:0}, not at the top.");
        Assert.True(Math.Abs(blue.Value.X - middle.X) < 10 && Math.Abs(blue.Value.Y - middle.Y) < 10,
            $"The box straight ahead is at ({blue.Value.X:0}, {blue.Value.Y:0}), not in the middle.");
        // Lit by the sun behind the camera, the near face is bright; a wrongly culled box would show its dark far side.
        var (_, _, b) = picture[(int)blue.Value.X, (int)blue.Value.Y];
        // Item3 is the blue channel. The face must keep over 80 % of the box's own blue, a
        // stricter test than the colour search above.
        Assert.True(b > Rgb(AxesSandbox.Blue).Item3 * 0.8, $"The near face of the box ahead is dark (blue {b}).");
    }

    [XvfbFact]
    public void A_first_launch_opens_on_the_loading_screen_with_a_picture_filmed_from_the_city()
    {
        Assert.True(display.Display is not null, "Xvfb is installed but no display could be started.");
        var shot = Path.Combine(_folder, "first-launch.png");
        // No --sandbox is given and the data folder is new, so the game takes its normal path for
        // a first start.
        var (code, output) = GameProcess.Run(display.Display,
            "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "fresh"));
        Assert.True(code == 0 && File.Exists(shot), $"exit code {code}: {output}");
        var picture = Picture.Load(shot);

        // The picture fills the frame in the middle of the screen: 800 x 450 from (240, 104) at 1280 x 720.
        var colours = new HashSet<(byte, byte, byte)>();
        var sky = 0;
        // Samples every second pixel a little inside the frame, so its border is not counted: 390
        // columns by 220 rows.
        for (var y = 110; y < 550; y += 2)
        {
            for (var x = 250; x < 1030; x += 2)
            {
                colours.Add(picture[x, y]);
                if (y < 200 && IsSky(picture[x, y]))
                    sky++;
            }
        }
        Assert.True(colours.Count > 300, $"Only {colours.Count} colours in the picture: the city was not filmed into it.");
        // Rows 110 to 198 give 45 × 390 = 17,550 samples, so about 6 % of them must be sky.
        Assert.True(sky > 1000, $"Only {sky} sky pixels at the top of the picture of the city.");
        // This point lies left of the frame, which starts at x 240, and must show the dark
        // surround.
        var (r, g, b) = picture[100, 360];
        Assert.True(r + g + b < 120, $"The loading screen is not drawn around the picture ({r}, {g}, {b}).");
    }

    [XvfbTheory]
    [InlineData("crash-build")]
    [InlineData("crash")]
    public void A_crash_leaves_the_window_showing_that_the_game_stopped_and_where_its_log_is(string sandbox)
    {
        Assert.True(display.Display is not null, "Xvfb is installed but no display could be started.");
        var shot = Path.Combine(_folder, $"{sandbox}.png");
        var (code, output) = GameProcess.Run(display.Display,
            "--frames", "30", "--screenshot", shot, "--sandbox", sandbox, "--data-dir", Path.Combine(_folder, sandbox));
        // A crash must give a nonzero exit code and still reach the screenshot, so the process has
        // to go on drawing after the failure.
        Assert.True(code != 0 && File.Exists(shot), $"exit code {code}: {output}");
        var picture = Picture.Load(shot);

        bool IsNotice((byte R, byte G, byte B) pixel) => Picture.Near(pixel, (14, 18, 28), 6);
        // The title's tolerance is wide because the smoothed edges of letters mix with the
        // background; the notice's plain background needs only 6.
        bool IsTitle((byte R, byte G, byte B) pixel) => Picture.Near(pixel, (255, 166, 43), 40);
        Assert.True(picture.Share(0, picture.Height, IsNotice) > 0.9, "The window is not covered by the notice.");
        // The title is looked for in the second quarter of the height. At 1280×720 those are rows
        // 180 to 359, and 0.2 % of them is about 460 pixels.
        Assert.True(picture.Share(picture.Height / 4, picture.Height / 2, IsTitle) > 0.002, "The notice has no title.");
    }

    /// <summary>
    /// One step is far longer than a usual frame and one far shorter: 20 frames must give 10 s and
    /// 0.08 s of game time. A clock that followed real time could not match both.
    /// </summary>
    [XvfbTheory]
    [InlineData("0.5", 20 * 0.5)]
    [InlineData("0.004", 20 * 0.004)]
    public void A_frame_time_makes_every_window_frame_advance_the_game_by_it_whatever_it_took(string frameTime, double expectedSeconds)
    {
        Assert.True(display.Display is not null, "Xvfb is installed but no display could be started.");
        var dump = Path.Combine(_folder, $"state-{frameTime}.json");
        var (code, output) = GameProcess.Run(display.Display,
            "--frames", "20", "--frame-time", frameTime, "--sandbox", "city", "--dump-state", dump, "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(code == 0, $"exit code {code}: {output}");

        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(expectedSeconds, state.RootElement.GetProperty("clock_seconds").GetDouble(), precision: 3);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

/// <summary>
/// Uses a plain Fact, since having no display is the very condition under test.
/// </summary>
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_points_to_headless_and_exits_with_1()
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-nodisplay-").FullName;
        try
        {
            // The null display makes the run start without one, even on a machine that has one.
            var (code, output) = GameProcess.Run(null, "--frames", "5", "--data-dir", folder);
            Assert.Equal(1, code);
            Assert.Contains("--headless", output);
            // Single fails on none and on several, so the message must appear on exactly one line.
            Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains("cannot open a window", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
