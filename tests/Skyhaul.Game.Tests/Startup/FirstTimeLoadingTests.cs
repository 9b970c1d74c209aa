/*
 * Runs FirstTimeLoading through simulated time on a small screen built by hand, so that picture
 * lists with missing captions, no pictures or a repeated picture can be tried. Each test calls
 * Build, which returns after one frame, then advances the clock and reads objects back by name.
 * The expected times come from ten seconds shared equally among the pictures, with the consent
 * screen following by about twelve.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Startup;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>The loading screen's component on a small screen of its own, for picture lists the game's scene does not have.</summary>
public sealed class FirstTimeLoadingTests : SceneTest
{
    private FirstTimeLoading Build(string[] pictureNames, string[] captions)
    {
        var screen = Runtime.CreateObject("Screen");
        var holder = Runtime.CreateObject("Loading", screen);
        var pictures = new Dictionary<string, SceneObject>();
        // A name listed twice gets one object, so "A", "B", "A" gives a screenshots array whose
        // first and last entries are the same object.
        foreach (var name in pictureNames.Distinct())
            pictures[name] = Runtime.CreateObject(name, holder, active: false);
        // Consent has no parent here: under Screen it would vanish with it when the loading screen
        // is switched off.
        var consent = Runtime.CreateObject("Consent", active: false);
        var loading = holder.AddComponent<FirstTimeLoading>(l =>
        {
            l.screenshots = [.. pictureNames.Select(n => pictures[n])];
            l.loadingBarTexts = captions;
            l.loadingText = Runtime.CreateObject("Caption", holder).AddComponent<Label>();
            l.loadingBar = Runtime.CreateObject("Bar", holder).AddComponent<Image>();
            l.privacyPolicyCanvas = consent;
        });
        // One frame has to run before the first caption is read, since the tests look at it
        // without advancing time themselves.
        Frames(1);
        return loading;
    }

    [Fact]
    public void A_picture_without_a_caption_shows_none_instead_of_reading_past_the_captions()
    {
        var loading = Build(["A", "B", "C"], ["Caption of A", "Caption of B"]);
        Assert.Equal("Caption of A", loading.loadingText!.Text);
        // Three pictures share ten seconds, so each step of 10/3 s moves on by one picture.
        Seconds(10.0 / 3);
        Assert.Equal("Caption of B", loading.loadingText.Text);
        Seconds(10.0 / 3);
        Check(Object("C").ActiveSelf, "The third picture shows.");
        Assert.Equal("", loading.loadingText.Text);
        Assert.DoesNotContain(LogLines, line => line.Contains("Exception", StringComparison.Ordinal));
        Seconds(6);
        Check(Object("Consent").ActiveSelf && !Object("Screen").ActiveSelf, "The consent screen still follows.");
    }

    [Fact]
    public void Without_pictures_the_bar_still_fills_and_the_consent_screen_still_shows()
    {
        var loading = Build([], []);
        Seconds(5);
        // Half of the ten seconds has passed, so the bar is near 0.5; the margin covers the frame
        // already run in Build and uneven frame steps.
        Assert.InRange(loading.loadingBar!.FillAmount, 0.49f, 0.51f);
        Assert.Equal("", loading.loadingText!.Text);
        Seconds(7.1);
        Assert.Equal(1f, loading.loadingBar.FillAmount);
        Check(Object("Consent").ActiveSelf && !Object("Screen").ActiveSelf, "The consent screen shows and the loading screen is gone.");
    }

    [Fact]
    public void A_picture_that_is_also_the_last_one_stays_visible_after_its_first_showing()
    {
        Build(["A", "B", "A"], ["1", "2", "3"]);
        // The extra 0.1 s puts the check just past the change from A to B, not on its edge.
        Seconds(10.0 / 3 + 0.1);
        Check(Object("A").ActiveSelf && Object("B").ActiveSelf, "A stays on while B shows, since A is also the last picture.");
        Seconds(10.0 / 3);
        Check(!Object("B").ActiveSelf && Object("A").ActiveSelf, "B goes; A shows again and stays.");
    }
}
