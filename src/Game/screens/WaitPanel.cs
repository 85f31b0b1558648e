using System.Collections;

/// <summary>
/// Shown while a rewarded advertisement is awaited: a loading indicator, then, after 4 s without
/// one, the notice that none is available for 2 s before the panel closes itself.
/// </summary>
public class WaitPanel : Behaviour
{
    /// <summary>Game seconds between checks.</summary>
    public const float CheckInterval = 0.5f;

    /// <summary>Game seconds the panel waits for an advertisement.</summary>
    public const float GiveUpAfter = 4f;

    /// <summary>Game seconds the no-advertisement notice stays.</summary>
    public const float NoticeSeconds = 2f;

    public Behaviour? cs;
    public int choice;
    public GameObject? adLoadpnl;
    public GameObject? noAdAvailablepnl;
    public GameObject? rewardGiven;
    public bool adWatched;
    public LevelCompleteUI? levelComplete;
    public LevelCompleteUI? levelFailed;
    public LevelsManager? lvl;

    private readonly WaitForSeconds _check = new(CheckInterval);
    private readonly WaitForSeconds _notice = new(NoticeSeconds);
    protected override void OnEnable() => StartRoutine(WaitForAd());

    protected override void OnDisable()
    {
        StopAllRoutines();
        adWatched = false;
    }

    public void Cash() { }

    public void ShowRewardedAd() { }

    public void ShowRewardToSkipLevel() { }

    private IEnumerator WaitForAd()
    {
        noAdAvailablepnl?.SetActive(false);
        adLoadpnl?.SetActive(false);
        adLoadpnl?.SetActive(true);
        var elapsed = 0f;
        while (true)
        {
            yield return _check;
            if (choice is 1 or 2 or 3)
            {
                adWatched = true;
                adLoadpnl?.SetActive(false);
                yield break;
            }
            elapsed += CheckInterval;
            if (elapsed >= GiveUpAfter) break;
        }
        adLoadpnl?.SetActive(false);
        noAdAvailablepnl?.SetActive(true);
        yield return _notice;
        GameObject.SetActive(false);
    }
}
