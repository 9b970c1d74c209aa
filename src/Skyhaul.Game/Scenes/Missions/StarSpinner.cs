using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>Turns the first child of every child about its own facing axis, so a trail of stars twinkles with one callback.</summary>
public sealed class StarSpinner : Component
{
    public float DegreesPerSecond = 90f;
    private float _angle;

    protected override void OnFrame()
    {
        _angle = (_angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathF.PI / 180f);
        var stars = Transform.Children;
        for (var i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            if (star.Object.ActiveSelf && star.ChildCount > 0)
                star.GetChild(0).LocalRotation = turn;
        }
    }
}
