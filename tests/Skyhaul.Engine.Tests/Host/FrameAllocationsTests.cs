/*
 * Checks how FrameAllocations counts the bytes allocated during frames of play. A component that
 * allocates a known array on demand provides the load, and the tests compare the counters before
 * and after a number of frames. The watch is either handed to the host through Host.Allocations or
 * driven by hand with BeginFrame and EndFrame around the engine's frame. Exact comparisons on
 * quiet frames also require that the engine's own frame allocates nothing.
 */
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Tests.Scene;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Host;

public sealed class FrameAllocationsTests : SceneTest
{
    private sealed class Litter : Component
    {
        public bool On;
        public byte[]? Last;

        protected internal override void OnFrame()
        {
            // The field keeps the array reachable, so the allocation really takes place. Its cost
            // is 1000 bytes and a small object header, which is why the tests accept 1000 to 1100.
            if (On)
                Last = new byte[1000];
        }
    }

    private Litter _litter = null!;

    /// <summary>
    /// Loading scene 0 makes a new component with On set and puts it into _litter. A test that
    /// wants quiet frames must therefore switch it off after the load, not before.
    /// </summary>
    public FrameAllocationsTests() =>
        Host.Register(0, new DelegateScene(runtime => _litter = runtime.CreateObject("litter").AddComponent<Litter>(l => l.On = true), "litter"));

    [Fact]
    public void Frames_count_from_the_settled_start_without_scene_loads_and_each_allocating_one_is_counted()
    {
        Host.LoadScene(0);
        var watch = new FrameAllocations(settleSeconds: 0.5);
        Host.Allocations = watch;
        // 0.45 s is still inside the settling time of 0.5 s. The next 0.1 s crosses it.
        Seconds(0.45);
        Check(watch.Frames == 0 && watch.FrameBytes == 0, "Nothing counts before play has settled.");

        Seconds(0.1);
        Check(watch.Frames > 0, "The count started at half a second.");
        _litter.On = false;
        Frames(5);
        // Baseline taken after five frames without litter. Thirty more may add neither a byte nor
        // an allocating frame.
        var (bytes, allocating) = (watch.FrameBytes, watch.AllocatingFrames);
        Frames(30);
        Assert.Equal((bytes, allocating), (watch.FrameBytes, watch.AllocatingFrames));

        _litter.On = true;
        Frames(10);
        Assert.InRange(watch.FrameBytes - bytes, 10 * 1000, 10 * 1100);
        Assert.Equal(allocating + 10, watch.AllocatingFrames);
        Assert.InRange(watch.LargestFrameBytes, 1000, 1100);

        var counted = watch.Frames;
        // A load starts the settling time again, so the count must stand still for 0.45 s and move
        // on within the 0.1 s after that.
        Runtime.Scenes.LoadScene(0);
        Seconds(0.45);
        Assert.Equal(counted, watch.Frames);
        Seconds(0.1);
        Check(watch.Frames > counted, "Play counts again half a second after the load.");
        Assert.Contains("garbage collections while they ran: gen0 ", watch.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_host_that_works_around_the_engine_frame_has_that_work_counted_with_it()
    {
        Host.LoadScene(0);
        _litter.On = false;
        var watch = new FrameAllocations(settleSeconds: 0);
        byte[]? drawn = null;
        // Stands in for a windowed host: the engine frame and the drawing after it lie between one
        // BeginFrame and one EndFrame, and must count as a single frame. Host.Allocations is not
        // set, so these two calls are what drives the watch.
        void WindowFrame(bool draw)
        {
            watch.BeginFrame(Runtime);
            Runtime.Loop.RunFrame(HeadlessHost.DefaultFrameTime);
            if (draw)
                drawn = new byte[500];
            watch.EndFrame(Runtime);
        }
        for (var i = 0; i < 5; i++)
            WindowFrame(draw: false);
        var (frames, bytes) = (watch.Frames, watch.FrameBytes);

        WindowFrame(draw: true);

        Assert.NotNull(drawn);
        Assert.Equal(frames + 1, watch.Frames);
        // The engine frame is quiet, so the growth is the 500 byte array and its header.
        Assert.InRange(watch.FrameBytes - bytes, 500, 600);
    }

    /// <summary>A test player that makes up its mind as the frame reads its input, and keeps count of what that costs.</summary>
    private sealed class ChoosyHands : IInputDevice
    {
        public long Bytes;
        public byte[]? Choice;

        public void Poll(DeviceFrame frame)
        {
            // The counter belongs to the current thread, so the difference is exactly what this
            // choice cost, header included.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Choice = new byte[1000];
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_the_driver_allocates_inside_a_frame_is_left_out_when_it_is_told(bool told)
    {
        Host.LoadScene(0);
        _litter.On = false;
        var hands = new ChoosyHands();
        Runtime.Input.Device = hands;
        // The delegate returns a running total, not the cost of one frame. With null the watch
        // knows nothing of the driver and counts its bytes as the game's.
        var watch = new FrameAllocations(settleSeconds: 0, driverBytes: told ? () => hands.Bytes : null);
        Host.Allocations = watch;
        Frames(5);
        var bytes = watch.FrameBytes;
        Frames(10);
        // 5 + 10 frames with at least 1000 bytes each. Without this check the told case would also
        // pass if the device were never polled.
        Assert.True(hands.Bytes >= 15 * 1000, "The hands chose in every frame.");
        if (told)
            Assert.Equal(bytes, watch.FrameBytes);
        else
            Assert.InRange(watch.FrameBytes - bytes, 10 * 1000, 10 * 1100);
    }
}
