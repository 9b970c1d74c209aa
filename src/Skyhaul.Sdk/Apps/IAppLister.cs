using Skyhaul.Engine;

namespace Skyhaul.Sdk.Apps;

/// <summary>
/// The four calls the game makes on the platform's installed-app lister. The "activity" is the
/// running game the lister answers for.
/// </summary>
public interface IAppLister
{
    /// <summary>Whether the lister can answer on this machine at all.</summary>
    bool Attach();

    /// <summary>The identifiers of installed apps that begin with <paramref name="prefix"/>, each followed by ",", or "".</summary>
    string GetPackageList(Runtime activity, string prefix);

    int GetDensity(Runtime activity);

    /// <summary>Shows <paramref name="message"/> as a short notice for <paramref name="seconds"/> seconds.</summary>
    void DisplayToast(Runtime activity, string message, int seconds);

    void ForceEndToast();
}
