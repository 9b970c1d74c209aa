using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles;

/// <summary>
/// The engine sound of the car on the same object: a looping clip whose pitch follows the revs
/// and whose volume rises with revs and accelerator. It plays while enabled. <see cref="Mute"/>
/// silences it at once until <see cref="Unmute"/> or the next time it is enabled.
/// </summary>
public sealed class CarEngineAudio : Component
{
    public AudioClip? EngineClip;

    /// <summary>The source that plays the engine; one is added to the object when none is set.</summary>
    public AudioSource? EngineSource;

    public float IdlePitch = 1f;
    public float RedlinePitch = 2.8f;
    public float IdleVolume = 0.35f;
    public float FullVolume = 0.9f;

    /// <summary>Share of the volume range that the accelerator adds on top of the revs.</summary>
    public float AcceleratorVolume = 0.4f;

    private CarController? _car;

    public bool IsMuted { get; private set; }

    protected override void OnCreated()
    {
        _car = GetComponent<CarController>();
        EngineSource ??= Object.AddComponent<AudioSource>();
        EngineSource.Loop = true;
    }

    protected override void OnActivated()
    {
        IsMuted = false;
        if (EngineSource is null || EngineClip is null)
            return;
        EngineSource.Clip = EngineClip;
        Follow();
        EngineSource.Play();
    }

    protected override void OnDeactivated() => EngineSource?.Stop();

    protected override void OnFrame() => Follow();

    /// <summary>Every sound of the engine to volume 0 at once.</summary>
    public void Mute()
    {
        IsMuted = true;
        if (EngineSource is not null)
            EngineSource.Volume = 0f;
    }

    public void Unmute()
    {
        IsMuted = false;
        Follow();
    }

    private void Follow()
    {
        if (EngineSource is null)
            return;
        var revs = _car?.Revs ?? 0f;
        var accelerator = _car?.AccelInput ?? 0f;
        EngineSource.Pitch = VehicleMath.Lerp(IdlePitch, RedlinePitch, revs);
        EngineSource.Volume = IsMuted ? 0f : VehicleMath.Lerp(IdleVolume, FullVolume, revs + accelerator * AcceleratorVolume);
    }
}
