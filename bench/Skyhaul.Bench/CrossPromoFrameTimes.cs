using System.Diagnostics;
using Skyhaul.Engine.Host;
using Skyhaul.Game.CrossPromo;
using Skyhaul.Game.Scenes.Sandboxes;

namespace Skyhaul.Bench;

/// <summary>
/// Frame times of the gameplay scene, headless and paced at 60 frames per second of real time,
/// while the cross-promotion feed and its banners load from the sample server on 127.0.0.1 —
/// first from the network into an empty cache folder, then again from the cache files — against
/// the frames after both sets are ready. Run: dotnet run -c Release --project bench/Skyhaul.Bench -- crosspromo-frames
/// </summary>
public static class CrossPromoFrameTimes
{
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60.0);

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-bench-cache-").FullName;
        try
        {
            Measure("empty cache (network, decode, write)", folder, new CrossPromoSandbox());
            Measure("warm cache (file read, decode)", folder, new CrossPromoSandbox());
            Measure("no feed at all, for comparison", folder, new Game.Scenes.Gameplay.GameplayScene());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string what, string folder, Engine.Scene.ISceneBuilder scene)
    {
        using var host = HeadlessHost.CreateInMemory(persistentDataPath: folder);
        host.Register(SandboxRegistry.BuildIndex, scene);
        host.LoadScene(SandboxRegistry.BuildIndex);
        var loading = new List<double>();
        var after = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(8))
        {
            var start = clock.Elapsed;
            host.Step();
            var took = (clock.Elapsed - start).TotalMilliseconds;
            var ready = Zelto_Manager.Instance is { Main_ZeltoReady: true, Backscreen_ZeltoReady: true };
            (ready ? after : loading).Add(took);
            var rest = FrameTime - (clock.Elapsed - start);
            if (rest > TimeSpan.Zero)
                Thread.Sleep(rest);
        }
        // The first frames build and start the scene; they are not the loading's doing.
        // Without a feed nothing ever loads: its first second stands for the loading frames.
        if (after.Count == 0)
            (loading, after) = (loading.Take(63).ToList(), loading.Skip(63).ToList());
        var timedLoading = loading.Skip(3).ToList();
        Console.WriteLine($"{what}: {Summary("while loading", timedLoading)}; {Summary("after", after)}");
    }

    private static string Summary(string label, List<double> frames)
    {
        if (frames.Count == 0)
            return $"{label}: no frames";
        var sorted = frames.Order().ToList();
        return $"{label} {frames.Count} frames, median {sorted[sorted.Count / 2]:0.00} ms, p99 {sorted[(int)(sorted.Count * 0.99)]:0.00} ms, worst {sorted[^1]:0.00} ms";
    }
}
