using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenery;

/// <summary>
/// How its body moved as the physics step began. A frozen prop hit in that step stopped the body
/// as a wall would, turning it about the point of contact too; the prop gives this motion back
/// when it comes loose. Added after the body's controllers, so it sees what they left for the step.
/// </summary>
public sealed class StepStartMotion : Component
{
    private PhysicsBody? _body;

    public Vector3 Velocity { get; private set; }
    public Vector3 AngularVelocity { get; private set; }

    protected override void OnCreated() => _body = GetComponent<PhysicsBody>();

    protected override void OnPhysicsStep()
    {
        if (_body is null)
            return;
        Velocity = _body.Velocity;
        AngularVelocity = _body.AngularVelocity;
    }
}
