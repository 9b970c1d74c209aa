using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Content;

/// <summary>
/// Turns the first child (the visual) of every active child about a local axis, so a whole trail
/// of coins or stars spins for one callback a frame while their trigger boxes stay where they are.
/// </summary>
public sealed class VisualSpinner : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 120f;
    private float _angle;

    protected override void OnFrame()
    {
        _angle = (_angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        var turn = Quaternion.CreateFromAxisAngle(Axis, _angle * MathF.PI / 180f);
        var items = Transform.Children;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Object.ActiveSelf && item.ChildCount > 0)
                item.GetChild(0).LocalRotation = turn;
        }
    }
}
