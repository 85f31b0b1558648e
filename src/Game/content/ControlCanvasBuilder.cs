using CarController;
using Platform.UI;

/// <summary>
/// The gameplay scene's driving controls, laid out as on a phone in landscape: pedals bottom right
/// (brake left of gas, or a slider throttle instead of the gas pedal), steering wheel or arrows
/// bottom left, the gear toggle above the brake, pause top right. Also gives the main camera its
/// followers and hands them the car once one is placed.
/// </summary>
public static class ControlCanvasBuilder
{
    private static readonly Vector2 _bottomLeft = new(0f, 0f);
    private static readonly Vector2 _bottomRight = new(1f, 0f);
    private static readonly Vector2 _topRight = new(1f, 1f);
    private static readonly Color _idle = new(1f, 1f, 1f, UIController.IdleAlpha);

    public static Canvas Build(MobileButtons feeder)
    {
        var canvas = UiBuilder.Canvas("GamePlayCanvas");
        var root = canvas.Transform;
        feeder.GamePlayCanvas = canvas.GameObject;

        // Gas pedal (throttle type 1) and slider throttle (type 2), each in the group the feeder switches.
        var staticBtn = UiBuilder.Fill(UiBuilder.Rect("staticBtn", root, Vector2.Zero, Vector2.Zero, Vector2.Zero));
        feeder.staticBtn = staticBtn.GameObject;
        feeder.StaticGasButton = Pedal("GasPedal", staticBtn.Transform, new Vector2(-150, 200), new Vector2(180, 300), UiSprites.GasPedal);

        var gasBtn = UiBuilder.Fill(UiBuilder.Rect("gasBtn", root, Vector2.Zero, Vector2.Zero, Vector2.Zero));
        feeder.gasBtn = gasBtn.GameObject;
        BuildSliderThrottle(feeder, gasBtn.Transform);

        feeder.brakeButton = Pedal("BrakePedal", root, new Vector2(-390, 165), new Vector2(240, 210), UiSprites.BrakePedal);
        // Where the brake goes in the tilt scheme: bottom left, where the wheel would be.
        feeder.brake_left = UiBuilder.Rect("brake_left", root, _bottomLeft, new Vector2(230, 165), new Vector2(240, 210)).GameObject;

        var wheelImage = UiBuilder.Image("SteeringWheel", root, _bottomLeft, new Vector2(270, 260), new Vector2(380, 380), UiSprites.SteeringWheel, Color.White);
        var wheel = wheelImage.GameObject.AddComponent<UISteeringWheelController>();
        wheel.UI_Element = wheelImage;
        feeder.steeringWheel = wheel;

        feeder.leftButton = Arrow("LeftArrow", root, new Vector2(150, 150), UiSprites.ArrowLeft);
        feeder.rightButton = Arrow("RightArrow", root, new Vector2(380, 150), UiSprites.ArrowRight);

        feeder.gearButton = BuildGear(root).GameObject;
        BuildPause(root);

        canvas.GameObject.AddComponent<ControlKeyBindings>().feeder = feeder;
        // The driving controls have their own keys and pad bindings; menu focus never lands on them.
        foreach (var control in canvas.GetComponentsInChildren<Selectable>(true)) control.Navigable = false;
        var main = Engine.Current.Find("Main Camera");
        if (main != null) AddCameraFollowers(main);
        return canvas;
    }

    /// <summary>A pedal: a transparent hit area whose child picture lights up while the pedal has a value.</summary>
    private static UIController Pedal(string name, Transform parent, Vector2 position, Vector2 size, Sprite picture) =>
        LitButton(name, parent, _bottomRight, position, size, picture);

    /// <summary>An arrow button, lit like the pedals while it has a value.</summary>
    private static UIController Arrow(string name, Transform parent, Vector2 position, Sprite picture) =>
        LitButton(name, parent, _bottomLeft, position, new Vector2(180, 180), picture);

