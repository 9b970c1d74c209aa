using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Skyhaul.Engine.Host;

namespace Skyhaul.Engine.Storage;

/// <summary>
/// The settings file on disk: a JSON object of integers. Reading sets a damaged file aside instead
/// of failing; writing replaces the file atomically, so a reader (or the next run after a crash)
/// sees either the old or the new content, never a mix. Not thread-safe: one writer at a time.
/// </summary>
internal sealed class SettingsFile
{
    private const int MaxQuotedValueLength = 40;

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

    public SettingsFile(string path, EngineLog log)
    {
        Path = path;
        TempPath = path + ".tmp";
        _log = log;
        _json = new Utf8JsonWriter(_buffer, WriteOptions);
    }

    public string Path { get; }

    public string TempPath { get; }

    /// <summary>
    /// The stored values; empty when there is no file yet. A file that cannot be read or parsed is
    /// renamed aside, with its bytes untouched, and reported in one log line.
    /// </summary>
    public static Dictionary<string, int> Load(string path, EngineLog log)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return values;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"could not be read ({exception.Message})", log);
            return values;
        }

        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(bytes), ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "does not hold a JSON object", log);
                return values;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                {
                    values[property.Name] = value;
                }
                else
                {
                    log.Warning($"Settings key \"{property.Name}\" ignored: {Quote(property.Value)} is not a 32-bit integer");
                }
            }
        }
        catch (JsonException exception)
        {
            values.Clear();
            SetAside(path, $"is not valid JSON ({exception.Message})", log);
        }
        return values;
    }

    /// <summary>
    /// Writes the values, sorted by key, to a temporary file beside the real one, forces it to disk
    /// and renames it over the real one. Throws what the file system throws.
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

        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(_buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        File.Move(TempPath, Path, overwrite: true);
    }

    private static void SetAside(string path, string reason, EngineLog log)
    {
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            log.Error($"Settings file {path} {reason}; kept as {aside}, starting from defaults");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} {reason} and could not be set aside ({exception.Message}); starting from defaults");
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

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    private static string Quote(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= MaxQuotedValueLength ? raw : raw[..MaxQuotedValueLength] + "…";
    }
}
