using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Host;

/// <summary>
/// Runs the engine without a window on a simulated clock: every frame lasts exactly
/// <see cref="FrameTime"/> seconds of real time. Tests, benchmarks and soak runs use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    public HeadlessHost(Runtime runtime, double frameTime = DefaultFrameTime)
    {
        Runtime = runtime;
        FrameTime = frameTime;
        runtime.Input.Device = Input;
    }

    /// <summary>A runtime with an in-memory settings store and a log kept in memory.</summary>
    public static HeadlessHost CreateInMemory(ISettingsStore? settings = null, string? persistentDataPath = null)
    {
        var logLines = new MemoryLogSink();
        var log = new EngineLog(logLines);
        var opened = new List<string>();
        var urls = new UrlOpener(log, info =>
        {
            opened.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.FileName);
            return true;
        });
        var host = new HostServices(urls, persistentDataPath ?? Path.GetTempPath())
        {
            InternetReachableOverride = false,
        };
        return new HeadlessHost(new Runtime(log, settings ?? SettingsStore.InMemory(), host)) { LogLines = logLines, OpenedUrls = opened };
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    public double FrameTime { get; set; }

    /// <summary>The log lines when the host keeps its log in memory.</summary>
    public MemoryLogSink? LogLines { get; private init; }

    /// <summary>The pages the game asked the desktop to open, in order, when the host stands in for the desktop's handler.</summary>
    public IReadOnlyList<string> OpenedUrls { get; private init; } = [];

    public void Register(int buildIndex, ISceneBuilder builder) => Runtime.Scenes.Register(buildIndex, builder);

    public void LoadScene(int buildIndex) => Runtime.Scenes.LoadNow(buildIndex);

    /// <summary>When set, every frame is counted into it.</summary>
    public FrameAllocations? Allocations { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (Allocations is { } allocations)
                allocations.RunFrame(Runtime, FrameTime);
            else
                Runtime.Loop.RunFrame(FrameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Step(Math.Max(frames, 0));
    }

    public void Dispose() => Runtime.Dispose();
}
