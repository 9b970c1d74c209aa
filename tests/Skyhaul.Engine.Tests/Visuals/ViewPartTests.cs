/*
 * Checks how a view is divided into parts by index and count, so that several parts together draw
 * what one whole view would.
 */
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Tests.Visuals;

public sealed class ViewPartTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 3)]
    [InlineData(4, 17)]
    [InlineData(8, 130)]
    public void The_parts_of_a_view_draw_every_visible_renderer_once_between_them(int count, int visible)
    {
        var drawn = new int[visible];
        for (var index = 0; index < count; index++)
        {
            var part = new ViewPart(index, count);
            Assert.Equal((index == 0, index == count - 1), (part.IsFirst, part.IsLast));
            for (var i = 0; i < visible; i++)
                drawn[i] += part.Includes(i) ? 1 : 0;
        }
        // A count of 0 would be a renderer left out, 2 one drawn by two parts.
        Assert.All(drawn, times => Assert.Equal(1, times));
    }

    [Fact]
    public void A_camera_draws_its_whole_view_unless_told_otherwise()
    {
        // A default struct skips the checking constructor, so its zeroed fields must themselves
        // mean the whole view, though passing 0 and 0 explicitly is refused.
        foreach (var part in new[] { new Camera().DrawnPart, default(ViewPart), new ViewPart() })
        {
            Assert.Equal(ViewPart.Whole, part);
            Assert.True(part.IsFirst && part.IsLast && part.Includes(0) && part.Includes(7));
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 4)]
    [InlineData(4, 4)]
    public void A_part_lies_within_its_count(int index, int count) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ViewPart(index, count));
}
