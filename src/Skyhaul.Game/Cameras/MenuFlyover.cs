using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Cameras;

/// <summary>Circles the camera rig slowly around a point of the city while no truck is being followed (the main menu's backdrop).</summary>
public sealed class MenuFlyover : Component
{
    public Vector3 Centre;
    public float DegreesPerSecond = 2.5f;
    private RCC_Camera? _follow;

    protected override void OnCreated() => _follow = GetComponent<RCC_Camera>();

    protected override void OnFrame()
    {
        if (_follow?.playerCar is not null)
            return;
        Transform.RotateAround(Centre, Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
    }
}
