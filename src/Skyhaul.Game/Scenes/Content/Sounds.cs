using Skyhaul.Engine.Audio;

namespace Skyhaul.Game.Scenes.Content;

/// <summary>
/// Every sound of the game, synthesised on first use and kept. The loops are built to wrap
/// without a seam: each of their partials fits a whole number of cycles into the loop, filtered
/// noise is filtered around the loop, and note tails that run past the end ring on at its start.
/// </summary>
public static class Sounds
{
    public const int SampleRate = 44100;

    /// <summary>The frequency of the engine loop at pitch 1 (idle); revs raise the pitch.</summary>
    public const float EngineFundamental = 45f;

    private static readonly Lazy<AudioClip> ClickClip = new(BuildClick);
    private static readonly Lazy<AudioClip> PickupClip = new(BuildPickup);
    private static readonly Lazy<AudioClip> BeepClip = new(BuildBeep);
    private static readonly Lazy<AudioClip> BleepClip = new(BuildBleep);
    private static readonly Lazy<AudioClip> MissionOfferedClip = new(BuildMissionOffered);
    private static readonly Lazy<AudioClip> SplashClip = new(BuildSplash);
    private static readonly Lazy<AudioClip> RingChimeClip = new(BuildRingChime);
    private static readonly Lazy<AudioClip> EngineLoopClip = new(BuildEngineLoop);
    private static readonly Lazy<AudioClip> WindLoopClip = new(BuildWindLoop);
    private static readonly Lazy<AudioClip> MusicLoopClip = new(BuildMusicLoop);

    /// <summary>
    /// Synthesises every sound now, on a worker thread ahead of the scene that plays them (the music
    /// alone takes a good part of a scene's loading time); the scene then finds them ready, or waits
    /// only for the one still being made.
    /// </summary>
    public static void Prepare() => Task.Run(() =>
    {
        try
        {
            foreach (var clip in (Lazy<AudioClip>[])[MusicLoopClip, EngineLoopClip, WindLoopClip, ClickClip, PickupClip, BeepClip, BleepClip, MissionOfferedClip, SplashClip, RingChimeClip])
                _ = clip.Value;
        }
        catch (Exception)
        {
            // The scene that plays the sound meets the same fault when it asks for it, and reports it there.
        }
    });

    /// <summary>Button click.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>Coin picked up.</summary>
    public static AudioClip Pickup => PickupClip.Value;

    /// <summary>An instruction message.</summary>
    public static AudioClip Beep => BeepClip.Value;

    /// <summary>Refill complete.</summary>
    public static AudioClip Bleep => BleepClip.Value;

    /// <summary>A short jingle: a mission is on offer.</summary>
    public static AudioClip MissionOffered => MissionOfferedClip.Value;

    /// <summary>The truck falls into the water.</summary>
    public static AudioClip Splash => SplashClip.Value;

    /// <summary>A ring flown through.</summary>
    public static AudioClip RingChime => RingChimeClip.Value;

    /// <summary>Seamless engine hum at idle revs.</summary>
    public static AudioClip EngineLoop => EngineLoopClip.Value;

    /// <summary>Seamless rushing air.</summary>
    public static AudioClip WindLoop => WindLoopClip.Value;

    /// <summary>Seamless, cheerful background music (16 s, 8 bars at 120 beats a minute).</summary>
    public static AudioClip MusicLoop => MusicLoopClip.Value;

