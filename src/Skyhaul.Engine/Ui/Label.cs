using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Ui;

/// <summary>
/// Text in its rectangle: size in reference pixels, colour, alignment, word wrap, colour tags
/// (see <see cref="RichText"/>), and an optional shadow and outline.
/// </summary>
public class Label : UiElement
{
    [Copied] private string _text = "";

    public float FontSize = 24f;
    public bool Bold;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool WordWrap = true;

    /// <summary>When false, colour tags are shown as they are written.</summary>
    public bool RichTextTags = true;

    public bool Shadow;
    public Color32 ShadowColor = new(0, 0, 0, 140);

    /// <summary>In reference pixels, right and down.</summary>
    public Vector2 ShadowOffset = new(1.5f, 2f);

    public bool Outline;
    public Color32 OutlineColor = new(0, 0, 0, 200);
    public float OutlineWidth = 1.5f;

    private const int ReadoutCharacters = 16;

    // The label's own, parsed into again when the text changes, so a readout that changes every
    // frame allocates nothing, not even the first time it is shown, while it fits in its buffers.
    private readonly RichText _parsed = new(ReadoutCharacters);
    private bool _parsedCurrent;
    private bool _parsedWithTags;
    private int _parsedVersion;
    private readonly TextLayout _layout = new();
    private LayoutKey _layoutKey;

    public string Text
    {
        get => _text;
        set
        {
            Runtime.MainThread.Guard("A UI text");
            value ??= "";
            if (value == _text)
                return;
            _text = value;
            _parsedCurrent = false;
        }
    }

    /// <summary>The characters to show, tags removed; the same object, parsed again, after a change of text.</summary>
    public RichText Parsed
    {
        get
        {
            if (!_parsedCurrent || _parsedWithTags != RichTextTags)
            {
                _parsed.Read(_text, RichTextTags);
                _parsedCurrent = true;
                _parsedWithTags = RichTextTags;
                _parsedVersion++;
            }
            return _parsed;
        }
    }

    /// <summary>Size about the rectangle's centre that an animation gives the text (1 = as laid out).</summary>
    public float DisplayScale { get; protected set; } = 1f;

    /// <summary>Opacity an animation gives the text, multiplied with the colours' alpha.</summary>
    public float DisplayOpacity { get; protected set; } = 1f;

    /// <summary>How many characters are shown from the start; all of them unless an animation types them out.</summary>
    public int VisibleCharacters { get; protected set; } = int.MaxValue;

    /// <summary>The text broken into lines for <paramref name="rect"/>, relative to its top-left corner; rebuilt only when something changed.</summary>
    public TextLayout Layout(ITextMeasurer measurer, PixelRect rect, float scale)
    {
        var parsed = Parsed;
        var key = new LayoutKey(_parsedVersion, measurer, rect.Width, rect.Height, FontSize * scale, Bold, Alignment, WordWrap);
        if (key != _layoutKey)
        {
            _layout.Build(parsed, measurer, rect.Width, rect.Height, FontSize * scale, Bold, Alignment, WordWrap);
            _layoutKey = key;
        }
        return _layout;
    }

    private readonly record struct LayoutKey(
        int TextVersion, ITextMeasurer? Measurer, float Width, float Height, float PixelSize, bool Bold, TextAlignment Alignment, bool WordWrap);
}
