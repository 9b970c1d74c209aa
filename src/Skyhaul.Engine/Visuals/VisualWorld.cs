using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// What the scene looks like as a whole: its renderers and cameras (listed as they activate, so no
/// frame walks the scene), the sun and the fog. It is the frame's visibility pass: every renderer is
/// tested against every enabled camera, and the components on a renderer's object hear
/// <see cref="Component.OnBecameVisible"/> and <see cref="Component.OnBecameInvisible"/> when that changes.
/// </summary>
public sealed class VisualWorld : IFramePass
{
    private readonly Runtime _runtime;
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _unlisted = [];
    private readonly List<MeshRenderer> _becameVisible = [];
    private readonly List<MeshRenderer> _becameInvisible = [];
    private readonly List<RenderTexture> _toPrepare = [];
    private int _preparedForLoad = -1;

    private VisualWorld(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Visibility = this;
        runtime.Scenes.Loaded += MakeRoomForTheScene;
    }

    /// <summary>
    /// Room in every list for all of a loaded scene's renderers, those of inactive objects and
    /// templates too, so that what is shown later (the props at the start of play, a copy of a
    /// template, a camera switched on for a mission) grows no list in play.
    /// </summary>
    private void MakeRoomForTheScene()
    {
        var renderers = 0;
        var withFarMeshes = 0;
        var cameras = new List<Camera>();
        foreach (var sceneObject in _runtime.AllObjects(includeInactive: true))
        {
            var components = sceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is MeshRenderer renderer)
                {
                    renderers++;
                    if (renderer.FarMesh is not null)
                        withFarMeshes++;
                }
                else if (components[i] is Camera camera)
                    cameras.Add(camera);
            }
        }
        _renderers.EnsureCapacity(renderers);
        _unlisted.EnsureCapacity(renderers);
        _becameVisible.EnsureCapacity(renderers);
        _becameInvisible.EnsureCapacity(renderers);
        foreach (var camera in cameras)
        {
            camera.VisibleList.EnsureCapacity(renderers);
            camera.DetailLevels.MakeRoom(withFarMeshes);
        }
    }

    public static VisualWorld Of(Runtime runtime) => runtime.Services.GetOrCreate(runtime, static r => new VisualWorld(r));

    public SunLight Sun { get; } = new();
    public Fog Fog { get; } = new();

    /// <summary>Enabled renderers on active objects, in the order they activated.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled cameras on active objects, in drawing order (by depth) after each visibility pass.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>
    /// Asks for <paramref name="texture"/> to be made on the graphics card as the scene loads, rather
    /// than in the frame that first draws into it: a picture that comes up mid-scene then costs its
    /// frame no more than the frames after it.
    /// </summary>
    public void Prepare(RenderTexture texture)
    {
        // Without a renderer nothing takes them: keep only the scene being built's.
        if (_preparedForLoad != _runtime.Scenes.LoadCount)
        {
            _toPrepare.Clear();
            _preparedForLoad = _runtime.Scenes.LoadCount;
        }
        _toPrepare.Add(texture);
    }

    /// <summary>Hands the renderer the textures asked for by <see cref="Prepare"/> since it last asked.</summary>
    public void TakeTexturesToPrepare(List<RenderTexture> into)
    {
        into.AddRange(_toPrepare);
        _toPrepare.Clear();
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.ListIndex >= 0)
            return;
        renderer.ListIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var index = renderer.ListIndex;
        if (index < 0)
            return;
        var last = _renderers[^1];
        _renderers[index] = last;
        last.ListIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.ListIndex = -1;
        foreach (var camera in _cameras)
            camera.DetailLevels.Forget(renderer);
        // A renderer that stops being drawn is no longer seen; the next pass says so.
        if (renderer.IsVisible)
            _unlisted.Add(renderer);
    }

    internal void Add(Camera camera)
    {
        if (camera.ListIndex >= 0)
            return;
        camera.ListIndex = _cameras.Count;
        _cameras.Add(camera);
    }

    internal void Remove(Camera camera)
    {
        var index = camera.ListIndex;
        if (index < 0)
            return;
        _cameras.RemoveAt(index);
        camera.ListIndex = -1;
        for (var i = index; i < _cameras.Count; i++)
            _cameras[i].ListIndex = i;
    }

    /// <summary>The visibility pass of the frame.</summary>
    public void Run()
    {
        SortCamerasByDepth();
        foreach (var camera in _cameras)
            camera.BeginVisibilityPass();

        foreach (var renderer in _unlisted)
        {
            if (renderer.ListIndex < 0 && renderer.IsVisible)
            {
                renderer.IsVisible = false;
                _becameInvisible.Add(renderer);
            }
        }
        _unlisted.Clear();

        foreach (var renderer in _renderers)
        {
            var seen = false;
            if (renderer.Mesh is { VertexCount: > 0 })
            {
                var bounds = renderer.WorldBounds;
                foreach (var camera in _cameras)
                {
                    if (camera.Sees(renderer, bounds))
                    {
                        camera.VisibleList.Add(renderer);
                        seen = true;
                    }
                }
            }
            if (seen != renderer.IsVisible)
            {
                renderer.IsVisible = seen;
                (seen ? _becameVisible : _becameInvisible).Add(renderer);
            }
        }

        // Callbacks run after the lists are settled, so they may enable, disable or destroy freely.
        Notify(_becameInvisible, visible: false);
        Notify(_becameVisible, visible: true);
    }

    private void Notify(List<MeshRenderer> renderers, bool visible)
    {
        foreach (var renderer in renderers)
        {
            var components = renderer.Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed)
                    continue;
                try
                {
                    if (visible)
                        component.OnBecameVisible();
                    else
                        component.OnBecameInvisible();
                }
                catch (Exception exception)
                {
                    _runtime.ReportException(component, visible ? nameof(Component.OnBecameVisible) : nameof(Component.OnBecameInvisible), exception);
                }
            }
        }
        renderers.Clear();
    }

    // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
    private void SortCamerasByDepth()
    {
        for (var i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                _cameras[j + 1].ListIndex = j + 1;
                j--;
            }
            _cameras[j + 1] = camera;
            camera.ListIndex = j + 1;
        }
    }
}
