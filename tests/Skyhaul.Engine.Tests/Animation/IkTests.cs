/*
 * Gives the Animator goals for hands and feet, runs a frame and measures where the limb's bones
 * end up. Goals are set in scene coordinates, and position and rotation each have their own weight
 * between the animated pose and the goal. The tests cover goals within and out of reach, partial
 * weights, goals set from a component's IK callback, and unchanged bone lengths. Where a result is
 * compared with the unaffected pose, one frame is run first to record it.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Animation;

public sealed class IkTests : SceneTest
{
    /// <summary>
    /// The figure is moved and turned away from the origin, so a solver that mixed up local and
    /// scene coordinates would miss its goals.
    /// </summary>
    private (Animator Animator, Figure Figure) Person()
    {
        var root = FigureBuilder.Build(Runtime, "person");
        root.Transform.Position = new Vector3(2f, 0f, 3f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        return (root.GetComponent<Animator>()!, root.GetComponent<Figure>()!);
    }

    /// <summary>
    /// The three numbers are a point in the figure's own space: x to its right, y up, z ahead. The
    /// last row puts a foot behind the body.
    /// </summary>
    public static TheoryData<IkGoal, FigureBone, float, float, float> Goals => new()
    {
        { IkGoal.RightHand, FigureBone.RightHand, 0.3f, 1.1f, 0.35f },
        { IkGoal.LeftHand, FigureBone.LeftHand, -0.25f, 1.4f, 0.3f },
        { IkGoal.RightFoot, FigureBone.RightFoot, 0.15f, 0.3f, 0.3f },
        { IkGoal.LeftFoot, FigureBone.LeftFoot, -0.1f, 0.1f, -0.2f },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void A_reachable_goal_is_reached(IkGoal goal, FigureBone end, float x, float y, float z)
    {
        var (animator, figure) = Person();
        // Turns the figure's local point into the scene position that SetIkPosition expects.
        var target = animator.Transform.TransformPoint(new Vector3(x, y, z));
        animator.SetIkPosition(goal, target);
        animator.SetIkPositionWeight(goal, 1f);
        Frames(1);
        var reached = figure.Bone(end)!.Position;
        Check(Vector3.Distance(reached, target) < 1e-3f, $"{end} is at {reached}, {Vector3.Distance(reached, target)} from {target}.");
    }

    [Fact]
    public void An_unreachable_goal_stretches_the_limb_towards_it()
    {
        var (animator, figure) = Person();
        var shoulder = figure.Bone(FigureBone.RightUpperArm)!.Position;
        // Three units from the shoulder is far more than the arm's length.
        var target = shoulder + new Vector3(0f, 0f, 3f);
        animator.SetIkPosition(IkGoal.RightHand, target);
        animator.SetIkPositionWeight(IkGoal.RightHand, 1f);
        Frames(1);
        var hand = figure.Bone(FigureBone.RightHand)!.Position;
        var reach = FigureBuilder.UpperArmLength + FigureBuilder.LowerArmLength;
        // The distance to the hand must equal both arm bones laid end to end, so the arm is
        // straight but not lengthened.
        Assert.Equal(reach, Vector3.Distance(shoulder, hand), 2);
        // A dot product of unit vectors near 1 means the same direction; 0.999 allows about 2.6
        // degrees.
        Check(Vector3.Dot(Vector3.Normalize(hand - shoulder), Vector3.UnitZ) > 0.999f, "The arm points at the goal.");
    }

    [Fact]
    public void A_partial_position_weight_lands_between_the_pose_and_the_goal()
    {
        var (animator, figure) = Person();
        // Poses the figure without a goal, which gives the starting point that the weighted
        // results are measured from.
        Frames(1);
        var posed = figure.Bone(FigureBone.LeftHand)!.Position;
        var target = posed + new Vector3(0.1f, 0.3f, 0.2f);
        animator.SetIkPosition(IkGoal.LeftHand, target);
        animator.SetIkPositionWeight(IkGoal.LeftHand, 0.5f);
        Frames(1);
        var hand = figure.Bone(FigureBone.LeftHand)!.Position;
        // Half of the (0.1, 0.3, 0.2) offset is expected: the hand moves by (0.05, 0.15, 0.1).
        Check(Vector3.Distance(hand, Vector3.Lerp(posed, target, 0.5f)) < 2e-3f, $"Half weight goes half way, got {hand}.");

        // The goal itself stays set, so the weight alone must switch it off, with nothing left
        // over from the frame before.
        animator.SetIkPositionWeight(IkGoal.LeftHand, 0f);
        Frames(1);
        Check(Vector3.Distance(figure.Bone(FigureBone.LeftHand)!.Position, posed) < 2e-3f, "Weight 0 leaves the pose alone.");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_rotation_goal_turns_the_hand_by_its_weight(float weight)
    {
        var (animator, figure) = Person();
        Frames(1);
        var posed = figure.Bone(FigureBone.RightHand)!.Rotation;
        var goal = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, -0.3f);
        animator.SetIkRotation(IkGoal.RightHand, goal);
        animator.SetIkRotationWeight(IkGoal.RightHand, weight);
        Frames(1);
        // At weight 1 this is the goal itself, at 0.5 the turn half way along the shortest arc
        // from the posed rotation.
        var expected = Quaternion.Slerp(posed, goal, weight);
        var turned = figure.Bone(FigureBone.RightHand)!.Rotation;
        // The absolute value is needed because a quaternion and its negative describe the same
        // turn.
        Check(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.9999f, $"The hand took {turned}, expected {expected}.");
    }

    /// <summary>
    /// Sets a foot goal from inside the IK callback, as a game component would, and records the
    /// layers it was called for. Animator and Target must be assigned before the first callback,
    /// which uses both without a null check.
    /// </summary>
    private sealed class Pinner : Component
    {
        public Animator? Animator;
        public SceneObject? Target;
        public List<int> Layers { get; } = [];

        protected internal override void OnIkPass(int layer)
        {
            Layers.Add(layer);
            Animator!.SetIkPositionWeight(IkGoal.RightFoot, 1f);
            Animator.SetIkPosition(IkGoal.RightFoot, Target!.Transform.Position);
        }
    }

    [Fact]
    public void Goals_set_in_the_ik_callback_are_solved_in_the_same_frame()
    {
        var (animator, figure) = Person();
        var pedal = Runtime.CreateObject("pedal");
        var pinner = animator.Object.AddComponent<Pinner>(p =>
        {
            p.Animator = animator;
            p.Target = pedal;
        });
        Frames(1);
        for (var i = 0; i < 5; i++)
        {
            // The pedal rises from 0.25 to 0.45 in steps of 0.05. A goal solved one frame late
            // would leave the foot 0.05 behind, far over the 1e-3 limit.
            pedal.Transform.Position = animator.Transform.TransformPoint(new Vector3(0.1f, 0.25f + 0.05f * i, 0.3f));
            Frames(1);
            Check(Vector3.Distance(figure.Bone(FigureBone.RightFoot)!.Position, pedal.Transform.Position) < 1e-3f,
                $"Frame {i}: the foot is on the pedal.");
        }
        // The count is checked first because All is true for an empty list, so a callback that
        // never ran would pass.
        Check(pinner.Layers.Count > 0 && pinner.Layers.All(layer => layer == 0), "The callback runs for the base layer.");
    }

    [Fact]
    public void The_solver_keeps_the_bone_lengths()
    {
        var (animator, figure) = Person();
        // A raised foot close to the hip forces the knee to bend, which makes the length and
        // direction checks meaningful.
        animator.SetIkPosition(IkGoal.LeftFoot, animator.Transform.TransformPoint(new Vector3(-0.1f, 0.5f, 0.4f)));
        animator.SetIkPositionWeight(IkGoal.LeftFoot, 1f);
        Frames(1);
        var hip = figure.Bone(FigureBone.LeftUpperLeg)!.Position;
        var knee = figure.Bone(FigureBone.LeftLowerLeg)!.Position;
        var ankle = figure.Bone(FigureBone.LeftFoot)!.Position;
        // The thigh and the shin are measured separately, so one stretched and the other shortened
        // by the same amount would still fail.
        Assert.Equal(FigureBuilder.UpperLegLength, Vector3.Distance(hip, knee), 4);
        Assert.Equal(FigureBuilder.LowerLegLength, Vector3.Distance(knee, ankle), 4);
        var forward = animator.Transform.Forward;
        // Two bends reach the same ankle, one forwards and one backwards. The knee's offset from
        // the middle of the hip-to-ankle line, measured along the figure's forward direction,
        // tells them apart.
        Check(Vector3.Dot(knee - (hip + ankle) / 2f, forward) > 0f, "The knee still bends forwards.");
    }
}
