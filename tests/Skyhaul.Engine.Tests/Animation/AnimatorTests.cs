/*
 * Sets an Animator's boolean parameters on a built figure, runs frames and checks where the bones
 * end up. Person builds the figure and At reads a bone's position, while Frames and Seconds from
 * the SceneTest base move the scene on. The figure faces +Z, so ahead and behind are read from Z
 * and standing, sitting or lying from Y. Most pose tests wait longer than the blend, because
 * earlier the bones stand between two poses.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Animation;

public sealed class AnimatorTests : SceneTest
{
    private (SceneObject Root, Animator Animator, Figure Figure) Person(string name = "person")
    {
        var root = FigureBuilder.Build(Runtime, name);
        return (root, root.GetComponent<Animator>()!, root.GetComponent<Figure>()!);
    }

    /// <summary>
    /// Gives the position in the scene, not relative to the parent bone, so bones in different
    /// limbs can be compared.
    /// </summary>
    private static Vector3 At(Figure figure, FigureBone bone) => figure.Bone(bone)!.Position;

    [Fact]
    public void A_figure_without_parameters_stands_idle()
    {
        var (_, animator, figure) = Person();
        Frames(2);
        Assert.Equal(FigurePose.Idle, animator.TargetPose);
        // A weight of exactly 1 means no other pose is mixed in.
        Assert.Equal(1f, animator.PoseWeight(FigurePose.Idle));
        Assert.Equal(FigureBuilder.HipsHeight, At(figure, FigureBone.Hips).Y, 2);
        Check(At(figure, FigureBone.LeftFoot).Y < 0.1f, "The feet are on the ground.");
    }

    [Fact]
    public void Walking_swings_the_legs_in_opposite_phase()
    {
        var (_, animator, figure) = Person();
        animator.SetBool("Walk", true);
        // Gives the change from idle time to finish, so the frames recorded below hold pure
        // walking.
        Seconds(1.0);
        var leftAhead = new List<float>();
        var rightAhead = new List<float>();
        for (var i = 0; i < 70; i++)
        {
            Frames(1);
            leftAhead.Add(At(figure, FigureBone.LeftLowerLeg).Z);
            rightAhead.Add(At(figure, FigureBone.RightLowerLeg).Z);
        }
        Check(leftAhead.Max() - leftAhead.Min() > 0.3f, "The left knee swings back and forth.");
        // The figure stands at the origin, so the sign of Z says whether a knee is ahead of or
        // behind the body. Frames with the left knee within 0.05 of the middle count as well,
        // since the signs are unreliable while the legs pass each other.
        var opposite = leftAhead.Zip(rightAhead).Count(pair => Math.Sign(pair.First) == -Math.Sign(pair.Second) || MathF.Abs(pair.First) < 0.05f);
        Check(opposite > 60, $"When one knee is ahead the other is behind ({opposite} of 70 frames).");
    }

    [Fact]
    public void Sitting_levels_the_thighs_and_puts_the_feet_on_the_ground()
    {
        var (_, animator, figure) = Person();
        animator.SetBool("Sit", true);
        Seconds(1.0);
        var hip = At(figure, FigureBone.LeftUpperLeg);
        var knee = At(figure, FigureBone.LeftLowerLeg);
        // Equal heights for hip and knee mean a level thigh; the next check adds its direction,
        // which height alone cannot tell.
        Assert.Equal(hip.Y, knee.Y, 1);
        Check(knee.Z - hip.Z > 0.4f, "The thigh points forwards.");
        Assert.Equal(figure.AnkleHeight, At(figure, FigureBone.LeftFoot).Y, 1);
    }

    [Fact]
    public void Dead_wins_over_walking_and_lays_the_figure_on_its_back()
    {
        var (_, animator, figure) = Person();
        animator.SetBool("Walk", true);
        // Both parameters stay true, so the result depends on which pose the animator ranks higher
        // and not on one being cleared.
        animator.SetBool("Dead", true);
        Seconds(1.0);
        Assert.Equal(FigurePose.Dead, animator.TargetPose);
        var hips = At(figure, FigureBone.Hips);
        var head = At(figure, FigureBone.Head);
        Check(MathF.Abs(head.Y - hips.Y) < 0.15f, "Head and hips lie at the same height.");
        // Level bones could also lie face down or sideways; a head well behind the hips rules that
        // out.
        Check(head.Z < hips.Z - 0.4f, "The torso lies backwards.");
    }

    [Fact]
    public void A_change_of_pose_blends_over_the_blend_time()
    {
        var (_, animator, figure) = Person();
        animator.BlendSeconds = 0.5f;
        // The standing pose has to be taken first. A figure's first pose is applied without a
        // blend, so without this frame it would sit down at once.
        Frames(1);
        animator.SetBool("Sit", true);
        Seconds(0.25);
        var halfway = At(figure, FigureBone.Hips).Y;
        // The margin of 0.05 at both ends rejects a blend that has not started as well as one that
        // has already finished.
        Check(halfway < FigureBuilder.HipsHeight - 0.05f && halfway > figure.SeatedHipsHeight + 0.05f,
            $"Half way through the blend the hips are between standing and seated, at {halfway}.");
        // 0.25 + 0.3 = 0.55 s, just past the 0.5 s blend, so the weight must be exactly 1.
        Seconds(0.3);
        Assert.Equal(1f, animator.PoseWeight(FigurePose.Sit));
        Assert.Equal(figure.SeatedHipsHeight, At(figure, FigureBone.Hips).Y, 3);

        animator.SetBool("Sit", false);
        Seconds(0.6);
        Assert.Equal(FigureBuilder.HipsHeight, At(figure, FigureBone.Hips).Y, 2);
    }

    [Fact]
    public void The_first_pose_is_taken_at_once()
    {
        var (_, animator, figure) = Person();
        animator.SetBool("Sit", true);
        Frames(1);
        // One frame is far shorter than a blend, so full seated height shows that there was none.
        Assert.Equal(figure.SeatedHipsHeight, At(figure, FigureBone.Hips).Y, 3);
    }

    [Fact]
    public void Unknown_parameters_read_false()
    {
        var (_, animator, _) = Person();
        Check(!animator.GetBool("Fly"), "A parameter never set is false.");
        animator.SetBool("Fly", true);
        Check(animator.GetBool("Fly"), "It reads back what was set.");
        // A parameter without a pose is stored but leaves the figure idle.
        Assert.Equal(FigurePose.Idle, animator.TargetPose);
    }

    [Fact]
    public void A_copied_figure_poses_its_own_bones()
    {
        var (template, _, templateFigure) = Person("template");
        var copy = Runtime.Instantiate(template);
        // Moved sideways only, so the heights compared below are unaffected.
        copy.Transform.Position = new Vector3(5f, 0f, 0f);
        copy.GetComponent<Animator>()!.SetBool("Sit", true);
        Seconds(0.5);
        var copiedFigure = copy.GetComponent<Figure>()!;
        Check(copiedFigure.Bone(FigureBone.Hips)!.Object.Parent == copy, "The copy's figure points at its own hips.");
        Assert.Equal(copiedFigure.SeatedHipsHeight, At(copiedFigure, FigureBone.Hips).Y, 3);
        // The template must still stand: if the copy's bones pointed at it, it would have sat down
        // instead.
        Assert.Equal(FigureBuilder.HipsHeight, At(templateFigure, FigureBone.Hips).Y, 2);
    }
}
