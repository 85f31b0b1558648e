using Platform.UI;
using static Platform.UI.SpriteShape;

/// <summary>How a button reads: the screen's main action, an ordinary one, or one that loses something.</summary>
public enum ButtonStyle
{
    Secondary,
    Primary,
    Danger,
    Accent,
}

/// <summary>
/// The shared pieces every screen is built from, in the look of <see cref="UiTheme"/>: full-screen
/// layers, dimmed modal backs, panels with their shadow, labelled buttons with focus and press
/// motion, a title, the back button and the coin balance. Canvas units, Y up.
/// </summary>
public static class UiWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static RectTransform Layer(string name, Transform parent) =>
        UiBuilder.Fill(UiBuilder.Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero));

    /// <summary>A full-screen background in the deep colour (it also stops pointers reaching what lies behind).</summary>
    public static Image Backdrop(string name, Transform parent, Color? color = null)
    {
        var image = UiBuilder.Image(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, null, color ?? UiTheme.Background);
        UiBuilder.Fill(image.RectTransform);
        return image;
    }

    /// <summary>The 55 % black behind a modal panel; it catches pointers so the screen behind cannot be pressed.</summary>
    public static Image Dim(Transform parent) => Backdrop("Dim", parent, UiTheme.Dim);

    /// <summary>A rounded rectangle picture made for one size, so its corners keep their radius.</summary>
    public static Sprite Rounded(string name, Vector2 size, float radius, bool shadow) => shadow
        ? new Sprite(name, size + new Vector2(0f, UiTheme.ShadowOffset),
            Rect(0, UiTheme.ShadowOffset, size.X, size.Y, radius, UiTheme.Shadow),
            Rect(0, 0, size.X, size.Y, radius, Color.White))
        : new Sprite(name, size, Rect(0, 0, size.X, size.Y, radius, Color.White));

    /// <summary>A panel with its shadow, in the panel colour unless told.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = UiBuilder.Image(name, parent, anchor, position, size + new Vector2(0f, UiTheme.ShadowOffset),
            Rounded(name, size, UiTheme.PanelRadius, true), color ?? UiTheme.Panel);
        return image;
    }

    /// <summary>A centred modal: the dim, then a panel of at most the modal size; returns the panel.</summary>
    public static Image Modal(string name, Transform parent, Vector2 size, out GameObject root)
    {
        var layer = Layer(name, parent);
        root = layer.GameObject;
        Dim(layer.Transform);
        size = new Vector2(MathF.Min(size.X, UiTheme.ModalMaxWidth), MathF.Min(size.Y, UiTheme.ModalMaxHeight));
        var panel = Panel("Panel", layer.Transform, Centre, Vector2.Zero, size);
        // Rises (and shrinks if it must) above a banner shown over it, so its buttons stay reachable.
        panel.GameObject.AddComponent<BannerClearance>().Shrink = true;
        return panel;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, TextFit fit = TextFit.Wrap)
    {
        var label = UiBuilder.Label(name, parent, anchor, position, size, text, fontSize, color ?? UiTheme.Text, alignment);
        label.Fit = fit;
        return label;
    }

    /// <summary>The screen title, top centre inside the margin.</summary>
    public static Text Title(Transform parent, string text) =>
        Label("Title", parent, TopCentre, new Vector2(0f, -UiTheme.Margin - UiTheme.TitleSize * 0.6f), new Vector2(1100f, UiTheme.TitleSize * 1.2f),
            text, UiTheme.TitleSize, fit: TextFit.Shrink);

    /// <summary>A button with a centred label that shrinks to fit; focus and presses scale it.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label,
        ButtonStyle style = ButtonStyle.Secondary, Action? onClick = null)
    {
        size = new Vector2(MathF.Max(size.X, UiTheme.ButtonMinWidth), MathF.Max(size.Y, UiTheme.ButtonHeight));
        var image = UiBuilder.Image(name, parent, anchor, position, size, Rounded(name, size, UiTheme.ButtonRadius, true), Fill(style));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Tints(button);
        if (label.Length > 0)
        {
            var text = Label("Label", image.Transform, Centre, new Vector2(0f, UiTheme.ShadowOffset * 0.5f), size - new Vector2(2f * UiTheme.GapLarge, UiTheme.Gap),
                label, UiTheme.ButtonSize, TextOn(style), fit: TextFit.Shrink);
            text.RaycastTarget = false;
        }
        image.GameObject.AddComponent<ButtonMotion>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (style == ButtonStyle.Primary) button.FocusPriority = 10;
        return button;
    }

    /// <summary>A square icon button drawn from a picture.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, Sprite icon, Action? onClick = null,
        ButtonStyle style = ButtonStyle.Secondary, float side = UiTheme.IconButton)
    {
        var size = new Vector2(side, side);
        var image = UiBuilder.Image(name, parent, anchor, position, size, Rounded(name, size, UiTheme.ButtonRadius, true), Fill(style));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Tints(button);
        var art = UiBuilder.Image("Icon", image.Transform, Centre, new Vector2(0f, UiTheme.ShadowOffset * 0.5f), size * 0.6f, icon, TextOn(style));
        art.RaycastTarget = false;
        art.PreserveAspect = true;
        image.GameObject.AddComponent<ButtonMotion>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The back button at the top left; Escape and a gamepad's B press it.</summary>
    public static Button BackButton(Transform parent, Action onClick)
    {
        var button = IconButton("BackButton", parent, TopLeft,
            new Vector2(UiTheme.Margin + UiTheme.IconButton * 0.5f, -UiTheme.Margin - UiTheme.IconButton * 0.5f), Icons.Back, onClick);
        button.IsBackAction = true;
        button.GameObject.AddComponent<BannerClearance>();
        return button;
    }

    /// <summary>The coin balance at the top right: a coin and a fixed-width number box. Returns the number label.</summary>
    public static Text CoinBalance(Transform parent)
    {
        var size = new Vector2(340f, UiTheme.IconButton);
        var panel = Panel("CoinBalance", parent, TopRight, new Vector2(-UiTheme.Margin - size.X * 0.5f, -UiTheme.Margin - size.Y * 0.5f), size);
        panel.RaycastTarget = false;
        panel.GameObject.AddComponent<BannerClearance>();
        var coin = UiBuilder.Image("Coin", panel.Transform, new Vector2(0f, 0.5f), new Vector2(UiTheme.Gap + 38f, UiTheme.ShadowOffset * 0.5f), new Vector2(76f, 76f), UiSprites.Coin, Color.White);
        coin.RaycastTarget = false;
        var label = Label("Coins", panel.Transform, new Vector2(1f, 0.5f), new Vector2(-UiTheme.GapLarge - 110f, UiTheme.ShadowOffset * 0.5f), new Vector2(220f, 80f),
            "0", UiTheme.HeadingSize * 0.8f, UiTheme.Star, TextAnchor.MiddleRight, TextFit.Shrink);
        return label;
    }

    public static Color Fill(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => UiTheme.Primary,
        ButtonStyle.Danger => UiTheme.Danger,
        ButtonStyle.Accent => UiTheme.Accent,
        _ => UiTheme.Secondary,
    };

    public static Color TextOn(ButtonStyle style) => style == ButtonStyle.Secondary ? UiTheme.Text : UiTheme.TextOnBright;

    /// <summary>The picture keeps its colours; disabled is the same at the disabled opacity.</summary>
    private static void Tints(Selectable button)
    {
        button.NormalColor = Color.White;
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f);
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        button.DisabledColor = new Color(1f, 1f, 1f, UiTheme.DisabledAlpha);
    }
}

