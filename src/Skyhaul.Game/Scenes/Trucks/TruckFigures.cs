using System.Collections.Concurrent;
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>What a figure wears.</summary>
internal sealed record Outfit(Color32 Shirt, Color32 Trousers, Color32 Skin, Color32 Hair, Color32 Shoes);

/// <summary>
/// Seated people for the cabs: the animation layer's jointed figure, with a low-poly body part
/// on each joint and its animator resting in the seated pose.
/// </summary>
internal static class TruckFigures
{
    public static readonly Outfit Driver = new(new Color32(52, 88, 150), new Color32(48, 50, 60), new Color32(232, 186, 150), new Color32(60, 40, 28), new Color32(36, 30, 28));

    /// <summary>The passengers of the three passenger missions, by mission number.</summary>
    public static readonly IReadOnlyDictionary<int, Outfit> Passengers = new Dictionary<int, Outfit>
    {
        [2] = new(new Color32(230, 70, 110), new Color32(60, 70, 120), new Color32(196, 140, 104), new Color32(28, 24, 22), new Color32(220, 220, 220)),
        [4] = new(new Color32(250, 200, 40), new Color32(90, 60, 40), new Color32(242, 204, 176), new Color32(220, 180, 90), new Color32(70, 40, 30)),
        [7] = new(new Color32(60, 170, 110), new Color32(200, 190, 170), new Color32(140, 96, 70), new Color32(20, 20, 20), new Color32(120, 30, 30)),
    };

    private static readonly ConcurrentDictionary<Outfit, Dictionary<FigureBone, Mesh>> Skins = new();

