using Skyhaul.Engine;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.City;

/// <summary>The city's static collision boxes and wedges and its trigger zones, as scene objects.</summary>
public sealed record CityColliderObjects(SceneObject Root, IReadOnlyList<Collider> Solids, IReadOnlyList<Collider> Zones);

/// <summary>
/// Puts a <see cref="CityLayout"/>'s collision geometry into the scene: one static collider per
/// layout collider, a trigger per ground zone (tagged as the zone says) and per water zone (tagged
/// "Respawn", which sends the truck back to a respawn point).
/// </summary>
public static class CityColliders
{
    public const string RespawnTag = "Respawn";

    public static CityColliderObjects Build(Runtime runtime, CityLayout layout, SceneObject parent)
    {
        var root = runtime.CreateObject("CityColliders", parent);
        var solids = AddSolids(runtime, layout, root);
        var zones = new List<Collider>(layout.GroundZones.Count + layout.WaterZones.Count);
        var ground = runtime.CreateObject("GroundZones", root);
        foreach (var zone in layout.GroundZones)
            zones.Add(AddZone(runtime, zone, zone.Tag, ground));
        var water = runtime.CreateObject("WaterZones", root);
        foreach (var zone in layout.WaterZones)
            zones.Add(AddZone(runtime, zone, RespawnTag, water));
        return new CityColliderObjects(root, solids, zones);
    }

    private static List<Collider> AddSolids(Runtime runtime, CityLayout layout, SceneObject root)
    {
        var group = runtime.CreateObject("Solids", root);
        var solids = new List<Collider>(layout.Colliders.Count);
        foreach (var collider in layout.Colliders)
        {
            var solid = runtime.CreateObject($"{collider.Kind}", group);
            solid.Transform.SetPositionAndRotation(collider.Center, collider.Rotation);
            solids.Add(collider.Shape switch
            {
                ColliderShape.Wedge => solid.AddComponent<WedgeCollider>(c => c.Size = collider.Size),
                ColliderShape.Prism => solid.AddComponent<PrismCollider>(c =>
                {
                    c.Size = collider.Size;
                    c.Sides = collider.Sides;
                    c.TopScale = collider.TopScale;
                }),
                _ => solid.AddComponent<BoxCollider>(c => c.Size = collider.Size),
            });
        }
        return solids;
    }

    private static BoxCollider AddZone(Runtime runtime, CityZone zone, string tag, SceneObject group)
    {
        var trigger = runtime.CreateObject($"{tag} zone", group);
        trigger.Tag = tag;
        trigger.Transform.SetPositionAndRotation(zone.Center, zone.Rotation);
        return trigger.AddComponent<BoxCollider>(c =>
        {
            c.Size = zone.Size;
            c.IsTrigger = true;
        });
    }
}
