/*
 * Reflects over a component type to find which pass callbacks it overrides and which fields
 * template copies carry. Of caches one instance per type, and ComponentRegistry reads its flags to
 * list a component just for the passes it takes part in. Callers share the instance, so the
 * CopiedFields array must not be altered.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyhaul.Engine.Scene;

/// <summary>What the engine needs to know about a component type, looked up once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasIkPass = Overrides(type, nameof(Component.OnIkPass));
        CopiedFields = CollectCopiedFields(type);
    }

    public bool HasFrame { get; }
    public bool HasPhysicsStep { get; }
    public bool HasIkPass { get; }

    /// <summary>Public fields, and non-public ones marked as copied, up the whole class chain.</summary>
    public FieldInfo[] CopiedFields { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>
    /// The lookup yields the most derived version, so an override in a base class between the type
    /// and Component counts too.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, InstanceMembers)?.DeclaringType != typeof(Component);

    private static FieldInfo[] CollectCopiedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            // Read level by level, because reflection on a derived type leaves out private fields
            // of its base classes.
            foreach (var field in t.GetFields(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are skipped even when marked as copied.
                if (field.IsInitOnly || field.IsDefined(typeof(NotCopiedAttribute)))
                    continue;
                if (field.IsPublic || field.IsDefined(typeof(CopiedAttribute)))
                    fields.Add(field);
            }
        }
        return [.. fields];
    }
}
