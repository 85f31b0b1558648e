using Platform.UI;

namespace CarController;

/// <summary>
/// A pedal or arrow button: while pressed its value rises at <see cref="UIButtonSensitivity"/> per
/// second, when released it falls at <see cref="UIButtonGravity"/>; the feeder reads <see cref="input"/>.
/// </summary>
public class UIController : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Alpha of the child picture while the value is 0 (with <see cref="isAlphaOn"/>).</summary>
    public const float IdleAlpha = 0.6f;

    public Button? button;
    public bool isAlphaOn;
    private bool _pressing;
    public float input;
    public float UIButtonSensitivity = 3f;
    public float UIButtonGravity = 5f;
    private Image? _childTexture;

    public bool Pressing
    {
        get => _pressing;
        set => _pressing = value;
    }

    public float sensitivity => UIButtonSensitivity;
    public float gravity => UIButtonGravity;

    public void OnPointerDown(PointerEventData eventData) => Pressing = true;
    public void OnPointerUp(PointerEventData eventData) => Pressing = false;

    public void GetChildTexture()
    {
        _childTexture = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
    }

    protected override void Update()
    {
        if (button != null && !button.GameObject.ActiveInHierarchy) Pressing = false;
        if (button != null && !button.IsInteractable())
        {
            input = 0f;
            Pressing = false;
            return;
        }
        input += Time.DeltaTime * (Pressing ? UIButtonSensitivity : -UIButtonGravity);
        input = Mathf.Clamp01(input);
        if (!isAlphaOn) return;
        if (_childTexture == null) GetChildTexture();
        if (_childTexture != null) _childTexture.Color = new Color(1f, 1f, 1f, input > 0f ? 1f : IdleAlpha);
    }
}
