/*
 * Tests what Instantiate copies from a template and how the lookup methods search a tree. The copy
 * test gives a Recorder one reference inside the template and one outside it, then compares the
 * copy's fields with both. The lookup test builds a three-level branch beside an inactive one to
 * show where each search goes.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Scene;

public sealed class TemplateCopyTests : SceneTest
{
    [Fact]
    public void References_inside_the_copy_point_into_the_copy_and_outside_ones_are_kept()
    {
        var outside = Runtime.CreateObject("outside");
        var template = Runtime.CreateObject("truck", active: false);
        template.Tag = "Player";
        template.Layer = 3;
        var wheel = Runtime.CreateObject("wheel", template);
        wheel.Transform.LocalPosition = new Vector3(1, 2, 3);
        var recorder = template.AddComponent<Recorder>();
        recorder.Partner = wheel;
        recorder.Friends = [wheel, outside];
        recorder.Setting = 7;

        var copy = Runtime.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var copied = copy.GetComponent<Recorder>()!;
        var copiedWheel = copy.FindChild("wheel")!;

        Check(copied != recorder, "The copy has its own component.");
        Assert.Equal(7, copied.Setting);
        Assert.Same(copiedWheel, copied.Partner);
        Assert.Same(copiedWheel, copied.Friends[0]);
        Assert.Same(outside, copied.Friends[1]);
        // The list itself must be new as well, or adding a friend to the copy would change the
        // template.
        Assert.NotSame(recorder.Friends, copied.Friends);
        Assert.Equal(("Player", 3), (copy.Tag, copy.Layer));
        // The copy is placed at x = 10 and the wheel keeps its local offset (1, 2, 3), which gives
        // (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copiedWheel.Transform.Position);
        // Pointing the copy's references at its own children must leave the template's reference
        // alone.
        Assert.Same(recorder.Partner, wheel);
    }

    [Fact]
    public void Lookups_search_the_object_its_children_and_its_parents()
    {
        var root = Runtime.CreateObject("root");
        var middle = Runtime.CreateObject("middle", root);
        var leaf = Runtime.CreateObject("leaf", middle);
        var hidden = Runtime.CreateObject("hidden", root, active: false);
        var recorder = leaf.AddComponent<Recorder>();
        hidden.AddComponent<Spawner>();

        Assert.Same(recorder, root.GetComponentInChildren<Recorder>());
        // The one Spawner sits on the inactive object, which this search passes over unless asked.
        Assert.Null(root.GetComponentInChildren<Spawner>());
        Assert.NotNull(root.GetComponentInChildren<Spawner>(includeInactive: true));
        // The upward search goes through "middle" and "root"; "hidden" is on another branch.
        Assert.Null(leaf.GetComponentInParent<Spawner>());
        // FindChild follows a path of names, while FindDescendant finds a bare name deeper in the
        // tree.
        Assert.Same(leaf, root.FindChild("middle/leaf"));
        Assert.Same(leaf, root.FindDescendant("leaf"));
        Assert.Same(leaf, Runtime.Find("leaf"));
        Assert.Null(Runtime.Find("hidden"));
        Assert.Same(hidden, Runtime.FindIncludingInactive("hidden"));
    }
}
