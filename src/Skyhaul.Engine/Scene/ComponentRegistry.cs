/*
 * Takes components from attachment to destruction and makes the callbacks on the way. SceneObject
 * reports attachments and activity changes here; Create puts a component in its pass lists, and
 * RefreshActivation compares the wanted with the recorded activity, makes the matching callback
 * and queues the first activation. RunFirstActivations must run before a component takes part in
 * any pass, since RunList and RunIkPass skip those without HasFirstActivated. Destroy requests
 * wait in queues until DestroyPending empties them. The lists are shared without locks, and
 * callbacks may re-enter these methods, so flags are set before the callbacks that could depend on
 * them.
 */
namespace Skyhaul.Engine.Scene;

/// <summary>
/// Keeps every component's lifecycle: creation, activation, first activation, the per-frame and
/// per-step lists in creation order, and destruction at the end of the frame.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Runtime _runtime;
    /// <summary>
    /// The three pass lists hold null where a destroyed component stood, so that indexes do not
    /// shift under a running pass; Compact takes the nulls out later.
    /// </summary>
    private readonly List<Component?> _frameList = [];
    private readonly List<Component?> _physicsList = [];
    private readonly List<Component?> _ikList = [];
    /// <summary>
    /// RefreshActivation fills this list, and RunFirstActivations moves it into the batch below
    /// before making any callback.
    /// </summary>
    private readonly List<Component> _pendingFirstActivation = [];
    private readonly List<Component> _firstActivationBatch = [];
    private readonly List<SceneObject> _objectsToDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    private readonly List<SceneObject> _destroyBatch = [];
    private readonly List<Component> _componentDestroyBatch = [];
    // Walks over an object's components and children go over copies, since the callbacks they make
    // may add, remove or move what is walked. Nested walks stack their copies on these two lists,
    // so that switching objects on and off makes nothing new.
    private readonly List<Component> _componentWalk = [];
    private readonly List<Transform> _childWalk = [];
    private long _nextCreationOrder;
    /// <summary>
    /// A depth, not a flag, because scopes nest: AddComponent with a configure action inside a
    /// scene build takes it from 1 to 2 and back to 1, and creation stays held back.
    /// </summary>
    private int _deferDepth;
    /// <summary>
    /// Counts emptied slots over all three pass lists together, so a component with both frame and
    /// physics callbacks adds two.
    /// </summary>
    private int _removedSinceCompaction;

    internal ComponentRegistry(Runtime runtime) => _runtime = runtime;

    public int FrameCallbackCount => _frameList.Count;

    /// <summary>Holds creation callbacks back while a scene or a copy is being put together.</summary>
    internal DeferScope DeferCreation() => new(this);

    internal readonly struct DeferScope(ComponentRegistry registry) : IDisposable
    {
        /// <summary>
        /// The initializer calls Enter, so constructing the scope is what raises the depth.
        /// </summary>
        public ComponentRegistry Registry { get; } = registry.Enter();

        /// <summary>
        /// Only lowers the depth. The held-back callbacks do not run by themselves; whoever opened
        /// the scope calls CreatePending afterwards.
        /// </summary>
        public void Dispose() => Registry._deferDepth--;
    }

    private ComponentRegistry Enter()
    {
        _deferDepth++;
        return this;
    }

    internal bool IsDeferring => _deferDepth > 0;

    internal void OnAttached(Component component)
    {
        // The component is only stored for now. CreatePending creates it after a deferral, or
        // RefreshHierarchy when its object becomes active.
        if (IsDeferring || !component.Object.ActiveInScene)
            return;
        Create(component);
        RefreshActivation(component);
    }

    /// <summary>
    /// Room in the per-frame, per-step and first-activation lists, and in the walks over objects, for
    /// every component of the loaded scene, those of inactive objects and templates too: what is
    /// switched on later (the HUD and the truck at PLAY, a mission's copy) then grows no list in play.
    /// </summary>
    internal void MakeRoomForTheScene()
    {
        int objects = 0, components = 0, frame = 0, physics = 0, ik = 0;
        foreach (var sceneObject in _runtime.AllObjects(includeInactive: true))
        {
            objects++;
            foreach (var component in sceneObject.Components)
            {
                components++;
                var info = ComponentTypeInfo.Of(component.GetType());
                frame += info.HasFrame ? 1 : 0;
                physics += info.HasPhysicsStep ? 1 : 0;
                ik += info.HasIkPass ? 1 : 0;
            }
        }
        // EnsureCapacity takes a total, not an addition, and never shrinks a list, so room made
        // for a larger scene stays.
        _frameList.EnsureCapacity(frame);
        _physicsList.EnsureCapacity(physics);
        _ikList.EnsureCapacity(ik);
        _pendingFirstActivation.EnsureCapacity(components);
        _firstActivationBatch.EnsureCapacity(components);
        _componentWalk.EnsureCapacity(components);
        _childWalk.EnsureCapacity(objects);
    }

    /// <summary>Runs the creation and activation callbacks that were held back, for a subtree.</summary>
    internal void CreatePending(SceneObject root)
    {
        // Inside an outer deferral this does nothing, and the outer scope's own CreatePending call
        // has to cover the subtree.
        if (IsDeferring || !root.ActiveInScene)
            return;
        var start = Push(_componentWalk, root.Components);
        try
        {
            // The end is fixed before any callback. With entries 0 to 2 here, a nested walk starts
            // at 3 and drops back to 3 when done, so this range stays intact even if the list
            // reallocates.
            for (int i = start, end = _componentWalk.Count; i < end; i++)
            {
                var component = _componentWalk[i];
                // A callback earlier in this walk may already have created the component, for
                // example by switching its object off and on.
                if (!component.IsCreated)
                    Create(component);
                RefreshActivation(component);
            }
        }
        finally
        {
            Drop(_componentWalk, start);
        }
        // Copied only now, so children added by the component callbacks above are walked too.
        start = Push(_childWalk, root.Transform.Children);
        try
        {
            for (int i = start, end = _childWalk.Count; i < end; i++)
                CreatePending(_childWalk[i].Object);
        }
        finally
        {
            Drop(_childWalk, start);
        }
    }

    private static int Push<T>(List<T> walk, IReadOnlyList<T> items)
    {
        var start = walk.Count;
        for (var i = 0; i < items.Count; i++)
            walk.Add(items[i]);
        return start;
    }

    /// <summary>
    /// Cuts everything from start on. This is right only because nested walks end first; callers
    /// use finally so that an exception leaves no stale entries for the walk outside.
    /// </summary>
    private static void Drop<T>(List<T> walk, int start) => walk.RemoveRange(start, walk.Count - start);

    /// <summary>Brings a subtree's cached activity and its components' callbacks up to date.</summary>
    internal void RefreshHierarchy(SceneObject root)
    {
        // Descendants depend on this object only through its cached flag, so an unchanged flag
        // ends the walk. Switching on a child of an inactive parent stops here: the flag was false
        // and stays false.
        if (!root.UpdateActiveInScene())
            return;
        var active = root.ActiveInScene;
        // While deferring, an object that becomes active only gets its flag updated, and
        // CreatePending makes the callbacks later. Going inactive is handled at once in either
        // case.
        if (!active || !IsDeferring)
        {
            var start = Push(_componentWalk, root.Components);
            try
            {
                for (int i = start, end = _componentWalk.Count; i < end; i++)
                {
                    var component = _componentWalk[i];
                    if (active && !component.IsCreated)
                        Create(component);
                    RefreshActivation(component);
                    // Sequences end with the object's activity, even for a component that was
                    // disabled and so had no deactivation callback. Disabling just the component
                    // does not come through here.
                    if (!active)
                        _runtime.Sequences.StopAll(component);
                }
            }
            finally
            {
                Drop(_componentWalk, start);
            }
        }
        var first = Push(_childWalk, root.Transform.Children);
        try
        {
            // Children follow their parent because UpdateActiveInScene reads the parent's cached
            // flag, which must be current by then.
            for (int i = first, end = _childWalk.Count; i < end; i++)
                RefreshHierarchy(_childWalk[i].Object);
        }
        finally
        {
            Drop(_childWalk, first);
        }
    }

    internal void RefreshActivation(Component component)
    {
        var shouldBeActive = component.IsCreated && !component.IsDestroyed && component.Enabled && component.Object.ActiveInScene;
        if (shouldBeActive == component.IsActivated)
            return;
        // Recorded before the callback so that a nested change compares against the current state.
        // If OnActivated sets Enabled to false, the nested call sees true against false and runs
        // OnDeactivated; back here IsActivated is false and no first activation is queued.
        component.IsActivated = shouldBeActive;
        if (shouldBeActive)
        {
            Call(component, Callback.Activated);
            // The pending flag keeps a component that is switched off and on again before its
            // first activation from being queued twice.
            if (!component.HasFirstActivated && !component.IsFirstActivationPending && component.IsActivated)
            {
                component.IsFirstActivationPending = true;
                _pendingFirstActivation.Add(component);
            }
        }
        else
        {
            Call(component, Callback.Deactivated);
        }
    }

    private void Create(Component component)
    {
        // Set before OnCreated, so that a walk started from that callback does not create the
        // component again.
        component.IsCreated = true;
        component.CreationOrder = _nextCreationOrder++;
        var info = ComponentTypeInfo.Of(component.GetType());
        // Listed once for its whole life, whether active or not; the passes check activity
        // themselves. Appending at creation is what keeps the lists in creation order.
        if (info.HasFrame)
            _frameList.Add(component);
        if (info.HasPhysicsStep)
            _physicsList.Add(component);
        if (info.HasIkPass)
            _ikList.Add(component);
        Call(component, Callback.Created);
    }

    /// <summary>First activations that are due, in the order they became due.</summary>
    internal void RunFirstActivations()
    {
        if (_pendingFirstActivation.Count == 0)
            return;
        // Moved to a batch first, because a first activation may activate further components.
        // Those land in the emptied pending list and wait for the next call.
        _firstActivationBatch.AddRange(_pendingFirstActivation);
        _pendingFirstActivation.Clear();
        foreach (var component in _firstActivationBatch)
        {
            if (component.IsDestroyed)
                continue;
            if (!component.IsActivated)
            {
                // Not active any more: it first activates when it is active again.
                component.IsFirstActivationPending = false;
                continue;
            }
            component.IsFirstActivationPending = false;
            // Set before the callback, so a component whose OnFirstActivation throws still counts
            // as first activated and joins the passes.
            component.HasFirstActivated = true;
            Call(component, Callback.FirstActivation);
        }
        _firstActivationBatch.Clear();
    }

    internal void RunFrameCallbacks() => RunList(_frameList, Callback.Frame);

    internal void RunPhysicsStepCallbacks() => RunList(_physicsList, Callback.PhysicsStep);

    public void RunIkPass(int layer)
    {
        // As in RunList, components created during the pass are appended beyond this count and
        // wait for the next one.
        var count = _ikList.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _ikList[i];
            if (component is { IsActivated: true, HasFirstActivated: true })
                CallIk(component, layer);
        }
    }

    private void RunList(List<Component?> list, Callback callback)
    {
        // Components created during the pass wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            // The pattern also rejects null slots. Activity is read at the moment of the call, so
            // a component disabled by an earlier one in this pass is already skipped.
            if (component is { IsActivated: true, HasFirstActivated: true })
                Call(component, callback);
        }
    }

    internal void QueueDestroy(SceneObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending)
            return;
        // Makes repeated requests harmless. The passes do not look at this flag, so the object
        // keeps getting callbacks until DestroyPending runs.
        target.IsDestroyPending = true;
        _objectsToDestroy.Add(target);
    }

    internal void QueueDestroy(Component target)
    {
        if (target.IsDestroyed || target.IsDestroyPending)
            return;
        target.IsDestroyPending = true;
        _componentsToDestroy.Add(target);
    }

    /// <summary>Destroys what was asked for during the frame, and anything those callbacks destroy in turn.</summary>
    internal void DestroyPending()
    {
        while (_objectsToDestroy.Count > 0 || _componentsToDestroy.Count > 0)
        {
            // Queues are moved to batches before any callback runs, so a destruction asked for by
            // OnDestroyed goes into the emptied queue and is handled by another round of the loop.
            // Single components go before whole objects in each round.
            _componentDestroyBatch.AddRange(_componentsToDestroy);
            _componentsToDestroy.Clear();
            foreach (var component in _componentDestroyBatch)
                DestroyComponent(component);
            _componentDestroyBatch.Clear();

            _destroyBatch.AddRange(_objectsToDestroy);
            _objectsToDestroy.Clear();
            foreach (var target in _destroyBatch)
                DestroyNow(target);
            _destroyBatch.Clear();
        }
        // Compaction scans all three lists, so it waits for enough empty slots: 64 are left alone,
        // 65 trigger it. It shifts indexes and therefore must not happen during a pass.
        if (_removedSinceCompaction > 64)
            Compact();
    }

    /// <summary>Destroys a subtree at once; used by scene loads, which happen at the end of a frame.</summary>
    internal void DestroyNow(SceneObject target)
    {
        // An object can be queued itself and also go with a queued ancestor; the second visit ends
        // here.
        if (target.IsDestroyed)
            return;
        // Children go first, so their callbacks still find the parent's components. The copy is
        // needed because each destroyed child leaves its parent's child list.
        var start = Push(_childWalk, target.Transform.Children);
        try
        {
            for (int i = start, end = _childWalk.Count; i < end; i++)
                DestroyNow(_childWalk[i].Object);
        }
        finally
        {
            Drop(_childWalk, start);
        }
        start = Push(_componentWalk, target.Components);
        try
        {
            for (int i = start, end = _componentWalk.Count; i < end; i++)
                DestroyComponent(_componentWalk[i]);
        }
        finally
        {
            Drop(_componentWalk, start);
        }
        target.IsDestroyed = true;
        // With IsDestroyed set, the cached flag turns false before the object leaves its parent.
        // Becoming a root could otherwise make an object under an inactive parent count as active.
        target.UpdateActiveInScene();
        target.Transform.SetParent(null, keepWorldPose: false);
        _runtime.RemoveRoot(target);
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.IsActivated)
        {
            // Cleared by hand, since RefreshActivation would still find the component enabled,
            // active and not yet destroyed.
            component.IsActivated = false;
            Call(component, Callback.Deactivated);
        }
        _runtime.Sequences.StopAll(component);
        _runtime.Scheduler.Cancel(component, null);
        // A component whose object was never active had no OnCreated, so it gets no OnDestroyed
        // either.
        if (component.IsCreated)
            Call(component, Callback.Destroyed);
        // Set after the callbacks, so GetComponent still finds this component while its
        // OnDestroyed runs.
        component.IsDestroyed = true;
        component.Object.Detach(component);
        if (component.IsCreated)
        {
            var info = ComponentTypeInfo.Of(component.GetType());
            if (info.HasFrame)
                Remove(_frameList, component);
            if (info.HasPhysicsStep)
                Remove(_physicsList, component);
            if (info.HasIkPass)
                Remove(_ikList, component);
        }
    }

    private void Remove(List<Component?> list, Component component)
    {
        var index = list.IndexOf(component);
        if (index < 0)
            return;
        // Emptied rather than removed, as removal would move later entries down and make a pass by
        // index miss one.
        list[index] = null;
        _removedSinceCompaction++;
    }

    private void Compact()
    {
        // RemoveAll keeps the order of what remains, so the lists stay in creation order.
        _frameList.RemoveAll(c => c is null);
        _physicsList.RemoveAll(c => c is null);
        _ikList.RemoveAll(c => c is null);
        _removedSinceCompaction = 0;
    }

    /// <summary>
    /// The value names are also the callback names handed to ReportException, so renaming one
    /// changes the reports.
    /// </summary>
    private enum Callback
    {
        Created,
        Activated,
        FirstActivation,
        Frame,
        PhysicsStep,
        Deactivated,
        Destroyed,
    }

    private void Call(Component component, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Created: component.OnCreated(); break;
                case Callback.Activated: component.OnActivated(); break;
                case Callback.FirstActivation: component.OnFirstActivation(); break;
                case Callback.Frame: component.OnFrame(); break;
                case Callback.PhysicsStep: component.OnPhysicsStep(); break;
                case Callback.Deactivated: component.OnDeactivated(); break;
                case Callback.Destroyed: component.OnDestroyed(); break;
            }
        }
        catch (Exception exception)
        {
            // Caught for each callback, so one failing component does not keep the rest of a pass
            // or walk from running. Nothing here disables it; it is called again in the next pass.
            _runtime.ReportException(component, callback.ToString(), exception);
        }
    }

    private void CallIk(Component component, int layer)
    {
        try
        {
            component.OnIkPass(layer);
        }
        catch (Exception exception)
        {
            _runtime.ReportException(component, nameof(Component.OnIkPass), exception);
        }
    }

    /// <summary>Runs a callback of any kind with the engine's error handling.</summary>
    public void Guard(Component component, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            _runtime.ReportException(component, what, exception);
        }
    }
}
