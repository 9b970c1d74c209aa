using System.Globalization;
using System.Text;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Ui;

/// <summary>A stretch of characters in one colour; no colour means the label's own.</summary>
public readonly record struct ColorSpan(int Start, int Length, Color32? Color);

/// <summary>
/// A label's text with its colour tags taken out: the characters to show (as Unicode code
/// points) and the colour of each stretch. Tags are "&lt;color=NAME&gt;" or "&lt;color=#RRGGBB&gt;"
/// (also #RGB, #RGBA and #RRGGBBAA, quotes allowed) closed by "&lt;/color&gt;"; they nest. Anything that is
/// not a well-formed tag stays as text.
/// </summary>
public sealed class RichText
{
    private const string CloseTag = "</color>";
    private const string OpenTag = "<color=";

    private static readonly Dictionary<string, Color32> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 255, 255),
        ["black"] = new(0, 0, 0),
        ["blue"] = new(0, 0, 255),
        ["brown"] = new(165, 42, 42),
        ["cyan"] = new(0, 255, 255),
        ["darkblue"] = new(0, 0, 160),
        ["fuchsia"] = new(255, 0, 255),
        ["green"] = new(0, 128, 0),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["lightblue"] = new(173, 216, 230),
        ["lime"] = new(0, 255, 0),
        ["magenta"] = new(255, 0, 255),
        ["maroon"] = new(128, 0, 0),
        ["navy"] = new(0, 0, 128),
        ["olive"] = new(128, 128, 0),
        ["orange"] = new(255, 165, 0),
        ["purple"] = new(128, 0, 128),
        ["red"] = new(255, 0, 0),
        ["silver"] = new(192, 192, 192),
        ["teal"] = new(0, 128, 128),
        ["white"] = new(255, 255, 255),
        ["yellow"] = new(255, 255, 0),
    };

    private RichText(int[] codepoints, ColorSpan[] spans)
    {
        Codepoints = codepoints;
        Spans = spans;
    }

    public static RichText Empty { get; } = new([], []);

    public int[] Codepoints { get; }

    /// <summary>Covers every character once, in order.</summary>
    public ColorSpan[] Spans { get; }

    public int Length => Codepoints.Length;

    /// <summary>The visible characters as a string (tags removed).</summary>
    public string PlainText
    {
        get
        {
            var builder = new StringBuilder(Codepoints.Length);
            foreach (var codepoint in Codepoints)
                builder.Append(char.ConvertFromUtf32(codepoint));
            return builder.ToString();
        }
    }

    public static RichText Parse(string? text, bool withTags = true)
    {
        if (string.IsNullOrEmpty(text))
            return Empty;
        var codepoints = new List<int>(text.Length);
        var spans = new List<ColorSpan>();
        var colors = new Stack<Color32>();
        var spanStart = 0;

        void CloseSpan()
        {
            if (codepoints.Count > spanStart)
                spans.Add(new ColorSpan(spanStart, codepoints.Count - spanStart, colors.Count > 0 ? colors.Peek() : null));
            spanStart = codepoints.Count;
        }

        var i = 0;
        while (i < text.Length)
        {
            if (withTags && text[i] == '<')
            {
                if (TryOpenTag(text, i, out var color, out var tagLength))
                {
                    CloseSpan();
                    colors.Push(color);
                    i += tagLength;
                    continue;
                }
                if (colors.Count > 0 && string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
                {
                    CloseSpan();
                    colors.Pop();
                    i += CloseTag.Length;
                    continue;
                }
            }
            var units = char.IsSurrogatePair(text, i) ? 2 : 1;
            codepoints.Add(units == 2 ? char.ConvertToUtf32(text, i) : text[i]);
            i += units;
        }
        CloseSpan();
        return new RichText([.. codepoints], [.. spans]);
    }

    private static bool TryOpenTag(string text, int at, out Color32 color, out int length)
    {
        color = default;
        length = 0;
        if (string.Compare(text, at, OpenTag, 0, OpenTag.Length, StringComparison.OrdinalIgnoreCase) != 0)
            return false;
        var valueStart = at + OpenTag.Length;
        var end = text.IndexOf('>', valueStart);
        if (end < 0)
            return false;
        var value = text.AsSpan(valueStart, end - valueStart).Trim().Trim('"').Trim('\'');
        if (!TryParseColor(value, out color))
            return false;
        length = end + 1 - at;
        return true;
    }

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
            return TryParseHex(value[1..], out color);
        return NamedColors.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color32 color)
    {
        color = default;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
            return false;
        switch (hex.Length)
        {
            case 3:
                color = new Color32(Nibble(bits >> 8), Nibble(bits >> 4), Nibble(bits));
                return true;
            case 4:
                color = new Color32(Nibble(bits >> 12), Nibble(bits >> 8), Nibble(bits >> 4), Nibble(bits));
                return true;
            case 6:
                color = new Color32((byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
                return true;
            case 8:
                color = new Color32((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
                return true;
            default:
                return false;
        }
    }

    private static byte Nibble(uint bits) => (byte)((bits & 0xF) * 17);
}
