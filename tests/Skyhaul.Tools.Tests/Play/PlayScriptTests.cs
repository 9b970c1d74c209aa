/*
 * Checks how the text of a play script becomes a list of timed actions and which texts are
 * refused. Parse and Load both return a script and an error, of which the tests expect one to be
 * null: the error for a good text, the script for a bad one.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Tools.Play;

namespace Skyhaul.Tools.Tests.Play;

public sealed class PlayScriptTests
{
    /// <summary>
    /// Key names are read without regard to case, may hold a space and have short forms such as
    /// Esc. Extra spaces, an exponent in the time and a trailing carriage return are accepted too.
    /// </summary>
    [Theory]
    [InlineData("0 down W", 0.0, ScriptVerb.Down, Key.W)]
    [InlineData("1.5 up Space", 1.5, ScriptVerb.Up, Key.Space)]
    [InlineData("2 tap Left Shift", 2.0, ScriptVerb.Tap, Key.LeftShift)]
    [InlineData("  3   TAP   escape  ", 3.0, ScriptVerb.Tap, Key.Escape)]
    [InlineData("4 down Esc", 4.0, ScriptVerb.Down, Key.Escape)]
    [InlineData("5 down 7", 5.0, ScriptVerb.Down, Key.Digit7)]
    [InlineData("6 down F11", 6.0, ScriptVerb.Down, Key.F11)]
    [InlineData("7 down Up", 7.0, ScriptVerb.Down, Key.Up)]
    [InlineData("1e1 down Enter\r", 10.0, ScriptVerb.Down, Key.Enter)]
    public void A_key_line_is_read_with_its_time_action_and_key(string line, double seconds, ScriptVerb verb, Key key)
    {
        var (script, error) = PlayScript.Parse(line);
        Assert.Null(error);
        var action = Assert.Single(script!.Actions);
        // The leading 1 is the line number, and the final null is the object name, which a click
        // fills in.
        Assert.Equal(new ScriptAction(1, seconds, verb, key, null), action);
    }

    [Fact]
    public void A_click_names_its_button_and_comments_and_blank_lines_are_skipped()
    {
        var (script, error) = PlayScript.Parse("# warm up\n\n0.5 click PlayButton\n   # then drive\n3 tap E\n");
        Assert.Null(error);
        Assert.Equal(
            [new ScriptAction(3, 0.5, ScriptVerb.Click, Key.None, "PlayButton"), new ScriptAction(5, 3.0, ScriptVerb.Tap, Key.E, null)],
            script!.Actions);
        // The tap starts at 3 s and holds its key for 0.1 s, so the script ends at 3.1 s.
        Assert.Equal(3.1, script.EndSeconds, 9);
    }

    /// <summary>
    /// NaN and Infinity are valid doubles, and a plain enum parse would take 12 as a key, so the
    /// parser has to refuse these itself.
    /// </summary>
    [Theory]
    [InlineData("soon down W", "line 1: 'soon' is not a time")]
    [InlineData("-1 down W", "line 1: '-1' is not a time")]
    [InlineData("NaN down W", "'NaN' is not a time")]
    [InlineData("Infinity tap E", "'Infinity' is not a time")]
    [InlineData("1,5 down W", "'1,5' is not a time")]
    [InlineData("2", "an action follows the time")]
    [InlineData("2 jump W", "'jump' is not an action")]
    [InlineData("2 down", "down needs a key")]
    [InlineData("2 down Warp", "'Warp' is not a key")]
    [InlineData("2 down W S", "'W S' is not a key")]
    [InlineData("2 down None", "'None' is not a key")]
    [InlineData("2 down Count", "'Count' is not a key")]
    [InlineData("2 down 12", "'12' is not a key")]
    [InlineData("2 click", "click needs the object name")]
    [InlineData("2 click Play Button", "click takes one object name")]
    [InlineData("0 down W\n# fine so far\n5 up W\n4 down S", "line 4: 4 s comes before the previous line's 5 s")]
    public void A_bad_line_is_refused_with_its_number_and_what_is_wrong(string text, string expected)
    {
        var (script, error) = PlayScript.Parse(text);
        // One bad line refuses the whole script, even when good lines come before it.
        Assert.Null(script);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_missing_file_is_an_error_that_names_it()
    {
        var path = Path.Combine(Path.GetTempPath(), $"skyhaul-no-such-{Guid.NewGuid():N}.script");
        var (script, error) = PlayScript.Load(path);
        Assert.Null(script);
        Assert.Contains(path, error);
    }
}
