/*
 * Covers the everyday contract of SettingsStore: defaults, reads after writes, the file format,
 * background saving, failed saves, and files that are partly or wholly unusable. Tests of plain
 * reads and writes run against both a file store and a memory store through OpenStore; the others
 * work on settings.json in a temporary folder. Each test case gets its own folder, log sink and
 * log, so files and log lines can be counted exactly. Saves happen on Flush, on Dispose or from
 * the background writer, and each test relies on a particular one of these.
 */
using System.Text.Json;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log;

    public SettingsStoreTests()
    {
        _log = new EngineLog(_sink);
    }

    private string SettingsPath => _folder.File("settings.json");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The names that OpenStore understands; "file" gives a store on disk, and anything else one in
    /// memory.
    /// </summary>
    public static TheoryData<string> StoreKinds => ["file", "memory"];

    private SettingsStore OpenStore(string kind) => kind == "file" ? SettingsStore.Open(SettingsPath, _log) : SettingsStore.InMemory();

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Unwritten_keys_read_as_the_default_of_each_read(string kind)
    {
        using var store = OpenStore(kind);

        Assert.Equal(10, store.GetInt("Cash", 10));
        // The default belongs to the read and is not stored: a second read with another default
        // gets that one, and the key still counts as missing.
        Assert.Equal(-3, store.GetInt("Cash", -3));
        Assert.False(store.HasKey("Cash"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_write_is_visible_to_the_next_read_and_replaces_earlier_values(string kind)
    {
        using var store = OpenStore(kind);

        store.SetInt("Cash", 40);
        Assert.Equal(40, store.GetInt("Cash", 10));
        // The smallest int is an ordinary value here, so the store cannot use it internally to
        // mark a missing key.
        store.SetInt("Cash", int.MinValue);
        Assert.Equal(int.MinValue, store.GetInt("Cash", 10));

        store.SetInt("AudioVolume", 1);
        Assert.True(store.HasKey("AudioVolume"));
        Assert.Equal(1, store.GetInt("AudioVolume", 0));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using var store = SettingsStore.InMemory();

        store.SetInt("ring", 3);

        Assert.False(store.HasKey("Ring"));
        Assert.Equal(0, store.GetInt("Ring", 0));
    }

    [Fact]
    public void Values_survive_closing_and_reopening_the_store()
    {
        // No Flush: leaving the block disposes the store, and that alone must save all five
        // values.
        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            store.SetInt("Cash", 40);
            store.SetInt("3CarWings", 1);
            store.SetInt("review", 0);
            store.SetInt("Low", int.MinValue);
            store.SetInt("High", int.MaxValue);
        }

        using var reopened = SettingsStore.Open(SettingsPath, _log);
        Assert.Equal(40, reopened.GetInt("Cash", 10));
        Assert.Equal(1, reopened.GetInt("3CarWings", 0));
        // The stored value is 0, which a read with default 0 could not tell from a missing key;
        // HasKey can.
        Assert.True(reopened.HasKey("review"));
        Assert.Equal(int.MinValue, reopened.GetInt("Low", 0));
        Assert.Equal(int.MaxValue, reopened.GetInt("High", 0));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void The_file_is_a_readable_json_object_of_integers_sorted_by_key()
    {
        using var store = SettingsStore.Open(SettingsPath, _log);
        store.SetInt("npa", 1);
        store.SetInt("Cash", 40);
        store.SetInt("Zelto_ADSlot_0", 2);
        store.Flush();

        var text = File.ReadAllText(SettingsPath);

        // The order is ordinal, by character code: "C" is 67, "Z" is 90 and "n" is 110, so npa
        // comes last, where a culture-aware sort would put it before Zelto_ADSlot_0. Line endings
        // are normalised because only the layout matters, not the platform's newline.
        Assert.Equal("{\n  \"Cash\": 40,\n  \"Zelto_ADSlot_0\": 2,\n  \"npa\": 1\n}\n", text.ReplaceLineEndings("\n"));
        // A finished first save leaves neither a temporary file nor a last good copy.
        Assert.Equal(["settings.json"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void The_background_writer_saves_a_change_without_a_flush()
    {
        using var store = SettingsStore.Open(SettingsPath, _log);

        store.SetInt("Cash", 1);
        // Waits until the writer has completed one save, so the 199 changes that follow test that
        // it goes on noticing changes afterwards.
        WaitForSavedValue("Cash", 1);
        for (var value = 2; value <= 200; value++)
        {
            store.SetInt("Cash", value);
        }

        // Only the last value has to reach the file; the writer is free to skip those in between.
        WaitForSavedValue("Cash", 200);
    }

    [Fact]
    public void Flush_with_no_change_leaves_the_file_alone_and_a_flush_without_a_file_is_harmless()
    {
        using (var memory = SettingsStore.InMemory())
        {
            memory.SetInt("Cash", 1);
            memory.Flush();
        }
        // Checks the memory store before the file store opens, so any file found here could only
        // come from the memory store.
        Assert.Empty(Directory.GetFiles(_folder.Path));

        using var store = SettingsStore.Open(SettingsPath, _log);
        store.Flush();
        // Flushing without a change must not even create an empty settings file.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_failed_save_is_logged_once_never_thrown_leaves_no_temporary_file_and_is_retried_without_a_new_change()
    {
        using var store = SettingsStore.Open(SettingsPath, _log);
        // A folder where the file must go makes every save fail, even for root.
        Directory.CreateDirectory(SettingsPath);

        // Two separate flushes fail here, yet a single log entry is expected below: a lasting
        // failure is reported when it begins and not again at each attempt.
        store.SetInt("Cash", 1);
        store.Flush();
        store.SetInt("Cash", 2);
        store.Flush();

        Assert.True(store.SaveFailing);
        // A failed save does not roll back the value in memory, which is what a later retry will
        // write.
        Assert.Equal(2, store.GetInt("Cash", 10));
        var failure = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.StartsWith("Settings could not be saved to ", failure.Line);
        // The one entry is the blocking folder itself, so both failed attempts have cleaned up
        // their temporary files.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));

        // Past the background writer's own attempt, so only a retry without a change can save it.
        Thread.Sleep(SettingsStore.WriteInterval * 3);
        // This overload deletes only an empty folder, so it would throw if a save had put
        // something inside.
        Directory.Delete(SettingsPath);
        WaitForSavedValue("Cash", 2);
        // The flag clears just after the file is in place.
        Assert.True(SpinWait.SpinUntil(() => !store.SaveFailing, TimeSpan.FromSeconds(5)), "the store should report saving again");
    }

    /// <summary>
    /// Every value is valid JSON, so only its own key is refused. The two large numbers lie one
    /// past int.MaxValue and one below int.MinValue, and 1e3 is refused although it equals 1000,
    /// because of how it is written.
    /// </summary>
    [Theory]
    [InlineData("\"5\"")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{\"a\": 1}")]
    public void A_value_that_is_not_a_32_bit_integer_is_ignored_and_the_rest_of_the_file_is_used(string badValue)
    {
        // The bad key stands between two good ones, so reading has to continue after it and not
        // merely keep what came before.
        File.WriteAllText(SettingsPath, $"{{\n  \"Cash\": 40,\n  \"Bad\": {badValue},\n  \"npa\": 0\n}}\n");

        using var store = SettingsStore.Open(SettingsPath, _log);

        Assert.Equal(40, store.GetInt("Cash", 10));
        Assert.Equal(0, store.GetInt("npa", 1));
        Assert.False(store.HasKey("Bad"));
        Assert.Equal(7, store.GetInt("Bad", 7));
        var line = Assert.Single(_sink.Lines);
        Assert.StartsWith("Settings key \"Bad\" ignored: ", line);
        Assert.True(File.Exists(SettingsPath), "a file with one bad value is still the settings file");
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_comments_and_a_trailing_comma_loads()
    {
        // Combines three things strict JSON readers refuse: a byte order mark, a comment and a
        // trailing comma. The empty log below shows that they count as normal input and not as
        // damage.
        File.WriteAllText(SettingsPath, "{\n  // coins\n  \"Cash\": 99,\n}\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var store = SettingsStore.Open(SettingsPath, _log);

        Assert.Equal(99, store.GetInt("Cash", 10));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void A_file_cut_short_at_any_byte_is_set_aside_with_its_bytes_and_gives_defaults()
    {
        var whole = "{\n  \"Cash\": 1234,\n  \"PlayerNo\": 3,\n  \"Zelto_ADSlot_0\": -7\n}\n"u8.ToArray();
        var closingBrace = Array.LastIndexOf(whole, (byte)'}');

        // The cut at closingBrace still leaves the brace out, since the end of a range is
        // exclusive. One byte more would make a complete object that lacks only its final newline,
        // and that loads. Length 0 tests the empty file.
        for (var length = 0; length <= closingBrace; length++)
        {
            AssertSetAsideWithDefaults(whole[..length], $"cut at byte {length}");
        }
    }

    [Fact]
    public void Zeroes_random_bytes_and_json_that_is_not_an_object_are_set_aside_and_give_defaults()
    {
        // The fixed seed gives the same 20 samples on each run, so a failure named by its sample
        // number can be repeated.
        var random = new Random(20261223);
        // The array and the number are valid JSON but not objects. In the last case the first
        // object would load by itself, so content after it must condemn the whole file.
        var cases = new List<(byte[] Bytes, string Name)>
        {
            (new byte[4096], "all zeroes"),
            ("[1, 2, 3]"u8.ToArray(), "an array"),
            ("42"u8.ToArray(), "a number"),
            ("{\"Cash\": 1} {\"Cash\": 2}"u8.ToArray(), "two objects"),
        };
        for (var sample = 0; sample < 20; sample++)
        {
            var bytes = new byte[random.Next(1, 2048)];
            random.NextBytes(bytes);
            cases.Add((bytes, $"random bytes, sample {sample}"));
        }

        foreach (var (bytes, name) in cases)
        {
            AssertSetAsideWithDefaults(bytes, name);
        }
    }

    [Fact]
    public void After_a_damaged_file_was_set_aside_new_writes_make_a_fresh_valid_file()
    {
        File.WriteAllText(SettingsPath, "{\"Cash\": 12");
        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            store.SetInt("Cash", 50);
        }

        using var reopened = SettingsStore.Open(SettingsPath, _log);
        Assert.Equal(50, reopened.GetInt("Cash", 10));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Equal("{\"Cash\": 12", File.ReadAllText(aside));
        // One line for both openings together: the error about the damaged file. Saving the fresh
        // file and loading it again log nothing.
        Assert.Single(_sink.Lines);
    }

    /// <summary>
    /// Writes the bytes as the settings file and expects defaults, one corrupt-* file with the same
    /// bytes and one error that names it. It is called many times within a test, so it first
    /// empties the folder, where an earlier call's set-aside file would spoil the count.
    /// </summary>
    private void AssertSetAsideWithDefaults(byte[] bytes, string name)
    {
        foreach (var file in Directory.GetFiles(_folder.Path))
        {
            File.Delete(file);
        }
        // The sink keeps the entries of earlier calls, so only those added after this point are
        // examined.
        var linesBefore = _sink.Lines.Count;
        File.WriteAllBytes(SettingsPath, bytes);

        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            Assert.False(store.HasKey("Cash"), name);
            Assert.Equal(10, store.GetInt("Cash", 10));
        }

        // Nothing was set, so closing the store must not write a new file in place of the one
        // moved away.
        Assert.False(File.Exists(SettingsPath), $"{name}: the damaged file should have been moved aside");
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(_sink.Entries.Skip(linesBefore));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(aside, line.Line);
    }

    /// <summary>
    /// Polls the file every 10 ms for up to 10 seconds instead of sleeping for a fixed time, so it
    /// returns soon after the save and still tolerates a slow machine. On failure the message gives
    /// the last value seen.
    /// </summary>
    private void WaitForSavedValue(string key, int expected)
    {
        var deadline = Environment.TickCount64 + 10_000;
        int? saved = null;
        while (Environment.TickCount64 < deadline)
        {
            saved = ReadSavedValue(key);
            if (saved == expected)
            {
                return;
            }
            Thread.Sleep(TimeSpan.FromMilliseconds(10));
        }
        Assert.Fail($"the file should come to hold {key} = {expected} without a flush; it holds {saved?.ToString() ?? "nothing"}");
    }

    /// <summary>
    /// Null means that the file or the key is not there yet, and the caller keeps polling. A parse
    /// error is not caught, so meeting a half-written file would fail the test; the polling thereby
    /// also checks that saves replace the file as a whole.
    /// </summary>
    private int? ReadSavedValue(string key)
    {
        if (!File.Exists(SettingsPath))
        {
            return null;
        }
        using var document = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        return document.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : null;
    }
}
