namespace Skyhaul.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--frames ten", "above 0")]
    [InlineData("--width", "needs a value")]
    [InlineData("--fly-away", "Unknown option")]
    [InlineData("--headless", "needs --frames")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--frame-time -1 --frames 3", "above 0")]
    public void Bad_arguments_are_refused_with_a_clear_message(string line, string expected)
    {
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(options);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        var (options, error) = CommandLine.Parse(["--headless", "--frames", "30", "--frame-time", "0.05", "--data-dir", "/tmp/x", "--width", "800", "--height", "600", "--stats"]);
        Assert.Null(error);
        Assert.Equal(new GameOptions { Headless = true, Frames = 30, FrameTime = 0.05, DataDir = "/tmp/x", Width = 800, Height = 600, Stats = true }, options);
    }

    [Fact]
    public void The_executable_runs_headless_and_exits_cleanly_or_with_code_2_on_a_bad_option()
    {
        var dataDir = Directory.CreateTempSubdirectory("skyhaul-cli-").FullName;
        try
        {
            var (ok, output) = Executable.Run("--headless", "--frames", "30", "--data-dir", dataDir);
            Assert.True(ok == 0, output);
            Assert.Contains("after 30 frames", output);
            Assert.True(File.Exists(Path.Combine(dataDir, "logs", "skyhaul.log")) || Directory.EnumerateFiles(dataDir, "skyhaul.log", SearchOption.AllDirectories).Any(),
                "The run leaves its log in the data folder.");

            var (bad, message) = Executable.Run("--bogus");
            Assert.Equal(2, bad);
            Assert.Contains("Unknown option '--bogus'", message);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
