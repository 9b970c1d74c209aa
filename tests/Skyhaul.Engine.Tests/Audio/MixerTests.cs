/*
 * Compares the samples AudioSystem.Mix writes with values worked out by hand. One test installs a
 * recording backend and lets frames pull the blocks; the others call Mix directly and run no
 * frames, so positions move only by what is mixed. Gains ramp across a block, which is why tests
 * of steady output mix once to settle and judge a later block. Expected values up to about 0.6
 * must pass the soft clipping unchanged.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Audio;

/// <summary>What a device hears: the mixer fed by a backend that pulls a block every frame.</summary>
public sealed class MixerTests : SceneTest
{
    /// <summary>
    /// Used both for the clips and for the output, so at pitch 1 one output sample uses exactly one
    /// clip sample and positions can be counted in samples.
    /// </summary>
    private const int Rate = 1000;

    private sealed class RecordingBackend(int blockSize) : IAudioBackend
    {
        public List<float[]> Blocks { get; } = [];

        /// <summary>
        /// Makes a new array for each call, so blocks recorded earlier are not overwritten and can
        /// be inspected by frame index.
        /// </summary>
        public void Pump(AudioSystem system)
        {
            var block = new float[blockSize];
            system.Mix(block, Rate);
            Blocks.Add(block);
        }

        public void Dispose()
        {
        }
    }

    private AudioSource Source(float[] samples, bool loop = false) =>
        Runtime.CreateObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = new AudioClip("test", Rate, samples);
            s.Loop = loop;
        });

    private static float[] Constant(int length, float value)
    {
        var samples = new float[length];
        Array.Fill(samples, value);
        return samples;
    }

    [Fact]
    public void With_a_backend_the_mixer_moves_sounds_along_instead_of_the_clock()
    {
        var backend = new RecordingBackend(blockSize: 10);
        AudioSystem.Of(Runtime).Backend = backend;
        // 25 samples last 25 ms, less than two frames of 1/60 s. If the clock moved the clip it
        // would be over at the first check; at 10 samples a block it still has 5 left.
        var source = Source(Constant(25, 0.5f));
        source.Play();
        Frames(2);
        Check(source.IsPlaying, "20 of 25 samples mixed; the clip plays on whatever the frame time.");
        Frames(1);
        Check(!source.IsPlaying, "Once the mixer has used every sample the clip has ended.");
        // The third block gets samples 20 to 24 at indexes 0 to 4, and from index 5 on there is
        // silence.
        Assert.Equal(0.5f, backend.Blocks[2][4], 3);
        Assert.Equal(0f, backend.Blocks[2][5]);
    }

    [Fact]
    public void Pitch_resamples_the_clip_with_interpolation()
    {
        // Sample i holds i / 100, so an output value tells which clip position it was read from.
        var ramp = new float[100];
        for (var i = 0; i < ramp.Length; i++)
            ramp[i] = i / 100f;
        var source = Source(ramp);
        source.Pitch = 1.5f;
        source.Play();
        var block = new float[20];
        var system = AudioSystem.Of(Runtime);
        // The first block fades in from silence.
        system.Mix(block, Rate);
        system.Mix(block, Rate);
        // The first block used 20 × 1.5 = 30 samples, so this one starts at position 30. Index 1
        // reads position 31.5, halfway between 0.31 and 0.32, and must give 0.315.
        for (var i = 0; i < block.Length; i++)
            Assert.Equal((30 + 1.5f * i) / 100f, block[i], 4);
        system.Mix(block, Rate);
        Check(source.IsPlaying, "60 output samples at 1.5 × speed have used 90 of the 100 samples.");
        // Starts at position 90 and passes the end after 7 samples, the last of them read at 99.
        system.Mix(block, Rate);
        Check(!source.IsPlaying, "The clip ran out within the fourth block.");
    }

    /// <summary>
    /// The expected value is the clip's 0.4 times both volumes, for example 0.4 × 1 × 0.25 = 0.1.
    /// Mute gives 0 whatever the volumes are.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.4f)]
    [InlineData(0.5f, 1f, false, 0.2f)]
    [InlineData(1f, 0.25f, false, 0.1f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(1f, 1f, true, 0f)]
    public void Source_volume_mute_and_listener_volume_scale_the_output(float volume, float listener, bool mute, float expected)
    {
        var source = Source(Constant(100, 0.4f), loop: true);
        source.Volume = volume;
        source.Mute = mute;
        source.Play();
        var system = AudioSystem.Of(Runtime);
        system.ListenerVolume = listener;
        var block = new float[16];
        // The first block ramps from the previous gains; the second holds the new ones.
        system.Mix(block, Rate);
        system.Mix(block, Rate);
        Assert.All(block, sample => Assert.Equal(expected, sample, 4));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_volume_change_ramps_across_one_block_without_a_step(bool byMute)
    {
        var source = Source(Constant(1000, 0.5f), loop: true);
        source.Play();
        var system = AudioSystem.Of(Runtime);
        var block = new float[50];
        // Brings the gain up to full, so that the next block has a level of 0.5 to fall from.
        system.Mix(block, Rate);
        if (byMute)
            source.Mute = true;
        else
            source.Volume = 0f;
        system.Mix(block, Rate);
        Check(block[0] > 0.48f, $"The block starts where the last one ended, one step below 0.5; got {block[0]}.");
        // A straight fall from 0.5 to 0 over 50 samples is 0.01 a sample. The limit of 0.02 leaves
        // room for rounding but would catch a jump, and the last sample must already have reached
        // 0.
        for (var i = 1; i < block.Length; i++)
            Check(block[i] <= block[i - 1] && block[i - 1] - block[i] < 0.02f, $"Sample {i} falls smoothly, {block[i - 1]} → {block[i]}.");
        Assert.Equal(0f, block[^1], 5);
    }

    /// <summary>
    /// The expected value is master × (music × 0.4 + effects × 0.2). With effects at 0.5 that is
    /// 0.4 + 0.1 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.6f)]
    [InlineData(0.5f, 1f, 1f, 0.3f)]
    [InlineData(1f, 0f, 1f, 0.2f)]
    [InlineData(1f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void Master_music_and_effects_volumes_scale_their_own_sounds(float master, float music, float effects, float expected)
    {
        var tune = Source(Constant(100, 0.4f), loop: true);
        tune.Bus = SoundBus.Music;
        tune.Play();
        // Leaves Bus at its default, and the expected values show that such a source follows the
        // effects volume.
        Source(Constant(100, 0.2f), loop: true).Play();
        var system = AudioSystem.Of(Runtime);
        system.MasterVolume = master;
        system.SetBusVolume(SoundBus.Music, music);
        system.SetBusVolume(SoundBus.Effects, effects);
        var block = new float[16];
        system.Mix(block, Rate);
        system.Mix(block, Rate);
        Assert.All(block, sample => Assert.Equal(expected, sample, 4));
    }

    [Fact]
    public void Loud_mixes_bend_below_full_scale()
    {
        // Four times 0.9 adds up to 3.6, far beyond the full scale of 1.
        for (var i = 0; i < 4; i++)
            Source(Constant(100, 0.9f), loop: true).Play();
        var block = new float[16];
        var system = AudioSystem.Of(Runtime);
        system.Mix(block, Rate);
        system.Mix(block, Rate);
        Assert.All(block, sample => Check(sample is > 0.95f and <= 1f, $"3.6 of input comes out just under 1, got {sample}."));
        // At half scale the curve changes nothing, so mixes at that level are not coloured by the
        // limiting.
        Assert.Equal(0.5f, AudioSystem.SoftClip(0.5f));
    }
}
