using System.Numerics;

namespace Skyhaul.Engine.Visuals;

/// <summary>One live particle, as a renderer reads it: where it is, how big, which colour now.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (<see cref="ParticleSystem.ParticleToWorld"/> takes it to the world).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Vector4 StartColor;

    /// <summary>Size now, after the change over its lifetime.</summary>
    public float Size;

    /// <summary>Colour now (RGBA, 0..1), after the fade over its lifetime.</summary>
    public Vector4 Color;
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted while the emitter moves on.</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}

public enum ParticleBlend
{
    Additive,
    Alpha,
}
