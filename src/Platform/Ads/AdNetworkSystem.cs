namespace Platform.Ads;

/// <summary>Ticks the ad network at the start of every frame on the engine's unscaled clock.</summary>
public sealed class AdNetworkSystem : EngineSystem
{
    private Engine? _engine;

    public override int Order => -200;

    public static void EnsureOn(Engine engine) => engine.GetOrAddSystem<AdNetworkSystem>()._engine = engine;

    public override void Input()
    {
        var engine = _engine ?? Engine.Current;
        AdNetwork.Current.Tick(engine.Clock.RealTime);
    }
}
