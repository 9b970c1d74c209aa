/*
 * These tests check that the colliders built from the city layout match it and behave properly in
 * the physics world. The layout comes from a shared fixture, while the constructor builds the
 * colliders anew in each test's own runtime. Rays test the surfaces, and dropped boxes with a
 * listener record which trigger zones they enter.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.City;

public sealed class CityCollidersTests : SceneTest, IClassFixture<CityFixture>
{
    private readonly CityLayout _layout;
    private readonly CityColliderObjects _objects;
    private readonly List<string> _zonesEntered = [];

    public CityCollidersTests(CityFixture fixture)
    {
        // A frame lasts exactly one fixed physics step, so frames and steps run side by side.
        Host.FrameTime = Engine.Timing.Time.FixedDeltaTime;
        _layout = fixture.Layout;
        _objects = CityColliders.Build(Runtime, _layout, Runtime.CreateObject("Scene"));
    }

    private PhysicsWorld World => PhysicsWorld.Of(Runtime);

    [Fact]
    public void Every_layout_collider_and_zone_is_in_the_world()
    {
        Assert.Equal(_layout.Colliders.Count, _objects.Solids.Count);
        Assert.Equal(_layout.GroundZones.Count + _layout.WaterZones.Count, _objects.Zones.Count);
        Check(_objects.Zones.All(z => z.IsTrigger), "Zones are triggers.");
        // Zones are listed with ground first and water after, so Skip and Take split them by the
        // number of ground zones. A change to the build order would break both tag checks.
        Check(_objects.Zones.Skip(_layout.GroundZones.Count).All(z => z.Tag == "Respawn"), "Water zones are tagged Respawn.");
        Check(_objects.Zones.Take(_layout.GroundZones.Count).All(z => z.Tag == "Ground"), "Ground zones keep their tag.");
        Frames(1);
        // Solids and zones are both counted as static colliders. The frame before this lets the
        // world take in the new objects.
        Assert.Equal(_layout.Colliders.Count + _objects.Zones.Count, World.StaticColliderCount);
    }

    [Fact]
    public void A_ray_down_onto_the_spawn_road_and_onto_a_ramp_finds_their_surfaces()
    {
        var spawn = _layout.SpawnPoint.Position;
        Check(World.Raycast(spawn + new Vector3(0, 5, 0), -Vector3.UnitY, 50f, out var road), "The road under the spawn point is solid.");
        Check(MathF.Abs(road.Point.Y) < 0.05f, $"Roads are at height 0 ({road.Point.Y}).");

        var ramp = _layout.Ramps[0];
        var middle = ramp.Position + new Vector3(0, 20, 0);
        Check(World.Raycast(middle, -Vector3.UnitY, 50f, out var slope), "The ramp is solid.");
        // The ray falls through the middle of the ramp, where an even slope has risen to half its
        // height.
        Check(MathF.Abs(slope.Point.Y - (ramp.Height * 0.5f)) < 0.1f, $"Halfway up the ramp the slope stands at half its height ({slope.Point.Y}).");
        // A normal Y between 0.95 and 0.999 means a tilt of roughly 3 to 18 degrees, so neither a
        // flat top nor a steep side would pass.
        Check(slope.Normal.Y is > 0.95f and < 0.999f, $"The slope leans ({slope.Normal}).");
    }

    [Fact]
    public void A_box_dropped_into_the_river_enters_a_respawn_zone_and_one_on_the_road_a_ground_zone()
    {
        var river = _layout.River;
        // Started 3 units above the water surface, so the box has to fall into the zone and
        // trigger its enter event.
        var sinker = Drop("sinker", new Vector3(river.CenterX, _layout.WaterSurfaceY + 3f, river.CenterZ));
        var lander = Drop("lander", _layout.SpawnPoint.Position + new Vector3(0, 2, 0));

        Seconds(3);

        Assert.Contains("sinker:Respawn", _zonesEntered);
        Assert.Contains("lander:Ground", _zonesEntered);
        // The default box is one unit high, so its centre rests 0.5 above a road at height 0.
        Check(MathF.Abs(lander.Transform.Position.Y - 0.5f) < 0.05f, $"The box rests on the road ({lander.Transform.Position.Y}).");
        Check(sinker.Transform.Position.Y < _layout.WaterSurfaceY, "The box sank below the surface.");
    }

    private SceneObject Drop(string name, Vector3 position)
    {
        var box = Runtime.CreateObject(name);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>();
        box.AddComponent<PhysicsBody>();
        // The listener gets the test's own list in place of its empty one, so both boxes write to
        // one record, told apart by name.
        box.AddComponent<ZoneListener>(l => l.Entered = _zonesEntered);
        return box;
    }

    private sealed class ZoneListener : Component
    {
        public List<string> Entered = [];

        /// <summary>
        /// Joins the name of the falling box with the tag of the zone it entered, for example
        /// sinker:Respawn.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Entered.Add($"{Name}:{other.Tag}");
    }
}
