using Platform.UI;

/// <summary>A switch that steps through a row of positions, shown as pictures or words, and reports the chosen index.</summary>
public class AQSwitch : Behaviour
{
    public Image? targetImage;
    public Sprite[] sprites = Array.Empty<Sprite>();

    /// <summary>Words shown instead of (or beside) the pictures, one per position.</summary>
    public Text? targetLabel;
    public string[] labels = Array.Empty<string>();

    public int index;

    private readonly UiEvent<int> m_OnClick = new();

    public UiEvent<int> onClick => m_OnClick;

    private int Count => Math.Max(sprites.Length, labels.Length);

    protected override void Start() => Show();

    public void Next()
    {
        if (Count == 0) return;
        UiSounds.PlayClick();
        index = index + 1 >= Count ? 0 : index + 1;
        ShowAndFire();
    }

    public void Previous()
    {
        if (Count == 0) return;
        UiSounds.PlayClick();
        index = index - 1 < 0 ? Count - 1 : index - 1;
        ShowAndFire();
    }

    public void SetSelectedIndex(int ind)
    {
        index = ind;
        ShowAndFire();
    }

    /// <summary>Shows a position without firing the change event (a switch whose value is already in effect).</summary>
    public void SetIndexWithoutNotify(int ind)
    {
        index = ind;
        Show();
    }

    private void ShowAndFire()
    {
        Show();
        m_OnClick.Invoke(index);
    }

    private void Show()
    {
        if (targetImage != null && index >= 0 && index < sprites.Length)
        {
            targetImage.Sprite = sprites[index];
            targetImage.SetNativeSize();
        }
        if (targetLabel != null && index >= 0 && index < labels.Length) targetLabel.Value = labels[index];
    }
}
