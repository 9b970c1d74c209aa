/*
 * Builds a complete posable figure in one call to Build, which returns the root object. It first
 * creates the joint hierarchy with Joint, then wires the joints into a Figure, adds an Animator,
 * and last hangs a mesh renderer on each joint. BuildMeshes and Limb shape the body parts around
 * the same length constants that place the joints, so skeleton and meshes stay in step. The meshes
 * come from a static cache keyed by style, and the bone list in Build has to follow the order of
 * FigureBone because it is matched to them by index.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// Makes a low-poly person about 1.75 m tall: a root at the feet with a <see cref="Figure"/> and
/// an <see cref="Animator"/>, and one child object per joint, facing +Z, each joint drawing its
/// own body part. The parts' meshes are made once per style and shared by every figure.
/// </summary>
public static class FigureBuilder
{
    /// <summary>
    /// Must exceed the hip joint drop plus both leg lengths (0.03 + 0.45 + 0.43 = 0.91), since what
    /// remains becomes the ankle height.
    /// </summary>
    public const float HipsHeight = 0.95f;
    public const float UpperArmLength = 0.28f;
    public const float LowerArmLength = 0.26f;
    public const float UpperLegLength = 0.45f;
    public const float LowerLegLength = 0.43f;

    private const float HipJointDrop = 0.03f;
    private const float HipJointSpread = 0.1f;
    /// <summary>
    /// Measured from the torso joint, like NeckHeight: the shoulders sit 0.95 + 0.04 + 0.47 = 1.46
    /// above the root.
    /// </summary>
    private const float ShoulderHeight = 0.47f;
    private const float ShoulderSpread = 0.21f;
    private const float NeckHeight = 0.55f;
    private const int Segments = 8;

    /// <summary>
    /// FigureStyle is a record, so separate instances with equal colours find the same entry.
    /// Nothing removes entries, so each distinct style keeps its meshes for the life of the
    /// process.
    /// </summary>
    private static readonly ConcurrentDictionary<FigureStyle, Mesh[]> MeshesByStyle = new();

    public static SceneObject Build(Runtime runtime, string name, FigureStyle? style = null, SceneObject? parent = null)
    {
        var root = runtime.CreateObject(name, parent);
        var hips = Joint(runtime, "Hips", root, new Vector3(0f, HipsHeight, 0f));
        var torso = Joint(runtime, "Torso", hips, new Vector3(0f, 0.04f, 0f));
        var head = Joint(runtime, "Head", torso, new Vector3(0f, NeckHeight, 0f));

        // Left is -X and right is +X. Each further joint is offset straight down from its parent
        // by the length of the segment above it.
        var leftUpperArm = Joint(runtime, "LeftUpperArm", torso, new Vector3(-ShoulderSpread, ShoulderHeight, 0f));
        var leftLowerArm = Joint(runtime, "LeftLowerArm", leftUpperArm, new Vector3(0f, -UpperArmLength, 0f));
        var leftHand = Joint(runtime, "LeftHand", leftLowerArm, new Vector3(0f, -LowerArmLength, 0f));
        var rightUpperArm = Joint(runtime, "RightUpperArm", torso, new Vector3(ShoulderSpread, ShoulderHeight, 0f));
        var rightLowerArm = Joint(runtime, "RightLowerArm", rightUpperArm, new Vector3(0f, -UpperArmLength, 0f));
        var rightHand = Joint(runtime, "RightHand", rightLowerArm, new Vector3(0f, -LowerArmLength, 0f));

        var leftUpperLeg = Joint(runtime, "LeftUpperLeg", hips, new Vector3(-HipJointSpread, -HipJointDrop, 0f));
        var leftLowerLeg = Joint(runtime, "LeftLowerLeg", leftUpperLeg, new Vector3(0f, -UpperLegLength, 0f));
        var leftFoot = Joint(runtime, "LeftFoot", leftLowerLeg, new Vector3(0f, -LowerLegLength, 0f));
        var rightUpperLeg = Joint(runtime, "RightUpperLeg", hips, new Vector3(HipJointSpread, -HipJointDrop, 0f));
        var rightLowerLeg = Joint(runtime, "RightLowerLeg", rightUpperLeg, new Vector3(0f, -UpperLegLength, 0f));
        var rightFoot = Joint(runtime, "RightFoot", rightLowerLeg, new Vector3(0f, -LowerLegLength, 0f));

        // Figure reads these fields once, on the first request for a bone or rest value, and takes
        // the pose at that moment as the rest pose, so the joints are placed beforehand.
        root.AddComponent<Figure>(figure =>
        {
            figure.Hips = hips;
            figure.Torso = torso;
            figure.Head = head;
            figure.LeftUpperArm = leftUpperArm;
            figure.LeftLowerArm = leftLowerArm;
            figure.LeftHand = leftHand;
            figure.RightUpperArm = rightUpperArm;
            figure.RightLowerArm = rightLowerArm;
            figure.RightHand = rightHand;
            figure.LeftUpperLeg = leftUpperLeg;
            figure.LeftLowerLeg = leftLowerLeg;
            figure.LeftFoot = leftFoot;
            figure.RightUpperLeg = rightUpperLeg;
            figure.RightLowerLeg = rightLowerLeg;
            figure.RightFoot = rightFoot;
            // 0.95 - 0.03 - 0.45 - 0.43 leaves 0.04, replacing Figure's default of 0.06. The
            // seated hips height then comes to 0.03 + 0.43 + 0.04 = 0.5.
            figure.AnkleHeight = HipsHeight - HipJointDrop - UpperLegLength - LowerLegLength;
        });
        root.AddComponent<Animator>();

        // Concurrent first calls for one style may each run BuildMeshes, but GetOrAdd hands all of
        // them the one array that was stored.
        var meshes = MeshesByStyle.GetOrAdd(style ?? FigureStyle.Default, BuildMeshes);
        SceneObject[] bones =
        [
            hips, torso, head, leftUpperArm, leftLowerArm, leftHand, rightUpperArm, rightLowerArm, rightHand,
            leftUpperLeg, leftLowerLeg, leftFoot, rightUpperLeg, rightLowerLeg, rightFoot,
        ];
        for (var i = 0; i < bones.Length; i++)
        {
            var mesh = meshes[i];
            // Only the hips cast a blob shadow, giving one per figure instead of one per body
            // part.
            var castsShadow = i == (int)FigureBone.Hips;
            bones[i].AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                // One material serves all parts because the style's colours are built into the
                // meshes.
                r.Material = Material.WhiteLit;
                r.CastsBlobShadow = castsShadow;
            });
        }
        return root;
    }

    /// <summary>One mesh per bone, in <see cref="FigureBone"/> order, each hanging from its joint.</summary>
    private static Mesh[] BuildMeshes(FigureStyle style)
    {
        var meshes = new Mesh[Figure.BoneCount];
        meshes[(int)FigureBone.Hips] = new MeshBuilder()
            .AddBox(new Vector3(0.32f, 0.18f, 0.19f), MeshTransform.At(0f, -0.03f, 0f), style.Trousers).Build();
        // The Z scale flattens the round trunk: the top radius of 0.2 becomes 0.13 from front to
        // back.
        meshes[(int)FigureBone.Torso] = new MeshBuilder()
            .AddCylinder(0.15f, 0.5f, Segments, new MeshTransform(new Vector3(0f, 0.27f, 0f), Quaternion.Identity, new Vector3(1f, 1f, 0.65f)), style.Shirt, topRadius: 0.2f)
            .Build();
        // The hair sphere is slightly larger than the skull, raised by 0.04 and set back by 0.015,
        // so it covers the crown and back while the face stays in front of it.
        meshes[(int)FigureBone.Head] = new MeshBuilder()
            .AddCylinder(0.045f, 0.1f, Segments, MeshTransform.At(0f, 0.03f, 0f), style.Skin)
            .AddSphere(0.11f, Segments + 2, 6, new MeshTransform(new Vector3(0f, 0.17f, 0f), Quaternion.Identity, new Vector3(0.9f, 1.05f, 1f)), style.Skin)
            .AddSphere(0.115f, Segments + 2, 6, new MeshTransform(new Vector3(0f, 0.21f, -0.015f), Quaternion.Identity, new Vector3(0.95f, 0.7f, 1f)), style.Hair)
            .Build();
        var upperArm = Limb(0.052f, UpperArmLength, style.Shirt);
        var lowerArm = Limb(0.043f, LowerArmLength, style.Skin);
        var hand = new MeshBuilder().AddBox(new Vector3(0.06f, 0.1f, 0.04f), MeshTransform.At(0f, -0.05f, 0f), style.Skin).Build();
        var upperLeg = Limb(0.07f, UpperLegLength, style.Trousers);
        var lowerLeg = Limb(0.058f, LowerLegLength, style.Trousers);
        var foot = new MeshBuilder().AddBox(new Vector3(0.1f, 0.08f, 0.25f), MeshTransform.At(0f, -0.005f, 0.055f), style.Shoes).Build();
        // Left and right limbs share one mesh object, so fifteen bones need nine meshes, and
        // altering one changes both sides of every figure in that style.
        meshes[(int)FigureBone.LeftUpperArm] = meshes[(int)FigureBone.RightUpperArm] = upperArm;
        meshes[(int)FigureBone.LeftLowerArm] = meshes[(int)FigureBone.RightLowerArm] = lowerArm;
        meshes[(int)FigureBone.LeftHand] = meshes[(int)FigureBone.RightHand] = hand;
        meshes[(int)FigureBone.LeftUpperLeg] = meshes[(int)FigureBone.RightUpperLeg] = upperLeg;
        meshes[(int)FigureBone.LeftLowerLeg] = meshes[(int)FigureBone.RightLowerLeg] = lowerLeg;
        meshes[(int)FigureBone.LeftFoot] = meshes[(int)FigureBone.RightFoot] = foot;
        return meshes;
    }

    /// <summary>A rounded segment from the joint down to the next one, overlapping both a little.</summary>
    private static Mesh Limb(float radius, float length, Color32 color) =>
        new MeshBuilder().AddCapsule(radius, length + radius, Segments, 2, MeshTransform.At(0f, -length / 2f, 0f), color).Build();

    private static SceneObject Joint(Runtime runtime, string name, SceneObject parent, Vector3 localPosition)
    {
        var joint = runtime.CreateObject(name, parent);
        joint.Transform.LocalPosition = localPosition;
        return joint;
    }
}
