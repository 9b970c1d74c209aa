namespace Skyhaul.Engine.Scene;

/// <summary>Builds a scene: creates its objects, adds components and wires their fields.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    void Build(Runtime runtime);
}

/// <summary>
/// Scenes by build index. A load asked for during a frame takes effect at the end of that frame:
/// every object not marked to survive is destroyed, then the new scene is built and its active
/// objects get their creation callbacks once the whole scene stands.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, ISceneBuilder> _builders = [];
    private int? _pendingLoad;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public int CurrentBuildIndex { get; private set; } = -1;
    public string CurrentName { get; private set; } = "";
    public int LoadCount { get; private set; }

    /// <summary>
    /// Once a loaded scene stands and its objects have had their creation callbacks: the moment for
    /// the work its first frame would otherwise stall on (static colliders, uploads).
    /// </summary>
    public event Action? Loaded;

    public void Register(int buildIndex, ISceneBuilder builder) => _builders[buildIndex] = builder;

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Asks for a load at the end of this frame; a later request in the same frame wins.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} is not registered.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    public bool IsLoadPending => _pendingLoad is not null;

    internal void LoadPending()
    {
        if (_pendingLoad is not { } index)
            return;
        _pendingLoad = null;
        LoadNow(index);
    }

    /// <summary>Replaces the scene at once; hosts use this for the first scene.</summary>
    public void LoadNow(int buildIndex)
    {
        var builder = _builders[buildIndex];
        _runtime.ClearScene();
        CurrentBuildIndex = buildIndex;
        CurrentName = builder.Name;
        LoadCount++;
        var before = _runtime.RootObjects.ToArray();
        using (_runtime.Components.DeferCreation())
            builder.Build(_runtime);
        foreach (var root in _runtime.RootObjects.ToArray())
        {
            if (Array.IndexOf(before, root) < 0)
                _runtime.Components.CreatePending(root);
        }
        _runtime.Components.MakeRoomForTheScene();
        Loaded?.Invoke();
    }
}
