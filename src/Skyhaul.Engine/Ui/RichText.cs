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

    private int[] _codepoints;
    private int _length;
    private ColorSpan[] _spans;
    private int _spanCount;
    private List<Color32>? _openColors;

    /// <param name="capacity">Characters it holds before its buffers grow; a label's short readouts should fit.</param>
    internal RichText(int capacity = 0)
    {
        _codepoints = capacity > 0 ? new int[capacity] : [];
        // Enough for one coloured stretch between two plain ones, under one open tag.
        _spans = capacity > 0 ? new ColorSpan[3] : [];
        _openColors = capacity > 0 ? new List<Color32>(1) : null;
    }

    public static RichText Empty { get; } = new();

    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, _length);

    /// <summary>Covers every character once, in order.</summary>
    public ReadOnlySpan<ColorSpan> Spans => _spans.AsSpan(0, _spanCount);

    public int Length => _length;

    /// <summary>The visible characters as a string (tags removed).</summary>
    public string PlainText
    {
        get
        {
            var builder = new StringBuilder(_length);
            foreach (var codepoint in Codepoints)
                builder.Append(char.ConvertFromUtf32(codepoint));
            return builder.ToString();
        }
    }

    public static RichText Parse(string? text, bool withTags = true)
    {
        if (string.IsNullOrEmpty(text))
            return Empty;
        var parsed = new RichText();
        parsed.Read(text, withTags);
        return parsed;
    }

    /// <summary>
    /// Parses <paramref name="text"/> into this, over what it held: a label that owns one keeps its
    /// buffers, so a changing readout allocates nothing once they are long enough.
    /// </summary>
    internal void Read(string? text, bool withTags)
    {
        text ??= "";
        _length = 0;
        _spanCount = 0;
        _openColors?.Clear();
        var spanStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (withTags && text[i] == '<')
            {
                if (TryOpenTag(text, i, out var color, out var tagLength))
                {
                    CloseSpan(ref spanStart);
                    (_openColors ??= []).Add(color);
                    i += tagLength;
                    continue;
                }
                if (_openColors is { Count: > 0 } && string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
                {
                    CloseSpan(ref spanStart);
                    _openColors.RemoveAt(_openColors.Count - 1);
                    i += CloseTag.Length;
                    continue;
                }
            }
            var units = char.IsSurrogatePair(text, i) ? 2 : 1;
            if (_length == _codepoints.Length)
                Array.Resize(ref _codepoints, Math.Max(_length + text.Length - i, _codepoints.Length * 2));
            _codepoints[_length++] = units == 2 ? char.ConvertToUtf32(text, i) : text[i];
            i += units;
        }
        CloseSpan(ref spanStart);
    }

    private void CloseSpan(ref int spanStart)
    {
        if (_length > spanStart)
        {
            if (_spanCount == _spans.Length)
                Array.Resize(ref _spans, Math.Max(1, _spans.Length * 2));
            _spans[_spanCount++] = new ColorSpan(spanStart, _length - spanStart, _openColors is { Count: > 0 } open ? open[^1] : null);
        }
        spanStart = _length;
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
