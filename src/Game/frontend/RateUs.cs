using Platform.Storage;
using Platform.UI;

/// <summary>
/// The rating panel: star buttons, a rate button that stores the mark and, for four or five stars,
/// opens the game's store page in the browser. Without a chosen star it buzzes and shows the hint.
/// </summary>
public partial class RateUs : Behaviour
{
    /// <summary>Result panels counted since the last offer (see <see cref="LevelCompleteUI.AfterGreetings"/>); lives for the whole process.</summary>
    public static int count;

    /// <summary>Game seconds before a rating of one to three stars closes the panel.</summary>
    public const float CloseDelay = 2f;

    public GameObject? error;
    public int index;
    public Image[] stars = Array.Empty<Image>();

    private static readonly Color _chosen = new(1f, 1f, 1f, 1f);
    private static readonly Color _unchosen = new(0f, 0f, 0f, 0.5f);

    protected override void Start() => Paint();

    public void SetStars(int stars)
    {
        index = stars;
        Paint();
    }

    public void Rate()
    {
        error?.SetActive(false);
        if (index == 0)
        {
            Device.Vibrate();
            error?.SetActive(true);
            return;
        }
        Prefs.SetInt(StoredKeys.Rated, 1);
        Prefs.Save();
        if (index <= 3)
        {
            Invoke(nameof(Later), CloseDelay);
            return;
        }
        Application.OpenURL(Application.StoreUrl);
        Later();
    }

    public void Later() => GameObject.SetActive(false);

    private void Paint()
    {
        error?.SetActive(false);
        for (var i = 0; i < stars.Length; i++) stars[i].Color = i < index ? _chosen : _unchosen;
    }
}
