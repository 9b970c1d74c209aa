/*
 * Checks particle emission, ageing, motion and playback by stepping a scene that holds one
 * emitter. Each test builds its emitter through the Emitter helper, lets frames pass or calls Emit
 * for an exact number, and then reads the live particles or their count. Tests that need exact
 * numbers switch off emission over time, so that particles come from Emit or a burst alone.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Particles;

public sealed class ParticleSystemTests : SceneTest
{
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Sets shared defaults and then runs configure, so a test can override them. The fixed seed
    /// makes random directions repeatable, and the 10-second lifetime outlasts the counting tests,
    /// so no particle dies while they count.
    /// </summary>
    private ParticleSystem Emitter(Action<ParticleSystem> configure)
    {
        var system = Runtime.CreateObject("emitter").AddComponent<ParticleSystem>(p =>
        {
            p.RandomSeed = 7;
            p.StartLifetime = 10f;
            p.FadeOut = false;
            configure(p);
        });
        return system;
    }

    [Fact]
    public void Emission_follows_the_rate_over_time()
    {
        var system = Emitter(p => p.EmissionRate = 20f);
        Seconds(1.0);
        // One particle either way is allowed because frames need not end exactly when a particle
        // is due.
        Check(system.ParticleCount is >= 19 and <= 21, $"About 20 particles after 1 s at 20 a second, got {system.ParticleCount}.");
        Seconds(1.0);
        Check(system.ParticleCount is >= 39 and <= 41, $"About 40 after 2 s, got {system.ParticleCount}.");
    }

    [Fact]
    public void The_pool_bounds_the_count()
    {
        var system = Emitter(p =>
        {
            // At this rate 50 particles are due within 0.005 s, so the pool is full almost at once
            // and stays under pressure.
            p.EmissionRate = 10000f;
            p.MaxParticles = 50;
        });
        for (var i = 0; i < 30; i++)
        {
            Frames(1);
            Check(system.ParticleCount <= 50, "Never more particles than the pool holds.");
        }
        // Emitting into a full pool drops the surplus and leaves the count at 50.
        system.Emit(100);
        Assert.Equal(50, system.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var system = Emitter(p =>
        {
            p.EmissionEnabled = false;
            p.StartLifetime = 0.5f;
        });
        system.Emit(10);
        Seconds(0.4);
        Assert.Equal(10, system.ParticleCount);
        // The total is now 0.55 s, just past the 0.5 s lifetime.
        Seconds(0.15);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Fading_and_size_follow_the_age()
    {
        var system = Emitter(p =>
        {
            p.EmissionEnabled = false;
            p.StartLifetime = 1f;
            p.StartSize = 0.4f;
            p.EndSizeScale = 2f;
            p.FadeOut = true;
        });
        system.Emit(1);
        Seconds(0.5);
        var particle = system.Particles[0];
        // At half its life the particle has lost half its opacity. Its size is halfway from 0.4 to
        // 0.4 * 2 = 0.8, which is 0.6.
        Assert.Equal(0.5f, particle.Color.W, 1);
        Assert.Equal(0.6f, particle.Size, 1);
    }

    [Fact]
    public void A_new_start_colour_applies_to_particles_emitted_from_then_on()
    {
        var system = Emitter(p =>
        {
            p.EmissionEnabled = false;
            p.StartColor = Red;
        });
        system.Emit(5);
        Frames(1);
        // Colour is fixed when a particle is emitted, so the five already in flight stay red.
        system.StartColor = Blue;
        system.Emit(3);
        Frames(1);
        var red = 0;
        var blue = 0;
        foreach (var particle in system.Particles)
        {
            if (particle.Color == Red)
                red++;
            else if (particle.Color == Blue)
                blue++;
        }
        Assert.Equal((5, 3), (red, blue));
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_space_particles_stay_behind_a_moving_emitter(ParticleSimulationSpace space, float expectedX)
    {
        var system = Emitter(p =>
        {
            p.EmissionEnabled = false;
            p.StartSpeed = 0f;
            p.SimulationSpace = space;
        });
        system.Emit(1);
        // The emitter travels 50 * 0.1 = 5 units. A local particle is carried along to x = 5,
        // while a world one stays at 0.
        for (var i = 0; i < 50; i++)
        {
            system.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Frames(1);
        }
        // Positions are stored in the simulation space, so they need this matrix before the two
        // cases can be compared.
        var world = Vector3.Transform(system.Particles[0].Position, system.ParticleToWorld);
        Assert.Equal(expectedX, world.X, 3);
    }

    [Fact]
    public void A_moving_emitter_spreads_its_particles_along_its_path()
    {
        var system = Emitter(p =>
        {
            p.EmissionRate = 600f;
            p.StartSpeed = 0f;
        });
        // One frame at the origin gives the emitter an old position to spread from. Its particles
        // are then cleared so they do not enter the measurement.
        Frames(1);
        system.Clear();
        system.Transform.Position = new Vector3(1f, 0f, 0f);
        Frames(1);
        var xs = new List<float>();
        foreach (var particle in system.Particles)
            xs.Add(particle.Position.X);
        Check(xs.Count >= 9, "About ten particles in one frame at 600 a second.");
        // Ten particles over one unit lie about 0.1 apart, so the nearest must be below 0.2 and
        // the last close to 1. Emitting them all at the new position would fail the first
        // condition.
        Check(xs.Min() < 0.2f && xs.Max() > 0.99f, $"They lie from the old position to the new one, {xs.Min()}..{xs.Max()}.");
    }

    [Fact]
    public void Particles_leave_within_the_cone_about_the_objects_forward()
    {
        var system = Emitter(p =>
        {
            p.EmissionEnabled = false;
            p.ShapeAngle = 20f;
            p.StartSpeed = 3f;
        });
        // A quarter turn right: forward is +X.
        system.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        system.Emit(200);
        var widest = 0f;
        foreach (var particle in system.Particles)
        {
            var cos = Vector3.Dot(Vector3.Normalize(particle.Velocity), Vector3.UnitX);
            // Rounding can push the cosine slightly past 1, where Acos gives NaN; the clamp
            // prevents that.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI);
        }
        // The lower bound catches a cone that is too narrow, and the extra 0.01 allows for
        // rounding.
        Check(widest is > 12f and <= 20.01f, $"Directions fill the 20° cone and stay in it, widest {widest}°.");
    }

    [Fact]
    public void Gravity_modifier_pulls_particles_down()
    {
        var system = Emitter(p =>
        {
            p.EmissionEnabled = false;
            p.StartSpeed = 0f;
            p.GravityModifier = 0.5f;
        });
        system.Emit(1);
        Seconds(1.0);
        // Velocity after one second is -9.81 * 0.5 * 1, about -4.9.
        Assert.Equal(-9.81f * 0.5f, system.Particles[0].Velocity.Y, 1);
    }

    [Fact]
    public void A_burst_that_does_not_loop_plays_once_and_then_stops()
    {
        var system = Emitter(p =>
        {
            p.Looping = false;
            p.PlayOnActivate = false;
            p.Duration = 0.2f;
            p.BurstCount = 12;
            p.EmissionEnabled = false;
            p.StartLifetime = 0.3f;
        });
        Check(!system.IsPlaying, "It waits to be played.");
        system.Play();
        // No frame has run since Play, so the burst comes out within the call, even with emission
        // over time switched off.
        Assert.Equal(12, system.ParticleCount);
        // This is past the 0.2 s duration but before the 0.3 s lifetime ends, so only the living
        // particles keep it playing.
        Seconds(0.25);
        Check(system.IsPlaying, "Playing while its particles live.");
        Seconds(0.1);
        Check(!system.IsPlaying && !system.IsAlive, "Done once the duration is over and its particles died.");
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_live_out()
    {
        var system = Emitter(p =>
        {
            p.EmissionRate = 50f;
            p.StartLifetime = 0.5f;
        });
        Seconds(0.3);
        system.Stop();
        var count = system.ParticleCount;
        // After Stop, IsPlaying turns false at once although particles remain; IsAlive is what
        // follows them.
        Check(!system.IsPlaying && count > 0, "Stopped, with particles in flight.");
        Seconds(0.1);
        Check(system.ParticleCount <= count, "No new particles after stopping.");
        // At 0.6 s after stopping, even a particle born just before Stop is past its 0.5 s
        // lifetime.
        Seconds(0.5);
        Check(!system.IsAlive, "The last ones died.");
    }

    [Fact]
    public void An_inactive_emitter_clears_and_plays_again_when_active()
    {
        var system = Emitter(p => p.EmissionRate = 50f);
        Seconds(0.5);
        system.Object.SetActive(false);
        // No frame runs in between, so the clearing happens inside SetActive.
        Check(!system.IsAlive, "Deactivating clears the particles.");
        Seconds(0.5);
        Check(!system.IsAlive, "An inactive emitter does not simulate.");
        system.Object.SetActive(true);
        Seconds(0.5);
        Check(system.IsPlaying && system.IsAlive, "It plays again on activation.");
    }

    [Fact]
    public void Particles_stand_still_while_the_game_is_paused()
    {
        var system = Emitter(p => p.EmissionRate = 50f);
        Seconds(0.5);
        var count = system.ParticleCount;
        Runtime.Time.TimeScale = 0f;
        Seconds(0.5);
        // Ignoring the time scale would add about 25 particles in this half second.
        Assert.Equal(count, system.ParticleCount);
    }
}
