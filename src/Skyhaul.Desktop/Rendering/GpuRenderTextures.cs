using Raylib_cs;
using EngineRenderTexture = Skyhaul.Engine.Visuals.RenderTexture;

namespace Skyhaul.Desktop.Rendering;

/// <summary>
/// The graphics-card textures behind the engine's render textures, made on first use. The UI draws
/// <see cref="TextureOf"/> to show what a camera saw; like every OpenGL render target its rows run
/// bottom to top, so it is drawn with a negative source height.
/// </summary>
public sealed class GpuRenderTextures : IDisposable
{
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);

    public RenderTexture2D TargetOf(EngineRenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var target))
        {
            target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            _targets[texture] = target;
        }
        return target;
    }

    public Texture2D TextureOf(EngineRenderTexture texture) => TargetOf(texture).Texture;

    public void Release(EngineRenderTexture texture)
    {
        if (_targets.Remove(texture, out var target))
            Raylib.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
            Raylib.UnloadRenderTexture(target);
        _targets.Clear();
    }
}
