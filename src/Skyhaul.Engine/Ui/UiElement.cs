using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Ui;

/// <summary>
/// Something a canvas draws: it fills its object's <see cref="UiRect"/> (or the rectangle it
/// inherits from its parents) and is drawn only while enabled and active in the scene.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Colour, or tint of a picture; its alpha fades the element.</summary>
    public Color32 Color = Color32.White;

    /// <summary>Presses on it stop here instead of reaching buttons or the world behind it.</summary>
    public bool BlocksPointer;

    public PixelRect ScreenRect => UiLayout.AreaOf(Object);

    /// <summary>Screen pixels per reference pixel of the element's canvas.</summary>
    public float Scale => UiLayout.ScaleOf(Object);
}

/// <summary>A background: a plain colour or a picture, with optional rounded corners. Blocks the pointer unless told not to.</summary>
public sealed class Panel : UiElement
{
    public Picture? Picture;

    /// <summary>In reference pixels; 0 for square corners.</summary>
    public float CornerRadius;

    public Panel() => BlocksPointer = true;
}

/// <summary>Shows a camera's render target (the minimap's view), or else a picture, stretched over the rectangle.</summary>
public sealed class RawImage : UiElement
{
    public RenderTexture? Texture;
    public Picture? Picture;
}
