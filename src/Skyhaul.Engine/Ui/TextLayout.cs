using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Ui;

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>Measures text in the font the backend draws with, so lines wrap where they will be drawn.</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<int> codepoints, float pixelSize, bool bold);

    /// <summary>Distance from one line's top to the next.</summary>
    float LineHeight(float pixelSize);
}

/// <summary>A stand-in without a font: every character half the size wide. Headless runs use it.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float Measure(ReadOnlySpan<int> codepoints, float pixelSize, bool bold) => codepoints.Length * pixelSize * 0.5f;

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;
}

/// <summary>A stretch of one line in one colour, placed relative to the label's rectangle.</summary>
public readonly record struct TextPiece(int Start, int Length, float X, float Y, Color32? Color);

/// <summary>
/// Text broken into lines inside a rectangle and aligned: pieces of a single colour, each at its
/// place. Lines break at "\n" and, with word wrap, before a word that would cross the right edge
/// (a word longer than the line keeps a line of its own). Spaces at a break are dropped.
/// </summary>
public sealed class TextLayout
{
    // Room for a readout's line or two, so that a label's first layout in play allocates nothing.
    private readonly List<TextPiece> _pieces = new(4);
    private readonly List<(int Start, int End)> _lines = new(2);

    public IReadOnlyList<TextPiece> Pieces => _pieces;
    public int LineCount => _lines.Count;
    public float LineHeight { get; private set; }

    public void Build(RichText text, ITextMeasurer measurer, float width, float height, float pixelSize, bool bold, TextAlignment alignment, bool wordWrap)
    {
        _pieces.Clear();
        _lines.Clear();
        LineHeight = measurer.LineHeight(pixelSize);
        var codepoints = text.Codepoints;
        BreakLines(codepoints, measurer, width, pixelSize, bold, wordWrap);

        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var total = _lines.Count * LineHeight;
        var top = row switch { 0 => 0f, 1 => (height - total) * 0.5f, _ => height - total };
        for (var lineIndex = 0; lineIndex < _lines.Count; lineIndex++)
        {
            var (start, end) = _lines[lineIndex];
            var lineWidth = measurer.Measure(codepoints[start..end], pixelSize, bold);
            var left = column switch { 0 => 0f, 1 => (width - lineWidth) * 0.5f, _ => width - lineWidth };
            var y = top + (lineIndex * LineHeight);
            foreach (var span in text.Spans)
            {
                var from = Math.Max(start, span.Start);
                var to = Math.Min(end, span.Start + span.Length);
                if (to <= from)
                    continue;
                var x = left + measurer.Measure(codepoints[start..from], pixelSize, bold);
                _pieces.Add(new TextPiece(from, to - from, x, y, span.Color));
            }
        }
    }

    private void BreakLines(ReadOnlySpan<int> codepoints, ITextMeasurer measurer, float width, float pixelSize, bool bold, bool wordWrap)
    {
        var lineStart = 0;
        var lineEnd = 0;
        var i = 0;
        while (i <= codepoints.Length)
        {
            if (i == codepoints.Length || codepoints[i] == '\n')
            {
                _lines.Add((lineStart, Math.Max(lineStart, TrimEnd(codepoints, lineStart, i))));
                lineStart = i + 1;
                lineEnd = lineStart;
                i++;
                continue;
            }
            if (IsSpace(codepoints[i]))
            {
                i++;
                continue;
            }
            var wordEnd = i;
            while (wordEnd < codepoints.Length && !IsSpace(codepoints[wordEnd]) && codepoints[wordEnd] != '\n')
                wordEnd++;
            if (wordWrap && lineEnd > lineStart && measurer.Measure(codepoints[lineStart..wordEnd], pixelSize, bold) > width + 0.01f)
            {
                _lines.Add((lineStart, lineEnd));
                lineStart = i;
            }
            lineEnd = wordEnd;
            i = wordEnd;
        }
    }

    private static int TrimEnd(ReadOnlySpan<int> codepoints, int start, int end)
    {
        while (end > start && IsSpace(codepoints[end - 1]))
            end--;
        return end;
    }

    private static bool IsSpace(int codepoint) => codepoint is ' ' or '\t' or '\r';
}
