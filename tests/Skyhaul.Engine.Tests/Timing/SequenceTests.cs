/*
 * Tests sequences, iterator methods that a component runs in pieces and that pause at each yielded
 * Wait. The iterators in Steps append to Done as they go, so its contents and order show how far
 * each one got. Tests start them with StartSequence, change the time scale or the active state,
 * advance the clock and compare Done.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Timing;

public sealed class SequenceTests : SceneTest
{
    private sealed class Steps : Component
    {
        public List<string> Done = [];

        public IEnumerator<Wait> Scaled()
        {
            Done.Add("start");
            yield return Wait.ForSeconds(1f);
            Done.Add("scaled");
        }

        public IEnumerator<Wait> Real()
        {
            yield return Wait.ForRealSeconds(1f);
            Done.Add("real");
        }

        public IEnumerator<Wait> Frames()
        {
            yield return Wait.NextFrame;
            Done.Add($"frame {Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Done.Add($"end {Time.FrameCount}");
        }
    }

    private Steps NewSteps() => Runtime.CreateObject("steps").AddComponent<Steps>();

    [Fact]
    public void At_time_scale_zero_scaled_waits_stand_still_and_real_waits_run_on()
    {
        var steps = NewSteps();
        steps.StartSequence(steps.Scaled());
        steps.StartSequence(steps.Real());
        // No frame has run yet: StartSequence itself runs the iterator up to its first yield.
        Assert.Equal(["start"], steps.Done);

        Runtime.Time.TimeScale = 0f;
        // Two seconds are enough for the one-second real wait, while the scaled wait gains
        // nothing.
        Seconds(2);
        Assert.Equal(["start", "real"], steps.Done);

        Runtime.Time.TimeScale = 1f;
        // The scaled wait still needs its full second, since no scaled time passed before.
        Seconds(1.05);
        Assert.Equal(["start", "real", "scaled"], steps.Done);
    }

    [Fact]
    public void One_frame_and_end_of_frame_waits_resume_when_they_should()
    {
        var steps = NewSteps();
        // Brings the frame count to 1, so the sequence started next resumes in frame 2 and reaches
        // its end-of-frame wait within that same frame.
        Frames(1);
        steps.StartSequence(steps.Frames());
        Frames(1);
        Assert.Equal(["frame 2", "end 2"], steps.Done);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sequences_for_good()
    {
        var steps = NewSteps();
        var sequence = steps.StartSequence(steps.Scaled());
        steps.Object.SetActive(false);
        // Reactivating must not revive the sequence, even though two seconds would cover its wait.
        steps.Object.SetActive(true);
        Seconds(2);
        Assert.Equal(["start"], steps.Done);
        Check(!sequence.IsRunning, "The sequence ended with the deactivation.");
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var steps = NewSteps();
        steps.Object.SetActive(false);
        var sequence = steps.StartSequence(steps.Scaled());
        // An empty Done shows that even the code before the first yield was not run.
        Check(!sequence.IsRunning && steps.Done.Count == 0, "Nothing ran.");
    }
}
