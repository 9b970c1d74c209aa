/*
 * These tests cover the manager's review panel, its link and watch-ad panels, and the analytics
 * events the game writes. The review tests call ShowTheReview repeatedly, answer with a key or a
 * click, and then check the lit stars, the stored rating and the opened pages. The offline class
 * repeats the offer without a network. The analytics tests play through menu or mission steps,
 * flush the service and parse its recent JSON lines back into names and ordered parameters.
 */
using System.Text.Json;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;
using Skyhaul.Sdk.Ads;
using Skyhaul.Sdk.Analytics;

namespace Skyhaul.Game.Tests.Ads;

public sealed class ReviewPanelTests : AdsTest
{
    private bool PanelShown => Manager.reviewPanel!.ActiveSelf;

    /// <summary>
    /// Counts the star objects that are active, so it reads the rating as displayed, not as stored.
    /// </summary>
    private int LitStars => Manager.starImage.Count(star => star.ActiveSelf);

    [Fact]
    public void The_panel_is_offered_at_every_second_call_and_two_stars_close_it_in_a_second_of_real_time_while_paused()
    {
        Manager.ShowTheReview();
        Assert.False(PanelShown);
        Manager.ShowTheReview();
        Assert.True(PanelShown);
        Assert.Equal(0, LitStars);

        // With the time scale at 0, a close that ran on game time would hang. The panel is still
        // up at 0.8 s and gone at 1.1 s, so the wait is about one real second.
        Runtime.Time.TimeScale = 0f;
        PressKey(Key.Digit2);
        Assert.Equal(2, LitStars);
        Assert.True(Manager.reviewPaneltext!.ActiveSelf);
        Seconds(0.8);
        Assert.True(PanelShown);
        Seconds(0.3);
        Assert.False(PanelShown);
        // Two stars leave the stored rating at 0 and open no page, which is why the panel can be
        // offered again below.
        Assert.Equal(0, Setting(StoredKeys.ReviewStars));
        Assert.Empty(Host.OpenedUrls);

        // The count starts afresh after an offer: the third call shows nothing and the fourth
        // shows the panel with its stars cleared.
        Manager.ShowTheReview();
        Assert.False(PanelShown);
        Manager.ShowTheReview();
        Assert.True(PanelShown);
        Assert.Equal(0, LitStars);
    }

    [Fact]
    public void Four_stars_store_4_open_the_store_page_and_the_panel_never_returns()
    {
        Manager.ShowTheReview();
        Manager.ShowTheReview();
        Click("Star4");
        Assert.Equal(4, Setting(StoredKeys.ReviewStars));
        Seconds(1.1);
        Assert.False(PanelShown);
        Assert.Equal([Manager.StoreDetailsPage + Runtime.Host.ApplicationIdentifier], Host.OpenedUrls);
        // Six calls would bring three offers at one in two, so a panel still hidden at the end
        // shows that the stored rating stops them.
        for (var i = 0; i < 6; i++)
            Manager.ShowTheReview();
        Assert.False(PanelShown);
    }

    [Theory]
    [InlineData(true, true, "kalvio")]
    [InlineData(false, true, "norvex")]
    [InlineData(false, false, "skyhaul")]
    public void More_games_opens_the_first_label_set_or_else_the_configured_page(bool kalvio, bool norvex, string expected)
    {
        Manager.isKalvio = kalvio;
        Manager.isNorvex = norvex;
        Manager.MoreGames();
        Assert.EndsWith("/developer/" + expected, Assert.Single(Host.OpenedUrls));
    }

    [Fact]
    public void The_watch_ad_panel_changes_its_text_only_for_the_coins_offer()
    {
        var text = Manager.watchAdPanelText!;
        var before = text.Text;
        // A key other than EarnCoinsText still opens the panel but leaves the text as it was.
        Manager.WatchAdPanelFunc("Other");
        Assert.True(Manager.watchAdPanel!.ActiveSelf);
        Assert.Equal(before, text.Text);
        Manager.WatchAdPanelFunc("EarnCoinsText");
        Assert.Equal("Watch ad to earn 500 coins", text.Text);
    }
}

public sealed class OfflineReviewTests() : AdsTest(AdFill.Offline)
{
    [Fact]
    public void Offline_the_second_call_hides_the_panel_and_starts_the_count_again()
    {
        // The panel is forced on first, so that the later check proves the offline path hides it
        // and does not merely leave it closed.
        Manager.reviewPanel!.SetActive(true);
        Manager.ShowTheReview();
        Manager.ShowTheReview();
        Assert.False(Manager.reviewPanel.ActiveSelf);
        Assert.Equal(0, Manager.reviewCounter);
    }
}

public sealed class AnalyticsEventTests : AdsTest
{
    private static (string Name, (string, string)[] Parameters) Read(string line)
    {
        using var json = JsonDocument.Parse(line);
        // Parameters keep the order they have in the JSON, so the expected arrays must list them
        // in that same order.
        return (json.RootElement.GetProperty("name").GetString()!,
            json.RootElement.GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)).ToArray());
    }

    private (string Name, (string, string)[] Parameters)[] Events()
    {
        var analytics = AnalyticsService.Of(Runtime);
        // Flush comes before RecentLines is read, so that events still waiting to be written are
        // counted.
        analytics.Flush();
        return [.. analytics.RecentLines.Select(Read)];
    }

    [Fact]
    public void Main_menu_buttons_report_themselves_by_name()
    {
        Click("GarageButton");
        Frames(1);
        Assert.Equal([("ButtonPressed", new[] { ("ScreenName", "MainMenu"), ("ButtonClicked", "Garage") })],
            Events().Select(e => (e.Name, e.Parameters)));
    }

    [Fact]
    public void Two_mission_ends_in_a_row_log_their_mission_numbers_one_apart_won_or_lost()
    {
        StartDriving();
        // The mission number is set once, to 4. The first end logs 4 and the second logs 5, so the
        // number has moved on by one between them.
        Controller.CurrentMissionNo = 4;
        Controller.mission_continue = true;
        Controller.MissionEnd(true, 0.1f, "Mission Complete");
        Seconds(0.5);
        Controller.mission_continue = true;
        Controller.MissionEnd(false, 0.1f, "Mission Failed");
        Seconds(0.5);
        // The filter keeps names that begin with Level, so other events logged on the way into the
        // drive do not disturb the exact comparison.
        Assert.Equal(
        [
            ("LevelCompletedEvent", new[] { ("Mode", "LevelComplete"), ("LevelNo", "4") }),
            ("LevelFailedEvent", new[] { ("Mode", "LevelFailed"), ("LevelNo", "5") }),
        ], Events().Where(e => e.Name.StartsWith("Level", StringComparison.Ordinal)).Select(e => (e.Name, e.Parameters)));
    }
}
