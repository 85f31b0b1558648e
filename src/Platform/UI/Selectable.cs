namespace Platform.UI;

/// <summary>
/// A widget that can be interactable or not and tints its target graphic by state: normal, highlighted
/// (mouse over), pressed, disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>Reachable by keyboard and gamepad focus (<see cref="UiNavigator"/>); off for driving controls.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>What focus lands on when a screen opens: the highest value wins (the screen's primary action).</summary>
    public int FocusPriority { get; set; }

    /// <summary>Pressed by Escape or a gamepad's B when it is on screen (a screen's back or close button).</summary>
    public bool IsBackAction { get; set; }

    /// <summary>Holds the keyboard and gamepad focus (set by <see cref="UiNavigator"/>).</summary>
    public bool IsFocused { get; internal set; }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }
    public bool IsHighlighted { get; private set; }

    /// <summary>
    /// Drawn highlighted: while it has the focus. The mouse over a navigable control brings the focus
    /// (<see cref="UiNavigator"/>), so only controls the focus never reaches light up under the mouse alone.
    /// </summary>
    public bool IsLit => IsFocused || (IsHighlighted && !Navigable);

    public Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsLit ? HighlightedColor : NormalColor;

    /// <summary>Interactable itself and in every alpha group above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.InteractableOf(GameObject);

    protected override void Awake()
    {
        if (_targetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHighlighted = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => IsHighlighted = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsHighlighted = false;
}

/// <summary>A clickable button: its click listeners run when a press is released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks so far (pointer, key or pad); UI dumps list them.</summary>
    public int PressCount { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        PressCount++;
        Log.Info("Button {0} pressed", GameObject.Name);
        OnClick.Invoke();
    }
}
