using System.Globalization;

namespace Platform.Ads;

/// <summary>What a headless run does with a full-screen advertisement (nobody is there to click).</summary>
public enum HeadlessViewer
{
    /// <summary>Leave it to the caller (tests press the buttons themselves).</summary>
    None,

    /// <summary>Watch until the close button appears (a rewarded one: until the reward), then close.</summary>
    WatchToEnd,

    /// <summary>Close as soon as the close button appears, forfeiting a reward.</summary>
    CloseEarly,
}

/// <summary>
/// The ad network that serves the game's house advertisements inside the process, as a real
/// SDK's test mode does. It runs on the engine's unscaled clock (<see cref="AdNetworkSystem"/>
/// ticks it at the start of each frame): loads finish after their latency, full-screen
/// advertisements count their close delay and reward, and every callback of the frame is raised
/// on the SDK's callback thread.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    private static AdNetwork? _current;

    private readonly object _gate = new();
    private readonly List<(double Due, long Seq, Action Run)> _scheduled = new();
    private readonly List<Action> _outgoing = new();
    private readonly List<(double Due, long Seq, Action Run)> _dueNow = new();
    private readonly List<BannerView> _banners = new();
    private readonly CallbackThread _callbacks = new();
    private readonly Random _random;
    private long _seq;
    private int _responseCounter;
    private double _now;

    public AdNetwork(AdNetworkProfile profile)
    {
        Profile = profile;
        _random = new Random(profile.Seed);
        Viewer = Application.IsHeadless ? HeadlessViewer.WatchToEnd : HeadlessViewer.None;
    }

    /// <summary>The process's network; a default one is made on first use.</summary>
    public static AdNetwork Current
    {
        get => _current ??= new AdNetwork(AdNetworkProfile.Default);
        set => _current = value;
    }

    public AdNetworkProfile Profile { get; }

    public HeadlessViewer Viewer { get; set; }

    /// <summary>The house advertisements served, picked in turn at random.</summary>
    public IReadOnlyList<HouseAd> Creatives { get; set; } = new[] { new HouseAd("Your game here", "A house advertisement", "Learn more") };

    /// <summary>Seconds on the network's clock (the engine's unscaled time at the last tick).</summary>
    public double Now => _now;

    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen advertisement on screen, or none.</summary>
    public FullScreenPresentation? Showing { get; private set; }

    /// <summary>True while a full-screen advertisement takes all input.</summary>
    public bool BlocksInput => Showing != null;

    /// <summary>The id of the thread that raises callbacks (tests check handlers hand over from it).</summary>
    public int CallbackThreadId => _callbacks.ManagedThreadId;

    /// <summary>Replaces the process's network with a fresh one (a new run, or a test).</summary>
    public static AdNetwork Reset(AdNetworkProfile? profile = null)
    {
        _current?.Dispose();
        _current = new AdNetwork(profile ?? AdNetworkProfile.Default);
        return _current;
    }

    /// <summary>Advances to <paramref name="now"/>: finishes what is due, then raises the frame's callbacks and waits for them.</summary>
    public void Tick(double now)
    {
        _now = now;
        lock (_gate)
        {
            for (var i = _scheduled.Count - 1; i >= 0; i--)
            {
                if (_scheduled[i].Due > now + 1e-9) continue;
                _dueNow.Add(_scheduled[i]);
                _scheduled.RemoveAt(i);
            }
        }
        if (_dueNow.Count > 0)
        {
            _dueNow.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
            foreach (var item in _dueNow) item.Run();
            _dueNow.Clear();
        }
        Showing?.Tick(now);
        FlushCallbacks();
    }

    /// <summary>Snapshot of the banners that exist (not destroyed).</summary>
    public void GetBanners(List<BannerView> into)
    {
        lock (_gate) into.AddRange(_banners);
    }

    public void Dispose()
    {
        if (_current == this) _current = null;
        _callbacks.Dispose();
    }

    internal void Initialize(Action<InitializationStatus>? onComplete)
    {
        Schedule(Profile.InitializationLatency, () =>
        {
            IsInitialized = true;
            var state = Profile.Offline ? AdapterState.NotReady : AdapterState.Ready;
            var description = Profile.Offline ? "offline" : "ready";
            var adapters = new List<KeyValuePair<string, AdapterStatus>>
            {
                new("HouseAds.BannerAdapter", new AdapterStatus(state, description, 12)),
                new("HouseAds.FullScreenAdapter", new AdapterStatus(state, description, 18)),
            };
            if (onComplete != null) Raise(() => onComplete(new InitializationStatus(adapters)));
        });
    }

    /// <summary>Runs <paramref name="action"/> on the frame thread once <paramref name="delay"/> seconds have passed.</summary>
    internal void Schedule(double delay, Action action)
    {
        lock (_gate) _scheduled.Add((_now + delay, ++_seq, action));
    }

    /// <summary>Queues a callback for the SDK thread (raised at the next tick). Safe from any thread.</summary>
    internal void Raise(Action callback)
    {
        lock (_gate) _outgoing.Add(callback);
    }

    /// <summary>Starts a load: after the latency, <paramref name="serve"/> with a fresh response, or <paramref name="fail"/> with the error.</summary>
    internal void Load(string adUnitId, Action<ResponseInfo, HouseAd> serve, Action<LoadAdError> fail)
    {
        double latency;
        bool fills;
        string failure;
        HouseAd creative;
        lock (_gate)
        {
            latency = Profile.LoadLatencyMin + _random.NextDouble() * (Profile.LoadLatencyMax - Profile.LoadLatencyMin);
            fills = !Profile.Offline && _random.NextDouble() < Profile.FillRate;
            failure = Profile.Offline ? Profile.OfflineText : Profile.FailureTexts[_random.Next(Profile.FailureTexts.Count)];
            creative = Creatives[_random.Next(Creatives.Count)];
        }
        Schedule(latency, () =>
        {
            if (fills)
            {
                var id = "house-" + (++_responseCounter).ToString(CultureInfo.InvariantCulture);
                serve(new ResponseInfo(id, IsTestUnit(adUnitId) ? "HouseAds (test)" : "HouseAds"), creative);
            }
            else
            {
                fail(new LoadAdError(Profile.Offline ? 2 : 3, failure));
            }
        });
    }

    /// <summary>Revenue of one impression in micros (the house network pays in play money).</summary>
    internal AdValue NextPaid()
    {
        lock (_gate) return new AdValue(1000 + _random.Next(9000), "USD");
    }

    internal bool TryOpen(FullScreenPresentation presentation)
    {
        if (Showing != null) return false;
        Showing = presentation;
        return true;
    }

    internal void Closed(FullScreenPresentation presentation)
    {
        if (Showing == presentation) Showing = null;
    }

    internal void Add(BannerView banner)
    {
        lock (_gate) _banners.Add(banner);
    }

    internal void Remove(BannerView banner)
    {
        lock (_gate) _banners.Remove(banner);
    }

    internal static bool IsTestUnit(string adUnitId) => adUnitId.StartsWith("house-test/", StringComparison.Ordinal);

    private void FlushCallbacks()
    {
        Action[] batch;
        lock (_gate)
        {
            if (_outgoing.Count == 0) return;
            batch = _outgoing.ToArray();
            _outgoing.Clear();
        }
        _callbacks.RunAndWait(batch, batch.Length);
    }
}

/// <summary>One house advertisement: the game's own cars and levels.</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction);
