using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>The jointed parts of a humanoid figure, parent before child.</summary>
public enum FigureBone
{
    Hips,
    Torso,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>
/// The skeleton of a humanoid figure: one scene object per joint, the hips a child of the
/// figure's root, which stands at the figure's feet. Limbs hang along -Y and the figure faces +Z
/// in its rest pose; an <see cref="Animator"/> on the root poses it. <see cref="FigureBuilder"/>
/// makes one, but any hierarchy wired into these fields will do.
/// </summary>
public sealed class Figure : Component
{
    public const int BoneCount = (int)FigureBone.RightFoot + 1;

    public SceneObject? Hips;
    public SceneObject? Torso;
    public SceneObject? Head;
    public SceneObject? LeftUpperArm;
    public SceneObject? LeftLowerArm;
    public SceneObject? LeftHand;
    public SceneObject? RightUpperArm;
    public SceneObject? RightLowerArm;
    public SceneObject? RightHand;
    public SceneObject? LeftUpperLeg;
    public SceneObject? LeftLowerLeg;
    public SceneObject? LeftFoot;
    public SceneObject? RightUpperLeg;
    public SceneObject? RightLowerLeg;
    public SceneObject? RightFoot;

    /// <summary>Height of the ankle joint above the sole.</summary>
    public float AnkleHeight = 0.06f;

    /// <summary>Height of the hips above the ground when the figure lies flat.</summary>
    public float LyingHeight = 0.12f;

    private readonly Transform?[] _bones = new Transform?[BoneCount];
    private readonly Quaternion[] _restRotations = new Quaternion[BoneCount];
    private Vector3 _restHipsPosition;
    private bool _bound;

    /// <summary>The hips' local position in the rest pose.</summary>
    public Vector3 RestHipsPosition
    {
        get { Bind(); return _restHipsPosition; }
    }

    /// <summary>Hips height that puts the thighs level and the soles on the ground.</summary>
    public float SeatedHipsHeight
    {
        get
        {
            Bind();
            var upperLeg = _bones[(int)FigureBone.LeftUpperLeg];
            var foot = _bones[(int)FigureBone.LeftFoot];
            if (upperLeg is null || foot is null)
                return _restHipsPosition.Y * 0.5f;
            return -upperLeg.LocalPosition.Y + foot.LocalPosition.Length() + AnkleHeight;
        }
    }

    public Transform? Bone(FigureBone bone)
    {
        Bind();
        return _bones[(int)bone];
    }

    public Quaternion RestRotation(FigureBone bone)
    {
        Bind();
        return _restRotations[(int)bone];
    }

    /// <summary>Takes the bones from the fields and their current pose as the rest pose, once.</summary>
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        SceneObject?[] fields =
        [
            Hips, Torso, Head, LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
            LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
        ];
        for (var i = 0; i < BoneCount; i++)
        {
            _bones[i] = fields[i]?.Transform;
            _restRotations[i] = _bones[i]?.LocalRotation ?? Quaternion.Identity;
        }
        _restHipsPosition = _bones[(int)FigureBone.Hips]?.LocalPosition ?? Vector3.Zero;
    }
}
