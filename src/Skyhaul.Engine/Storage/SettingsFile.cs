using System.Buffers;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Skyhaul.Engine.Host;

namespace Skyhaul.Engine.Storage;

/// <summary>
/// The settings file on disk: a JSON object of integers. Reading never fails: a damaged file is set
/// aside and the last good generation beside it is used instead. Writing replaces the file
/// atomically, so a reader (or the next run after a crash) sees either the old or the new content,
/// never a mix. Not thread-safe: one writer at a time.
/// </summary>
internal sealed class SettingsFile
{
    /// <summary>Beside the file: the generation it replaced, used when the file itself is damaged.</summary>
    public const string LastGoodSuffix = ".last-good";

    /// <summary>Temporary files are this prefix plus a random part, so no one can plant one in advance.</summary>
    public const string TemporarySuffix = ".tmp";

    private const int MaxQuotedValueLength = 40;
    private const int MaxReportedIgnoredKeys = 10;

    // Far above any real settings file; anything larger is not one and would only cost memory.
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private const UnixFileMode NewFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // People edit this file by hand; forgive what they commonly leave behind.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly EngineLog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;

    // Whether the file now on disk is one that loaded or that this process wrote, and so may become
    // the last good generation when it is replaced.
    private bool _fileIsGood;

    public SettingsFile(string path, EngineLog log)
    {
        Path = path;
        _log = log;
        _json = new Utf8JsonWriter(_buffer, WriteOptions);
    }

    /// <summary>The settings file as named; it may be a link to the real file.</summary>
    public string Path { get; }

    /// <summary>
    /// The stored values; empty when there is no file yet. A file that cannot be read or parsed is
    /// renamed aside, with its bytes untouched, and reported in one log line; then the last good
    /// generation is tried the same way. With <paramref name="readOnly"/> nothing on disk changes.
    /// </summary>
    public Dictionary<string, int> Load(bool readOnly)
    {
        var target = Target();
        if (!readOnly)
        {
            RemoveStaleTemporaryFiles(target);
        }
        var lastGood = target + LastGoodSuffix;
        var afterDamage = File.Exists(lastGood) ? "trying the last good copy" : "starting from defaults";
        if (TryLoad(target, readOnly, afterDamage, out var values, out var exists))
        {
            _fileIsGood = exists;
            return values;
        }
        _fileIsGood = false;
        if (File.Exists(lastGood) && TryLoad(lastGood, readOnly, "starting from defaults", out values, out _))
        {
            _log.Warning($"Settings restored from the last good copy {lastGood}");
        }
        return values;
    }

