using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// The frame's animation slot: clips are sampled, animators pose their figures, components get
/// their IK callback and set goals, the goals are solved, and last the particle systems move on
/// (so that they emit from where everything ended up this frame). All in scaled time.
/// </summary>
public sealed class AnimationPass : IFramePass
{
    public const int BaseLayer = 0;

    private readonly Runtime _runtime;
    private readonly List<AnimationClips> _clipPlayers = [];
    private readonly List<Animator> _animators = [];
    private readonly List<ParticleSystem> _particleSystems = [];

    private AnimationPass(Runtime runtime)
    {
        _runtime = runtime;
        if (runtime.Loop.Animation is null)
            runtime.Loop.Animation = this;
        else if (runtime.Loop.Animation != this)
            throw new InvalidOperationException("The frame's animation slot is already taken by another pass.");
    }

    public static AnimationPass Of(Runtime runtime) => runtime.Services.GetOrCreate(runtime, static r => new AnimationPass(r));

    /// <summary>Active particle systems, for the renderer.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public IReadOnlyList<Animator> Animators => _animators;

    public void Run()
    {
        var deltaTime = _runtime.Time.DeltaTime;
        // Index loops: a callback may switch components off, which shortens these lists.
        for (var i = 0; i < _clipPlayers.Count; i++)
            _clipPlayers[i].Advance(deltaTime);
        for (var i = 0; i < _animators.Count; i++)
            _animators[i].Pose(deltaTime);
        _runtime.Components.RunIkPass(BaseLayer);
        for (var i = 0; i < _animators.Count; i++)
            _animators[i].SolveIk();
        for (var i = 0; i < _particleSystems.Count; i++)
            _particleSystems[i].Simulate(deltaTime);
    }

    internal void Add(AnimationClips player) => AddOnce(_clipPlayers, player);

    internal void Remove(AnimationClips player) => _clipPlayers.Remove(player);

    internal void Add(Animator animator) => AddOnce(_animators, animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    internal void Add(ParticleSystem system) => AddOnce(_particleSystems, system);

    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}
