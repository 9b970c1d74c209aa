/*
 * Paints a banner from back to front: the shaded, striped background first, then the badge, then
 * the title's shadow and the title itself. The order matters because later shapes cover earlier
 * ones. Draw works out the sizes and positions; Text and Badge break their shapes into rectangles,
 * and Fill clips those to the picture. Nothing is kept between calls except the letter table,
 * which is only read.
 */
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>Banner pictures for the sample feed, drawn by code: a colour wash, stripes, a badge and a title in block letters.</summary>
internal static class SampleBanners
{
    public const int Width = 512;
    public const int Height = 256;
    /// <summary>
    /// The badge's outer disc reaches x = 70 + 46 = 116, so the title area starts 20 pixels clear
    /// of it.
    /// </summary>
    private const int TextLeft = 136;

    // 5 × 7 block letters, one string per row, for the titles of the sample games.
    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".####", "#....", "#....", "#....", "#....", "#....", ".####"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['G'] = [".####", "#....", "#....", "#..##", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    public static Picture Draw(string title, Color32 colour)
    {
        var picture = new Picture(Width, Height);
        for (var y = 0; y < Height; y++)
        {
            // Full brightness at the top, falling to about 0.55 on the bottom row.
            var shade = 1f - (0.45f * y / Height);
            for (var x = 0; x < Width; x++)
            {
                // Integer division numbers the diagonal bands, each 24 pixels wide along a row.
                // Odd bands are darkened to 0.88: x + y = 30 gives band 1, so it is dark.
                var stripe = ((x + y) / 24 % 2 == 0) ? 1f : 0.88f;
                picture.SetPixel(x, y, Scale(colour, shade * stripe));
            }
        }
        // A white disc with a smaller coloured one over it leaves a white ring 12 pixels thick.
        Badge(picture, 70, Height / 2, 46, new Color32(255, 255, 255));
        Badge(picture, 70, Height / 2, 34, colour);
        // Letters as large as the title allows in the space right of the badge.
        var room = Width - TextLeft - 20;
        // A letter takes 5 blocks plus 1 of gap, with no gap after the last, so 8 letters need 47
        // blocks and 356 / 47 gives blocks of 7 pixels. Math.Max keeps the divisor positive for an
        // empty title. From 30 letters on, even the smallest block of 2 is too wide, and the title
        // spills evenly past both ends of its space.
        var block = Math.Clamp(room / Math.Max(1, (title.Length * 6) - 1), 2, 8);
        var left = TextLeft + ((room - ((title.Length * 6) - 1) * block) / 2);
        var top = (Height / 2) - (7 * block / 2);
        // The shadow goes first, 3 pixels right and down, so that the white letters cover all but
        // its edge.
        Text(picture, title, left + 3, top + 3, block, new Color32(0, 0, 0, 255));
        Text(picture, title, left, top, block, new Color32(255, 255, 255));
        return picture;
    }

    private static void Text(Picture picture, string title, int left, int top, int block, Color32 colour)
    {
        for (var i = 0; i < title.Length; i++)
        {
            // Lower case is drawn as capitals. A character missing from the table, such as a
            // digit, draws nothing but still takes up its cell, because the position comes from i.
            if (!Letters.TryGetValue(char.ToUpperInvariant(title[i]), out var rows))
                continue;
            for (var row = 0; row < 7; row++)
            {
                for (var column = 0; column < 5; column++)
                {
                    if (rows[row][column] == '#')
                        Fill(picture, left + (((i * 6) + column) * block), top + (row * block), block, block, colour);
                }
            }
        }
    }

    private static void Badge(Picture picture, int cx, int cy, int radius, Color32 colour)
    {
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                // Comparing squared distances avoids a square root; the edge is hard, without
                // smoothing.
                if (((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= radius * radius)
                    Fill(picture, x, y, 1, 1, colour);
            }
        }
    }

    /// <summary>
    /// Clips the rectangle to the picture, so callers may pass shapes that lie partly or wholly
    /// outside it.
    /// </summary>
    private static void Fill(Picture picture, int left, int top, int width, int height, Color32 colour)
    {
        for (var y = Math.Max(0, top); y < Math.Min(Height, top + height); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(Width, left + width); x++)
                picture.SetPixel(x, y, colour);
        }
    }

    /// <summary>
    /// The casts drop the fraction. Factors must stay between 0 and 1, as Draw's do, or a channel
    /// could exceed a byte.
    /// </summary>
    private static Color32 Scale(Color32 colour, float factor) =>
        new((byte)(colour.R * factor), (byte)(colour.G * factor), (byte)(colour.B * factor));
}
