/*
 * Checks the samples of the game's sound clips, without playing them. Two tables name the clips
 * and give the shortest and longest length allowed for each, in seconds. Every clip is checked for
 * rate, length, finite samples and peak; one-shots must also fade out, and loops must join end to
 * start.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Game.Scenes.Content;

namespace Skyhaul.Game.Tests.Scenes;

public sealed class SoundsTests
{
    public static TheoryData<string, float, float> OneShots => new()
    {
        { nameof(Sounds.Click), 0.02f, 0.1f },
        { nameof(Sounds.Pickup), 0.2f, 0.6f },
        { nameof(Sounds.Beep), 0.1f, 0.3f },
        { nameof(Sounds.Bleep), 0.15f, 0.4f },
        { nameof(Sounds.MissionOffered), 0.5f, 1.5f },
        { nameof(Sounds.Splash), 0.5f, 1.5f },
        { nameof(Sounds.RingChime), 0.5f, 2f },
    };

    public static TheoryData<string, float, float> Loops => new()
    {
        { nameof(Sounds.EngineLoop), 0.5f, 2f },
        { nameof(Sounds.WindLoop), 2f, 6f },
        { nameof(Sounds.MusicLoop), 8f, 16.01f },
    };

    /// <summary>
    /// The tables hold property names, so the clip is fetched by reflection from a static property
    /// of Sounds.
    /// </summary>
    private static AudioClip Named(string name) =>
        (AudioClip)typeof(Sounds).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(OneShots))]
    [MemberData(nameof(Loops))]
    public void Every_clip_is_clean_audio_of_a_sensible_length(string name, float shortest, float longest)
    {
        var clip = Named(name);
        Assert.Equal(Sounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        var peak = 0f;
        foreach (var sample in clip.Samples)
        {
            // MathF.Max passes NaN on, so a bad sample is caught here, where the message can name
            // the clip.
            Assert.True(float.IsFinite(sample), $"{name} holds a sample that is not a number.");
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        Assert.InRange(peak, 0.3f, 0.9f);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_end_in_silence(string name, float shortest, float longest)
    {
        // The table rows carry three values, so the method has to accept the lengths although it
        // does not use them.
        _ = (shortest, longest);
        var samples = Named(name).Samples;
        var tail = samples.AsSpan(samples.Length - 32);
        foreach (var sample in tail)
            Assert.True(MathF.Abs(sample) < 0.01f, $"{name} ends at {sample}, which clicks.");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_wrap_without_a_step(string name, float shortest, float longest)
    {
        _ = (shortest, longest);
        var samples = Named(name).Samples;
        var meanStep = 0.0;
        for (var i = 1; i < samples.Length; i++)
            meanStep += MathF.Abs(samples[i] - samples[i - 1]);
        meanStep /= samples.Length - 1;
        // Playback goes from the last sample straight to the first. That step may be at most four
        // times the average one: with a mean of 0.01, up to 0.04 passes.
        var wrapStep = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(wrapStep <= 4 * meanStep, $"{name} jumps by {wrapStep} where it wraps; its samples step by {meanStep:0.####} on average.");
    }
}
