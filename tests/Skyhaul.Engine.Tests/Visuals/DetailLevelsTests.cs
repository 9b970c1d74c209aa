/*
 * Checks how a camera chooses between a renderer's near and far mesh. The choice depends on
 * squared distance and on the mesh that camera picked last for the same renderer, so a margin
 * around the switch distance stops flicker. DetailLevels.MeshFor takes the distance as given,
 * while Camera.MeshFor also applies the camera's detail scale. Since earlier picks influence later
 * ones, the order of MeshFor calls within a test is part of what is tested.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Visuals;

public sealed class DetailLevelsTests : SceneTest
{
    /// <summary>
    /// The two meshes are told apart by reference, so their shapes do not matter; they are shared
    /// by the tests and must stay unchanged.
    /// </summary>
    private static readonly Mesh Near = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color32.White).Build();
    private static readonly Mesh Far = new MeshBuilder().AddQuad(Vector2.One, MeshTransform.Identity, Color32.White).Build();

    private MeshRenderer AddRenderer(float farFrom = 200) =>
        Runtime.CreateObject("tile").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Near;
            r.FarMesh = Far;
            r.FarFrom = farFrom;
        });

    /// <summary>
    /// Each letter is the mesh picked at that step. With the switch at 200, near still holds at 209
    /// and gives way at 211, while far still holds at 191 and gives way at 189. The same 195
    /// therefore gives far on the way in and near after the return.
    /// </summary>
    public static TheoryData<string, float[], string> Journeys => new()
    {
        { "close by", [0, 150, 205], "nnn" },
        { "out past the margin and back", [150, 211, 205, 191, 189, 195], "nfffnn" },
        { "starting far away", [500, 195, 190, 189], "fffn" },
        { "hovering at the switch distance", [199, 201, 199, 201, 209], "nnnnn" },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void A_renderer_switches_only_once_it_is_well_past_the_switch_distance(string journey, float[] distances, string expected)
    {
        var camera = Runtime.CreateObject("camera").AddComponent<Camera>();
        var renderer = AddRenderer();

        // Concat pulls the distances through one by one, so each call sees the pick left by the
        // one before. MeshFor expects squares, hence d * d.
        var picked = string.Concat(distances.Select(d => ReferenceEquals(camera.DetailLevels.MeshFor(renderer, d * d), Far) ? 'f' : 'n'));

        Assert.True(expected == picked, $"{journey}: {picked}");
    }

    [Theory]
    [InlineData(1f, 150f, false)]
    [InlineData(0.5f, 150f, true)]
    [InlineData(0.5f, 90f, false)]
    [InlineData(0.25f, 60f, true)]
    public void A_camera_filming_a_small_picture_takes_the_far_mesh_as_much_closer_as_the_picture_is_smaller(float detailScale, float distance, bool far)
    {
        var camera = Runtime.CreateObject("camera").AddComponent<Camera>();
        camera.DetailDistanceScale = detailScale;
        var renderer = AddRenderer();

        // A scale of 0.5 makes 150 count as 300, which is far, and 90 count as 180, which is near.
        // At 0.25, 60 counts as 240. The renderer is new in each case, so no earlier pick
        // interferes.
        Assert.Same(far ? Far : Near, camera.MeshFor(renderer, distance * distance));
    }

    [Theory]
    [InlineData(450f, 60f, 720f, 60f, 0.625f)]
    [InlineData(720f, 60f, 720f, 60f, 1f)]
    [InlineData(1080f, 60f, 720f, 60f, 1f)]
    // A narrower lens magnifies: a 180-high picture at 45 degrees shows things at 0.35 of their size on screen, not 0.25.
    [InlineData(180f, 45f, 720f, 60f, 0.3485f)]
    [InlineData(360f, 90f, 720f, 60f, 0.2887f)]
    public void A_pictures_detail_scale_is_its_pixels_per_radian_against_the_screens(float pictureHeight, float fieldOfView, float screenHeight, float screenFieldOfView, float expected)
    {
        // The result is the ratio of heights times tan(half screen angle) / tan(half picture
        // angle), capped at 1. For 180 at 45 degrees: 0.25 * 0.5774 / 0.4142 = 0.3485. A picture
        // taller than the screen, 1080 against 720, stays at 1.
        Assert.Equal(expected, Camera.DetailScaleOf(pictureHeight, fieldOfView, screenHeight, screenFieldOfView), 0.0005f);
    }

    [Fact]
    public void Each_camera_keeps_its_own_levels_and_a_renderer_without_a_far_mesh_is_always_near()
    {
        var high = Runtime.CreateObject("high").AddComponent<Camera>();
        var low = Runtime.CreateObject("low").AddComponent<Camera>();
        var renderer = AddRenderer();
        var plain = Runtime.CreateObject("plain").AddComponent<MeshRenderer>(r => r.Mesh = Near);

        Assert.Same(Far, high.DetailLevels.MeshFor(renderer, 300 * 300));
        Assert.Same(Near, low.DetailLevels.MeshFor(renderer, 195 * 195));
        // At 195 a remembered far pick holds and a new one is near, so the two cameras disagreeing
        // shows that neither reads the other's memory.
        Assert.Same(Far, high.DetailLevels.MeshFor(renderer, 195 * 195));
        Assert.Same(Near, high.DetailLevels.MeshFor(plain, 5000 * 5000));
    }

    [Fact]
    public void A_renderer_that_leaves_the_scene_or_a_camera_that_is_switched_off_starts_afresh()
    {
        var camera = Runtime.CreateObject("camera").AddComponent<Camera>();
        var renderer = AddRenderer();
        Frames(1);
        Assert.Same(Far, camera.DetailLevels.MeshFor(renderer, 300 * 300));

        renderer.Object.SetActive(false);
        renderer.Object.SetActive(true);
        // Had the pick from 300 survived, 195 would still give far. Near shows that switching the
        // renderer off and on cleared it.
        Assert.Same(Near, camera.DetailLevels.MeshFor(renderer, 195 * 195));

        // The far pick is made again so that there is something to forget when the camera is the
        // one switched off.
        Assert.Same(Far, camera.DetailLevels.MeshFor(renderer, 300 * 300));
        camera.Object.SetActive(false);
        camera.Object.SetActive(true);
        Assert.Same(Near, camera.DetailLevels.MeshFor(renderer, 195 * 195));
    }
}
