/*
 * Checks how SettingsStore copes with trouble on disk. The tests write a damaged file, a link or a
 * leftover into a temporary folder, open the store on it, and then judge the result by the values
 * read, the names left in the folder and the entries the log sink collected. xUnit builds a new
 * instance for each test case, so folder, sink and log start empty and the exact counts of files
 * and log lines hold. Where a test needs the saved result, it closes the store first, because
 * closing writes pending changes.
 */
using System.Text;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Tests.Storage;

/// <summary>What the settings file survives: damaged bytes, planted links, kept modes, lost generations.</summary>
public sealed class SettingsDurabilityTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Receives what the store logs through _log; since it starts empty for each case, tests can
    /// ask for exactly one entry, or none.
    /// </summary>
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log;

    public SettingsDurabilityTests()
    {
        _log = new EngineLog(_sink);
    }

    private string SettingsPath => _folder.File("settings.json");

    /// <summary>
    /// The copy of the previous generation, which the store keeps beside the settings file from the
    /// second save on.
    /// </summary>
    private string LastGoodPath => SettingsPath + ".last-good";

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each case but the second hides its bad bytes in a key, and all put a readable "Cash": 5 in
    /// front, so a reader that kept what it had parsed before the error would be caught. 0xC3
    /// announces a two-byte character but 0x28 is a plain "("; ED A0 80 would encode U+D800; C0 AF
    /// spells "/" in two bytes instead of one; E2 82 lacks its third byte, and that file also ends
    /// inside the key.
    /// </summary>
    public static TheoryData<string, byte[]> TextThatIsNotText => new()
    {
        { "invalid UTF-8 in a key", [.. "{\"Cash\": 5, \""u8, 0xFF, 0xFE, .. "\": 1}"u8] },
        { "invalid UTF-8 in a string value", [.. "{\"Cash\": 5, \"a\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "a UTF-8 encoded surrogate", [.. "{\"Cash\": 5, \""u8, 0xED, 0xA0, 0x80, .. "\": 1}"u8] },
        { "an overlong encoding", [.. "{\"Cash\": 5, \""u8, 0xC0, 0xAF, .. "\": 1}"u8] },
        { "a cut multi-byte character", [.. "{\"Cash\": 5, \"x"u8, 0xE2, 0x82] },
    };

    [Theory]
    [MemberData(nameof(TextThatIsNotText))]
    public void Bytes_that_are_not_utf8_text_are_set_aside_instead_of_crashing_the_start(string name, byte[] bytes)
    {
        File.WriteAllBytes(SettingsPath, bytes);

        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            // False although "Cash": 5 stands before the bad bytes: one undecodable key or value
            // rejects the whole file, not just its own entry.
            Assert.False(store.HasKey("Cash"), name);
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(_sink.Entries, entry => entry.Level == LogLevel.Error && entry.Line.Contains("not valid UTF-8", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike raw bad bytes, these files are pure ASCII and well-formed JSON; the escape fails only
    /// when the key is turned into a string. The damage is therefore limited to that key, whether
    /// it stands before or after "Cash", and the file stays in place.
    /// </summary>
    [Theory]
    [InlineData("{\"\\ud800\": 1, \"Cash\": 5}")]
    [InlineData("{\"Cash\": 5, \"\\udc00tail\": 1}")]
    [InlineData("{\"Cash\": 5, \"x\\ud800\\ud800\": 1}")]
    public void A_key_with_a_lone_surrogate_escape_is_skipped_and_the_rest_loads(string text)
    {
        File.WriteAllText(SettingsPath, text);

        using var store = SettingsStore.Open(SettingsPath, _log);

        Assert.Equal(5, store.GetInt("Cash", 10));
        Assert.True(File.Exists(SettingsPath));
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("lone surrogate", warning.Line);
    }

    [Fact]
    public void Hundreds_of_thousands_of_bad_keys_give_a_few_log_lines_and_the_good_keys_load()
    {
        var text = new StringBuilder("{\"Cash\": 77");
        // The values are strings, which the store does not accept, so all 300,000 keys are refused
        // one by one.
        for (var i = 0; i < 300_000; i++)
        {
            text.Append(",\"bad").Append(i).Append("\": \"x\"");
        }
        File.WriteAllText(SettingsPath, text.Append('}').ToString());

        using var store = SettingsStore.Open(SettingsPath, _log);

        Assert.Equal(77, store.GetInt("Cash", 10));
        Assert.InRange(_sink.Lines.Count, 1, 20);
        // 300,000 refused keys less the 299,990 in the summary leaves ten that are reported before
        // it. The summary has to be the last line, and the range above keeps the log short however
        // many keys are bad.
        Assert.Contains("299990 more settings keys ignored", _sink.Lines[^1]);
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_neither_followed_nor_kept()
    {
        using var outside = new TempFolder();
        var victim = outside.File("victim.txt");
        File.WriteAllText(victim, "precious");
        // One link has the plain temporary name, the other a name with a sixteen-digit suffix.
        // Writing through either would overwrite victim.txt, which lies outside the settings
        // folder.
        File.CreateSymbolicLink(SettingsPath + ".tmp", victim);
        File.CreateSymbolicLink(SettingsPath + ".tmp-0000000000000000", victim);

        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            store.SetInt("Cash", 40);
            store.Flush();
        }

        Assert.Equal("precious", File.ReadAllText(victim));
        // GetFileSystemEntries lists links too, so a link left behind would show up here. No last
        // good copy is expected either, since this is the first save and there was no earlier file
        // to keep.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
        Assert.Contains("\"Cash\": 40", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Stale_temporary_files_of_an_earlier_run_are_removed_at_start()
    {
        File.WriteAllText(SettingsPath + ".tmp", "{\"Cash\": 1");
        File.WriteAllText(SettingsPath + ".tmp-1a2b3c4d5e6f7a8b", "");
        File.WriteAllText(_folder.File("other.tmp"), "not ours");

        using var store = SettingsStore.Open(SettingsPath, _log);

        // Checked while the store is still open and before any change, so the removal must happen
        // in Open. Only names that begin with the settings file's own name are cleaned up;
        // other.tmp stays, and no settings.json appears because nothing was set.
        Assert.Equal(["other.tmp"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_settings_file_that_is_a_link_stays_a_link_and_its_target_is_updated()
    {
        using var dotfiles = new TempFolder();
        var real = dotfiles.File("skyhaul-settings.json");
        File.WriteAllText(real, "{\"Cash\": 12}");
        File.CreateSymbolicLink(SettingsPath, real);

        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            store.SetInt("Cash", 99);
            store.Flush();
        }

        // Renaming a new file over SettingsPath would turn the link into a plain file and leave
        // the real one at 12. The save has to replace the file the link points to.
        Assert.Equal(real, new FileInfo(SettingsPath).LinkTarget);
        Assert.Contains("\"Cash\": 99", File.ReadAllText(real));
        Assert.Empty(_sink.Lines);
    }

    /// <summary>
    /// A file that replaces another gets its own mode at creation, so the save must carry the old
    /// one over. Under the common umask of 022 a new file would get 0644, which matches neither
    /// case: 0600 would become readable to others, and 0666 would lose write access for group and
    /// others.
    /// </summary>
    [Theory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)]
    public void A_save_keeps_the_files_permissions(UnixFileMode mode)
    {
        File.WriteAllText(SettingsPath, "{\"Cash\": 12}");
        File.SetUnixFileMode(SettingsPath, mode);

        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            store.SetInt("Cash", 13);
            store.Flush();
        }

        Assert.Contains("\"Cash\": 13", File.ReadAllText(SettingsPath));
        Assert.Equal(mode, File.GetUnixFileMode(SettingsPath));
    }

    /// <summary>
    /// An empty file, one cut before its closing brace, and one of NUL bytes. The cut one still
    /// shows "Cash": 5, so the expected 40 proves that the value comes from the last good copy and
    /// not from a partial read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Cash\": 5")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_falls_back_to_the_last_good_generation(string damaged)
    {
        SaveGenerations(40, 50);
        Assert.Contains("\"Cash\": 40", File.ReadAllText(LastGoodPath));
        File.WriteAllText(SettingsPath, damaged);

        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            // 40 and not 50: the newest value was only in the damaged file, so falling back costs
            // one generation.
            Assert.Equal(40, store.GetInt("Cash", 10));
        }

        Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Contains(_sink.Lines, line => line.StartsWith("Settings restored from the last good copy", StringComparison.Ordinal));
    }

    [Fact]
    public void With_both_generations_damaged_the_store_starts_from_defaults_and_keeps_both_aside()
    {
        // Both files must exist before they are damaged, and two saves are the least that creates
        // the last good copy.
        SaveGenerations(40, 50);
        File.WriteAllText(SettingsPath, "{");
        File.WriteAllText(LastGoodPath, "[");

        using (var store = SettingsStore.Open(SettingsPath, _log))
        {
            Assert.Equal(10, store.GetInt("Cash", 10));
            // There is no Flush here; the Dispose at the end of the block has to write 60 for the
            // reopened store to find it.
            store.SetInt("Cash", 60);
        }

        // The two patterns do not overlap, because the copy's name has ".last-good" before
        // ".corrupt-". Each damaged file must therefore be kept under its own name.
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.last-good.corrupt-*"));
        using var reopened = SettingsStore.Open(SettingsPath, _log);
        Assert.Equal(60, reopened.GetInt("Cash", 10));
    }

    [Fact]
    public void A_read_only_store_loads_the_values_keeps_changes_in_memory_and_touches_nothing()
    {
        File.WriteAllText(SettingsPath, "{\"Cash\": 12}");
        // A leftover with a temporary name; a read-only store must leave even this alone.
        File.WriteAllText(SettingsPath + ".tmp-stale", "");
        // Sorted, because the order of a directory listing is not guaranteed and the two listings
        // are compared item by item.
        var before = Directory.GetFileSystemEntries(_folder.Path).Order().ToArray();

        using (var store = SettingsStore.OpenReadOnly(SettingsPath, _log))
        {
            // True right after opening, before any change: a read-only store reports from the
            // start that its values will not reach the disk.
            Assert.True(store.SaveFailing);
            Assert.Equal(12, store.GetInt("Cash", 10));
            store.SetInt("Cash", 13);
            Assert.Equal(13, store.GetInt("Cash", 10));
            store.Flush();
        }

        Assert.Equal(before, Directory.GetFileSystemEntries(_folder.Path).Order().ToArray());
        Assert.Equal("{\"Cash\": 12}", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Opens and closes a store for each value, because every Dispose saves and so makes one
    /// generation; setting the values in a single store could merge them into one save. Starting
    /// from an empty folder, (40, 50) leaves 50 in settings.json and 40 in the last good copy.
    /// </summary>
    private void SaveGenerations(params int[] cashValues)
    {
        foreach (var cash in cashValues)
        {
            using var store = SettingsStore.Open(SettingsPath, _log);
            store.SetInt("Cash", cash);
        }
    }
}
