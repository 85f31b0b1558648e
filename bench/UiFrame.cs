/*
 * Runs one scene through three passes: warm-up frames without a renderer, frames whose UI draw is
 * timed, then frames whose managed allocations are counted. The window and the Screen size come
 * first, the scene is built between BeginBuild and EndBuild, and frames run after that. BuildScene
 * hands its labels to a ChangingNumbers component, which sets new numbers on each Update, so both
 * measured passes draw changing text.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Desktop;
using Platform.Input;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Color;

namespace Bench;

/// <summary>
/// `ui-frame`: opens a 1280×720 window (run under xvfb-run) with the gameplay control canvas and 20
/// labels whose numbers change every frame, then measures the UI renderer's draw time and the bytes
/// allocated per whole engine frame (input, routing, feeder, widgets, drawing).
/// </summary>
internal static class UiFrame
{
    private const int WarmUp = 120;
    private const int Measured = 600;
    public const int Labels = 20;

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "ui-frame");
        // A target of 0 lifts raylib's frame cap, so no waiting is added between frames.
        Raylib.SetTargetFPS(0);
        Screen.SetSize(1280, 720);
        var engine = new Engine();
        engine.AddSystem(new InputSystem());
        engine.AddSystem(new EventSystem());
        engine.BeginBuild();
        BuildScene();
        engine.EndBuild();
        for (var i = 0; i < WarmUp; i++) Frame(engine);

        var fill = new FillShader();
        var ui = new UiRenderer(UiFont.BeginLoad(null)) { Fill = fill };
        var drawMs = new List<double>(Measured);
        var sw = new Stopwatch();
        // The stopwatch spans ui.Draw alone; the engine frame, the clear and the buffer swap in
        // EndDrawing stay outside it.
        for (var i = 0; i < Measured; i++)
        {
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            sw.Restart();
            ui.Draw();
            sw.Stop();
            Raylib.EndDrawing();
            drawMs.Add(sw.Elapsed.TotalMilliseconds);
        }

        // A separate pass keeps the stopwatch and list work out of the count, which covers this
        // thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Measured; i++)
        {
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            ui.Draw();
            Raylib.EndDrawing();
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        // Both are released before CloseWindow, which takes the GL context with it.
        ui.Dispose();
        fill.Dispose();
        Raylib.CloseWindow();
        drawMs.Sort();
        // With 600 sorted samples, the median is index 300 and p99 is index 594, leaving five
        // slower ones.
        Console.WriteLine("UI draw: median {0:0.00} ms, p99 {1:0.00} ms; {2} changing labels", drawMs[drawMs.Count / 2], drawMs[(int)(drawMs.Count * 0.99)], Labels);
        Console.WriteLine("allocated per frame: {0:0.00} B", perFrame);
        return 0;
    }

    private static void Frame(Engine engine) => engine.Frame(1f / 60f);

    /// <summary>The control canvas on its feeder, plus a HUD of changing numbers.</summary>
    internal static void BuildScene()
    {
        var go = new GameObject("CarInputController");
        var feeder = go.AddComponent<MobileButtons>();
        go.AddComponent<CarInptController>().CanControl = true;
        ControlCanvasBuilder.Build(feeder);
        var hud = UiBuilder.Canvas("HUD", 1);
        var labels = new Text[Labels];
        // Five columns by four rows: label 7 is column 2, row 1, so its anchor is (0.5, 0.82).
        for (var i = 0; i < Labels; i++)
            labels[i] = UiBuilder.Label("Value" + i, hud.Transform, new Vector2(0.1f + 0.2f * (i % 5), 0.9f - 0.08f * (i / 5)), Vector2.Zero, new Vector2(300, 60), "0", 24 + i * 4, Color.White);
        hud.GameObject.AddComponent<ChangingNumbers>().labels = labels;
    }

    internal sealed class ChangingNumbers : Behaviour
    {
        public Text[] labels = Array.Empty<Text>();
        private int _frame;

        protected override void Update()
        {
            _frame++;
            for (var i = 0; i < labels.Length; i++)
            {
                // At frame 10, label 2 gets the integer 30 and label 3 gets about 11.1 through the
                // other overload.
                if (i % 2 == 0) labels[i].SetNumber(_frame * (i + 1));
                else labels[i].SetNumber(_frame * 0.37f * i, 2);
            }
        }
    }
}
