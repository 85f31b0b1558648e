using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Input;
using Platform.UI;

namespace Bench;

/// <summary>
/// One headless frame of the gameplay controls with 20 changing labels, plus the renderer's walk of the
/// UI (layout of every element and each label's UTF-8): the per-frame work of the UI minus the GPU.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private readonly List<Canvas> _canvases = new();
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Screen.SetSize(1280, 720);
        _engine = new Engine();
        _engine.AddSystem(new InputSystem());
        _engine.AddSystem(new EventSystem());
        _engine.BeginBuild();
        UiFrame.BuildScene();
        _engine.EndBuild();
        for (var i = 0; i < 10; i++) _engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public int FrameWithUiWalk()
    {
        _engine.Frame(1f / 60f);
        Canvas.GetSorted(_canvases);
        var bytes = 0;
        foreach (var canvas in _canvases) bytes += Walk(canvas.Transform);
        return bytes;
    }

    private static int Walk(Transform t)
    {
        var bytes = 0;
        var go = t.GameObject;
        var rect = go.GetComponent<RectTransform>();
        if (rect != null) bytes += (int)rect.GetWindowRect().Width;
        var text = go.GetComponent<Text>();
        if (text != null) bytes += text.GetUtf8().Length;
        for (var i = 0; i < t.ChildCount; i++) bytes += Walk(t.GetChild(i));
        return bytes;
    }
}
