/*
 * Feeds generated bytes to SettingsStore.Open and checks that each case ends in one of two ways.
 * Four generators supply the bytes: random data, small edits of a valid file, files with many
 * keys, and deep nesting; Edit, KeysFile and Nested build the last three. The test clears one
 * shared folder before each case, writes the bytes, opens the store and looks at whether the file
 * is still there. Folder and counters are shared without locks, so the cases must run on one
 * thread.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Tests.Storage;

/// <summary>
/// Whatever bytes the settings file holds, opening the store never throws: the file either loads
/// and stays where it is, or it is set aside with its bytes untouched and the store starts empty.
/// SKYHAUL_FUZZ_CASES sets the number of cases (a long run for a reliability figure).
/// </summary>
public sealed class SettingsFuzzTests
{
    private const long DefaultCases = 3_000;

    /// <summary>
    /// The starting point for EditedValidFile. It must stay above the generators, as must
    /// Fragments: static fields are initialised in textual order, and the generators read both
    /// lengths while they are being built.
    /// </summary>
    private static readonly byte[] ValidFile =
        "{\n  \"0CarWings\": 2,\n  \"Cash\": 1234,\n  \"PlayerNo\": 3,\n  \"Zelto_ADSlot_0\": -7,\n  \"npa\": 0\n}\n"u8.ToArray();

    // What breaks readers: bad UTF-8, surrogates raw and escaped, control bytes, JSON punctuation,
    // numbers out of range, comments, a second byte order mark.
    private static readonly byte[][] Fragments =
    [
        [0xFF], [0xC3], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82],
        "\\ud800"u8.ToArray(), "\\udc00"u8.ToArray(), "\\ud800\\udc00"u8.ToArray(), "\\u0000"u8.ToArray(), "\\"u8.ToArray(),
        [0x00], [0x1B], [0x7F], "\n"u8.ToArray(), [0xEF, 0xBB, 0xBF],
        "\""u8.ToArray(), "{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), ","u8.ToArray(), ":"u8.ToArray(),
        "1e999"u8.ToArray(), "99999999999"u8.ToArray(), "-2147483649"u8.ToArray(), "-"u8.ToArray(), "0.5"u8.ToArray(),
        "//"u8.ToArray(), "/*"u8.ToArray(), "*/"u8.ToArray(), "null"u8.ToArray(), "\"x\""u8.ToArray(),
    ];

    /// <summary>
    /// Lengths from 0 to 512, both included, so the empty file is among the cases.
    /// </summary>
    private static readonly Gen<byte[]> RandomBytes = Gen.Byte.Array[0, 512];

    /// <summary>
    /// One to six edits, each a kind, a position, a byte and a fragment index. CsCheck ranges
    /// include their upper end: a position may equal the file's length, which means appending,
    /// while the fragment index has to stop at Length - 1.
    /// </summary>
    private static readonly Gen<byte[]> EditedValidFile =
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, ValidFile.Length], Gen.Byte, Gen.Int[0, Fragments.Length - 1])
            .Array[1, 6]
            .Select(edits => Edit(ValidFile, edits));

    /// <summary>
    /// Up to 3,000 good keys followed by one that carries the fragment, so the trouble comes only
    /// after much has been read.
    /// </summary>
    private static readonly Gen<byte[]> ManyKeys =
        Gen.Select(Gen.Int[0, 3_000], Gen.Int[0, Fragments.Length - 1], Gen.Bool)
            .Select((count, fragment, inKey) => KeysFile(count, Fragments[fragment], inKey));

    /// <summary>
    /// Reaches far past 64, the default depth limit of System.Text.Json, while the smallest depths
    /// stay within it.
    /// </summary>
    private static readonly Gen<byte[]> DeepNesting =
        Gen.Select(Gen.Int[1, 5_000], Gen.Bool)
            .Select((depth, objects) => Nested(depth, objects));

    /// <summary>
    /// The weights add up to 12, so about half the cases are edited valid files, which get further
    /// into the reader than random bytes do.
    /// </summary>
    private static readonly Gen<byte[]> AnySettingsBytes = Gen.Frequency(
        (3, RandomBytes),
        (6, EditedValidFile),
        (2, ManyKeys),
        (1, DeepNesting));

    [Fact]
    public void Opening_the_store_on_any_bytes_never_throws_and_either_loads_or_sets_the_file_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File(DataPaths.SettingsFileName);
        var cases = long.TryParse(Environment.GetEnvironmentVariable("SKYHAUL_FUZZ_CASES"), CultureInfo.InvariantCulture, out var fromEnvironment)
            ? fromEnvironment
            : DefaultCases;
        long loaded = 0;
        long setAside = 0;

        AnySettingsBytes.Sample(bytes =>
        {
            // Files of the previous case must go first: an older corrupt-* file would break the
            // check for a single one below, and any last good copy could supply values that this
            // case does not hold.
            foreach (var entry in Directory.GetFileSystemEntries(folder.Path))
            {
                File.Delete(entry);
            }
            File.WriteAllBytes(path, bytes);
            using var log = new EngineLog(new MemoryLogSink());

            using (var store = SettingsStore.Open(path, log))
            {
                // Looked at while the store is open and with nothing set, so the outcome is the
                // work of Open alone and no save can have altered the bytes.
                if (File.Exists(path))
                {
                    Assert.Equal(bytes, File.ReadAllBytes(path));
                    loaded++;
                }
                else
                {
                    var aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
                    Assert.Equal(bytes, File.ReadAllBytes(aside));
                    Assert.False(store.HasKey("Cash"));
                    setAside++;
                }
            }
        }, iter: cases, threads: 1, seed: Environment.GetEnvironmentVariable("SKYHAUL_FUZZ_SEED") is { Length: > 0 } seed ? seed : null);

        Console.WriteLine($"settings fuzz: {cases} cases, {loaded} loaded, {setAside} set aside");
        // Each case must have reached one of the two counters. The next check also wants both
        // outcomes, so that generators which produce only good or only bad files are noticed; a
        // run of one case cannot meet it.
        Assert.Equal(cases, loaded + setAside);
        Assert.True(loaded > 0 && setAside > 0, $"the cases should include both outcomes: {loaded} loaded, {setAside} set aside");
    }

    /// <summary>
    /// Applies the edits in order, each to the result of the one before. Positions were drawn for
    /// the original length, so they are clamped to the current one: in a file of 3 bytes, removing
    /// at 2 leaves 2 bytes, and an insert at 3 then lands at 2, the new end.
    /// </summary>
    private static byte[] Edit(byte[] file, (int Kind, int At, byte Byte, int Fragment)[] edits)
    {
        var bytes = new List<byte>(file);
        foreach (var (kind, at, value, fragment) in edits)
        {
            var position = Math.Min(at, bytes.Count);
            // At the very end there is no byte to replace or remove, so kinds 0 and 1 fail their
            // conditions there and drop to the default, which appends the fragment as kind 3
            // would.
            switch (kind)
            {
                case 0 when position < bytes.Count:
                    bytes[position] = value;
                    break;
                case 1 when position < bytes.Count:
                    bytes.RemoveAt(position);
                    break;
                case 2:
                    bytes.Insert(position, value);
                    break;
                default:
                    bytes.InsertRange(position, Fragments[fragment]);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// Puts the fragment into the last key or in place of its value. With count 2 and the fragment
    /// null the result is {"Key0": 0,"Key1": 1,"Last": null}, or with inKey the last entry becomes
    /// "nullLast": 1. The comma after each numbered key is valid because the last entry always
    /// follows.
    /// </summary>
    private static byte[] KeysFile(int count, byte[] fragment, bool inKey)
    {
        var text = new MemoryStream();
        text.Write("{"u8);
        for (var i = 0; i < count; i++)
        {
            text.Write(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"\"Key{i}\": {i},")));
        }
        text.Write("\""u8);
        if (inKey)
        {
            text.Write(fragment);
        }
        text.Write("Last\": "u8);
        text.Write(inKey ? "1"u8 : fragment);
        text.Write("}"u8);
        return text.ToArray();
    }

    /// <summary>
    /// Wraps the number 1 in depth levels and closes each of them, so depth is the only unusual
    /// thing: depth 2 gives [[1]] or {"a":{"a":1}}.
    /// </summary>
    private static byte[] Nested(int depth, bool objects)
    {
        var open = objects ? "{\"a\":"u8 : "["u8;
        var text = new MemoryStream();
        for (var i = 0; i < depth; i++)
        {
            text.Write(open);
        }
        text.Write("1"u8);
        for (var i = 0; i < depth; i++)
        {
            text.Write(objects ? "}"u8 : "]"u8);
        }
        return text.ToArray();
    }
}