    /// <summary>A seated figure whose feet rest at <paramref name="seat"/>, facing +Z.</summary>
    public static SceneObject BuildSeated(Runtime runtime, string name, SceneObject parent, Vector3 seat, Outfit outfit)
    {
        var root = FigureBuilder.Build(runtime, name, parent);
        root.Transform.LocalPosition = seat;
        var animator = root.GetComponent<Animator>()!;
        animator.DefaultPose = FigurePose.Sit;
        var figure = root.GetComponent<Figure>()!;
        var material = new Material(Color32.White);
        foreach (var (bone, mesh) in Skins.GetOrAdd(outfit, BuildSkin))
        {
            var joint = JointOf(figure, bone);
            joint?.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = material;
            });
        }
        return root;
    }

    private static SceneObject? JointOf(Figure figure, FigureBone bone) => bone switch
    {
        FigureBone.Hips => figure.Hips,
        FigureBone.Torso => figure.Torso,
        FigureBone.Head => figure.Head,
        FigureBone.LeftUpperArm => figure.LeftUpperArm,
        FigureBone.LeftLowerArm => figure.LeftLowerArm,
        FigureBone.LeftHand => figure.LeftHand,
        FigureBone.RightUpperArm => figure.RightUpperArm,
        FigureBone.RightLowerArm => figure.RightLowerArm,
        FigureBone.RightHand => figure.RightHand,
        FigureBone.LeftUpperLeg => figure.LeftUpperLeg,
        FigureBone.LeftLowerLeg => figure.LeftLowerLeg,
        FigureBone.LeftFoot => figure.LeftFoot,
        FigureBone.RightUpperLeg => figure.RightUpperLeg,
        FigureBone.RightLowerLeg => figure.RightLowerLeg,
        FigureBone.RightFoot => figure.RightFoot,
        _ => null,
    };

    /// <summary>One mesh per joint, in the joint's frame (limbs hang along -Y, the figure faces +Z).</summary>
    private static Dictionary<FigureBone, Mesh> BuildSkin(Outfit o)
    {
        static Mesh Part(Action<MeshBuilder> add)
        {
            var b = new MeshBuilder();
            add(b);
            return b.Build();
        }
        var upperArm = FigureBuilder.UpperArmLength;
        var lowerArm = FigureBuilder.LowerArmLength;
        var upperLeg = FigureBuilder.UpperLegLength;
        var lowerLeg = FigureBuilder.LowerLegLength;
        return new Dictionary<FigureBone, Mesh>
        {
            [FigureBone.Hips] = Part(b => b.AddBox(new Vector3(0f, -0.02f, 0f), new Vector3(0.34f, 0.2f, 0.22f), o.Trousers)),
            [FigureBone.Torso] = Part(b =>
            {
                b.AddBox(new Vector3(0f, 0.26f, 0f), new Vector3(0.38f, 0.46f, 0.22f), o.Shirt);
                b.AddBox(new Vector3(0f, 0.46f, 0f), new Vector3(0.44f, 0.1f, 0.22f), o.Shirt);
                b.AddCylinder(0.05f, 0.1f, 8, MeshTransform.At(0f, 0.52f, 0f), o.Skin);
            }),
            [FigureBone.Head] = Part(b =>
            {
                b.AddSphere(0.11f, 12, 8, MeshTransform.At(0f, 0.11f, 0.01f), o.Skin);
                b.AddSphere(0.115f, 12, 6, new MeshTransform(new Vector3(0f, 0.15f, -0.015f), Quaternion.Identity, new Vector3(1f, 0.7f, 1f)), o.Hair);
                b.AddBox(new Vector3(-0.04f, 0.12f, 0.105f), new Vector3(0.025f, 0.025f, 0.01f), o.Hair);
                b.AddBox(new Vector3(0.04f, 0.12f, 0.105f), new Vector3(0.025f, 0.025f, 0.01f), o.Hair);
            }),
            [FigureBone.LeftUpperArm] = Part(b => b.AddBox(new Vector3(0f, -upperArm * 0.5f, 0f), new Vector3(0.1f, upperArm + 0.04f, 0.1f), o.Shirt)),
            [FigureBone.RightUpperArm] = Part(b => b.AddBox(new Vector3(0f, -upperArm * 0.5f, 0f), new Vector3(0.1f, upperArm + 0.04f, 0.1f), o.Shirt)),
            [FigureBone.LeftLowerArm] = Part(b => b.AddBox(new Vector3(0f, -lowerArm * 0.5f, 0f), new Vector3(0.085f, lowerArm, 0.085f), o.Skin)),
            [FigureBone.RightLowerArm] = Part(b => b.AddBox(new Vector3(0f, -lowerArm * 0.5f, 0f), new Vector3(0.085f, lowerArm, 0.085f), o.Skin)),
            [FigureBone.LeftHand] = Part(b => b.AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(0.07f, 0.1f, 0.05f), o.Skin)),
            [FigureBone.RightHand] = Part(b => b.AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(0.07f, 0.1f, 0.05f), o.Skin)),
            [FigureBone.LeftUpperLeg] = Part(b => b.AddBox(new Vector3(0f, -upperLeg * 0.5f, 0f), new Vector3(0.15f, upperLeg + 0.04f, 0.15f), o.Trousers)),
            [FigureBone.RightUpperLeg] = Part(b => b.AddBox(new Vector3(0f, -upperLeg * 0.5f, 0f), new Vector3(0.15f, upperLeg + 0.04f, 0.15f), o.Trousers)),
            [FigureBone.LeftLowerLeg] = Part(b => b.AddBox(new Vector3(0f, -lowerLeg * 0.5f, 0f), new Vector3(0.12f, lowerLeg, 0.12f), o.Trousers)),
            [FigureBone.RightLowerLeg] = Part(b => b.AddBox(new Vector3(0f, -lowerLeg * 0.5f, 0f), new Vector3(0.12f, lowerLeg, 0.12f), o.Trousers)),
            [FigureBone.LeftFoot] = Part(b => b.AddBox(new Vector3(0f, -0.03f, 0.05f), new Vector3(0.1f, 0.07f, 0.24f), o.Shoes)),
            [FigureBone.RightFoot] = Part(b => b.AddBox(new Vector3(0f, -0.03f, 0.05f), new Vector3(0.1f, 0.07f, 0.24f), o.Shoes)),
        };
    }
}
