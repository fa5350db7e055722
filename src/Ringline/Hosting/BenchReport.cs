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
    }

    public void AddProcess()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Set("peak_working_set_mb", Round(self.PeakWorkingSet64 / (1024.0 * 1024.0)));
        Set("gc_collections", GC.CollectionCount(0));
    }

    public string ToJson() => _fields.ToJsonString(new JsonSerializerOptions { WriteIndented = false });

    private static double Round(double value) => Math.Round(value, 3);
}
