using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Ui;

/// <summary>How a canvas turns reference pixels into screen pixels.</summary>
public enum CanvasScaling
{
    /// <summary>
    /// The smaller of width / 1280 and height / 720, so the whole reference layout always fits;
    /// on a wider or taller window the anchors spread the elements apart.
    /// </summary>
    FitInside,

    /// <summary>Height / 720 alone: elements keep their height share whatever the aspect.</summary>
    MatchHeight,
}

/// <summary>
/// The root of a user interface. Its elements are laid out in reference pixels of a 1280×720
/// screen and scaled to the window. Canvases draw in <see cref="SortOrder"/> (lowest first, ties
/// in the order they became active); inside a canvas, elements draw in hierarchy order. A canvas
/// nested in another draws as a canvas of its own. Disabling the component hides the whole canvas.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int SortOrder;
    public CanvasScaling Scaling = CanvasScaling.FitInside;

    /// <summary>Screen pixels per reference pixel, the player's UI scale included.</summary>
    public float Scale => ScaleFor(Runtime.Host.ScreenWidth, Runtime.Host.ScreenHeight, Scaling) * Runtime.Host.Display.UiScale;

    /// <summary>The area its children lay out in: its own layout rectangle, or else the whole screen.</summary>
    public PixelRect Area =>
        GetComponent<UiRect>() is { } own ? own.ScreenRect : new PixelRect(0, 0, Runtime.Host.ScreenWidth, Runtime.Host.ScreenHeight);

    public static float ScaleFor(int screenWidth, int screenHeight, CanvasScaling scaling)
    {
        var byHeight = Math.Max(screenHeight, 1) / ReferenceHeight;
        return scaling == CanvasScaling.MatchHeight
            ? byHeight
            : Math.Min(Math.Max(screenWidth, 1) / ReferenceWidth, byHeight);
    }

    protected internal override void OnActivated() => UiSystem.Of(Runtime).AddCanvas(this);

    protected internal override void OnDeactivated() => UiSystem.Of(Runtime).RemoveCanvas(this);
}
