/*
 * Starts skyhaul.dll from the tests' output folder through dotnet, and returns its exit code with
 * standard output followed by standard error. A run that outlasts Timeout is killed and ends in a
 * TimeoutException instead of a result.
 */
using System.Diagnostics;

namespace Skyhaul.Desktop.Tests;

/// <summary>Runs the built game as a child process, killing it and its children if it overstays.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static (int ExitCode, string Output) Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "skyhaul.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Removed whatever the caller passes, so the child sees only the X display asked for, or
        // none when display is null.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            throw new TimeoutException($"The game did not exit within {Timeout.TotalSeconds} s: skyhaul {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
