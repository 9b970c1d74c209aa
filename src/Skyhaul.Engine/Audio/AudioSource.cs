using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Audio;

/// <summary>
/// Plays one clip at a time (looping or once) plus any number of overlapping one-shots.
/// Volume, pitch and mute are read live while the sound plays, so they can follow the game
/// every frame. A source stops, one-shots included, when its object becomes inactive or the
/// component is disabled. Sounds move along in real time, so pausing the game (time scale 0)
/// does not hold them; the listener volume is what silences a paused game.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;

    /// <summary>Playback speed and, with it, the pitch: 2 is an octave up. Negative counts as 0.</summary>
    public float Pitch = 1f;

    public bool Loop;
    public bool PlayOnActivate;

    /// <summary>Keeps playing, silently.</summary>
    public bool Mute;

    /// <summary>Which of the player's volume controls this source follows.</summary>
    public SoundBus Bus;

    private AudioClip? _playingClip;
    private double _position;
    private PlayState _state;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The clip or a one-shot is being played (a paused clip is not).</summary>
    public bool IsPlaying => _state == PlayState.Playing || (System?.HasOneShots(this) ?? false);

    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>Playback position in the clip, in seconds.</summary>
    public float PlaybackTime
    {
        get => _playingClip is null ? 0f : (float)(_position / _playingClip.SampleRate);
        set
        {
            if (_playingClip is not null)
                _position = Math.Clamp(value, 0f, _playingClip.Length) * (double)_playingClip.SampleRate;
        }
    }

    internal AudioSystem? System { get; private set; }

    internal AudioClip? PlayingClip => _playingClip;

    internal ref double Position => ref _position;

    /// <summary>The gain the mixer used last, so that the next block can ramp from it without a click.</summary>
    internal float LastGain { get; set; }

    internal float EffectivePitch => float.IsFinite(Pitch) ? Math.Clamp(Pitch, 0f, AudioSystem.MaximumPitch) : 1f;

    internal float EffectiveGain => Mute || !float.IsFinite(Volume) ? 0f : Math.Clamp(Volume, 0f, 1f) * (System?.BusVolume(Bus) ?? 1f);

    protected internal override void OnCreated() => System = AudioSystem.Of(Runtime);

    protected internal override void OnActivated()
    {
        if (PlayOnActivate && Clip is not null)
            Play();
    }

    protected internal override void OnDeactivated() => Stop();

    /// <summary>Plays <see cref="Clip"/> from its start; a source that is not active stays silent.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
            return;
        var system = System ??= AudioSystem.Of(Runtime);
        _playingClip = Clip;
        _position = 0;
        LastGain = 0f;
        if (_state != PlayState.Playing)
            system.AddPlaying(this);
        _state = PlayState.Playing;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (_state == PlayState.Playing)
            System?.RemovePlaying(this);
        _state = PlayState.Stopped;
        _position = 0;
        System?.StopOneShots(this);
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there, <see cref="Play"/> starts over.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing)
            return;
        System?.RemovePlaying(this);
        _state = PlayState.Paused;
    }

    public void UnPause()
    {
        if (_state != PlayState.Paused || !IsActiveAndEnabled)
            return;
        System!.AddPlaying(this);
        LastGain = 0f;
        _state = PlayState.Playing;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
            return;
        (System ??= AudioSystem.Of(Runtime)).AddOneShot(this, clip, volumeScale);
    }

    /// <summary>Called by the system when a clip that does not loop has run out.</summary>
    internal void OnClipEnded()
    {
        _state = PlayState.Stopped;
        _position = 0;
    }
}
