/*
 * Checks RaylibInput's key table for gaps and clashes, and its scaling of a raw trigger axis to a
 * pull from 0 to 1.
 */
using Skyhaul.Desktop.Input;
using Skyhaul.Engine.Input;

namespace Skyhaul.Desktop.Tests.Input;

public sealed class RaylibInputTests
{
    [Fact]
    public void Every_game_key_has_a_keyboard_key_and_no_keyboard_key_means_two_game_keys()
    {
        var mapped = RaylibInput.KeyboardKeys.Select(k => k.Key).ToHashSet();
        // None and Count are left out as they need no keyboard key; another Key value without a
        // table entry fails here.
        var missing = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count && !mapped.Contains(k)).ToList();
        var doubled = RaylibInput.KeyboardKeys.GroupBy(k => k.Keyboard).Where(g => g.Count() > 1).Select(g => g.Key).ToList();

        Assert.Empty(missing);
        Assert.Empty(doubled);
    }

    /// <summary>
    /// The range -1 to 1 maps to 0 to 1, so raw 0 is half a pull; NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Triggers_rest_at_nothing_and_read_full_when_pulled(float raw, float expected)
    {
        Assert.Equal(expected, RaylibInput.TriggerPull(raw), 5);
    }
}
