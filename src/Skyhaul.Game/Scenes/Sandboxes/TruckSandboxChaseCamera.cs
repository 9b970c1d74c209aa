using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>Trails the truck from behind and above, swinging round to its heading with some lag; higher and further back in flight.</summary>
public sealed class TruckSandboxChaseCamera : Component
{
    public SampleTruck Truck = null!;
    public float Distance = 9f;
    public float Height = 3f;
    public float FlightDistance = 15f;
    public float FlightHeight = 5f;

    /// <summary>How quickly, per second, the camera swings round and closes in.</summary>
    public float HeadingDamping = 3f;
    public float PositionDamping = 6f;

    private float _heading;
    private bool _placed;

    protected override void OnFrame()
    {
        var target = Truck.Root.Transform;
        var forward = target.Forward;
        var deltaTime = Time.DeltaTime;
        if (forward.X * forward.X + forward.Z * forward.Z > 1e-4f)
        {
            var heading = MathF.Atan2(forward.X, forward.Z);
            if (!_placed)
                _heading = heading;
            var turn = MathF.IEEERemainder(heading - _heading, 2f * MathF.PI);
            _heading += turn * (1f - MathF.Exp(-HeadingDamping * deltaTime));
        }
        var flying = Truck.IsFlying;
        var behind = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading)) * (flying ? FlightDistance : Distance);
        var wanted = target.Position - behind + new Vector3(0f, flying ? FlightHeight : Height, 0f);
        Transform.Position = _placed ? Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-PositionDamping * deltaTime)) : wanted;
        _placed = true;
        Transform.LookAt(target.Position + new Vector3(0f, 1.5f, 0f));
    }
}
