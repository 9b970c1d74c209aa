/*
 * Feeds the manager malformed entries, broken documents, bad images and awkward addresses, and
 * checks the sets, the log and the folder afterwards. A bad entry costs just itself, a bad
 * document leaves both sets not ready, and a bad image leaves a blank banner in its place. Both
 * sets fetch the document independently, so many expected log counts are doubled. Where a test
 * needs exact image counts, it turns the backscreen set off with a limit of 0.
 */
using System.Buffers.Binary;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Tests.CrossPromo;

/// <summary>Whatever the feed or its server does, the game runs on, writes only inside its folder and leaves no partial file.</summary>
public sealed class HostileFeedTests : CrossPromoTest
{
    [Fact]
    public void Entries_that_break_the_rules_are_skipped_with_a_line_each_and_the_rest_is_used()
    {
        // The five malformed entries are the slot ids "1", "0a", "xa" and the number 11, and the
        // bare string. Read backwards, screen 1 comes first, then screen 5 where 2 is due, so the
        // main set drops com.norvex.gap and goes on to screen 2. The backscreen set has no such
        // order and keeps it.
        Server.ServeText("/ad/1.json", $$"""
            {"slots": [
              {"slotid": "2a", "adurl": "{{StoreAddress("com.norvex.two")}}", "imgurl": "{{Server.Url("/img/com.norvex.two.png")}}"},
              {"slotid": "5a", "adurl": "{{StoreAddress("com.norvex.gap")}}", "imgurl": "x"},
              {"slotid": "1", "adurl": "{{StoreAddress("com.norvex.short")}}", "imgurl": "x"},
              {"slotid": "0a", "adurl": "{{StoreAddress("com.norvex.zero")}}", "imgurl": "x"},
              {"slotid": "xa", "adurl": "{{StoreAddress("com.norvex.letter")}}", "imgurl": "x"},
              {"slotid": 11, "adurl": "{{StoreAddress("com.norvex.number")}}", "imgurl": "x"},
              "not an entry",
              {"slotid": "1b", "adurl": "https://store.example/no-package", "imgurl": "{{Server.Url("/img/com.norvex.one.png")}}"},
              {"slotid": "1a", "adurl": "{{StoreAddress("com.norvex.one")}}", "imgurl": "{{Server.Url("/img/com.norvex.one.png")}}"}
            ]}
            """);
        Server.Serve("/img/com.norvex.one.png", Banner(10));
        Server.Serve("/img/com.norvex.two.png", Banner(20));

        StartManager(m => m.Backscreen_AdLimit = 2);

        // Screen 1 keeps both of its entries (the second is shown); only the backscreen set needs the "=".
        Assert.Equal(["https://store.example/no-package", StoreAddress("com.norvex.two")], Manager.Main_BannerURLs);
        Assert.Equal(["com.norvex.gap", "com.norvex.one", "com.norvex.two"], BackscreenPackages().Order());
        // Both sets read their own copy of the document, and each copy names its five bad entries.
        Assert.Equal(2 * 5, LogLines.Count(l => l.Contains("needs the strings", StringComparison.Ordinal)));
        // These two rules belong to one set each, so their lines appear once and not twice: screen
        // order matters to the main set, the package name to the backscreen set.
        Assert.Single(LogLines, l => l.Contains("screen 5 out of order", StringComparison.Ordinal));
        Assert.Single(LogLines, l => l.Contains("names no package", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are text that is not JSON, slots as an object, slots as a string, an array at the
    /// root, and arrays nested deeply inside slots.
    /// </summary>
    [Theory]
    [InlineData("<html>not json</html>")]
    [InlineData("{\"slots\": {\"slotid\": \"1a\"}}")]
    [InlineData("{\"slots\": \"1a\"}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"slots\": [[[[[[[[[[[[1]]]]]]]]]]]]}")]
    public void A_document_that_is_no_feed_ends_the_fetch_like_a_request_error(string body)
    {
        Server.ServeText("/ad/1.json", body);

        StartManager(waitForBoth: false);
        // The document is read on another thread; a loaded machine can take a while over it.
        WaitReal("both fetches give up on the document", () => FeedNotLoadedLines() >= 2);
        // A reset after a failed fetch must neither mark the set ready nor log another failure, so
        // the count stays at one line per set.
        Manager.ResetMainBanners();
        Frames(2);

        Assert.False(Manager.Main_ZeltoReady || Manager.Backscreen_ZeltoReady);
        Assert.Equal(2, FeedNotLoadedLines());
    }

    private int FeedNotLoadedLines() =>
        LogLines.Count(l => l.StartsWith("Zelto ", StringComparison.Ordinal) && l.Contains("feed not loaded", StringComparison.Ordinal));

    [Fact]
    public void A_truncated_feed_an_oversized_feed_and_a_silent_server_all_leave_the_sets_not_ready()
    {
        // The first server announces 4000 bytes and sends a fragment. The second sends 600 KiB
        // without announcing a length, so the excess shows only while reading. The third never
        // answers and runs into the 4 second timeout.
        foreach (var prepare in new Action<string>[]
        {
            path => Server.Truncate(path, "{\"slots\": ["u8.ToArray(), 4000),
            path => Server.ServeWithoutLength(path, new byte[600 * 1024]),
            Server.Hang,
        })
        {
            prepare("/ad/1.json");
            // The log keeps growing across the three rounds, so each round counts just the lines
            // added after this point.
            var lines = LogLines.Count;
            StartManager(waitForBoth: false);
            WaitReal("both fetches gave up", () => LogLines.Skip(lines).Count(l => l.Contains("feed not loaded", StringComparison.Ordinal)) == 2);
            Assert.False(Manager.Main_ZeltoReady);
            // Each round needs a manager that has not fetched yet, so the old one is destroyed and
            // a frame is stepped before the next starts.
            Runtime.Destroy(Manager.Object);
            Frames(1);
        }
        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void Hostile_images_leave_no_file_behind_and_their_banners_blank()
    {
        var image = Banner(10);
        var huge = (byte[])image.Clone();
        // In a PNG the width sits at byte 16 and the height at byte 20, both big-endian, after the
        // 8-byte signature and the header chunk's length and type. The small file now claims
        // 100,000 × 100,000 pixels.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);
        Server.Serve("/img/huge.png", huge);
        Server.Truncate("/img/cut.png", image[..(image.Length / 2)], image.Length);
        Server.Serve("/img/text.png", "<html>"u8.ToArray());
        Server.Redirect("/img/elsewhere.png", "file:///etc/hostname");
        Server.Hang("/img/silent.png");
        // One entry per screen, listed last first, so that the main set selects and requests all
        // five images, one for each kind of failure.
        ServeFeed(
            new Game("5a", "com.norvex.five", Image: Server.Url("/img/silent.png")),
            new Game("4a", "com.norvex.four", Image: Server.Url("/img/elsewhere.png")),
            new Game("3a", "com.norvex.three", Image: Server.Url("/img/text.png")),
            new Game("2a", "com.norvex.two", Image: Server.Url("/img/cut.png")),
            new Game("1a", "com.norvex.one", Image: Server.Url("/img/huge.png")));

        StartManager(m => m.Backscreen_AdLimit = 0);

        Assert.All(Manager.Main_BannerTextures, t => Assert.Equal((100, 100), (t.Width, t.Height)));
        Assert.Empty(FilesInFolder());
        Assert.Equal(5, LogLines.Count(l => l.StartsWith("Zelto banner image not loaded", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases are encoded slashes, backslashes, encoded dots, and a name that Windows reserves
    /// for a device.
    /// </summary>
    [Theory]
    [InlineData("/img/..%2F..%2F..%2Fescape.png?1")]
    [InlineData("/img/..\\..\\escape.png?1")]
    [InlineData("/img/%2e%2e/%2e%2e/.escape.png?1")]
    [InlineData("/img/CON?1")]
    public void An_address_whose_file_name_climbs_out_is_stored_under_a_safe_name_inside_the_folder(string path)
    {
        var parent = Directory.GetParent(Folder.Path)!.FullName;
        Server.Serve(path[..path.IndexOf('?', StringComparison.Ordinal)].Replace("%2F", "/").Replace("%2e", "."), Banner(10));
        ServeFeed(new Game("1a", "com.norvex.one", Image: Server.Url(path)));
        // Uri turns backslashes into slashes and resolves dot segments, so "/img/..\..\escape.png"
        // is requested as "/escape.png". Serving that form as well as the decoded one lets the
        // download succeed, without which no file name would be tested.
        Server.ServeWithoutLength(new Uri(Server.Url(path)).AbsolutePath, Banner(10));

        StartManager(m => m.Backscreen_AdLimit = 0);

        var stored = Assert.Single(FilesInFolder());
        // The stored name is a stem of letters, digits and hyphens, eight hex digits and the stamp
        // 1 from the query. The extension is optional because the CON address has none.
        Assert.Matches("^[A-Za-z0-9-]+-[0-9a-f]{8}_1(\\.png)?$", stored);
        Assert.Empty(Directory.GetFiles(parent, "*escape*"));
        Assert.Empty(Directory.GetFiles(Directory.GetParent(parent)!.FullName, "*escape*"));
    }

    [Fact]
    public void A_banner_address_that_is_not_http_is_refused_when_clicked()
    {
        // The address contains "=", so the feed accepts it as naming a package. It reaches OpenUrl
        // unchanged, and the refusal happens there.
        Server.ServeText("/ad/1.json", $$"""
            {"slots": [{"slotid": "1a", "adurl": "file:///etc/passwd?id=com.norvex.one", "imgurl": "{{Server.Url("/img/one.png")}}"}]}
            """);
        Server.Serve("/img/one.png", Banner(10));
        StartManager(m => m.Backscreen_AdLimit = 1);

        Runtime.Host.OpenUrl(Manager.GetAdURL(1));

        Assert.Empty(Opened);
        Assert.Contains(LogLines, l => l.Contains("Refused to open URL: file:///etc/passwd", StringComparison.Ordinal));
    }
}
