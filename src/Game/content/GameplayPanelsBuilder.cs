using CarController;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// Builds the gameplay scene's screens over the driving controls and hands them to the screen
/// controller: the heads-up display (level, stars left, camera and pause buttons), the pause,
/// complete and fail panels, the reverse-view frame, the level hints, the mode-1 fade and the
/// tutorial panel. Canvas units (1920×1080 reference, Y up).
/// </summary>
public static class GameplayPanelsBuilder
{
    /// <summary>Sorting order of the panels: over the controls, under the ad overlays.</summary>
    public const int PanelsOrder = 20;

    /// <summary>The reverse camera's part of the screen (x, y, w, h in 0..1, from the bottom left).</summary>
    public static readonly (float X, float Y, float W, float H) ReverseView = (0.3f, 0.72f, 0.4f, 0.26f);

    /// <summary>The rear view's caption: its centre under the view's bottom edge, and its height (canvas units).</summary>
    private const float ReverseCaptionDrop = 34f;
    private const float ReverseCaptionHeight = 56f;

    private static readonly Vector2 _hudStarSize = new(64f, 64f);

    /// <summary>Builds the screens; returns the parked notice for <see cref="GiveSlotsTheirNotice"/> once the levels exist.</summary>
    public static GameObject Build(UIManager ui, MobileButtons? feeder)
    {
        var controls = feeder?.GamePlayCanvas;
        ui.playUI = controls;
        if (feeder != null)
        {
            ui._gasStaticBtn = feeder.StaticGasButton;
            ui._breakBtn = feeder.brakeButton;
            ui._leftArrow = feeder.leftButton;
            ui._rightArrow = feeder.rightButton;
            ui._steeringBtn = feeder.steeringWheel;
            ui._gearBtn = feeder.gearButton;
            ui.CarControls = feeder.staticBtn;
        }
        if (controls != null) BuildHud(ui, controls.Transform);

        var reverse = UiBuilder.Canvas("ReverseCanvas", PanelsOrder - 5);
        ui.reverseUI = BuildReverseFrame(ui, reverse.Transform);

        var canvas = UiBuilder.Canvas("GameplayPanels", PanelsOrder);
        var root = canvas.Transform;
        BuildHints(ui, root);
        ui.pauseUI = BuildPause(ui, root);
        ui.completeUI = BuildComplete(ui, root);
        ui.failUI = BuildFail(ui, root);
        BindRatingOffer(BuildRateUs(root), ui.completeUI, ui.failUI);
        ui.throttlePanel = BuildThrottleChoice(ui, root);
        var parked = BuildParkedToast(root);
        ui.parkedNotice = parked;
        BuildFade(ui, root);
        // Every button of the screens clicks, as the menus' do.
        Clicks(canvas.GameObject);
        if (controls != null) Clicks(controls);
        var loading = FrontendBuilder.LoadingPanel();
        ui._fakeLoadingPanel = loading.GameObject;
        ui.loadScene = loading.ShowFakeLoading;
        ui.confettiTemplate = Confetti.Template;
        ui._audioClpCompleteLevel = GameSounds.Jingle;
        return parked;
    }

    private static void BuildHud(UIManager ui, Transform root)
    {
        // Level and stars: a panel at the top left, inside the safe margin.
        var size = new Vector2(400f, 170f);
        var panel = UiWidgets.Panel("LevelPanel", root, UiWidgets.TopLeft, new Vector2(UiTheme.Margin + size.X / 2f, -UiTheme.Margin - size.Y / 2f), size);
        panel.RaycastTarget = false;
        ui.levelLabel = UiWidgets.Label("LevelLabel", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -52f), new Vector2(size.X - 48f, 70f),
            "Driving School", UiTheme.HeadingSize * 0.75f, fit: TextFit.Shrink);
        var stars = new Image[CollissionsManager.StartStars];
        for (var i = 0; i < stars.Length; i++)
        {
            var x = (i - (stars.Length - 1) / 2f) * (_hudStarSize.X + UiTheme.GapLarge);
            var slot = UiBuilder.Image("StarSlot" + i, panel.Transform, UiWidgets.BottomCentre, new Vector2(x, 58f), _hudStarSize, UiSprites.Star, new Color(0f, 0f, 0f, 0.35f));
            slot.RaycastTarget = false;
            stars[i] = UiBuilder.Image("Star" + i, slot.Transform, UiWidgets.Centre, Vector2.Zero, _hudStarSize, UiSprites.StarWhite, UiTheme.Star);
            stars[i].RaycastTarget = false;
            GameAnimations.AddTo(stars[i].GameObject, GameAnimations.StarReveal);
        }
        var hud = panel.GameObject.AddComponent<StarsHud>();
        hud.stars = stars;

