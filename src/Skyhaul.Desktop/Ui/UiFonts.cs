using Raylib_cs;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Desktop.Ui;

/// <summary>
/// The UI's fonts: a TrueType face rasterised at a few base sizes (made on first use, drawn with
/// bilinear filtering at the nearest size not smaller than asked for), or Raylib's built-in font
/// when the system has none. Also measures text with the same glyph advances it draws with.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] BaseSizes = [18, 36, 72, 120];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly UiFont?[] _fonts = new UiFont?[BaseSizes.Length * 2];
    private UiFont? _builtIn;

    public UiFonts(string? regularPath, string? boldPath)
    {
        _regularPath = regularPath;
        _boldPath = boldPath ?? regularPath;
    }

    public static UiFonts FromSystem() => new(FontLocator.Find(bold: false), FontLocator.Find(bold: true));

    public bool HasTrueType => _regularPath is not null;

    public UiFont For(float pixelSize, bool bold)
    {
        var path = bold ? _boldPath : _regularPath;
        if (path is null)
            return _builtIn ??= UiFont.BuiltIn();
        var sizeIndex = BaseSizes.Length - 1;
        for (var i = 0; i < BaseSizes.Length; i++)
        {
            if (BaseSizes[i] >= pixelSize * 0.95f)
            {
                sizeIndex = i;
                break;
            }
        }
        var slot = (bold ? BaseSizes.Length : 0) + sizeIndex;
        return _fonts[slot] ??= UiFont.Load(path, BaseSizes[sizeIndex], Codepoints) ?? (_builtIn ??= UiFont.BuiltIn());
    }

    public float Measure(ReadOnlySpan<int> codepoints, float pixelSize, bool bold) => For(pixelSize, bold).Measure(codepoints, pixelSize);

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;

    public void Dispose()
    {
        foreach (var font in _fonts)
            font?.Dispose();
        Array.Clear(_fonts);
    }

    private static int[] BuildCodepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
            codepoints.Add(c);
        for (var c = 160; c < 256; c++)
            codepoints.Add(c);
        foreach (var symbol in "←↑→↓•…–—‘’“”€✓×♪▶■●")
            codepoints.Add(symbol);
        return [.. codepoints];
    }
}

/// <summary>One rasterised font and the advance of each of its glyphs.</summary>
internal sealed class UiFont : IDisposable
{
    private readonly Dictionary<int, float> _advances = [];
    private readonly float _missingAdvance;
    private readonly bool _owned;

    private unsafe UiFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        _missingAdvance = _advances.TryGetValue('?', out var question) ? question : font.BaseSize * 0.5f;
        IsBuiltIn = !owned;
    }

    public Font Font { get; }
    public bool IsBuiltIn { get; }

    public static UiFont? Load(string path, int baseSize, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, owned: true);
    }

    public static UiFont BuiltIn() => new(Raylib.GetFontDefault(), owned: false);

    /// <summary>Raylib's own text spacing: none for TrueType, a tenth of the size for the built-in font.</summary>
    public float Spacing(float pixelSize) => IsBuiltIn ? pixelSize / 10f : 0f;

    /// <summary>As Raylib advances while drawing: each glyph's advance scaled to the size, plus the spacing between glyphs.</summary>
    public float Measure(ReadOnlySpan<int> codepoints, float pixelSize)
    {
        if (codepoints.IsEmpty)
            return 0f;
        var sum = 0f;
        foreach (var codepoint in codepoints)
            sum += _advances.TryGetValue(codepoint, out var advance) ? advance : _missingAdvance;
        return (sum * pixelSize / Font.BaseSize) + (Spacing(pixelSize) * (codepoints.Length - 1));
    }

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(Font);
    }
}
