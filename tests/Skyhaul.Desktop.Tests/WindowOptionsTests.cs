/*
 * Starts the game several times on one data folder and measures the screenshot of each run to see
 * which window size was used. The first run sets the size by arguments, the second gets none and
 * must restore it, and the third starts after the test has edited the saved options. The order
 * matters, since each run relies on the options left by the one before.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Desktop.Tests;

/// <summary>The window as the player left it comes back at the next start: its size and full screen.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowOptionsTests(DisplayServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-window-options-").FullName;

    private string DataDir => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Measures the window through its screenshot. Passing no extra arguments leaves the size to
    /// what is stored in DataDir.
    /// </summary>
    private (int Width, int Height) RunAndMeasure(string name, params string[] extra)
    {
        Assert.True(display.Display is not null, "Xvfb is installed but no display could be started.");
        var shot = Path.Combine(_folder, name + ".png");
        string[] args = ["--frames", "30", "--screenshot", shot, "--sandbox", "ui", "--data-dir", DataDir, .. extra];
        var (code, output) = GameProcess.Run(display.Display, args);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var picture = Picture.Load(shot);
        return (picture.Width, picture.Height);
    }

    [XvfbFact]
    public void A_window_size_and_full_screen_chosen_once_are_there_at_the_next_start()
    {
        Assert.Equal((1024, 576), RunAndMeasure("sized", "--width", "1024", "--height", "576"));
        Assert.Equal((1024, 576), RunAndMeasure("restored"));

        var options = Path.Combine(DataDir, DataPaths.OptionsFileName);
        var saved = JsonNode.Parse(File.ReadAllText(options))!.AsObject();
        Assert.Equal(1024, (int)saved["display.window_width"]!);
        // The mode is changed in the file itself, with the saved 1024×576 left in place, so a
        // larger picture proves that full screen overrides the stored size.
        saved["display.window_mode"] = 2;
        File.WriteAllText(options, saved.ToJsonString());
        var (width, height) = RunAndMeasure("fullscreen");
        Assert.True(width > 1024 && height > 576, $"Borderless full screen fills the screen, not the saved window: {width.ToString(CultureInfo.InvariantCulture)}×{height.ToString(CultureInfo.InvariantCulture)}.");
    }
}
