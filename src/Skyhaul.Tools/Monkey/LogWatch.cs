using System.Globalization;
using Skyhaul.Engine.Host;

namespace Skyhaul.Tools.Monkey;

/// <summary>
/// The monkey's log: every line to a file, as the game's own log keeps it, while the lines that
/// matter to the checks are noted: errors, exceptions among them, and each new mission offer.
/// The game logs "N Mission no.............." as it offers mission N. Each line in the file starts
/// with the game's clock, so a broken promise can be found in it.
/// </summary>
public sealed class LogWatch : ILogSink, IDisposable
{
    public const string OfferLineEnd = " Mission no..............";

    private readonly StreamWriter? _file;
    private readonly List<string> _errors = [];

    public LogWatch(string? filePath)
    {
        if (filePath is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            _file = new StreamWriter(filePath, append: false) { AutoFlush = true };
        }
    }

    /// <summary>The seconds of the game's clock that each line in the file starts with.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Offers logged since the checks last took them.</summary>
    public int NewOffers { get; private set; }

    /// <summary>Error lines since the checks last took them.</summary>
    public IReadOnlyList<string> NewErrors => _errors;

    public void Write(LogLevel level, string line)
    {
        if (_file is not null)
        {
            _file.Write(string.Create(CultureInfo.InvariantCulture, $"[{Clock?.Invoke() ?? 0:0.00}] "));
            _file.WriteLine(level switch
            {
                LogLevel.Error => "ERROR " + line,
                LogLevel.Warning => "WARNING " + line,
                _ => line,
            });
        }
        if (level == LogLevel.Error)
            _errors.Add(line);
        else if (line.EndsWith(OfferLineEnd, StringComparison.Ordinal))
            NewOffers++;
    }

    /// <summary>Forgets what has been taken, so the next frame's lines stand alone.</summary>
    public void Taken()
    {
        NewOffers = 0;
        _errors.Clear();
    }

    /// <summary>An error line that reports an exception, as the engine words them: "SomeException in ...".</summary>
    public static bool IsException(string line)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        var first = space < 0 ? line : line[..space];
        return first.EndsWith("Exception", StringComparison.Ordinal);
    }

    public void Dispose() => _file?.Dispose();
}
