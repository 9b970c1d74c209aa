/*
 * Compares the version the built game prints with the commit count and short hash git gives for
 * HEAD, so a build stamped at another commit fails.
 */
using System.Diagnostics;

namespace Skyhaul.Tests;

public sealed class VersionTests
{
    private static string Git(string arguments)
    {
        // Git searches upwards from the test output folder for the repository.
        var start = new ProcessStartInfo("git", arguments) { RedirectStandardOutput = true, WorkingDirectory = AppContext.BaseDirectory };
        using var git = Process.Start(start)!;
        // Reading comes before waiting, as a full pipe would block git.
        var output = git.StandardOutput.ReadToEnd().Trim();
        git.WaitForExit();
        Assert.True(git.ExitCode == 0, $"git {arguments} failed; the tests run inside the repository.");
        return output;
    }

    [Fact]
    public void Version_prints_the_commit_count_and_commit_the_build_was_stamped_with_and_exits_0()
    {
        var (code, output) = Executable.Run("--version");

        Assert.Equal(0, code);
        var expected = $"skyhaul 0.1.{Git("rev-list --count HEAD")}+{Git("rev-parse --short=10 HEAD")}";
        var line = output.Trim();
        Assert.True(line == expected || line == expected + ".dirty", $"'{line}' is not '{expected}' (or its .dirty form).");
    }
}
