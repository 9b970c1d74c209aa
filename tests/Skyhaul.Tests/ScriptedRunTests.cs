/*
 * Runs the built game headless as a child process and judges it by its exit code, its printed
 * output and the JSON state it dumps. Each test case works in its own temporary folder, because
 * xunit builds a new instance of the class for each one, and Dispose deletes the folder
 * afterwards. The script, and the settings of a player who is not new, must be on disk before
 * Executable.Run is called. The dump is read only after that call returns, when the process has
 * ended.
 */
using System.Text.Json;

namespace Skyhaul.Tests;

public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-script-").FullName;

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>A player who has passed the consent screen and is not due a rating prompt: gameplay loads 2 s in.</summary>
    private void ReturningPlayer()
    {
        // The game has not run yet, so nobody else has made the data folder, and writing the file
        // into a missing folder would throw.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), """{ "PolicyCheck": 1, "yesprivacy": 1, "review": 2 }""");
    }

    [Fact]
    public void A_headless_script_plays_to_its_end_and_the_dump_tells_what_it_did()
    {
        ReturningPlayer();
        var script = Write("drive.script", """
            # the start scene moves on at 2 s; then start, drive off, pause
            2.5 click PlayButton
            5 down W
            8 up W
            8.5 click PauseButton
            """);
        // The "out" folder is not made here, so the run has to create it before it can write the
        // dump.
        var dump = Path.Combine(_folder, "out", "state.json");

        // No adverts: the one at the start of the drive would hold the input the script drives with.
        var (code, output) = Executable.Run("--headless", "--ads", "nofill", "--script", script, "--dump-state", dump, "--data-dir", DataDir);

        // The output is the failure message, so a crash in the child process shows its stack trace
        // in the test result.
        Assert.True(code == 0, output);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var state = json.RootElement;
        Assert.Equal("Gameplay", state.GetProperty("scene").GetString());
        // No frame limit is given, so the run has to end by itself just after the last line at 8.5
        // s. The 0.1 s of slack is about six frames.
        Assert.InRange(state.GetProperty("clock_seconds").GetDouble(), 8.5, 8.6);
        Assert.Equal(10, state.GetProperty("cash").GetInt32());
        Assert.InRange(state.GetProperty("fuel").GetDouble(), 90, 100);
        // This compares the order of the names as well as the names.
        Assert.Equal(["Pause_Panel", "Tutorial"], state.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        var truck = state.GetProperty("truck");
        Assert.Equal(0, truck.GetProperty("number").GetInt32());
        Assert.Equal(3, truck.GetProperty("position").GetArrayLength());
        Assert.InRange(truck.GetProperty("heading").GetDouble(), 0, 360);
        // W is let go at 8 s and the pause comes at 8.5 s, so this speed is what is left after
        // half a second of rolling.
        Assert.True(truck.GetProperty("speed").GetDouble() > 2, "Three seconds of W leave the truck rolling.");
        Assert.Equal("car", truck.GetProperty("mode").GetString());
        Assert.False(truck.GetProperty("wings").GetBoolean());
        Assert.False(truck.GetProperty("held").GetBoolean());
        Assert.True(truck.GetProperty("upright").GetBoolean());
        var mission = state.GetProperty("mission");
        Assert.False(mission.GetProperty("running").GetBoolean());
        Assert.False(mission.GetProperty("offer_shown").GetBoolean());
        Assert.False(mission.GetProperty("end_window_shown").GetBoolean());
        // Only the kind is checked, so the test does not depend on which mission comes next.
        Assert.Equal(JsonValueKind.Number, mission.GetProperty("number").ValueKind);
    }

    [Fact]
    public void Frames_cut_a_script_short_and_the_dump_shows_the_menu_with_no_truck()
    {
        ReturningPlayer();
        // At 60 frames a second 180 frames are 3 s: late enough for gameplay to have loaded at 2
        // s, but far short of the click at 30 s, which is never made. Cutting a script short must
        // still exit with 0.
        var script = Write("late.script", "30 click PlayButton\n");
        var dump = Path.Combine(_folder, "menu.json");

        var (code, output) = Executable.Run("--headless", "--frames", "180", "--script", script, "--dump-state", dump, "--data-dir", DataDir);

        Assert.True(code == 0, output);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(["MainMenuPanel"], json.RootElement.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        // GetProperty throws when the name is missing, so the dump has to write the truck as an
        // explicit null.
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("truck").ValueKind);
    }

    [Fact]
    public void A_fresh_installation_plays_through_the_loading_and_consent_screens_into_the_game()
    {
        // ReturningPlayer is not called, so there is no data folder and the game starts as on a
        // new machine. The 800 frames are about 13.3 s, which leaves one second after the click
        // for the game to load.
        var script = Write("first.script", "12.3 click ContinueButton\n");
        var dump = Path.Combine(_folder, "first.json");

        var (code, output) = Executable.Run("--headless", "--frames", "800", "--script", script, "--dump-state", dump, "--data-dir", DataDir);

        Assert.True(code == 0, output);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Gameplay", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(["MainMenuPanel"], json.RootElement.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        // This is a match on the raw text, so it also depends on the single space the settings
        // writer puts after the colon.
        Assert.Contains("\"yesprivacy\": 1", File.ReadAllText(Path.Combine(DataDir, "settings.json")));
    }

    [Theory]
    [InlineData("1 click PlayButton\n2 hold W\n", 2, "line 2: 'hold' is not an action")]
    [InlineData("1 click PauseButton\n", 3, "Script line 1 at 1.00 s: cannot click PauseButton")]
    public void A_bad_line_stops_the_run_before_it_starts_and_a_click_on_nothing_fails_it(string text, int expectedCode, string expectedMessage)
    {
        var script = Write("wrong.script", text);
        var dump = Path.Combine(_folder, "wrong.json");

        var (code, output) = Executable.Run("--headless", "--script", script, "--dump-state", dump, "--data-dir", DataDir);

        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedMessage, output);
        // A run that started leaves a dump even when it failed, while a script refused up front
        // leaves none.
        Assert.Equal(expectedCode == 3, File.Exists(dump));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
