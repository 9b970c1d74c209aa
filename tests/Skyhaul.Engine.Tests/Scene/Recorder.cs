/*
 * Provides shared test helpers: a component that journals its callbacks, one that copies a
 * template during a frame, and a scene builder made from a delegate.
 */
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Tests.Scene;

/// <summary>Writes every callback it gets, with its object's name, into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a private list; tests swap in a shared one to see the order across several
    /// objects.
    /// </summary>
    public List<string> Journal = [];
    /// <summary>
    /// Partner, Friends and Setting play no part in the callbacks; the copy tests use them to see
    /// how references, lists and plain values are copied.
    /// </summary>
    public SceneObject? Partner;
    public List<SceneObject> Friends = [];
    public int Setting;
    private int _frames;

    public int FramesSeen => _frames;

    private void Write(string what) => Journal.Add($"{Object.Name}:{what}");

    protected internal override void OnCreated() => Write("created");
    protected internal override void OnActivated() => Write("activated");
    protected internal override void OnFirstActivation() => Write("first");
    protected internal override void OnFrame()
    {
        _frames++;
        Write("frame");
    }
    protected internal override void OnDeactivated() => Write("deactivated");
    protected internal override void OnDestroyed() => Write("destroyed");
}

/// <summary>Makes a copy of its template during its own frame callback, once.</summary>
public sealed class Spawner : Component
{
    public SceneObject? Template;
    public SceneObject? Spawned;

    protected internal override void OnFrame()
    {
        // The null check on Spawned limits this to one copy, and frames before Template is set do
        // nothing.
        if (Spawned is null && Template is not null)
            Spawned = Instantiate(Template);
    }
}

public sealed class DelegateScene(Action<Runtime> build, string name = "test") : ISceneBuilder
{
    public string Name => name;

    public void Build(Runtime runtime) => build(runtime);
}
