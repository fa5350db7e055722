/*
 * Feeds hand-made frame times, allocations and scene loads into FrameStatistics and checks the
 * figures it reports. Each test fills its own instance, first passing WarmUpFrames frames where it
 * needs measured ones, because those are left out of all but the frame count. The inputs are
 * simple number runs, so the expected percentiles, means and maxima can be worked out by hand.
 */
using Ringline.Hosting;

namespace Ringline.Tests;

public class FrameStatisticsTests
{
    [Fact]
    public void Warm_up_frames_are_counted_but_not_measured()
    {
        var stats = new FrameStatistics();
        for (int i = 0; i < FrameStatistics.WarmUpFrames; i++) stats.Record(500, 10_000);
        // Times 1 to 100 make the median 50, an actual sample rather than the 50.5 midpoint, which
        // is the mean. The lone 64-byte frame gives 64 / 100 = 0.64 bytes per frame.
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
        // This frame falls inside the warm-up, so nothing is measured and the averages must come
        // out as 0, not as the NaN of 0 / 0.
        stats.Record(3, 100);
        Assert.Equal(1, stats.Frames);
        Assert.Equal(0, stats.Percentile(0.5));
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
    }

    [Fact]
    public void Hitches_count_only_once_each_scene_has_settled_and_reloads_are_told_from_scene_switches()
    {
        var stats = new FrameStatistics() { SettleSeconds = 1.0 };
        for (int i = 0; i < FrameStatistics.WarmUpFrames; i++) stats.Record(16, 0);
        stats.SceneLoaded(1, 20, 900_000);                // the first scene: neither a reload nor a switch
        for (int i = 0; i < 30; i++) stats.Record(i == 10 ? 90 : 10, 0, 1.0 / 60); // a stall half a second in
        for (int i = 0; i < 60; i++) stats.Record(i == 40 ? 45 : 10, 0, 1.0 / 60); // one after the first second
        stats.SceneLoaded(1, 2.5, 40_000);                // the next round of the same fight
        stats.Record(70, 0, 1.0 / 60);                     // the reload's own frame is not settled
        stats.SceneLoaded(0, 9, 300_000, collections: 1); // back to practice, collecting on the way
        for (int i = 0; i < 70; i++) stats.Record(10, 0, 1.0 / 60);
        stats.SceneLoaded(0, 2, 30_000);                  // practice again
        stats.SceneLoaded(0, 2, 30_000, collections: 1);  // and once more, with a collection inside
        for (int i = 0; i < 70; i++) stats.Record(10, 0, 1.0 / 60);

        Assert.Equal(5, stats.SceneLoads);
        // Scene 1 loaded again and scene 0 loaded twice again make three reloads. The collection
        // during the switch to scene 0 is not among the reload collections.
        Assert.Equal(3, stats.Reloads);
        Assert.Equal(1, stats.ReloadsWithCollection);
        Assert.Equal(2.5, stats.ReloadMaxMilliseconds);
        Assert.Equal(40_000, stats.ReloadMaxAllocatedBytes);
        Assert.Equal(9, stats.SwitchMaxMilliseconds);
        Assert.Equal(45, stats.SettledMax);
        // The 2.5 is not a limit in milliseconds: many settled frames take 10 ms, yet just the 45
        // ms one is counted.
        Assert.Equal(1, stats.SettledFramesOver(2.5));
        Assert.Equal(90, stats.Max);
    }

    [Fact]
    public void A_window_frame_is_split_into_tick_submission_and_present_with_its_draw_calls_and_triangles()
    {
        var stats = new FrameStatistics();
        for (int i = 0; i < FrameStatistics.WarmUpFrames; i++)
        {
            stats.Record(100, 0);
            stats.RecordSplit(50, 25, 25, 999, 999_999);   // warm-up frames are left out of the split too
        }
        for (int i = 1; i <= 200; i++) // a run of any length: the histograms never grow
        {
            stats.Record(i, 0);
            stats.RecordSplit(i * 0.1, i * 0.3, i * 0.6, i % 2 == 0 ? 30 : 40, 1000 * i);
        }
        Assert.True(stats.HasSplit);
        // The median frame is i = 100, so the parts are 100 × 0.1, 100 × 0.3 and 100 × 0.6. Draw
        // calls alternate between 40 and 30 and average 35; triangles average 1000 × 100.5.
        Assert.Equal(10, stats.TickPercentile(0.5), 6);
        Assert.Equal(30, stats.SubmitPercentile(0.5), 6);
        Assert.Equal(60, stats.PresentPercentile(0.5), 6);
        Assert.Equal(35, stats.DrawCallsPerFrame, 6);
        Assert.Equal(40, stats.DrawCallsMax);
        Assert.Equal(100_500, stats.TrianglesPerFrame, 6);
        Assert.Equal(200_000, stats.TrianglesMax);
        Assert.Equal(100, stats.Percentile(0.5));
    }
}
