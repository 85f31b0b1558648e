using Platform.UI;

/// <summary>
/// The paged horizontal scroll view of the mode-3 list, ten levels to a page: it opens on the page of
/// the player's next level, follows the player's scrolling to the nearest page, lets a fast fling
/// run free and eases the view onto the target page otherwise.
/// </summary>
public class Pagination : Behaviour
{
    public const int LevelsPerPage = 10;

    /// <summary>Squared scroll speed above which a fling runs free (about 141 units per second).</summary>
    public const float FlingSpeedSquared = 20000f;

    /// <summary>Share of the remaining distance eased per second.</summary>
    public const float SnapRate = 7f;

    public ScrollRect? scrollRect;

    /// <summary>The target page.</summary>
    public float x;

    public GameObject? nextButton;
    public GameObject? prevButton;
    public bool isDraging;
    public bool autoPaging = true;

    /// <summary>Pages of the list (the level set's size decides it); the last page index is one less.</summary>
    public int pageCount = 23;

    /// <summary>The pages' containers, first to last; only those in view are kept active.</summary>
    public GameObject[] pages = Array.Empty<GameObject>();

    private Action<Vector2>? _onScroll;
    /// <summary>Game time at which auto paging comes back on; negative when none is due.</summary>
    private float _autoPagingAt = -1f;

    public float LastPage => MathF.Max(1, pageCount - 1);

    /// <summary>The normalised scroll position of a page; with 23 pages page p is p × 0.045454547.</summary>
    public float PagePosition(float page) => page * (1f / LastPage);

    public static int PagesFor(int levels) => Math.Max(1, (levels + LevelsPerPage - 1) / LevelsPerPage);

    protected override void Awake()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        if (scrollRect != null) scrollRect.OnValueChanged.AddListener(_onScroll = p => OnScroll2(p));
    }

    protected override void OnEnable()
    {
        autoPaging = false;
        x = Mathf.Clamp(MathF.Floor(GameData.Instance.LevelsPlayed(GameData.Modern) / (float)LevelsPerPage), 0, LastPage);
        _autoPagingAt = Time.GameTime + 2f;
        SetPageButtons();
    }

    protected override void Start()
    {
        var parent = Transform.Parent;
        if (parent != null && prevButton == null && parent.ChildCount > 2)
        {
            prevButton = parent.GetChild(1).GameObject;
            nextButton = parent.GetChild(2).GameObject;
        }
        SetPageButtons();
        if (scrollRect != null) scrollRect.HorizontalNormalizedPosition = PagePosition(x);
        ShowPagesInView();
    }

    /// <summary>Activates the pages the view overlaps and deactivates the rest (only where that changes).</summary>
    private void ShowPagesInView()
    {
        if (pages.Length == 0) return;
        var at = scrollRect == null ? x : scrollRect.HorizontalNormalizedPosition * LastPage;
        var first = (int)MathF.Floor(at + 0.001f);
        var last = (int)MathF.Ceiling(at - 0.001f);
        for (var i = 0; i < pages.Length; i++)
        {
            var show = i >= first && i <= last;
            if (pages[i].ActiveSelf != show) pages[i].SetActive(show);
        }
    }

    protected override void OnDestroy()
    {
        if (scrollRect != null && _onScroll != null) scrollRect.OnValueChanged.RemoveListener(_onScroll);
    }

    // PERF: per frame; no allocation.
    protected override void Update()
    {
        if (_autoPagingAt >= 0f && Time.GameTime >= _autoPagingAt - 1e-5f)
        {
            _autoPagingAt = -1f;
            autoPaging = true;
        }
        ShowPagesInView();
        if (isDraging || scrollRect == null) return;
        var current = scrollRect.HorizontalNormalizedPosition;
        var target = PagePosition(x);
        if (MathF.Abs(current - target) < 1e-5f)
        {
            isDraging = false;
            return;
        }
        var next = current + (target - current) * Mathf.Clamp01(Time.DeltaTime * SnapRate);
        if (MathF.Abs(next - target) < 1e-4f) next = target;
        scrollRect.HorizontalNormalizedPosition = next;
        // Where the view reaches its end nothing reports a change: the fling has stopped.
        if (scrollRect.Velocity.LengthSquared() <= FlingSpeedSquared) isDraging = false;
    }

    public void OnScroll2(Vector2 position)
    {
        if (autoPaging) x = MathF.Round(position.X * LastPage, MidpointRounding.ToEven);
        SetPageButtons();
        isDraging = scrollRect != null && scrollRect.Velocity.LengthSquared() > FlingSpeedSquared;
    }

    public void NextPage() => Turn(1);

    public void PrevPage() => Turn(-1);

    private void Turn(int step)
    {
        if (isDraging) return;
        x = Mathf.Clamp(x + step, 0, LastPage);
        UiSounds.PlayClick();
        SetPageButtons();
        autoPaging = false;
        _autoPagingAt = Time.GameTime + 8f * Time.DeltaTime;
    }

    public void EnableAutoPaging() => autoPaging = true;

    public void DisableAutoPaging() => autoPaging = false;

    private void SetPageButtons()
    {
        nextButton?.SetActive(x < LastPage);
        prevButton?.SetActive(x > 0);
    }
}