/// <summary>The small pictures of the front end, drawn in code.</summary>
public static class Icons
{
    public static readonly Sprite Back = new("Back", new Vector2(100, 100),
        Line(62, 20, 30, 50, 14, Color.White),
        Line(30, 50, 62, 80, 14, Color.White));

    public static readonly Sprite Next = new("Next", new Vector2(100, 100),
        Line(38, 20, 70, 50, 14, Color.White),
        Line(70, 50, 38, 80, 14, Color.White));

    public static readonly Sprite Gear = new("Settings", new Vector2(100, 100),
        Circle(50, 50, 30, Color.White, 12),
        Line(50, 6, 50, 22, 14, Color.White), Line(50, 78, 50, 94, 14, Color.White),
        Line(6, 50, 22, 50, 14, Color.White), Line(78, 50, 94, 50, 14, Color.White),
        Line(19, 19, 30, 30, 14, Color.White), Line(70, 70, 81, 81, 14, Color.White),
        Line(19, 81, 30, 70, 14, Color.White), Line(70, 30, 81, 19, 14, Color.White));

    public static readonly Sprite Padlock = new("Padlock", new Vector2(100, 100),
        ArcOf(50, 40, 22, 10, -90, 90, Color.White),
        Rect(18, 44, 64, 48, 10, Color.White));

    public static readonly Sprite Garage = new("Garage", new Vector2(120, 100),
        Rect(8, 46, 104, 28, 10, Color.White),
        Rect(28, 22, 64, 30, 10, Color.White),
        Circle(32, 78, 14, Color.White), Circle(88, 78, 14, Color.White));

    public static readonly Sprite Star = UiSprites.Star;

    /// <summary>A star in outline: one not earned yet.</summary>
    public static readonly Sprite StarEmpty = new("StarEmpty", new Vector2(120, 120), Poly(new Color(1f, 1f, 1f, 0.18f), StarPoints(60, 62, 58, 24)));

    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = i * MathF.PI / 5f;
            points[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return points;
    }
}
