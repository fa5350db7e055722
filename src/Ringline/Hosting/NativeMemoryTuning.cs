using System.Runtime.InteropServices;

namespace Ringline.Hosting;

/// <summary>
/// glibc's allocator gives large freed blocks back to the kernel and maps them again on the next request. Mesa's
/// software GL allocates such blocks for every draw, so without raised thresholds the page faults of that churn
/// cost about half of a frame. The thresholds are raised once at start, on purpose.
/// </summary>
internal static partial class NativeMemoryTuning
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    // Blocks below this are served from the heap instead of their own mapping.
    private const int MmapThresholdBytes = 32 << 20;

    // Free memory at the top of the heap is kept up to this much instead of being returned at once.
    private const int TrimThresholdBytes = 256 << 20;

    /// <summary>True once the thresholds were raised in this process (Linux with glibc only).</summary>
    public static bool Applied { get; private set; }

    public static void Apply()
    {
        if (Applied || !OperatingSystem.IsLinux()) return;
        try
        {
            // mallopt answers 1 on success; a C library without it (musl) has no such churn to avoid.
            Applied = mallopt(MmapThreshold, MmapThresholdBytes) == 1 & mallopt(TrimThreshold, TrimThresholdBytes) == 1;
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
