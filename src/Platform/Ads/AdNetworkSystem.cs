namespace Platform.Ads;

/// <summary>Ticks the ad network at the start of every frame on the engine's unscaled clock.</summary>
public sealed class AdNetworkSystem : EngineSystem
{
    private Engine? _engine;

    public override int Order => -200;

    private static readonly Func<bool> _adShowing = () => AdNetwork.Current.BlocksInput;

    /// <summary>Adds the ticker to the engine; a full-screen ad then takes the keyboard and gamepad while it shows.</summary>
    public static void EnsureOn(Engine engine)
    {
        engine.GetOrAddSystem<AdNetworkSystem>()._engine = engine;
        engine.GetOrAddSystem<Platform.Input.InputSystem>().CapturedBy = _adShowing;
    }

    public override void Input()
    {
        var engine = _engine ?? Engine.Current;
        AdNetwork.Current.Tick(engine.Clock.RealTime);
    }
}
