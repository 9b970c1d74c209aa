using Raylib_cs;
using EngineRenderTexture = Skyhaul.Engine.Visuals.RenderTexture;

namespace Skyhaul.Desktop.Rendering;

/// <summary>
/// The graphics-card textures behind the engine's render textures, made on first use and released
/// once neither a camera nor the UI has touched them for a while (a reloaded scene makes new ones).
/// The UI draws <see cref="TextureOf"/> to show what a camera saw; like every OpenGL render target
/// its rows run bottom to top, so it is drawn with a negative source height.
/// </summary>
public sealed class GpuRenderTextures : IDisposable
{
    private const int SweepInterval = 600;

    private readonly Dictionary<EngineRenderTexture, Entry> _targets = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public RenderTexture2D TargetOf(EngineRenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Target = Raylib.LoadRenderTexture(texture.Width, texture.Height) };
            _targets[texture] = entry;
        }
        entry.LastUsed = _frame;
        return entry.Target;
    }

    public Texture2D TextureOf(EngineRenderTexture texture) => TargetOf(texture).Texture;

    /// <summary>Called once a frame; now and then frees the textures nothing uses any more.</summary>
    internal void EndFrame()
    {
        _frame++;
        if (_frame % SweepInterval != 0)
            return;
        foreach (var (texture, entry) in _targets)
        {
            if (_frame - entry.LastUsed > SweepInterval)
            {
                Raylib.UnloadRenderTexture(entry.Target);
                _targets.Remove(texture);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _targets.Values)
            Raylib.UnloadRenderTexture(entry.Target);
        _targets.Clear();
    }

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public long LastUsed;
    }
}
