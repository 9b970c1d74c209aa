/*
 * Plays, samples and copies keyframe clips on a small body-and-wing scene and checks the wing's
 * local pose afterwards. Wings builds the scene with two one-second clips on one player, and the
 * tests move time on with Seconds from the SceneTest base. WingsOn turns and moves the wing while
 * WingsOff only turns it, and the switching test depends on that difference.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Animation;

public sealed class AnimationClipTests : SceneTest
{
    /// <summary>
    /// A quarter turn about Z. The open pose is the identity, so half way between them is 45
    /// degrees.
    /// </summary>
    private static readonly Quaternion Folded = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>
    /// The interpolation applies to WingsOn alone; WingsOff keeps the default.
    /// </summary>
    private (AnimationClips Player, SceneObject Wing) Wings(KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        var body = Runtime.CreateObject("body");
        var wing = Runtime.CreateObject("wing", body);
        var player = body.AddComponent<AnimationClips>();
        var on = player.Add("WingsOn", 1f);
        on.Interpolation = interpolation;
        on.AddRotationKey(wing, 0f, Folded).AddRotationKey(wing, 1f, Quaternion.Identity);
        on.AddPositionKey(wing, 0f, Vector3.Zero).AddPositionKey(wing, 1f, new Vector3(2f, 0f, 0f));
        var off = player.Add("WingsOff", 1f);
        off.AddRotationKey(wing, 0f, Quaternion.Identity).AddRotationKey(wing, 1f, Folded);
        return (player, wing);
    }

    [Fact]
    public void A_clip_samples_its_keys_over_time_and_ends_in_its_final_pose()
    {
        var (player, wing) = Wings();
        player.Play("WingsOn");
        Seconds(0.5);
        Check(player.IsPlaying && player.IsPlayingClip("WingsOn"), "Playing half way through.");
        Assert.Equal(1f, wing.Transform.LocalPosition.X, 1);
        // W is the cosine of half the angle, so 45 degrees gives W of about 0.924. The absolute
        // value is taken because q and -q are the same turn, and the clamp keeps a rounding error
        // above 1 from making Acos return NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(wing.Transform.LocalRotation.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(45f, angle, 0);

        // 0.5 + 0.6 = 1.1 s, just past the end, so the exact final keys are expected and not a
        // pose near them.
        Seconds(0.6);
        Check(!player.IsPlaying, "Stopped after its one second.");
        Assert.Equal(new Vector3(2f, 0f, 0f), wing.Transform.LocalPosition);
        Check(MathF.Abs(Quaternion.Dot(wing.Transform.LocalRotation, Quaternion.Identity)) > 0.99999f, "The wing is fully open.");
    }

    [Fact]
    public void Smooth_keys_ease_in_and_out()
    {
        var (player, wing) = Wings(KeyInterpolation.Smooth);
        player.Play("WingsOn");
        Seconds(0.25);
        // Reads the time the player really reached, as whole frames need not add up to 0.25. At
        // exactly 0.25 the eased position is 0.3125, where linear keys would give 0.5.
        var t = player.PlayingTime;
        Assert.Equal(2f * t * t * (3f - 2f * t), wing.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Playing_another_clip_switches_to_it()
    {
        var (player, wing) = Wings();
        player.Play("WingsOn");
        Seconds(0.5);
        player.Play("WingsOff");
        Check(player.IsPlayingClip("WingsOff") && !player.IsPlayingClip("WingsOn"), "One clip at a time.");
        Seconds(1.1);
        Check(MathF.Abs(Quaternion.Dot(wing.Transform.LocalRotation, Folded)) > 0.99999f, "Folded at the end of WingsOff.");
        // WingsOff has no position keys, so the wing stays where WingsOn had moved it at half
        // time.
        Assert.Equal(1f, wing.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void An_unknown_clip_is_logged_and_changes_nothing()
    {
        var (player, _) = Wings();
        player.Play("WingsOn");
        Check(!player.Play("Spin"), "There is no clip called Spin.");
        Check(player.IsPlayingClip("WingsOn"), "The clip playing plays on.");
        Check(LogLines.Any(line => line.Contains("'Spin'")), "The missing clip is named in the log.");
    }

    [Fact]
    public void Clips_run_in_scaled_time()
    {
        var (player, _) = Wings();
        player.Play("WingsOn");
        Runtime.Time.TimeScale = 0f;
        // Twice the clip's length, so a clip running in unscaled time would have ended.
        Seconds(2.0);
        Check(player.IsPlaying, "A paused game holds the clip.");
    }

    [Fact]
    public void A_copy_animates_its_own_children()
    {
        var (player, wing) = Wings();
        var copy = Runtime.Instantiate(player.Object);
        var copiedWing = copy.FindChild("wing")!;
        copy.GetComponent<AnimationClips>()!.Play("WingsOn");
        Seconds(1.1);
        Assert.Equal(2f, copiedWing.Transform.LocalPosition.X, 3);
        // The original wing must stay put: the copied clip's keys have to point to the copy's
        // child.
        Assert.Equal(0f, wing.Transform.LocalPosition.X);
    }

    [Fact]
    public void Sampling_poses_at_once_without_playing()
    {
        var (player, wing) = Wings();
        // No frame is run after this call, so the pose must be applied by Sample itself.
        player.Sample("WingsOff", 1f);
        Check(!player.IsPlaying, "Sampling plays nothing.");
        Check(MathF.Abs(Quaternion.Dot(wing.Transform.LocalRotation, Folded)) > 0.99999f, "The wing is folded.");
    }
}
