using System.Numerics;
using Raylib_cs;
using Skyhaul.Engine.Visuals;
using Material = Skyhaul.Engine.Visuals.Material;

namespace Skyhaul.Desktop.Rendering;

/// <summary>
/// The shaders meshes are drawn with: sun diffuse plus a sky-to-ground ambient, vertex colour times
/// material colour, linear distance fog; the water's own adds a sun glint.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Lighting is worked out per vertex: the city's faces are flat, so that is exact for them and
    // leaves the software rasteriser little to do per pixel. Fog depends on the distance to the eye,
    // which is not linear across the large ground triangles, so the vector to the eye (which is) is
    // handed on and its length taken per pixel. Every float handed from vertex to pixel costs the
    // rasteriser on each pixel, so the solid shader hands on just the colour and that vector.
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 model;
        uniform vec4 materialColor;
        uniform vec3 towardsSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        out vec4 color;
        out vec3 toEye;
        // Faces turned to the sky get a little more of the ambient light than walls and undersides.
        vec3 lightOn(vec3 n)
        {
            return ambientColor * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, towardsSun), 0.0);
        }

        """;

    private const string FragmentCommon = """
        #version 330
        in vec4 color;
        in vec3 toEye;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        vec4 fogged(vec3 rgb, float distance)
        {
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            return vec4(mix(rgb, fogColor.rgb, fog), color.a);
        }

        """;

    private const string SolidVertexSource = VertexCommon + """
        uniform float shading;
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            vec4 base = vertexColor * materialColor;
            color = vec4(shading > 0.5 ? base.rgb : base.rgb * lightOn(n), base.a);
            toEye = cameraPosition - world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    private const string SolidFragmentSource = FragmentCommon + """
        void main()
        {
            finalColor = fogged(color.rgb, length(toEye));
        }
        """;

    // Far facades paint their window bands per pixel instead of drawing them as thin rectangles,
    // which cost the rasteriser far more per triangle than the few pixels they cover. A pixel shows
    // what its ray meets first: a band standing off the wall covers it where the ray crosses the
    // bands' plane inside the band, so the band coordinates are moved from the wall point to that
    // crossing along the vector to the eye, against the triangle's own normal (from the change of that
    // vector across the screen: round towers' vertex normals are smoothed). The band takes the light
    // the wall gets at that pixel: the wall's lit colour times the ratio of band to wall colour, the
    // same all over a face. The band coordinates are linear in position, so they interpolate exactly;
    // the rest is the same all over a triangle and handed on flat, which costs next to nothing.
    private const string BandedVertexSource = VertexCommon + """
        layout(location = 4) in vec4 vertexBand;
        layout(location = 5) in vec4 vertexBandColor;
        layout(location = 6) in vec2 vertexBandRates;
        uniform float shading;
        out vec2 bandAt;
        flat out vec4 band;
        flat out vec4 bandShift;
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            vec4 base = vertexColor * materialColor;
            color = vec4(shading > 0.5 ? base.rgb : base.rgb * lightOn(n), base.a);
            band = vec4(vertexBandColor.rgb / max(vertexColor.rgb, vec3(1.0 / 255.0)), vertexBand.w);
            vec2 side = abs(n.x) >= abs(n.z) ? vec2(0.0, 1.0) : vec2(1.0, 0.0);
            bandShift = vec4(side * vertexBandRates.y, vertexBandRates.x, vertexBand.z);
            bandAt = vertexBand.xy;
            toEye = cameraPosition - world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    private const string BandedFragmentSource = FragmentCommon + """
        in vec2 bandAt;
        flat in vec4 band;
        flat in vec4 bandShift;
        void main()
        {
            vec3 faceNormal = normalize(cross(dFdx(toEye), dFdy(toEye)));
            float facing = max(abs(dot(toEye, faceNormal)), 0.0001);
            vec2 at = bandAt + (vec2(toEye.y * bandShift.z, dot(toEye.xz, bandShift.xy)) / facing);
            bool inBand = at.x >= 0.0 && at.x < bandShift.w && fract(at.x) < band.a && abs(at.y) <= 1.0;
            finalColor = fogged(inBand ? color.rgb * band.rgb : color.rgb, length(toEye));
        }
        """;

    // The glint needs the surface normal per pixel, so the water hands on three floats more.
    private const string WaterVertexSource = VertexCommon + """
        out vec3 worldNormal;
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            vec4 base = vertexColor * materialColor;
            color = vec4(base.rgb * lightOn(n), base.a);
            toEye = cameraPosition - world.xyz;
            worldNormal = n;
            gl_Position = viewProjection * world;
        }
        """;

    private const string WaterFragmentSource = FragmentCommon + """
        in vec3 worldNormal;
        uniform vec3 towardsSun;
        uniform vec3 sunColor;
        void main()
        {
            float distance = length(toEye);
            vec3 mirrored = reflect(-towardsSun, normalize(worldNormal));
            vec3 glint = sunColor * pow(max(dot(mirrored, toEye / max(distance, 0.0001)), 0.0), 48.0) * 0.6;
            finalColor = fogged(color.rgb + glint, distance);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewProjection;
    private readonly int _model;
    private readonly int _materialColor;
    private readonly int _shading;
    private readonly int _towardsSun;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private readonly int _cameraPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;

    /// <summary>For everything solid, lit or unlit.</summary>
    public static LitShader Solid() => new(SolidVertexSource, SolidFragmentSource);

    /// <summary>For solid meshes whose vertices carry <see cref="BandVertex"/> data: bands painted per pixel.</summary>
    public static LitShader Banded() => new(BandedVertexSource, BandedFragmentSource);

    /// <summary>For the see-through water, with its glint.</summary>
    public static LitShader Water() => new(WaterVertexSource, WaterFragmentSource);

    private LitShader(string vertexSource, string fragmentSource)
    {
        _shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile; see the log above.");
        _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
        _model = Raylib.GetShaderLocation(_shader, "model");
        _materialColor = Raylib.GetShaderLocation(_shader, "materialColor");
        _shading = Raylib.GetShaderLocation(_shader, "shading");
        _towardsSun = Raylib.GetShaderLocation(_shader, "towardsSun");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _ambientColor = Raylib.GetShaderLocation(_shader, "ambientColor");
        _cameraPosition = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
    }

    /// <summary>Binds the shader and sets what stays the same for a whole camera pass.</summary>
    public void Begin(Matrix4x4 viewProjection, Vector3 cameraPosition, SunLight sun, Fog fog)
    {
        Rlgl.EnableShader(_shader.Id);
        SetMatrix(_viewProjection, viewProjection);
        SetVector(_towardsSun, -sun.Direction);
        SetVector(_sunColor, Rgb(sun.Color));
        SetVector(_ambientColor, Rgb(sun.Ambient));
        SetVector(_cameraPosition, cameraPosition);
        var fogColor = new Vector4(Rgb(fog.Color), fog.Enabled ? 1f : 0f);
        Rlgl.SetUniform(_fogColor, &fogColor, (int)ShaderUniformDataType.Vec4, 1);
        var range = new Vector2(fog.Start, fog.End);
        Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void SetMaterial(Material material)
    {
        var color = Rgba(material.Color);
        Rlgl.SetUniform(_materialColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        var shading = (float)material.Shading;
        Rlgl.SetUniform(_shading, &shading, (int)ShaderUniformDataType.Float, 1);
    }

    public void SetModel(Matrix4x4 localToWorld) => SetMatrix(_model, localToWorld);

    public static void End() => Rlgl.DisableShader();

    // Raylib hands matrices to the shader for column vectors; ours are for row vectors.
    private static void SetMatrix(int location, Matrix4x4 rowVectorMatrix) =>
        Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));

    private static void SetVector(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static Vector3 Rgb(Color32 color) => new Vector3(color.R, color.G, color.B) / 255f;

    private static Vector4 Rgba(Color32 color) => new Vector4(color.R, color.G, color.B, color.A) / 255f;

    public void Dispose() => Raylib.UnloadShader(_shader);
}
