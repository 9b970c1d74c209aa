using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Ui;

/// <summary>Anchor and pivot points in 0..1 of a rectangle, (0, 0) at its top-left corner.</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

/// <summary>
/// Where an element sits inside its parent's rectangle (the nearest ancestor with a
/// <see cref="UiRect"/>, or the canvas). The anchors pick two points of the parent, in 0..1 of
/// its size from its top-left corner; <see cref="Size"/> is added to the span between them (so
/// with both anchors at one point it is the size itself) and <see cref="Position"/> moves the
/// pivot away from its anchored place. Size and position are in reference pixels, scaled by the
/// canvas. A fresh rectangle fills its parent. The screen rectangle is cached and recomputed when
/// the layout, the parent's rectangle or the canvas scale changes.
/// </summary>
public sealed class UiRect : Component
{
    [Copied] private Vector2 _anchorMin = Vector2.Zero;
    [Copied] private Vector2 _anchorMax = Vector2.One;
    [Copied] private Vector2 _pivot = Anchors.Center;
    [Copied] private Vector2 _position;
    [Copied] private Vector2 _size;

    private int _version = 1;
    private int _cachedVersion;
    private PixelRect _cachedParent;
    private float _cachedScale;
    private PixelRect _cached;

    public Vector2 AnchorMin { get => _anchorMin; set => Change(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Change(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Change(ref _pivot, value); }
    public Vector2 Position { get => _position; set => Change(ref _position, value); }
    public Vector2 Size { get => _size; set => Change(ref _size, value); }

    /// <summary>The rectangle on the screen in pixels.</summary>
    public PixelRect ScreenRect
    {
        get
        {
            var parent = UiLayout.ParentAreaOf(Object);
            var scale = UiLayout.ScaleOf(Object);
            if (_cachedVersion == _version && _cachedParent == parent && _cachedScale == scale)
                return _cached;
            _cached = Compute(parent, scale);
            _cachedParent = parent;
            _cachedScale = scale;
            _cachedVersion = _version;
            return _cached;
        }
    }

    /// <summary>A fixed-size element at one anchor point; the pivot defaults to the same point, so (0, 0) puts it flush in that corner.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, keeping the given margins (reference pixels) from its edges.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Anchors.Center;
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    private PixelRect Compute(PixelRect parent, float scale)
    {
        var anchorMin = parent.Position + (_anchorMin * parent.Size);
        var anchorMax = parent.Position + (_anchorMax * parent.Size);
        var span = anchorMax - anchorMin;
        var size = span + (_size * scale);
        var pivotAt = anchorMin + (span * _pivot) + (_position * scale);
        var topLeft = pivotAt - (size * _pivot);
        return new PixelRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        _version++;
    }
}

/// <summary>How rectangles and scales are found up the hierarchy.</summary>
internal static class UiLayout
{
    /// <summary>The object's own rectangle, or the one it inherits from its parents.</summary>
    public static PixelRect AreaOf(SceneObject target) =>
        target.GetComponent<UiRect>() is { } own ? own.ScreenRect : ParentAreaOf(target);

    public static PixelRect ParentAreaOf(SceneObject target)
    {
        for (var current = target.Parent; current is not null; current = current.Parent)
        {
            if (current.GetComponent<UiRect>() is { } rect)
                return rect.ScreenRect;
            if (current.GetComponent<Canvas>() is { } canvas)
                return canvas.Area;
        }
        var host = target.Runtime.Host;
        return new PixelRect(0, 0, host.ScreenWidth, host.ScreenHeight);
    }

    public static float ScaleOf(SceneObject target) => target.GetComponentInParent<Canvas>()?.Scale ?? 1f;
}
