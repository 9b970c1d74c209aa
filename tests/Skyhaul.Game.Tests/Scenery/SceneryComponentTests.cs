/*
 * Tests four small scenery components, each on objects built for the test: the turbine effect, the
 * colour toggle, the singleton that outlives scene loads and the per-layer render distance. The
 * turbine tests let time run and compare the fade with speed times seconds. The singleton test
 * registers two scenes and loads one after the other. The toggle and render distance tests run no
 * frames, so those components must have done their work by the time the call returns.
 */
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenery;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Scenery;

public sealed class SceneryComponentTests : SceneTest
{
    /// <summary>
    /// The emitters start inactive, so a test can see starto switch them on. The alpha in tcol is
    /// 0, so any opacity the particles show later comes from the fade.
    /// </summary>
    private turbines BuildTurbines(float speed, float nitro = 0f)
    {
        var rig = Runtime.CreateObject("Turbines");
        var left = Runtime.CreateObject("Left", rig, active: false).AddComponent<ParticleSystem>();
        var right = Runtime.CreateObject("Right", rig, active: false).AddComponent<ParticleSystem>();
        var sound = rig.AddComponent<AudioSource>();
        return rig.AddComponent<turbines>(t =>
        {
            t.l = left;
            t.r = right;
            t.audi = sound;
            t.speed = speed;
            t.nitro = nitro;
            t.tcol = new Vector4(1f, 0.5f, 0.2f, 0f);
        });
    }

    [Fact]
    public void Turbines_fade_in_with_their_emitters_and_sound_and_the_particles_take_the_strength_a_frame_later()
    {
        var effect = BuildTurbines(speed: 2f, nitro: 0.25f);
        Frames(3);
        Assert.Equal(0f, effect.col);

        effect.starto();
        Check(effect.fire && effect.l!.Object.ActiveSelf && effect.r!.Object.ActiveSelf, "Starting shows both emitters.");
        Seconds(0.25);
        // A speed of 2 over a quarter of a second gives 0.5. The volume trails that by the nitro
        // value: 0.5 - 0.25 = 0.25.
        Assert.Equal(0.5f, effect.col, 2);
        Assert.Equal(effect.col - 0.25f, effect.audi!.Volume, 4);
        // The particles carry the strength of the frame before, so one frame's step of DeltaTime
        // times speed is taken off again.
        var previous = effect.col - (Runtime.Time.DeltaTime * 2f);
        Assert.Equal(previous, effect.r!.StartColor.W, 4);
        Assert.Equal(effect.r.StartColor, effect.l!.StartColor);
        Assert.Equal(new Vector3(1f, 0.5f, 0.2f), new Vector3(effect.r.StartColor.X, effect.r.StartColor.Y, effect.r.StartColor.Z));

        Seconds(1);
        // The fade stops once it has reached 1 and is not cut back to it, so it may overshoot by
        // up to one frame's step.
        Assert.InRange(effect.col, 1f, 1f + (Runtime.Time.DeltaTime * 2f));
        Assert.Equal(effect.col - 0.25f, effect.audi.Volume, 5);
    }

    [Fact]
    public void Toggling_turbines_twice_quickly_reverses_the_fade_from_where_it_stands()
    {
        var effect = BuildTurbines(speed: 1f);
        effect.starto();
        Seconds(0.3);
        var reached = effect.col;
        Assert.InRange(reached, 0.28f, 0.32f);

        effect.starto();
        Assert.False(effect.fire);
        Seconds(0.1);
        // The fade goes down from about 0.3 to 0.2. A restart from 0 or from 1 would miss this
        // value.
        Assert.Equal(reached - 0.1f, effect.col, 2);
        Seconds(1);
        // On the way down the strength may end one step below zero, yet the volume checked next is
        // exactly 0.
        Assert.InRange(effect.col, -Runtime.Time.DeltaTime, 0f);
        Assert.Equal(0f, effect.audi!.Volume);
    }

