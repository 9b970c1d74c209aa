namespace Skyhaul.Desktop;

/// <summary>
/// Raylib takes a picture of its own on F12 and saves it into the folder that was current when the
/// window opened, whatever folder the player started the game from. The window is opened from this
/// private folder instead, so that picture lands here (the game saves its own, named and logged, in
/// the screenshots folder), and the folder goes with the window.
/// </summary>
internal sealed class StrayCaptureFolder : IDisposable
{
    private StrayCaptureFolder(string path) => Path = path;

    public string Path { get; }

    public static StrayCaptureFolder Create() =>
        new(Directory.CreateTempSubdirectory($"skyhaul-{Environment.ProcessId}-").FullName);

    /// <summary>Runs <paramref name="open"/> with this folder current, then puts the old one back.</summary>
    public void OpenFromHere(Action open)
    {
        var previous = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(Path);
        try
        {
            open();
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            // Left for the system to sweep with the rest of its temporary folder: nothing is lost.
        }
    }
}
