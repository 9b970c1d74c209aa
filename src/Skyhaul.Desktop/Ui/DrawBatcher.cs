using Skyhaul.Engine.Ui;

namespace Skyhaul.Desktop.Ui;

/// <summary>
/// Puts the UI's drawing steps in an order that needs fewer draw calls and looks the same. Each step
/// says what it is drawn with (its key: a texture and kind of primitive) and the pixels it may touch.
/// A step joins the earliest run of steps with its key that no step it overlaps was added after;
/// without one it starts a new run at the end. So two steps that share a pixel keep their order, and
/// steps that do not are free to move, which blending cannot tell apart. The graphics batch then draws
/// each run as one call. A step that changes drawing state on its own (a shader, a clip) takes a key of
/// its own.
/// </summary>
internal sealed class DrawBatcher
{
    private Step[] _steps = new Step[256];
    private Run[] _runs = new Run[64];
    private int[] _order = new int[256];
    private int _stepCount;
    private int _runCount;
    private int _nextOwnKey = -1;

    /// <summary>How many runs the steps added since <see cref="Clear"/> fall into.</summary>
    public int RunCount => _runCount;

    public void Clear()
    {
        _stepCount = 0;
        _runCount = 0;
        _nextOwnKey = -1;
    }

    /// <summary>A key that no other step shares, for a step that must stay a draw of its own.</summary>
    public int OwnKey() => _nextOwnKey--;

    public void Add(int item, int part, int key, PixelRect bounds)
    {
        if (_stepCount == _steps.Length)
            Array.Resize(ref _steps, _steps.Length * 2);
        var index = _stepCount++;
        _steps[index] = new Step(item, part, key, bounds, -1);

        // The earliest run it can reach leaves the later runs of its key free for what has to follow.
        var joins = -1;
        for (var r = _runCount - 1; r >= 0; r--)
        {
            if (_runs[r].Key == key)
                joins = r;
            if (Overlaps(_runs[r], bounds))
                break;
        }
        if (joins >= 0)
        {
            ref var run = ref _runs[joins];
            _steps[run.Last].Next = index;
            run.Last = index;
            run.Bounds = Union(run.Bounds, bounds);
            return;
        }
        if (_runCount == _runs.Length)
            Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run(key, index, index, bounds);
    }

    /// <summary>The steps in drawing order, as (item, part).</summary>
    public ReadOnlySpan<int> Order()
    {
        if (_order.Length < _stepCount)
            _order = new int[_steps.Length];
        var n = 0;
        for (var r = 0; r < _runCount; r++)
        {
            for (var s = _runs[r].First; s >= 0; s = _steps[s].Next)
                _order[n++] = s;
        }
        return _order.AsSpan(0, n);
    }

    public (int Item, int Part) StepAt(int step) => (_steps[step].Item, _steps[step].Part);

    private bool Overlaps(in Run run, PixelRect bounds)
    {
        if (!Intersect(run.Bounds, bounds))
            return false;
        for (var s = run.First; s >= 0; s = _steps[s].Next)
        {
            if (Intersect(_steps[s].Bounds, bounds))
                return true;
        }
        return false;
    }

    // Touching edges count as overlapping: a shape's pixels reach the pixel its edge runs through.
    private static bool Intersect(PixelRect a, PixelRect b) =>
        a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    public static PixelRect Union(PixelRect a, PixelRect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new PixelRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    private record struct Step(int Item, int Part, int Key, PixelRect Bounds, int Next);

    private record struct Run(int Key, int First, int Last, PixelRect Bounds);
}
