/*
 * Covers the partial filling of images: the clamped FillAmount property, its survival through
 * Instantiate, and the geometry for horizontal and radial fills. The geometry tests call the
 * static methods HorizontalPart and RadialFan with plain rectangles, so they need no scene
 * objects. RadialFan writes into a buffer the caller supplies and returns how many points it used,
 * and only that many may be read.
 */
using System.Numerics;
using Skyhaul.Engine.Ui;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Ui;

public sealed class ImageTests : SceneTest
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_are_clamped_to_zero_and_one(float set, float read)
    {
        var image = Runtime.CreateObject("bar").AddComponent<Image>();

        // NaN has to read back as 0, which Math.Clamp alone would not give, since it passes NaN
        // through.
        image.FillAmount = set;

        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void A_copy_keeps_the_fill_amount()
    {
        var template = Runtime.CreateObject("bar");
        template.AddComponent<Image>().FillAmount = 0.3f;

        var copy = Runtime.Instantiate(template);

        Assert.Equal(0.3f, copy.GetComponent<Image>()!.FillAmount);
    }

    [Theory]
    [InlineData(FillOrigin.Left, 100f, 0f, 0.25f)]
    [InlineData(FillOrigin.Right, 250f, 0.75f, 1f)]
    public void A_horizontal_fill_shows_its_share_from_its_origin_side(FillOrigin origin, float x, float u0, float u1)
    {
        // A quarter of the 200 wide rectangle is 50. From the left it starts at 100 with texture
        // range 0 to 0.25; from the right it starts at 100 + 200 - 50 = 250 with 0.75 to 1.
        var (shown, from, to) = Image.HorizontalPart(new PixelRect(100f, 10f, 200f, 20f), 0.25f, origin);

        Assert.Equal(new PixelRect(x, 10f, 50f, 20f), shown);
        Assert.Equal((u0, u1), (from, to));
    }

    [Theory]
    [InlineData(true, 100f, 50f)]
    [InlineData(false, 0f, 50f)]
    public void A_quarter_radial_fill_from_the_top_ends_on_the_side_it_turns_towards(bool clockwise, float endX, float endY)
    {
        // RadialPointCapacity is the size a full circle needs, so the buffer fits smaller fills as
        // well.
        var points = new Vector2[Image.RadialPointCapacity];
        var rect = new PixelRect(0f, 0f, 100f, 100f);

        var count = Image.RadialFan(rect, 0.25f, FillOrigin.Top, clockwise, points);

        // The fan is the centre, then the start at the middle of the top edge, then rim points up
        // to the end. A quarter turn ends at the middle of the right edge clockwise, or of the
        // left edge otherwise.
        Assert.Equal(new Vector2(50f, 50f), points[0]);
        AssertNear(new Vector2(50f, 0f), points[1]);
        AssertNear(new Vector2(endX, endY), points[count - 1]);
        for (var i = 1; i < count; i++)
        {
            var p = points[i];
            Check(p.X is >= -0.01f and <= 100.01f && p.Y is >= -0.01f and <= 100.01f, $"Fan point {p} lies on the rectangle.");
        }
    }

    [Fact]
    public void An_empty_radial_fill_draws_nothing_and_a_full_one_closes_the_circle()
    {
        var points = new Vector2[Image.RadialPointCapacity];
        var rect = new PixelRect(0f, 0f, 100f, 100f);

        Assert.Equal(0, Image.RadialFan(rect, 0f, FillOrigin.Top, true, points));
        var count = Image.RadialFan(rect, 1f, FillOrigin.Top, true, points);
        Assert.Equal(Image.RadialPointCapacity, count);
        // The last rim point repeats the first one, which leaves no gap in a full circle.
        AssertNear(points[1], points[count - 1]);
    }

    /// <summary>
    /// Compares by distance because computed rim points can carry small rounding errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Check(Vector2.Distance(expected, actual) < 0.01f, $"Expected {expected}, got {actual}.");
}
