/*
 * Checks the rating panel, the address filter of Application.OpenURL and the AQSwitch selector
 * through stored values, star colours, vibration counts and event payloads. The constructor puts a
 * recording opener into the static Application.UrlOpener, so an accepted address lands in a list
 * and no real browser starts; Dispose clears it again before the base clean-up runs. The rating
 * tests get their panel from NewRating, which wires it up and steps one frame.
 */
using Platform.UI;

namespace Game.Tests.frontend;

public sealed class RatingAndSwitchTests : GameTestBase
{
    private sealed class Browser : IUrlOpener
    {
        public readonly List<Uri> Opened = new();

        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }

    private readonly Browser _browser = new();

    public RatingAndSwitchTests() => Application.UrlOpener = _browser;

    public override void Dispose()
    {
        Application.UrlOpener = null;
        base.Dispose();
    }

    private RateUs NewRating()
    {
        var rating = Run.Build(() =>
        {
            var go = new GameObject("RateUs");
            var r = go.AddComponent<RateUs>();
            r.error = new GameObject("Error", go.Transform);
            r.stars = new Image[5];
            for (var i = 0; i < 5; i++) r.stars[i] = new GameObject("Star" + i, go.Transform).AddComponent<Image>();
            return r;
        });
        Run.Step();
        return rating;
    }

    [Fact]
    public void Rating_without_stars_buzzes_and_shows_the_hint_and_stores_nothing()
    {
        var rating = NewRating();
        // The counter is static and may already hold buzzes from earlier tests, so only the
        // difference is checked.
        var buzzes = Device.VibrationCount;
        rating.Rate();
        Assert.Equal(buzzes + 1, Device.VibrationCount);
        Assert.True(rating.error!.ActiveSelf);
        Assert.False(Store.HasKey(StoredKeys.Rated));
    }

    [Fact]
    public void Three_stars_store_the_mark_and_close_after_2_s_without_the_store_four_open_it_and_close_at_once()
    {
        var rating = NewRating();
        rating.SetStars(3);
        // Index 2 is the last lit star and index 3 the first dimmed one, which pins the edge of a
        // three-star choice.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), rating.stars[2].Color);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), rating.stars[3].Color);
        rating.Rate();
        Assert.Equal(1, Store.GetInt(StoredKeys.Rated));
        // 1.9 s finds the panel open and 2.1 s in total finds it closed, which brackets the 2 s
        // delay.
        Run.StepSeconds(1.9);
        Assert.True(rating.GameObject.ActiveSelf);
        Run.StepSeconds(0.2);
        Assert.False(rating.GameObject.ActiveSelf);
        Assert.Empty(_browser.Opened);

        var again = NewRating();
        again.SetStars(4);
        again.Rate();
        // No frame is stepped after Rate, so the closing has to happen inside the call itself.
        Assert.False(again.GameObject.ActiveSelf);
        Assert.Equal(new Uri(Application.StoreUrl), Assert.Single(_browser.Opened));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_opened(string address)
    {
        // The recording opener answers true to anything, so a false here comes from OpenURL
        // turning the address down before it gets that far.
        Assert.False(Application.OpenURL(address));
        Assert.Empty(_browser.Opened);
    }

    [Fact]
    public void Switch_wraps_both_ways_and_reports_each_position()
    {
        var sw = Run.Build(() =>
        {
            var s = new GameObject("Switch").AddComponent<AQSwitch>();
            s.labels = new[] { "Wheel", "Arrows", "Tilt" };
            s.targetLabel = new GameObject("Value").AddComponent<Text>();
            return s;
        });
        var fired = new List<int>();
        // Listening starts before the first frame, so the exact list below also shows that
        // start-up reports no position.
        sw.onClick.AddListener(fired.Add);
        Run.Step();
        sw.SetSelectedIndex(2);
        sw.Next();
        Assert.Equal(0, sw.index);
        sw.Previous();
        Assert.Equal(2, sw.index);
        Assert.Equal("Tilt", sw.targetLabel!.Value);
        Assert.Equal(new[] { 2, 0, 2 }, fired);
        // The label follows the new index, yet the count stays at three because this path raises
        // no event.
        sw.SetIndexWithoutNotify(1);
        Assert.Equal("Arrows", sw.targetLabel.Value);
        Assert.Equal(3, fired.Count);
    }
}
