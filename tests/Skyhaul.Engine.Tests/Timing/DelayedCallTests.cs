/*
 * Exercises calls that components schedule by method name, once with Invoke or over and over with
 * InvokeRepeating. The tests create their components on fresh scene objects, schedule against
 * them, then move the simulated clock on with Seconds or Frames and compare what was recorded.
 * Nothing runs between those steps, so the order of scheduling, cancelling and advancing decides
 * the outcome. The time spans stop a little short of a due time or go a little past it, which
 * keeps frame boundaries from deciding a result.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Timing;

public sealed class DelayedCallTests : SceneTest
{
    private sealed class Counter : Component
    {
        public int Ticks;
        public List<double> At = [];

        public void Tick()
        {
            Ticks++;
            At.Add(Time.TimeSinceStart);
        }
    }

    private class Base : Component
    {
        public readonly List<string> Called = [];

        public void OnBase() => Called.Add(nameof(OnBase));
    }

    /// <summary>
    /// Gives the by-name lookup three cases: a public method inherited from Base, a private one,
    /// and one whose return value has to be discarded.
    /// </summary>
    private sealed class Derived : Base
    {
        private void Hidden() => Called.Add(nameof(Hidden));

        public int Answer()
        {
            Called.Add(nameof(Answer));
            return 42;
        }
    }

    [Theory]
    [InlineData("OnBase")]
    [InlineData("Hidden")]
    [InlineData("Answer")]
    public void Inherited_private_and_value_returning_methods_are_called_by_name(string method)
    {
        var owner = Runtime.CreateObject("owner").AddComponent<Derived>();
        owner.Invoke(method, 0.1f);
        // The second call proves that a name which has already been looked up and run can be run
        // again; both are due before 0.3 s.
        owner.Invoke(method, 0.2f);
        Seconds(0.3);
        Assert.Equal([method, method], owner.Called);
    }

    private Counter NewCounter() => Runtime.CreateObject("counter").AddComponent<Counter>();

    [Fact]
    public void The_same_name_scheduled_twice_runs_twice()
    {
        var counter = NewCounter();
        counter.Invoke(nameof(Counter.Tick), 0.5f);
        counter.Invoke(nameof(Counter.Tick), 0.5f);
        // At 0.45 s neither call is due; the next 0.1 s reaches 0.55 s, past the shared due time
        // of 0.5 s.
        Seconds(0.45);
        Assert.Equal(0, counter.Ticks);
        Seconds(0.1);
        Assert.Equal(2, counter.Ticks);
    }

    [Fact]
    public void Two_repeating_starts_run_side_by_side_and_one_cancel_stops_both()
    {
        var counter = NewCounter();
        counter.InvokeRepeating(nameof(Counter.Tick), 1f, 1f);
        counter.InvokeRepeating(nameof(Counter.Tick), 1f, 1f);
        // Each start ticks at 1, 2 and 3 s, so two starts give 6; the extra 0.01 s makes sure the
        // third tick is reached.
        Seconds(3.01);
        Assert.Equal(6, counter.Ticks);
        Check(counter.IsInvoking(nameof(Counter.Tick)), "Both are still pending.");

        counter.CancelInvoke(nameof(Counter.Tick));
        Seconds(3);
        Assert.Equal(6, counter.Ticks);
        Check(!counter.IsInvoking(nameof(Counter.Tick)), "Nothing is pending after the cancel.");
    }

    [Fact]
    public void Calls_scheduled_after_others_ran_or_were_cancelled_run_once_on_time_and_keep_to_their_own_owner()
    {
        var first = NewCounter();
        var second = NewCounter();
        first.Invoke(nameof(Counter.Tick), 0.1f);
        // First due at 5 s but cancelled at about 0.2 s, so only the single call above counts
        // towards first.Ticks.
        first.InvokeRepeating(nameof(Counter.Tick), 5f, 5f);
        Seconds(0.2);
        first.CancelInvoke(nameof(Counter.Tick));
        Seconds(0.1);

        // Scheduled at about 0.3 s, so the calls fall due near 0.8 and 1.3 s: none by 0.75 s, both
        // by 1.75 s.
        second.Invoke(nameof(Counter.Tick), 0.5f);
        second.Invoke(nameof(Counter.Tick), 1f);
        // Same method name but a different owner: cancelling on first must leave both of second's
        // calls pending.
        first.CancelInvoke(nameof(Counter.Tick));
        Seconds(0.45);
        Assert.Equal(0, second.Ticks);
        Seconds(1);
        Assert.Equal(1, first.Ticks);
        Assert.Equal(2, second.Ticks);
        Check(!second.IsInvoking(nameof(Counter.Tick)), "Nothing is left pending.");
    }

    [Fact]
    public void Time_scale_zero_holds_delayed_calls()
    {
        var counter = NewCounter();
        counter.Invoke(nameof(Counter.Tick), 1f);
        Seconds(0.5);
        Runtime.Time.TimeScale = 0f;
        // Half of the one-second delay has passed; five seconds at scale zero add nothing, and the
        // later 0.55 s brings game time to 1.05 s.
        Seconds(5);
        Assert.Equal(0, counter.Ticks);
        Runtime.Time.TimeScale = 1f;
        Seconds(0.55);
        Assert.Equal(1, counter.Ticks);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 20)]
    [InlineData(0.3)]
    public void A_repeating_call_keeps_to_game_time_at_any_frame_rate(double frameTime)
    {
        Host.FrameTime = frameTime;
        var counter = NewCounter();
        counter.InvokeRepeating(nameof(Counter.Tick), 1f, 1f);
        // A frame advances game time by no more than MaximumDeltaTime, so the smaller value gives
        // the number of frames in ten game seconds, for example 600 at 1/60.
        var frames = (int)Math.Round(10.0 / Math.Min(frameTime, Time.MaximumDeltaTime));
        Frames(frames);
        Assert.Equal(10, counter.Ticks);
    }

    [Fact]
    public void Calls_stop_with_their_component_and_a_missing_method_is_logged()
    {
        var counter = NewCounter();
        counter.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        counter.Invoke("NoSuchMethod", 0f);
        Runtime.Destroy(counter.Object);
        Seconds(1);
        Assert.Equal(0, counter.Ticks);
        // The entries must leave the scheduler too, not just be skipped when they fall due.
        Assert.Equal(0, Runtime.Scheduler.PendingCount);
        Assert.Contains(LogLines, line => line.Contains("NoSuchMethod"));
    }
}
