/*
 * Tests the path from splash screen to menu to gameplay, the frame rate setting and the internet
 * check. The constructor registers three stub scenes under the indexes 0 to 2, and each build adds
 * its index to a list, so a test can tell which scenes were loaded and in what order. The
 * connectivity tests replace the network with scripted answers or a stub HTTP handler and then
 * watch the panel or the returned result.
 */
using System.Net;
using Platform.Services;
using Platform.UI;

namespace Game.Tests.frontend;

public sealed class BootTests : GameTestBase
{
    /// <summary>
    /// Scene indexes in build order, repeats included.
    /// </summary>
    private readonly List<int> _built = new();

    public BootTests()
    {
        Run.Engine.Scenes.Register(0, "Splash", _ => { _built.Add(0); new GameObject("Splash").AddComponent<SplashScreen>().progressBar = NewFill(); });
        Run.Engine.Scenes.Register(1, "Menu", _ => { _built.Add(1); Loading = NewLoading(); });
        Run.Engine.Scenes.Register(2, "Gameplay", _ => { _built.Add(2); Loading = NewLoading(); });
    }

    /// <summary>
    /// The panel of the menu or gameplay scene built last, and null before that. A scene load
    /// replaces it, so read it again afterwards.
    /// </summary>
    private FakeLoading? Loading { get; set; }

    private static Image NewFill()
    {
        var go = new GameObject("Fill");
        var image = go.AddComponent<Image>();
        image.Type = ImageType.Filled;
        return image;
    }

    private static FakeLoading NewLoading()
    {
        var go = new GameObject("FakeLoading");
        var loading = go.AddComponent<FakeLoading>();
        loading.loadingFill = NewFill();
        // Switched off after its fill is set, so a test decides when the panel is activated.
        go.SetActive(false);
        return loading;
    }

    private SplashScreen Splash => Run.Engine.FindObjectOfType<SplashScreen>()!;

    [Fact]
    public void Splash_fills_half_in_ten_seconds_then_without_ads_loads_the_menu_tracking_its_progress()
    {
        Run.Engine.Scenes.LoadNow(0);
        // Fetched before the menu loads, because the splash screen can no longer be looked up once
        // its scene is gone.
        var fill = Splash.progressBar!;
        Run.StepSeconds(5);
        // Half in ten seconds is 0.05 per second, so 5 s gives 0.25.
        Assert.InRange(fill.FillAmount, 0.24f, 0.26f);
        Assert.True(Run.Until(() => fill.FillAmount > 0.5f, 700));
        Assert.True(fill.FillAmount <= 1f);
        Assert.True(Run.Until(() => _built.Contains(1), 20));
    }

    [Fact]
    public void Loading_panel_in_the_menu_loads_gameplay_after_five_seconds_and_in_gameplay_waits_for_its_call()
    {
        Run.Engine.Scenes.LoadNow(1);
        Loading!.GameObject.SetActive(true);
        Run.StepSeconds(4.9);
        Assert.DoesNotContain(2, _built);
        // The bar grows by 0.1 per second: 0.49 after 4.9 s, and the load follows at about 0.5.
        Assert.InRange(Loading.loadingFill!.FillAmount, 0.48f, 0.5f);
        Assert.True(Run.Until(() => _built.Contains(2), 60));

        // In the gameplay scene switching the panel on does nothing by itself.
        var panel = Loading!;
        panel.GameObject.SetActive(true);
        Run.StepSeconds(6);
        // Six seconds is longer than the menu's panel needed, so an empty bar shows that
        // activation alone starts nothing here.
        Assert.Equal(0f, panel.loadingFill!.FillAmount);
        Assert.Equal(new[] { 1, 2 }, _built);
        // The argument is the scene to load, so the third entry in the list must be 1.
        panel.ShowFakeLoading(1);
        Assert.True(Run.Until(() => _built.Count == 3, 400));
        Assert.Equal(1, _built[2]);
    }

    [Fact]
    public void Target_frame_rate_applies_at_start_and_at_once_when_written()
    {
        var rate = Run.Build(() => new GameObject("Rate").AddComponent<SetTargetFramerate>());
        Run.Step();
        Assert.Equal(60, Time.TargetFrameRate);
        rate.targetFrameRate = 30;
        // No step runs after the write, so the new rate must be applied by the assignment itself.
        Assert.Equal(30, Time.TargetFrameRate);
    }

