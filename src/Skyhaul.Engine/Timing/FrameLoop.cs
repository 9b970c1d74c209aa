using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Timing;

/// <summary>
/// One frame of the engine, in order. This is the only place that order is written down.
/// </summary>
public sealed class FrameLoop
{
    private readonly Runtime _runtime;
    private readonly Action<Exception> _reportQueuedException;
    private double _physicsTimeOwed;

    internal FrameLoop(Runtime runtime)
    {
        _runtime = runtime;
        _reportQueuedException = runtime.ReportQueuedException;
    }

    /// <summary>The UI's pointer and shortcut pass, right after input so every callback sees its effects.</summary>
    public IFramePass? UiInput { get; set; }
    public IPhysicsSimulation? Physics { get; set; }
    public IFramePass? Animation { get; set; }
    public IFramePass? Cameras { get; set; }
    public IFramePass? Visibility { get; set; }
    public IFramePass? Audio { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    public int PhysicsStepsLastFrame { get; private set; }

    public void RunFrame(double realDeltaSeconds)
    {
        var runtime = _runtime;
        runtime.Input.BeginFrame();                          // 1. input,
        UiInput?.Run();                                     //    then UI presses, releases and clicks
        runtime.Time.Advance(realDeltaSeconds);             // 2. clocks,
        runtime.Input.AdvanceAxes(runtime.Time.DeltaTime);  //    then keys and buttons ease their axes
        RunPhysicsSteps();                                  // 3. physics in fixed steps
        runtime.Components.RunFirstActivations();           // 4. first activations,
        runtime.Components.RunFrameCallbacks();             //    then every-frame callbacks
        runtime.MainThread.RunQueued(_reportQueuedException); // 5. work from other threads,
        runtime.Scheduler.RunDue();                         //    delayed calls,
        runtime.Sequences.ResumeDue();                      //    timed sequences
        Animation?.Run();                                   // 6. animation and IK,
        Cameras?.Run();                                     //    cameras,
        Visibility?.Run();                                  //    visibility,
        Audio?.Run();                                       //    sound
        Renderer?.Draw();                                   // 7. draw
        runtime.Sequences.ResumeEndOfFrame();               // 8. end-of-frame waits,
        runtime.Components.DestroyPending();                //    deferred destroys,
        runtime.Scenes.LoadPending();                       //    a pending scene load,
        runtime.Settings.EndFrame();                        //    and the frame's settings handed to the writer
    }

    private void RunPhysicsSteps()
    {
        var time = _runtime.Time;
        PhysicsStepsLastFrame = 0;
        if (time.TimeScale <= 0f)
            return;
        _physicsTimeOwed += time.DeltaTime;
        // A hair of tolerance so that float frame times summing to a whole step take it.
        while (_physicsTimeOwed >= Time.FixedDeltaTime - 1e-6)
        {
            _physicsTimeOwed -= Time.FixedDeltaTime;
            time.InPhysicsStep = true;
            try
            {
                _runtime.Components.RunPhysicsStepCallbacks();
                Physics?.Step(Time.FixedDeltaTime);
                Physics?.DispatchEvents();
            }
            finally
            {
                time.InPhysicsStep = false;
            }
            PhysicsStepsLastFrame++;
        }
        Physics?.Interpolate((float)(_physicsTimeOwed / Time.FixedDeltaTime));
    }
}
