using Skyhaul.Engine;
using Skyhaul.Tools.State;

namespace Skyhaul.Tools.Play;

/// <summary>
/// What the executable's <c>--script</c> and <c>--dump-state</c> options add to a run, headless or
/// windowed alike: the script is read before anything starts, played from the first frame, and the
/// state is written when the run ends.
/// </summary>
public sealed class PlaySession
{
    /// <summary>The exit code of a run whose script had a click that found no button to click.</summary>
    public const int ScriptMissedExitCode = 3;

    private readonly PlayScript? _script;
    private readonly string? _dumpPath;
    private ScriptPlayer? _player;

    private PlaySession(PlayScript? script, string? dumpPath)
    {
        _script = script;
        _dumpPath = dumpPath;
    }

    public bool HasScript => _script is not null;

    /// <summary>Whether the script has been played to its end (a run without one never finishes by it).</summary>
    public bool ScriptFinished => _player?.Finished ?? false;

    /// <summary>Reads the script, if there is one; the error says which line is wrong and why.</summary>
    public static (PlaySession? Session, string? Error) Prepare(string? scriptPath, string? dumpPath)
    {
        if (scriptPath is null)
            return (new PlaySession(null, dumpPath), null);
        var (script, error) = PlayScript.Load(scriptPath);
        return script is null ? (null, error) : (new PlaySession(script, dumpPath), null);
    }

    /// <summary>Lays the script's hands over the runtime's input device; call once the run's own device is in place.</summary>
    public void Attach(Runtime runtime)
    {
        if (_script is not null)
            _player = new ScriptPlayer(_script, PlayerHands.Attach(runtime), runtime.Log);
    }

    /// <summary>Writes the state dump and says how the run ended: its own exit code, or why it failed.</summary>
    public int Finish(Runtime runtime, int exitCode, TextWriter error)
    {
        if (_dumpPath is not null)
        {
            try
            {
                var full = Path.GetFullPath(_dumpPath);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, GameState.Capture(runtime).ToJson() + Environment.NewLine);
            }
            catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"skyhaul: cannot write the state to {_dumpPath}: {problem.Message}");
                return exitCode == 0 ? 1 : exitCode;
            }
        }
        if (_player is { Misses.Count: > 0 } player && exitCode == 0)
        {
            foreach (var miss in player.Misses)
                error.WriteLine($"skyhaul: {miss}");
            return ScriptMissedExitCode;
        }
        return exitCode;
    }
}
