/*
 * Covers how banner images are named, stored, reused and swept in the persistent data folder. A
 * name combines the address's file stem, a hash and the stamp from the query. Loading tries memory
 * first, then the disk, then the network; request counts, banner shades and file times reveal
 * which one answered. Destroying the manager and starting another stands for a restart, since it
 * drops the pictures in memory but keeps the folder.
 */
using Skyhaul.Game.CrossPromo;

namespace Skyhaul.Game.Tests.CrossPromo;

public sealed class ImageCacheTests : CrossPromoTest
{
    /// <summary>
    /// The stamp is the number right after the first question mark: "?5?cdn=1" gives 5, while "?v2"
    /// or no query gives 0. Underscores in the stem become hyphens and the extension is lowercased.
    /// </summary>
    [Theory]
    [InlineData("/img/banner.png?17", "banner", 17, ".png")]
    [InlineData("/img/banner.png", "banner", 0, ".png")]
    [InlineData("/img/banner.png?v2", "banner", 0, ".png")]
    [InlineData("/img/banner.png?5?cdn=1", "banner", 5, ".png")]
    [InlineData("/img/Big_Banner.JPG?3", "Big-Banner", 3, ".jpg")]
    [InlineData("/img/banner?4", "banner", 4, "")]
    public void The_file_is_named_from_the_address_and_its_stamp_and_never_holds_the_query(string path, string stem, int stamp, string extension)
    {
        var url = Server.Url(path);
        var (baseUrl, parsedStamp) = CacheNames.Split(url);

        var name = CacheNames.FileName(baseUrl, parsedStamp);

        Assert.Equal(stamp, parsedStamp);
        Assert.Matches($"^{stem}-[0-9a-f]{{8}}_{stamp}{extension.Replace(".", "\\.")}$", name);
        Assert.DoesNotContain('?', name);
        Assert.True(CacheNames.IsCacheFile(name));
    }

    [Fact]
    public void Two_addresses_with_the_same_file_name_get_two_files()
    {
        // Stem and stamp are equal here, so the hash of the address has to make the difference;
        // otherwise one banner would overwrite the other.
        Assert.NotEqual(CacheNames.FileName("https://a.example/x/banner.png", 1), CacheNames.FileName("https://a.example/y/banner.png", 1));
    }

    [Fact]
    public void A_loaded_image_is_kept_on_disk_a_second_selection_reads_neither_disk_nor_network_and_a_restart_reads_the_disk()
    {
        ServeFeed(new Game("1a", "com.norvex.one", 10));
        StartManager(m => m.Backscreen_AdLimit = 0);
        var file = Assert.Single(FilesInFolder());
        Assert.Equal(1, Server.CountOf("/img/com.norvex.one.png"));

        // Reading a cached file renews its write time, so a date three days back works as a
        // marker. It survives the reset, which shows that the picture came from memory, and is
        // replaced after the restart, when the disk is read.
        var old = DateTime.UtcNow.AddDays(-3);
        File.SetLastWriteTimeUtc(Folder.File(file), old);
        ResetAndWait();
        Assert.Equal(1, Server.CountOf("/img/com.norvex.one.png"));
        Assert.Equal(old, File.GetLastWriteTimeUtc(Folder.File(file)));
        Assert.Equal(10, ShadeOf(Manager.Main_BannerTextures[0]));

        Runtime.Destroy(Manager.Object);
        Frames(1);
        StartManager(m => m.Backscreen_AdLimit = 0);
        Assert.Equal(1, Server.CountOf("/img/com.norvex.one.png"));
        Assert.Equal(10, ShadeOf(Manager.Main_BannerTextures[0]));
        Assert.True(File.GetLastWriteTimeUtc(Folder.File(file)) > old.AddDays(2), "A file read from the cache gets a fresh use time.");
    }

    [Fact]
    public void Without_caching_an_existing_file_is_ignored_and_written_again()
    {
        ServeFeed(new Game("1a", "com.norvex.one", 10));
        StartManager(m => m.Backscreen_AdLimit = 0);
        var file = Folder.File(Assert.Single(FilesInFolder()));
        // A valid picture with another shade is planted, so a read from the cache would show 99
        // and not fail on a broken file.
        File.WriteAllBytes(file, Banner(99));
        Runtime.Destroy(Manager.Object);
        Frames(1);

        StartManager(m =>
        {
            m.Backscreen_AdLimit = 0;
            m.UseCaching = false;
        });

        Assert.Equal(2, Server.CountOf("/img/com.norvex.one.png"));
        Assert.Equal(10, ShadeOf(Manager.Main_BannerTextures[0]));
        Assert.Equal(Banner(10), File.ReadAllBytes(file));
    }