    private static AudioClip BuildClick()
    {
        var samples = new float[Samples(0.045f)];
        var noise = new Noise(11);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Seconds(i);
            var body = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 160f);
            var tick = noise.Next() * MathF.Exp(-t * 600f);
            samples[i] = 0.5f * body + 0.3f * tick;
        }
        return Finish("click", samples, 0.6f, fadeOutSeconds: 0.005f);
    }

    private static AudioClip BuildPickup()
    {
        var samples = new float[Samples(0.45f)];
        AddTone(samples, 0f, 0.09f, 987.77f, 0.5f, decayPerSecond: 6f, brightness: 0.35f);
        AddTone(samples, 0.075f, 0.35f, 1318.51f, 0.55f, decayPerSecond: 7f, brightness: 0.35f);
        return Finish("pickup", samples, 0.7f);
    }

    private static AudioClip BuildBeep()
    {
        var samples = new float[Samples(0.18f)];
        AddTone(samples, 0f, 0.16f, 880f, 0.6f, decayPerSecond: 2f, brightness: 0.1f);
        return Finish("beep", samples, 0.55f);
    }

    private static AudioClip BuildBleep()
    {
        var samples = new float[Samples(0.3f)];
        AddTone(samples, 0f, 0.09f, 783.99f, 0.5f, decayPerSecond: 4f, brightness: 0.15f);
        AddTone(samples, 0.1f, 0.18f, 1567.98f, 0.5f, decayPerSecond: 6f, brightness: 0.15f);
        return Finish("bleep", samples, 0.55f);
    }

    private static AudioClip BuildMissionOffered()
    {
        var samples = new float[Samples(1.1f)];
        float[] notes = [Note(72), Note(76), Note(79), Note(84)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.11f;
            var length = n == notes.Length - 1 ? 0.75f : 0.3f;
            AddBell(samples, start, length, notes[n], n == notes.Length - 1 ? 0.55f : 0.4f);
        }
        return Finish("mission offered", samples, 0.7f);
    }

    private static AudioClip BuildSplash()
    {
        var samples = new float[Samples(1.2f)];
        var noise = new Noise(23);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Seconds(i);
            // A bright slap that darkens as the water closes.
            var cutoff = 0.02f + 0.5f * MathF.Exp(-t * 5f);
            low += cutoff * (noise.Next() - low);
            var envelope = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 3.2f);
            samples[i] = low * envelope;
        }
        var bubbles = new Noise(29);
        for (var b = 0; b < 9; b++)
        {
            var start = 0.15f + 0.9f * bubbles.NextUnit();
            var frequency = 500f + 700f * bubbles.NextUnit();
            AddChirp(samples, start, 0.06f, frequency, frequency * 1.8f, 0.12f);
        }
        return Finish("splash", samples, 0.75f, fadeOutSeconds: 0.1f);
    }

    private static AudioClip BuildRingChime()
    {
        var samples = new float[Samples(1.4f)];
        AddBell(samples, 0f, 1.3f, Note(88), 0.5f);
        AddBell(samples, 0.07f, 1.2f, Note(95), 0.35f);
        return Finish("ring chime", samples, 0.7f);
    }

    private static AudioClip BuildEngineLoop()
    {
        // One second: every harmonic of 45 Hz fits whole cycles, so the loop wraps without a seam.
        var samples = new float[SampleRate];
        for (var harmonic = 1; harmonic <= 14; harmonic++)
        {
            var amplitude = 1f / MathF.Pow(harmonic, 1.1f) * (harmonic % 2 == 0 ? 0.7f : 1f);
            var phase = harmonic * 1.7f;
            var frequency = EngineFundamental * harmonic;
            for (var i = 0; i < samples.Length; i++)
                samples[i] += amplitude * MathF.Sin(MathF.Tau * frequency * Seconds(i) + phase);
        }
        var rumble = LowPassAroundLoop(WhiteNoise(samples.Length, 31), 0.08f);
        for (var i = 0; i < samples.Length; i++)
        {
            // The noise swells with each firing stroke, twice per turn of the crank.
            var stroke = MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * EngineFundamental * 2f * Seconds(i)), 3f);
            samples[i] += 1.5f * rumble[i] * stroke;
        }
        return Finish("engine loop", samples, 0.5f);
    }

    private static AudioClip BuildWindLoop()
    {
        // Four seconds; the swells run whole cycles over the loop and the noise is filtered around it.
        var length = 4 * SampleRate;
        var noise = WhiteNoise(length, 37);
        var band = LowPassAroundLoop(noise, 0.06f);
        var lower = LowPassAroundLoop(band, 0.03f);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = Seconds(i);
            var swell = 0.65f + 0.25f * MathF.Sin(MathF.Tau * 0.25f * t) + 0.1f * MathF.Sin(MathF.Tau * 0.75f * t + 1f);
            samples[i] = (band[i] - 0.6f * lower[i]) * swell;
        }
        return Finish("wind loop", samples, 0.5f);
    }

    private static AudioClip BuildMusicLoop()
    {
        const float beat = 0.5f;
        const float bar = 4 * beat;
        // C, G, A minor, F, C, G, F, G: the last bar leads back to the first.
        int[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65], [60, 64, 67], [59, 62, 67], [57, 60, 65], [59, 62, 67]];
        int[] roots = [48, 43, 45, 41, 48, 43, 41, 43];
        var samples = new float[Samples(chords.Length * bar)];

        for (var b = 0; b < chords.Length; b++)
        {
            var barStart = b * bar;
            // Soft plucked chords on beats 1 and 3, a lighter one on the off-beat of 4.
            foreach (var note in chords[b])
            {
                AddTone(samples, barStart, 0.9f, Note(note), 0.16f, decayPerSecond: 2.2f, brightness: 0.25f, attackSeconds: 0.015f);
                AddTone(samples, barStart + 2 * beat, 0.9f, Note(note), 0.13f, decayPerSecond: 2.2f, brightness: 0.25f, attackSeconds: 0.015f);
                AddTone(samples, barStart + 3.5f * beat, 0.4f, Note(note), 0.07f, decayPerSecond: 4f, brightness: 0.25f, attackSeconds: 0.015f);
            }
            // Bass: root, root on the and of 2, fifth, octave.
            var root = roots[b];
            (float Beat, int Note, float Length)[] bass = [(0f, root, 0.8f), (1.5f, root, 0.4f), (2f, root + 7, 0.8f), (3f, root + 12, 0.45f)];
            foreach (var (at, note, length) in bass)
                AddTone(samples, barStart + at * beat, length, Note(note), 0.32f, decayPerSecond: 2.5f, brightness: 0.12f, attackSeconds: 0.008f);
            // A little tune in the upper octave, from the chord's own notes.
            var chord = chords[b];
            int[] tune = b % 2 == 0 ? [2, 1, 0, 1, 2, -1, 1, -1] : [0, -1, 1, 2, 1, -1, 0, -1];
            for (var step = 0; step < tune.Length; step++)
            {
                if (tune[step] < 0)
                    continue;
                AddBell(samples, barStart + step * beat * 0.5f, 0.45f, Note(chord[tune[step]] + 12), 0.1f);
            }
            // Light drums: a soft kick on 1 and 3, a closed hat on every eighth.
            AddKick(samples, barStart, 0.35f);
            AddKick(samples, barStart + 2 * beat, 0.3f);
            for (var eighth = 0; eighth < 8; eighth++)
                AddHat(samples, barStart + eighth * beat * 0.5f, eighth % 2 == 0 ? 0.04f : 0.06f, 41 + b * 8 + eighth);
        }
        return Finish("music loop", samples, 0.6f);
    }

    // Notes that run past the end of a buffer wrap round to its start, so loops stay seamless
    // and one-shot clips are sized to hold their tails.

    private static void AddTone(float[] buffer, float start, float length, float frequency, float amplitude,
        float decayPerSecond, float brightness, float attackSeconds = 0.005f)
    {
        var first = Samples(start);
        var count = Samples(length);
        var release = Math.Min(count / 4, Samples(0.03f));
        for (var k = 0; k < count; k++)
        {
            var t = Seconds(k);
            var envelope = MathF.Min(1f, t / attackSeconds) * MathF.Exp(-t * decayPerSecond) * Release(k, count, release);
            var phase = MathF.Tau * frequency * t;
            var value = MathF.Sin(phase) + brightness * MathF.Sin(2f * phase) + brightness * 0.4f * MathF.Sin(3f * phase);
            buffer[(first + k) % buffer.Length] += amplitude * envelope * value;
        }
    }

    /// <summary>A struck bell: inharmonic partials that die away, the high ones first.</summary>
    private static void AddBell(float[] buffer, float start, float length, float frequency, float amplitude)
    {
        var first = Samples(start);
        var count = Samples(length);
        var release = Math.Min(count / 4, Samples(0.05f));
        for (var k = 0; k < count; k++)
        {
            var t = Seconds(k);
            var attack = MathF.Min(1f, t / 0.003f);
            var value = MathF.Sin(MathF.Tau * frequency * t) * MathF.Exp(-t * 3f)
                + 0.4f * MathF.Sin(MathF.Tau * frequency * 2.76f * t) * MathF.Exp(-t * 7f)
                + 0.2f * MathF.Sin(MathF.Tau * frequency * 5.4f * t) * MathF.Exp(-t * 14f);
            buffer[(first + k) % buffer.Length] += amplitude * attack * value * Release(k, count, release);
        }
    }

    private static void AddChirp(float[] buffer, float start, float length, float fromFrequency, float toFrequency, float amplitude)
    {
        var first = Samples(start);
        var count = Samples(length);
        var phase = 0f;
        for (var k = 0; k < count; k++)
        {
            var along = k / (float)count;
            phase += MathF.Tau * (fromFrequency + (toFrequency - fromFrequency) * along) / SampleRate;
            var envelope = MathF.Sin(MathF.PI * along);
            buffer[(first + k) % buffer.Length] += amplitude * envelope * MathF.Sin(phase);
        }
    }

    private static void AddKick(float[] buffer, float start, float amplitude)
    {
        var first = Samples(start);
        var count = Samples(0.18f);
        var phase = 0f;
        for (var k = 0; k < count; k++)
        {
            var t = Seconds(k);
            phase += MathF.Tau * (50f + 70f * MathF.Exp(-t * 30f)) / SampleRate;
            var envelope = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 18f);
            buffer[(first + k) % buffer.Length] += amplitude * envelope * MathF.Sin(phase);
        }
    }

    private static void AddHat(float[] buffer, float start, float amplitude, int seed)
    {
        var first = Samples(start);
        var count = Samples(0.04f);
        var noise = new Noise(seed);
        var previous = 0f;
        for (var k = 0; k < count; k++)
        {
            var white = noise.Next();
            // The difference of successive samples leaves only the hiss.
            var high = white - previous;
            previous = white;
            buffer[(first + k) % buffer.Length] += amplitude * high * MathF.Exp(-Seconds(k) * 90f);
        }
    }

    private static float[] WhiteNoise(int length, int seed)
    {
        var noise = new Noise(seed);
        var samples = new float[length];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = noise.Next();
        return samples;
    }

    /// <summary>A one-pole low-pass run twice round the loop, keeping the second lap, so the output wraps without a step.</summary>
    private static float[] LowPassAroundLoop(float[] input, float coefficient)
    {
        var output = new float[input.Length];
        var state = 0f;
        for (var lap = 0; lap < 2; lap++)
        {
            for (var i = 0; i < input.Length; i++)
            {
                state += coefficient * (input[i] - state);
                output[i] = state;
            }
        }
        return output;
    }

    private static float Release(int index, int count, int releaseSamples) =>
        releaseSamples <= 0 || index < count - releaseSamples ? 1f : (count - index) / (float)releaseSamples;

    /// <summary>Scales the clip so its loudest sample reaches <paramref name="peak"/>, and fades its very end.</summary>
    private static AudioClip Finish(string name, float[] samples, float peak, float fadeOutSeconds = 0f)
    {
        var loudest = 0f;
        foreach (var sample in samples)
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        var scale = loudest > 0f ? peak / loudest : 0f;
        var fade = Samples(fadeOutSeconds);
        for (var i = 0; i < samples.Length; i++)
        {
            var fromEnd = samples.Length - i;
            samples[i] *= fromEnd < fade ? scale * fromEnd / fade : scale;
        }
        return new AudioClip(name, SampleRate, samples);
    }

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static float Seconds(int samples) => samples / (float)SampleRate;

    /// <summary>Repeatable white noise in -1..1.</summary>
    private struct Noise(int seed)
    {
        private uint _state = (uint)seed * 2654435761u | 1u;

        public float Next() => NextUnit() * 2f - 1f;

        public float NextUnit()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (1f / (1 << 24));
        }
    }
}
