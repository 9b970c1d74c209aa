/*
 * Plays a timed script in the built game on the shared test display and judges the run by the JSON
 * state it dumps. The test writes settings and script into a temporary folder of its own,
 * GameProcess.Run starts the game on them, and the assertions read the dump once the process has
 * exited. Dispose then deletes the folder.
 */
using System.Text.Json;

namespace Skyhaul.Desktop.Tests;

/// <summary>A script played in a real window, over the window's own keyboard and mouse.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ScriptedWindowTests(DisplayServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-window-script-").FullName;

    [XvfbFact]
    public void A_script_clicks_and_keys_in_a_window_and_the_dump_shows_the_result()
    {
        Assert.True(display.Display is not null, "Xvfb is installed but no display could be started.");
        // A returning player: the start scene moves on to the game 2 s in.
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "PolicyCheck": 1, "yesprivacy": 1, "review": 2 }""");
        var script = Path.Combine(_folder, "pause.script");
        // Each line starts with its time in seconds. Play is clicked after the 2 s start scene, W
        // is held from 5.5 to 6.5, and the pause comes at 7. At 60 frames a second, the 540 frames
        // last 9 s, which leaves room after the last step.
        File.WriteAllText(script, "2.5 click PlayButton\n5.5 down W\n6.5 up W\n7 click PauseButton\n");
        var dump = Path.Combine(_folder, "state.json");

        var (code, output) = GameProcess.Run(display.Display, "--ads", "nofill", "--frames", "540", "--script", script, "--dump-state", dump,
            "--data-dir", data);

        Assert.True(code == 0, $"exit code {code}: {output}");
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var state = json.RootElement;
        Assert.Contains("Pause_Panel", state.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(0, state.GetProperty("time_scale").GetDouble());
        var truck = state.GetProperty("truck");
        Assert.Equal(JsonValueKind.Object, truck.ValueKind);
        Assert.True(truck.GetProperty("speed").GetDouble() > 0.5, "The second of W in the window set the truck rolling.");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
