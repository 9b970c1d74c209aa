/*
 * Setup fills one headless host with 5000 spinners and 250 waiters, and the benchmark then steps
 * that same host once per call, so angles, tick counts and pending waits carry over between
 * measurements.
 */
using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;

namespace Skyhaul.Bench;

/// <summary>One engine frame with many live components, delayed calls and sequences.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void OnFrame() => Angle += Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        public int Ticks;

        public void Tick() => Ticks++;

        public IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.5f);
                Ticks++;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        var runtime = _host.Runtime;
        for (var i = 0; i < 5000; i++)
            runtime.CreateObject($"spinner {i}").AddComponent<Spinner>();
        for (var i = 0; i < 250; i++)
        {
            var waiter = runtime.CreateObject($"waiter {i}").AddComponent<Waiter>();
            // Start delays run from 0.5 s to 0.749 s (waiter 249), so the ticks spread over many
            // frames instead of landing together.
            waiter.InvokeRepeating(nameof(Waiter.Tick), 0.5f + i * 0.001f, 0.5f);
            waiter.StartSequence(waiter.Loop());
        }
        // Ten frames run before measuring, to keep first-frame work out of the figures.
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();
}
