/*
 * Runs the built gameplay scene against a local feed and follows its banners through menu changes
 * and a scene reload. The constructor serves the feed, loads the scene and waits for both sets, so
 * each test starts on a main menu with its banners available. Tests then click through panels and
 * compare banner shades, or compare MainLastUpdated before and after to detect a new selection.
 */
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Game.CrossPromo;
using Skyhaul.Game.Scenes.Gameplay;

namespace Skyhaul.Game.Tests.CrossPromo;

/// <summary>The gameplay scene as built, with its feed from a server on 127.0.0.1.</summary>
public sealed class GameplayBannersTests : CrossPromoTest
{
    public GameplayBannersTests()
    {
        // Reversed, screen 1 reads 11, 12 and screen 2 reads 21, 22. The first selection shows the
        // second entry of each, so 12 and 22 come up first.
        ServeFeed(
            new Game("2b", "com.norvex.rally", 22), new Game("2a", "com.norvex.heli", 21),
            new Game("1b", "com.norvex.boat", 12), new Game("1a", "com.norvex.kite", 11));
        // The feed address has to be registered before the scene loads, since the scene creates
        // its own manager and StartManager is not used here.
        Runtime.Services.Set(new CrossPromoOptions { FeedUrl = Server.Url("/ad/1.json") });
        Host.Register(1, new GameplayScene());
        Host.LoadScene(1);
        Frames(1);
        Manager = Zelto_Manager.Instance!;
        WaitReal("both sets are ready", () => Manager.Main_ZeltoReady && Manager.Backscreen_ZeltoReady);
        Frames(2);
    }

    /// <summary>
    /// Hides the base property, which StartManager alone fills. Base helpers such as ResetAndWait
    /// or MainPackages would still read the base one, which stays null here.
    /// </summary>
    private new Zelto_Manager Manager { get; }

    private static canvas_handler Controller => canvas_handler.instance!;

    [Fact]
    public void The_main_menu_the_garage_and_the_quit_panel_show_their_banners()
    {
        Assert.Equal(12, ShadeOf(Object("ZeltoMainMenu").GetComponent<RawImage>()!.Picture));

        Click("GarageButton");
        // The new selection may need a banner the first ones did not load yet.
        WaitReal("the garage's selection is ready", () => Manager.Main_ZeltoReady);
        Frames(2);
        Assert.Same(Object("zelto"), Controller.zelto);
        // The scene keeps every screen's rotation, so entering the garage moved screen 2 on by one.
        Assert.Equal(21, ShadeOf(Object("zelto").GetComponent<RawImage>()!.Picture));
        // Reference equality shows that the garage takes its picture from the main set's second
        // place, not from a copy of the same shade.
        Assert.Same(Manager.Main_BannerTextures[1], Object("zelto").GetComponent<RawImage>()!.Picture);

        Click("GarageBackButton");
        Click("QuitMenuButton");
        Frames(2);
        // A blank or missing picture gives shade 0, which the last check rejects, so three
        // distinct values from the feed mean three loaded banners.
        var shown = Enumerable.Range(1, 3).Select(i => ShadeOf(Object("ZeltoQuit" + i).GetComponent<RawImage>()!.Picture)).ToList();
        Assert.Equal(3, shown.Distinct().Count());
        Assert.All(shown, shade => Assert.Contains(shade, new byte[] { 11, 12, 21, 22 }));
    }

    public static TheoryData<string> MenuChanges => ["garage", "back from the garage", "play", "resume", "stay after quit", "refuel"];

    [Theory]
    [MemberData(nameof(MenuChanges))]
    public void Every_menu_change_asks_for_a_new_main_selection(string change)
    {
        var before = Manager.MainLastUpdated;
        switch (change)
        {
            case "garage":
                Click("GarageButton");
                break;
            case "back from the garage":
                Click("GarageButton");
                WaitReal("the garage's selection is ready", () => Manager.Main_ZeltoReady && Manager.MainLastUpdated > before);
                // Entering the garage makes a selection of its own. Moving the baseline past it
                // keeps that one from satisfying the final wait.
                before = Manager.MainLastUpdated;
                Click("GarageBackButton");
                break;
            case "play":
                Click("PlayButton");
                Seconds(2.1);
                break;
            case "resume":
                Click("PlayButton");
                Seconds(2.5);
                before = Manager.MainLastUpdated;
                Click("PauseButton");
                Frames(2);
                // Opening the pause must not select anew; otherwise the wait below could pass
                // without Resume having done anything.
                Assert.Equal(before, Manager.MainLastUpdated);
                Click("ResumeButton");
                break;
            case "stay after quit":
                Click("QuitMenuButton");
                Frames(2);
                Assert.Equal(before, Manager.MainLastUpdated);
                Click("QuitNoButton");
                break;
            case "refuel":
                Controller.OnClickFuelFill();
                break;
        }

        WaitReal("a new main selection is ready", () => Manager.Main_ZeltoReady && Manager.MainLastUpdated > before, seconds: 10);
    }

    [Fact]
    public void The_manager_outlives_a_reload_of_the_scene_and_never_fetches_the_feed_again()
    {
        Click("GarageButton");
        Frames(2);
        Controller.Home();
        Frames(3);

        Assert.Same(Manager, Zelto_Manager.Instance);
        Assert.Single(Runtime.AllObjects(), o => o.GetComponent<Zelto_Manager>() is not null);
        // Each set reads the document once, which makes two requests; neither the garage visit nor
        // the reload may add a third.
        Assert.Equal(2, Server.CountOf("/ad/1.json"));
        WaitReal("the new menu shows its banner", () => Object("ZeltoMainMenu").GetComponent<RawImage>()!.Color.A == 255);
    }
}