    [Fact]
    public void An_unreadable_cache_file_is_deleted_and_replaced_by_a_fresh_download_in_the_same_fetch()
    {
        ServeFeed(new Game("1a", "com.norvex.one", 10));
        // The stamp is 1 because ServeFeed ends its image addresses in "?1". The name must match
        // exactly, or the manager would never look at the planted file.
        var name = CacheNames.FileName(Server.Url("/img/com.norvex.one.png"), 1);
        File.WriteAllText(Folder.File(name), "not an image");

        StartManager(m => m.Backscreen_AdLimit = 0);

        Assert.Equal(1, Server.CountOf("/img/com.norvex.one.png"));
        Assert.Equal(10, ShadeOf(Manager.Main_BannerTextures[0]));
        Assert.Equal(Banner(10), File.ReadAllBytes(Folder.File(name)));
    }

    [Fact]
    public void The_sweep_deletes_cache_files_last_used_thirty_days_ago_or_more_and_nothing_else()
    {
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // 30 days × 86,400 seconds = 2,592,000.
        var thirtyDays = TimeSpan.FromSeconds(2_592_000);
        // A file used exactly thirty days ago goes, and one a second younger stays. Temporary
        // names left by a cut-off write age the same way, while files without a cache name stay
        // however old they are.
        var files = new Dictionary<string, (DateTime LastUse, bool Kept)>
        {
            [CacheNames.FileName("https://a.example/old.png", 1)] = (now - thirtyDays, false),
            [CacheNames.FileName("https://a.example/older.png", 1)] = (now - thirtyDays - TimeSpan.FromDays(9), false),
            [CacheNames.FileName("https://a.example/fresh.png", 1)] = (now - thirtyDays + TimeSpan.FromSeconds(1), true),
            [CacheNames.TemporaryName(CacheNames.FileName("https://a.example/cut.png", 1))] = (now - thirtyDays, false),
            ["notes.txt"] = (now - thirtyDays - TimeSpan.FromDays(100), true),
            [".hidden"] = (now - thirtyDays - TimeSpan.FromDays(100), true),
        };
        foreach (var (name, (lastUse, _)) in files)
        {
            File.WriteAllText(Folder.File(name), name);
            File.SetLastWriteTimeUtc(Folder.File(name), lastUse);
        }
        var outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllText(outside, "keep me");
        // The link has a valid cache name and its target is 90 days old, so a sweep that followed
        // links would take it for expired.
        var link = CacheNames.FileName("https://a.example/link.png", 1);
        File.CreateSymbolicLink(Folder.File(link), outside);
        File.SetLastWriteTimeUtc(outside, now - TimeSpan.FromDays(90));
        Directory.CreateDirectory(Folder.File("sub"));
        var nested = Path.Combine(Folder.File("sub"), CacheNames.FileName("https://a.example/nested.png", 1));
        File.WriteAllText(nested, "");
        File.SetLastWriteTimeUtc(nested, now - TimeSpan.FromDays(90));

        // The clock is fixed to the same moment the file ages are counted from. No feed is served,
        // so the sets never become ready and the sweep is called directly.
        var manager = StartManager(m => m.UtcNow = () => now, waitForBoth: false);
        manager.CleanOldCacheData();

        try
        {
            Assert.Equal(files.Where(f => f.Value.Kept).Select(f => f.Key).Append(link).Append("sub").Order(),
                Directory.EnumerateFileSystemEntries(Folder.Path).Select(Path.GetFileName).Order());
            Assert.True(File.Exists(outside) && File.Exists(nested), "Neither a link's target nor a sub-folder is swept.");
            Assert.True(manager.CacheCleanedThisSession);
        }
        finally
        {
            // This file lies outside the test's temporary folder, so disposing the folder would
            // leave it behind.
            File.Delete(outside);
        }
    }

    [Fact]
    public void The_sweep_of_an_empty_folder_deletes_nothing_and_runs_once_both_sets_are_ready()
    {
        ServeFeed(new Game("1a", "com.norvex.one"));
        // Replaces the banner with undecodable bytes, so nothing is stored and the folder is empty
        // when the sweep runs. The failed image still lets both sets become ready, which sets off
        // the sweep without a direct call.
        Server.Serve("/img/com.norvex.one.png", "broken"u8.ToArray());

        var manager = StartManager();

        Assert.True(manager.CacheCleanedThisSession);
        Assert.Empty(FilesInFolder());
    }
}
