/// <summary>
/// One look for every screen: colours, type sizes, spacing and motion, in units of the 1920×1080
/// reference canvas. Screens take their values from here, never their own.
/// </summary>
public static class UiTheme
{
    // Spacing: an 8-unit grid and the safe margin from every edge.
    public const float Margin = 40f;
    public const float Gap = 16f;
    public const float GapLarge = 24f;
    public const float Section = 64f;

    // Type sizes.
    public const float TitleSize = 96f;
    public const float HeadingSize = 64f;
    public const float ButtonSize = 44f;
    public const float BodySize = 36f;
    public const float CaptionSize = 28f;

    // Targets: at least this high and wide; icon buttons square.
    public const float ButtonHeight = 96f;
    public const float ButtonMinWidth = 160f;
    public const float IconButton = 112f;

    // Shapes.
    public const float ButtonRadius = 18f;
    public const float PanelRadius = 34f;
    public const float ShadowOffset = 6f;
    public const float ShadowAlpha = 0.3f;
    public const float FocusOutline = 4f;

    /// <summary>Modal panels dim what lies behind by this much and are at most this large.</summary>
    public const float DimAlpha = 0.55f;
    public const float ModalMaxWidth = 1200f;
    public const float ModalMaxHeight = 800f;

    /// <summary>Disabled controls keep their colours at this opacity.</summary>
    public const float DisabledAlpha = 0.45f;

    // Motion (real time, so a paused game still animates its panels).
    public const float FadeInSeconds = 0.25f;
    public const float FadeOutSeconds = 0.15f;
    public const float PanelStartScale = 0.9f;
    public const float PressedScale = 0.95f;
    public const float PressSeconds = 0.08f;
    public const float FocusScale = 1.05f;

    // Colours.
    public static readonly Color Background = new(0.08f, 0.10f, 0.16f);
    public static readonly Color Panel = new(0.12f, 0.22f, 0.34f, 0.92f);
    public static readonly Color Primary = new(0.25f, 0.85f, 0.35f);
    public static readonly Color Danger = new(0.95f, 0.30f, 0.25f);
    public static readonly Color Accent = new(1.00f, 0.60f, 0.10f);
    public static readonly Color Star = new(1.00f, 0.82f, 0.15f);
    public static readonly Color Coin = new(0.85f, 0.60f, 0.10f);
    public static readonly Color Text = new(1f, 1f, 1f);
    public static readonly Color TextSecondary = new(0.75f, 0.77f, 0.80f);

    /// <summary>Ordinary buttons: a lighter shade of the panel, white text at better than 4.5:1.</summary>
    public static readonly Color Secondary = new(0.20f, 0.34f, 0.50f);

    /// <summary>Text on the bright fills (primary, accent, danger): the deep background keeps 4.5:1 there.</summary>
    public static readonly Color TextOnBright = new(0.08f, 0.10f, 0.16f);

    public static readonly Color Shadow = new(0f, 0f, 0f, ShadowAlpha);
    public static readonly Color Dim = new(0f, 0f, 0f, DimAlpha);

    /// <summary>Locked cells: the danger red at low strength over the panel.</summary>
    public static readonly Color LockedTint = new(0.55f, 0.22f, 0.24f);
}
