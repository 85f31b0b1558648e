/*
 * Creates the objects of the splash and menu scenes in code and hands the finished parts to the
 * components that run them. BuildSplash and BuildMenu are the two scene entry points, while
 * LoadingPanel and NoInternetPanel are public so that they can be called on their own as well. In
 * BuildMenu the CarSelection component is the shared state: the private methods receive it, bind
 * its handlers to their buttons and store their panels, labels and buttons in its fields. Later
 * steps read fields that earlier steps filled, so the order of calls matters. Panels are wired
 * first and switched off last, which leaves the main menu as the one layer showing when BuildMenu
 * returns.
 */
using CarController;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// Builds the front end: the splash screen, the loading panel of the menu and gameplay scenes,
/// the no-internet panel and the whole menu scene (main menu, mode panel, both level lists, the
/// garage turntable, settings, controls and the dialogs), wired to <see cref="CarSelection"/>.
/// </summary>
public static class FrontendBuilder
{
    /// <summary>The front end's texts (content/text/frontend.json, checked on load).</summary>
    private static readonly UiText T = UiText.LoadBuiltIn("frontend", FrontendTextKeys.All);

    /// <summary>Car prices in garage order; the first car is free.</summary>
    public static readonly int[] CarCosts = { 0, 1600, 4800, 9600 };

    /// <summary>Every level cell shares one picture (one texture for the whole list).</summary>
    private static readonly Sprite _cellSprite = UiWidgets.Rounded("LevelCell", new Vector2(250f, 250f), UiTheme.PanelRadius, true);

    /// <summary>
    /// Shown names, matched to the catalog by index just like CarCosts. Turntable falls back to the
    /// catalog's own name for an index past the end, so a fifth car needs an entry in both arrays
    /// to get a chosen name and price.
    /// </summary>
    private static readonly string[] _carNames = { "City Hatch", "Saloon", "Pickup", "Sports" };

    /// <summary>
    /// Lays out the title, tagline and progress bar, then gives the bar and its label to the
    /// SplashScreen component, which needs both references to show progress. The product name is
    /// upper-cased with the invariant culture, so the title reads the same under every system
    /// language.
    /// </summary>
    public static void BuildSplash()
    {
        var canvas = UiBuilder.Canvas("SplashCanvas", -10);
        var root = canvas.Transform;
        UiWidgets.Backdrop("Background", root);
        UiWidgets.Label("Title", root, UiWidgets.Centre, new Vector2(0f, 120f), new Vector2(1400f, 180f), Application.ProductName.ToUpperInvariant(),
            UiTheme.TitleSize * 1.5f, fit: TextFit.Shrink);
        UiWidgets.Label("Tagline", root, UiWidgets.Centre, new Vector2(0f, -10f), new Vector2(1400f, 60f), T["splash.tagline"],
            UiTheme.BodySize, UiTheme.TextSecondary, fit: TextFit.Shrink);
        // ProgressBar hands back the fill image and the percentage label; they are kept in locals
        // until the SplashScreen component exists to receive them.
        var (bar, label) = ProgressBar(root, new Vector2(0f, -220f));
        WarmUp();
        var splash = new GameObject("SplashScreen").AddComponent<SplashScreen>();
        splash.progressBar = bar;
        splash.progressLabel = label;
        new GameObject("SetTargetFramerate").AddComponent<SetTargetFramerate>();
    }

    /// <summary>
    /// The garage's first car, lit, behind the splash's opaque backdrop: its meshes, the lit shader
    /// and the shadow map are made during the splash's first frame instead of the menu's.
    /// </summary>
    private static void WarmUp()
    {
        // The angles and intensity equal those of the light in Turntable, so the car is lit here
        // as it will be in the menu. Change the two together.
        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = Platform.Rotation.Euler(45f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;
        // A scene without a main camera is tolerated: the car and light are still created, but
        // nothing is turned towards them.
        var camera = Camera.Main;
        var spec = CarCatalog.Get(0);
        // Catalog entry 0 is the car the garage also lists first. It stands 8 units along z, and
        // the camera is aimed at a point 0.7 above that spot so the car falls inside the view and
        // really gets drawn.
        var model = Models.Car(spec.Paint, null, new Vector3(0f, 0f, 8f));
        model.Name = "WarmUpCar";
        if (camera != null) camera.Transform.LookAt(new Vector3(0f, 0.7f, 8f));
        // The light is passed along with the car, so the one component holds both warm-up objects.
        model.AddComponent<HideAfterFrames>().also = sun;
    }

    /// <summary>The loading panel, inactive until a scene change switches it on.</summary>
    public static FakeLoading LoadingPanel()
    {
        // The panel has a canvas of its own instead of a layer under the menu's root, so it does
        // not depend on any menu panel being active.
        var canvas = UiBuilder.Canvas("FakeLoading", 60);
        var root = canvas.Transform;
        UiWidgets.Backdrop("Background", root);
        UiWidgets.Title(root, T["loading.title"]);
        UiWidgets.Label("Hint", root, UiWidgets.Centre, new Vector2(0f, 60f), new Vector2(1200f, 120f),
            T["loading.tip"], UiTheme.BodySize, UiTheme.TextSecondary);
        // The medium-rectangle banner shown here takes the bottom (or top) third of the window: the
        // progress bar and its label sit in the middle band, clear of it.
        var (bar, label) = ProgressBar(root, new Vector2(0f, -40f));
        // The component sits on the canvas object that is deactivated below, so whoever starts
        // loading must activate that object first. BuildMenu stores the same object in the menu's
        // fl field.
        var loading = canvas.GameObject.AddComponent<FakeLoading>();
        loading.loadingFill = bar;
        loading.progressLabel = label;
        // Constructed only for its side effect: the constructor adds the PanelComponent, and the
        // struct value itself is dropped.
        new PanelComponentTag(canvas.GameObject, PanelType.Loading);
        canvas.GameObject.SetActive(false);
        return loading;
    }

    /// <summary>The no-internet panel (hidden) and its checker.</summary>
    public static InternetChecker NoInternetPanel()
    {
        // Returns the checker, not the panel. BuildMenu ignores the result because the checker
        // already holds its canvas and the retry button already calls it.
        var canvas = UiBuilder.Canvas("NoInternet", 90);
        var panel = UiWidgets.Modal("NoInternetPanel", canvas.Transform, new Vector2(1000f, 520f), out _);
        UiWidgets.Label("Title", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -100f), new Vector2(880f, 100f), T["nonet.title"], UiTheme.HeadingSize, fit: TextFit.Shrink);
        UiWidgets.Label("Text", panel.Transform, UiWidgets.Centre, new Vector2(0f, 20f), new Vector2(880f, 160f),
            T["nonet.text"], UiTheme.BodySize, UiTheme.TextSecondary);
        // Added before the button, because the button's click handler is a method of this
        // instance.
        var checker = canvas.GameObject.AddComponent<InternetChecker>();
        UiWidgets.Button("RetryButton", panel.Transform, UiWidgets.BottomCentre, new Vector2(0f, 100f), new Vector2(360f, 110f), T["nonet.retry"], ButtonStyle.Primary, checker.RetryConnection);
        checker.noInternetPanel = canvas;
        // Only the Canvas component is disabled; the GameObject stays active. The checker lives on
        // that same object, so SetActive(false), as used for the other panels, would switch the
        // checker off together with its panel.
        canvas.Enabled = false;
        return checker;
    }

