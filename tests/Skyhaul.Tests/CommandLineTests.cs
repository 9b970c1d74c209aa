/*
 * Pins down what the game accepts on its command line. CommandLine.Parse returns a pair: refused
 * input gives null options and an error text, accepted input gives options and a null error. Most
 * tests call it in-process with tables of arguments, and the last one starts the built executable
 * to see that the outcome reaches the exit code and the output. Errors are matched by fragment, so
 * the rest of a message can change freely.
 */
using Skyhaul.Sdk.Ads;

namespace Skyhaul.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each line is split at single spaces, so no value here can contain one. Zero and a word that
    /// is no number get the same "above 0" message.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--frames ten", "above 0")]
    [InlineData("--width", "needs a value")]
    [InlineData("--fly-away", "Unknown option")]
    [InlineData("--headless", "needs --frames")]
    [InlineData("--monkey seven", "--monkey takes a whole number")]
    [InlineData("--monkey 7 --script play.txt", "takes no --script")]
    [InlineData("--game-seconds 60", "goes with --monkey")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--frame-time -1 --frames 3", "above 0")]
    [InlineData("--ads sometimes", "--ads takes one of normal, nofill, offline, slow")]
    public void Bad_arguments_are_refused_with_a_clear_message(string line, string expected)
    {
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(options);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Arguments are given as arrays because a value made of blanks would not survive the split
    /// used above. 16385 is the first height past the upper bound of 16384.
    /// </summary>
    public static TheoryData<string[], string> OptionsThatWouldRunTheWrongThing => new()
    {
        { ["--sandbox", ""], "There is no sandbox ''; there are: city, " },
        { ["--sandbox", "nowhere"], "There is no sandbox 'nowhere'" },
        { ["--headless", "--frames", "3", "--screenshot", "a.png"], "--screenshot needs a window" },
        { ["--width", "100000"], "--width takes a number of pixels from 1 to 16384, not '100000'" },
        { ["--height", "16385"], "--height takes a number of pixels from 1 to 16384" },
        { ["--data-dir", ""], "--data-dir needs a folder name" },
        { ["--data-dir", "  "], "--data-dir needs a folder name" },
    };

    [Theory]
    [MemberData(nameof(OptionsThatWouldRunTheWrongThing))]
    public void Options_that_would_run_a_blank_scene_write_nothing_or_use_the_players_own_folders_are_refused(string[] args, string expected)
    {
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        var (options, error) = CommandLine.Parse(["--headless", "--frames", "30", "--frame-time", "0.05", "--data-dir", "/tmp/x", "--width", "800", "--height", "600", "--stats"]);
        Assert.Null(error);
        // Comparing whole objects also fails if parsing sets an option that was not asked for. It
        // relies on GameOptions being equal by value.
        Assert.Equal(new GameOptions { Headless = true, Frames = 30, FrameTime = 0.05, DataDir = "/tmp/x", Width = 800, Height = 600, Stats = true }, options);
    }

    /// <summary>
    /// Both spellings of no-fill give the same mode, and the upper-case row shows that case is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("normal", AdFill.Normal)]
    [InlineData("nofill", AdFill.NoFill)]
    [InlineData("no-fill", AdFill.NoFill)]
    [InlineData("OFFLINE", AdFill.Offline)]
    [InlineData("slow", AdFill.Slow)]
    public void The_test_adverts_mode_is_read(string mode, AdFill expected)
    {
        var (options, error) = CommandLine.Parse(["--ads", mode]);
        Assert.Null(error);
        Assert.Equal(expected, options!.Ads);
        // Leaving out --ads means Normal.
        Assert.Equal(AdFill.Normal, CommandLine.Parse([]).Options!.Ads);
    }

    [Fact]
    public void The_executable_runs_headless_and_exits_cleanly_or_with_code_2_on_a_bad_option()
    {
        var dataDir = Directory.CreateTempSubdirectory("skyhaul-cli-").FullName;
        try
        {
            var (ok, output) = Executable.Run("--headless", "--frames", "30", "--data-dir", dataDir);
            // Assert.True carries the program's output into the failure message, which
            // Assert.Equal on the code would not show.
            Assert.True(ok == 0, output);
            Assert.Contains("after 30 frames", output);
            // The recursive search runs only if the log is not in its usual place.
            Assert.True(File.Exists(Path.Combine(dataDir, "logs", "skyhaul.log")) || Directory.EnumerateFiles(dataDir, "skyhaul.log", SearchOption.AllDirectories).Any(),
                "The run leaves its log in the data folder.");

            var (bad, message) = Executable.Run("--bogus");
            Assert.Equal(2, bad);
            Assert.Contains("Unknown option '--bogus'", message);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
