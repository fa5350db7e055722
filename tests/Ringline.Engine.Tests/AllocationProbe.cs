namespace Ringline.Engine.Tests;

/// <summary>
/// Measures what steady frames allocate on this thread. The runtime may allocate once while it re-compiles
/// hot code (tiering), so the fewest bytes over a few windows is taken: a real per-frame allocation shows
/// in every window. A window with a collection in it does not count while there are others: the tests of
/// other classes run beside this one and collect when they like, and a collection moves this thread's count
/// by the unused end of its allocation buffer (a few hundred bytes that were never allocated).
/// </summary>
internal static class AllocationProbe
{
    public static long FewestBytes(Action window, int windows = 3) => FewestBytes(window, out _, windows);

    /// <summary>As above; <paramref name="windowsRun"/> is how many windows ran, for tests that count what each did.</summary>
    public static long FewestBytes(Action window, out int windowsRun, int windows = 3)
    {
        long fewest = long.MaxValue, fewestWithCollection = long.MaxValue;
        int clean = 0;
        windowsRun = 0;
        for (; clean < windows && windowsRun < windows * 4; windowsRun++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) != collections)
            {
                fewestWithCollection = Math.Min(fewestWithCollection, bytes);
                continue;
            }
            clean++;
            fewest = Math.Min(fewest, bytes);
        }
        return clean > 0 ? fewest : fewestWithCollection;
    }
}
