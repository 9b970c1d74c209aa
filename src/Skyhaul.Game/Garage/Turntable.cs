using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Garage;

/// <summary>Turns the garage's display platform slowly about the vertical, so each truck shows all its sides.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 10f;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(turn * Transform.LocalRotation);
    }
}
