namespace Skyhaul.Engine.Net;

/// <summary>Keeps file access from outside input inside one folder.</summary>
public static class FolderFiles
{
    /// <summary>
    /// The full path of <paramref name="fileName"/> directly inside <paramref name="folder"/>, or null
    /// when the name is not a plain file name there (separators, "." or "..", a rooted path).
    /// </summary>
    public static string? PathInside(string folder, string fileName)
    {
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(fileName) || fileName is "." or ".."
            || fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.GetFileName(fileName) != fileName || Path.IsPathRooted(fileName))
            return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var path = Path.GetFullPath(Path.Combine(root, fileName));
        return string.Equals(Path.GetDirectoryName(path), root, StringComparison.Ordinal) ? path : null;
    }
}
