using Ringline.Hosting;

namespace Ringline.Tests;

public class FrameStatisticsTests
{
    [Fact]
    public void Warm_up_frames_are_counted_but_not_measured()
    {
        var stats = new FrameStatistics();
        for (int i = 0; i < FrameStatistics.WarmUpFrames; i++) stats.Record(500, 10_000);
        for (int i = 1; i <= 100; i++) stats.Record(i, i == 50 ? 64 : 0);
        Assert.Equal(FrameStatistics.WarmUpFrames + 100, stats.Frames);
        Assert.Equal(100, stats.MeasuredFrames);
        Assert.Equal(50, stats.Percentile(0.5));
        Assert.Equal(99, stats.Percentile(0.99));
        Assert.Equal(100, stats.Max);
        Assert.Equal(50.5, stats.Mean, 6);
        Assert.Equal(0.64, stats.AllocatedBytesPerFrame, 6);
        Assert.Equal(64, stats.AllocatedBytesMaxFrame);
        Assert.Equal(1, stats.AllocatingFrames);
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_reports_zeros()
    {
        var stats = new FrameStatistics();
        stats.Record(3, 100);
        Assert.Equal(1, stats.Frames);
        Assert.Equal(0, stats.Percentile(0.5));
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
    }
}
