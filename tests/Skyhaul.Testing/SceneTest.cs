using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Xunit;
using Xunit.Sdk;

namespace Skyhaul.Testing;

/// <summary>
/// Base of the scene tests: a headless runtime per test, stepped frame by frame, with helpers
/// that read as the steps of a story (press this, wait until that, check this).
/// </summary>
public abstract class SceneTest : IDisposable
{
    protected SceneTest() => Host = HeadlessHost.CreateInMemory();

    /// <summary>For tests that need a host of their own make (a data folder, a URL handler that records).</summary>
    protected SceneTest(HeadlessHost host) => Host = host;

    protected HeadlessHost Host { get; }
    protected Runtime Runtime => Host.Runtime;

    protected IReadOnlyList<string> LogLines => Host.LogLines!.Lines;

    protected void Frames(int count) => Host.Step(count);

    protected void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="timeoutSeconds"/> of game time.</summary>
    protected void Until(string what, Func<bool> condition, double timeoutSeconds = 10)
    {
        var frames = (int)Math.Ceiling(timeoutSeconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return;
            Host.Step();
        }
        if (!condition())
            throw new XunitException($"Timed out after {timeoutSeconds} s waiting until {what}.");
    }

    /// <summary>Runs a step of the story, naming it in the failure if it throws.</summary>
    protected void Step(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception) when (exception is not XunitException)
        {
            throw new XunitException($"Step '{what}' failed: {exception}");
        }
    }

    protected static void Check(bool condition, string sentence)
    {
        if (!condition)
            throw new XunitException(sentence);
    }

    /// <summary>Holds a key for one frame and lets it go in the next, so presses in a row each count.</summary>
    protected void PressKey(Key key)
    {
        Host.Input.Hold(key);
        Host.Step();
        Host.Input.Release(key);
        Host.Step();
    }

    protected void HoldKey(Key key) => Host.Input.Hold(key);

    protected void ReleaseKey(Key key) => Host.Input.Release(key);

    /// <summary>Holds a named axis at <paramref name="value"/> until the returned source is set back to 0.</summary>
    protected AxisSource HoldAxis(string axis, float value)
    {
        var source = Runtime.Input.CreateSource(axis);
        source.Value = value;
        return source;
    }

    /// <summary>Drags one finger from <paramref name="from"/> to <paramref name="to"/> over <paramref name="frames"/> frames, then lifts it.</summary>
    protected void DragTouch(Vector2 from, Vector2 to, int frames, int touchId = 0)
    {
        Host.Input.SetPointer(touchId, from);
        Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            Host.Input.SetPointer(touchId, Vector2.Lerp(from, to, i / (float)frames));
            Host.Step();
        }
        Host.Input.LiftPointer(touchId);
        Host.Step();
    }

    /// <summary>Clicks the button on the active object of that name; fails if there is none to click.</summary>
    protected void Click(string objectName)
    {
        var target = Runtime.Find(objectName) ?? throw new XunitException($"No active object named '{objectName}' to click.");
        var button = target.GetComponent<Button>() ?? throw new XunitException($"'{objectName}' has no button.");
        if (!button.CanBeUsed)
            throw new XunitException($"The button '{objectName}' cannot be clicked now.");
        button.Click();
    }

    /// <summary>The buttons a player could use right now: on active objects, enabled and interactable.</summary>
    protected List<Button> UsableButtons() =>
        [.. Runtime.AllObjects(includeInactive: false).Select(o => o.GetComponent<Button>()).OfType<Button>().Where(b => b.CanBeUsed)];

    /// <summary>Each key that more than one of <paramref name="buttons"/> answers, first or second, with their names.</summary>
    protected static List<string> SharedShortcuts(IEnumerable<Button> buttons) =>
    [
        .. buttons
            .SelectMany(b => new[] { b.ShortcutKey, b.SecondShortcutKey }.Where(k => k != Key.None).Distinct().Select(k => (Key: k, b.Name)))
            .GroupBy(pair => pair.Key)
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(pair => pair.Name))}"),
    ];

    protected SceneObject Object(string name) =>
        Runtime.FindIncludingInactive(name) ?? throw new XunitException($"No object named '{name}' in the scene.");

    protected int Setting(string key, int defaultValue = 0) => Runtime.Settings.GetInt(key, defaultValue);

    public virtual void Dispose()
    {
        var violations = Runtime.MainThread.Violations.ToArray();
        Host.Dispose();
        // Whatever thread swallowed the exception, a touch of game state off the main thread fails the test.
        if (violations.Length > 0)
            throw new XunitException("Game state was touched off the main thread: " + string.Join(Environment.NewLine, violations));
        GC.SuppressFinalize(this);
    }
}
