namespace Ringline.Hosting;

/// <summary>One memory sample: when (game seconds), resident set and managed heap (MB), and threads.</summary>
internal readonly record struct MemorySample(double GameSeconds, double ResidentMb, int Threads, double HeapMb);
