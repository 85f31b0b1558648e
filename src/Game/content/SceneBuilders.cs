using Platform.Rendering;
using Platform.UI;

/// <summary>Builds the game's three scenes: 0 splash, 1 menu, 2 gameplay.</summary>
public static class SceneBuilders
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Gameplay = 2;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Splash, "Splash", BuildSplash);
        engine.Scenes.Register(Menu, "Menu", BuildMenu);
        engine.Scenes.Register(Gameplay, "Gameplay", BuildGameplay);
        UIDialog.RegisterTemplate(engine);
        var navigator = engine.GetOrAddSystem<UiNavigator>();
        navigator.OutlineColor = UiTheme.Accent;
        navigator.OutlineWidth = UiTheme.FocusOutline;
        navigator.OutlineRadius = UiTheme.ButtonRadius;
    }

    private static void BuildSplash(Scene scene)
    {
        AddDefaultPrefs(MusicTrack.Menu);
        ServicesBuilder.Build();
        AddCamera(UiTheme.Background);
        FrontendBuilder.BuildSplash();
    }

    private static void BuildMenu(Scene scene)
    {
        AddDefaultPrefs(MusicTrack.Menu);
        FrontendBuilder.BuildMenu();
    }

    private static void BuildGameplay(Scene scene)
    {
        AddDefaultPrefs(MusicTrack.Driving);
        var camera = AddCamera(new Color(0.45f, 0.65f, 0.85f));
        var controls = new GameObject("CarInputController");
        controls.AddComponent<MobileButtons>();
        controls.AddComponent<CarInptController>();
        ControlCanvasBuilder.Build(controls.GetComponent<MobileButtons>()!);
        GameplaySceneBuilder.Build(camera);
    }

    /// <summary>
    /// First in every scene, so the first-run settings exist before anything reads them. Only the
    /// run's audio manager (kept across loads, built once) wakes before it: it sets the volumes from
    /// percentages, and the on/off settings that the player chose must be the last word.
    /// </summary>
    private static void AddDefaultPrefs(MusicTrack music)
    {
        AudioBuilder.BuildManager();
        new GameObject("LoadDefaultPrefs").AddComponent<LoadDefaultPrefs>().audioMixer = GameAudio.Mixer;
        AudioBuilder.BuildSceneAudio(music);
    }

    private static Camera AddCamera(Color background)
    {
        var go = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>A label centred at (x, y) on the reference canvas, measured from its top left.</summary>
    private static Text AddLabel(string name, string text, float size, float x, float y)
    {
        var canvas = UiBuilder.Canvas(name + "Canvas", -10);
        return UiBuilder.Label(name, canvas.Transform, new Vector2(x / 1920f, 1f - y / 1080f), Vector2.Zero, new Vector2(1800, size * 1.5f), text, size, Color.White);
    }
}
