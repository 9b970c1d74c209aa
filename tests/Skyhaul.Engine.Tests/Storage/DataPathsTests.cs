/*
 * Tests how the config, data, log and screenshot paths are worked out from an override folder or
 * from environment variables. Resolve receives the variables as a function and the platform as an
 * argument, so the real environment does not decide the result. Without an override the XDG
 * variables or the home folder apply; with one, everything goes under that folder. Only the
 * override test creates folders, inside a temporary one.
 */
using System.Runtime.InteropServices;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// For a name not in the list, FirstOrDefault returns a default tuple whose Value is null,
    /// which reads as an unset variable. A variable given as "" stays an empty string, so the two
    /// cases can be told apart.
    /// </summary>
    private static Func<string, string?> Variables(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(variable => variable.Name == name).Value;

    [Fact]
    public void Linux_follows_the_xdg_variables()
    {
        var paths = DataPaths.Resolve(null, Variables(
            ("HOME", "/home/pat"),
            ("XDG_CONFIG_HOME", "/cfg"),
            ("XDG_DATA_HOME", "/data"),
            ("XDG_PICTURES_DIR", "/pics")), OSPlatform.Linux);

        // Each base folder gets a "skyhaul" folder of its own, and under the data folder
        // "persistent" and "logs" lie side by side.
        Assert.Equal("/cfg/skyhaul", paths.ConfigDirectory);
        Assert.Equal("/cfg/skyhaul/settings.json", paths.SettingsFile);
        Assert.Equal("/data/skyhaul", paths.DataDirectory);
        Assert.Equal("/data/skyhaul/persistent", paths.PersistentDataDirectory);
        Assert.Equal("/data/skyhaul/logs", paths.LogDirectory);
        Assert.Equal("/pics/skyhaul", paths.ScreenshotDirectory);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/dir")]
    public void Linux_falls_back_to_the_home_folders_when_a_variable_is_unset_empty_or_relative(string? value)
    {
        var variables = new List<(string, string)> { ("HOME", "/home/pat") };
        // For null the variables are left out of the list; the other rows set all three to the
        // same unusable value. The XDG rules accept only absolute paths, so a relative one counts
        // as unset.
        if (value is not null)
        {
            variables.AddRange([("XDG_CONFIG_HOME", value), ("XDG_DATA_HOME", value), ("XDG_PICTURES_DIR", value)]);
        }

        var paths = DataPaths.Resolve(null, Variables([.. variables]), OSPlatform.Linux);

        Assert.Equal("/home/pat/.config/skyhaul/settings.json", paths.SettingsFile);
        Assert.Equal("/home/pat/.local/share/skyhaul/persistent", paths.PersistentDataDirectory);
        Assert.Equal("/home/pat/.local/share/skyhaul/logs", paths.LogDirectory);
        Assert.Equal("/home/pat/Pictures/skyhaul", paths.ScreenshotDirectory);
    }

    [Fact]
    public void An_override_puts_everything_under_that_one_folder_and_keeps_logs_out_of_the_persistent_folder()
    {
        using var folder = new TempFolder();
        var root = Path.Combine(folder.Path, "run");

        // The XDG variables are set as well, to show that the override wins over them.
        var paths = DataPaths.Resolve(root, Variables(("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/data")), OSPlatform.Linux);
        Assert.Null(paths.TryCreateFolders());

        var all = new[] { paths.ConfigDirectory, paths.DataDirectory, paths.PersistentDataDirectory, paths.LogDirectory, paths.SettingsFile, paths.ScreenshotDirectory };
        // The separator added to both sides keeps a neighbour such as "run2" from passing as
        // inside "run", and lets a path equal to the root itself pass.
        Assert.All(all, path => Assert.StartsWith(root + Path.DirectorySeparatorChar, path + Path.DirectorySeparatorChar));
        Assert.Equal(Path.Combine(root, "settings.json"), paths.SettingsFile);
        // Neither the logs nor the settings file may lie under the persistent folder.
        Assert.False(paths.LogDirectory.StartsWith(paths.PersistentDataDirectory, StringComparison.Ordinal));
        Assert.False(paths.SettingsFile.StartsWith(paths.PersistentDataDirectory, StringComparison.Ordinal));
        Assert.True(Directory.Exists(paths.PersistentDataDirectory));
        Assert.True(Directory.Exists(paths.LogDirectory));
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        // Without any variables, not even HOME, the override alone must be enough.
        var paths = DataPaths.Resolve("some-dir", Variables(), OSPlatform.Linux);

        Assert.True(Path.IsPathFullyQualified(paths.SettingsFile));
        // The relative name is resolved against the current directory, and the data directory is
        // the override folder itself, with no "skyhaul" added.
        Assert.Equal(Path.GetFullPath("some-dir"), paths.DataDirectory);
    }
}
