/*
 * Plays launches made after consent by storing a review count, pressing keys and stepping time
 * past each expected moment. A stored count of 1 brings up the star prompt; the other counts tried
 * go up by one and load gameplay after two seconds. Ratings of one to three store 0 and show a
 * thank-you note, while four, five and a refusal store 5. Timed checks come in pairs, one just
 * before and one just after the moment, so the order of the steps within a test matters.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;
using Skyhaul.Game.Startup;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>Launches after the consent screen was passed: the rating prompt on its launches, the short wait on the others.</summary>
public sealed class RatingPromptTests : StartUpTest
{
    /// <summary>
    /// Looked up at each use because a launch builds the scene afresh, which would leave a kept
    /// reference pointing at the old component.
    /// </summary>
    private StartScene Start => Object("StartScene").GetComponent<StartScene>()!;

    private bool[] Lit => [.. Start.starImage.Select(star => star!.ActiveSelf)];

    [Fact]
    public void The_launch_after_consent_asks_for_a_rating_with_no_star_lit_and_loads_nothing_until_a_button()
    {
        LaunchAfterConsent(review: 1);
        Check(Shown("starPanel") && !Shown("thankyouPanel"), "The prompt shows.");
        Check(!Shown("LoadingScreen") && !Shown("PrivacyPolicyCanvas"), "Neither the loading screen nor the consent screen shows once consent was given.");
        Assert.Equal(new bool[5], Lit);
        Assert.Contains("is this calling two", LogLines);
        CheckButtonKeys("rating prompt");
        // Thirty seconds is far longer than any delay used after an answer, so a timer running
        // behind the prompt would show up here.
        Seconds(30);
        Check(!InGameplay && Shown("starPanel"), "Nothing loads while the prompt waits for the player.");
        // The launch that asks does not count itself, so a player who quits without answering
        // still has 1 stored and is asked again.
        Assert.Equal(1, Setting(StoredKeys.review));
    }

    /// <summary>
    /// The expected star row: 3 gives true, true, true, false, false.
    /// </summary>
    private static bool[] FirstLit(int stars) => [.. Enumerable.Range(0, StartScene.StarCount).Select(i => i < stars)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_low_rating_lights_its_stars_then_the_note_shows_for_a_second_and_gameplay_loads_two_seconds_after_it(int stars)
    {
        LaunchAfterConsent(review: 1);
        // Relies on the digit keys being consecutive in Key: a rating of 3 presses Digit1 + 2,
        // which is Digit3.
        Press(Key.Digit1 + (stars - 1));
        Assert.Equal(FirstLit(stars), Lit);
        // From the key press the checks fall at about 0.4, 0.55, 1.55, 2.45 and 2.6 s. The note
        // comes at 0.5 s, goes at 1.5 s, and gameplay loads at 2.5 s.
        Seconds(0.4);
        Check(Shown("starPanel") && !Shown("thankyouPanel"), "The prompt stays half a second with its stars lit.");
        Seconds(0.15);
        Check(!Shown("starPanel") && Shown("thankyouPanel") && !Shown("LoadingPanel"), "Then the thank-you note takes its place.");
        // Storing 0 is what brings the prompt back: the next launch counts it to 1, and the launch
        // after that finds 1.
        Assert.Equal(0, Setting(StoredKeys.review));
        Seconds(1);
        Check(!Shown("thankyouPanel"), "The note is gone a second after it came.");
        Seconds(0.9);
        Check(!InGameplay, "Gameplay waits two seconds after the note came.");
        Seconds(0.15);
        Check(InGameplay, "Gameplay loads two seconds after the note came.");
        Assert.Empty(Host.OpenedUrls);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_high_rating_lights_its_stars_then_opens_the_store_page_ends_the_prompt_for_good_and_loads_gameplay_two_seconds_later(int stars)
    {
        LaunchAfterConsent(review: 1);
        Press(Key.Digit1 + (stars - 1));
        Assert.Equal(FirstLit(stars), Lit);
        // The store page opens one second after the press, checked at 0.9 and 1.05 s; gameplay
        // follows at three seconds, checked at 2.95 and 3.1 s.
        Seconds(0.9);
        Assert.Empty(Host.OpenedUrls);
        Seconds(0.15);
        Assert.Equal([StorePages.Game], Host.OpenedUrls);
        // Later launches count up from 5, moving away from the 1 that shows the prompt.
        Assert.Equal(5, Setting(StoredKeys.review));
        Check(!Shown("starPanel") && !Shown("thankyouPanel"), "The prompt closes without a thank-you note.");
        Assert.Contains("asaddd", LogLines);
        Seconds(1.9);
        Check(!InGameplay, "Gameplay waits two seconds after the store page.");
        Seconds(0.15);
        Check(InGameplay, "Gameplay loads two seconds after the store page.");
    }

    [Fact]
    public void Three_then_one_keeps_three_lit_because_lighting_never_switches_a_star_off()
    {
        LaunchAfterConsent(review: 1);
        Press(Key.Digit3);
        Press(Key.Digit1);
        Assert.Equal([true, true, true, false, false], Lit);
        // The count follows the last press although three stars stay lit, so the rating cannot be
        // read from the lit stars.
        Assert.Equal(1, Start.startcOUNT);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_star_number_outside_one_to_five_lights_nothing_and_moves_nothing(int star)
    {
        LaunchAfterConsent(review: 1);
        // Called directly, so that numbers no digit key of the prompt stands for reach the method;
        // five seconds outlasts both rating paths.
        Start.Stars(star);
        Seconds(5);
        Assert.Equal(new bool[5], Lit);
        Check(Shown("starPanel") && !InGameplay, "The prompt still waits.");
    }

    [Fact]
    public void No_thanks_closes_the_prompt_for_good_and_plays_at_once()
    {
        LaunchAfterConsent(review: 1);
        Press(Key.Escape);
        Assert.Equal(5, Setting(StoredKeys.review));
        // No time is stepped after the key, so a refusal must load gameplay without the two-second
        // wait.
        Check(InGameplay, "Closing the prompt moves on to gameplay, never leaving the player on the start scene.");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(5, 6)]
    public void Any_other_launch_counts_itself_and_loads_gameplay_after_two_seconds(int review, int after)
    {
        LaunchAfterConsent(review);
        Check(!Shown("starPanel") && Shown("LoadingPanel"), "No prompt; the title says the game is on its way.");
        Assert.Equal(after, Setting(StoredKeys.review));
        Seconds(1.9);
        Check(!InGameplay, "The start scene holds for two seconds.");
        Seconds(0.15);
        Check(InGameplay, "Then gameplay loads.");
    }

    [Fact]
    public void A_low_rating_brings_the_prompt_back_two_launches_later()
    {
        LaunchAfterConsent(review: 1);
        Press(Key.Digit1);
        Seconds(3);
        Check(InGameplay, "The low rating plays on.");

        Launch();
        Check(!Shown("starPanel"), "The next launch does not ask.");
        // Lets this launch reach gameplay after its two-second wait, having counted the stored 0
        // up to 1, before the next launch is made.
        Seconds(2.1);
        Launch();
        Check(Shown("starPanel"), "The one after asks again.");
    }

    [Fact]
    public void Rate_panel_swaps_the_prompt_for_the_note_and_a_passed_consent_screen_hides_itself_at_once()
    {
        LaunchAfterConsent(review: 1);
        Start.RatePanel();
        Check(!Shown("starPanel") && Shown("thankyouPanel"), "The note replaces the prompt.");

        // LaunchAfterConsent has stored both consent settings as 1, so a single frame is enough
        // for the reactivated canvas to hide itself.
        Object("PrivacyPolicyCanvas").SetActive(true);
        Frames(1);
        Check(!Object("PrivacyPolicyCanvas").ActiveSelf, "Once passed, the consent screen switches itself off the moment it is shown.");
    }
}
