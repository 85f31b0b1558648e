namespace Platform;

/// <summary>
/// A subsystem the frame loop drives at fixed points: input, each fixed step (physics, contacts,
/// triggers), render and frame end. Systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    public virtual void Input() { }

    /// <summary>Runs after the fixed updates of one fixed step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>Runs after all frame updates, before late updates (main-thread work handed over by other threads).</summary>
    public virtual void AfterUpdate() { }

    public virtual void Render() { }

    public virtual void EndOfFrame() { }

    /// <summary>Builds at load what this system would build when inactive objects under <paramref name="root"/> are first shown.</summary>
    public virtual void PrepareInactive(GameObject root) { }

    /// <summary>Runs before the objects of a scene are destroyed by a scene load.</summary>
    public virtual void SceneUnloading(Scene scene) { }

    public virtual void Shutdown() { }
}
