using Platform.Storage;
using Platform.UI;

/// <summary>
/// The result panels' component. On the complete panel it records the stars, reveals them one by
/// one, credits the level's coin reward (flushed at once) and counts it up on screen; on the fail
/// panel (<see cref="failed"/>) it shows nothing. Both take part in the rating-offer count.
/// </summary>
public class LevelCompleteUI : Behaviour
{
    /// <summary>Game seconds from the panel to the first star.</summary>
    public const float FirstStarDelay = 3.5f;

    /// <summary>Game seconds between stars.</summary>
    public const float StarDelay = 0.3f;

    /// <summary>Coins per game second the counter adds.</summary>
    public const float CountRate = 4500f;

    /// <summary>Reward multipliers by stars (single precision, as the reward is computed in it).</summary>
    public const float ThreeStars = 1f;
    public const float TwoStars = 0.67f;
    public const float OneStar = 0.33f;

    /// <summary>The highest mode-3 level with its own reward; later levels earn what it does.</summary>
    public const int MaxRewardLevel = 225;

    public bool failed;
    public GameObject[] starsArr = Array.Empty<GameObject>();
    public GameObject? rateUs;
    public Text? coinsLabel;
    public Text? rewardLabel;
    public Text? totalLabel;
    public GameObject? RewardedBtn;
    public int coins;
    public int total;

    /// <summary>Stars revealed so far by the running star routine.</summary>
    public int StarsShown { get; private set; }

    /// <summary>True once the counter has landed on <see cref="coins"/>.</summary>
    public bool CountDone { get; private set; }

    private readonly WaitForSeconds _firstStar = new(FirstStarDelay);
    private readonly WaitForSeconds _nextStar = new(StarDelay);

    // The result recorded by ShowStars whose reward is not yet worked out (-1: none), and whether
    // the worked-out reward has reached the balance.
    private int _pendingStars = -1;
    private int _pendingMode;
    private int _pendingLevel;
    private bool _settled;
    private bool _credited;

    // Made by Prepare, before the level ends: the result's store keys and the reward's log lines.
    private int _preparedMode;
    private int _preparedLevel;
    private string? _playedKey;
    private string? _starsKey;
    private readonly string?[] _settleLines = new string?[4];
    private readonly StarsAndCount _reveal;

    public LevelCompleteUI() => _reveal = new StarsAndCount(this);

    public void ShowStars(int stars)
    {
        if (failed) return;
        var mode = Prefs.GetInt(UIManager.MODE_NUMBER_KEY, 0);
        if (mode is not (2 or 3)) return;
        for (var i = 0; i < starsArr.Length; i++) starsArr[i]?.SetActive(false);
        var level = mode == 3 ? LevelsManager.levelNumber : LevelsManager.LevelNoMode2;
        if (mode == _preparedMode && level == _preparedLevel && _playedKey != null && _starsKey != null) GameData.Record(stars, level, _playedKey, _starsKey);
        else GameData.Instance.AddStars(stars, level, GameData.Modern);
        Prefs.Save();
        _pendingStars = stars;
        _pendingMode = mode;
        // Next moves the level number on before this scene ends: the reward is this level's.
        _pendingLevel = level;
        StartRoutine(_reveal.For(stars, mode));
    }

    /// <summary>
    /// Makes, while the level is played, what the complete panel needs when it comes: the store keys of
    /// this level's result and the reward's log line for each number of stars.
    /// </summary>
    public void Prepare()
    {
        if (failed) return;
        var mode = Prefs.GetInt(UIManager.MODE_NUMBER_KEY, 0);
        if (mode is not (2 or 3)) return;
        var level = mode == 3 ? LevelsManager.levelNumber : LevelsManager.LevelNoMode2;
        _preparedMode = mode;
        _preparedLevel = level;
        _playedKey = GameData.LevelsPlayedKey(GameData.Modern);
        _starsKey = GameData.StarsKey(GameData.Modern, level);
        var rewardLevel = RewardLevel(mode, level);
        for (var stars = 1; stars <= 3; stars++) _settleLines[stars] = SettleLine(rewardLevel, stars, Reward(rewardLevel, stars));
    }

    private static int RewardLevel(int mode, int level) => mode == 3 ? Math.Clamp(level, 1, MaxRewardLevel) : Math.Clamp(level, 1, 10);

    private static string SettleLine(int level, int stars, int coins) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level: {0}, Stars: {1}, Coins: {2}", level, stars, coins);

