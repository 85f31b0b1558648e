/*
 * Fills an engine with the given number of objects, runs ten frames so that start-up work is over
 * before measuring, then times single frames.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>Cost of one frame with 2,000 active objects, each with an empty per-frame update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private Engine _engine = null!;

    [Params(2000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        for (var i = 0; i < Objects; i++) new GameObject("o" + i).AddComponent<EmptyUpdate>();
        for (var i = 0; i < 10; i++) _engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);

    /// <summary>
    /// The override is empty on purpose: what remains to measure is the engine's cost of reaching
    /// it.
    /// </summary>
    private sealed class EmptyUpdate : Behaviour
    {
        protected override void Update() { }
    }
}
