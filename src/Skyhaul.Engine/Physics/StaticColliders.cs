using System.Runtime.InteropServices;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// The colliders without a body, kept so that finding the few a step moved costs little: each
/// step every transform's version is compared with the one last seen, in one compact array, and
/// the colliders' own fields (size, centre, trigger flag) are looked at a slice at a time.
/// </summary>
internal sealed class StaticColliders
{
    private const int FieldChecksPerStep = 256;

    private readonly List<Entry> _entries = [];
    private int _fieldCursor;

    public int Count => _entries.Count;

    public void Add(Collider collider)
    {
        collider.StaticIndex = _entries.Count;
        _entries.Add(new Entry(collider, collider.Transform, collider.Transform.Version));
    }

    public void Remove(Collider collider)
    {
        var index = collider.StaticIndex;
        if (index < 0 || index >= _entries.Count || _entries[index].Collider != collider)
            return;
        var last = _entries.Count - 1;
        if (index != last)
        {
            var moved = _entries[last];
            _entries[index] = moved;
            moved.Collider.StaticIndex = index;
        }
        _entries.RemoveAt(last);
        collider.StaticIndex = -1;
    }

    /// <summary>Records the collider's transform as taken into the world.</summary>
    public void Seen(Collider collider)
    {
        var index = collider.StaticIndex;
        if (index >= 0 && index < _entries.Count && _entries[index].Collider == collider)
            CollectionsMarshal.AsSpan(_entries)[index].Version = collider.Transform.Version;
    }

    /// <summary>Adds the colliders whose transform moved, or whose fields changed, since last seen.</summary>
    public void CollectChanged(List<Collider> changed)
    {
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < entries.Length; i++)
        {
            ref var entry = ref entries[i];
            if (entry.Transform.Version != entry.Version)
            {
                entry.Version = entry.Transform.Version;
                changed.Add(entry.Collider);
            }
        }
        if (entries.Length == 0)
            return;
        var checks = Math.Min(FieldChecksPerStep, entries.Length);
        for (var i = 0; i < checks; i++)
        {
            _fieldCursor = (_fieldCursor + 1) % entries.Length;
            var collider = entries[_fieldCursor].Collider;
            if (collider.ShapeChanged && !changed.Contains(collider))
                changed.Add(collider);
        }
    }

    private struct Entry(Collider collider, Transform transform, int version)
    {
        public readonly Collider Collider = collider;
        public readonly Transform Transform = transform;
        public int Version = version;
    }
}
