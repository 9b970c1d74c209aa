using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles;

/// <summary>
/// The sounds of the aircraft on the same object: an engine loop whose pitch and volume follow
/// the engine power and airspeed, and a wind loop that swells with airspeed. Both play while
/// enabled. <see cref="Mute"/> silences both at once until <see cref="Unmute"/> or the next time
/// the companion is enabled.
/// </summary>
public sealed class AircraftAudio : Component
{
    public AudioClip? EngineClip;
    public AudioClip? WindClip;

    /// <summary>The sources that play them; they are added to the object when not set.</summary>
    public AudioSource? EngineSource;
    public AudioSource? WindSource;

    public float EngineMinPitch = 1f;
    public float EngineMaxPitch = 2.4f;
    public float EngineMinVolume = 0.3f;
    public float EngineMaxVolume = 0.9f;

    /// <summary>Pitch the engine gains at <see cref="FullSpeed"/> on top of what the throttle gives.</summary>
    public float EngineSpeedPitch = 0.3f;

    public float WindMinPitch = 0.6f;
    public float WindMaxPitch = 1.3f;
    public float WindMaxVolume = 0.8f;

    /// <summary>Airspeed at which the wind is loudest and the engine pitch has its whole speed share.</summary>
    public float FullSpeed = 60f;

    private AircraftController? _aircraft;

    public bool IsMuted { get; private set; }

    protected override void OnCreated()
    {
        _aircraft = GetComponent<AircraftController>();
        EngineSource ??= Object.AddComponent<AudioSource>();
        WindSource ??= Object.AddComponent<AudioSource>();
        EngineSource.Loop = true;
        WindSource.Loop = true;
    }

    protected override void OnActivated()
    {
        IsMuted = false;
        Follow();
        Start(EngineSource, EngineClip);
        Start(WindSource, WindClip);
    }

    protected override void OnDeactivated()
    {
        EngineSource?.Stop();
        WindSource?.Stop();
    }

    protected override void OnFrame() => Follow();

    /// <summary>Engine and wind to volume 0 at once.</summary>
    public void Mute()
    {
        IsMuted = true;
        if (EngineSource is not null)
            EngineSource.Volume = 0f;
        if (WindSource is not null)
            WindSource.Volume = 0f;
    }

    public void Unmute()
    {
        IsMuted = false;
        Follow();
    }

    private static void Start(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null)
            return;
        source.Clip = clip;
        source.Play();
    }

    private void Follow()
    {
        var power = _aircraft is { MaxEnginePower: > 0f } aircraft ? aircraft.EnginePower / aircraft.MaxEnginePower : 0f;
        var speedShare = FullSpeed > 0f ? Math.Clamp((_aircraft?.ForwardSpeed ?? 0f) / FullSpeed, 0f, 1f) : 0f;
        if (EngineSource is not null)
        {
            EngineSource.Pitch = VehicleMath.Lerp(EngineMinPitch, EngineMaxPitch, power) + EngineSpeedPitch * speedShare;
            EngineSource.Volume = IsMuted ? 0f : VehicleMath.Lerp(EngineMinVolume, EngineMaxVolume, power);
        }
        if (WindSource is not null)
        {
            WindSource.Pitch = VehicleMath.Lerp(WindMinPitch, WindMaxPitch, speedShare);
            WindSource.Volume = IsMuted ? 0f : WindMaxVolume * speedShare * speedShare;
        }
    }
}
