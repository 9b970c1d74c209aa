/*
 * Stores an object's components and active flag, and leaves their callbacks to ComponentRegistry.
 * SetActive and parent changes call RefreshHierarchy there, which calls back into
 * UpdateActiveInScene from the top down and acts where the cached flag changed. Adding a component
 * goes through Attach to OnAttached, which creates it at once or leaves it for later. The
 * component lookups read the same list and the Transform tree, and skip destroyed components.
 */
namespace Skyhaul.Engine.Scene;

/// <summary>
/// A node of the scene: name, tag, layer, an active flag, a transform and components.
/// It is active in the scene when it and all its parents are active.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf;

    internal SceneObject(Runtime runtime, string name, bool active)
    {
        Runtime = runtime;
        Name = name;
        // ActiveInScene still starts out false, so the first UpdateActiveInScene on an active
        // object reports a change, and RefreshHierarchy then acts on it.
        _activeSelf = active;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// A cache, written only by UpdateActiveInScene; it is out of date between a change of flag or
    /// parent and the refresh that follows.
    /// </summary>
    public bool ActiveInScene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool IsDestroyPending { get; set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public SceneObject? Parent => Transform.Parent?.Object;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        Runtime.MainThread.Guard("A scene object");
        if (_activeSelf == active || IsDestroyed)
            return;
        // Stored before the refresh, which computes the new activity from it.
        _activeSelf = active;
        Runtime.Components.RefreshHierarchy(this);
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true) =>
        Transform.SetParent(parent?.Transform, keepWorldPose);

    internal void OnParentChanged()
    {
        Runtime.OnReparented(this);
        // A new parent can change the activity: moving an active object under an inactive one
        // deactivates its whole subtree.
        Runtime.Components.RefreshHierarchy(this);
    }

    /// <summary>Recomputes the cached flag; returns whether it changed.</summary>
    internal bool UpdateActiveInScene()
    {
        // A root has no parent and depends on its own flag alone. For a child, an own flag of true
        // under an inactive parent still gives false.
        var parentActive = Parent?.ActiveInScene ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInScene)
            return false;
        ActiveInScene = now;
        return true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        Runtime.MainThread.Guard("A scene object");
        var component = new T();
        // On an active object outside a deferral, OnCreated and OnActivated run inside this call,
        // before the caller can set any field. The overload taking an action avoids that.
        Attach(component);
        return component;
    }

    /// <summary>Adds a component whose fields are set by <paramref name="configure"/> before its creation callback.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        Runtime.MainThread.Guard("A scene object");
        var component = new T();
        // The scope must close before CreatePending, which does nothing while creation is
        // deferred. Inside a scene build the outer scope still holds, so the callbacks wait for
        // the end of the build.
        using (Runtime.Components.DeferCreation())
        {
            Attach(component);
            configure(component);
        }
        Runtime.Components.CreatePending(this);
        return component;
    }

    internal void Attach(Component component)
    {
        // Set first, because OnAttached reads the component's object and may run callbacks that
        // use it.
        component.Object = this;
        _components.Add(component);
        Runtime.Components.OnAttached(component);
    }

    internal void Detach(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            // T may be an interface as well as a component type. The earliest attached match wins,
            // whether enabled or not.
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, which CollectInChildren relies on to gather a whole subtree into
    /// one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first match on this object or, depth first, among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole subtree, as nothing below an inactive object can be active in the
        // scene.
        if (!includeInactive && !ActiveInScene)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/>, cleared first, so that a caller looking every frame allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInScene)
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.Object.CollectInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and also looks at inactive ones.
        for (var current = this; current is not null; current = current.Parent)
        {
            var found = current.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Searches the whole tree this object belongs to, inactive objects included unless told
    /// otherwise, unlike the child lookups.
    /// </summary>
    public T? GetComponentInRoot<T>(bool includeInactive = true) where T : class =>
        Transform.Root.Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>A descendant by name or by a '/'-separated path.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    /// <summary>The first descendant, at any depth, with that name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            // A child's descendants are searched before its next sibling. With children A and X,
            // where A also has a child X, the X below A is returned. Inactive objects are found
            // too, but this object itself is not tested.
            if (child.Object.Name == name)
                return child.Object;
            var deeper = child.Object.FindDescendant(name);
            if (deeper is not null)
                return deeper;
        }
        return null;
    }

    public override string ToString() => Name;
}
