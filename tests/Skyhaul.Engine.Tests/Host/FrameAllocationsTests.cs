using Skyhaul.Engine.Host;
using Skyhaul.Engine.Scene;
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
            if (On)
                Last = new byte[1000];
        }
    }

    [Fact]
    public void Only_frames_after_the_start_count_and_each_allocating_one_is_counted()
    {
        var litter = Runtime.CreateObject("litter").AddComponent<Litter>(l => l.On = true);
        var watch = new FrameAllocations(fromSeconds: 0.5);
        Host.Allocations = watch;
        Seconds(0.45);
        Check(!watch.Started && watch.FrameBytes == 0, "Nothing counts before the start.");

        Seconds(0.1);
        Check(watch.Started, "The count started at half a second.");
        litter.On = false;
        Frames(5);
        var (bytes, allocating) = (watch.FrameBytes, watch.AllocatingFrames);
        Frames(30);
        Assert.Equal((bytes, allocating), (watch.FrameBytes, watch.AllocatingFrames));

        litter.On = true;
        Frames(10);
        Assert.InRange(watch.FrameBytes - bytes, 10 * 1000, 10 * 1100);
        Assert.Equal(allocating + 10, watch.AllocatingFrames);
        Assert.InRange(watch.LargestFrameBytes, 1000, 1100);
        Assert.Contains("garbage collections gen0 ", watch.Summary(), StringComparison.Ordinal);
    }
}
