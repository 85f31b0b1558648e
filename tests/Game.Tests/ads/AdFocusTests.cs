/*
 * Drives a full-screen interstitial by keyboard over a simulated network that loads in 0.2 s and
 * shows the close button after 3 s. The base class builds the services and the ads manager, and
 * the constructor then fetches the engine's input system and UI navigator. Each test steps past
 * initialisation, shows an ad, then writes raw key states and steps frames so that the navigator
 * can react to them.
 */
using Platform.Ads;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Ads;

/// <summary>Keyboard and pad players can close a full-screen advertisement; banners never take the focus.</summary>
public sealed class AdFocusTests : AdsManagerTestBase
{
    public AdFocusTests()
        : base(new AdNetworkProfile { LoadLatencyMin = 0.2, LoadLatencyMax = 0.2, CloseButtonDelay = 3 })
    {
        Input = Run.Engine.GetOrAddSystem<InputSystem>();
        Navigator = Run.Engine.GetOrAddSystem<UiNavigator>();
    }

    private InputSystem Input { get; }
    private UiNavigator Navigator { get; }

    [Fact]
    public void Escape_closes_an_interstitial_once_its_close_button_shows()
    {
        Run.StepSeconds(2);
        Manager.ShowInterstitialAd();
        // 3.2 s covers the 3 s close delay with 0.2 s to spare, so the button is up before Escape
        // goes down.
        Run.StepSeconds(3.2);
        var views = Run.Engine.FindObjectOfType<AdViews>()!;
        Assert.True(views.CloseButton.GameObject.ActiveSelf);
        Assert.True(UiNavigator.IsReachable(views.CloseButton), "close button covered");
        Input.Raw.Keys[(int)Key.Escape] = true;
        Run.Step();
        Input.Raw.Keys[(int)Key.Escape] = false;
        Run.Step(2);
        Assert.False(views.FullScreenVisible);
        Assert.False(Navigator.Focused is { } f && f.GameObject.Name.StartsWith("Banner", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_its_close_button_shows_an_interstitial_takes_no_focus_and_Enter_clicks_nothing()
    {
        Run.StepSeconds(2);
        Manager.ShowInterstitialAd();
        Run.StepSeconds(1);
        var views = Run.Engine.FindObjectOfType<AdViews>()!;
        Assert.True(views.FullScreenVisible);
        Assert.False(views.CloseButton.GameObject.ActiveSelf);
        var cta = views.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "CallToAction");
        Assert.Null(Navigator.Focused);
        Input.Raw.Keys[(int)Key.Enter] = true;
        Run.Step();
        Input.Raw.Keys[(int)Key.Enter] = false;
        Run.Step();
        Assert.Equal(0, cta.PressCount);

        // Once the close button shows it takes the focus, and keeps it.
        Run.StepSeconds(2.5);
        // By now about 3.5 s have passed since the show, beyond the 3 s close delay.
        Assert.Same(views.CloseButton, Navigator.Focused);
    }
}
