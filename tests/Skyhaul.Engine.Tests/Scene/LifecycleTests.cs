/*
 * Pins down when the engine calls a component's lifecycle callbacks, by comparing a written
 * journal with an expected list. Add hangs a Recorder on an object and points it at the shared
 * _journal; the tests then activate, copy, disable or destroy objects and run frames. A copy of a
 * template writes to a journal of its own, so tests on copies read the list from the copy. Small
 * private components cause the awkward cases, such as changing the tree during an activation or
 * throwing.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Scene;

public sealed class LifecycleTests : SceneTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with an empty journal.
    /// </summary>
    private readonly List<string> _journal = [];

    private Recorder Add(SceneObject target)
    {
        // The journal is set inside the AddComponent callback because on an active object
        // OnCreated has already run when AddComponent returns; set later, "created" would land in
        // the recorder's own list.
        return target.AddComponent<Recorder>(r => r.Journal = _journal);
    }

    [Fact]
    public void Callbacks_come_in_lifecycle_order()
    {
        var a = Runtime.CreateObject("a");
        Add(a);
        Frames(2);
        // Both switches are journalled straight away, and the second activation brings no second
        // "first".
        a.SetActive(false);
        a.SetActive(true);
        Runtime.Destroy(a);
        // Because the destroy is deferred, the next frame still writes "a:frame" before
        // "a:deactivated" and "a:destroyed".
        Check(!a.IsDestroyed, "A destroy waits for the end of the frame.");
        Frames(1);

        Assert.Equal(
            ["a:created", "a:activated", "a:first", "a:frame", "a:frame", "a:deactivated", "a:activated",
             "a:frame", "a:deactivated", "a:destroyed"],
            _journal);
        Check(a.IsDestroyed, "The object is gone after the frame.");
    }

    private sealed class SwitchesOnWhenActivated : Component
    {
        public SceneObject? Other;
        public SceneObject? MovedAway;

        /// <summary>
        /// Runs while the engine is still activating the children of the parent, so it changes the
        /// tree in the middle of that walk.
        /// </summary>
        protected internal override void OnActivated()
        {
            Other?.SetActive(true);
            MovedAway?.SetParent(null);
        }
    }

    [Fact]
    public void An_activation_that_switches_on_another_tree_and_moves_a_sibling_away_leaves_every_walk_whole()
    {
        var other = Runtime.CreateObject("other", active: false);
        Add(Runtime.CreateObject("other-child", other));
        var parent = Runtime.CreateObject("parent", active: false);
        var first = Runtime.CreateObject("first", parent);
        var second = Runtime.CreateObject("second", parent);
        var third = Runtime.CreateObject("third", parent);
        // This object gets one recorder on each side of the switching component, which is why
        // "first:created" is expected twice: once before the nested activations and once after
        // them.
        Add(first);
        first.AddComponent<SwitchesOnWhenActivated>(s => (s.Other, s.MovedAway) = (other, second));
        Add(first);
        Add(second);
        Add(third);

        parent.SetActive(true);

        // The other tree and the detached sibling activate inside the switching callback, before
        // the rest of "first" and before "third". Each appears once, so the outer walk neither
        // skips "third" nor activates "second" again.
        Assert.Equal(
            ["first:created", "first:activated", "other-child:created", "other-child:activated",
             "second:created", "second:activated", "first:created", "first:activated",
             "third:created", "third:activated"],
            _journal);
        Check(second.Parent is null && second.ActiveInScene, "The sibling moved away stays active, at the root.");
    }

    [Fact]
    public void Creation_waits_until_the_object_is_first_active_in_the_scene()
    {
        var parent = Runtime.CreateObject("parent", active: false);
        var child = Runtime.CreateObject("child", parent);
        Add(child);
        Frames(3);
        Assert.Empty(_journal);

        parent.SetActive(true);
        Check(child.ActiveInScene, "A child becomes active in the scene with its parent.");
        Assert.Equal(["child:created", "child:activated"], _journal);
        Frames(1);
        Assert.Equal(["child:created", "child:activated", "child:first", "child:frame"], _journal);
    }

    [Fact]
    public void A_copy_made_during_a_frame_first_activates_in_the_next_frame()
    {
        var template = Runtime.CreateObject("template", active: false);
        Add(template);
        var spawner = Runtime.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Template = template;

        Frames(1);
        var copy = spawner.Spawned!;
        // Instantiating gives the copy a list of its own, so its callbacks show up here while
        // _journal stays empty.
        var journal = copy.GetComponent<Recorder>()!.Journal;
        Check(copy.ActiveSelf == false, "The copy keeps the template's inactive flag.");
        Assert.Empty(journal);
        // Creation and activation happen within SetActive; the "first" callback waits for the next
        // frame and comes just before "frame".
        copy.SetActive(true);
        Assert.Equal(["template:created", "template:activated"], journal);
        Frames(1);
        Assert.Equal(["template:created", "template:activated", "template:first", "template:frame"], journal);
        Assert.Empty(_journal);
    }

    [Fact]
    public void An_active_copy_is_created_at_once_but_first_activates_next_frame()
    {
        var template = Runtime.CreateObject("model", active: false);
        Add(template);
        var copy = Runtime.Instantiate(template);
        var journal = copy.GetComponent<Recorder>()!.Journal;
        copy.SetActive(true);
        Assert.Equal(["model:created", "model:activated"], journal);
        Frames(1);
        // Index 2 follows the "created" and "activated" entries checked above.
        Assert.Equal("model:first", journal[2]);
    }

    [Fact]
    public void A_disabled_component_gets_no_frames_and_first_activates_when_enabled()
    {
        var recorder = Add(Runtime.CreateObject("r"));
        // Disabled before any frame has run, so "first" is still owed and comes in the first frame
        // after enabling.
        recorder.Enabled = false;
        Frames(2);
        Assert.Equal(0, recorder.FramesSeen);
        recorder.Enabled = true;
        Frames(1);
        Assert.Equal(1, recorder.FramesSeen);
        Assert.Equal(["r:created", "r:activated", "r:deactivated", "r:activated", "r:first", "r:frame"], _journal);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_without_further_callbacks()
    {
        var parent = Runtime.CreateObject("p");
        var child = Runtime.CreateObject("c", parent);
        var childRecorder = Add(child);
        Frames(1);
        Runtime.Destroy(parent);
        Frames(3);
        Check(child.IsDestroyed && childRecorder.IsDestroyed, "Children go with their parent.");
        // One frame ran before the destroy and one more ran because it waits for the end of the
        // frame; the last two of the three frames add nothing.
        Assert.Equal(2, childRecorder.FramesSeen);
        Assert.Equal("c:destroyed", _journal[^1]);
        Assert.DoesNotContain(parent, Runtime.RootObjects);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        // This component throws in both frames, so a count of 2 on the other object shows that
        // neither frame was cut short.
        Runtime.CreateObject("bad").AddComponent<Thrower>();
        var good = Add(Runtime.CreateObject("good"));
        Frames(2);
        Assert.Equal(2, good.FramesSeen);
        Assert.Contains(LogLines, line => line.Contains("InvalidOperationException") && line.Contains("bad"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
