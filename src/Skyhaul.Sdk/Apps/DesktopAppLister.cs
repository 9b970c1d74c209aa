using Skyhaul.Engine;

namespace Skyhaul.Sdk.Apps;

/// <summary>
/// Installed apps on a Linux desktop: the desktop entries in the user's and the system's
/// application folders (XDG). An entry's identifier is its file name without ".desktop", with a
/// sub-folder joined by "-", which for most apps is a reverse-domain name such as
/// "com.norvex.skyracer". Elsewhere the desktop offers no such list and the answer is empty.
/// </summary>
public sealed class DesktopAppLister(IReadOnlyList<string> applicationFolders) : IAppLister
{
    private ToastNotice? _toast;

    /// <summary>The folders of the current user's session, most personal first.</summary>
    public static DesktopAppLister ForThisSession()
    {
        if (!OperatingSystem.IsLinux())
            return new DesktopAppLister([]);
        var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } configured && Path.IsPathFullyQualified(configured)
            ? configured
            : Path.Combine(home, ".local", "share");
        var dataDirs = (Environment.GetEnvironmentVariable("XDG_DATA_DIRS") is { Length: > 0 } dirs ? dirs : "/usr/local/share:/usr/share")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(Path.IsPathFullyQualified);
        return new DesktopAppLister([.. new[] { dataHome }.Concat(dataDirs).Select(d => Path.Combine(d, "applications"))]);
    }

    public bool Attach() => applicationFolders.Count > 0;

    public string GetPackageList(Runtime activity, string prefix)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in applicationFolders)
        {
            foreach (var identifier in EntriesIn(folder))
            {
                if (identifier.StartsWith(prefix, StringComparison.Ordinal))
                    names.Add(identifier);
            }
        }
        return string.Concat(names.Select(name => name + ","));
    }

    public int GetDensity(Runtime activity) => (int)Math.Round(activity.Host.ScreenDpi, MidpointRounding.ToEven);

    public void DisplayToast(Runtime activity, string message, int seconds)
    {
        ForceEndToast();
        _toast = ToastNotice.Show(activity, message, seconds);
    }

    public void ForceEndToast()
    {
        if (_toast is { IsDestroyed: false })
            _toast.Runtime.Destroy(_toast.Object);
        _toast = null;
    }

    private static IEnumerable<string> EntriesIn(string folder)
    {
        IEnumerable<string> files;
        try
        {
            if (!Directory.Exists(folder))
                return [];
            files = Directory.EnumerateFiles(folder, "*.desktop", new EnumerationOptions
            {
                RecurseSubdirectories = true,
                MaxRecursionDepth = 3,
                IgnoreInaccessible = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
            }).ToList();
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        return files.Select(file => Path.GetRelativePath(folder, file)[..^".desktop".Length]
            .Replace(Path.DirectorySeparatorChar, '-'));
    }
}
