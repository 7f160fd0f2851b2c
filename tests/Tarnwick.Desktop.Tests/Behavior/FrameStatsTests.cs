/*
 * Feeds FrameStats fifty frames of 10 ms, half a second in all, and checks the averages and the
 * text made from them.
 */
using Tarnwick.Desktop.Hosting;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class FrameStatsTests
{
    [Fact]
    public void Figures_AreTheAveragesOfTheLastFullHalfSecond_AndFormatWithoutAString()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 49; i++)
        {
            // Only the first frame reports memory, 490 bytes, which over 50 frames averages 9.8
            // and is printed as 10.
            stats.Add(0.01, 100e-6, 0.008, i == 0 ? 490 : 0);
        }

        Assert.Equal(0, stats.Version); // 0.49 s: the period is not over
        stats.Add(0.01, 100e-6, 0.008, 0);

        Assert.Equal(1, stats.Version);
        Assert.Equal(100, stats.Fps, 6);
        Assert.Equal(10, stats.FrameMilliseconds, 6);
        Assert.Equal(100, stats.LogicMicroseconds, 6);
        Assert.Equal(8, stats.DrawMilliseconds, 6);
        Assert.Equal(9.8, stats.AllocatedBytesPerFrame, 6);

        var text = new char[128];
        // The counter is read right around Format, so the string built for the comparison below is
        // not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = stats.Format(text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("fps 100   frame 10.00 ms   logic 100 µs   draw 8.00 ms   alloc 10 B/frame", new string(text, 0, n));
        Assert.Equal(0, allocated);
    }
}
