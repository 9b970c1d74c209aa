/*
 * Each frame this plans the engine's UI items into a batcher, then replays the batcher's steps as
 * Raylib calls, with DrawStep choosing the method for each item's kind. Planning and drawing share
 * arrays indexed by item, so those arrays, the steps and the item list only make sense together
 * within one call of Draw. The drawing methods apply the item's scale, shade and opacity
 * themselves. The engine measures text with the same fonts that draw it here, so layout and drawn
 * text agree.
 */
using System.Numerics;
using Raylib_cs;
using Skyhaul.Desktop.Rendering;
using Skyhaul.Engine;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Image = Skyhaul.Engine.Ui.Image;

namespace Skyhaul.Desktop.Ui;

/// <summary>
/// Draws every canvas over the 3D scene, in the order the engine's UI lists them: panels,
/// images with their fills, raw images (pictures and camera targets), labels with shadow and
/// outline, and the shortcut hints of buttons. Items that share no pixel may be drawn out of that
/// order, so that those with the same texture go to the graphics card as one draw call (see
/// <see cref="DrawBatcher"/>).
/// </summary>
public sealed partial class UiLayer : IScreenLayer, IDisposable
{
    public const int DrawOrder = 0;

    private const float HintFontSize = 13f;

    private readonly UiSystem _ui;
    private readonly GpuRenderTextures _renderTextures;
    private readonly UiFonts _fonts;
    private readonly PictureTextures _pictures = new();
    /// <summary>
    /// Scratch space for one radial image at a time. Only the first points, as many as RadialFan
    /// returns, are valid; the rest may be left over from an earlier image.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[Image.RadialPointCapacity];
    /// <summary>
    /// Keyed by the shortcut's text, so each distinct text is split into code points once and
    /// buttons with equal labels share the array.
    /// </summary>
    private readonly Dictionary<string, int[]> _hintCodepoints = [];
    /// <summary>
    /// Null when the shader could not be loaded; DrawLabel then builds outlines from shifted copies
    /// of the text.
    /// </summary>
    private readonly OutlineShader? _outline = OutlineShader.TryLoad();
    private readonly DrawBatcher _batcher = new();

    // Where planning placed each label and shortcut hint, by item, so that drawing does not place them again.
    private LabelPlacement[] _placements = new LabelPlacement[64];
    /// <summary>
    /// Has the same length and indices as the placements. Draw checks only the placements' length,
    /// so the two arrays must be resized together.
    /// </summary>
    private Hint[] _hints = new Hint[64];

    /// <summary>The fonts the UI draws with, for anything else the window writes.</summary>
    internal UiFonts Fonts => _fonts;

    public UiLayer(Runtime runtime, GpuRenderTextures renderTextures)
    {
        _ui = UiSystem.Of(runtime);
        _renderTextures = renderTextures;
        _fonts = UiFonts.FromSystem();
        _ui.TextMeasurer = _fonts;
        if (!_fonts.HasTrueType)
            runtime.Log.Warning("No TrueType font found (looked for DejaVu Sans, Noto Sans, Liberation Sans and asked fontconfig); the UI uses Raylib's built-in font.");
    }

    public int Order => DrawOrder;

