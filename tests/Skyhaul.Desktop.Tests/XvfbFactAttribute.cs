namespace Skyhaul.Desktop.Tests;

/// <summary>
/// A test that needs a display: it runs on the display that is set, or on an Xvfb of its own, and
/// is skipped (reported as skipped, never passed) when there is neither.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!DisplayServer.CanProvideDisplay)
            Skip = $"Needs a display: set DISPLAY or install Xvfb ({DisplayServer.XvfbPath}).";
    }
}

/// <summary>As <see cref="XvfbFactAttribute"/>, for a table of cases.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!DisplayServer.CanProvideDisplay)
            Skip = $"Needs a display: set DISPLAY or install Xvfb ({DisplayServer.XvfbPath}).";
    }
}
