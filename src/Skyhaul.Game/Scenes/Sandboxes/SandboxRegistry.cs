/*
 * Holds the one list of sandboxes that both the lookup and the list of names read, so adding an
 * entry to All is enough to make it selectable.
 */
namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>Every sandbox, found by name.</summary>
public static class SandboxRegistry
{
    /// <summary>The build index a sandbox is loaded under; far from the game's own scenes.</summary>
    public const int BuildIndex = 1000;

    /// <summary>
    /// Built once, when the class is first used; the spread entries are enumerated then and their
    /// sandboxes kept. The order here is the order of Names and of the search in Find.
    /// </summary>
    public static IReadOnlyList<ISandbox> All { get; } =
    [
        new CitySandbox("city", "The city from the street, with a free-flying camera.", CitySandbox.Viewpoint.Street),
        new CitySandbox("city-air", "The city from the air, with a free-flying camera.", CitySandbox.Viewpoint.Air),
        new CitySandbox("city-minimap", "The city from the street with a top-view minimap in a render texture.", CitySandbox.Viewpoint.StreetWithMinimap),
        new EffectsSandbox(),
        new UiSandbox(),
        new CrossPromoSandbox(),
        new AxesSandbox(),
        new TruckSandbox("truck", "The sample truck in the city: arrows or WASD drive, Space brakes, F puts the wings out.", autopilot: false),
        new TruckSandbox("truck-demo", "The sample truck driving, taking off and flying a fixed route by itself.", autopilot: true),
        .. TruckShowroom.All,
        .. Missions.MissionSandbox.All,
        new CrashSandbox(),
        new BuildCrashSandbox(),
    ];

    /// <summary>
    /// Ignores case and returns the first match, so a later sandbox with the same name could not be
    /// reached. An unknown name gives null.
    /// </summary>
    public static ISandbox? Find(string name)
    {
        foreach (var sandbox in All)
        {
            if (string.Equals(sandbox.Name, name, StringComparison.OrdinalIgnoreCase))
                return sandbox;
        }
        return null;
    }

    public static string Names => string.Join(", ", All.Select(s => s.Name));
}
