using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// Draws a mesh at its object's transform. It is drawn and tested for visibility while it is
/// enabled and its object is active in the scene; the components on its object hear when any
/// camera starts or stops seeing it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;

    /// <summary>
    /// Drawn instead of <see cref="Mesh"/> by a camera that is about <see cref="FarFrom"/> or more away from
    /// the bounds (<see cref="DetailLevels"/>). Visibility is tested on <see cref="Mesh"/>'s bounds, so they
    /// must hold this one's.
    /// </summary>
    public Mesh? FarMesh;

    /// <summary>The distance from which a camera draws <see cref="FarMesh"/>.</summary>
    public float FarFrom;

    /// <summary>A soft dark patch on the ground below the object.</summary>
    public bool CastsBlobShadow;

    private Bounds _worldBounds;
    private int _boundsVersion;
    private Mesh? _boundsMesh;
    private bool _boundsValid;

    /// <summary>Position in the visual world's list, -1 while not listed.</summary>
    internal int ListIndex { get; set; } = -1;

    /// <summary>Seen by at least one camera in the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The mesh's bounds placed in the world; recomputed only when the transform or the mesh changed.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var transform = Transform;
            if (!_boundsValid || _boundsVersion != transform.Version || !ReferenceEquals(_boundsMesh, Mesh))
            {
                var mesh = Mesh ?? Mesh.Empty;
                _worldBounds = Bounds.Transformed(new Bounds(mesh.BoundsMin, mesh.BoundsMax), transform.LocalToWorld);
                _boundsVersion = transform.Version;
                _boundsMesh = Mesh;
                _boundsValid = true;
            }
            return _worldBounds;
        }
    }

    protected internal override void OnActivated() => VisualWorld.Of(Runtime).Add(this);

    protected internal override void OnDeactivated() => VisualWorld.Of(Runtime).Remove(this);
}
