using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>The people in the cabs: the animation layer's figures, resting in the seated pose.</summary>
internal static class TruckFigures
{
    public static readonly FigureStyle Driver = new(
        Skin: new Color32(232, 186, 150), Shirt: new Color32(52, 88, 150), Trousers: new Color32(48, 50, 60),
        Shoes: new Color32(36, 30, 28), Hair: new Color32(60, 40, 28));

    /// <summary>The passengers of the three passenger missions, by mission number.</summary>
    public static readonly IReadOnlyDictionary<int, FigureStyle> Passengers = new Dictionary<int, FigureStyle>
    {
        [2] = new(Skin: new Color32(196, 140, 104), Shirt: new Color32(230, 70, 110), Trousers: new Color32(60, 70, 120),
            Shoes: new Color32(220, 220, 220), Hair: new Color32(28, 24, 22)),
        [4] = new(Skin: new Color32(242, 204, 176), Shirt: new Color32(250, 200, 40), Trousers: new Color32(90, 60, 40),
            Shoes: new Color32(70, 40, 30), Hair: new Color32(220, 180, 90)),
        [7] = new(Skin: new Color32(140, 96, 70), Shirt: new Color32(60, 170, 110), Trousers: new Color32(200, 190, 170),
            Shoes: new Color32(120, 30, 30), Hair: new Color32(20, 20, 20)),
    };

    /// <summary>A seated figure whose feet rest at <paramref name="seat"/>, facing +Z.</summary>
    public static SceneObject BuildSeated(Runtime runtime, string name, SceneObject parent, Vector3 seat, FigureStyle style)
    {
        var root = FigureBuilder.Build(runtime, name, style, parent);
        root.Transform.LocalPosition = seat;
        // A copy's animator starts with no parameters set, so the seat is its resting pose.
        root.GetComponent<Animator>()!.DefaultPose = FigurePose.Sit;
        return root;
    }
}
