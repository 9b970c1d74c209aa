using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine.Audio;

/// <summary>
/// Every sound of one runtime: the playing sources, a fixed pool of one-shots, the global
/// listener volume and the mixer that turns them into one mono stream for a backend.
/// Nothing here allocates once the pools are warm, so a frame of play costs no garbage.
/// </summary>
public sealed class AudioSystem : IFramePass, IDisposable
{
    public const float MaximumPitch = 4f;

    /// <summary>One-shots that can sound at once; a further one replaces the oldest.</summary>
    public const int OneShotCapacity = 32;

    // Mixed output stays linear up to here and then bends smoothly towards full scale.
    private const float SoftClipKnee = 0.8f;

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _playing = new(64);
    private readonly OneShot[] _oneShots = new OneShot[OneShotCapacity];
    private int _oneShotCount;
    private long _nextOneShotOrder;
    private float _listenerVolume = 1f;
    private float _lastListenerGain = 1f;
    private float _masterVolume = 1f;
    private readonly float[] _busVolumes = [1f, 1f];

    private struct OneShot
    {
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float VolumeScale;
        public float LastGain;
        public long Order;
    }

    private AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Audio ??= this;
    }

    public static AudioSystem Of(Runtime runtime) => runtime.Services.GetOrCreate(runtime, static r => new AudioSystem(r));

    /// <summary>Global volume, 0..1, applied after mixing; sound off is 0.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The player's master volume, 0..1, applied with the listener volume; the game's own sound switch stays the listener's.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Unit(value);
    }

    /// <summary>The player's volume for one kind of sound, 0..1; changes ramp like any gain.</summary>
    public float BusVolume(SoundBus bus) => _busVolumes[(int)bus];

    public void SetBusVolume(SoundBus bus, float volume) => _busVolumes[(int)bus] = Unit(volume);

    private static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    /// <summary>
    /// Whoever holds the game's sound (a full-screen advert): while held nothing plays on and
    /// nothing moves along, until the same holder calls <see cref="Resume"/>.
    /// </summary>
    public object? HeldBy { get; private set; }

    public void Hold(object holder) => HeldBy = holder;

    public void Resume(object holder)
    {
        if (HeldBy == holder)
            HeldBy = null;
    }

    /// <summary>The device; the system owns it and disposes it with itself.</summary>
    public IAudioBackend? Backend { get; set; }

    public int PlayingSourceCount => _playing.Count;

    public int OneShotCount => _oneShotCount;

    /// <summary>The frame's audio step: the backend pulls what it needs, or time alone moves sounds along.</summary>
    public void Run()
    {
        if (Backend is not null)
            Backend.Pump(this);
        else
            Advance(_runtime.Time.UnscaledDeltaTime);
    }

    /// <summary>Moves every playing sound along by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(float seconds)
    {
        if (HeldBy is not null)
            return;
        if (seconds <= 0f)
            return;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i];
            var clip = source.PlayingClip!;
            ref var position = ref source.Position;
            position += seconds * (double)clip.SampleRate * source.EffectivePitch;
            if (position >= clip.Samples.Length)
            {
                if (source.Loop && clip.Samples.Length > 0)
                    position %= clip.Samples.Length;
                else
                    EndClip(i);
            }
        }
        for (var i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _oneShots[i];
            shot.Position += seconds * (double)shot.Clip.SampleRate * shot.Source.EffectivePitch;
            if (shot.Position >= shot.Clip.Samples.Length)
                RemoveOneShotAt(i);
        }
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next mono samples at <paramref name="sampleRate"/>
    /// and moves every sound along by as much. Gains ramp across the block so that volume and
    /// mute changes never click.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        if (output.Length == 0 || HeldBy is not null)
            return;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i];
            var gain = source.EffectiveGain;
            var ended = MixVoice(output, sampleRate, source.PlayingClip!, ref source.Position, source.EffectivePitch,
                source.LastGain, gain, source.Loop);
            source.LastGain = gain;
            if (ended)
                EndClip(i);
        }
        for (var i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _oneShots[i];
            var gain = shot.Source.EffectiveGain * Math.Max(0f, shot.VolumeScale);
            var ended = MixVoice(output, sampleRate, shot.Clip, ref shot.Position, shot.Source.EffectivePitch,
                shot.LastGain, gain, loop: false);
            shot.LastGain = gain;
            if (ended)
                RemoveOneShotAt(i);
        }
        ApplyListener(output);
    }

    private void ApplyListener(Span<float> output)
    {
        var from = _lastListenerGain;
        var to = _listenerVolume * _masterVolume;
        var step = (to - from) / output.Length;
        for (var i = 0; i < output.Length; i++)
            output[i] = SoftClip(output[i] * (from + step * (i + 1)));
        _lastListenerGain = to;
    }

    /// <summary>Identity up to the knee, then a smooth bend that never reaches past full scale.</summary>
    internal static float SoftClip(float sample)
    {
        var magnitude = MathF.Abs(sample);
        if (magnitude <= SoftClipKnee)
            return sample;
        const float headroom = 1f - SoftClipKnee;
        var bent = SoftClipKnee + headroom * MathF.Tanh((magnitude - SoftClipKnee) / headroom);
        return MathF.CopySign(bent, sample);
    }

    /// <summary>Adds one voice into the block with linear interpolation between samples; true when a clip that does not loop has ended.</summary>
    private static bool MixVoice(Span<float> output, int sampleRate, AudioClip clip, ref double position, float pitch,
        float fromGain, float toGain, bool loop)
    {
        var samples = clip.Samples;
        var length = samples.Length;
        if (length == 0)
            return !loop;
        var step = pitch * (double)clip.SampleRate / sampleRate;
        var gainStep = (toGain - fromGain) / output.Length;
        var silent = fromGain == 0f && toGain == 0f;
        var pos = position;
        for (var i = 0; i < output.Length; i++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    position = pos;
                    return true;
                }
                pos %= length;
            }
            if (!silent)
            {
                var index = (int)pos;
                var fraction = (float)(pos - index);
                var next = index + 1 < length ? samples[index + 1] : loop ? samples[0] : 0f;
                var value = samples[index] + (next - samples[index]) * fraction;
                output[i] += value * (fromGain + gainStep * (i + 1));
            }
            pos += step;
        }
        if (pos >= length)
        {
            if (!loop)
            {
                position = pos;
                return true;
            }
            pos %= length;
        }
        position = pos;
        return false;
    }

    internal void AddPlaying(AudioSource source) => _playing.Add(source);

    internal void RemovePlaying(AudioSource source)
    {
        var index = _playing.IndexOf(source);
        if (index >= 0)
            RemovePlayingAt(index);
    }

    private void EndClip(int index)
    {
        var source = _playing[index];
        RemovePlayingAt(index);
        source.OnClipEnded();
    }

    private void RemovePlayingAt(int index)
    {
        var last = _playing.Count - 1;
        _playing[index] = _playing[last];
        _playing.RemoveAt(last);
    }

    internal void AddOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (clip.Samples.Length == 0)
            return;
        var slot = _oneShotCount < OneShotCapacity ? _oneShotCount++ : OldestOneShot();
        _oneShots[slot] = new OneShot
        {
            Source = source,
            Clip = clip,
            VolumeScale = float.IsFinite(volumeScale) ? volumeScale : 1f,
            Order = _nextOneShotOrder++,
        };
    }

    private int OldestOneShot()
    {
        var oldest = 0;
        for (var i = 1; i < _oneShotCount; i++)
        {
            if (_oneShots[i].Order < _oneShots[oldest].Order)
                oldest = i;
        }
        return oldest;
    }

    internal bool HasOneShots(AudioSource source)
    {
        for (var i = 0; i < _oneShotCount; i++)
        {
            if (_oneShots[i].Source == source)
                return true;
        }
        return false;
    }

    internal void StopOneShots(AudioSource source)
    {
        for (var i = _oneShotCount - 1; i >= 0; i--)
        {
            if (_oneShots[i].Source == source)
                RemoveOneShotAt(i);
        }
    }

    private void RemoveOneShotAt(int index)
    {
        _oneShotCount--;
        _oneShots[index] = _oneShots[_oneShotCount];
        _oneShots[_oneShotCount] = default;
    }

    public void Dispose()
    {
        Backend?.Dispose();
        Backend = null;
        if (_runtime.Loop.Audio == this)
            _runtime.Loop.Audio = null;
    }
}
