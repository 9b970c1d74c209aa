using System.Numerics;
using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Public fields are what a level designer wires; they, and
/// fields marked <see cref="CopiedAttribute"/>, are carried into template copies.
/// <para>Callbacks, in the order the engine makes them:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/> — once, the first time the object is active in the scene
/// (at once for an active copy; after the whole scene is built for objects of a scene build).</item>
/// <item><see cref="OnActivated"/> — every time the object becomes active in the scene and the
/// component is enabled; <see cref="OnDeactivated"/> when either stops being true.</item>
/// <item><see cref="OnFirstActivation"/> — once, just before the first per-frame callback, so a
/// component created during a frame first activates in the next frame.</item>
/// <item><see cref="OnPhysicsStep"/> every fixed step, then trigger and collision callbacks;
/// <see cref="OnFrame"/> every frame; <see cref="OnIkPass"/> in the animation pass.</item>
/// <item><see cref="OnBecameVisible"/> / <see cref="OnBecameInvisible"/> from the visibility pass.</item>
/// <item><see cref="OnDestroyed"/> — once, at the end of the frame in which it was destroyed;
/// no callback follows it.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Runtime Runtime => Object.Runtime;
    public Time Time => Object.Runtime.Time;

    internal bool IsCreated { get; set; }
    internal bool HasFirstActivated { get; set; }
    internal bool IsActivated { get; set; }
    internal bool IsFirstActivationPending { get; set; }
    internal long CreationOrder { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool IsDestroyPending { get; set; }

    /// <summary>A disabled component gets no per-frame, physics or activation callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Object.Runtime.Components.RefreshActivation(this);
        }
    }

    internal void InitEnabled(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInScene;

    public string Name => Object.Name;
    public string Tag => Object.Tag;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnFirstActivation() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnIkPass(int layer) { }

    // Contact events, delivered after the physics step to both objects of a pair (and to the
    // body's object when the collider sits on a child of its body).
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called on a fresh template copy after its fields were copied and remapped.</summary>
    protected internal virtual void OnCopied(Component source, ICopyMap map) { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    // Timed sequences and delayed calls belong to their component and end with it.

    public Sequence StartSequence(IEnumerator<Wait> routine) => Runtime.Sequences.Start(this, routine);

    public void StopSequence(Sequence sequence) => Runtime.Sequences.Stop(sequence);

    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Scheduler.Schedule(this, methodName, delay, 0f);

    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="interval"/> seconds; earlier calls of the same name keep running.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) =>
        Runtime.Scheduler.Schedule(this, methodName, delay, interval);

    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelInvoke(string methodName) => Runtime.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsPending(this, methodName);

    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Runtime.Instantiate(template, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject target) => Runtime.Destroy(target);

    public void Destroy(Component target) => Runtime.Destroy(target);
}

/// <summary>Marks a non-public field that template copies carry over like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedAttribute : Attribute;

/// <summary>Marks a public field that template copies leave at its fresh default (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>Maps references inside the original tree of a template copy onto the copy.</summary>
public interface ICopyMap
{
    T Map<T>(T value) where T : class;
}
