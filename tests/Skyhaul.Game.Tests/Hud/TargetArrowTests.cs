using Skyhaul.Game.Scenes.Content;

namespace Skyhaul.Game.Tests.Hud;

public sealed class TargetArrowTests
{
    /// <summary>
    /// The needle must read as pointing up at a glance: its widest part is the head, in the upper
    /// half, and the lower half is a shaft no wider than half the head. A dart whose tails are its
    /// widest part was read the wrong way round.
    /// </summary>
    [Fact]
    public void The_arrow_is_widest_at_its_head_and_tapers_to_a_narrow_shaft()
    {
        var arrow = Icons.Arrow(64);
        int Width(int y)
        {
            var count = 0;
            for (var x = 0; x < arrow.Width; x++)
                count += arrow.GetPixel(x, y).A > 127 ? 1 : 0;
            return count;
        }
        var widths = Enumerable.Range(0, arrow.Height).Select(Width).ToArray();
        var widestRow = Array.IndexOf(widths, widths.Max());
        Assert.True(widestRow < arrow.Height / 2, $"The widest row is {widestRow} of {arrow.Height}.");
        var shaft = widths.Skip((arrow.Height * 6) / 10).Take(arrow.Height / 4).ToArray();
        Assert.All(shaft, width => Assert.InRange(width, 1, widths.Max() / 2));
    }
}
