namespace Ringline.Engine.Tests;

/// <summary>
/// Measures what steady frames allocate on this thread. The runtime may allocate once while it re-compiles
/// hot code (tiering), so the fewest bytes over a few windows is taken: a real per-frame allocation shows
/// in every window.
/// </summary>
internal static class AllocationProbe
{
    public static long FewestBytes(Action window, int windows = 3)
    {
        long fewest = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
