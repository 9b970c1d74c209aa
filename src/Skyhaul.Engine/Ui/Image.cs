using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Ui;

public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A bar growing from the <see cref="FillOrigin"/> side, left or right.</summary>
    Horizontal,

    /// <summary>A pie slice growing around the centre from the <see cref="FillOrigin"/> side.</summary>
    Radial360,
}

public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>A colour or a picture that can show only part of itself: a progress bar or a dial.</summary>
public sealed class Image : UiElement
{
    public Picture? Picture;
    public FillMethod Fill = FillMethod.None;
    public FillOrigin Origin = FillOrigin.Left;

    /// <summary>For radial fills: whether the slice grows clockwise on the screen.</summary>
    public bool Clockwise = true;

    /// <summary>In reference pixels; rounded corners apply to plain-colour images.</summary>
    public float CornerRadius;

    /// <summary>Turns a whole picture about its centre, in degrees clockwise on the screen: a compass needle.</summary>
    public float RotationDegrees;

    [Copied] private float _fillAmount = 1f;

    /// <summary>How much is shown, clamped to 0..1 (not a number counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of <paramref name="rect"/> a horizontal fill shows, and the same part as a 0..1 span of the picture's width.</summary>
    public static (PixelRect Shown, float U0, float U1) HorizontalPart(PixelRect rect, float amount, FillOrigin origin)
    {
        var width = rect.Width * amount;
        return origin == FillOrigin.Right
            ? (rect with { X = rect.Right - width, Width = width }, 1f - amount, 1f)
            : (rect with { Width = width }, 0f, amount);
    }

    /// <summary>
    /// The outline of a radial fill as a fan around the rectangle's centre: the centre first, then
    /// points on the rectangle's edge from the start direction round to the end of the slice.
    /// Returns how many points were written; <paramref name="points"/> needs room for
    /// <see cref="RadialPointCapacity"/>.
    /// </summary>
    public static int RadialFan(PixelRect rect, float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (amount <= 0f)
            return 0;
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        var start = origin switch
        {
            FillOrigin.Top => -MathF.PI / 2f,
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI / 2f,
            _ => MathF.PI,
        };
        // Screen y grows downwards, so a growing angle turns clockwise.
        var direction = clockwise ? 1f : -1f;
        var sweep = amount * MathF.Tau;
        var steps = Math.Max(1, (int)MathF.Ceiling(amount * RadialSegments));
        points[0] = center;
        for (var i = 0; i <= steps; i++)
        {
            var angle = start + (direction * sweep * i / steps);
            points[i + 1] = center + (OnSquare(angle) * half);
        }
        return steps + 2;
    }

    public const int RadialSegments = 64;
    public const int RadialPointCapacity = RadialSegments + 2;

    /// <summary>Where a ray from the centre at <paramref name="angle"/> meets the square from −1 to 1.</summary>
    private static Vector2 OnSquare(float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var reach = Math.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return direction / reach;
    }
}
