using System.ComponentModel;
using System.Diagnostics;

namespace Skyhaul.Desktop.Ui;

/// <summary>
/// Finds a clear sans-serif TrueType font on this machine: well-known files first, then
/// fontconfig's answer. Null means none was found and Raylib's built-in font is used.
/// </summary>
internal static class FontLocator
{
    public static readonly string[] RegularFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    ];

    public static readonly string[] BoldFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    /// <param name="exists">Whether a file is there.</param>
    /// <param name="askFontConfig">The file fontconfig picks for a pattern, or null.</param>
    public static string? Find(bool bold, Func<string, bool> exists, Func<string, string?> askFontConfig)
    {
        foreach (var file in bold ? BoldFiles : RegularFiles)
        {
            if (exists(file))
                return file;
        }
        var answer = askFontConfig(bold ? "sans-serif:bold" : "sans-serif")?.Trim();
        return answer is not null && IsLoadable(answer) && exists(answer) ? answer : null;
    }

    public static string? Find(bool bold) => Find(bold, File.Exists, AskFontConfig);

    /// <summary>Raylib reads TrueType and OpenType files, nothing else (no collections).</summary>
    private static bool IsLoadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? AskFontConfig(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(2000) && process.ExitCode == 0 ? output : null;
        }
        catch (Win32Exception)
        {
            // fontconfig is not installed.
            return null;
        }
    }
}
