using System.Numerics;
using Raylib_cs;
using Skyhaul.Engine.Ui;
using Image = Skyhaul.Engine.Ui.Image;

namespace Skyhaul.Desktop.Ui;

/// <summary>
/// What each item is drawn with and where it can reach, for the batcher to put the steps that share a
/// texture side by side. A wrong key costs only a draw call; bounds must never be too small.
/// </summary>
public sealed partial class UiLayer
{
    // The graphics batch starts a new draw call for another texture or another kind of primitive.
    private const int QuadsPrimitive = 0;
    private const int LinesPrimitive = 1;
    private const int TrianglesPrimitive = 2;

    // Glyph quads, anti-aliased edges and Raylib's rounding of positions can reach a pixel past the shape.
    private const float EdgeMargin = 2f;

    private static int KeyOf(uint textureId, int primitive) => ((int)textureId * 4) + primitive;

    private static int ShapesKey => KeyOf(Raylib.GetShapesTexture().Id, QuadsPrimitive);

    private void Plan(UiItem item, int index)
    {
        switch (item.Kind)
        {
            case UiItemKind.Panel:
                var panel = (Panel)item.Source;
                Add(index, 0, panel.Picture is { } panelPicture ? PictureKey(panelPicture) : ShapesKey, item.Rect);
                break;
            case UiItemKind.Image:
                PlanImage((Image)item.Source, item, index);
                break;
            case UiItemKind.RawImage:
                var raw = (RawImage)item.Source;
                if (raw.Texture is { } target)
                    Add(index, 0, KeyOf(_renderTextures.TextureOf(target).Id, QuadsPrimitive), item.Rect);
                else if (raw.Picture is { } rawPicture)
                    Add(index, 0, PictureKey(rawPicture), item.Rect);
                break;
            case UiItemKind.Label:
                PlanLabel((Label)item.Source, item, index);
                break;
            case UiItemKind.ShortcutHint:
                PlanShortcutHint((Button)item.Source, item, index);
                break;
            case UiItemKind.HoverOutline:
                // The line is laid outside the rectangle.
                var thickness = Math.Max(1.5f, 2.5f * item.Scale);
                Add(index, 0, ShapesKey, Grow(item.Rect, thickness));
                break;
        }
    }

    private void PlanImage(Image image, UiItem item, int index)
    {
        var rect = item.Rect;
        var partial = image.FillAmount < 1f;
        if (image.Fill == FillMethod.Radial360 && partial)
        {
            var key = image.Picture is { } fanPicture ? KeyOf(_pictures.TextureOf(fanPicture).Id, TrianglesPrimitive) : _batcher.OwnKey();
            Add(index, 0, key, rect);
            return;
        }
        if (image.Fill == FillMethod.Horizontal && partial && image.Picture is null && image.CornerRadius * item.Scale > 0.5f)
        {
            // Clipped by a scissor, which flushes the batch on either side.
            Add(index, 0, _batcher.OwnKey(), rect);
            return;
        }
        if (image.Picture is not { } picture)
        {
            Add(index, 0, ShapesKey, rect);
            return;
        }
        if (image.RotationDegrees != 0f && !(image.Fill == FillMethod.Horizontal && partial))
        {
            var reach = new Vector2(rect.Width, rect.Height).Length() * 0.5f;
            var center = rect.Center;
            Add(index, 0, PictureKey(picture), new PixelRect(center.X - reach, center.Y - reach, reach * 2f, reach * 2f));
            return;
        }
        Add(index, 0, PictureKey(picture), rect);
    }

    private void PlanLabel(Label label, UiItem item, int index)
    {
        var grow = label.DisplayScale;
        if (item.Opacity * label.DisplayOpacity <= 0f || grow <= 0.001f)
            return;
        var place = PlaceLabel(label, item);
        _placements[index] = place;
        var font = place.Font;
        var drawnSize = place.DrawnSize;
        var outline = label.OutlineWidth * item.Scale * grow;
        var shadow = label.Shadow ? label.ShadowOffset * item.Scale * grow : Vector2.Zero;
        var glyphPadding = font.Font.GlyphPadding * drawnSize / font.Font.BaseSize;
        // Glyphs may stand out of their advance and line a little; half the size covers any face's overhang.
        var margin = (label.Outline ? outline : 0f) + glyphPadding + (drawnSize * 0.5f) + EdgeMargin;
        var codepoints = label.Parsed.Codepoints;
        var bounds = (PixelRect?)null;
        var pieces = place.Layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.Length <= 0)
                continue;
            var at = place.At(piece);
            var width = font.Measure(codepoints.Slice(piece.Start, piece.Length), drawnSize) + (font.Spacing(drawnSize) * piece.Length);
            var reach = new PixelRect(at.X - margin + MathF.Min(0f, shadow.X), at.Y - margin + MathF.Min(0f, shadow.Y), width + (2f * margin) + MathF.Abs(shadow.X), drawnSize + (2f * margin) + MathF.Abs(shadow.Y));
            bounds = bounds is { } known ? DrawBatcher.Union(known, reach) : reach;
        }
        if (bounds is not { } all)
            return;
        var usesShader = label.Outline && _outline is not null && OutlineShader.Fits(font.Font, drawnSize, outline);
        Add(index, 0, usesShader ? _batcher.OwnKey() : KeyOf(font.Font.Texture.Id, QuadsPrimitive), all);
    }

    private void PlanShortcutHint(Button button, UiItem item, int index)
    {
        if (item.Opacity <= 0.01f)
            return;
        var hint = HintOf(button, item);
        _hints[index] = hint;
        var reach = Grow(hint.Badge, hint.RimThickness);
        Add(index, (int)HintPart.Pill, ShapesKey, hint.Badge);
        // Raylib draws a rim of one pixel as lines, a thicker one as quads.
        Add(index, (int)HintPart.Rim, hint.RimThickness <= 1f ? KeyOf(Rlgl.GetTextureIdDefault(), LinesPrimitive) : ShapesKey, reach);
        Add(index, (int)HintPart.Key, KeyOf(hint.Font.Font.Texture.Id, QuadsPrimitive), hint.Badge);
    }

    private int PictureKey(Picture picture) => KeyOf(_pictures.TextureOf(picture).Id, QuadsPrimitive);

    private void Add(int index, int part, int key, PixelRect bounds) => _batcher.Add(index, part, key, Grow(bounds, EdgeMargin));

    private static PixelRect Grow(PixelRect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + (2f * by), rect.Height + (2f * by));
}