        // The pause button the control canvas drew, and the camera button beside it.
        var pause = root.Find("PauseButton")?.GameObject.GetComponent<Button>();
        pause?.OnClick.AddListener(ui.PauseGame);
        var camera = UiWidgets.IconButton("CameraButton", root, UiWidgets.TopRight, new Vector2(-90f - 120f - UiTheme.GapLarge - UiTheme.Margin, -90f), GameplayIcons.Camera,
            ui.ToggleCameraView, side: 120f);
        // Driving controls stay out of keyboard focus: C and Escape are their keys.
        camera.Navigable = false;
        if (pause != null) pause.Navigable = false;
        // Both move below (or above) the main banner wherever the remote setting anchors it.
        camera.GameObject.AddComponent<BannerClearance>();
        pause?.GameObject.AddComponent<BannerClearance>();
    }

    private static GameObject BuildReverseFrame(UIManager ui, Transform root)
    {
        var layer = UiWidgets.Layer("ReverseUI", root);
        var (x, y, w, h) = ReverseView;
        // The frame's anchors are the rear camera's viewport, so it fits the view at any window shape.
        var frame = UiBuilder.Rect("Frame", layer.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        frame.AnchorMin = new Vector2(x, y);
        frame.AnchorMax = new Vector2(x + w, y + h);
        var edge = UiTheme.Accent;
        const float t = 8f;
        Edge("Top", frame.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(2f * t, t), new Vector2(0f, t / 2f), edge);
        Edge("Bottom", frame.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(2f * t, t), new Vector2(0f, -t / 2f), edge);
        Edge("Left", frame.Transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(t, 0f), new Vector2(-t / 2f, 0f), edge);
        Edge("Right", frame.Transform, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(t, 0f), new Vector2(t / 2f, 0f), edge);
        // Guide bars at the car's width, placed by SetReverseCameraWidth.
        var guide = new Color(1f, 0.82f, 0.15f, 0.85f);
        ui.leftBar = Bar("leftBar", frame.Transform, UiWidgets.Centre, new Vector2(-175f, -30f), new Vector2(10f, h * 1080f * 0.6f), guide).RectTransform;
        ui.rightBar = Bar("rightBar", frame.Transform, UiWidgets.Centre, new Vector2(175f, -30f), new Vector2(10f, h * 1080f * 0.6f), guide).RectTransform;
        var caption = UiWidgets.Panel("Caption", frame.Transform, UiWidgets.BottomCentre, new Vector2(0f, -ReverseCaptionDrop), new Vector2(300f, ReverseCaptionHeight), UiTheme.Danger);
        caption.RaycastTarget = false;
        UiWidgets.Label("Text", caption.Transform, UiWidgets.Centre, new Vector2(0f, 3f), new Vector2(280f, 50f), "REAR VIEW", UiTheme.CaptionSize, UiTheme.TextOnBright, fit: TextFit.Shrink);
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }

    private static void BuildHints(UIManager ui, Transform root)
    {
        var hint = UiWidgets.Backdrop("RainWarningText", root, new Color(0f, 0f, 0f, 0.55f));
        // Centred and narrow enough to end short of the rain button at the right (wraps to two lines).
        ui._instructionsText = UiWidgets.Label("Instructions", hint.Transform, UiWidgets.Centre, new Vector2(0f, 160f), new Vector2(1160f, 160f),
            "Press the rain button to see in the rain!", UiTheme.HeadingSize);
        hint.GameObject.SetActive(false);
        ui.RainWarningText = hint.GameObject;

        // Next to the gas pedal (bottom right) and under the rain button (right, above the gear lever).
        ui._handImgRace = Hand("HandRace", root, UiWidgets.BottomRight, new Vector2(-300f, 260f));
        var rain = UiWidgets.Button("RainButton", root, new Vector2(1f, 0.5f), new Vector2(-UiTheme.Margin - 160f, 200f), new Vector2(280f, 112f), "Rain", ButtonStyle.Accent);
        ui.RainButton = rain.GameObject;
        ui._handImg = Hand("HandRain", root, new Vector2(1f, 0.5f), new Vector2(-UiTheme.Margin - 160f, 70f));
        // Until the rain effect has its own handler the button only hands the controls back.
        rain.OnClick.AddListener(() =>
        {
            ui.CarControls?.SetActive(true);
            ui.RainWarningText?.SetActive(false);
            ui._handImg?.SetActive(false);
            rain.GameObject.SetActive(false);
        });
        rain.GameObject.SetActive(false);
    }

    private static GameObject Hand(string name, Transform root, Vector2 anchor, Vector2 position)
    {
        var hand = UiBuilder.Image(name, root, anchor, position, new Vector2(120f, 140f), GameplayIcons.Hand, Color.White);
        hand.RaycastTarget = false;
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    private static GameObject BuildPause(UIManager ui, Transform root)
    {
        var panel = UiWidgets.Modal("PauseUI", root, new Vector2(900f, 620f), out var layer);
        UiWidgets.Label("Title", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -110f), new Vector2(800f, 120f), "Paused", UiTheme.TitleSize, fit: TextFit.Shrink);
        UiWidgets.Label("Hint", panel.Transform, UiWidgets.Centre, new Vector2(0f, 75f), new Vector2(780f, 60f), "The game is stopped. Escape or Start resumes.", UiTheme.BodySize,
            UiTheme.TextSecondary, fit: TextFit.Shrink);
        var row = -170f;
        UiWidgets.Button("HomeButton", panel.Transform, UiWidgets.Centre, new Vector2(-270f, row), new Vector2(240f, 112f), "Home", onClick: ui.GotoHome);
        UiWidgets.Button("RestartButton", panel.Transform, UiWidgets.Centre, new Vector2(0f, row), new Vector2(240f, 112f), "Restart", onClick: ui.Restart);
        var resume = UiWidgets.Button("ResumeButton", panel.Transform, UiWidgets.Centre, new Vector2(270f, row), new Vector2(240f, 112f), "Resume", ButtonStyle.Primary, ui.ResumeGame);
        resume.IsBackAction = false;
        // For a stuck player: the autopilot drives the rest of the level.
        UiWidgets.Button("ShowMeButton", panel.Transform, UiWidgets.Centre, new Vector2(0f, -50f), new Vector2(300f, 96f), "Show me", onClick: () => AutopilotDemo.ShowMe(ui));
        Animate(layer);
        layer.SetActive(false);
        return layer;
    }

    private static GameObject BuildComplete(UIManager ui, Transform root)
    {
        var panel = UiWidgets.Modal("CompleteUI", root, new Vector2(1100f, 760f), out var layer);
        ui.completeTitle = UiWidgets.Label("Title", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -100f), new Vector2(1000f, 120f), "Level Complete!",
            UiTheme.TitleSize, UiTheme.Primary, fit: TextFit.Shrink);
        var result = layer.AddComponent<LevelCompleteUI>();
        // The course pays no stars or coins; its panel says what was learnt where they would be.
        var summary = UiWidgets.Label("CourseSummary", panel.Transform, UiWidgets.Centre, new Vector2(0f, 40f), new Vector2(900f, 240f),
            "Gas, brake, steering, parking and reverse: you know them all. Ten challenges are waiting.", UiTheme.HeadingSize, UiTheme.TextSecondary);
        summary.RaycastTarget = false;
        ui.completeCourseSummary = summary.GameObject;
        summary.GameObject.SetActive(false);
        var rewards = UiWidgets.Layer("Rewards", panel.Transform);
        ui.completeRewards = rewards.GameObject;
        var stars = new GameObject[3];
        for (var i = 0; i < stars.Length; i++)
        {
            var x = (i - 1) * 200f;
            var y = i == 1 ? 110f : 80f;
            var slot = UiBuilder.Image("StarSlot" + i, rewards.Transform, UiWidgets.Centre, new Vector2(x, y), new Vector2(170f, 170f), UiSprites.Star, new Color(0f, 0f, 0f, 0.35f));
            slot.RaycastTarget = false;
            var star = UiBuilder.Image("Star" + i, slot.Transform, UiWidgets.Centre, Vector2.Zero, new Vector2(170f, 170f), UiSprites.StarWhite, UiTheme.Star);
            star.RaycastTarget = false;
            // Pops in whenever the result activates it.
            GameAnimations.AddTo(star.GameObject, GameAnimations.StarReveal);
            star.GameObject.SetActive(false);
            stars[i] = star.GameObject;
        }
        result.starsArr = stars;
        // The reward: a coin and a fixed-width number box, so the count does not jitter.
        var reward = UiWidgets.Panel("Reward", rewards.Transform, UiWidgets.Centre, new Vector2(0f, -90f), new Vector2(520f, 110f), new Color(0.08f, 0.10f, 0.16f, 0.6f));
        reward.RaycastTarget = false;
        UiBuilder.Image("Coin", reward.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 3f), new Vector2(80f, 80f), UiSprites.Coin, Color.White).RaycastTarget = false;
        result.coinsLabel = UiWidgets.Label("Coins", reward.Transform, new Vector2(1f, 0.5f), new Vector2(-200f, 3f), new Vector2(340f, 90f), "0", UiTheme.HeadingSize,
            UiTheme.Star, TextAnchor.MiddleRight, TextFit.Shrink);
        var row = -270f;
        UiWidgets.Button("HomeButton", panel.Transform, UiWidgets.Centre, new Vector2(-330f, row), new Vector2(260f, 112f), "Home", onClick: ui.GotoHome);
        UiWidgets.Button("RestartButton", panel.Transform, UiWidgets.Centre, new Vector2(-40f, row), new Vector2(260f, 112f), "Restart", onClick: ui.Restart);
        UiWidgets.Button("NextButton", panel.Transform, UiWidgets.Centre, new Vector2(300f, row), new Vector2(320f, 112f), "Next", ButtonStyle.Primary, ui.Next);
        Animate(layer);
        layer.SetActive(false);
        return layer;
    }

    private static GameObject BuildFail(UIManager ui, Transform root)
    {
        var panel = UiWidgets.Modal("FailUI", root, new Vector2(1000f, 640f), out var layer);
        UiWidgets.Label("Title", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -110f), new Vector2(900f, 120f), "Level Failed", UiTheme.TitleSize,
            UiTheme.Danger, fit: TextFit.Shrink);
        UiWidgets.Label("Reason", panel.Transform, UiWidgets.Centre, new Vector2(0f, 30f), new Vector2(860f, 120f),
            "Too many knocks: every star is gone. Try again, and take it slowly.", UiTheme.BodySize, UiTheme.TextSecondary);
        var result = layer.AddComponent<LevelCompleteUI>();
        result.failed = true;
        var row = -180f;
        UiWidgets.Button("HomeButton", panel.Transform, UiWidgets.Centre, new Vector2(-170f, row), new Vector2(280f, 112f), "Home", onClick: ui.GotoHome);
        UiWidgets.Button("RestartButton", panel.Transform, UiWidgets.Centre, new Vector2(170f, row), new Vector2(320f, 112f), "Try again", ButtonStyle.Primary, ui.Restart);
        Animate(layer);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>Gives every parking slot of the scene the "Parked!" notice, shown for a few seconds when it completes.</summary>
    public static void GiveSlotsTheirNotice(GameObject toast)
    {
        var slots = new List<ParkingSlotObj>();
        Engine.Current.FindObjectsOfType(slots, includeInactive: true);
        foreach (var slot in slots) slot._checkPointComplete ??= toast;
    }

    /// <summary>
    /// A short notice for a completed parking slot, just under the rear view's caption (a slot parked
    /// backwards completes with the rear view up), so both read.
    /// </summary>
    private static GameObject BuildParkedToast(Transform root)
    {
        var size = new Vector2(560f, 104f);
        var top = -(ReverseCaptionDrop + ReverseCaptionHeight / 2f + UiTheme.GapLarge);
        var toast = UiWidgets.Panel("ParkedNotice", root, new Vector2(0.5f, ReverseView.Y), new Vector2(0f, top - size.Y / 2f), size, UiTheme.Primary);
        toast.RaycastTarget = false;
        UiWidgets.Label("Text", toast.Transform, UiWidgets.Centre, new Vector2(0f, UiTheme.ShadowOffset * 0.5f), new Vector2(520f, 80f),
            "Parked! Well done.", UiTheme.HeadingSize * 0.75f, UiTheme.TextOnBright, fit: TextFit.Shrink);
        toast.GameObject.AddComponent<CanvasGroup>();
        GameAnimations.AddTo(toast.GameObject, GameAnimations.PanelFade);
        toast.GameObject.SetActive(false);
        return toast.GameObject;
    }

    private const string AskText = "Give it a few stars: it helps us a lot.";

    /// <summary>The rating panel offered over a result: five stars, Later (back) and Rate.</summary>
    private static GameObject BuildRateUs(Transform root)
    {
        var panel = UiWidgets.Modal("RateUs", root, new Vector2(1000f, 660f), out var layer);
        // It opens over a result panel, which must not show through it.
        panel.Color = UiTheme.Panel with { A = 1f };
        var rate = layer.AddComponent<RateUs>();
        UiWidgets.Label("Title", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -100f), new Vector2(900f, 100f), "Enjoying the game?",
            UiTheme.HeadingSize, fit: TextFit.Shrink);
        var ask = UiWidgets.Label("Text", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -185f), new Vector2(860f, 60f), AskText,
            UiTheme.BodySize, UiTheme.TextSecondary, fit: TextFit.Shrink);
        var stars = new Image[5];
        const float side = 120f;
        for (var i = 0; i < stars.Length; i++)
        {
            var count = i + 1;
            var x = (i - 2) * (side + UiTheme.GapLarge);
            var star = UiBuilder.Image("Star" + count, panel.Transform, UiWidgets.Centre, new Vector2(x, 30f), new Vector2(side, side), UiSprites.Star, Color.White);
            var button = star.GameObject.AddComponent<Button>();
            button.TargetGraphic = star;
            star.GameObject.AddComponent<ButtonMotion>();
            button.OnClick.AddListener(() => rate.SetStars(count));
            stars[i] = star;
        }
        rate.stars = stars;
        var error = UiWidgets.Label("Error", panel.Transform, UiWidgets.Centre, new Vector2(0f, -75f), new Vector2(860f, 50f), "Tap a star first.",
            UiTheme.CaptionSize, UiTheme.Danger, fit: TextFit.Shrink);
        error.GameObject.SetActive(false);
        rate.error = error.GameObject;
        var row = -215f;
        var later = UiWidgets.Button("LaterButton", panel.Transform, UiWidgets.Centre, new Vector2(-200f, row), new Vector2(340f, 112f), "Later", onClick: rate.Later);
        later.IsBackAction = true;
        var rateButton = UiWidgets.Button("RateButton", panel.Transform, UiWidgets.Centre, new Vector2(200f, row), new Vector2(340f, 112f), "Rate", ButtonStyle.Primary, rate.Rate);
        // A rating of one to three stars keeps the panel up a moment: say thanks meanwhile.
        rateButton.OnClick.AddListener(() => ask.Value = rate.index > 0 ? "Thanks for your rating!" : AskText);
        Animate(layer);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>Both result panels count towards the rating offer once their greeting (the panel's entrance) has played.</summary>
    private static void BindRatingOffer(GameObject rateUs, params GameObject?[] results)
    {
        foreach (var layer in results)
        {
            var result = layer?.GetComponent<LevelCompleteUI>();
            var animator = layer?.GetComponent<Platform.Animation.Animator>();
            if (result == null || animator == null) continue;
            result.rateUs = rateUs;
            animator.AddListener("shown", result.AfterGreetings);
        }
    }

    private static GameObject BuildThrottleChoice(UIManager ui, Transform root)
    {
        var panel = UiWidgets.Modal("ThrottlePanel", root, new Vector2(1100f, 640f), out var layer);
        // Offered over the complete panel, which must not show through it.
        panel.Color = UiTheme.Panel with { A = 1f };
        UiWidgets.Label("Title", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -100f), new Vector2(1000f, 100f), "How do you like to accelerate?",
            UiTheme.HeadingSize, fit: TextFit.Shrink);
        UiWidgets.Label("Text", panel.Transform, UiWidgets.Centre, new Vector2(0f, 90f), new Vector2(940f, 120f),
            "A gas pedal to hold, or a slider that stays where you leave it. You can change it in the settings.", UiTheme.BodySize, UiTheme.TextSecondary);
        var row = -60f;
        UiWidgets.Button("PedalButton", panel.Transform, UiWidgets.Centre, new Vector2(-230f, row), new Vector2(400f, 112f), "Gas pedal", ButtonStyle.Primary,
            () => ui.onPressedYesThrottlePanel(1));
        UiWidgets.Button("SliderButton", panel.Transform, UiWidgets.Centre, new Vector2(230f, row), new Vector2(400f, 112f), "Slider", ButtonStyle.Accent,
            () => ui.onPressedYesThrottlePanel(2));
        var later = UiWidgets.Button("LaterButton", panel.Transform, UiWidgets.BottomCentre, new Vector2(0f, 70f), new Vector2(240f, 96f), "Later",
            onClick: () => ui.onPressedYesThrottlePanel(3));
        later.IsBackAction = true;
        Animate(layer);
        layer.SetActive(false);
        return layer;
    }

    private static void BuildFade(UIManager ui, Transform root)
    {
        var black = UiWidgets.Backdrop("FadeInPanelMode1", root, Color.Black);
        black.RaycastTarget = false;
        var group = black.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        black.GameObject.SetActive(false);
        ui.fadeinPanelMode1 = group;
    }

    private static void Clicks(GameObject root)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(true))
            if (button.GameObject.GetComponent<CarController.UIController>() == null && button.GameObject.GetComponent<CarController.UIGear>() == null)
                button.OnClick.AddListener(UiSounds.PlayClick);
    }

    /// <summary>The modal comes in with the shared panel animation (fade and scale, real time).</summary>
    private static void Animate(GameObject layer)
    {
        layer.AddComponent<CanvasGroup>();
        GameAnimations.AddTo(layer, GameAnimations.PanelFade);
    }

    /// <summary>A bar along one side of its parent, stretched between two anchors.</summary>
    private static void Edge(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 position, Color color)
    {
        var bar = Bar(name, parent, anchorMin, position, sizeDelta, color).RectTransform;
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
    }

    private static Image Bar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = UiBuilder.Image(name, parent, anchor, position, size, null, color);
        image.RaycastTarget = false;
        return image;
    }
}
