using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Bench;

/// <summary>
/// The settings store as the game uses it every frame: a key rewritten with a new value, the
/// end-of-frame call, and a read. The background writer saves to a real file meanwhile.
/// </summary>
[MemoryDiagnoser]
public class SettingsStoreBenchmarks
{
    private string _folder = "";
    private EngineLog _log = null!;
    private SettingsStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("skyhaul-bench-").FullName;
        _log = new EngineLog(new MemoryLogSink());
        _store = SettingsStore.Open(Path.Combine(_folder, "settings.json"), _log);
        foreach (var key in new[] { "Cash", "AudioVolume", "PlayerNo", "MissionPlayed", "ring", "garage", "review", "npa" })
        {
            _store.SetInt(key, 1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("Cash", ++_value);

    [Benchmark]
    public void SetIntThenEndFrame()
    {
        _store.SetInt("Cash", ++_value);
        _store.EndFrame();
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("Cash", 10);
}
