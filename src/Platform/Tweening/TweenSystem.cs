namespace Platform.Tweening;

/// <summary>Advances the tweens once a frame, after the updates.</summary>
public sealed class TweenSystem : EngineSystem
{
    private Engine? _engine;

    public static void EnsureOn(Engine engine) => engine.GetOrAddSystem<TweenSystem>()._engine = engine;

    public override void AfterUpdate()
    {
        var clock = (_engine ?? Engine.Current).Clock;
        Tweens.Advance(clock.FrameDeltaTime, clock.UnscaledDeltaTime);
    }

    /// <summary>The tween list is process-wide: tweens of a finished engine must not play on into the next one.</summary>
    public override void Shutdown() => Tweens.KillAll();
}
