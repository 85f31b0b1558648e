/*
 * Builds a modal dialog from a registered prefab. RegisterTemplate has to run before Create, which
 * instantiates the prefab, hides it and fills in the texts. The caller then uses Show; the OK
 * button runs Close, which destroys the object, so a further message needs a new dialog from
 * Create.
 */
using Platform.UI;

/// <summary>
/// A title-and-text dialog made from the "UIDialog" template. It survives scene loads until closed.
/// </summary>
public sealed class UIDialog : Behaviour
{
    public const string TemplateName = "UIDialog";

    public Text? titleLabel;
    public Text? textLabel;

    /// <summary>A new, hidden dialog with these contents; null when the template is missing.</summary>
    public static UIDialog? Create(string title, string desc)
    {
        var template = Engine.Current.Prefabs.Load(TemplateName);
        if (template == null) return null;
        var go = Instantiate(template);
        // Hidden before the texts are set, so the dialog appears only when the caller runs Show.
        go.SetActive(false);
        var dialog = go.GetComponent<UIDialog>();
        if (dialog == null)
        {
            Log.Warning("Template \"{0}\" has no UIDialog", TemplateName);
            // The instance is useless without its component; destroying it leaves no stray object
            // behind, and the caller gets null as for a missing template.
            Destroy(go);
            return null;
        }
        dialog.SetContents(title, desc);
        return dialog;
    }

    public void SetContents(string title, string desc)
    {
        if (titleLabel != null) titleLabel.Value = title;
        if (textLabel != null) textLabel.Value = desc;
    }

    public void Show()
    {
        UiSounds.PlayClick();
        GameObject.SetActive(true);
    }

    public void Close()
    {
        // Hiding first takes the dialog off the screen whenever Destroy takes effect.
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void Start() => DontDestroyOnLoad(GameObject);

    /// <summary>Registers the template: a centred modal with title, text and an OK button.</summary>
    public static void RegisterTemplate(Engine engine) => engine.Prefabs.Register(new Prefab(TemplateName, BuildTemplate));

    private static GameObject BuildTemplate()
    {
        var canvas = UiBuilder.Canvas(TemplateName, 80);
        var panel = UiWidgets.Modal("Dialog", canvas.Transform, new Vector2(1000f, 560f), out _);
        // The component sits on the canvas root, where Create looks for it, so Close removes the
        // panel and labels with it.
        var dialog = canvas.GameObject.AddComponent<UIDialog>();
        dialog.titleLabel = UiWidgets.Label("Title", panel.Transform, UiWidgets.TopCentre, new Vector2(0f, -110f), new Vector2(880f, 110f), "", UiTheme.HeadingSize, fit: TextFit.Shrink);
        dialog.textLabel = UiWidgets.Label("Text", panel.Transform, UiWidgets.Centre, new Vector2(0f, 10f), new Vector2(880f, 220f), "", UiTheme.BodySize, UiTheme.TextSecondary);
        var ok = UiWidgets.Button("OkButton", panel.Transform, UiWidgets.BottomCentre, new Vector2(0f, 100f), new Vector2(360f, 110f), "OK", ButtonStyle.Primary, dialog.Close);
        ok.IsBackAction = true;
        return canvas.GameObject;
    }
}
