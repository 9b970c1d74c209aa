/*
 * Checks which renderers a camera sees and when their objects are told. AddCamera and AddCube
 * build small scenes; each cube carries a SightRecorder whose journal collects the callbacks in
 * order. The tests change a position, layer, camera or switch and then run frames, since
 * visibility is worked out as frames run and not at the moment of the change. Other tests cover
 * the camera order, the world bounds and the memory used when hidden objects are switched on.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Tests.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Visuals;

/// <summary>Writes the visibility callbacks of its object into a journal.</summary>
public sealed class SightRecorder : Component
{
    /// <summary>
    /// Handed out by AddCube, so a test keeps reading it even after the object has been destroyed.
    /// </summary>
    public List<string> Journal = [];

    protected internal override void OnBecameVisible() => Journal.Add("visible");
    protected internal override void OnBecameInvisible() => Journal.Add("invisible");
}

public sealed class VisibilityTests : SceneTest
{
    /// <summary>
    /// One mesh with an edge of 1 shared by all cubes, so a cube at z = 10 reaches from 9.5 to 10.5
    /// and scale gives its size directly.
    /// </summary>
    private static readonly Mesh Cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color32.White).Build();

    private Camera AddCamera(Vector3 position, string name = "camera")
    {
        var camera = Runtime.CreateObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>
    /// The recorder sits on the same object as the renderer, which is how it gets that renderer's
    /// callbacks.
    /// </summary>
    private (MeshRenderer Renderer, List<string> Journal) AddCube(Vector3 position, int layer = 0)
    {
        var cube = Runtime.CreateObject("cube");
        cube.Layer = layer;
        cube.Transform.Position = position;
        var renderer = cube.AddComponent<MeshRenderer>(r => r.Mesh = Cube);
        var recorder = cube.AddComponent<SightRecorder>();
        return (renderer, recorder.Journal);
    }

    [Fact]
    public void A_renderer_hears_when_it_enters_and_leaves_the_view()
    {
        var camera = AddCamera(Vector3.Zero);
        var (renderer, journal) = AddCube(new Vector3(0, 0, 10));
        // Three frames in view give a single entry: the callback marks the change, not each
        // visible frame.
        Frames(3);
        Assert.Equal(["visible"], journal);
        Check(renderer.IsVisible && camera.VisibleRenderers.Contains(renderer), "The cube straight ahead is seen.");

        renderer.Transform.Position = new Vector3(0, 0, -10);
        Frames(2);
        Assert.Equal(["visible", "invisible"], journal);
        Check(!camera.VisibleRenderers.Contains(renderer), "A cube behind the camera is not drawn.");

        // Moves from behind the camera to far off its side. It stays out of view, so no second
        // "invisible" may follow.
        renderer.Transform.Position = new Vector3(30, 0, 10);
        Frames(1);
        Assert.Equal(["visible", "invisible"], journal);

        // Seen at 999 but not at 1002: with half an edge of 0.5, the far end of the default view
        // must lie between 998.5 and 1001.5.
        renderer.Transform.Position = new Vector3(0, 0, 999);
        Frames(1);
        Assert.Equal(["visible", "invisible", "visible"], journal);

        renderer.Transform.Position = new Vector3(0, 0, 1002);
        Frames(1);
        Assert.Equal(["visible", "invisible", "visible", "invisible"], journal);
    }

    [Fact]
    public void A_box_reaching_into_the_view_from_outside_counts_as_seen()
    {
        AddCamera(Vector3.Zero);
        var (renderer, journal) = AddCube(new Vector3(-10, 0, 5));
        // The box now spans x from -17 to -3. Its middle is out of view and only its right end
        // reaches in, so a test of the middle alone would miss it.
        renderer.Transform.LocalScale = new Vector3(14, 1, 1);
        Frames(1);
        Assert.Equal(["visible"], journal);
    }

    [Theory]
    [InlineData(0f, 8, 1f, true, true)]
    [InlineData(40f, 8, 1f, true, false)]
    [InlineData(60f, 8, 1f, true, true)]
    [InlineData(40f, 0, 1f, true, true)]
    [InlineData(60f, 8, 0.75f, true, false)]
    [InlineData(60f, 8, 0.75f, false, true)]
    [InlineData(120f, 8, 0.5f, true, true)]
    [InlineData(0f, 8, 0.25f, true, true)]
    public void Layer_distances_hide_renderers_of_that_layer_beyond_them(float limit, int layer, float detailScale, bool scaledLayer, bool seen)
    {
        var camera = AddCamera(Vector3.Zero);
        // The distances are indexed by layer number, whereas the scaled layers are a mask with one
        // bit a layer.
        camera.LayerCullDistances[8] = limit;
        camera.DetailDistanceScale = detailScale;
        if (!scaledLayer)
            camera.DetailScaledLayers &= ~(1 << 8);
        var (renderer, _) = AddCube(new Vector3(0, 0, 50), layer);
        Frames(1);
        Assert.Equal(seen, renderer.IsVisible);
        Assert.Equal(seen, camera.VisibleRenderers.Contains(renderer));
    }

    [Fact]
    public void The_culling_mask_leaves_out_layers_whose_bit_is_clear()
    {
        var camera = AddCamera(Vector3.Zero);
        camera.CullingMask = Camera.AllLayers & ~(1 << 5);
        // Both cubes stand in the same place, so only the layer can make the difference.
        var (hidden, _) = AddCube(new Vector3(0, 0, 10), layer: 5);
        var (shown, _) = AddCube(new Vector3(0, 0, 10), layer: 6);
        Frames(1);
        Check(!hidden.IsVisible && shown.IsVisible, "Only the layer in the mask is seen.");
    }

    [Fact]
    public void A_renderer_is_visible_while_any_enabled_camera_sees_it()
    {
        var front = AddCamera(Vector3.Zero, "front");
        var back = AddCamera(new Vector3(0, 0, 20), "back");
        // Turned round at z = 20, it looks back at the cube from the other side.
        back.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var (renderer, journal) = AddCube(new Vector3(0, 0, 10));
        Frames(1);
        Check(front.VisibleRenderers.Contains(renderer) && back.VisibleRenderers.Contains(renderer), "Both cameras see the cube between them.");

        front.Enabled = false;
        Frames(1);
        // The back camera still sees the cube, so losing one of two viewers is no change for the
        // renderer.
        Assert.Equal(["visible"], journal);
        Check(front.VisibleRenderers.Count == 0, "A disabled camera keeps no visible list.");

        // Deactivating the object must count like disabling the camera. With it the last viewer is
        // gone, and only now does "invisible" follow.
        back.Object.SetActive(false);
        Frames(1);
        Assert.Equal(["visible", "invisible"], journal);

        front.Enabled = true;
        Frames(1);
        Assert.Equal(["visible", "invisible", "visible"], journal);
    }

    [Fact]
    public void Disabling_or_deactivating_a_seen_renderer_makes_it_invisible_once()
    {
        AddCamera(Vector3.Zero);
        var (renderer, journal) = AddCube(new Vector3(0, 0, 10));
        Frames(1);

        renderer.Enabled = false;
        Frames(3);
        Assert.Equal(["visible", "invisible"], journal);
        Check(!renderer.IsVisible, "A disabled renderer is not visible.");

        renderer.Enabled = true;
        Frames(1);
        renderer.Object.SetActive(false);
        Frames(2);
        Assert.Equal(["visible", "invisible", "visible", "invisible"], journal);

        renderer.Object.SetActive(true);
        // Off and on again between two frames, while the renderer is still unseen, leaves just one
        // "visible" for the next frame.
        renderer.Enabled = false;
        renderer.Enabled = true;
        Frames(1);
        Assert.Equal(["visible", "invisible", "visible", "invisible", "visible"], journal);
    }

    [Fact]
    public void A_destroyed_renderer_gets_no_callback_after_its_destruction()
    {
        AddCamera(Vector3.Zero);
        var (renderer, journal) = AddCube(new Vector3(0, 0, 10));
        Frames(1);
        Runtime.Destroy(renderer.Object);
        Frames(2);
        // The object was visible when destroyed, yet no closing "invisible" comes. Code that pairs
        // the two callbacks must not count on it.
        Assert.Equal(["visible"], journal);
        Assert.DoesNotContain(renderer, VisualWorld.Of(Runtime).Renderers);
    }

    [Fact]
    public void Showing_what_a_scene_was_loaded_with_and_switching_on_a_camera_later_allocates_nothing()
    {
        const int Cubes = 3000;
        var hidden = new List<MeshRenderer>();
        Camera? later = null;
        // The scene is built inside the load, so the inactive cubes and camera are known to the
        // world from then on; later is null until LoadScene has run.
        Host.Register(0, new DelegateScene(_ =>
        {
            AddCamera(Vector3.Zero, "always");
            later = AddCamera(Vector3.Zero, "later");
            later.Object.SetActive(false);
            for (var i = 0; i < 2 * Cubes; i++)
            {
                var cube = Runtime.CreateObject("cube");
                // A grid of 60 by 50 holds 3000 cubes, so the hidden half repeats the places of
                // the first: cube 3000 stands where cube 0 does, and both halves are in view.
                cube.Transform.Position = new Vector3((i % 60) - 30, (i / 60 % 50) - 25, 300f);
                var renderer = cube.AddComponent<MeshRenderer>(r => (r.Mesh, r.FarMesh, r.FarFrom) = (Cube, Cube, 50f));
                if (i >= Cubes)
                {
                    cube.SetActive(false);
                    hidden.Add(renderer);
                }
            }
        }));
        Host.LoadScene(0);
        Frames(2);

        // Read after two frames, so that what loading and the first drawing allocate is not
        // counted. The counter covers the current thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var renderer in hidden)
            renderer.Object.SetActive(true);
        later!.Object.SetActive(true);
        Frames(2);
        // As the window's drawing asks, for cubes 300 m away: each is drawn far and kept so.
        foreach (var renderer in hidden)
            later.DetailLevels.MeshFor(renderer, 300f * 300f);
        // Read before the asserts, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2 * Cubes, later.VisibleRenderers.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Cameras_come_in_order_of_depth()
    {
        var late = AddCamera(Vector3.Zero, "late");
        late.Depth = 5;
        var early = AddCamera(Vector3.Zero, "early");
        early.Depth = -1;
        // Keeps its default depth, which must lie between -1 and 5 for the first order to hold.
        var middle = AddCamera(Vector3.Zero, "middle");
        Frames(1);
        Assert.Equal([early, middle, late], VisualWorld.Of(Runtime).Cameras);

        // A depth changed later reorders the list by the next frame, without adding the camera
        // again.
        late.Depth = -2;
        Frames(1);
        Assert.Equal([late, early, middle], VisualWorld.Of(Runtime).Cameras);
    }

    [Fact]
    public void Bounds_follow_the_transform_and_its_parents()
    {
        var (renderer, _) = AddCube(Vector3.Zero);
        var parent = Runtime.CreateObject("parent");
        // Keeps the local pose, so the parent's later move and turn carry over to the cube in
        // full.
        renderer.Object.SetParent(parent, keepWorldPose: false);
        renderer.Transform.LocalScale = new Vector3(2, 1, 1);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        var bounds = renderer.WorldBounds;
        // Scaled to 2 along x and turned by 90 degrees, the long side lies along z: z from -1 to
        // 1, and x from 9.5 to 10.5 around the parent at 10.
        Assert.Equal(new Vector3(9.5f, -0.5f, -1f), bounds.Min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(10.5f, 0.5f, 1f), bounds.Max, new Vector3Comparer(1e-4f));

        parent.Transform.Position = new Vector3(0, 5, 0);
        // No frame is run after the move, so the bounds must be up to date as soon as they are
        // read.
        Assert.Equal(5f, renderer.WorldBounds.Center.Y, 4);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Values within the tolerance count as equal and equal values need equal hashes, which only a
    /// constant can promise here.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
