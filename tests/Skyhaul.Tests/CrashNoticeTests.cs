/*
 * Starts the built game headless in a sandbox that crashes and checks both places that must report
 * it: exactly one short output line ending in the log's path, and the log itself with the
 * unhandled-exception entry. Each case has its own data folder.
 */
namespace Skyhaul.Tests;

/// <summary>What a player is told when an exception nothing caught ends a run without a window.</summary>
public sealed class CrashNoticeTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("skyhaul-crash-").FullName;

    [Theory]
    [InlineData("crash")]
    [InlineData("crash-build")]
    public void The_game_ends_with_a_short_line_on_standard_error_that_names_the_log_holding_the_stack(string sandbox)
    {
        var (code, output) = Executable.Run("--headless", "--frames", "100000", "--sandbox", sandbox, "--data-dir", _dataDir);

        Assert.NotEqual(0, code);
        var log = Path.Combine(_dataDir, "logs", "skyhaul.log");
        Assert.Single(output.Split('\n'), line =>
            line.StartsWith("skyhaul: the game has stopped after an error it could not recover from; what happened is written in ", StringComparison.Ordinal) &&
            line.TrimEnd().EndsWith(log, StringComparison.Ordinal));
        Assert.Contains("Unhandled exception; the game ends", File.ReadAllText(log));
    }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);
}
