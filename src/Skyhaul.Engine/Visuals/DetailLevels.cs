namespace Skyhaul.Engine.Visuals;

/// <summary>
/// Which renderers one camera draws with their <see cref="MeshRenderer.FarMesh"/>. A renderer goes far once
/// its bounds lie <see cref="Margin"/> beyond <see cref="MeshRenderer.FarFrom"/> and comes back near once they
/// are that much inside it, so a renderer at the switch distance does not flip from frame to frame.
/// </summary>
public sealed class DetailLevels
{
    /// <summary>Half the width of the band around the switch distance in which a renderer keeps the level it has.</summary>
    public const float Margin = 10f;

    private readonly HashSet<MeshRenderer> _far = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The mesh to draw <paramref name="renderer"/> with, given the squared distance from the camera to the
    /// renderer's bounds.
    /// </summary>
    public Mesh? MeshFor(MeshRenderer renderer, float distanceSquared)
    {
        if (renderer.FarMesh is not { } far)
            return renderer.Mesh;
        float distance = MathF.Sqrt(distanceSquared);
        if (_far.Contains(renderer))
        {
            if (distance >= renderer.FarFrom - Margin)
                return far;
            _far.Remove(renderer);
            return renderer.Mesh;
        }
        if (distance <= renderer.FarFrom + Margin)
            return renderer.Mesh;
        _far.Add(renderer);
        return far;
    }

    /// <summary>Room for this many renderers drawn far, so that keeping them grows nothing in play.</summary>
    internal void MakeRoom(int renderers) => _far.EnsureCapacity(renderers);

    /// <summary>Drops what is kept about a renderer that has left the scene.</summary>
    internal void Forget(MeshRenderer renderer) => _far.Remove(renderer);

    internal void Clear() => _far.Clear();
}
