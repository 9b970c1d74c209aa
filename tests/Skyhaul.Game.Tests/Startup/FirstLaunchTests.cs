/*
 * Plays a first launch from the loading screen through the consent screen into the game, using key
 * presses and game time. The loading bar takes ten seconds and stays full for two more, so tests
 * that need the consent screen run 12.2 seconds before they press anything. Choices are made with
 * P and N, M opens and closes the preferences, L follows the policy link and Enter continues.
 * Results are read from the objects shown, the stored settings and the addresses the host was
 * asked to open.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Startup;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>A first launch: the loading screen with its pictures, then the consent screen, then the game.</summary>
public sealed class FirstLaunchTests() : StartUpTest(new GameplayScene())
{
    /// <summary>
    /// The order matters: it is the order in which the pictures appear, and the index also picks
    /// the caption.
    /// </summary>
    private static readonly string[] Pictures = ["CityPicture", "DrivePicture", "FlyPicture", "GaragePicture"];

    private FirstTimeLoading Loading => Object("FirstTimeLoading").GetComponent<FirstTimeLoading>()!;

    private string Caption => Loading.loadingText!.Text;

    [Fact]
    public void The_loading_screen_fills_for_ten_seconds_the_consent_screen_follows_at_twelve_and_continue_stores_the_defaults_and_plays()
    {
        Launch();
        Check(Shown("LoadingScreen") && !Shown("LoadingPanel") && !Shown("starPanel"), "A first launch opens on the loading screen alone.");
        for (var i = 0; i < Pictures.Length; i++)
        {
            // Comparing the whole row of flags proves both that picture i is shown and that the
            // other three are hidden. Four pictures of 2.5 s each fill the ten seconds of the bar.
            Check(Pictures.Select(Shown).SequenceEqual(Pictures.Select((_, k) => k == i)), $"Only picture {i} shows at {Runtime.Time.TimeSinceStart:0.0} s.");
            Check(Caption == Loading.loadingBarTexts[i] && Caption.Length > 0, $"Picture {i} has its own caption, not '{Caption}'.");
            Check(Object(Pictures[i]).GetComponent<RawImage>()!.Texture is not null, $"Picture {i} is filmed from the game.");
            Seconds(2.5);
        }
        Assert.InRange(Loading.loadingBar!.FillAmount, 0.99f, 1f);
        Check(Shown("GaragePicture"), "The last picture stays on screen once the bar is full.");

        // This is 11.8 s after launch, just short of the change; the 0.3 s that follow bring it to
        // 12.1 s, just past it.
        Seconds(1.8);
        Check(!Shown("PrivacyPolicyCanvas") && Shown("LoadingScreen"), "The bar stays full for two seconds before the consent screen.");
        Seconds(0.3);
        Check(Shown("PrivacyPolicyCanvas") && Shown("AdPanel") && !Shown("LoadingScreen"), "At about 12 s the consent screen replaces the loading screen.");
        Check(!Object("DriveLens").ActiveSelf && !Object("GarageLens").ActiveSelf, "No picture's camera keeps filming once the screen is gone.");
        Check(Shown("DeclineText") && !Shown("AcceptText"), "Untouched, the choice reads non-personalised.");
        Check(Object("Unpersonlisedbar").ActiveSelf && !Object("Personlisedbar").ActiveSelf, "The mark in the closed preferences sits on non-personalised.");
        CheckButtonKeys("consent screen");
        // Nothing may be stored as accepted while the player has not yet continued.
        Assert.Equal(0, Setting(StoredKeys.PolicyCheck));

        Press(Key.Enter);
        Assert.Equal(
            (1, 1, 1, 1),
            (Setting(StoredKeys.npa, 1), Setting(StoredKeys.PolicyCheck), Setting(StoredKeys.yesprivacy), Setting(StoredKeys.review)));
        Check(InGameplay && canvas_handler.instance is { MainMenuRegion: true }, "Continue loads the gameplay scene, which opens on its main menu.");
    }

    /// <summary>
    /// P stands for personalised and is stored as 0, N for non-personalised and is stored as 1.
    /// Pressing P twice must not switch back, and no choice at all leaves the default of 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.P }, 0)]
    [InlineData(new[] { Key.P, Key.N }, 1)]
    [InlineData(new[] { Key.N, Key.P, Key.P }, 0)]
    [InlineData(new Key[0], 1)]
    public void Only_the_last_choice_before_continue_is_stored(Key[] choices, int npa)
    {
        Launch();
        Seconds(12.2);
        Press(Key.M);
        Check(Shown("newSetPanel"), "M opens the preferences.");
        CheckButtonKeys("consent screen with its preferences open");
        foreach (var choice in choices)
            Press(choice);
        var personalised = npa == 0;
        Check(Shown("Personlisedbar") == personalised && Shown("Unpersonlisedbar") == !personalised, "The mark sits on the last choice.");
        Check(Shown("AcceptText") == personalised && Shown("DeclineText") == !personalised, "The text says what the last choice means.");
        // The preferences are closed before Enter, so the choice has to outlast its panel.
        Press(Key.M);
        Check(!Shown("newSetPanel"), "M closes the preferences again.");

        Press(Key.Enter);
        Assert.Equal(npa, Setting(StoredKeys.npa, 1));
        Check(InGameplay, "Continue plays on.");
    }

    [Theory]
    [InlineData(true, "https://www.skyhaul.example/privacy")]
    [InlineData(false, "https://studio.skyhaul.example/privacy")]
    public void The_privacy_policy_of_the_builds_label_opens_a_fifth_of_a_second_after_the_press(bool firstLabel, string page)
    {
        Launch();
        Seconds(12.2);
        // The label is set when the screen is already up, so the page must be picked at the press
        // or later.
        Object("PrivacyPolicyCanvas").GetComponent<AdsPersonlize>()!.IsThisKalvio = firstLabel;
        Press(Key.L);
        Seconds(0.1);
        Assert.Empty(Host.OpenedUrls);
        // This makes 0.25 s since the press, past the delay of 0.2 s; at 0.1 s nothing had been
        // opened.
        Seconds(0.15);
        Assert.Equal([page], Host.OpenedUrls);
        Check(Shown("AdPanel") && !InGameplay, "The consent screen waits on after the link.");
    }

    [Fact]
    public void A_time_scale_of_0_holds_the_loading_screen_where_it_is()
    {
        Launch();
        Seconds(3);
        var (fill, caption) = (Loading.loadingBar!.FillAmount, Caption);
        Runtime.Time.TimeScale = 0f;
        // Twenty seconds is longer than the whole loading screen lasts, so a timer that ignored
        // the time scale would have finished by now.
        Seconds(20);
        Check(Loading.loadingBar.FillAmount == fill && Caption == caption && Shown("DrivePicture"), "Nothing on the loading screen moves while time stands still.");
        Check(!Shown("PrivacyPolicyCanvas"), "The consent screen waits for the loading screen.");

        Runtime.Time.TimeScale = 1f;
        // The 3 s from before the stop still count: 3 + 9.2 = 12.2 s, just past the change. A
        // loading screen that started over would not be done yet.
        Seconds(9.2);
        Check(Shown("PrivacyPolicyCanvas"), "Once time runs again the loading screen finishes.");
    }

    [Fact]
    public void Quitting_before_continue_shows_the_loading_and_consent_screens_again_at_the_next_launch()
    {
        Launch();
        Seconds(12.2);
        // The consent screen was up but not answered, so nothing marks the first launch as done.
        Launch();
        Check(Shown("LoadingScreen") && !Shown("PrivacyPolicyCanvas"), "Until continue, every launch is a first launch.");
        // Far more than the twelve seconds the consent screen needs, which leaves ample time for
        // an unwanted scene load to show itself.
        Seconds(30);
        Check(Shown("AdPanel") && !InGameplay, "The start scene leaves the consent screen in charge and loads nothing by itself.");
    }
}
