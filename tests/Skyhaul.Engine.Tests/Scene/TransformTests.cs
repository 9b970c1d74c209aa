/*
 * Fixes the conventions of rotations and transforms: angles in degrees, forward as +Z, and world
 * pose kept when a parent is removed. Points and directions are compared through Near, which
 * allows a distance of 0.001 for rounding.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Scene;

public sealed class TransformTests : SceneTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 120f)]
    [InlineData(80f, 10f, 0f)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(angles));
        var again = EulerAngles.ToQuaternion(back);
        var original = EulerAngles.ToQuaternion(angles);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(original, again)) > 0.9999f, $"{angles} came back as {back}.");
        // Stricter than the check above: the angles themselves must return, so 350 may not come
        // back as -10.
        Near(angles, back);
    }

    [Fact]
    public void Heading_turns_forward_to_the_right_and_pitch_lowers_the_nose()
    {
        var o = Runtime.CreateObject("o").Transform;
        o.EulerAnglesWorld = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Forward);
        o.EulerAnglesWorld = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, o.Forward);
    }

    [Fact]
    public void World_pose_follows_the_parent_and_is_kept_on_reparenting()
    {
        var parent = Runtime.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAnglesWorld = new Vector3(0, 90, 0);
        var child = Runtime.CreateObject("child", parent.Object).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        // The parent's 90° heading turns local +Z into world +X, so the offset of 2 gives 10 + 2 =
        // 12.
        Near(new Vector3(12, 0, 0), child.Position);

        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void Look_at_and_rotate_around_move_as_expected()
    {
        var t = Runtime.CreateObject("t").Transform;
        // The object is still at the origin, so the direction to the target is straight along -Z.
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);

        t.Position = new Vector3(5, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A positive turn about +Y takes +X to -Z, the same sense in which a heading takes +Z to
        // +X.
        Near(new Vector3(0, 0, -5), t.Position);
    }
}
