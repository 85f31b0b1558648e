namespace Platform.UI;

/// <summary>A choice among text options; a click steps to the next option (a compact stand-in for a popup list).</summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    public List<string> Options { get; } = new();
    public Text? CaptionText { get; set; }
    public UiEvent<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => _value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) return;
            _value = v;
            if (CaptionText != null && Options.Count > 0) CaptionText.Value = Options[v];
            OnValueChanged.Invoke(v);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && Options.Count > 0) Value = (_value + 1) % Options.Count;
    }
}