    /// <summary>
    /// Only opaque pure green counts as green. The rows with 254 in the green channel and with an
    /// alpha of 128 just miss it and so turn green first, like any other colour.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, 255)]
    [InlineData(255, 255, 255, 255)]
    [InlineData(0, 254, 0, 255)]
    [InlineData(0, 255, 0, 128)]
    [InlineData(0, 0, 0, 0)]
    public void Changecolor_turns_any_other_colour_green_and_green_white(byte r, byte g, byte b, byte a)
    {
        var holder = Runtime.CreateObject("Toggle");
        var image = holder.AddComponent<Image>();
        image.Color = new Color32(r, g, b, a);
        var toggle = holder.AddComponent<green>();

        toggle.changecolor();
        Assert.Equal(new Color32(0, 255, 0, 255), image.Color);
        toggle.changecolor();
        Assert.Equal(new Color32(255, 255, 255, 255), image.Color);
    }

    private sealed class SingletonScene(string objectName) : ISceneBuilder
    {
        public string Name => objectName;

        public void Build(Runtime runtime)
        {
            // The singleton sits under a holder, so its survival is tested for an object that is
            // not at the root of its scene.
            var holder = runtime.CreateObject("Holder");
            runtime.CreateObject(objectName, holder).AddComponent<MySingleton>();
        }
    }

    [Fact]
    public void A_singleton_survives_scene_loads_and_a_second_one_loaded_later_removes_itself()
    {
        Host.Register(0, new SingletonScene("First"));
        Host.Register(1, new SingletonScene("Second"));
        Host.LoadScene(0);
        Frames(1);
        var first = Object("First");
        Assert.Same(first.GetComponent<MySingleton>(), MySingleton.Instance);

        Runtime.Scenes.LoadScene(1);
        Frames(2);
        Check(!first.IsDestroyed && first.ActiveInScene, "The first singleton's object survives the load.");
        // The search covers inactive objects too, so the second singleton must really be gone and
        // not just switched off.
        Assert.Null(Runtime.FindIncludingInactive("Second"));
        Assert.Same(first.GetComponent<MySingleton>(), MySingleton.Instance);
    }

    private Camera? BuildLimitedCamera(bool withCamera, params LayerRenderLimitData[] limits)
    {
        // The layer names are defined before the component is added, since it has to turn each
        // name into a layer number.
        var layers = LayerNames.Of(Runtime);
        layers.Define(8, "SmallProps");
        layers.Define(10, "Coins");
        var lens = Runtime.CreateObject("Lens");
        var camera = withCamera ? lens.AddComponent<Camera>() : null;
        lens.AddComponent<LimitRenderDistance>(l => l.RenderLimitData = [.. limits]);
        return camera;
    }

    [Fact]
    public void Limit_render_distance_gives_the_camera_a_distance_for_each_named_layer_and_reports_unknown_names()
    {
        var camera = BuildLimitedCamera(true,
            new LayerRenderLimitData { LayerName = "SmallProps", RenderDistance = 150f },
            new LayerRenderLimitData { LayerName = "Coins" },
            new LayerRenderLimitData { LayerName = "NoSuchLayer", RenderDistance = 5f })!;

        var distances = camera.LayerCullDistances;
        Assert.Equal(Camera.LayerCount, distances.Length);
        Assert.Equal(150f, distances[8]);
        // The Coins entry leaves its distance out and so gets the default of 200.
        Assert.Equal(200f, distances[10]);
        // All other layers stay at 0. The unknown layer's distance of 5 must not end up on any of
        // them.
        Assert.Equal(Camera.LayerCount - 2, distances.Count(d => d == 0f));
        Assert.Contains(LogLines, line => line.Contains("NoSuchLayer"));
    }

    [Fact]
    public void Limit_render_distance_without_a_camera_logs_the_error_and_stops()
    {
        BuildLimitedCamera(false, new LayerRenderLimitData { LayerName = "SmallProps" });
        Assert.Contains(LogLines, line => line.Contains("LimitRenderDistance was not attached to a camera!"));
    }
}
