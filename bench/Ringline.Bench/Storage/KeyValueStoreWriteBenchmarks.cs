using BenchmarkDotNet.Attributes;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Bench.Storage;

/// <summary>
/// What a progress write costs the game thread. The SQLite store's writer thread commits in the
/// background all the while, as it does in the game; the memory store is the floor.
/// </summary>
[MemoryDiagnoser]
public class KeyValueStoreWriteBenchmarks
{
    private string _folder = "";
    private SqliteKeyValueStore _sqlite = null!;
    private MemoryKeyValueStore _memory = null!;
    private int _money;
    private float _ink;

    [GlobalSetup]
    public void Open()
    {
        _folder = Path.Combine(Path.GetTempPath(), "ringline-bench-store-" + Guid.NewGuid().ToString("N"));
        _sqlite = (SqliteKeyValueStore)KeyValueStoreOpener.Open(_folder, Log.InMemory());
        _memory = new MemoryKeyValueStore();
        _sqlite.SetInt("_Money", 0);
        _memory.SetInt("_Money", 0);
        _sqlite.Flush();
    }

    [GlobalCleanup]
    public void Close()
    {
        _sqlite.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void MemorySetInt() => _memory.SetInt("_Money", ++_money);

    [Benchmark]
    public void SqliteSetInt() => _sqlite.SetInt("_Money", ++_money);

    /// <summary>The pair the ink bar writes at every spend: capacity first, then the ink held.</summary>
    [Benchmark]
    public void SqliteSetInkPair()
    {
        _ink -= 0.3f;
        _sqlite.SetFloat("_inkTotalCapacity", 300f);
        _sqlite.SetFloat("_totalInkPresent", _ink);
    }

    [Benchmark]
    public int SqliteGetInt() => _sqlite.GetInt("_Money", 10);
}
