using Platform.Hosting;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>A scene at 10 frames a second whose tween list starts and ends empty (the list is process-wide).</summary>
public abstract class TweenScene : IDisposable
{
    protected TweenScene()
    {
        Tweens.KillAll();
        TweenSystem.EnsureOn(Run.Engine);
    }

    protected SceneRunner Run { get; } = new(0.1f);

    public void Dispose()
    {
        Tweens.KillAll();
        Run.Dispose();
    }
}
