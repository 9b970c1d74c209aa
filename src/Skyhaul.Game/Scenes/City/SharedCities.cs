using System.Collections.Concurrent;

namespace Skyhaul.Game.Scenes.City;

/// <summary>
/// One city per seed for the whole run, its meshes with it: the start scene, the gameplay scene and
/// the mission autopilot all stand on the same island, and generating it and building its meshes is
/// a large part of loading a scene. A layout is plain immutable data, safe to share.
/// </summary>
public static class SharedCities
{
    private static readonly ConcurrentDictionary<int, Lazy<CityLayout>> Layouts = new();

    public static CityLayout Layout(int seed) =>
        Layouts.GetOrAdd(seed, s => new Lazy<CityLayout>(() => CityGenerator.Generate(s))).Value;

    /// <summary>
    /// Generates the city and builds its meshes on a worker thread, while the window opens and the
    /// scene around it is put together: the scene then finds them ready, or waits only for the rest.
    /// </summary>
    public static void Prepare(int seed) => Task.Run(() =>
    {
        try
        {
            CityBuilder.PrepareMeshes(Layout(seed));
        }
        catch (Exception)
        {
            // The scene that needs the city meets the same fault when it asks for it, and reports it there.
        }
    });
}
