using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Host;

/// <summary>
/// Opens web and store pages with the desktop's own handler. Addresses come from configuration and
/// from a downloaded feed, so only http, https and the store scheme pass, and none ever reaches a
/// shell: on Linux and macOS the address is the single argument of the opener program.
/// </summary>
public sealed class UrlOpener
{
    private static readonly string[] AllowedSchemes = ["http", "https", "market"];

    private readonly EngineLog _log;
    private readonly Func<ProcessStartInfo, bool> _launcher;
    private readonly OSPlatform _platform;

    public UrlOpener(EngineLog log, Func<ProcessStartInfo, bool>? launcher = null)
        : this(log, launcher, CurrentPlatform())
    {
    }

    internal UrlOpener(EngineLog log, Func<ProcessStartInfo, bool>? launcher, OSPlatform platform)
    {
        _log = log;
        _launcher = launcher ?? StartProcess;
        _platform = platform;
    }

    public static bool IsAllowed(string url)
    {
        if (string.IsNullOrEmpty(url) || url[0] == '-' || url.Any(IsSpaceOrControl))
        {
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }
        return AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase) && uri.Host.Length > 0;
    }

    /// <summary>Returns whether the handler was started; a refusal or failure logs one line.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            _log.Warning($"Refused to open URL: {Printable(url)}");
            return false;
        }
        try
        {
            if (_launcher(StartInfoFor(url)))
            {
                return true;
            }
            _log.Error($"Could not open URL: {url}");
        }
        catch (Exception exception)
        {
            _log.Error($"Could not open URL: {url} ({exception.Message})");
        }
        return false;
    }

    private ProcessStartInfo StartInfoFor(string url)
    {
        if (_platform == OSPlatform.Windows)
        {
            // Windows has no opener program; the shell's URL association is the handler. Only a
            // validated http, https or store address gets this far.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(_platform == OSPlatform.OSX ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }

    private static bool IsSpaceOrControl(char c) => c <= ' ' || c == '\u007f' || char.IsWhiteSpace(c);

    // A refused address may carry line breaks or escape codes meant for the log's reader.
    private static string Printable(string? url) =>
        url is null ? "(null)" : string.Concat(url.Select(c => char.IsControl(c) ? '?' : c));

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
