/*
 * Measures what rain adds to a frame by drawing one scene in alternating dry and raining blocks.
 * Run opens the window, builds the scene, warms up with rain on, and then for each block sets the
 * rain, runs unmeasured frames to let it settle, and times the rest. Frame is the unit of work
 * throughout and also feeds the shared simulation stopwatch, which Run resets before each measured
 * block. Samples stay in time order until the loop ends, because the paired medians depend on it.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Desktop;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;

namespace Bench;

/// <summary>
/// `rain-frame`: opens a 1280×720 window (run under xvfb-run) with a lit, shadowed mode-3 stand-in
/// and the game's rain at full intensity, and measures whole engine frames (simulation and drawing)
/// with the rain switched off and on in alternating blocks of frames, so machine noise falls on both
/// alike. Prints the medians, their difference and the bytes allocated per frame while it rains.
/// </summary>
internal static class RainFrame
{
    private const int WarmUp = 120;
    private const int Block = 30;
    /// <summary>
    /// Counts pairs: the loop runs 60 blocks, 30 dry and 30 raining, which gives 900 samples of
    /// each kind.
    /// </summary>
    private const int Blocks = 30;

    public static int Run()
    {
        const int width = 1280, height = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "rain-frame");
        Raylib.SetTargetFPS(0);
        var engine = new Engine();
        engine.BeginBuild();
        var rain = BuildScene();
        engine.EndBuild();
        var renderer = new SceneRenderer();

        rain.GameObject.SetActive(true);
        rain.SetIntensity(VFXTools.VFXController.MaxIntensity);
        for (var i = 0; i < WarmUp; i++) Frame(engine, renderer, width, height);
        var live = 0;
        foreach (var p in rain.particleSystems) live += p.ParticleCount;

        // Read straight after a raining warm-up frame, before the first dry block switches the
        // rain off.
        var drawn = renderer.DrawnParticles;
        var dry = new List<double>();
        var simDry = 0.0;
        var simWet = 0.0;
        var pairs = new List<double>();
        var wet = new List<double>();
        long wetBytes = 0, dryBytes = 0;
        var sw = new Stopwatch();
        for (var b = 0; b < Blocks * 2; b++)
        {
            // Even blocks are dry and odd ones raining, so a raining block always has a dry one
            // just before it to be paired with.
            var raining = b % 2 == 1;
            rain.GameObject.SetActive(raining);
            // Let the rain fill its volume again before measuring the block.
            for (var i = 0; i < (raining ? 60 : 5); i++) Frame(engine, renderer, width, height);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Drops the time of the settling frames, which also went through Frame.
            _simulation.Reset();
            for (var i = 0; i < Block; i++)
            {
                sw.Restart();
                Frame(engine, renderer, width, height);
                (raining ? wet : dry).Add(sw.Elapsed.TotalMilliseconds);
            }
            if (raining) simWet += _simulation.Elapsed.TotalMilliseconds;
            else simDry += _simulation.Elapsed.TotalMilliseconds;
            if (raining)
            {
                // Taken before MedianOf, whose range copies would otherwise count as frame
                // allocations.
                wetBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                // Difference of the medians of this block and the dry block just before it.
                pairs.Add(MedianOf(wet, wet.Count - Block, Block) - MedianOf(dry, dry.Count - Block, Block));
            }
            else dryBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Raylib.CloseWindow();

        // Sorting has to wait until here, since the loop finds a block as the last 30 entries of
        // its list. With 900 samples the median is entry 450 and the p99 entry 891.
        dry.Sort();
        wet.Sort();
        var dm = dry[dry.Count / 2];
        var wm = wet[wet.Count / 2];
        pairs.Sort();
        Console.WriteLine("particles alive in the rain: {0}, drawn (in view): {1}", live, drawn);
        Console.WriteLine("frame without rain: median {0:0.00} ms, p99 {1:0.00} ms", dm, dry[(int)(dry.Count * 0.99)]);
        Console.WriteLine("frame with rain   : median {0:0.00} ms, p99 {1:0.00} ms", wm, wet[(int)(wet.Count * 0.99)]);
        Console.WriteLine("rain adds: {0:0.00} ms (difference of medians), {1:0.00} ms (median of {2} adjacent block pairs)", wm - dm, pairs[pairs.Count / 2], pairs.Count);
        Console.WriteLine("engine frame (simulation, no drawing): {0:0.000} ms dry, {1:0.000} ms raining (means)", simDry / dry.Count, simWet / wet.Count);
        Console.WriteLine("allocation: {0:0.0} B/frame dry, {1:0.0} B/frame raining", dryBytes / (double)dry.Count, wetBytes / (double)wet.Count);
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its time order. For 30 samples it returns entry 15,
    /// the upper of the two middle values.
    /// </summary>
    private static double MedianOf(List<double> samples, int start, int count)
    {
        var block = samples.GetRange(start, count);
        block.Sort();
        return block[count / 2];
    }

    /// <summary>
    /// Accumulates over calls of Frame; only a reset starts it afresh.
    /// </summary>
    private static readonly Stopwatch _simulation = new();

    private static void Frame(Engine engine, SceneRenderer renderer, int width, int height)
    {
        _simulation.Start();
        engine.Frame(1f / 60f);
        _simulation.Stop();
        Raylib.BeginDrawing();
        renderer.Draw(width, height);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Must be called between BeginBuild and EndBuild. The car is discarded, so nothing here turns
    /// it as the render comparison does.
    /// </summary>
    private static VFXTools.VFXController BuildScene()
    {
        var (camera, _) = RenderCompare.BuildScene();
        camera.NearClip = 0.2f;
        camera.FarClip = 600f;
        var rain = WeatherEffects.Rain(null);
        rain.particleColor = new Color(0.75f, 0.8f, 0.9f, 0.6f);
        rain.windDirection = new Vector3(1.5f, 0f, 0.5f);
        return rain;
    }
}
