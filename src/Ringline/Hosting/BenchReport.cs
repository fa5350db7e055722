/*
 * Gathers a run's figures under flat names and serialises them as one line of JSON.
 * GameSession.BuildReport sets its own fields, has AddFrameStatistics copy the frame figures
 * partway through and calls AddProcess last. All of them go through Set into one shared
 * JsonObject, which keeps names in the order they were first set. Values are copied when set, so
 * frames recorded later do not show.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringline.Hosting;

/// <summary>
/// The one JSON object a --bench run prints at exit. Frame statistics are always there; whatever else a run
/// wants to report (rounds played, winners, levels) is added with <see cref="Set"/> before it is written.
/// </summary>
internal sealed class BenchReport
{
    private readonly JsonObject _fields = new();

    /// <summary>
    /// A name set twice keeps its place and takes the new value; null is written as a JSON null. A
    /// node that already sits in another JSON tree is refused with an exception.
    /// </summary>
    public void Set(string name, JsonNode? value) => _fields[name] = value;

    public JsonNode? this[string name] => _fields[name];

    public void AddFrameStatistics(FrameStatistics stats)
    {
        Set("frames", stats.Frames);
        Set("measured_frames", stats.MeasuredFrames);
        Set("median_ms", Round(stats.Percentile(0.5)));
        Set("p99_ms", Round(stats.Percentile(0.99)));
        Set("mean_ms", Round(stats.Mean));
        Set("max_ms", Round(stats.Max));
        Set("alloc_bytes_per_frame", Round(stats.AllocatedBytesPerFrame));
        Set("alloc_bytes_max_frame", stats.AllocatedBytesMaxFrame);
        Set("allocating_frames", stats.AllocatingFrames);
        Set("settle_seconds", stats.SettleSeconds);
        Set("settled_max_ms", Round(stats.SettledMax));
        Set("settled_frames_over_2_5x_median", stats.SettledFramesOver(2.5));
        // Loads are the first one plus switches plus reloads: 5 loads with 3 reloads mean one
        // switch. The first load counts towards neither maximum below.
        Set("scene_loads", stats.SceneLoads);
        Set("reloads", stats.Reloads);
        Set("scene_switch_max_ms", Round(stats.SwitchMaxMilliseconds));
        Set("reload_max_ms", Round(stats.ReloadMaxMilliseconds));
        Set("reload_max_alloc_bytes", stats.ReloadMaxAllocatedBytes);
        Set("reloads_with_collection", stats.ReloadsWithCollection);
        // Without a split recorded after warm-up, the names below are left out rather than written
        // as 0, so readers must allow for their absence.
        if (!stats.HasSplit) return;
        Set("tick_median_ms", Round(stats.TickPercentile(0.5)));
        Set("submit_median_ms", Round(stats.SubmitPercentile(0.5)));
        Set("present_median_ms", Round(stats.PresentPercentile(0.5)));
        Set("tick_p99_ms", Round(stats.TickPercentile(0.99)));
        Set("submit_p99_ms", Round(stats.SubmitPercentile(0.99)));
        Set("present_p99_ms", Round(stats.PresentPercentile(0.99)));
        Set("draw_calls_per_frame", Round(stats.DrawCallsPerFrame));
        Set("draw_calls_max", stats.DrawCallsMax);
        Set("triangles_per_frame", Round(stats.TrianglesPerFrame));
        Set("triangles_max", stats.TrianglesMax);
    }

    /// <summary>
    /// These figures cover the process's whole life up to this call, warm-up included.
    /// </summary>
    public void AddProcess()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Set("peak_working_set_mb", Round(self.PeakWorkingSet64 / (1024.0 * 1024.0)));
        // Each count includes the collections of the older generations (a gen1 collection is also a gen0 one).
        Set("gc_collections", GC.CollectionCount(0));
        Set("gc_gen0", GC.CollectionCount(0));
        Set("gc_gen1", GC.CollectionCount(1));
        Set("gc_gen2", GC.CollectionCount(2));
        Set("gc_pause_ms", Round(GC.GetTotalPauseDuration().TotalMilliseconds));
        Set("malloc_tuned", NativeMemoryTuning.Applied);
    }

    public string ToJson() => _fields.ToJsonString(new JsonSerializerOptions { WriteIndented = false });

    private static double Round(double value) => Math.Round(value, 3);
}
