using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>
/// Rolls a display truck down a straight road at a steady speed, its wheels turning with the
/// distance, and starts it over from where it began after <see cref="Distance"/> metres.
/// </summary>
public sealed class StageDrive : Component
{
    public float Speed = 14f;
    public float Distance = 160f;
    public float WheelRadius = 0.5f;
    public List<SceneObject> Wheels = [];

    private Vector3 _start;
    private float _travelled;

    protected override void OnCreated() => _start = Transform.Position;

    protected override void OnFrame()
    {
        _travelled = (_travelled + (Speed * Time.DeltaTime)) % Distance;
        Transform.Position = _start + (Transform.Forward * _travelled);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _travelled / WheelRadius);
        foreach (var wheel in Wheels)
            wheel.Transform.LocalRotation = spin;
    }
}