    public void Draw()
    {
        var items = _ui.CollectItems();
        if (items.Count == 0)
            return;
        // Steps hold indices into the item list, so those of the previous frame must go before
        // planning starts.
        _batcher.Clear();
        // Growing to twice the need keeps resizes rare: 65 items take both arrays from 64 to 130
        // entries.
        if (_placements.Length < items.Count)
        {
            Array.Resize(ref _placements, items.Count * 2);
            Array.Resize(ref _hints, items.Count * 2);
        }
        for (var i = 0; i < items.Count; i++)
            Plan(items[i], i);
        // Fills and fans are wound either way; the flat UI has no back to hide.
        Rlgl.DrawRenderBatchActive();
        // Culling applies when a batch is sent, not when its vertices are queued. The flush just
        // before lets earlier geometry go out with culling still on.
        Rlgl.DisableBackfaceCulling();
        foreach (var step in _batcher.Order())
        {
            var (index, part) = _batcher.StepAt(step);
            DrawStep(items[index], index, part);
        }
        // The queued UI triangles must be sent while culling is off; otherwise those wound the
        // other way would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The index finds what planning stored for the item. The part matters only for shortcut hints,
    /// which are drawn in several steps.
    /// </summary>
    private void DrawStep(UiItem item, int index, int part)
    {
        switch (item.Kind)
        {
            case UiItemKind.Panel:
                DrawPanel((Panel)item.Source, item);
                break;
            case UiItemKind.Image:
                DrawImage((Image)item.Source, item);
                break;
            case UiItemKind.RawImage:
                DrawRawImage((RawImage)item.Source, item);
                break;
            case UiItemKind.Label:
                DrawLabel((Label)item.Source, item, _placements[index]);
                break;
            case UiItemKind.ShortcutHint:
                DrawShortcutHint(item, _hints[index], (HintPart)part);
                break;
            case UiItemKind.HoverOutline:
                DrawHoverOutline((Button)item.Source, item);
                break;
        }
    }

    private void DrawPanel(Panel panel, UiItem item)
    {
        var color = Tint(panel.Color, item.Shade, item.Opacity);
        if (color.A == 0)
            return;
        // A picture takes the place of the rounded shape, so the corner radius has no effect on a
        // panel that has one.
        if (panel.Picture is { } picture)
            DrawPicture(picture, item.Rect, 0f, 1f, color);
        else
            DrawRounded(item.Rect, panel.CornerRadius * item.Scale, color);
    }

    private void DrawImage(Image image, UiItem item)
    {
        var color = Tint(image.Color, item.Shade, item.Opacity);
        // The fill amount counts only when a fill method is set: an image without one is drawn
        // whole even at amount 0.
        if (color.A == 0 || (image.Fill != FillMethod.None && image.FillAmount <= 0f))
            return;
        var rect = item.Rect;
        var radius = image.CornerRadius * item.Scale;
        // A radial fill of 1 or more falls through to the whole-image drawing below. A partial one
        // returns here, so corner radius and rotation do not apply to it.
        if (image.Fill == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            DrawRadial(image, rect, color);
            return;
        }
        if (image.Fill == FillMethod.Horizontal && image.FillAmount < 1f)
        {
            // Besides the visible rectangle this yields the matching range of the picture's width,
            // so a partly filled picture is cut off, not squeezed.
            var (shown, u0, u1) = Image.HorizontalPart(rect, image.FillAmount, image.Origin);
            if (image.Picture is { } part)
            {
                DrawPicture(part, shown, u0, u1, color);
            }
            else if (radius > 0.5f)
            {
                // The bar keeps the rounded ends of the full shape: draw it whole, clipped to the filled part.
                Raylib.BeginScissorMode((int)MathF.Floor(shown.X), (int)MathF.Floor(shown.Y), (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height) + 1);
                // Starting and ending scissor mode both flush Raylib's batch, so the clip touches
                // this bar alone, at the cost of extra draw calls.
                DrawRounded(rect, radius, color);
                Raylib.EndScissorMode();
            }
            else
            {
                Raylib.DrawRectangleRec(ToRaylib(shown), color);
            }
            return;
        }
        if (image.Picture is not { } picture)
            DrawRounded(rect, radius, color);
        else if (image.RotationDegrees != 0f)
            DrawTurnedPicture(picture, rect, image.RotationDegrees, color);
        else
            DrawPicture(picture, rect, 0f, 1f, color);
    }

    private void DrawTurnedPicture(Picture picture, PixelRect rect, float degrees, Color color)
    {
        var texture = _pictures.TextureOf(picture);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        // Raylib turns about the origin given inside the destination, so the destination is placed by its centre.
        var center = rect.Center;
        // For a rect at (100, 50) sized 40 by 20, the destination is placed at (120, 60) and the
        // origin (20, 10) shifts it back, so at 0 degrees it covers the rect exactly.
        var dest = new Rectangle(center.X, center.Y, rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(rect.Width * 0.5f, rect.Height * 0.5f), degrees, color);
    }

    private void DrawRadial(Image image, PixelRect rect, Color color)
    {
        var count = Image.RadialFan(rect, image.FillAmount, image.Origin, image.Clockwise, _fan);
        // Fewer than three points make no triangle.
        if (count < 3)
            return;
        if (image.Picture is null)
        {
            Raylib.DrawTriangleFan(_fan, count, color);
            return;
        }
        var texture = _pictures.TextureOf(image.Picture);
        // After Begin: starting a new kind of primitive resets the batch to the blank texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Every triangle shares point 0: five points give (0, 1, 2), (0, 2, 3) and (0, 3, 4).
        for (var i = 1; i < count - 1; i++)
        {
            TexturedVertex(_fan[0], rect);
            TexturedVertex(_fan[i], rect);
            TexturedVertex(_fan[i + 1], rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Texture coordinates come from the point's place in the full rect, so the fan uncovers a
    /// picture that stays put. With the rect at X 100 and 40 wide, a point at X 110 gets 0.25.
    /// </summary>
    private static void TexturedVertex(Vector2 point, PixelRect rect)
    {
        Rlgl.TexCoord2f((point.X - rect.X) / rect.Width, (point.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    private void DrawRawImage(RawImage raw, UiItem item)
    {
        var color = Tint(raw.Color, item.Shade, item.Opacity);
        if (color.A == 0)
            return;
        // A camera target wins over a picture when both are set; with neither, nothing is drawn.
        if (raw.Texture is { } target)
        {
            var texture = _renderTextures.TextureOf(target);
            // Render targets hold their rows bottom to top.
            var source = new Rectangle(0, 0, texture.Width, -texture.Height);
            Raylib.DrawTexturePro(texture, source, ToRaylib(item.Rect), Vector2.Zero, 0f, color);
        }
        else if (raw.Picture is { } picture)
        {
            DrawPicture(picture, item.Rect, 0f, 1f, color);
        }
    }

    /// <summary>Draws a label where planning placed it; planning leaves out labels that do not show.</summary>
    private unsafe void DrawLabel(Label label, UiItem item, LabelPlacement place)
    {
        var opacity = item.Opacity * label.DisplayOpacity;
        var grow = label.DisplayScale;
        var font = place.Font;
        // This size already includes the label's display scale, whereas the shadow offset and
        // outline width below still have to be multiplied by it.
        var drawnSize = place.DrawnSize;
        var spacing = font.Spacing(drawnSize);
        var visible = label.VisibleCharacters;
        var codepoints = label.Parsed.Codepoints;
        var labelAlpha = label.Color.A / 255f;
        var shadowOffset = label.ShadowOffset * item.Scale * grow;
        var outline = label.OutlineWidth * item.Scale * grow;

        // The code points are pinned because Raylib takes a raw pointer, which must stay valid
        // across all the draw calls below.
        fixed (int* text = codepoints)
        {
            var pieces = place.Layout.Pieces;
            for (var i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                // Text revealed bit by bit is cut here without a new layout, so words keep their
                // places. A piece starting at 10 with length 8 shows 3 characters when 13 are
                // visible, and none when 10 are.
                var count = Math.Min(piece.Length, visible - piece.Start);
                if (count <= 0)
                    continue;
                var at = place.At(piece);
                var start = text + piece.Start;
                // Within a piece the shadow goes first, then the outline, then the text, each
                // covering the one before.
                if (label.Shadow)
                    Raylib.DrawTextCodepoints(font.Font, start, count, at + shadowOffset, drawnSize, spacing, Tint(label.ShadowColor, 1f, opacity * labelAlpha));
                if (label.Outline && _outline is not null && OutlineShader.Fits(font.Font, drawnSize, outline))
                {
                    _outline.Draw(font.Font, start, count, at, drawnSize, spacing, outline, Tint(label.OutlineColor, 1f, opacity * labelAlpha));
                }
                else if (label.Outline)
                {
                    var edge = Tint(label.OutlineColor, 1f, opacity * labelAlpha);
                    for (var step = 0; step < 8; step++)
                    {
                        // The eight copies lie 45 degrees apart on a circle: a width of 2 gives
                        // (2, 0), (1.41, 1.41), (0, 2) and so on.
                        var angle = step * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline;
                        Raylib.DrawTextCodepoints(font.Font, start, count, at + offset, drawnSize, spacing, edge);
                    }
                }
                // A piece's own colour knows nothing of the label's alpha, so that is multiplied
                // in. The label's own colour already carries it, and doing so again would fade the
                // text twice.
                var color = piece.Color is { } own ? Tint(own, item.Shade, opacity * labelAlpha) : Tint(label.Color, item.Shade, opacity);
                Raylib.DrawTextCodepoints(font.Font, start, count, at, drawnSize, spacing, color);
            }
        }
    }

    /// <summary>
    /// Layout uses the size before the display scale, so line breaks stay the same while a label
    /// grows or shrinks. Half the spare line height centres the text in its line: a 24 pixel line
    /// at size 20 moves it down by 2.
    /// </summary>
    private LabelPlacement PlaceLabel(Label label, UiItem item)
    {
        var pixelSize = label.FontSize * item.Scale;
        var layout = label.Layout(_fonts, item.Rect, item.Scale);
        return new LabelPlacement(item.Rect, layout, _fonts.For(pixelSize, label.Bold), label.DisplayScale, pixelSize * label.DisplayScale, (layout.LineHeight - pixelSize) * 0.5f);
    }

    /// <summary>Where a label's pieces go: laid out at its size, then grown about its centre, on whole pixels.</summary>
    private readonly record struct LabelPlacement(PixelRect Rect, TextLayout Layout, UiFont Font, float Grow, float DrawnSize, float HalfLeading)
    {
        public Vector2 At(TextPiece piece)
        {
            var at = new Vector2(Rect.X + piece.X, Rect.Y + piece.Y + HalfLeading);
            // Growth pushes each piece away from the centre: with the centre at 100 and a scale of
            // 1.5, a piece at 80 moves to 70.
            if (Grow != 1f)
                at = Rect.Center + ((at - Rect.Center) * Grow);
            return new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        }
    }

    /// <summary>A light line round the button, following the corners of its panel.</summary>
    private static void DrawHoverOutline(Button button, UiItem item)
    {
        if (item.Opacity <= 0.01f)
            return;
        var rect = item.Rect;
        // A button without a panel on its object gets square corners.
        var radius = (button.Object.GetComponent<Panel>()?.CornerRadius ?? 0f) * item.Scale;
        var shortSide = Math.Min(rect.Width, rect.Height);
        // Raylib wants roundness as the radius relative to half the short side: radius 10 on a
        // short side of 40 gives 0.5. The size test also avoids dividing by zero.
        var roundness = shortSide > 1f ? Math.Min(1f, 2f * radius / shortSide) : 0f;
        var thickness = Math.Max(1.5f, 2.5f * item.Scale);
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(rect), roundness, 12, thickness, Tint(new Color32(255, 255, 255, 200), 1f, item.Opacity));
    }

    /// <summary>A small dark pill over the button's top-right corner with the key's name.</summary>
    private unsafe void DrawShortcutHint(UiItem item, Hint hint, HintPart part)
    {
        switch (part)
        {
            case HintPart.Pill:
                DrawRounded(hint.Badge, hint.Badge.Height * 0.5f, Tint(new Color32(18, 22, 30, 215), 1f, item.Opacity));
                break;
            case HintPart.Rim:
                Raylib.DrawRectangleRoundedLinesEx(ToRaylib(hint.Badge), 1f, 12, hint.RimThickness, Tint(new Color32(255, 255, 255, 90), 1f, item.Opacity));
                break;
            case HintPart.Key:
                // Centres the key's name in the badge using the width measured by HintOf, then
                // rounds to whole pixels.
                var at = new Vector2(MathF.Round(hint.Badge.X + ((hint.Badge.Width - hint.TextWidth) * 0.5f)), MathF.Round(hint.Badge.Y + ((hint.Badge.Height - hint.PixelSize) * 0.5f)));
                fixed (int* text = hint.Codepoints)
                    Raylib.DrawTextCodepoints(hint.Font.Font, text, hint.Codepoints.Length, at, hint.PixelSize, hint.Font.Spacing(hint.PixelSize), Tint(Color32.White, 1f, item.Opacity));
                break;
        }
    }

    /// <summary>
    /// Works out the badge's size and place once, so that its separately drawn parts agree.
    /// </summary>
    private Hint HintOf(Button button, UiItem item)
    {
        var label = button.ShortcutLabel;
        if (!_hintCodepoints.TryGetValue(label, out var codepoints))
        {
            // Runes rather than chars, so a character stored as a surrogate pair becomes one code
            // point.
            codepoints = [.. label.EnumerateRunes().Select(r => r.Value)];
            _hintCodepoints[label] = codepoints;
        }
        var scale = item.Scale;
        var pixelSize = HintFontSize * scale;
        var font = _fonts.For(pixelSize, bold: true);
        var textWidth = font.Measure(codepoints, pixelSize);
        var height = pixelSize + (7f * scale);
        // The width never falls below the height, so a short name gets a round badge. At scale 1
        // the height is 20: text 6 wide gives width 20, text 30 wide gives 42.
        var width = Math.Max(height, textWidth + (12f * scale));
        var rect = item.Rect;
        // A fifth of the badge sticks out past the button's right edge unless the window's edge
        // pushes it back. The inner Max keeps the upper limit from going below 0, where Clamp
        // would throw, when the window is narrower than the badge.
        var x = Math.Clamp(rect.Right - (width * 0.8f), 0f, Math.Max(0f, Raylib.GetScreenWidth() - width));
        var y = Math.Clamp(rect.Y - (height * 0.3f), 0f, Math.Max(0f, Raylib.GetScreenHeight() - height));
        return new Hint(new PixelRect(x, y, width, height), font, codepoints, textWidth, pixelSize, Math.Max(1f, scale));
    }

    private enum HintPart
    {
        Pill,
        Rim,
        Key,
    }

    private readonly record struct Hint(PixelRect Badge, UiFont Font, int[] Codepoints, float TextWidth, float PixelSize, float RimThickness);

    private void DrawPicture(Picture picture, PixelRect dest, float u0, float u1, Color color)
    {
        var texture = _pictures.TextureOf(picture);
        // The range is a share of the texture's width: 0.25 to 0.75 of 200 pixels reads 100 pixels
        // from X 50.
        var source = new Rectangle(u0 * texture.Width, 0, (u1 - u0) * texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRaylib(dest), Vector2.Zero, 0f, color);
    }

    private static void DrawRounded(PixelRect rect, float radius, Color color)
    {
        var shortSide = Math.Min(rect.Width, rect.Height);
        // Corners this small, or shapes this thin, become a plain rectangle, which also keeps the
        // division below away from zero.
        if (radius <= 0.5f || shortSide <= 1f)
        {
            Raylib.DrawRectangleRec(ToRaylib(rect), color);
            return;
        }
        var roundness = Math.Min(1f, 2f * radius / shortSide);
        // Larger corners get more segments, within limits: radius 20 gives 10, radius 4 is raised
        // to 4 and radius 50 is held at 16.
        var segments = Math.Clamp((int)(radius / 2f), 4, 16);
        Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, segments, color);
    }

    /// <summary>
    /// Shade changes only red, green and blue, and opacity only alpha. Results are clamped before
    /// the cast, so 200 at shade 1.5 becomes 255 and does not wrap, and fractions are dropped.
    /// </summary>
    private static Color Tint(Color32 color, float shade, float opacity) => new(
        (byte)Math.Clamp(color.R * shade, 0f, 255f),
        (byte)Math.Clamp(color.G * shade, 0f, 255f),
        (byte)Math.Clamp(color.B * shade, 0f, 255f),
        (byte)Math.Clamp(color.A * opacity, 0f, 255f));

    private static Rectangle ToRaylib(PixelRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    /// <summary>
    /// Frees the shader, fonts and picture textures this layer made; the render textures were
    /// handed in and are not disposed here.
    /// </summary>
    public void Dispose()
    {
        _outline?.Dispose();
        _fonts.Dispose();
        _pictures.Dispose();
    }
}
