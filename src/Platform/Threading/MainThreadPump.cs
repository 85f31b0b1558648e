namespace Platform.Threading;

/// <summary>Runs the work other threads handed to the frame loop, after the frame's updates.</summary>
public sealed class MainThreadPump : EngineSystem
{
    /// <summary>Before other systems' after-update work, so they see this frame's results.</summary>
    public override int Order => -100;

    public override void AfterUpdate() => MainThread.RunPending();

    /// <summary>The queue is process-wide: work meant for a finished engine must not run in the next one.</summary>
    public override void Shutdown() => MainThread.Clear();

    /// <summary>Adds the pump to the engine once.</summary>
    public static void EnsureOn(Engine engine) => engine.GetOrAddSystem<MainThreadPump>();
}
