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

    [Fact]
    public void A_headless_script_plays_to_its_end_and_the_dump_tells_what_it_did()
    {
        var script = Write("drive.script", """
            # start, drive off, pause
            0.5 click PlayButton
            3 down W
            6 up W
            6.5 click PauseButton
            """);
        var dump = Path.Combine(_folder, "out", "state.json");

        var (code, output) = Executable.Run("--headless", "--script", script, "--dump-state", dump, "--data-dir", DataDir);

        Assert.True(code == 0, output);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var state = json.RootElement;
        Assert.Equal("Gameplay", state.GetProperty("scene").GetString());
        Assert.InRange(state.GetProperty("clock_seconds").GetDouble(), 6.5, 6.6);
        Assert.Equal(10, state.GetProperty("cash").GetInt32());
        Assert.InRange(state.GetProperty("fuel").GetDouble(), 90, 100);
        Assert.Equal(["Pause_Panel", "Tutorial"], state.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        var truck = state.GetProperty("truck");
        Assert.Equal(0, truck.GetProperty("number").GetInt32());
        Assert.Equal(3, truck.GetProperty("position").GetArrayLength());
        Assert.InRange(truck.GetProperty("heading").GetDouble(), 0, 360);
        Assert.True(truck.GetProperty("speed").GetDouble() > 2, "Three seconds of W leave the truck rolling.");
        Assert.Equal("car", truck.GetProperty("mode").GetString());
        Assert.False(truck.GetProperty("wings").GetBoolean());
        Assert.False(truck.GetProperty("held").GetBoolean());
        Assert.True(truck.GetProperty("upright").GetBoolean());
        var mission = state.GetProperty("mission");
        Assert.False(mission.GetProperty("running").GetBoolean());
        Assert.False(mission.GetProperty("offer_shown").GetBoolean());
        Assert.False(mission.GetProperty("end_window_shown").GetBoolean());
        Assert.Equal(JsonValueKind.Number, mission.GetProperty("number").ValueKind);
    }

    [Fact]
    public void Frames_cut_a_script_short_and_the_dump_shows_the_menu_with_no_truck()
    {
        var script = Write("late.script", "30 click PlayButton\n");
        var dump = Path.Combine(_folder, "menu.json");

        var (code, output) = Executable.Run("--headless", "--frames", "60", "--script", script, "--dump-state", dump, "--data-dir", DataDir);

        Assert.True(code == 0, output);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(["MainMenuPanel"], json.RootElement.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("truck").ValueKind);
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
        Assert.Equal(expectedCode == 3, File.Exists(dump));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
