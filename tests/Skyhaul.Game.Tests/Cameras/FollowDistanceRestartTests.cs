/*
 * This test checks that the zoom distance outlives a run of the game. Run builds a whole headless
 * game, drives, reads the distance, turns the wheel and shuts everything down. Two runs share
 * nothing but a temporary folder with the options file.
 */
using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Core;
using Skyhaul.Game.Options;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Cameras;

public sealed class FollowDistanceRestartTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A run of the game with the options file of the folder: drives, turns the wheel, quits. Returns the distance it started with.</summary>
    private float Run(float wheelNotches)
    {
        var log = new EngineLog(new MemoryLogSink());
        using var optionsFile = SettingsStore.Open(_folder.File(DataPaths.OptionsFileName), log);
        var services = new HostServices(new UrlOpener(log, static _ => true), _folder.Path) { InternetReachableOverride = false };
        // The game's own settings live in memory and vanish with the run, so a remembered distance
        // can come only from the options file. The host is disposed before that file, in reverse
        // order of declaration.
        using var host = new HeadlessHost(new Runtime(log, SettingsStore.InMemory(), services));
        PlayerOptions.Open(host.Runtime, optionsFile);
        host.Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        host.Register(1, new GameplayScene());
        host.LoadScene(1);
        host.Step();
        canvas_handler.instance!.Play();
        host.StepSeconds(3);
        var follow = canvas_handler.instance.MainCamera!.GetComponent<RCC_Camera>()!;
        // Read before the wheel moves, so the result reflects what was loaded.
        var atStart = follow.TPSDistance;
        host.Input.Scroll(wheelNotches);
        host.Step();
        return atStart;
    }

    [Fact]
    public void The_follow_distance_set_with_the_wheel_is_where_the_next_run_starts()
    {
        Assert.Equal(9f, Run(wheelNotches: -4f), 3);
        // Four notches outwards at 0.9 each give 9 + 3.6 = 12.6.
        Assert.Equal(12.6f, Run(wheelNotches: 0f), 3);
    }
}
