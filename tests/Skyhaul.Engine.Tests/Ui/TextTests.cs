/*
 * Tests cover how marked-up text is parsed into plain text with coloured stretches, how it is laid
 * out into positioned pieces, and how animated captions change over time. Labels and captions are
 * components made through the scene's Runtime, while the pure layout tests build a TextLayout
 * directly through Lay. Describe and Pieces flatten a parse or a layout into strings, so one
 * comparison covers text, position and colour together. The animation tests advance simulated time
 * with Frames and Seconds and read the visible state between steps, so the order of those calls
 * matters.
 */
using Skyhaul.Engine.Ui;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Ui;

public sealed class TextTests : SceneTest
{
    /// <summary>
    /// Each row gives the input, the text left once tags are removed, and the stretches as
    /// text:RRGGBBAA joined by bars, with a dash for no colour. Short hex digits are doubled, so
    /// #0f08 becomes 00FF0088. A tag left open colours to the end, and closing an inner tag returns
    /// to the outer colour, as the yellow 3 shows.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain:-")]
    [InlineData("a <color=red>b</color> c", "a b c", "a :-|b:FF0000FF| c:-")]
    [InlineData("<color=#00ff00>go</color>", "go", "go:00FF00FF")]
    [InlineData("<color=\"#0f08\">x", "x", "x:00FF0088")]
    [InlineData("<color=yellow>1<color=blue>2</color>3</color>", "123", "1:FFFF00FF|2:0000FFFF|3:FFFF00FF")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>", "<color=nope>x</color>:-")]
    [InlineData("5 < 6 </color>", "5 < 6 </color>", "5 < 6 </color>:-")]
    [InlineData("<COLOR=Red>R</color>", "R", "R:FF0000FF")]
    public void Colour_tags_become_coloured_stretches_and_anything_else_stays_text(string text, string plain, string spans)
    {
        var parsed = RichText.Parse(text);

        Assert.Equal(plain, parsed.PlainText);
        Assert.Equal(spans, Describe(parsed));
    }

    [Fact]
    public void Labels_with_tags_turned_off_show_them_as_written()
    {
        var label = Runtime.CreateObject("label").AddComponent<Label>();
        label.Text = "<color=red>x</color>";
        // Reading the parse here, before the switch, makes the last check show that changing
        // RichTextTags alone replaces an existing parse, because Text is not set again.
        Assert.Equal("x", label.Parsed.PlainText);

        label.RichTextTags = false;

        Assert.Equal("<color=red>x</color>", label.Parsed.PlainText);
    }

    [Fact]
    public void A_label_whose_text_keeps_changing_shows_each_text_as_if_it_were_its_first()
    {
        var label = Runtime.CreateObject("label").AddComponent<Label>();
        var rect = new PixelRect(0, 0, 120, 40);
        // Shorter after longer, an unclosed tag before a plain text, empty between: nothing of one text may linger into the next.
        string[] texts = ["<color=red>99</color> km", "7", "", "<color=#0f0>open", "ok", "a text much longer than a readout, <color=blue>blue</color> at its end", "12"];
        foreach (var text in texts)
        {
            label.Text = text;
            var layout = label.Layout(ApproximateTextMeasurer.Instance, rect, 1f);

            // The reference is parsed and laid out from nothing with the label's own settings, so
            // the only possible difference is what the reused label carries over from earlier
            // texts.
            var fresh = RichText.Parse(text);
            var freshLayout = new TextLayout();
            freshLayout.Build(fresh, ApproximateTextMeasurer.Instance, rect.Width, rect.Height, label.FontSize, label.Bold, label.Alignment, label.WordWrap);
            Assert.Equal(Describe(fresh), Describe(label.Parsed));
            Assert.Equal(freshLayout.Pieces, layout.Pieces);
        }
    }

    [Fact]
    public void A_readout_that_changes_every_frame_allocates_nothing_from_its_first_showing_on()
    {
        var rect = new PixelRect(0, 0, 120, 40);
        // A separate label goes through parsing, a tag and a layout first, so one-time costs of
        // the code path fall outside the measurement. The measured label itself is not warmed up,
        // which is why its first text must be free of allocations too.
        var warmUp = Runtime.CreateObject("warm-up").AddComponent<Label>();
        warmUp.Text = "<color=red>1</color>";
        warmUp.Layout(ApproximateTextMeasurer.Instance, rect, 1f);
        var readout = Runtime.CreateObject("readout").AddComponent<Label>();
        // All strings are made before counting starts, so formatting them is not measured. Every
        // tenth has a tag, which mixes one-stretch and two-stretch texts.
        string[] texts = [.. Enumerable.Range(0, 300).Select(i => i % 10 == 0 ? $"<color=yellow>{i * 37}</color> m" : $"{i * 37} km/h")];

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var text in texts)
        {
            readout.Text = text;
            readout.Layout(ApproximateTextMeasurer.Instance, rect, 1f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last index is 299, and 299 * 37 is 11063. This shows the loop really parsed the
        // texts and did not merely skip the work.
        Assert.Equal("11063 km/h", readout.Parsed.PlainText);
    }

    [Fact]
    public void Word_wrap_breaks_before_the_word_that_would_cross_the_edge()
    {
        // The stand-in measurer makes every character 5 pixels wide at size 10: 12 characters per 60 pixels.
        var layout = Lay("collect the coins <color=red>now</color>", width: 60f, TextAlignment.TopLeft);

        Assert.Equal(2, layout.LineCount);
        // "collect the coins" would need 17 characters, so the line breaks before "coins" and the
        // space at the break belongs to no piece. The colour change splits the second line, and
        // "now" starts after the 6 characters of "coins ", at 30.
        Assert.Equal(["0,0:collect the", "0,12:coins ", "30,12:now"], Pieces(layout, "collect the coins now"));
    }

    [Fact]
    public void Lines_align_in_their_rectangle()
    {
        var layout = Lay("ab\nabcd", width: 100f, TextAlignment.BottomRight, height: 50f);

        // Two lines of 12 pixels take 24 of the 50, so the first starts at 26 and the second at
        // 38. Each line is pushed right by its own width: 100 - 10 for "ab" and 100 - 20 for
        // "abcd".
        Assert.Equal(["90,26:ab", "80,38:abcd"], Pieces(layout, "ab\nabcd"));
    }

    [Fact]
    public void A_word_longer_than_the_line_keeps_a_line_of_its_own_and_no_wrap_keeps_one_line()
    {
        // Six characters fit in 30 pixels, so the 14-letter word runs past the edge uncut, and the
        // word after it must still move to a new line.
        Assert.Equal(["0,0:a", "0,12:abcdefghijklmn", "0,24:b"], Pieces(Lay("a abcdefghijklmn b", 30f, TextAlignment.TopLeft), "a abcdefghijklmn b"));

        var unwrapped = new TextLayout();
        unwrapped.Build(RichText.Parse("one two three"), ApproximateTextMeasurer.Instance, 10f, 100f, 10f, false, TextAlignment.TopLeft, wordWrap: false);
        Assert.Equal(1, unwrapped.LineCount);
    }

    [Fact]
    public void Typewriter_text_appears_a_character_at_a_time_on_the_game_clock()
    {
        var text = Runtime.CreateObject("caption").AddComponent<AnimatedText>(t => t.CharactersPerSecond = 10f);
        Frames(1);
        text.SetText("Press to fly the truck.");
        // Before any animation plays, the count is int.MaxValue, meaning no limit, so text set
        // without Play shows in full.
        Assert.Equal(int.MaxValue, text.VisibleCharacters);

        text.Play(AnimatedText.Typewriter);
        Assert.Equal(0, text.VisibleCharacters);
        // 0.55 seconds at 10 a second is 5.5 characters. Stopping between two whole counts keeps
        // frame rounding from tipping the result.
        Seconds(0.55);
        Assert.Equal(5, text.VisibleCharacters);

        // With the scale at zero a further second of frames passes, but game time stands still and
        // so must the count.
        Runtime.Time.TimeScale = 0f;
        Seconds(1);
        Assert.Equal(5, text.VisibleCharacters);

        Runtime.Time.TimeScale = 1f;
        Seconds(2);
        // The check accepts any count from the text length upwards, so it does not depend on which
        // number marks a finished animation.
        Check(!text.IsPlaying && text.VisibleCharacters >= text.Parsed.Length, "After 23 characters at 10 a second the whole caption shows.");
    }

    [Fact]
    public void A_real_time_animation_runs_while_the_game_is_paused()
    {
        var text = Runtime.CreateObject("caption").AddComponent<AnimatedText>(t => { t.UseRealTime = true; t.CharactersPerSecond = 10f; });
        text.SetText("Paused but typing");
        Frames(1);
        // The game clock stops before Play, so the typing can only advance on real time.
        Runtime.Time.TimeScale = 0f;

        text.Play(AnimatedText.Typewriter);
        Seconds(0.55);

        Assert.Equal(5, text.VisibleCharacters);
    }

    [Fact]
    public void Pop_in_overshoots_and_settles_at_full_size_and_fade_in_rises_to_opaque()
    {
        var text = Runtime.CreateObject("caption").AddComponent<AnimatedText>();
        text.SetText("Mission");
        Frames(1);

        text.Play(AnimatedText.PopIn);
        Assert.Equal(0f, text.DisplayScale);
        var largest = 0f;
        for (var i = 0; i < 30; i++)
        {
            Frames(1);
            // The overshoot exists only partway through, so the largest scale is collected frame
            // by frame. The end value is compared exactly, which needs the animation to finish on
            // 1 and not just near it.
            largest = Math.Max(largest, text.DisplayScale);
        }
        Check(largest > 1.05f, $"The pop overshoots full size (largest {largest}).");
        Assert.Equal(1f, text.DisplayScale);

        // The delay counts first: at 0.4 seconds the fade has not begun, at 0.7 it is about 0.2
        // seconds in, and at 1.7 it must be over.
        text.Play(AnimatedText.FadeIn, delay: 0.5f);
        Seconds(0.4);
        Assert.Equal(0f, text.DisplayOpacity);
        Seconds(0.3);
        Check(text.DisplayOpacity is > 0f and < 1f, "Halfway through its fade the text is partly see-through.");
        Seconds(1);
        Assert.Equal(1f, text.DisplayOpacity);
    }

    [Fact]
    public void An_unknown_animation_number_shows_the_text_whole_and_says_so()
    {
        var text = Runtime.CreateObject("caption").AddComponent<AnimatedText>();
        // A typewriter is started first so that the text is hidden when the unknown number
        // arrives; the call must undo that state, not just ignore the number.
        text.Play(AnimatedText.Typewriter);

        text.Play(7);

        Check(!text.IsPlaying && text.VisibleCharacters == int.MaxValue, "The text shows whole.");
        Check(LogLines.Any(l => l.Contains("no animation 7")), "The log names the missing animation.");
    }

    /// <summary>
    /// Lays out at font size 10, not bold and with wrapping on, which the expected pixel positions
    /// rely on.
    /// </summary>
    private static TextLayout Lay(string text, float width, TextAlignment alignment, float height = 100f)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(text), ApproximateTextMeasurer.Instance, width, height, 10f, false, alignment, wordWrap: true);
        return layout;
    }

    /// <summary>
    /// Start and Length count characters with tags removed, so the caller must pass the plain text
    /// and not the marked-up one.
    /// </summary>
    private static string[] Pieces(TextLayout layout, string plain) =>
        [.. layout.Pieces.Select(p => $"{p.X:0.#},{p.Y:0.#}:{plain.Substring(p.Start, p.Length)}")];

    private static string Describe(RichText text)
    {
        var plain = text.PlainText;
        return string.Join("|", text.Spans.ToArray().Select(s =>
            $"{plain.Substring(s.Start, s.Length)}:{(s.Color is { } c ? $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}" : "-")}"));
    }
}
