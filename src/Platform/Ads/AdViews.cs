using System.Numerics;
using Platform.UI;

namespace Platform.Ads;

/// <summary>
/// Draws the network's banners and its full-screen advertisement with the UI toolkit, on a canvas
/// above every game screen that is laid out in window pixels (so the dp sizes hold at any window
/// size). While a full-screen advertisement is up its backdrop takes every pointer event.
/// </summary>
public sealed class AdViews : Behaviour
{
    /// <summary>Over every game canvas.</summary>
    public const int SortingOrder = 1000;

    private const int BannerSlots = 4;

    private static readonly Color _backdrop = new(0.02f, 0.03f, 0.06f, 0.92f);
    private static readonly Color _card = new(0.13f, 0.2f, 0.32f, 1f);
    private static readonly Color _bannerColor = new(0.93f, 0.93f, 0.9f, 1f);
    private static readonly Color _bannerText = new(0.1f, 0.12f, 0.16f, 1f);
    private static readonly Color _accent = new(1f, 0.75f, 0.15f, 1f);

    private readonly List<BannerView> _banners = new();
    private readonly BannerSlot[] _slots = new BannerSlot[BannerSlots];
    private Canvas _canvas = null!;
    private GameObject _fullScreen = null!;
    private Text _headline = null!;
    private Text _body = null!;
    private Text _status = null!;
    private Text _badge = null!;
    private Button _cta = null!;
    private Text _ctaText = null!;
    private Button _close = null!;
    private Text _closeText = null!;
    private Image _cardImage = null!;

    /// <summary>Adds the views (kept across scene loads) once per engine.</summary>
    public static AdViews EnsureOn(Engine engine)
    {
        var existing = engine.FindObjectOfType<AdViews>(includeInactive: true);
        if (existing != null) return existing;
        var go = new GameObject("AdViews");
        var views = go.AddComponent<AdViews>();
        DontDestroyOnLoad(go);
        return views;
    }

    /// <summary>The full-screen panel is up (tests and the UI dump read it).</summary>
    public bool FullScreenVisible => _fullScreen.ActiveSelf;

    public Button CloseButton => _close;
    public Image Card => _cardImage;
    public Text StatusLabel => _status;

