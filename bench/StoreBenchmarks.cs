/*
 * Measures a key-value store on a SQLite file in a new temporary directory. Setup opens the one
 * store both benchmarks use and seeds the key that GetInt reads. Cleanup disposes the store before
 * deleting the directory that holds its file.
 */
using BenchmarkDotNet.Attributes;
using Platform.Storage;

namespace Bench;

/// <summary>Targets: 10,000 writes plus one flush under 50 ms; a read under 1 µs, allocation-free.</summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int Writes = 10_000;

    /// <summary>
    /// Built once in Setup, so string building adds no time or allocations to the measured writes.
    /// </summary>
    private readonly string[] _keys = new string[Writes];
    private string _dir = "";
    private SqliteKeyValueStore _store = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "parking-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        for (var i = 0; i < Writes; i++) _keys[i] = "stars_level_modern_" + i;
        _store = SqliteKeyValueStore.Open(Path.Combine(_dir, "player.db"));
        _store.SetInt("coins", 120);
        // Commits the seed value now, so it is not left pending for the first measured flush.
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Every round writes new values so each flush commits all 10,000 keys.</summary>
    [Benchmark]
    public void SetInt10000ThenFlush()
    {
        var round = ++_round;
        for (var i = 0; i < Writes; i++) _store.SetInt(_keys[i], round);
        _store.Flush();
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("coins");
}
