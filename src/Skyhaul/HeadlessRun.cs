/*
 * Steps a HeadlessHost until a frame limit, the end of the play script or a quit request stops it,
 * then logs the frames and game time. The play session is attached before the first scene loads.
 */
using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Game;
using Skyhaul.Tools.Play;

namespace Skyhaul;

/// <summary>Runs the game without a window on a simulated clock, for a number of frames or to the end of its script.</summary>
public static class HeadlessRun
{
    public const double HeadlessFrameTime = 1.0 / 60.0;

    public static int Run(Runtime runtime, GameOptions options, PlaySession play)
    {
        var host = new HeadlessHost(runtime, options.FrameTime ?? HeadlessFrameTime);
        if (options.Stats)
            host.Allocations = new FrameAllocations();
        play.Attach(runtime);
        GameScenes.LoadFirst(runtime, options.Sandbox);
        // A frame limit outranks the script: 0 frames steps nothing, and a script that ends early
        // does not stop the run.
        if (options.Frames is { } frames)
        {
            for (var i = 0; i < frames && !runtime.Host.QuitRequested; i++)
                host.Step();
        }
        else
        {
            // The end is tested after stepping, so at least one frame runs.
            do
                host.Step();
            while (!play.ScriptFinished && !runtime.Host.QuitRequested);
        }
        runtime.Log.Info($"Headless run finished after {runtime.Time.FrameCount} frames ({runtime.Time.TimeSinceStart:0.00} s of game time).");
        if (host.Allocations is { } allocations)
            Console.WriteLine(allocations.Summary());
        return 0;
    }
}
