/*
 * Tests how UiRect turns anchors, offsets and margins in reference pixels into screen rectangles,
 * and how Canvas scales them to the window. Helpers build a canvas, add children and set the
 * host's screen size; the tests then read ScreenRect, which is computed from the parent chain. Y
 * grows downwards from the top-left corner, and expected values are in real screen pixels.
 */
using System.Numerics;
using Skyhaul.Engine.Ui;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Ui;

public sealed class LayoutTests : SceneTest
{
    private UiRect MakeCanvas(CanvasScaling scaling = CanvasScaling.FitInside)
    {
        var root = Runtime.CreateObject("canvas");
        root.AddComponent<Canvas>(c => c.Scaling = scaling);
        return root.AddComponent<UiRect>();
    }

    private UiRect Child(UiRect parent, string name = "child") =>
        Runtime.CreateObject(name, parent.Object).AddComponent<UiRect>();

    /// <summary>
    /// Changes the size directly on the host without stepping a frame, so layout has to notice it
    /// on the next read.
    /// </summary>
    private void Screen(int width, int height)
    {
        Runtime.Host.ScreenWidth = width;
        Runtime.Host.ScreenHeight = height;
    }

    /// <summary>
    /// The reference is 1280×720. For 800×600 the factors are 0.625 and 0.833: FitInside takes the
    /// smaller, MatchHeight takes the height's. For 2560×720 they are 2 and 1, giving 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, CanvasScaling.FitInside, 1f)]
    [InlineData(1920, 1080, CanvasScaling.FitInside, 1.5f)]
    [InlineData(800, 600, CanvasScaling.FitInside, 0.625f)]
    [InlineData(2560, 720, CanvasScaling.FitInside, 1f)]
    [InlineData(800, 600, CanvasScaling.MatchHeight, 600f / 720f)]
    public void The_canvas_scales_the_reference_screen_by_the_smaller_factor_or_by_height(int width, int height, CanvasScaling scaling, float scale)
    {
        Assert.Equal(scale, Canvas.ScaleFor(width, height, scaling), 5);
    }

    // A 100×50 button 20 reference pixels in from the top-right corner.
    [Theory]
    [InlineData(1280, 720, 1160f, 20f, 100f, 50f)]
    [InlineData(1920, 1080, 1740f, 30f, 150f, 75f)]
    [InlineData(800, 600, 725f, 12.5f, 62.5f, 31.25f)]
    public void A_corner_button_stays_in_its_corner_at_every_window_size(int width, int height, float x, float y, float w, float h)
    {
        Screen(width, height);
        // At 1920×1080 the scale is 1.5, so the button is 150 wide and 30 from the right: 1920 -
        // 30 - 150 = 1740.
        var button = Child(MakeCanvas()).Place(Anchors.TopRight, new Vector2(-20f, 20f), new Vector2(100f, 50f));

        var rect = button.ScreenRect;

        Assert.Equal(new PixelRect(x, y, w, h), rect);
        // The right edge is exclusive, so a point on the border of two touching rectangles belongs
        // to one of them.
        Check(rect.Contains(new Vector2(x + 1f, y + 1f)) && !rect.Contains(new Vector2(x + w, y + 1f)),
            "The rectangle holds its top-left corner but not its right edge.");
    }

    [Fact]
    public void Stretched_children_keep_their_margins_inside_a_placed_parent()
    {
        Screen(1920, 1080);
        // Scaled by 1.5 the panel is 600×300, centred at (1920 - 600) / 2 = 660 and (1080 - 300) /
        // 2 = 390.
        var panel = Child(MakeCanvas(), "panel").Place(Anchors.Center, Vector2.Zero, new Vector2(400f, 200f));
        // Margins scale too: left 15 and top 30 give 675 and 420, and the size shrinks to 600 - 60
        // = 540 by 300 - 90 = 210.
        var inner = Child(panel, "inner").Stretch(left: 10f, top: 20f, right: 30f, bottom: 40f);

        Assert.Equal(new PixelRect(660f, 390f, 600f, 300f), panel.ScreenRect);
        Assert.Equal(new PixelRect(675f, 420f, 540f, 210f), inner.ScreenRect);
    }

    [Fact]
    public void The_cached_rectangle_follows_the_screen_the_layout_and_the_parent()
    {
        var canvas = MakeCanvas();
        var panel = Child(canvas, "panel").Place(Anchors.TopLeft, Vector2.Zero, new Vector2(200f, 100f));
        var bar = Child(panel, "bar").Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(50f, 10f));
        // Reading here fills the cache, and each later read follows just one change, so a stale
        // rectangle would show which change was missed. The bar sits on the panel's bottom edge:
        // 100 - 10 = 90.
        Assert.Equal(new PixelRect(0f, 90f, 50f, 10f), bar.ScreenRect);

        Screen(1920, 1080);
        Assert.Equal(new PixelRect(0f, 135f, 75f, 15f), bar.ScreenRect);

        // Only the parent moves, by 100 × 1.5 = 150, and the child's cached rectangle has to
        // follow.
        panel.Position = new Vector2(100f, 0f);
        Assert.Equal(new PixelRect(150f, 135f, 75f, 15f), bar.ScreenRect);

        bar.Size = new Vector2(20f, 10f);
        Assert.Equal(new PixelRect(150f, 135f, 30f, 15f), bar.ScreenRect);

        // Now the bar hangs from the canvas's bottom-left corner: 1080 - 15 = 1065, with the
        // panel's offset gone.
        bar.Object.SetParent(canvas.Object, keepWorldPose: false);
        Assert.Equal(new PixelRect(0f, 1065f, 30f, 15f), bar.ScreenRect);
    }

    [Fact]
    public void An_element_without_a_rectangle_of_its_own_fills_its_parents()
    {
        var panel = Child(MakeCanvas(), "panel").Place(Anchors.Center, Vector2.Zero, new Vector2(100f, 100f));
        // Neither group nor label has a UiRect, so the search has to go up two levels to reach the
        // panel's rectangle.
        var group = Runtime.CreateObject("group", panel.Object);
        var label = Runtime.CreateObject("label", group).AddComponent<Label>();

        Assert.Equal(panel.ScreenRect, label.ScreenRect);
    }
}
