using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Truck;

/// <summary>
/// Lays the truck's drop shadows on whatever is below it — road, roof or ramp — so a flying truck
/// casts its shadow on the city instead of carrying it along in the air.
/// </summary>
public sealed class GroundShadow : Component
{
    public List<SceneObject> Shadows = [];
    public float MaximumHeight = 80f;
    public float Lift = 0.06f;
    private PhysicsBody? _body;
    private readonly List<MeshRenderer?> _renderers = [];

    protected override void OnCreated()
    {
        _body = Object.GetComponent<PhysicsBody>();
        foreach (var shadow in Shadows)
            _renderers.Add(shadow.GetComponent<MeshRenderer>());
    }

    protected override void OnFrame()
    {
        if (_body is null || Shadows.Count == 0)
            return;
        var truck = Transform;
        var origin = truck.Position + Vector3.UnitY;
        var hasGround = PhysicsWorld.Of(Runtime).RaycastIgnoring(_body, origin, -Vector3.UnitY, MaximumHeight, out var hit) && Runtime.Host.Display.Shadows;
        var forward = truck.Forward;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-4f));
        for (var i = 0; i < Shadows.Count; i++)
        {
            var renderer = _renderers[i];
            if (renderer is not null)
                renderer.Enabled = hasGround;
            if (!hasGround)
                continue;
            var along = flat - hit.Normal * Vector3.Dot(flat, hit.Normal);
            var shadow = Shadows[i].Transform;
            shadow.SetPositionAndRotation(hit.Point + hit.Normal * Lift, Engine.Scene.Transform.LookRotation(along, hit.Normal));
        }
    }
}