    /// <summary>
    /// Gives the queued answers in order and true once the queue is empty. The task is already
    /// complete, so a check's result never waits on another thread.
    /// </summary>
    private sealed class ScriptedCheck : IConnectivityCheck
    {
        public readonly Queue<bool> Answers = new();
        public int Calls;

        public Task<bool> CheckAsync(CancellationToken cancellation)
        {
            Calls++;
            return Task.FromResult(Answers.Count > 0 ? Answers.Dequeue() : true);
        }
    }

    [Fact]
    public void No_internet_panel_follows_each_check_and_the_next_comes_5_real_seconds_later_also_while_paused()
    {
        var check = new ScriptedCheck();
        check.Answers.Enqueue(false);
        check.Answers.Enqueue(true);
        var checker = Run.Build(() =>
        {
            var go = new GameObject("NoInternet");
            var c = go.AddComponent<InternetChecker>();
            c.noInternetPanel = go.AddComponent<Canvas>();
            c.check = check;
            return c;
        });
        Run.Step(2);
        Assert.True(checker.noInternetPanel!.Enabled);
        // Stops game time, so the second check can come only if the wait counts real seconds: none
        // at 4.9 s, one by 5.1 s.
        Time.TimeScale = 0f;
        Run.StepSeconds(4.9);
        Assert.Equal(1, check.Calls);
        Run.StepSeconds(0.2);
        Assert.Equal(2, check.Calls);
        // One more step lets the checker apply the answer to the panel.
        Run.Step();
        Assert.False(checker.noInternetPanel.Enabled);
        Time.TimeScale = 1f;

        check.Answers.Enqueue(false);
        // A retry must check within the next step instead of waiting out the 5 s. The queued false
        // makes its answer visible, as the panel was hidden before.
        checker.RetryConnection();
        Run.Step();
        Assert.Equal(3, check.Calls);
        Assert.True(checker.noInternetPanel.Enabled);
    }

    [Fact]
    public void Without_a_configured_endpoint_nothing_is_checked()
    {
        // No check is assigned to the checker below, so it depends on this static one. Eleven
        // seconds would otherwise have room for at least two checks.
        Connectivity.Current = null;
        var checker = Run.Build(() =>
        {
            var go = new GameObject("NoInternet");
            var c = go.AddComponent<InternetChecker>();
            c.noInternetPanel = go.AddComponent<Canvas>();
            return c;
        });
        Run.StepSeconds(11);
        Assert.Equal(0, checker.ChecksDone);
        Assert.False(checker.noInternetPanel!.Enabled);
    }

    /// <summary>
    /// Answers requests from the given function, so no test here touches the network.
    /// </summary>
    private sealed class Answer(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> reply) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => reply(request, cancellationToken);
    }

    /// <summary>
    /// The limit is status 400: 204 and the redirect 302 count as connected, 404 and 500 do not.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NoContent, true)]
    [InlineData(HttpStatusCode.Found, true)]
    [InlineData(HttpStatusCode.NotFound, false)]
    [InlineData(HttpStatusCode.InternalServerError, false)]
    public async Task Http_check_passes_below_400_and_fails_from_there(HttpStatusCode status, bool ok)
    {
        using var check = new HttpConnectivityCheck(new Uri("http://services.test/generate_204"), handler: new Answer((r, _) =>
        {
            Assert.Equal(HttpMethod.Get, r.Method);
            return Task.FromResult(new HttpResponseMessage(status));
        }));
        Assert.Equal(ok, await check.CheckAsync(CancellationToken.None));
    }

    [Fact]
    public async Task Http_check_fails_on_a_timeout_and_on_no_network()
    {
        using var slow = new HttpConnectivityCheck(new Uri("http://services.test/generate_204"), TimeSpan.FromMilliseconds(50),
            new Answer(async (_, token) =>
            {
                // Passing the token on lets the 50 ms timeout cancel this 5 s delay. The check
                // must turn that cancellation into false and not let the exception out.
                await Task.Delay(5000, token);
                return new HttpResponseMessage(HttpStatusCode.NoContent);
            }));
        Assert.False(await slow.CheckAsync(CancellationToken.None));
        using var down = new HttpConnectivityCheck(new Uri("http://services.test/generate_204"),
            handler: new Answer((_, _) => throw new HttpRequestException("no route to host")));
        Assert.False(await down.CheckAsync(CancellationToken.None));
        // An address that is not HTTP is refused when the check is built, instead of being
        // reported later as no connection.
        Assert.Throws<ArgumentException>(() => new HttpConnectivityCheck(new Uri("file:///etc/passwd")));
    }
}
