using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.Content;

namespace Skyhaul.Bench;

/// <summary>
/// The per-frame cost of sound, particles and figures in steady play: a frame with a dozen
/// figures (posed, blended and pinned by IK), a dozen emitters and a handful of playing sounds,
/// and one device block from the mixer. None of them should allocate.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmarks
{
    private HeadlessHost _host = null!;
    private AudioSystem _audio = null!;
    private readonly float[] _block = new float[2048];

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        var runtime = _host.Runtime;
        for (var i = 0; i < 12; i++)
        {
            var figure = FigureBuilder.Build(runtime, $"figure {i}");
            figure.Transform.Position = new Vector3(i, 0f, 0f);
            var animator = figure.GetComponent<Animator>()!;
            animator.SetBool(i % 3 == 0 ? "Sit" : "Walk", true);
            animator.SetIkPositionWeight(IkGoal.RightHand, 1f);
            animator.SetIkPosition(IkGoal.RightHand, new Vector3(i + 0.3f, 1.2f, 0.3f));

            var emitter = runtime.CreateObject($"emitter {i}");
            emitter.AddComponent<ParticleSystem>(p =>
            {
                p.EmissionRate = 120f;
                p.StartLifetime = 1f;
                p.GravityModifier = 0.2f;
            });
        }
        AudioClip[] clips = [Sounds.EngineLoop, Sounds.WindLoop, Sounds.MusicLoop];
        for (var i = 0; i < 6; i++)
        {
            var source = runtime.CreateObject($"speaker {i}").AddComponent<AudioSource>(s =>
            {
                s.Clip = clips[i % clips.Length];
                s.Loop = true;
                s.Pitch = 1f + (i * 0.1f);
            });
            source.Play();
        }
        _audio = AudioSystem.Of(runtime);
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();

    [Benchmark]
    public void MixOneDeviceBlock() => _audio.Mix(_block, 44100);
}
