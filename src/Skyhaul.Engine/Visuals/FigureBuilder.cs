using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// Makes a low-poly person about 1.75 m tall: a root at the feet with a <see cref="Figure"/> and
/// an <see cref="Animator"/>, and one child object per joint, facing +Z.
/// </summary>
public static class FigureBuilder
{
    public const float HipsHeight = 0.95f;
    public const float UpperArmLength = 0.28f;
    public const float LowerArmLength = 0.26f;
    public const float UpperLegLength = 0.45f;
    public const float LowerLegLength = 0.43f;

    private const float HipJointDrop = 0.03f;
    private const float HipJointSpread = 0.1f;
    private const float ShoulderHeight = 0.47f;
    private const float ShoulderSpread = 0.21f;
    private const float NeckHeight = 0.55f;

    public static SceneObject Build(Runtime runtime, string name, SceneObject? parent = null)
    {
        var root = runtime.CreateObject(name, parent);
        var hips = Joint(runtime, "Hips", root, new Vector3(0f, HipsHeight, 0f));
        var torso = Joint(runtime, "Torso", hips, new Vector3(0f, 0.04f, 0f));
        var head = Joint(runtime, "Head", torso, new Vector3(0f, NeckHeight, 0f));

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
            figure.AnkleHeight = HipsHeight - HipJointDrop - UpperLegLength - LowerLegLength;
        });
        root.AddComponent<Animator>();
        return root;
    }

    private static SceneObject Joint(Runtime runtime, string name, SceneObject parent, Vector3 localPosition)
    {
        var joint = runtime.CreateObject(name, parent);
        joint.Transform.LocalPosition = localPosition;
        return joint;
    }
}
