/*
 * Checks that engine state can be changed only from the main thread, and that Post is the way in
 * for other threads. The first half runs each forbidden change on its own worker and collects the
 * exceptions; the second posts a change from a worker and steps the host to run it. The violation
 * count is shared by both halves, so it also shows that posting is not counted.
 */
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine.Tests.Timing;

public sealed class MainThreadGuardTests
{
    [Fact]
    public void Game_state_touched_from_another_thread_throws_and_is_remembered_while_posted_work_runs_on_the_main_loop()
    {
        using var host = HeadlessHost.CreateInMemory();
        var runtime = host.Runtime;
        var panel = runtime.CreateObject("Panel");
        var label = runtime.CreateObject("Text").AddComponent<Engine.Ui.Label>();
        Action[] touches =
        [
            () => panel.SetActive(false),
            () => runtime.CreateObject("Other"),
            () => runtime.Settings.SetInt("Cash", 5),
            () => label.Text = "off thread",
        ];
        var thrown = new List<Exception?>();
        foreach (var touch in touches)
        {
            Exception? caught = null;
            var worker = new Thread(() =>
            {
                try
                {
                    touch();
                }
                catch (Exception exception)
                {
                    // An exception that escapes a thread ends the process, so it is carried out in
                    // a local; Join ensures it is set before it is read.
                    caught = exception;
                }
            });
            worker.Start();
            worker.Join();
            thrown.Add(caught);
        }
        Assert.All(thrown, exception => Assert.IsType<WrongThreadException>(exception));
        Assert.Equal(touches.Length, runtime.MainThread.Violations.Count);
        // The refused changes must also have had no effect, not merely have thrown.
        Assert.True(panel.ActiveSelf);
        Assert.False(runtime.Settings.HasKey("Cash"));

        var onMain = false;
        var poster = new Thread(() => runtime.MainThread.Post(() =>
        {
            panel.SetActive(false);
            onMain = runtime.MainThread.IsMainThread;
        }));
        poster.Start();
        poster.Join();
        // Posted work waits for the main loop, so this step has to come before the asserts.
        host.Step();
        Assert.True(onMain);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(touches.Length, runtime.MainThread.Violations.Count);
    }
}
