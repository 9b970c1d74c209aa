/*
 * Checks which feed entries end up in the main and backscreen sets, and in what order. Each test
 * serves a feed, starts a manager and reads its parallel lists of addresses and textures. The main
 * set has one place per screen, filled from the document read backwards, with rotation among a
 * screen's eligible entries. The backscreen set is shuffled, so its packages are sorted before
 * comparison.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Game.CrossPromo;

namespace Skyhaul.Game.Tests.CrossPromo;

public sealed class FeedSelectionTests : CrossPromoTest
{
    [Fact]
    public void A_document_with_screens_three_two_one_gives_screen_one_first()
    {
        ServeFeed(new Game("3a", "com.norvex.three", 30), new Game("2a", "com.norvex.two", 20), new Game("1a", "com.norvex.one", 10));

        StartManager();

        Assert.Equal(["com.norvex.one", "com.norvex.two", "com.norvex.three"], MainPackages());
        Assert.Equal([10, 20, 30], Manager.Main_BannerTextures.Select(ShadeOf).Select(s => (int)s));
    }

    /// <summary>
    /// Each row gives whether the position is stored, how many entries screen 1 has, and the entry
    /// expected after each of four fetches.
    /// </summary>
    public static TheoryData<bool, int, string[]> Rotations => new()
    {
        // Three eligible entries: with the position stored, the rotation runs on; without, every fetch shows the second.
        { true, 3, ["b", "c", "a", "b"] },
        { false, 3, ["b", "b", "b", "b"] },
        // One eligible entry is shown every time.
        { true, 1, ["a", "a", "a", "a"] },
        { false, 1, ["a", "a", "a", "a"] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Each_fetch_moves_a_screen_on_by_one_and_only_a_stored_screen_keeps_its_place(bool isAd, int entries, string[] shown)
    {
        // The document lists a screen's entries last first, so after the reversal they read a, b, c.
        ServeFeed([.. new[] { "c", "b", "a" }.TakeLast(entries).Select(k => new Game("1" + k, "com.norvex." + k))]);

        StartManager(m => m.isAd1 = isAd);
        var seen = new List<string> { MainPackages()[0] };
        for (var fetch = 1; fetch < shown.Length; fetch++)
        {
            // A reset selects again within the same manager, so the in-memory state carries over
            // from one round to the next.
            ResetAndWait();
            seen.Add(MainPackages()[0]);
        }

        Assert.Equal(shown.Select(k => "com.norvex." + k), seen);
        // The key's suffix counts screens from zero, so "0" belongs to screen 1. With three
        // entries the stored index goes 1, 2, 0, 1 over the four fetches; a single entry wraps to
        // 0, and an unstored position reads as 0.
        Assert.Equal(isAd ? (entries == 1 ? 0 : 1) : 0, Setting(Zelto_Manager.SlotKeyPrefix + "0"));
    }

    [Fact]
    public void This_game_is_never_in_the_main_set_but_may_be_in_the_backscreen_set()
    {
        ServeFeed(new Game("2b", "com.norvex.other"), new Game("1a", ThisGame), new Game("1b", "com.norvex.plane"));

        StartManager();

        Assert.Equal(["com.norvex.plane", "com.norvex.other"], MainPackages());
        Assert.Contains(ThisGame, BackscreenPackages());
    }

    [Fact]
    public void A_screen_whose_games_are_all_installed_re_runs_once_and_shows_them_there_only()
    {
        // Screen 1 has nothing but an installed game, so its re-run lets installed games in.
        // Screen 2 reads free, two after the reversal; if the relaxation leaked into it, the
        // rotation would pick its second entry, the installed com.norvex.two.
        Lister.Installed("com.norvex.one", "com.norvex.two");
        ServeFeed(new Game("2a", "com.norvex.two"), new Game("2b", "com.norvex.free"), new Game("1a", "com.norvex.one"));

        StartManager();

        Assert.Equal(["com.norvex.one", "com.norvex.free"], MainPackages());
        Assert.Single(LogLines, l => l == "All games in slot installed (Main) Screen ID: 1");
    }

    [Fact]
    public void A_screen_that_only_promotes_this_game_re_runs_once_then_keeps_its_place_empty()
    {
        ServeFeed(new Game("2a", "com.norvex.two", 20), new Game("1a", ThisGame, 10));

        StartManager();
        // The line is logged by the first pass and again by the re-run, which still leaves this
        // game out. The further 0.2 seconds would expose a third pass.
        WaitReal("the one re-run has been made", () => LogLines.Count(l => l == "All games in slot installed (Main) Screen ID: 1") >= 2);
        RunReal(0.2);

        // The empty address holds screen 1's place. Without it screen 2 would slide down to index
        // 1 and callers would show the wrong banner.
        Assert.Equal(["", "com.norvex.two"], MainPackages());
        Assert.Equal(2, LogLines.Count(l => l == "All games in slot installed (Main) Screen ID: 1"));
        Assert.Equal(100, Manager.GetAdTexture(1)!.Width);
        Assert.Equal(20, ShadeOf(Manager.GetAdTexture(2)));
        Assert.Equal("", Manager.GetAdURL(1));
    }

    [Fact]
    public void Two_entries_for_one_package_appear_once_in_the_backscreen_set()
    {
        ServeFeed(new Game("1a", "com.norvex.one"), new Game("1b", "com.norvex.one"), new Game("2a", "com.norvex.two"), new Game("3a", "com.norvex.three"));

        StartManager();

        Assert.Equal(["com.norvex.one", "com.norvex.three", "com.norvex.two"], BackscreenPackages().Order());
    }

    [Fact]
    public void With_two_games_not_installed_the_backscreen_re_run_adds_installed_ones()
    {
        // Two of the three games are not installed, too few to fill the set in the first pass, so
        // the re-run has to take in com.norvex.old.
        Lister.Installed("com.norvex.old");
        ServeFeed(new Game("1a", "com.norvex.one"), new Game("2a", "com.norvex.old"), new Game("3a", "com.norvex.two"));

        StartManager();

        Assert.Equal(["com.norvex.old", "com.norvex.one", "com.norvex.two"], BackscreenPackages().Order());
        Assert.Equal(3, Manager.Backscreen_BannerTextures.Count);
    }

    [Fact]
    public void A_feed_with_fewer_games_than_the_backscreen_needs_still_gives_a_ready_set_with_aligned_indices()
    {
        ServeFeed(new Game("1a", "com.norvex.one", 10), new Game("2a", "com.norvex.two", 20));

        StartManager();

        Assert.Equal(2, Manager.Backscreen_BannerTextures.Count);
        // The shuffle decides which game comes first, so the expected shade is derived from the
        // address at the same index. Lookups count from 1 while the lists count from 0, and index
        // 3 lies past the end: null for a texture, an empty string for an address.
        for (var i = 1; i <= 2; i++)
            Assert.Equal(Manager.Backscreen_BannerURLs[i - 1].EndsWith("one", StringComparison.Ordinal) ? 10 : 20, ShadeOf(Manager.GetAdTexture(i, true)));
        Assert.Null(Manager.GetAdTexture(3, true));
        Assert.Equal("", Manager.GetAdURL(3, true));
    }

    [Fact]
    public void Only_the_included_screens_load_their_image_and_the_others_keep_a_blank_texture()
    {
        ServeFeed(new Game("2a", "com.norvex.two", 20), new Game("1a", "com.norvex.one", 10));

        // The backscreen limit is 0 because that set could otherwise download screen 1's image
        // itself and spoil the zero request count below.
        StartManager(m =>
        {
            m.includedScreenIDs = [2];
            m.Backscreen_AdLimit = 0;
        });

        // The blank texture is 100 × 100 while served banners are 4 × 2, so the size tells the two
        // apart.
        Assert.Equal((100, 100), (Manager.Main_BannerTextures[0].Width, Manager.Main_BannerTextures[0].Height));
        Assert.Equal(20, ShadeOf(Manager.Main_BannerTextures[1]));
        Assert.Equal(0, Server.CountOf("/img/com.norvex.one.png"));
    }

    [Fact]
    public void G_while_the_main_set_loads_does_nothing_and_once_ready_makes_a_new_selection()
    {
        ServeFeed(new Game("1a", "com.norvex.one"));
        // Replaces the banner just served with one that never answers, which keeps the main set
        // loading until the 4 second request timeout and leaves time to press G.
        Server.Hang("/img/com.norvex.one.png");

        StartManager(waitForBoth: false);
        Frames(2);
        PressKey(Key.G);
        WaitReal("the main set is ready", () => Manager.Main_ZeltoReady);
        var firstReady = Manager.MainLastUpdated;

        Assert.Single(Manager.Main_BannerURLs);
        PressKey(Key.G);
        // Ready alone could still be the earlier selection's state, so the update time must have
        // moved on too. One address afterwards shows that the new selection replaced the old one
        // instead of adding to it.
        WaitReal("the main set is ready again", () => Manager.Main_ZeltoReady && Manager.MainLastUpdated > firstReady);
        Assert.Single(Manager.Main_BannerURLs);
    }
}