    private static UIController LitButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite picture)
    {
        var hit = UiBuilder.Image(name, parent, anchor, position, size, null, Color.Clear);
        var art = UiBuilder.Image("Picture", hit.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, picture, _idle);
        UiBuilder.Fill(art.RectTransform);
        art.RaycastTarget = false;
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = art;
        button.PressedColor = Color.White;
        var controller = hit.GameObject.AddComponent<UIController>();
        controller.button = button;
        controller.isAlphaOn = true;
        return controller;
    }

    private static void BuildSliderThrottle(MobileButtons feeder, Transform parent)
    {
        var track = UiBuilder.Image("ThrottleSlider", parent, _bottomRight, new Vector2(-150, 270), new Vector2(140, 420), UiSprites.SliderTrack, Color.White);
        var fill = UiBuilder.Image("Fill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiSprites.SliderFill, new Color(0.3f, 0.9f, 0.4f, 0.85f));
        UiBuilder.Fill(fill.RectTransform);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var handleArea = UiBuilder.Rect("HandleArea", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        handleArea.SizeDelta = new Vector2(0, -80);
        var handle = UiBuilder.Image("Handle", handleArea.Transform, Vector2.Zero, Vector2.Zero, new Vector2(160, 80), UiSprites.SliderHandle, Color.White);
        handle.RaycastTarget = false;

        var slider = track.GameObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.HandleRect = handle.RectTransform;
        handle.RectTransform.SizeDelta = new Vector2(20, 80);
        slider.SetValueWithoutNotify(0f);
        feeder.throttleSlider = slider;
        feeder.throttle = fill;

        var trigger = track.GameObject.AddComponent<EventTrigger>();
        trigger.Triggers = new List<EventTrigger.Entry>
        {
            Entry(EventTriggerType.PointerDown, _ => feeder.throttleisPressing()),
            Entry(EventTriggerType.PointerUp, _ => feeder.throttleisNotPressed()),
        };
    }

    private static RectTransform BuildGear(Transform root)
    {
        var image = UiBuilder.Image("GearButton", root, _bottomRight, new Vector2(-390, 420), new Vector2(130, 230), UiSprites.GearBase, Color.White);
        var lever = UiBuilder.Image("Lever", image.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiSprites.GearLever, Color.White);
        UiBuilder.Fill(lever.RectTransform);
        lever.RaycastTarget = false;
        UiBuilder.Label("D", image.Transform, new Vector2(1f, 1f), new Vector2(26, -40), new Vector2(50, 50), "D", 40, new Color(0.5f, 1f, 0.55f)).RaycastTarget = false;
        UiBuilder.Label("R", image.Transform, new Vector2(1f, 0f), new Vector2(26, 40), new Vector2(50, 50), "R", 40, new Color(1f, 0.5f, 0.45f)).RaycastTarget = false;
        var gear = image.GameObject.AddComponent<UIGear>();
        gear.gearLever = lever.RectTransform;
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(gear.ChangeGear);
        return image.RectTransform;
    }

    private static void BuildPause(Transform root)
    {
        var image = UiBuilder.Image("PauseButton", root, _topRight, new Vector2(-90, -90), new Vector2(120, 120), UiSprites.Pause, Color.White);
        image.GameObject.AddComponent<Button>();
    }

    /// <summary>A driving camera trails the car with the smooth follower; the spring follower is the alternative.</summary>
    public static void AddCameraFollowers(GameObject camera)
    {
        var smooth = camera.GetComponent<SmoothFollow>() ?? camera.AddComponent<SmoothFollow>();
        var spring = camera.GetComponent<SpringFollow>() ?? camera.AddComponent<SpringFollow>();
        spring.m_Height = 2.2f;
        spring.m_MaxSpeed = 30f;
        spring.m_Damping = 4f;
        spring.Enabled = false;
        var toggle = camera.AddComponent<ToggleCamera>();
        toggle.smoothFollow = smooth;
        toggle.springFollow = spring;
        camera.AddComponent<FollowPlacedCar>();
        camera.AddComponent<CameraShake>();
    }

    private static EventTrigger.Entry Entry(EventTriggerType kind, Action<PointerEventData> callback)
    {
        var entry = new EventTrigger.Entry { EventID = kind };
        entry.Callback.AddListener(callback);
        return entry;
    }
}