    /// <summary>
    /// Writes the values, sorted by key, to a new temporary file beside the real one, forces it to
    /// disk, renames it over the real one (keeping the replaced file as the last good generation)
    /// and forces the folder to disk. Throws what the file system throws; the old file stays whole.
    /// </summary>
    public void Write(List<KeyValuePair<string, int>> sortedValues)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        foreach (var (key, value) in sortedValues)
        {
            _json.WriteNumber(key, value);
        }
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);

        var target = Target();
        var exists = File.Exists(target);
        var mode = exists && !OperatingSystem.IsWindows() ? File.GetUnixFileMode(target) : NewFileMode;
        var temporary = WriteTemporaryFile(target, mode);
        try
        {
            if (exists && _fileIsGood)
            {
                File.Replace(temporary, target, target + LastGoodSuffix, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary, target, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        _fileIsGood = true;
        FolderSync.Sync(System.IO.Path.GetDirectoryName(target)!);
    }

    // Created exclusively under a name no one can guess: an existing file or a link planted there
    // makes the creation fail instead of being written through.
    private string WriteTemporaryFile(string target, UnixFileMode mode)
    {
        var temporary = $"{target}{TemporarySuffix}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}";
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        try
        {
            using var stream = new FileStream(temporary, options);
            if (!OperatingSystem.IsWindows())
            {
                // Set on the open file, past the umask, so the new file keeps the old one's mode.
                File.SetUnixFileMode(stream.SafeFileHandle, mode);
            }
            stream.Write(_buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        return temporary;
    }

    /// <summary>The file that holds the settings: the file itself, or where a link at its name points.</summary>
    private string Target()
    {
        try
        {
            return File.ResolveLinkTarget(Path, returnFinalTarget: true)?.FullName ?? Path;
        }
        catch (IOException)
        {
            // A link loop: writes go to the name itself, which replaces the link with a real file.
            return Path;
        }
    }

    // Only files of a run that ended between creating and renaming its temporary file; the folder
    // has one running game, so none of them belongs to a live writer.
    private void RemoveStaleTemporaryFiles(string target)
    {
        var folder = System.IO.Path.GetDirectoryName(target)!;
        var prefix = System.IO.Path.GetFileName(target) + TemporarySuffix;
        try
        {
            foreach (var stale in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                TryDelete(stale);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings folder {folder} could not be searched for stale temporary files: {exception.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to remove.
        }
    }

    /// <summary>
    /// Reads one file into <paramref name="values"/>; false when it exists but is damaged, in which
    /// case it has been set aside (unless <paramref name="readOnly"/>) and reported.
    /// </summary>
    private bool TryLoad(string path, bool readOnly, string afterDamage, out Dictionary<string, int> values, out bool exists)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        exists = false;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return true;
            }
            exists = true;
            if (info.Length > MaxFileBytes)
            {
                SetAside(path, $"is larger than {MaxFileBytes / (1024 * 1024)} MiB", afterDamage, readOnly);
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"could not be read ({exception.Message})", afterDamage, readOnly);
            return false;
        }
        if (Parse(bytes, values, _log) is { } problem)
        {
            values.Clear();
            SetAside(path, problem, afterDamage, readOnly);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Parses settings bytes into <paramref name="values"/>. Returns null when the bytes are a
    /// settings file (keys that are not text or whose values are not 32-bit integers are skipped
    /// and reported, at most a few lines of them), else what is wrong with them. Never throws.
    /// </summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> values, EngineLog log)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }
        // The reader checks the text only where it has to, so a bad byte inside a key would
        // otherwise surface only when the key is read.
        if (!Utf8.IsValid(bytes))
        {
            return "is not valid UTF-8 text";
        }
        var ignored = 0;
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray(), ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "does not hold a JSON object";
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!TryGetName(property, out var name))
                {
                    ReportIgnored(log, ++ignored, "A settings key that is not valid text (a lone surrogate escape) ignored");
                }
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                {
                    values[name] = value;
                }
                else
                {
                    ReportIgnored(log, ++ignored, $"Settings key \"{name}\" ignored: {Quote(property.Value)} is not a 32-bit integer");
                }
            }
        }
        catch (JsonException exception)
        {
            return $"is not valid JSON ({exception.Message})";
        }
        if (ignored > MaxReportedIgnoredKeys)
        {
            log.Warning($"{ignored - MaxReportedIgnoredKeys} more settings keys ignored");
        }
        return null;
    }

    private static bool TryGetName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static void ReportIgnored(EngineLog log, int ignoredSoFar, string line)
    {
        if (ignoredSoFar <= MaxReportedIgnoredKeys)
        {
            log.Warning(line);
        }
    }

    private void SetAside(string path, string reason, string afterDamage, bool readOnly)
    {
        if (readOnly)
        {
            _log.Error($"Settings file {path} {reason}; left as it is in a folder that cannot be written, {afterDamage}");
            return;
        }
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            _log.Error($"Settings file {path} {reason}; kept as {aside}, {afterDamage}");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings file {path} {reason} and could not be set aside ({exception.Message}), {afterDamage}");
        }
    }

    private static string AsidePath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var attempt = 2; File.Exists(aside); attempt++)
        {
            aside = $"{path}.corrupt-{stamp}-{attempt}";
        }
        return aside;
    }

    private static string Quote(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= MaxQuotedValueLength ? raw : raw[..MaxQuotedValueLength] + "…";
    }
}
