/*
 * Pins down how NumberTexts writes numbers, percentages and counts, including values outside the
 * usual range, and that it hands out the same string again for a repeated number.
 */
using Skyhaul.Game.Hud;

namespace Skyhaul.Game.Tests.Hud;

public sealed class NumberTextsTests
{
    /// <summary>
    /// Of clamps to 0..9999, so 10000 gives "9999" and -5 gives "0". TwoDigits pads the digits and
    /// keeps the sign in front, as in "-05", while Exactly does neither.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "00", "0")]
    [InlineData(7, "7", "07", "7")]
    [InlineData(42, "42", "42", "42")]
    [InlineData(9999, "9999", "9999", "9999")]
    [InlineData(10000, "9999", "10000", "10000")]
    [InlineData(123456, "9999", "123456", "123456")]
    [InlineData(-5, "0", "-05", "-5")]
    public void Numbers_read_as_written_past_the_made_ones_too(int value, string held, string twoDigits, string exactly)
    {
        Assert.Equal(held, NumberTexts.Of(value));
        Assert.Equal(twoDigits, NumberTexts.TwoDigits(value));
        Assert.Equal(exactly, NumberTexts.Exactly(value));
    }

    /// <summary>
    /// Rounded, not cut off: 0.995 gives "100%". Shares above 1 are not capped.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.574f, "57%")]
    [InlineData(0.995f, "100%")]
    [InlineData(1f, "100%")]
    [InlineData(1.2f, "120%")]
    public void A_share_reads_as_a_rounded_percentage(float share, string shown) =>
        Assert.Equal(shown, NumberTexts.Percent(share));

    /// <summary>
    /// Neither number is clamped, so 21 of 20 and -1 of 5 are written as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "0/5")]
    [InlineData(3, 5, "3/5")]
    [InlineData(20, 20, "20/20")]
    [InlineData(21, 20, "21/20")]
    [InlineData(7, 25, "7/25")]
    [InlineData(-1, 5, "-1/5")]
    public void A_count_reads_out_of_its_whole(int count, int whole, string shown) =>
        Assert.Equal(shown, NumberTexts.OutOf(count, whole));

    /// <summary>
    /// Same compares references, so an equal but newly built string would fail.
    /// </summary>
    [Fact]
    public void A_number_shown_again_is_the_text_made_before() =>
        Assert.Same(NumberTexts.Exactly(512), NumberTexts.Exactly(512));
}
