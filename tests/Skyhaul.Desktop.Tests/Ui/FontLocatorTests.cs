/*
 * Checks how FontLocator.Find chooses a font path from a bold flag, a file-exists check and a
 * fontconfig query. Both the check and the query are passed in as delegates, so the tests decide
 * what exists and what fontconfig answers. The cases follow the order of the search: a listed file
 * that exists, a later listed file, then fontconfig's answer, and null when that answer cannot be
 * used.
 */
using Skyhaul.Desktop.Ui;

namespace Skyhaul.Desktop.Tests.Ui;

public sealed class FontLocatorTests
{
    private static Func<string, string?> FontConfigSays(string? answer) => _ => answer;

    [Theory]
    [InlineData(false, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")]
    [InlineData(true, "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    public void A_well_known_file_wins_over_fontconfig(bool bold, string expected)
    {
        // Regular and bold files all exist here, so the bold flag alone must decide which list is
        // searched.
        var files = new HashSet<string>(FontLocator.RegularFiles.Concat(FontLocator.BoldFiles));

        var found = FontLocator.Find(bold, files.Contains, FontConfigSays("/elsewhere/Other.ttf"));

        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_later_well_known_file_is_taken_when_the_first_is_missing()
    {
        var found = FontLocator.Find(false, path => path.Contains("Liberation", StringComparison.Ordinal), FontConfigSays(null));

        Assert.Equal("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", found);
    }

    [Theory]
    [InlineData("/opt/fonts/Inter.ttf\n", "/opt/fonts/Inter.ttf")]
    [InlineData("/opt/fonts/Inter.OTF", "/opt/fonts/Inter.OTF")]
    [InlineData("/usr/share/fonts/X11/misc/6x13.pcf.gz", null)]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK.ttc", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Without_a_well_known_file_a_loadable_fontconfig_answer_is_used(string? answer, string? expected)
    {
        // An answer outside the lists passes the exists check, so the null results come from its
        // form: .pcf.gz and .ttc are refused, while a trailing newline is trimmed and .OTF is
        // accepted.
        var everythingButTheWellKnown = (string path) => !FontLocator.RegularFiles.Contains(path) && !FontLocator.BoldFiles.Contains(path);

        var found = FontLocator.Find(false, everythingButTheWellKnown, FontConfigSays(answer));

        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_fontconfig_answer_naming_a_missing_file_means_no_font()
    {
        Assert.Null(FontLocator.Find(true, _ => false, FontConfigSays("/gone/Sans-Bold.ttf")));
    }

    [Fact]
    public void Fontconfig_is_asked_for_the_right_weight()
    {
        var asked = new List<string>();

        // With no file existing, the search gets past the listed paths and has to put its question
        // to fontconfig.
        FontLocator.Find(true, _ => false, pattern => { asked.Add(pattern); return null; });
        FontLocator.Find(false, _ => false, pattern => { asked.Add(pattern); return null; });

        Assert.Equal(["sans-serif:bold", "sans-serif"], asked);
    }
}