    /// <summary>Base coin reward of a level.</summary>
    public static int GetBaseRewardForLevel(int level) => level switch
    {
        >= 1 and <= 10 => 1600,
        >= 11 and <= 20 => 2400,
        >= 21 and <= 30 => 3360,
        >= 31 and <= 40 => 4640,
        >= 41 and <= 50 => 6000,
        _ => 50 * level + 4000,
    };

    /// <summary>The reward for <paramref name="stars"/> at reward level <paramref name="level"/>: the product in single precision, rounded half to even.</summary>
    public static int Reward(int level, int stars)
    {
        var multiplier = stars == 3 ? ThreeStars : stars == 2 ? TwoStars : OneStar;
        float product = GetBaseRewardForLevel(level) * multiplier;
        return (int)Math.Round((double)product, MidpointRounding.ToEven);
    }

    /// <summary>Counts the result panel for the rating offer, which comes on every third complete panel at most.</summary>
    public void AfterGreetings()
    {
        RateUs.count++;
        if (failed || Prefs.HasKey(StoredKeys.Rated)) return;
        if (RateUs.count != 3) return;
        RateUs.count = 0;
        var cloud = CloudrigManager.Instance;
        if (cloud != null && cloud.CloudrigData.ShowReviewPanel) rateUs?.SetActive(true);
    }

    public void Restart() => Log.Error("IN RESTART");

    public void ShowRewardedAd() { }

    public void ShowRewardToSkipLevel() { }

    /// <summary>Works out the reward and stores the mode-2 results; once per panel.</summary>
    private void SettleReward(int stars, int mode)
    {
        _pendingStars = -1;
        _settled = true;
        var level = RewardLevel(mode, _pendingLevel);
        if (mode == 2)
        {
            Prefs.SetInt(StoredKeys.Mode2TotalStars, stars);
            Prefs.SetInt(StoredKeys.Mode2StarsKey(level), stars);
        }
        coins = Reward(level, stars);
        var prepared = mode == _preparedMode && _pendingLevel == _preparedLevel && stars is >= 1 and <= 3 ? _settleLines[stars] : null;
        Log.Info(prepared ?? SettleLine(level, stars, coins));
    }

    private void CreditReward()
    {
        if (_credited) return;
        _credited = true;
        // A huge stored balance (an edited store) tops out rather than wrapping round to a negative one.
        var balance = (long)Prefs.GetInt(StoredKeys.Coins, 0) + coins;
        Prefs.SetInt(StoredKeys.Coins, (int)Math.Min(balance, int.MaxValue));
        Prefs.Save();
    }

    /// <summary>
    /// Leaving the panel (Next, Restart, Home or quitting) before the stars are in ends the routine:
    /// the recorded result still earns its reward.
    /// </summary>
    protected override void OnDisable()
    {
        if (failed) return;
        if (_pendingStars >= 0) SettleReward(_pendingStars, _pendingMode);
        if (_settled) CreditReward();
    }

    /// <summary>
    /// The stars one by one after the first delay, then the reward settled and counted up on screen; kept
    /// with the panel, so its coming allocates nothing.
    /// </summary>
    private sealed class StarsAndCount(LevelCompleteUI panel) : RestartableRoutine
    {
        private int _stars;
        private int _mode;
        private float _counter;

        public StarsAndCount For(int stars, int mode)
        {
            _stars = stars;
            _mode = mode;
            return this;
        }

        protected override bool Resume()
        {
            var p = panel;
            switch (Step)
            {
                case 0:
                    return Wait(p._firstStar, 1);
                case 1:
                    if (p.failed) return false;
                    p.StarsShown = 0;
                    goto case 2;
                case 2:
                    if (p.StarsShown < _stars && p.StarsShown < p.starsArr.Length)
                    {
                        // Silent when no audio manager exists.
                        AudioManager.Instance?.PlayStarSound();
                        // The star's own animation pops it in as it is activated.
                        p.starsArr[p.StarsShown]?.SetActive(true);
                        p.StarsShown++;
                        return Wait(p._nextStar, 2);
                    }
                    p.SettleReward(_stars, _mode);
                    if (p.failed) return Wait(null, 5);
                    p.CreditReward();
                    _counter = 0f;
                    goto case 3;
                case 3:
                    if (_counter < p.coins) return Wait(null, 4);
                    p.CountDone = true;
                    return Wait(null, 5);
                case 4:
                    // PERF: labels take the number without a string.
                    _counter = Mathf.MoveTowards(_counter, p.coins, CountRate * Time.DeltaTime);
                    p.total = (int)_counter;
                    p.coinsLabel?.SetNumber(p.total);
                    p.totalLabel?.SetNumber(p.total);
                    goto case 3;
                default:
                    return false;
            }
        }
    }
}
