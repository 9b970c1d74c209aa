/*
 * Keeps the list of top-level scene objects and offers creation, copying, destruction and lookup
 * over it, while the clocks, input, scheduler and other managers hang off the same instance. New
 * objects enter the root list first and leave it when they gain a parent; lookups start from that
 * list and walk down through the transforms. Destruction requested by game code is queued in the
 * component registry, whereas clearing a scene and disposing destroy at once. Disposal ends the
 * objects before the services they may still call.
 */
using System.Numerics;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine;

/// <summary>
/// One running game: its clocks, input, settings, log and host services, the objects of the
/// current scene and the frame loop that drives them. Everything a component reaches goes
/// through here, so that a test can run several runtimes side by side.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>
    /// Objects without a parent, active or not. List order decides which match a search returns
    /// first.
    /// </summary>
    private readonly List<SceneObject> _roots = [];

    public Runtime(EngineLog log, ISettingsStore settings, HostServices host)
    {
        // Property initialisers have already run here, so MainThread exists when the settings wrap
        // it. The managers below receive a runtime that is still being filled: a constructor that
        // reads a property assigned further down would find null.
        Log = log;
        Settings = new MainThreadSettings(settings, MainThread);
        Host = host;
        Components = new ComponentRegistry(this);
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Loop = new FrameLoop(this);
    }

    public Time Time { get; } = new();
    public InputState Input { get; } = new();
    public EngineLog Log { get; }
    public ISettingsStore Settings { get; }
    public HostServices Host { get; }
    public SceneManager Scenes { get; }
    public ComponentRegistry Components { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public MainThreadQueue MainThread { get; } = new();
    public FrameLoop Loop { get; }

    /// <summary>Engine subsystems (physics, audio, rendering data) created on first use.</summary>
    public ServiceRegistry Services { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        MainThread.Guard("A scene object");
        var created = new SceneObject(this, name, active);
        // Listed as a root even when a parent is given; OnReparented takes it out once the parent
        // is set.
        _roots.Add(created);
        if (parent is not null)
            created.Transform.SetParent(parent.Transform, keepWorldPose: false);
        else
            created.UpdateActiveInScene();
        return created;
    }

    internal void OnReparented(SceneObject target)
    {
        // Compares where the object belongs with where it is listed, so a repeated call adds no
        // duplicate. Moving a root under another object removes it; moving a child between two
        // parents changes nothing. A destroyed object is not listed again.
        var isRoot = target.Parent is null;
        var listed = _roots.Contains(target);
        if (isRoot && !listed && !target.IsDestroyed)
            _roots.Add(target);
        else if (!isRoot && listed)
            _roots.Remove(target);
    }

    internal void RemoveRoot(SceneObject target) => _roots.Remove(target);

    /// <summary>A deep copy of <paramref name="template"/>; an active copy is created at once.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        MainThread.Guard("A scene object");
        SceneObject copy;
        // The deferral covers only this one statement and is over before CreatePending runs on the
        // finished copy.
        using (Components.DeferCreation())
            copy = TemplateCopier.Copy(this, template, parent);
        Components.CreatePending(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        MainThread.Guard("A scene object");
        SceneObject copy;
        using (Components.DeferCreation())
        {
            copy = TemplateCopier.Copy(this, template, parent);
            // Placed while creation is still deferred, so components created by CreatePending
            // start from the requested pose instead of the template's.
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        Components.CreatePending(copy);
        return copy;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject target)
    {
        MainThread.Guard("A scene object");
        Components.QueueDestroy(target);
    }

    public void Destroy(Component target)
    {
        MainThread.Guard("A component");
        Components.QueueDestroy(target);
    }

    /// <summary>The first object active in the scene with that name, searching depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            // An inactive root rules out its whole subtree, since nothing below it can be active
            // in the scene.
            if (!root.ActiveInScene)
                continue;
            if (root.Name == name)
                return root;
            var found = FindActive(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i);
            var candidate = child.Object;
            if (!candidate.ActiveInScene)
                continue;
            if (candidate.Name == name)
                return candidate;
            // A child's descendants come before its next sibling: for A with children B and D, and
            // C under B, the order is A, B, C, D.
            var deeper = FindActive(candidate, name);
            if (deeper is not null)
                return deeper;
        }
        return null;
    }

    /// <summary>Any object with that name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name)
                return root;
            var found = root.FindDescendant(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        // Takes the first match in depth-first order and stops the walk there.
        foreach (var found in AllObjects(includeInactive: false))
        {
            if (found.Tag == tag)
                return found;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<SceneObject>();
        // Pushed in reverse so that the first root is popped first. With roots A and B, and C and
        // D under A, the result is A, C, D, B.
        for (var i = _roots.Count - 1; i >= 0; i--)
            stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            // Skipping here also skips the children, as they are pushed only after the object has
            // been returned.
            if (!includeInactive && !current.ActiveInScene)
                continue;
            yield return current;
            // Runs when the caller asks for the next object, so children added to or removed from
            // the current one in the loop body are taken into account. Roots added after the walk
            // has begun are not visited.
            for (var i = current.Transform.ChildCount - 1; i >= 0; i--)
                stack.Push(current.Transform.GetChild(i).Object);
        }
    }

    /// <summary>Destroys every object that does not survive scene loads.</summary>
    internal void ClearScene()
    {
        // Works on a copy because destroying a root can change the list, and a List throws when it
        // is modified during a foreach.
        foreach (var root in _roots.ToArray())
        {
            // The flag is read on roots only; a child shares the fate of its root.
            if (!root.SurvivesSceneLoad)
                Components.DestroyNow(root);
        }
    }

    internal void ReportException(Component component, string callback, Exception exception) =>
        Log.WriteLines(LogLevel.Error, $"{exception.GetType().Name} in {component.GetType().Name}.{callback} on '{component.Object.Name}': {exception.Message}{Environment.NewLine}{exception.StackTrace}");

    internal void ReportQueuedException(Exception exception) =>
        Log.WriteLines(LogLevel.Error, $"{exception.GetType().Name} in queued work: {exception.Message}{Environment.NewLine}{exception.StackTrace}");

    public void Dispose()
    {
        // Survivors too: a finished runtime leaves no live singleton behind for the next one.
        foreach (var root in _roots.ToArray())
            Components.DestroyNow(root);
        // Must follow the objects: a wheel collider, for one, looks up the physics world in the
        // services while it is being deactivated.
        Services.Dispose();
        // Comes last so that settings changed during the teardown above are flushed too.
        Settings.Flush();
    }
}
