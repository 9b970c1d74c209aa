using System.Runtime.InteropServices;

namespace Skyhaul.Desktop.Audio;

/// <summary>
/// ALSA prints a screen of its own errors to stderr when a machine has no sound card. While the
/// device is probed they go to a handler that drops them; the game's log says what matters.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> _setHandler;

    /// <summary>Drops ALSA's messages until <see cref="Restore"/>; does nothing where there is no ALSA.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (_setHandler is null)
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
                !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
                return;
            _setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)export;
        }
        _setHandler(&Drop);
    }

    /// <summary>Gives ALSA back its default handler.</summary>
    public static void Restore()
    {
        if (_setHandler is not null)
            _setHandler(null);
    }

    // The C handler also takes printf-style arguments; they are never read, so the fixed ones suffice.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
