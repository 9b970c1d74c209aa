using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// A CPU particle emitter: particles leave a cone about the object's forward axis, fly under
/// gravity and drag, shrink or grow and fade over their lifetime. They live in a pool of
/// <see cref="MaxParticles"/> made once, so emitting never allocates; when the pool is full
/// further particles are not emitted. Simulated in scaled time by the frame's animation pass.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    /// <summary>RGBA, 0..1; a change applies to particles emitted from then on.</summary>
    public Vector4 StartColor = Vector4.One;

    public float StartSpeed = 5f;
    public float StartLifetime = 1f;
    public float StartSize = 0.3f;

    /// <summary>Particles per second while playing and <see cref="EmissionEnabled"/>.</summary>
    public float EmissionRate = 10f;

    public bool EmissionEnabled = true;

    /// <summary>Emitted at once every time the system starts playing.</summary>
    public int BurstCount;

    /// <summary>Seconds of emission of a system that does not loop.</summary>
    public float Duration = 5f;

    public bool Looping = true;
    public bool PlayOnActivate = true;

    /// <summary>Multiple of world gravity that pulls the particles down.</summary>
    public float GravityModifier;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;

    /// <summary>Half-angle of the emission cone about the object's forward axis, degrees.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Radius of the disc across the cone's base from which particles start.</summary>
    public float ShapeRadius;

    /// <summary>Start speed varies by up to this fraction either way.</summary>
    public float SpeedVariation = 0.2f;

    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float EndSizeScale = 1f;

    /// <summary>Alpha falls to 0 over a particle's life.</summary>
    public bool FadeOut = true;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.World;
    public ParticleBlend Blend = ParticleBlend.Additive;
    public int MaxParticles = 256;

    /// <summary>Fixes the random stream (0 picks one per system).</summary>
    public uint RandomSeed;

    private static int _seedCounter;

    private Particle[] _particles = [];
    private int _aliveCount;
    private bool _isPlaying;
    private float _playTime;
    private float _emissionOwed;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastEmitterPosition;
    private uint _random;

    public bool IsPlaying => _isPlaying;

    /// <summary>Playing and still within its duration, or looping.</summary>
    public bool IsEmitting => _isPlaying && EmissionEnabled && (Looping || _playTime < Duration);

    /// <summary>Any particle still alive (a stopped system lets its particles live out).</summary>
    public bool IsAlive => _aliveCount > 0;

    public int ParticleCount => _aliveCount;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _aliveCount);

    /// <summary>Takes particle positions to world space: identity for world simulation.</summary>
    public Matrix4x4 ParticleToWorld =>
        SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorld;

    protected internal override void OnCreated() => EnsurePool();

    // A copy brings its pool with it, so that a copy made ahead (the player's truck) allocates
    // nothing when it is switched on.
    protected internal override void OnCopied(Component source, ICopyMap map) => EnsurePool();

    protected internal override void OnActivated()
    {
        AnimationPass.Of(Runtime).Add(this);
        if (PlayOnActivate)
            Play();
    }

    protected internal override void OnDeactivated()
    {
        AnimationPass.Of(Runtime).Remove(this);
        _isPlaying = false;
        Clear();
    }

    /// <summary>Starts emitting from the start of the duration, with <see cref="BurstCount"/> particles at once.</summary>
    public void Play()
    {
        EnsurePool();
        _isPlaying = true;
        _playTime = 0f;
        _emissionOwed = 0f;
        _lastEmitterPosition = Transform.Position;
        _hasLastEmitterPosition = true;
        if (BurstCount > 0)
            Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles in flight live out their lifetime.</summary>
    public void Stop() => _isPlaying = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _aliveCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var position = Transform.Position;
        for (var i = 0; i < count; i++)
            Spawn(position, age: 0f);
    }

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds and emits what falls due.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        UpdateParticles(deltaTime);
        var emitterPosition = Transform.Position;
        var from = _hasLastEmitterPosition ? _lastEmitterPosition : emitterPosition;
        if (IsEmitting)
            EmitOverTime(deltaTime, from, emitterPosition);
        _lastEmitterPosition = emitterPosition;
        _hasLastEmitterPosition = true;
        if (_isPlaying)
        {
            _playTime += deltaTime;
            if (!Looping && _playTime >= Duration && _aliveCount == 0)
                _isPlaying = false;
        }
    }

    private void UpdateParticles(float deltaTime)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * deltaTime, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var damping = Math.Clamp(1f - Drag * deltaTime, 0f, 1f);
        var particles = _particles;
        var i = 0;
        while (i < _aliveCount)
        {
            ref var particle = ref particles[i];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
            {
                particles[i] = particles[--_aliveCount];
                continue;
            }
            particle.Velocity = (particle.Velocity + gravity) * damping;
            particle.Position += particle.Velocity * deltaTime;
            Refresh(ref particle);
            i++;
        }
    }

    private void Refresh(ref Particle particle)
    {
        var t = particle.Lifetime > 0f ? Math.Clamp(particle.Age / particle.Lifetime, 0f, 1f) : 1f;
        particle.Size = particle.StartSize * (1f + (EndSizeScale - 1f) * t);
        particle.Color = particle.StartColor;
        if (FadeOut)
            particle.Color.W *= 1f - t;
    }

    /// <summary>Spreads this frame's emissions along the emitter's path, each aged by how early in the frame it left.</summary>
    private void EmitOverTime(float deltaTime, Vector3 from, Vector3 to)
    {
        if (EmissionRate <= 0f || !float.IsFinite(EmissionRate))
            return;
        _emissionOwed += EmissionRate * Runtime.Host.Display.ParticleAmount * deltaTime;
        var count = (int)_emissionOwed;
        if (count == 0)
            return;
        _emissionOwed -= count;
        for (var k = 0; k < count; k++)
        {
            var along = (k + 1f) / count;
            Spawn(Vector3.Lerp(from, to, along), (1f - along) * deltaTime);
        }
    }

    private void Spawn(Vector3 worldPosition, float age)
    {
        if (_aliveCount >= _particles.Length || StartLifetime <= 0f || age >= StartLifetime)
            return;
        var rotation = Transform.Rotation;
        var localDirection = RandomConeDirection();
        var offset = RandomDiscOffset();
        var speed = StartSpeed * (1f + SpeedVariation * (NextFloat() * 2f - 1f));
        Vector3 position, velocity;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = worldPosition + Vector3.Transform(offset, rotation);
            velocity = Vector3.Transform(localDirection, rotation) * speed;
        }
        else
        {
            position = offset;
            velocity = localDirection * speed;
        }
        ref var particle = ref _particles[_aliveCount++];
        particle = new Particle
        {
            Position = position + velocity * age,
            Velocity = velocity,
            Age = age,
            Lifetime = StartLifetime,
            StartSize = StartSize,
            StartColor = StartColor,
        };
        Refresh(ref particle);
    }

    private Vector3 RandomConeDirection()
    {
        var halfAngle = Math.Clamp(ShapeAngle, 0f, 180f) * (MathF.PI / 180f);
        var cosTheta = 1f - NextFloat() * (1f - MathF.Cos(halfAngle));
        var sinTheta = MathF.Sqrt(Math.Max(0f, 1f - cosTheta * cosTheta));
        var phi = NextFloat() * MathF.Tau;
        return new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
    }

    private Vector3 RandomDiscOffset()
    {
        if (ShapeRadius <= 0f)
            return Vector3.Zero;
        var radius = ShapeRadius * MathF.Sqrt(NextFloat());
        var phi = NextFloat() * MathF.Tau;
        return new Vector3(radius * MathF.Cos(phi), radius * MathF.Sin(phi), 0f);
    }

    private void EnsurePool()
    {
        var size = Math.Max(0, MaxParticles);
        if (_particles.Length == size)
            return;
        Array.Resize(ref _particles, size);
        _aliveCount = Math.Min(_aliveCount, size);
    }

    private float NextFloat()
    {
        // xorshift32: cheap, and a fixed seed gives the same particles every run.
        var x = _random;
        if (x == 0)
            x = RandomSeed != 0 ? RandomSeed : NextSeed();
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private static uint NextSeed()
    {
        // Systems made in the same frame get different streams; xorshift needs a non-zero state.
        return (uint)Interlocked.Add(ref _seedCounter, unchecked((int)0x9E3779B9u)) | 1u;
    }
}