    protected override void Awake()
    {
        GameObject.AddComponent<RectTransform>();
        _canvas = GameObject.AddComponent<Canvas>();
        _canvas.SortingOrder = SortingOrder;
        for (var i = 0; i < BannerSlots; i++) _slots[i] = new BannerSlot(Transform, i);

        _fullScreen = Panel("FullScreenAd", Transform, _backdrop, out _).GameObject;
        var card = Panel("Card", _fullScreen.Transform, _card, out _cardImage);
        _cardImage.RaycastTarget = false;
        _badge = Label("Badge", card.Transform, _accent);
        _headline = Label("Headline", card.Transform, Color.White);
        _body = Label("Body", card.Transform, new Color(0.85f, 0.88f, 0.95f, 1f));
        _status = Label("Status", card.Transform, _accent);
        _cta = ButtonWith("CallToAction", card.Transform, _accent, out _ctaText);
        _ctaText.Color = _bannerText;
        // Like the banners, the call-to-action is for the mouse only. Before the close button shows it
        // was the one control on screen, so it took the focus and kept it: Enter or A clicked the ad.
        _cta.Navigable = false;
        _close = ButtonWith("Close", _fullScreen.Transform, new Color(0.9f, 0.9f, 0.92f, 1f), out _closeText);
        // Focus opens on closing the advertisement, and Escape or B closes it.
        _close.FocusPriority = 100;
        _close.IsBackAction = true;
        _closeText.Color = _bannerText;
        _cta.OnClick.AddListener(() => AdNetwork.Current.Showing?.Click());
        _close.OnClick.AddListener(() => AdNetwork.Current.Showing?.Close());
        _fullScreen.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // PERF: pixel layout each frame from cached objects; texts only change when their value does.
        var width = Screen.Width;
        var height = Screen.Height;
        _canvas.ReferenceResolution = new Vector2(width, height);
        var network = AdNetwork.Current;

        _banners.Clear();
        network.GetBanners(_banners);
        var used = 0;
        for (var i = 0; i < _banners.Count && used < BannerSlots; i++)
        {
            var banner = _banners[i];
            if (!banner.IsVisible) continue;
            _slots[used++].Show(banner, height);
        }
        for (var i = used; i < BannerSlots; i++) _slots[i].Hide();

        var showing = network.Showing;
        if (showing == null)
        {
            if (_fullScreen.ActiveSelf) _fullScreen.SetActive(false);
            return;
        }
        if (!_fullScreen.ActiveSelf) _fullScreen.SetActive(true);
        var layout = AdOverlayLayout.For(width, height);
        Place(_fullScreen.GetComponent<RectTransform>()!, layout.Screen);
        Place(_cardImage.RectTransform, layout.Card);
        Place(_headline.RectTransform, layout.Headline, layout.Card);
        Place(_body.RectTransform, layout.Body, layout.Card);
        Place(_status.RectTransform, layout.Status, layout.Card);
        Place(_badge.RectTransform, layout.Badge, layout.Card);
        Place(_cta.GetComponent<RectTransform>()!, layout.CallToAction, layout.Card);
        Place(_close.GetComponent<RectTransform>()!, layout.CloseButton);
        _headline.FontSize = layout.HeadlineFontPx;
        _body.FontSize = layout.BodyFontPx;
        _status.FontSize = layout.BodyFontPx;
        _badge.FontSize = layout.ButtonFontPx;
        _ctaText.FontSize = layout.ButtonFontPx;
        _closeText.FontSize = layout.ButtonFontPx;
        _headline.Value = showing.Creative.Headline;
        _body.Value = showing.Creative.Body;
        _ctaText.Value = showing.Creative.CallToAction;
        _badge.Value = showing.IsTest ? "Test ad" : "Ad";
        _status.Value = showing.StatusText;
        _closeText.Value = showing.CloseLabel;
        var closeVisible = showing.CloseButtonVisible;
        if (_close.GameObject.ActiveSelf != closeVisible) _close.GameObject.SetActive(closeVisible);
    }

    /// <summary>Puts a rect at a pixel rectangle (origin top left), relative to its parent's pixel rectangle.</summary>
    private static void Place(RectTransform rect, AdRect at, AdRect parent = default)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(at.X - parent.X, -(at.Y - parent.Y));
        rect.SizeDelta = new Vector2(at.Width, at.Height);
    }

    private static RectTransform Panel(string name, Transform parent, Color color, out Image image)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        image = go.AddComponent<Image>();
        image.Color = color;
        return rect;
    }

    private static Text Label(string name, Transform parent, Color color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Color = color;
        return text;
    }

    private static Button ButtonWith(string name, Transform parent, Color color, out Text label)
    {
        var rect = Panel(name, parent, color, out var image);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        label = Label("Label", rect.Transform, Color.White);
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>One banner on screen: a panel, its advertisement's headline, and a click.</summary>
    private sealed class BannerSlot
    {
        private readonly RectTransform _rect;
        private readonly Text _text;
        private BannerView? _banner;

        public BannerSlot(Transform parent, int index)
        {
            _rect = Panel("Banner" + index, parent, _bannerColor, out var image);
            var button = _rect.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            // A banner is for the mouse only: keyboard and pad focus never lands on an advertisement.
            button.Navigable = false;
            button.OnClick.AddListener(() => _banner?.Click());
            _text = Label("Text", _rect.Transform, _bannerText);
            _text.RectTransform.Stretch();
            _rect.GameObject.SetActive(false);
        }

        public void Show(BannerView banner, int screenHeight)
        {
            _banner = banner;
            if (!_rect.GameObject.ActiveSelf) _rect.GameObject.SetActive(true);
            var at = banner.PixelRect;
            Place(_rect, at);
            _text.FontSize = MathF.Min(at.Height * 0.36f, screenHeight * 0.05f);
            _text.Value = banner.Creative?.Headline ?? "";
        }

        public void Hide()
        {
            _banner = null;
            if (_rect.GameObject.ActiveSelf) _rect.GameObject.SetActive(false);
        }
    }
}
