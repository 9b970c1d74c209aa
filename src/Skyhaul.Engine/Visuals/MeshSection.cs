using System.Numerics;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// A run of a mesh's indices whose triangles lie together, with their local bounds: a renderer draws only
/// the sections in view, since a triangle wholly outside the view costs the rasteriser its vertices and
/// its clipping without giving a pixel.
/// </summary>
public readonly record struct MeshSection(int FirstIndex, int IndexCount, Vector3 BoundsMin, Vector3 BoundsMax);

/// <summary>Index runs of a mesh to draw for a view: neighbouring sections in view merged into one run.</summary>
public ref struct VisibleRuns
{
    private readonly ReadOnlySpan<MeshSection> _sections;
    private readonly Frustum _frustum;
    private readonly Matrix4x4 _localToWorld;
    private int _next;

    internal VisibleRuns(ReadOnlySpan<MeshSection> sections, in Frustum frustum, Matrix4x4 localToWorld)
    {
        _sections = sections;
        _frustum = frustum;
        _localToWorld = localToWorld;
        _next = 0;
        Current = default;
    }

    /// <summary>The run found last: its first index and index count.</summary>
    public (int FirstIndex, int IndexCount) Current { get; private set; }

    public readonly VisibleRuns GetEnumerator() => this;

    public bool MoveNext()
    {
        while (_next < _sections.Length && !InView(_sections[_next]))
            _next++;
        if (_next == _sections.Length)
            return false;
        int first = _sections[_next].FirstIndex, end = first + _sections[_next].IndexCount;
        // Sections are stored back to back, so a run ends at the first one out of view.
        for (_next++; _next < _sections.Length && InView(_sections[_next]); _next++)
            end = _sections[_next].FirstIndex + _sections[_next].IndexCount;
        Current = (first, end - first);
        return true;
    }

    private readonly bool InView(in MeshSection section) =>
        _frustum.Intersects(Bounds.Transformed(new Bounds(section.BoundsMin, section.BoundsMax), _localToWorld));
}
