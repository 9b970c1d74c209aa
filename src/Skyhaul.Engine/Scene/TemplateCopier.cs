/*
 * Copies a template in three passes over shared state. CopyTree first builds every object and
 * component, recording each original with its counterpart in _map and each component pair in
 * _components. CopyFields then fills the new components, sending each value through MapValue,
 * which swaps template references for their copies. OnCopied runs last, with the copier passed in
 * so that a component can translate further references through Map.
 */
using System.Collections;

namespace Skyhaul.Engine.Scene;

/// <summary>
/// Deep copy of a scene object tree with its components. Copied fields that point into the
/// original tree point into the copy afterwards; references outside it are kept as they are.
/// Arrays and lists are copied so that a copy never shares a collection with its template.
/// </summary>
internal sealed class TemplateCopier : ICopyMap
{
    /// <summary>
    /// Keys compare by identity, so a component type that overrides Equals cannot make two
    /// originals share one entry.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _components = [];
    private readonly Runtime _runtime;

    private TemplateCopier(Runtime runtime) => _runtime = runtime;

    public static SceneObject Copy(Runtime runtime, SceneObject template, Transform? parent)
    {
        var copier = new TemplateCopier(runtime);
        var root = copier.CopyTree(template, parent);
        // Waits for the whole tree because a field may point to an object visited later, such as a
        // parent's component holding a child's Transform.
        foreach (var (source, copy) in copier._components)
            copier.CopyFields(source, copy);
        // A separate loop, so each hook finds the copied fields of all new components already
        // filled.
        foreach (var (source, copy) in copier._components)
            copy.OnCopied(source, copier);
        return root;
    }

    private SceneObject CopyTree(SceneObject source, Transform? parent)
    {
        var copy = _runtime.CreateObject(source.Name, parent?.Object, source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        // Local values are taken over, so the world pose follows the new parent: local (1,0,0)
        // under an unrotated, unscaled parent at (5,0,0) lands at (6,0,0).
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            clone.InitEnabled(component.Enabled);
            _map[component] = clone;
            _components.Add((component, clone));
            copy.Attach(clone);
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.Object, copy.Transform);
        return copy;
    }

    private void CopyFields(Component source, Component copy)
    {
        foreach (var field in ComponentTypeInfo.Of(source.GetType()).CopiedFields)
            field.SetValue(copy, MapValue(field.GetValue(source)));
    }

    public T Map<T>(T value) where T : class => (T)MapValue(value)!;

    private object? MapValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                // No entry means the reference lies outside the template, so it is returned
                // unchanged.
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var clone = (Array)array.Clone();
                if (IsReferenceElement(array.GetType().GetElementType()!))
                {
                    for (var i = 0; i < clone.Length; i++)
                        clone.SetValue(MapValue(clone.GetValue(i)), i);
                }
                return clone;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count binds to the capacity constructor, so the new list starts empty and
                // Add keeps the order.
                var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var mapElements = IsReferenceElement(value.GetType().GetGenericArguments()[0]);
                foreach (var item in list)
                    clone.Add(mapElements ? MapValue(item) : item);
                return clone;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Object counts because its elements may be anything; for int or string the mapping is
    /// skipped.
    /// </summary>
    private static bool IsReferenceElement(Type elementType) =>
        elementType == typeof(SceneObject) || elementType == typeof(Transform) ||
        typeof(Component).IsAssignableFrom(elementType) || elementType == typeof(object);
}
