using System.Numerics;
using Raylib_cs;

namespace Skyhaul.Desktop.Ui;

/// <summary>
/// A label's outline in one pass: each pixel of the glyph quads gathers the glyph's coverage from
/// eight points around it at the outline's width and lays the outline colour over what lies below
/// with the alpha that eight copies of the text, offset that way and blended one over the other,
/// would leave. The quads carry the font's glyph padding, which holds the outline as long as it is
/// no wider than that padding.
/// </summary>
internal sealed class OutlineShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 reach;
        out vec4 finalColor;
        void main()
        {
            float through = 1.0;
            for (int i = 0; i < 8; i++)
            {
                float angle = float(i) * 0.7853981634;
                vec2 offset = vec2(cos(angle), sin(angle)) * reach;
                through *= 1.0 - (fragColor.a * texture(texture0, fragTexCoord - offset).a);
            }
            finalColor = vec4(fragColor.rgb, 1.0 - through);
        }
        """;

    private readonly Shader _shader;
    private readonly int _reach;

    private OutlineShader(Shader shader)
    {
        _shader = shader;
        _reach = Raylib.GetShaderLocation(shader, "reach");
    }

    /// <summary>The shader, or null when it does not compile here (the outline is then drawn in copies).</summary>
    public static OutlineShader? TryLoad()
    {
        var shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return null;
        return new OutlineShader(shader);
    }

    /// <summary>Whether an outline of <paramref name="width"/> screen pixels fits the glyph quads of a font drawn at <paramref name="size"/>.</summary>
    public static bool Fits(Font font, float size, float width) =>
        width * font.BaseSize / size <= font.GlyphPadding;

    /// <summary>Draws text as its outline, <paramref name="width"/> pixels wide, in <paramref name="color"/>.</summary>
    public unsafe void Draw(Font font, int* codepoints, int count, Vector2 at, float size, float spacing, float width, Color color)
    {
        // The width in the font's own pixels, which are the atlas's texels.
        var texels = width * font.BaseSize / size;
        var reach = new Vector2(texels / font.Texture.Width, texels / font.Texture.Height);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _reach, reach, ShaderUniformDataType.Vec2);
        Raylib.DrawTextCodepoints(font, codepoints, count, at, size, spacing, color);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
