namespace Ringline.Engine.Core;

/// <summary>
/// Chooses where the young generation is collected. Steady frames allocate nothing, so the collector's young
/// budget fills in scene loads and one-shot effects, and its pause (several milliseconds, most of it copying the
/// 2-3 MB that are still alive out of the young generation) tended to land inside a load. At a quiet moment, when
/// a pause would not be seen (between two scenes, or wherever the game says so with <see cref="QuietMoment"/>),
/// the young generation is collected if its budget would otherwise run out before the next quiet moment. Only a
/// collection that was due soon is brought forward (by at most a quarter of the budget), so collections become at
/// most a third more frequent, and usually not at all.
/// </summary>
public sealed class GarbageTiming
{
    private static long? _configuredYoungBudget;

    private readonly long _youngBudget;
    private readonly Func<long> _allocatedBytes;
    private readonly Func<int> _collectionCount;
    private readonly Func<long> _youngCollections;
    private readonly Action _collect;
    private int _collectionsSeen;
    private long _youngCollectionsSeen;
    private long _allocatedAtCollection;
    private long _allocatedAtQuietMoment = -1;
    private long _mostBetweenQuietMoments;

    public GarbageTiming()
        : this(ConfiguredYoungBudget(), static () => GC.GetTotalAllocatedBytes(false), static () => GC.CollectionCount(0),
            static () => Math.Max(GC.GetGCMemoryInfo(GCKind.Ephemeral).Index, GC.GetGCMemoryInfo(GCKind.FullBlocking).Index),
            static () => GC.Collect(0, GCCollectionMode.Forced, blocking: true))
    {
    }

    /// <summary>
    /// For tests: a budget and a collector of their own. <paramref name="collectionCount"/> counts every collection
    /// (cheap, read each frame); <paramref name="youngCollections"/> numbers the last one that emptied the young
    /// generation (read only when the count moved).
    /// </summary>
    internal GarbageTiming(long youngBudget, Func<long> allocatedBytes, Func<int> collectionCount, Func<long> youngCollections, Action collect)
    {
        _youngBudget = youngBudget;
        _allocatedBytes = allocatedBytes;
        _collectionCount = collectionCount;
        _youngCollections = youngCollections;
        _collect = collect;
        // Until a collection is seen, the count starts here: that errs towards collecting later, never sooner.
        _collectionsSeen = collectionCount();
        _youngCollectionsSeen = youngCollections();
        _allocatedAtCollection = allocatedBytes();
    }

    /// <summary>Young collections made at quiet moments so far.</summary>
    public int Collections { get; private set; }

    /// <summary>
    /// The game says that a pause of a few milliseconds would not be seen now (a result panel appearing, nothing
    /// in play). Collects the young generation if its budget would otherwise run out before the next quiet moment;
    /// true if it did.
    /// </summary>
    public bool QuietMoment()
    {
        NoteCollections();
        long now = _allocatedBytes();
        if (_allocatedAtQuietMoment >= 0)
            _mostBetweenQuietMoments = Math.Max(_mostBetweenQuietMoments, now - _allocatedAtQuietMoment);
        _allocatedAtQuietMoment = now;
        if (_youngBudget <= 0) return false;
        // Room for twice the most the game allocated between two quiet moments: the runtime's budget is the
        // configured most, but it collects when a little less than that is spent. At most a quarter of the budget,
        // so that a game whose quiet moments are far apart does not collect much more often than before.
        long headroom = Math.Clamp(2 * _mostBetweenQuietMoments, _youngBudget / 8, _youngBudget / 4);
        if (now - _allocatedAtCollection + headroom < _youngBudget) return false;
        _collect();
        Collections++;
        _collectionsSeen = _collectionCount();
        _youngCollectionsSeen = _youngCollections();
        _allocatedAtCollection = _allocatedBytes();
        return true;
    }

    /// <summary>Called once a frame: a collection the runtime made on its own restarts the count of the budget.</summary>
    internal void NoteCollections()
    {
        int count = _collectionCount();
        if (count == _collectionsSeen) return;
        _collectionsSeen = count;
        // A background collection of the old generation (the start-up's large sounds bring one) counts as a
        // collection but leaves the young generation, and its budget, as they were.
        long young = _youngCollections();
        if (young == _youngCollectionsSeen) return;
        _youngCollectionsSeen = young;
        _allocatedAtCollection = _allocatedBytes();
    }

    // The most the runtime lets the young generation take before it collects; with the little that survives a
    // game's frames, that is the budget it works to. Zero (never collect early) if the runtime does not say.
    private static long ConfiguredYoungBudget()
    {
        if (_configuredYoungBudget is long known) return known;
        long budget = 0;
        if (GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var value))
        {
            try
            {
                budget = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                budget = 0;
            }
        }
        _configuredYoungBudget = budget;
        return budget;
    }
}