    /// <summary>
    /// Makes a track, a fill inside it and a percentage label underneath, all placed from one
    /// position. The fill starts empty and the label at 0 percent; the caller passes both to the
    /// component that advances them.
    /// </summary>
    private static (Image Bar, Text Label) ProgressBar(Transform root, Vector2 position)
    {
        var size = new Vector2(1000f, 40f);
        var track = UiBuilder.Image("ProgressTrack", root, UiWidgets.Centre, position, size, UiWidgets.Rounded("ProgressTrack", size, 20f, false), new Color(1f, 1f, 1f, 0.12f));
        track.RaycastTarget = false;
        // The zero anchor, position and size are only placeholders: UiBuilder.Fill on the next
        // step sets the rectangle within the track. Progress is then shown through FillAmount, not
        // by resizing, so the rounded sprite is not squeezed at low values.
        var fill = UiBuilder.Image("ProgressFill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiWidgets.Rounded("ProgressFill", size, 20f, false), UiTheme.Primary);
        UiBuilder.Fill(fill.RectTransform);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // The label's position is 60 below the bar's: the splash bar at y = -220 puts it at -280,
        // and the loading bar at -40 puts it at -100. Moving the bar therefore moves both.
        var label = UiWidgets.Label("ProgressLabel", root, UiWidgets.Centre, position + new Vector2(0f, -60f), new Vector2(600f, 60f),
            ProgressText.Percent(0), UiTheme.CaptionSize, UiTheme.TextSecondary, fit: TextFit.Shrink);
        return (fill, label);
    }

    /// <summary>
    /// Holds no data. It wraps adding a PanelComponent and setting its panelType in one expression,
    /// used for the loading and settings panels.
    /// </summary>
    private readonly struct PanelComponentTag
    {
        public PanelComponentTag(GameObject go, PanelType type) => go.AddComponent<PanelComponent>().panelType = type;
    }

    /// <summary>
    /// Runs the steps in dependency order: the turntable supplies the cars, the canvas carries the
    /// CarSelection, and the panel methods fill its fields. The cross-links between panels come
    /// after that, since they read those fields. The null-forgiving marks below hold only while
    /// this order is kept.
    /// </summary>
    public static CarSelection BuildMenu()
    {
        // The turntable comes first because its car array is assigned to the menu before any panel
        // is built, and because Garage needs the turntable's transform to connect dragging.
        var camera = Turntable(out var turntable, out var cars);
        var canvas = UiBuilder.Canvas("MenuCanvas");
        var root = canvas.Transform;
        var menu = canvas.GameObject.AddComponent<CarSelection>();
        menu.cars = cars;

        var loading = LoadingPanel();
        menu.fl = loading.GameObject;
        NoInternetPanel();
        new GameObject("SetTargetFramerate").AddComponent<SetTargetFramerate>();

        MainMenu(menu, root);
        ModePanel(menu, root);
        Mode2List(menu, root);
        Mode3List(menu, root);
        Garage(menu, root, turntable, camera);
        // Here menu.levelSelection is the garage panel, despite its name. Both level lists get it
        // as their carSelection, and it is set by Garage, so these two lines must stay after that
        // call as well as after Mode2List and Mode3List.
        menu._levelsMenuMode2!.GetComponent<LevelSelection>()!.carSelection = menu.levelSelection;
        menu.levelsMenuMode3!.GetComponent<LevelSelection>()!.carSelection = menu.levelSelection;
        var settings = SettingsPanel(root);
        var controls = ControlsPanel(root);
        // MainMenu creates the settings and controls buttons without a click handler, since their
        // panels do not exist yet at that point. They are found again here by name, so the strings
        // must equal those used in MainMenu; a name that is not found skips the listener without
        // an error.
        var openSettings = menu.mainMenu!.transformFind("SettingsButton");
        openSettings?.GetComponent<Button>()?.OnClick.AddListener(() => settings.SetActive(true));
        menu.mainMenu!.transformFind("ControlsButton")?.GetComponent<Button>()?.OnClick.AddListener(() => controls.SetActive(true));
        Dialogs(menu, root);
        return menu;
    }

    /// <summary>
    /// Lets a GameObject be searched like its Transform and returns null when no child has the
    /// name, which the callers pass on through their ?. chains.
    /// </summary>
    private static GameObject? transformFind(this GameObject go, string name) => go.Transform.Find(name)?.GameObject;

    /// <summary>
    /// Sets up the 3D half of the menu and returns three things: the camera as the result, the
    /// turntable and the car array through out parameters. The array is in catalog order, which is
    /// also the order of CarCosts and _carNames.
    /// </summary>
    private static Camera Turntable(out Transform turntable, out MenuCar[] cars)
    {
        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        camera.BackgroundColor = UiTheme.Background;
        camera.FieldOfView = 40f;
        // From here the camera looks down at a point 0.7 above the turntable's centre, about 8.4
        // units away. That distance and the 40 degree field of view together decide how large a
        // car appears, so adjust them as a pair.
        camGo.Transform.Position = new Vector3(5.2f, 2.4f, -6.4f);
        camGo.Transform.LookAt(new Vector3(0f, 0.7f, 0f));

        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = Platform.Rotation.Euler(45f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        // A showroom: the turntable alone on the deep background (a floor to the horizon cost a third of the frame).
        var table = new GameObject("Turntable");
        var disc = new GameObject("Disc", table.Transform).AddComponent<MeshRenderer>();
        disc.Mesh = new MeshBuilder().Cylinder(3.4f, 0.06f, 64, new Vector3(0f, -0.05f, 0f), new Color(0.3f, 0.34f, 0.4f)).ToMesh("TurntableDisc");
        disc.Material = GameMaterials.VertexColored;
        // Garage fetches this component from the turntable to give the drag control its target, so
        // it has to be on the same object whose transform is returned.
        var target = table.AddComponent<CameraTarget>();
        target.playScene = false;
        turntable = table.Transform;

        // Sized from the catalog and not from the price list, so a car added to the catalog
        // appears in the garage without any change here.
        cars = new MenuCar[CarCatalog.Count];
        for (var i = 0; i < cars.Length; i++)
        {
            var spec = CarCatalog.Get(i);
            // Each car is an outer object carrying the MenuCar, with the model as its child. The
            // scale below goes on the model alone, so the outer object keeps its own scale.
            var go = new GameObject("Car_" + spec.Name, table.Transform);
            var model = Models.Car(spec.Paint, go.Transform);
            // Stretches the shared car model to the body in the spec. Width and length are divided
            // by the model's own dimensions; height uses ground clearance plus body height over
            // 1.5, so a clearance of 0.3 with a body of 1.5 gives 1.8 / 1.5 = 1.2.
            model.Transform.LocalScale = new Vector3(spec.BodySize.X / Models.CarWidth, (spec.BodyClearance + spec.BodySize.Y) / 1.5f, spec.BodySize.Z / Models.CarLength);
            var car = go.AddComponent<MenuCar>();
            // An index past the end of the price list costs 5000 instead of throwing: with four
            // prices, that starts at the fifth car, index 4.
            car.cost = i < CarCosts.Length ? CarCosts[i] : 5000;
            car.displayName = i < _carNames.Length ? _carNames[i] : spec.Name;
            // Every car starts hidden, the first included, so something must activate the chosen
            // one before the turntable shows a car.
            go.SetActive(false);
            cars[i] = car;
        }
        // The camera circles the car slowly after a second; drags on the garage spin the turntable.
        camGo.AddComponent<CameraRotate>().targetObject = table.Transform;
        return camera;
    }

    /// <summary>
    /// The one menu layer that is not deactivated at the end. Its buttons get their handlers from
    /// the menu directly, except for settings and controls, which BuildMenu connects once their
    /// panels exist.
    /// </summary>
    private static void MainMenu(CarSelection menu, Transform root)
    {
        var panel = UiWidgets.Layer("MainMenu", root);
        menu.mainMenu = panel.GameObject;
        var p = panel.Transform;
        UiWidgets.Label("Logo", p, UiWidgets.TopLeft, new Vector2(UiTheme.Margin + 500f, -UiTheme.Margin - 90f), new Vector2(1000f, 150f),
            Application.ProductName.ToUpperInvariant(), UiTheme.TitleSize * 1.3f, alignment: TextAnchor.MiddleLeft, fit: TextFit.Shrink);
        UiWidgets.Label("Tagline", p, UiWidgets.TopLeft, new Vector2(UiTheme.Margin + 500f, -UiTheme.Margin - 190f), new Vector2(1000f, 50f),
            T["menu.tagline"], UiTheme.BodySize, UiTheme.TextSecondary, TextAnchor.MiddleLeft, TextFit.Shrink);
        menu.coinsLabel1 = UiWidgets.CoinBalance(p);

        var quit = UiWidgets.Button("QuitButton", p, UiWidgets.BottomLeft, new Vector2(UiTheme.Margin + 130f, UiTheme.Margin + 56f), new Vector2(260f, 112f), T["menu.quit"], ButtonStyle.Secondary, menu.showQuitPanel);
        menu.mainQuitBtn = quit;
        // The bottom row is measured from the right edge: play is 420 wide, settings 300 and
        // controls 300, with GapLarge between neighbours. Each offset adds up the widths to its
        // right plus half its own, so resizing one button means correcting the offsets of those to
        // its left.
        UiWidgets.Button("ControlsButton", p, UiWidgets.BottomRight, new Vector2(-UiTheme.Margin - 420f - UiTheme.GapLarge - 150f - 300f - UiTheme.GapLarge, UiTheme.Margin + 56f),
            new Vector2(300f, 112f), T["menu.controls"]);
        UiWidgets.Button("SettingsButton", p, UiWidgets.BottomRight, new Vector2(-UiTheme.Margin - 420f - UiTheme.GapLarge - 150f, UiTheme.Margin + 56f), new Vector2(300f, 112f), T["menu.settings"]);
        var play = UiWidgets.Button("PlayButton", p, UiWidgets.BottomRight, new Vector2(-UiTheme.Margin - 210f, UiTheme.Margin + 64f), new Vector2(420f, 128f), T["menu.play"], ButtonStyle.Primary, menu.OnClickedMainPlayBtn);

        // First run: everything but the play button under a dim.
        var dark = UiWidgets.Backdrop("DarkPanel", p, UiTheme.Dim);
        dark.GameObject.SetActive(false);
        UiWidgets.Label("Hint", dark.Transform, UiWidgets.BottomRight, new Vector2(-UiTheme.Margin - 210f, UiTheme.Margin + 200f), new Vector2(600f, 60f),
            T["menu.hint"], UiTheme.BodySize, UiTheme.Accent, fit: TextFit.Shrink);
        // The dim and the play button are stored as a pair: one covers the panel, the other is the
        // button that must stay usable on a first run.
        menu.darkPanel_mainMenu = dark.GameObject;
        menu.btnFocus_mainMenu = play.GameObject;
    }

    /// <summary>
    /// Builds three mode cards in a row and gives them to the ModeSelection component, along with
    /// two labels that start hidden. The panel has its own CanvasGroup so that PanelFader can fade
    /// all of it as one.
    /// </summary>
    private static void ModePanel(CarSelection menu, Transform root)
    {
        var panel = UiWidgets.Layer("ModePanel", root);
        var p = panel.Transform;
        UiWidgets.Backdrop("Shade", p, new Color(0.08f, 0.10f, 0.16f, 0.8f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var fader = panel.GameObject.AddComponent<PanelFader>();
        fader.panelCanvasGroup = group;
        fader.fadeDuration = UiTheme.FadeInSeconds;
        menu._modesTween = fader;
        menu._modePanel = panel.GameObject;
        var modes = panel.GameObject.AddComponent<ModeSelection>();
        UiWidgets.Title(p, T["modes.title"]);
        UiWidgets.BackButton(p, menu.OnModePanelBackBtnClicked);
        menu.coinsLabel2 = UiWidgets.CoinBalance(p);

        string[] titles = { T["modes.1.name"], T["modes.2.name"], T["modes.3.name"] };
        string[] captions = { T["modes.1.caption"], T["modes.2.caption"], T["modes.3.caption"] };
        var cardSize = new Vector2(520f, 560f);
        for (var i = 0; i < 3; i++)
        {
            // A fresh variable for each pass, because the click lambda captures it. Capturing i
            // instead would make all cards share the loop variable, which is 3 once the loop has
            // ended, and every click would ask for mode 4.
            var mode = i + 1;
            // Centres the row on the middle card: i = 0, 1, 2 gives minus one step, 0 and plus one
            // step, where a step is the card width of 520 plus the Section gap.
            var x = (i - 1) * (cardSize.X + UiTheme.Section);
            // The button's own text is empty because number, name and caption are separate labels
            // added as its children. The third card has the primary style, hence the different
            // text colour chosen for it below.
            var card = UiWidgets.Button("ModeButton" + mode, p, UiWidgets.Centre, new Vector2(x, -40f), cardSize, "", i == 2 ? ButtonStyle.Primary : ButtonStyle.Secondary, () => menu.OnClickModeBtn(mode));
            var textColor = i == 2 ? UiTheme.TextOnBright : UiTheme.Text;
            UiWidgets.Label("Number", card.Transform, UiWidgets.TopCentre, new Vector2(0f, -140f), new Vector2(440f, 180f), mode.ToString(System.Globalization.CultureInfo.InvariantCulture), 160f, textColor, fit: TextFit.Shrink).RaycastTarget = false;
            UiWidgets.Label("Name", card.Transform, UiWidgets.Centre, new Vector2(0f, -40f), new Vector2(460f, 80f), titles[i], UiTheme.HeadingSize * 0.8f, textColor, fit: TextFit.Shrink);
            UiWidgets.Label("Caption", card.Transform, UiWidgets.BottomCentre, new Vector2(0f, 110f), new Vector2(440f, 120f), captions[i], UiTheme.CaptionSize, textColor);
            if (i == 0) modes._modeBtn1 = card;
            else if (i == 1) modes._modeBtn2 = card;
            else modes._modeBtn3 = card;
        }
        // Attached to the first card and, further down, the second, so both labels rely on the
        // loop above having filled _modeBtn1 and _modeBtn2.
        var done = UiWidgets.Label("CompletedText", modes._modeBtn1!.Transform, UiWidgets.TopCentre, new Vector2(0f, -36f), new Vector2(400f, 50f), T["modes.completed"], UiTheme.CaptionSize, UiTheme.Primary, fit: TextFit.Shrink);
        done.GameObject.SetActive(false);
        modes._modeCompletedText = done.GameObject;
        var hand = UiWidgets.Label("TryThis", modes._modeBtn2!.Transform, UiWidgets.TopCentre, new Vector2(0f, 40f), new Vector2(460f, 56f), T["modes.next"], UiTheme.BodySize, UiTheme.Accent, fit: TextFit.Shrink);
        hand.GameObject.SetActive(false);
        modes._modeHandGesture1 = hand.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Side of a square level cell, also used to place the first-run hint. The sprite in
    /// _cellSprite is made at the same 250, and both lists step their columns by 290, which leaves
    /// 40 between cells; change these together.
    /// </summary>
    private const float LevelCellSize = 250f;

    /// <summary>Where the k-th cell of a mode-3 page sits, from the page's left middle: two rows of five.</summary>
    private static Vector2 Mode3CellPosition(int k) => new(160f + (k % 5) * 290f, k < 5 ? 160f : -160f);

    /// <summary>
    /// Makes one cell with both of its faces, unlocked and locked, and returns the parts through
    /// out parameters. It adds no level logic: the callers attach LevelButton or LevelButtonMode2,
    /// copy the parts into it and connect the click.
    /// </summary>
    private static GameObject LevelCell(Transform parent, string name, Vector2 position, out Text lockedLabel, out Text unlockedLabel,
        out GameObject lockedContents, out GameObject unlockedContents, out GameObject[] stars, out Sprite lockedBg, out Sprite openBg)
    {
        var size = new Vector2(LevelCellSize, LevelCellSize);
        // Both background results are the same shared sprite. The locked look comes from the tint
        // and padlock in the locked layer, not from a second picture.
        openBg = _cellSprite;
        lockedBg = openBg;
        var image = UiBuilder.Image(name, parent, new Vector2(0.5f, 0.5f), position, size, openBg, UiTheme.Secondary);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        image.GameObject.AddComponent<ButtonMotion>();

        unlockedContents = UiWidgets.Layer("Unlocked", image.Transform).GameObject;
        unlockedLabel = UiWidgets.Label("Number", unlockedContents.Transform, UiWidgets.Centre, new Vector2(0f, 30f), new Vector2(220f, 120f), "01", UiTheme.TitleSize, fit: TextFit.Shrink);
        stars = new GameObject[3];
        for (var s = 0; s < 3; s++)
        {
            // An empty slot is drawn at the same place as each star and always stays. Only the
            // filled stars go into the returned array, so hiding one uncovers its slot. The
            // centres are at -64, 0 and 64.
            UiBuilder.Image("StarSlot" + s, unlockedContents.Transform, UiWidgets.BottomCentre, new Vector2((s - 1) * 64f, 56f), new Vector2(56f, 56f), Icons.StarEmpty, Color.White).RaycastTarget = false;
            var star = UiBuilder.Image("Star" + s, unlockedContents.Transform, UiWidgets.BottomCentre, new Vector2((s - 1) * 64f, 56f), new Vector2(56f, 56f), Icons.Star, Color.White);
            star.RaycastTarget = false;
            stars[s] = star.GameObject;
        }
        lockedContents = UiWidgets.Layer("Locked", image.Transform).GameObject;
        var tint = UiBuilder.Image("Tint", lockedContents.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, openBg, UiTheme.LockedTint);
        UiBuilder.Fill(tint.RectTransform);
        tint.RaycastTarget = false;
        lockedLabel = UiWidgets.Label("Number", lockedContents.Transform, UiWidgets.Centre, new Vector2(0f, 40f), new Vector2(220f, 100f), "01", UiTheme.HeadingSize, UiTheme.TextSecondary, fit: TextFit.Shrink);
        UiBuilder.Image("Padlock", lockedContents.Transform, UiWidgets.BottomCentre, new Vector2(0f, 64f), new Vector2(72f, 72f), Icons.Padlock, UiTheme.Text).RaycastTarget = false;
        // A cell therefore starts with its unlocked face showing and "01" on both labels, whatever
        // its level; the owner's button component has the level number and both layers with which
        // to correct this.
        lockedContents.SetActive(false);
        return image.GameObject;
    }

    /// <summary>A level list's panel: the shade over the menu, its title, the back button and the coin balance.</summary>
    private static RectTransform LevelListPanel(CarSelection menu, Transform root, string name, string title, Action onBack, out LevelSelection selection)
    {
        var panel = UiWidgets.Layer(name, root);
        var p = panel.Transform;
        UiWidgets.Backdrop("Shade", p, new Color(0.08f, 0.10f, 0.16f, 0.85f));
        // Returned to the caller without its carSelection, which BuildMenu assigns after Garage
        // has made the panel it refers to.
        selection = panel.GameObject.AddComponent<LevelSelection>();
        UiWidgets.Title(p, title);
        UiWidgets.BackButton(p, onBack);
        // Added to a list, unlike the main menu and mode panel balances, which have a field each.
        // The garage adds its own to the same list, so all of these labels can be updated in one
        // pass.
        menu.moreCoinLabels.Add(UiWidgets.CoinBalance(p));
        return panel;
    }

    /// <summary>
    /// Lays the mode 2 levels out on a single fixed page, centred, in one or two rows of up to
    /// five.
    /// </summary>
    private static void Mode2List(CarSelection menu, Transform root)
    {
        var panel = LevelListPanel(menu, root, "LevelsMode2", T["modes.2.name"], menu.OnLevelSelectionMode2BackBtnClicked, out var selection);
        var p = panel.Transform;
        // Capped at ten, since the layout has no third row: an eleventh level would get no cell
        // here.
        var mode2 = Math.Min(10, LevelLibrary.Mode2Count);
        for (var i = 0; i < mode2; i++)
        {
            // Counts the cells in this cell's row so that a short row is centred too. With 7
            // levels the first row has 5, at x from -580 to 580, and the second has 2, at -145 and
            // 145. Up to five levels make one row at y = -40; more use the rows at 120 and -200.
            var inRow = i < 5 ? Math.Min(5, mode2) : mode2 - 5;
            var pos = new Vector2((i % 5 - (inRow - 1) * 0.5f) * 290f, mode2 <= 5 ? -40f : i < 5 ? 120f : -200f);
            var cell = LevelCell(p, "Mode2Level" + (i + 1), pos, out var lockedLabel, out var openLabel, out var lockedGo, out var openGo, out var stars, out var lockedBg, out var openBg);
            var b = cell.AddComponent<LevelButtonMode2>();
            b.levelNumber = i + 1;
            (b.lockedLabel, b.unlockedLabel, b.lockedContents, b.unlockedContents, b.stars, b.lockedBG, b.unlockedBG) = (lockedLabel, openLabel, lockedGo, openGo, stars, lockedBg, openBg);
            cell.GetComponent<Button>()!.OnClick.AddListener(b.OnClick);
        }
        menu._levelsMenuMode2 = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the paged mode 3 list: a masked viewport, a wide content strip with one container per
    /// page, the page buttons, and the first-run copy of level 1 that lies over the list.
    /// </summary>
    private static void Mode3List(CarSelection menu, Transform root)
    {
        var panel = LevelListPanel(menu, root, "LevelsMode3", T["modes.3.name"], menu.OnLevelSelectionBackBtnClicked, out var selection);
        var p = panel.Transform;

        // The scroll view's parent holds it at child 0 and the page buttons at children 1 and 2.
        var listCentre = new Vector2(0f, -40f);
        var pageWidth = 1480f;
        var holder = UiBuilder.Rect("Pages", p, UiWidgets.Centre, listCentre, new Vector2(1920f, 700f));
        var viewport = UiBuilder.Rect("ScrollView", holder.Transform, UiWidgets.Centre, Vector2.Zero, new Vector2(pageWidth, 700f));
        viewport.GameObject.AddComponent<RectMask2D>();
        // A fully transparent image gives the viewport a graphic that pointer drags can hit in the
        // gaps between cells.
        var hit = viewport.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        // At least one level is assumed, so an empty library still yields one page and one cell,
        // and the page array is not sized from a count of zero.
        var count = Math.Max(1, LevelLibrary.Mode3Count);
        var pages = Pagination.PagesFor(count);
        // Anchor and pivot are both at the left middle, so the strip starts at the viewport's left
        // edge and grows to the right: three pages make it 3 * 1480 = 4440 wide.
        var content = UiBuilder.Rect("Content", viewport.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(pageWidth * pages, 700f), new Vector2(0f, 0.5f));
        // One container per page: only the pages in view are active, so a long list costs what two pages do.
        var pageObjects = new GameObject[pages];
        // Pages lie side by side at x = 0, 1480, 2960 and so on, measured from the left edge of
        // the content.
        for (var page = 0; page < pages; page++)
            pageObjects[page] = UiBuilder.Rect("Page" + (page + 1), content.Transform, new Vector2(0f, 0.5f), new Vector2(page * pageWidth, 0f), new Vector2(pageWidth, 700f), new Vector2(0f, 0.5f)).GameObject;
        for (var n = 1; n <= count; n++)
        {
            // Levels count from 1 but pages and cells from 0, hence the n - 1. With ten levels to
            // a page, level 13 lands on page index 1 in cell 2.
            var page = (n - 1) / Pagination.LevelsPerPage;
            var k = (n - 1) % Pagination.LevelsPerPage;
            // Cell 0 is at (160, 160) and cell 7 at (740, -160). The formula knows only two rows,
            // so with more than ten levels to a page cell 10 would land exactly on cell 5.
            var pos = Mode3CellPosition(k);
            var cell = LevelCell(pageObjects[page].Transform, "Level" + n, Vector2.Zero, out var lockedLabel, out var openLabel, out var lockedGo, out var openGo, out var stars, out var lockedBg, out var openBg);
            var rect = cell.GetComponent<RectTransform>()!;
            // LevelCell anchors to its parent's centre, while Mode3CellPosition measures from the
            // left middle. The anchors are moved first and the position assigned after, because an
            // anchored position is relative to the anchors.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.AnchoredPosition = pos;
            var b = cell.AddComponent<LevelButton>();
            b.levelNumber = n;
            (b.lockedLabel, b.unlockedLabel, b.lockedContents, b.unlockedContents, b.stars, b.lockedBG, b.unlockedBG) = (lockedLabel, openLabel, lockedGo, openGo, stars, lockedBg, openBg);
            cell.GetComponent<Button>()!.OnClick.AddListener(b.OnClick);
        }
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        var pagination = viewport.GameObject.AddComponent<Pagination>();
        pagination.scrollRect = scroll;
        // Pagination gets the same page count that sized the content, and the containers in page
        // order, so that an index means the same page in both.
        pagination.pageCount = pages;
        pagination.pages = pageObjects;
        // The buttons are children of the holder and not of the viewport, which keeps them outside
        // the RectMask2D. Previous is created before next to give the child order stated above.
        var prev = UiWidgets.IconButton("PrevPage", holder.Transform, new Vector2(0f, 0.5f), new Vector2(UiTheme.Margin + 76f, 0f), Icons.Back, pagination.PrevPage);
        var next = UiWidgets.IconButton("NextPage", holder.Transform, new Vector2(1f, 0.5f), new Vector2(-UiTheme.Margin - 76f, 0f), Icons.Next, pagination.NextPage);
        pagination.prevButton = prev.GameObject;
        pagination.nextButton = next.GameObject;

        // First run: the list under a dim, with level 1 lifted above it.
        var dark = UiWidgets.Backdrop("DarkPanel", p, UiTheme.Dim);
        dark.GameObject.SetActive(false);
        menu.darkPanel_levelSelection = dark.GameObject;
        // Created after the dim, so this layer comes later among the panel's children and its cell
        // appears over the darkened list.
        var demo = UiWidgets.Layer("DemoLevel", p);
        // Exactly over the list's own level 1 (the first page is in view on a first run).
        var levelOne = listCentre + new Vector2(-pageWidth * 0.5f, 0f) + Mode3CellPosition(0);
        // The position works out as (0, -40) + (-740, 0) + (160, 160) = (-580, 120), in
        // coordinates from the panel's centre, as LevelCell expects. It is derived from the list's
        // own values, so the copy follows if the list is moved.
        var demoCell = LevelCell(demo.Transform, "DemoLevel1", levelOne, out var dl, out var du, out var dlg, out var dug, out var ds, out var dlb, out var dub);
        var demoButton = demoCell.AddComponent<LevelButton>();
        demoButton.levelNumber = 1;
        (demoButton.lockedLabel, demoButton.unlockedLabel, demoButton.lockedContents, demoButton.unlockedContents, demoButton.stars, demoButton.lockedBG, demoButton.unlockedBG) = (dl, du, dlg, dug, ds, dlb, dub);
        // The copy is a full LevelButton for level 1 with the same handler as the real cell, so
        // clicking it takes the same route.
        demoCell.GetComponent<Button>()!.OnClick.AddListener(demoButton.OnClick);
        demoCell.GetComponent<Button>()!.FocusPriority = 20;
        // Just above it, in the free band under the title: it covers no other level.
        var hintY = levelOne.Y + LevelCellSize * 0.5f * UiTheme.FocusScale + 24f + 30f;
        // The height is the cell's centre plus half its size when enlarged by focus, a gap of 24
        // and half the label's own height of 60. With a FocusScale of 1 that would be 120 + 125 +
        // 24 + 30 = 299.
        UiWidgets.Label("Hint", demo.Transform, UiWidgets.Centre, new Vector2(levelOne.X, hintY), new Vector2(560f, 60f), T["levels.hint"], UiTheme.BodySize, UiTheme.Accent, fit: TextFit.Shrink);
        demo.GameObject.SetActive(false);
        menu.demoLevelContainer = demo.GameObject;

        menu.levelsMenuMode3 = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Adds the garage's controls over the 3D turntable. The panel has no backdrop apart from the
    /// first-run dim, so the car stays visible behind it.
    /// </summary>
    private static void Garage(CarSelection menu, Transform root, Transform turntable, Camera camera)
    {
        var panel = UiWidgets.Layer("Garage", root);
        var p = panel.Transform;
        menu.levelSelection = panel.GameObject;

        // Drags anywhere on the garage spin the turntable.
        var dragArea = UiBuilder.Image("DragArea", p, UiWidgets.Centre, new Vector2(0f, 20f), new Vector2(1200f, 640f), null, Color.Clear);
        // This SmoothFollow stays disabled and serves as the link between the drag area and the
        // turntable: PanelDragBehavior reaches the target through it. The field named camera on
        // the drag component thus holds this object, not the scene's camera.
        var follow = new GameObject("TurntableSpin").AddComponent<SmoothFollow>();
        follow.target = turntable.GameObject.GetComponent<CameraTarget>();
        follow.Enabled = false;
        var drag = dragArea.GameObject.AddComponent<PanelDragBehavior>();
        drag.camera = follow;
        drag.rotate = true;

        UiWidgets.BackButton(p, menu.OnGarageBackBtnClicked);
        // "Car" and the empty status below are only starting texts; the labels are stored in the
        // menu, which has to fill them for the car on show.
        menu.carNameLabel = UiWidgets.Title(p, "Car");
        menu.carStatusLabel = UiWidgets.Label("Status", p, UiWidgets.TopCentre, new Vector2(0f, -UiTheme.Margin - UiTheme.TitleSize * 1.2f - 30f), new Vector2(900f, 56f),
            "", UiTheme.BodySize, UiTheme.TextSecondary, fit: TextFit.Shrink);
        menu.moreCoinLabels.Add(UiWidgets.CoinBalance(p));
        UiWidgets.IconButton("PrevCar", p, new Vector2(0f, 0.5f), new Vector2(UiTheme.Margin + 76f, 0f), Icons.Back, menu.PrevCar);
        UiWidgets.IconButton("NextCar", p, new Vector2(1f, 0.5f), new Vector2(-UiTheme.Margin - 76f, 0f), Icons.Next, menu.NextCar);

        var locked = UiWidgets.Panel("LockedBadge", p, UiWidgets.BottomLeft, new Vector2(UiTheme.Margin + 230f, UiTheme.Margin + 60f), new Vector2(460f, 112f));
        locked.RaycastTarget = false;
        UiBuilder.Image("Padlock", locked.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 3f), new Vector2(64f, 64f), Icons.Padlock, UiTheme.Danger).RaycastTarget = false;
        UiWidgets.Label("Text", locked.Transform, new Vector2(0f, 0.5f), new Vector2(270f, 3f), new Vector2(320f, 80f), T["garage.locked"], UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft, TextFit.Shrink);
        menu.lockedBadge = locked.GameObject;

        // Buy and play have the same anchor, position and size, so they lie exactly on top of each
        // other. The menu holds each one's object separately and must show one at a time.
        var buy = UiWidgets.Button("BuyButton", p, UiWidgets.BottomRight, new Vector2(-UiTheme.Margin - 210f, UiTheme.Margin + 64f), new Vector2(420f, 128f), T["garage.buy"], ButtonStyle.Accent, menu.BuyCar);
        buy.FocusPriority = 10;
        // The price is written on the buy button itself, through its child named "Label". That
        // name has to match what UiWidgets.Button creates, because a failed lookup throws here.
        menu.costLabel = buy.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        menu.buyButton = buy.GameObject;
        var play = UiWidgets.Button("PlayButton", p, UiWidgets.BottomRight, new Vector2(-UiTheme.Margin - 210f, UiTheme.Margin + 64f), new Vector2(420f, 128f), T["garage.play"], ButtonStyle.Primary, menu.Play);
        menu.playButton = play.GameObject;

        var dark = UiWidgets.Backdrop("DarkPanel", p, UiTheme.Dim);
        UiWidgets.Label("Hint", dark.Transform, UiWidgets.BottomRight, new Vector2(-UiTheme.Margin - 210f, UiTheme.Margin + 200f), new Vector2(600f, 60f),
            T["garage.hint"], UiTheme.BodySize, UiTheme.Accent, fit: TextFit.Shrink);
        dark.GameObject.SetActive(false);
        menu.darkPanel_carSelection = dark.GameObject;
        menu.btnFocus_Play = play.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the modal with a Settings component on its layer and one Switch row for each option.
    /// The layer, not the inner panel, is returned and toggled, so the parts around the panel come
    /// and go with it.
    /// </summary>
    private static GameObject SettingsPanel(Transform root)
    {
        var panel = UiWidgets.Modal("SettingsPanel", root, new Vector2(1200f, 800f), out var layer);
        Animate(layer);
        var p = panel.Transform;
        new PanelComponentTag(layer, PanelType.Setting);
        UiWidgets.Label("Title", p, UiWidgets.TopCentre, new Vector2(0f, -80f), new Vector2(800f, 90f), T["settings.title"], UiTheme.HeadingSize, fit: TextFit.Shrink);
        var close = UiWidgets.Button("CloseButton", p, UiWidgets.BottomCentre, new Vector2(0f, 80f), new Vector2(360f, 100f), T["settings.done"], ButtonStyle.Primary, () => layer.SetActive(false));
        close.IsBackAction = true;
        // Made before the rows because each one takes a method of this instance as its change
        // handler, and the finished switch is then stored back in it.
        var settings = layer.AddComponent<Settings>();
        settings.audioMixer = GameAudio.Mixer;
        settings.musicSwitch = Switch(p, "Music", T["settings.music"], 0, 0, new[] { T["settings.off"], T["settings.on"] }, settings.SetMusicStatus);
        settings.sfxSwitch = Switch(p, "Effects", T["settings.effects"], 0, 1, new[] { T["settings.off"], T["settings.on"] }, settings.SetSFXStatus);
        settings.controlSwitch = Switch(p, "Steering", T["settings.steering"], 0, 2, new[] { T["settings.wheel"], T["settings.arrows"], T["settings.tilt"] }, settings.SetControlType);
        settings.throttleSwitch = Switch(p, "Throttle", T["settings.throttle"], 0, 3, new[] { T["settings.pedal"], T["settings.slider"] }, settings.SetThrottleType);
        // These labels come from DisplaySettings and not from the text file. Switch shows
        // labels[0] at once, so the array must have at least one entry.
        settings.windowSizeSwitch = Switch(p, "Window", T["settings.window"], 1, 0, DisplaySettings.SizeLabels, settings.SetWindowSize);
        settings.fullscreenSwitch = Switch(p, "Fullscreen", T["settings.fullscreen"], 1, 1, new[] { T["settings.off"], T["settings.on"] }, settings.SetFullscreen);
        settings.vsyncSwitch = Switch(p, "VSync", T["settings.vsync"], 1, 2, new[] { T["settings.off"], T["settings.on"] }, settings.SetVSync);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Builds one row of a settings grid: a title, a previous button, the current value and a next
    /// button, all driving one AQSwitch. The column is 0 or anything else for the right-hand side,
    /// and the row counts down from the top.
    /// </summary>
    private static AQSwitch Switch(Transform parent, string name, string title, int column, int row, string[] labels, Action<int> changed)
    {
        // Two columns of rows 520 wide, 40 apart; inside a row: label, previous, value, next.
        var x = column == 0 ? -280f : 280f;
        // Rows start at y = 200 and go down by 120, so row 3 is at -160. With a row height of 104
        // this leaves 16 between rows.
        var y = 200f - row * 120f;
        var rowRect = UiBuilder.Rect(name + "Row", parent, UiWidgets.Centre, new Vector2(x, y), new Vector2(520f, 104f));
        UiWidgets.Label("Label", rowRect.Transform, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(160f, 60f), title, UiTheme.BodySize * 0.85f, UiTheme.TextSecondary, TextAnchor.MiddleLeft, TextFit.Shrink);
        var sw = rowRect.GameObject.AddComponent<AQSwitch>();
        sw.labels = labels;
        // Offsets are from the row's left edge. The title takes 0 to 160, previous 176 to 272, the
        // value 280 to 416 and next 424 to 520, which is the row's full width, so widening one
        // part means moving the others.
        UiWidgets.IconButton("Previous", rowRect.Transform, new Vector2(0f, 0.5f), new Vector2(224f, 0f), Icons.Back, sw.Previous, side: 96f);
        sw.targetLabel = UiWidgets.Label("Value", rowRect.Transform, new Vector2(0f, 0.5f), new Vector2(348f, 0f), new Vector2(136f, 70f), labels[0], UiTheme.BodySize * 0.8f, fit: TextFit.Shrink);
        UiWidgets.IconButton("Next", rowRect.Transform, new Vector2(0f, 0.5f), new Vector2(472f, 0f), Icons.Next, sw.Next, side: 96f);
        sw.onClick.AddListener(changed);
        return sw;
    }

    /// <summary>
    /// Shows the control bindings as a table of ten rows by three columns, filled from text keys
    /// and closed in the same way as the settings.
    /// </summary>
    private static GameObject ControlsPanel(Transform root)
    {
        var panel = UiWidgets.Modal("ControlsPanel", root, new Vector2(1200f, 800f), out var layer);
        Animate(layer);
        var p = panel.Transform;
        UiWidgets.Label("Title", p, UiWidgets.TopCentre, new Vector2(0f, -80f), new Vector2(800f, 90f), T["controls.title"], UiTheme.HeadingSize, fit: TextFit.Shrink);
        // Must agree with the text file, since the keys are put together from the indices:
        // "controls.0.0" up to "controls.9.2", thirty in all.
        const int rowCount = 10;
        for (var r = 0; r < rowCount; r++)
            for (var c = 0; c < 3; c++)
            {
                var color = r == 0 ? UiTheme.Accent : c == 0 ? UiTheme.Text : UiTheme.TextSecondary;
                // Columns are centred at -370, 0 and 370, and rows run from y = 250 down to -236.
                // An eleventh row would be at -290, which overlaps the close button, whose top is
                // at -270.
                UiWidgets.Label("Cell" + r + "_" + c, p, UiWidgets.Centre, new Vector2(-370f + c * 370f, 250f - r * 54f), new Vector2(350f, 50f), T["controls." + r + "." + c],
                    UiTheme.CaptionSize, color, c == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, TextFit.Shrink);
            }
        var close = UiWidgets.Button("CloseButton", p, UiWidgets.BottomCentre, new Vector2(0f, 80f), new Vector2(360f, 100f), T["controls.done"], ButtonStyle.Primary, () => layer.SetActive(false));
        close.IsBackAction = true;
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Each entry names a button, its label, style, handler and whether it is the back action.
    /// Every dialog marks exactly one button as back, and where there is a choice it is the one
    /// that changes nothing: Cancel for a purchase, Stay for quitting.
    /// </summary>
    private static void Dialogs(CarSelection menu, Transform root)
    {
        // The body starts empty because it depends on the car; the label is handed to the menu
        // through the out argument so that it can write the text before showing the dialog. The
        // greeting dialog does the same.
        menu.puchaseConfirmationDialog = Dialog(root, "PurchaseDialog", T["dialog.buy.title"], "", out menu.purchaseConfirmationText,
            ("Cancel", T["dialog.buy.cancel"], ButtonStyle.Secondary, menu.CancelPurchase, true), ("Buy", T["dialog.buy.confirm"], ButtonStyle.Primary, menu.BuyCarConfirm, false));
        menu.insufficeintCoinsDialog = Dialog(root, "NotEnoughCoinsDialog", T["dialog.coins.title"], T["dialog.coins.text"], out _,
            ("OK", T["dialog.coins.ok"], ButtonStyle.Primary, menu.HideInsufficientCoins, true));
        menu.greetingsDialog = Dialog(root, "GreetingsDialog", T["dialog.bought.title"], "", out menu.greetingsText,
            ("OK", T["dialog.bought.ok"], ButtonStyle.Primary, menu.HideGreetings, true));
        menu.quitDialog = Dialog(root, "QuitDialog", T["dialog.quit.title"], T["dialog.quit.text"], out _,
            ("Quit", T["dialog.quit.quit"], ButtonStyle.Danger, menu.QuitGame, false), ("Stay", T["dialog.quit.stay"], ButtonStyle.Primary, menu.CancelQuit, true));
        menu.newLevelNotice = Dialog(root, "NewLevelNotice", T["dialog.levels.title"], T["dialog.levels.text"], out _,
            ("OK", T["dialog.levels.ok"], ButtonStyle.Primary, menu.HideNewLevelNotice, true));
    }

    /// <summary>A modal comes in with the shared panel animation (fade and scale, real time).</summary>
    private static void Animate(GameObject layer)
    {
        // The group is added before the animation so that the layer already has something whose
        // opacity a fade can change.
        layer.AddComponent<CanvasGroup>();
        GameAnimations.AddTo(layer, GameAnimations.PanelFade);
    }

    /// <summary>
    /// Shared builder for the message dialogs: title, body text and a centred row of buttons in the
    /// order given. It returns the inactive layer for the menu to switch on, and the body label for
    /// texts that change.
    /// </summary>
    private static GameObject Dialog(Transform root, string name, string title, string text, out Text body, params (string Name, string Label, ButtonStyle Style, Action OnClick, bool Back)[] buttons)
    {
        var panel = UiWidgets.Modal(name, root, new Vector2(1000f, 560f), out var layer);
        Animate(layer);
        var p = panel.Transform;
        UiWidgets.Label("Title", p, UiWidgets.TopCentre, new Vector2(0f, -100f), new Vector2(880f, 100f), title, UiTheme.HeadingSize, fit: TextFit.Shrink);
        body = UiWidgets.Label("Text", p, UiWidgets.Centre, new Vector2(0f, 20f), new Vector2(860f, 170f), text, UiTheme.BodySize, UiTheme.TextSecondary);
        var width = 360f;
        // The row's width, used to centre it. One button ends up at x = 0; two end up at 180 plus
        // half a margin on either side. Three would need 1080 plus margins, more than the panel's
        // width of 1000.
        var total = buttons.Length * width + (buttons.Length - 1) * UiTheme.Margin;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (buttonName, label, style, onClick, back) = buttons[i];
            // The primary action sits rightmost.
            var x = -total * 0.5f + width * 0.5f + i * (width + UiTheme.Margin);
            var b = UiWidgets.Button(buttonName + "Button", p, UiWidgets.BottomCentre, new Vector2(x, 100f), new Vector2(width, 110f), label, style, onClick);
            b.IsBackAction = back;
        }
        layer.SetActive(false);
        return layer;
    }
}

