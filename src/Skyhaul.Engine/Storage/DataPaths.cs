using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Storage;

/// <summary>
/// Where the game keeps its files. Settings go to the config folder; the persistent data folder the
/// game sees is a folder of its own inside the data folder and holds only what the game puts there,
/// so the logs live beside it, never in it, out of reach of any sweep of that folder.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolderName = "skyhaul";
    public const string SettingsFileName = "settings.json";
    public const string OptionsFileName = "options.json";

    private DataPaths(string configDirectory, string dataDirectory, string screenshotDirectory)
    {
        ConfigDirectory = configDirectory;
        DataDirectory = dataDirectory;
        PersistentDataDirectory = Path.Combine(dataDirectory, "persistent");
        LogDirectory = Path.Combine(dataDirectory, "logs");
        SettingsFile = Path.Combine(configDirectory, SettingsFileName);
        OptionsFile = Path.Combine(configDirectory, OptionsFileName);
        ScreenshotDirectory = screenshotDirectory;
    }

    public string ConfigDirectory { get; }

    public string DataDirectory { get; }

    public string PersistentDataDirectory { get; }

    public string LogDirectory { get; }

    public string SettingsFile { get; }

    /// <summary>The desktop options (display, sound, controls, camera), beside the settings and apart from them.</summary>
    public string OptionsFile { get; }

    public string ScreenshotDirectory { get; }

    /// <summary>
    /// The platform's folders (XDG on Linux), each under a "skyhaul" folder; with an override,
    /// everything lives under that one folder instead.
    /// </summary>
    public static DataPaths Resolve(string? dataDirectoryOverride) =>
        Resolve(dataDirectoryOverride, Environment.GetEnvironmentVariable, CurrentPlatform());

    internal static DataPaths Resolve(string? dataDirectoryOverride, Func<string, string?> environment, OSPlatform platform)
    {
        if (!string.IsNullOrWhiteSpace(dataDirectoryOverride))
        {
            var root = Path.GetFullPath(dataDirectoryOverride);
            return new DataPaths(root, root, Path.Combine(root, "screenshots"));
        }
        if (platform == OSPlatform.Windows)
        {
            return new DataPaths(
                InApp(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)),
                InApp(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)),
                InApp(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)));
        }
        var home = environment("HOME") is { Length: > 0 } fromEnvironment
            ? fromEnvironment
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (platform == OSPlatform.OSX)
        {
            var support = Path.Combine(home, "Library", "Application Support");
            return new DataPaths(InApp(support), InApp(support), InApp(Path.Combine(home, "Pictures")));
        }
        return new DataPaths(
            InApp(XdgDirectory(environment, "XDG_CONFIG_HOME", Path.Combine(home, ".config"))),
            InApp(XdgDirectory(environment, "XDG_DATA_HOME", Path.Combine(home, ".local", "share"))),
            InApp(XdgDirectory(environment, "XDG_PICTURES_DIR", Path.Combine(home, "Pictures"))));
    }

    /// <summary>
    /// Creates the folders the game writes into from the start. The screenshot folder sits among the
    /// player's own pictures and is created only when a screenshot is saved. Returns null when every
    /// folder is there, else what stands in the way (a file where a folder belongs, or a folder that
    /// cannot be created). A folder that exists but cannot be written is no problem here: the
    /// instance lock finds that out and the game runs without saving.
    /// </summary>
    public string? TryCreateFolders()
    {
        foreach (var folder in new[] { ConfigDirectory, DataDirectory, PersistentDataDirectory, LogDirectory })
        {
            if (Directory.Exists(folder))
            {
                continue;
            }
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                if (BlockingFile(folder) is { } file)
                {
                    return $"{file} is a file, so the folder {folder} cannot be made there.";
                }
                // Only the folders inside the data folder may be missing from a read-only one.
                if (folder != ConfigDirectory && folder != DataDirectory && Directory.Exists(DataDirectory))
                {
                    continue;
                }
                return $"the folder {folder} cannot be created: {exception.Message}";
            }
        }
        return null;
    }

    private static string? BlockingFile(string folder)
    {
        for (var path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    // The XDG rules ignore a relative path in these variables, as if they were unset.
    private static string XdgDirectory(Func<string, string?> environment, string variable, string fallback) =>
        environment(variable) is { } value && Path.IsPathFullyQualified(value) ? value : fallback;

    private static string InApp(string directory) => Path.Combine(directory, AppFolderName);

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
