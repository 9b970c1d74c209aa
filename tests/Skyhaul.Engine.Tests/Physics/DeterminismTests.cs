/*
 * Runs one lively scene twice, in separate in-memory hosts, and requires bit-for-bit equal final
 * poses. Build creates the objects in a fixed order, Run steps them for ten seconds and returns
 * their poses in that order, and the test compares them index by index. The runs share no host, so
 * a difference would come from the simulation itself.
 */
using System.Numerics;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A pile of boxes knocked over by a heavy one, and a wheeled cart driving into it.</summary>
    private static List<SceneObject> Build(Runtime runtime)
    {
        PhysicsScene.Floor(runtime);
        var bodies = new List<SceneObject>();
        for (var level = 0; level < 4; level++)
        {
            for (var i = 0; i < 3; i++)
            {
                var box = PhysicsScene.Box(runtime, $"box{level}{i}", new Vector3((i * 1.05f) - 1.05f, 0.5f + (level * 1.01f), 0.1f * level), body: b => b.Mass = 1f + i);
                // The twelve pile boxes go in first; the test's Take(12) relies on that.
                bodies.Add(box);
            }
        }
        var ram = PhysicsScene.Box(runtime, "ram", new Vector3(-8, 1.2f, 0.3f), new Vector3(1.5f, 1.5f, 1.5f), b =>
        {
            b.Mass = 20f;
            b.Velocity = new Vector3(9, 1, 0);
            b.AngularVelocity = new Vector3(0.5f, 1f, 0f);
        });
        bodies.Add(ram);
        bodies.Add(TestCar.Build(runtime, new Vector3(0, 1.2f, -12), motorTorque: 300f).Object);
        return bodies;
    }

    private static List<(Vector3 Position, Quaternion Rotation)> Run()
    {
        using var host = HeadlessHost.CreateInMemory();
        var bodies = Build(host.Runtime);
        host.StepSeconds(10);
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void Two_runtimes_fed_the_same_scene_end_in_the_same_poses_after_ten_seconds()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // Compared without a tolerance, since even a tiny drift would break repeatability.
            Assert.Equal(first[i].Position, second[i].Position);
            Assert.Equal(first[i].Rotation, second[i].Rotation);
        }
        // Guards against a scene where nothing happens. The boxes start within 1.05 of x = 0, so
        // one beyond 1.5 and below 2.5 shows the pile was really hit.
        Assert.Contains(first.Take(12), pose => pose.Position.Y < 2.5f && MathF.Abs(pose.Position.X) > 1.5f);
    }
}
