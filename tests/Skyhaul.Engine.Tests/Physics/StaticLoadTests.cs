/*
 * Checks that static box colliders built by a scene are in the physics world as soon as the load
 * call returns, with no frame run in between.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Tests.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Physics;

public sealed class StaticLoadTests : SceneTest
{
    [Fact]
    public void A_loaded_scenes_static_colliders_are_in_the_world_before_its_first_step_and_a_ray_finds_them()
    {
        Host.Register(1, new DelegateScene(runtime =>
        {
            PhysicsScene.Box(runtime, "wall", new Vector3(5, 0, 0), new Vector3(1, 2, 2));
            PhysicsScene.Box(runtime, "floor", new Vector3(0, -1, 0), new Vector3(20, 1, 20));
        }));

        Host.LoadScene(1);

        var world = PhysicsWorld.Of(Runtime);
        Assert.Equal(2, world.StaticColliderCount);
        // The ray runs level along +X from the origin, towards the wall placed at x = 5.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit));
        Assert.Equal("wall", hit.Collider.Object.Name);
    }
}
