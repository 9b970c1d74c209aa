using Skyhaul.Desktop;

namespace Skyhaul;

/// <summary>
/// What the player is told when an exception that nothing caught ends the game: a short notice in
/// the window while it can still draw, and a line on standard error either way, each naming the log
/// file that holds what happened.
/// </summary>
internal sealed class CrashNotice(string logFile, TextWriter error)
{
    /// <summary>The window to show the notice in, once there is one.</summary>
    public DesktopHost? Window { get; set; }

    public void Show()
    {
        error.WriteLine($"skyhaul: the game has stopped after an error it could not recover from; what happened is written in {logFile}");
        Window?.ShowCrashNotice(
        [
            "SKYHAUL HAS STOPPED",
            "Something went wrong that the game could not recover from.",
            "What happened is written in",
            logFile,
            "",
            "Press any key to close the game.",
        ]);
    }
}
