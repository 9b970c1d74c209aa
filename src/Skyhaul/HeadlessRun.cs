using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Game;

namespace Skyhaul;

/// <summary>Runs the game without a window for a number of frames on a simulated clock.</summary>
public static class HeadlessRun
{
    public static int Run(Runtime runtime, GameOptions options)
    {
        var host = new HeadlessHost(runtime, options.FrameTime);
        GameScenes.LoadFirst(runtime, options.Sandbox);
        var frames = options.Frames ?? 0;
        for (var i = 0; i < frames && !runtime.Host.QuitRequested; i++)
            host.Step();
        runtime.Log.Info($"Headless run finished after {runtime.Time.FrameCount} frames ({runtime.Time.TimeSinceStart:0.00} s of game time).");
        return 0;
    }
}
