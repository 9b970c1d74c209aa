/*
 * Holds samples with their rate and derives the playing time from both; the array is kept by
 * reference, so later writes to it change the clip.
 */
using System.Diagnostics.CodeAnalysis;

namespace Skyhaul.Engine.Audio;

/// <summary>Mono PCM sound in the range -1..1, played by <see cref="AudioSource"/>s.</summary>
public sealed class AudioClip
{
    public AudioClip()
    {
    }

    [SetsRequiredMembers]
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public required string Name { get; init; }

    public required int SampleRate
    {
        get;
        // Rejecting zero here keeps Length from dividing by it: 22050 samples at 44100 give 0.5
        // seconds.
        init => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip needs a positive sample rate.");
    }

    public required float[] Samples { get; init; }

    /// <summary>Seconds, at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
