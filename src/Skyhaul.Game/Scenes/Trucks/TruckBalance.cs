using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>
/// Gives the truck's physics body its centre of mass when the truck is created. A body set up on
/// a template does not hand a chosen centre of mass on to its copies, so the copy is given it here.
/// </summary>
public sealed class TruckBalance : Component
{
    /// <summary>In the truck's own frame.</summary>
    public Vector3 CenterOfMass;

    protected override void OnCreated()
    {
        var body = GetComponent<PhysicsBody>();
        if (body is not null)
            body.CenterOfMass = CenterOfMass;
    }
}
