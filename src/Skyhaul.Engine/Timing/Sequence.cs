using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Timing;

/// <summary>A running timed sequence; keep it to stop that one sequence later.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal Wait Current { get; set; }
    internal double ResumeAt { get; set; }
    internal long StartedFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;
}
