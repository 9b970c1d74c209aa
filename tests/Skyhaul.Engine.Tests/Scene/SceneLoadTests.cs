/*
 * Tests loading scenes by build index: when the old scene goes, what survives, what an unknown
 * index does, and what switching on a large hidden tree allocates. The constructor registers a
 * menu scene as 0 and a play scene as 1, and their recorders share _journal. Host.LoadScene is
 * used to set up a first scene, while Runtime.Scenes.LoadScene asks for a change that waits for
 * the end of the frame.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Scene;

public sealed class SceneLoadTests : SceneTest
{
    private readonly List<string> _journal = [];

    public SceneLoadTests()
    {
        Host.Register(0, new DelegateScene(BuildMenu, "menu"));
        Host.Register(1, new DelegateScene(BuildPlay, "play"));
    }

    private void BuildMenu(Runtime runtime)
    {
        var keeper = runtime.CreateObject("keeper");
        keeper.SurvivesSceneLoad = true;
        // Setting the journal after AddComponent works here because callbacks are held back during
        // a build; on a live object "created" would already be written elsewhere.
        keeper.AddComponent<Recorder>().Journal = _journal;
        Check(_journal.Count == 0, "Nothing is created while the scene is still being built.");
        runtime.CreateObject("menu-only").AddComponent<Recorder>().Journal = _journal;
    }

    private void BuildPlay(Runtime runtime) => runtime.CreateObject("play-only").AddComponent<Recorder>().Journal = _journal;

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_keeps_surviving_objects()
    {
        Host.LoadScene(0);
        Frames(1);
        Runtime.Scenes.LoadScene(1);
        Check(Runtime.Find("menu-only") is not null, "The old scene stays until the frame ends.");
        Frames(1);

        Assert.Null(Runtime.Find("menu-only"));
        Assert.NotNull(Runtime.Find("play-only"));
        Assert.NotNull(Runtime.Find("keeper"));
        Assert.Equal(1, Runtime.Scenes.CurrentBuildIndex);
        Assert.Contains("menu-only:destroyed", _journal);
        Assert.DoesNotContain("keeper:destroyed", _journal);
        // One "created" entry shows that the surviving object was carried over and not built
        // again.
        Assert.Equal(1, _journal.Count(line => line == "keeper:created"));
    }

    private sealed class Ticker : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;

        /// <summary>
        /// Empty, but it gives Ticker a physics step callback beside its frame callback.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
        }
    }

    [Fact]
    public void Switching_on_a_large_part_the_scene_was_loaded_with_allocates_nothing_in_the_frame_lists()
    {
        const int Hidden = 3000;
        var tickers = new List<Ticker>();
        SceneObject? hidden = null;
        Host.Register(2, new DelegateScene(runtime =>
        {
            runtime.CreateObject("awake").AddComponent<Ticker>();
            // The first ten tickers hang directly under this object and the rest under those ten:
            // ticker 25 goes under ticker 5, so each of the ten has 299 children.
            hidden = runtime.CreateObject("hidden", active: false);
            // Nested a few deep, as a HUD is: the walks over it stack up its children.
            for (var i = 0; i < Hidden; i++)
                tickers.Add(runtime.CreateObject("ticker", i < 10 ? hidden : tickers[i % 10].Object).AddComponent<Ticker>());
        }));
        Host.LoadScene(2);
        Frames(2);

        // Counts bytes allocated on this thread alone. The load and two frames are already over,
        // and the asserts come after the second reading, so neither adds to the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        hidden!.SetActive(true);
        Frames(3);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: zero bytes would mean nothing if some tickers had not
        // run.
        Assert.DoesNotContain(tickers, ticker => ticker.Frames == 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Loading_an_unknown_index_logs_and_stays()
    {
        Host.LoadScene(0);
        Runtime.Scenes.LoadScene(9);
        Frames(1);
        Assert.Equal(0, Runtime.Scenes.CurrentBuildIndex);
        Assert.Contains(LogLines, line => line.Contains("build index 9"));
    }
}
