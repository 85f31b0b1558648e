using Platform.Input;
using Platform.UI;

namespace Game.Tests.vehicle;

/// <summary>A gameplay-like scene: the driver input state with its feeder, and input and pointer routing at 1280×720.</summary>
public abstract class ControlsFixture : GameTestBase
{
    protected ControlsFixture(float frameTime = 1f / 60f)
    {
        Run.FrameTime = frameTime;
        Screen.SetSize(1280, 720);
        Input = new InputSystem();
        Run.Engine.AddSystem(Input);
        Run.Engine.AddSystem(new EventSystem());
    }

    protected InputSystem Input { get; }

    protected CarInptController State => CarInptController.instance!;

    /// <summary>The feeder, its state and the full control canvas, as the gameplay scene builds them.</summary>
    protected MobileButtons BuildControls(bool canControl = true)
    {
        var feeder = Run.Build(() =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Platform.Rendering.Camera>();
            var go = new GameObject("CarInputController");
            var f = go.AddComponent<MobileButtons>();
            go.AddComponent<CarInptController>();
            ControlCanvasBuilder.Build(f);
            return f;
        });
        State.CanControl = canControl;
        return feeder;
    }

    /// <summary>Window-pixel centre (top-left origin) of a widget, where a finger would press it.</summary>
    protected static Vector2 CentreOf(Component widget)
    {
        var r = widget.GetComponent<RectTransform>()!.GetWindowRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    protected void Key(Key key, bool down) => Input.Raw.Keys[(int)key] = down;

    public override void Dispose()
    {
        base.Dispose();
        Screen.SetSize(1920, 1080);
        CarController.ReverseOverlay.Current = null;
    }
}

/// <summary>A pointer event at a screen point (pixels, Y up).</summary>
public static class Pointer
{
    public static PointerEventData At(float x, float y, float dx = 0, float dy = 0) => new() { Position = new Vector2(x, y), Delta = new Vector2(dx, dy) };
}
