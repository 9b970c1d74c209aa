/*
 * Checks when a source counts as playing, where its position stands, and how many clips and
 * one-shots the audio system holds. The tests set no backend, so sounds move along with the frames
 * that Seconds and Frames run. Source puts a speaker object in the scene, Clip makes its constant
 * sound, and the results are read from the source or from the system that AudioSystem.Of finds for
 * the runtime. Assertions made without running a frame show effects that must be immediate, such
 * as a restart or a deactivation.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Audio;

public sealed class AudioSourceTests : SceneTest
{
    /// <summary>
    /// The length follows from the sample count: 0.5 s at 1000 samples a second makes 500 samples.
    /// The cast drops any fraction of a sample.
    /// </summary>
    private static AudioClip Clip(float seconds, float value = 0.5f, int sampleRate = 1000)
    {
        var samples = new float[(int)(seconds * sampleRate)];
        Array.Fill(samples, value);
        return new AudioClip("test", sampleRate, samples);
    }

    /// <summary>
    /// Does not call Play, so a test decides itself when time starts to count. Without a clip the
    /// source can still carry one-shots.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool loop = false) =>
        Runtime.CreateObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
        });

    [Fact]
    public void A_clip_that_does_not_loop_stops_when_its_time_has_passed()
    {
        var source = Source(Clip(0.5f));
        source.Play();
        Seconds(0.4);
        Check(source.IsPlaying, "The clip still plays 0.4 s into a 0.5 s clip.");
        // The range leaves 0.05 s either way, because time passes in whole frames and need not
        // land on exactly 0.4 s.
        Check(source.PlaybackTime is > 0.35f and < 0.45f, $"The position follows real time, got {source.PlaybackTime}.");
        Seconds(0.15);
        Check(!source.IsPlaying, "The clip has ended after 0.55 s.");
        Check(AudioSystem.Of(Runtime).PlayingSourceCount == 0, "The system no longer mixes it.");
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_on()
    {
        var source = Source(Clip(0.5f), loop: true);
        source.Play();
        // 1.3 s is two full passes of 0.5 s and 0.3 s of the third, so a position that failed to
        // wrap would read 1.3.
        Seconds(1.3);
        Check(source.IsPlaying, "A looping clip never ends by itself.");
        Check(source.PlaybackTime is > 0.25f and < 0.35f, $"The position wrapped to about 0.3 s, got {source.PlaybackTime}.");
    }

    [Fact]
    public void Sounds_run_on_real_time_while_the_game_is_paused()
    {
        var source = Source(Clip(0.5f));
        source.Play();
        // Stops game time only after the clip has started. The 0.6 s that follow must still use up
        // the 0.5 s clip, so its position cannot depend on scaled time.
        Runtime.Time.TimeScale = 0f;
        Seconds(0.6);
        Check(!source.IsPlaying, "A paused game does not hold its sounds; the listener volume silences them.");
    }

    [Fact]
    public void A_pitch_change_applies_to_the_clip_already_playing()
    {
        var source = Source(Clip(1f));
        source.Play();
        Seconds(0.25);
        // Set in mid-clip: the first 0.25 s count once and the next 0.3 s twice, which gives 0.85
        // s. The 0.15 s left take 0.075 s at double speed, so the last 0.1 s is enough to end the
        // clip.
        source.Pitch = 2f;
        Seconds(0.3);
        Check(source.IsPlaying, "At 0.25 s + 0.3 s × 2 the 1 s clip is not yet through.");
        Seconds(0.1);
        Check(!source.IsPlaying, "At double speed the rest of the clip took 0.375 s.");
    }

    [Fact]
    public void Pause_holds_the_position_and_play_starts_over()
    {
        var source = Source(Clip(1f));
        source.Play();
        Seconds(0.3);
        source.Pause();
        var held = source.PlaybackTime;
        Seconds(0.5);
        Check(!source.IsPlaying && source.IsPaused, "A paused clip is not playing.");
        // Exact equality, since a paused position may not move at all, not even by one frame.
        Assert.Equal(held, source.PlaybackTime);

        source.UnPause();
        Seconds(0.2);
        Check(source.PlaybackTime > held + 0.15f, "Unpausing goes on from where it stopped.");
        source.Play();
        // No frame runs between Play and this check, so the position must be exactly 0 and not
        // merely small.
        Check(source.PlaybackTime == 0f && source.IsPlaying, "Play starts the clip over.");
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_end_on_their_own()
    {
        var source = Source(Clip(1f), loop: true);
        source.Play();
        // Both shots share one clip, so the count of 2 shows that they are kept per call and not
        // per clip.
        var shot = Clip(0.2f);
        source.PlayOneShot(shot);
        source.PlayOneShot(shot, 0.5f);
        var system = AudioSystem.Of(Runtime);
        Check(system.OneShotCount == 2, "Both one-shots sound at once.");
        Seconds(0.25);
        Check(system.OneShotCount == 0, "The one-shots ended after their 0.2 s.");
        Check(source.IsPlaying, "The looping clip plays on.");
    }

    [Fact]
    public void A_source_playing_only_a_one_shot_is_playing()
    {
        // There is no clip on the source, so IsPlaying can only come from the one-shot.
        var source = Source();
        source.PlayOneShot(Clip(0.2f));
        Check(source.IsPlaying, "A one-shot counts as playing.");
        Seconds(0.25);
        Check(!source.IsPlaying, "Not once it has ended.");
    }

    [Fact]
    public void One_shots_beyond_the_pool_replace_the_oldest()
    {
        var source = Source();
        var shot = Clip(1f);
        // Starts 8 more than fit. The clips last 1 s and no frame runs in between, so none can end
        // by itself and the count is held down by the capacity alone.
        for (var i = 0; i < AudioSystem.OneShotCapacity + 8; i++)
            source.PlayOneShot(shot);
        Assert.Equal(AudioSystem.OneShotCapacity, AudioSystem.Of(Runtime).OneShotCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_the_object_stops_the_clip_and_its_one_shots(bool playOnActivate)
    {
        // The clip and its one-shot last far longer than the single frame run below, so the
        // silence after SetActive(false) cannot come from sounds that simply ended.
        var source = Source(Clip(5f), loop: true);
        source.PlayOnActivate = playOnActivate;
        source.Play();
        source.PlayOneShot(Clip(2f));
        Frames(1);

        source.Object.SetActive(false);
        Check(!source.IsPlaying, "An inactive object is silent.");
        Check(AudioSystem.Of(Runtime).OneShotCount == 0, "Its one-shots are gone too.");
        source.Play();
        Check(!source.IsPlaying, "An inactive source cannot be started.");

        source.Object.SetActive(true);
        // The Play call made while inactive is not remembered. After reactivation the source
        // sounds only if PlayOnActivate is set.
        Assert.Equal(playOnActivate, source.IsPlaying);
    }

    [Fact]
    public void Destroying_the_source_stops_it()
    {
        var source = Source(Clip(5f), loop: true);
        source.Play();
        Runtime.Destroy(source.Object);
        // The count is read after one more frame, so the test allows the removal to take effect by
        // the end of that frame.
        Frames(1);
        Check(AudioSystem.Of(Runtime).PlayingSourceCount == 0, "A destroyed source is no longer mixed.");
    }

    [Fact]
    public void Play_on_activate_starts_a_source_made_active()
    {
        // Created inactive so that the clip and PlayOnActivate are in place before the activation
        // that has to start the sound.
        var speaker = Runtime.CreateObject("speaker", active: false);
        var source = speaker.AddComponent<AudioSource>(s =>
        {
            s.Clip = Clip(1f);
            s.PlayOnActivate = true;
        });
        Check(!source.IsPlaying, "Nothing plays while the object is inactive.");
        speaker.SetActive(true);
        Check(source.IsPlaying, "It starts when its object becomes active.");
    }

    /// <summary>
    /// Values outside the range go to the nearer end: 2 becomes 1 and -1 becomes 0. NaN needs a
    /// rule of its own, because its comparisons are false and an ordinary clamp would let it
    /// through; it gives full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void The_listener_volume_stays_within_0_and_1(float set, float expected)
    {
        var system = AudioSystem.Of(Runtime);
        system.ListenerVolume = set;
        Assert.Equal(expected, system.ListenerVolume);
    }
}
