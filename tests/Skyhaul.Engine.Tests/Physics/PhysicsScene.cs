/*
 * Builds the floors, boxes and trigger zones that the physics tests share, and supplies the
 * component that records what an object hears. The builders create the object, place it, then add
 * its collider and, for a box, an optional body. ContactJournal turns callbacks into text lines,
 * which tests can gather in one list.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Tests.Physics;

/// <summary>Builders for the usual physics fixtures: floors, boxes, bodies, event journals.</summary>
internal static class PhysicsScene
{
    public static SceneObject Floor(Runtime runtime, float y = 0f, float size = 200f, string name = "floor")
    {
        var floor = runtime.CreateObject(name);
        // The collider is 1 thick and centred on the object, so lowering it by half puts the top
        // face at y.
        floor.Transform.Position = new Vector3(0, y - 0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1f, size));
        return floor;
    }

    /// <summary>
    /// Without a body delegate the box gets a collider only and stands as static scenery, or as
    /// part of a parent's body. The position is applied after parenting, so a caller wanting an
    /// offset from the parent sets LocalPosition afterwards.
    /// </summary>
    public static SceneObject Box(Runtime runtime, string name, Vector3 position, Vector3? size = null, Action<PhysicsBody>? body = null, SceneObject? parent = null)
    {
        var box = runtime.CreateObject(name, parent);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        if (body is not null)
            box.AddComponent(body);
        return box;
    }

    public static SceneObject Zone(Runtime runtime, string name, Vector3 position, Vector3 size, string tag = SceneObject.Untagged)
    {
        var zone = runtime.CreateObject(name);
        zone.Tag = tag;
        zone.Transform.Position = position;
        zone.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
        return zone;
    }
}

/// <summary>Writes every contact event its object receives into a shared journal.</summary>
public sealed class ContactJournal : Component
{
    /// <summary>
    /// Starts as a private list; tests replace it to collect several objects' lines in one order.
    /// </summary>
    public List<string> Journal = [];
    public List<ContactPoint> FirstContacts = [];
    public Vector3 FirstRelativeVelocity;

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Object.Name}:enter:{other.Object.Name}");
    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{Object.Name}:stay:{other.Object.Name}");
    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Object.Name}:exit:{other.Object.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"{Object.Name}:collision:{collision.Object.Name}");
        // Keeps the details of the first collision that has contacts, so later bumps don't
        // overwrite the impact.
        if (FirstContacts.Count == 0)
        {
            FirstContacts.AddRange(collision.Contacts);
            FirstRelativeVelocity = collision.RelativeVelocity;
        }
    }
}
