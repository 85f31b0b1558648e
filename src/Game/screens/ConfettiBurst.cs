using Platform.Rendering;

/// <summary>
/// The finish's confetti: a pooled burst placed before the main camera and handed back to the pool
/// once it has played. The pool is the screen controller's <see cref="UIManager.confettiPool"/>.
/// </summary>
public sealed class ConfettiBurst
{
    /// <summary>Where the confetti sits in front of the main camera.</summary>
    public static readonly Vector3 Offset = new(-0.05f, 0.07f, 1.15f);

    private readonly UIManager _ui;
    private readonly ConfettiRelease _release;
    private WaitForSeconds? _wait;
    private float _seconds;

    public ConfettiBurst(UIManager ui)
    {
        _ui = ui;
        _release = new ConfettiRelease(ui);
    }

    /// <summary>
    /// One confetti made at load and placed as the finish places it (under the camera, its wait made),
    /// so the finish itself builds nothing.
    /// </summary>
    public void Warm()
    {
        var pool = _ui.confettiPool;
        if (pool == null || pool.CountAll != 0) return;
        var fx = pool.Get();
        Place(fx);
        pool.Release(fx);
    }

    public void Play()
    {
        var pool = _ui.confettiPool;
        if (pool == null) return;
        var fx = pool.Get();
        Place(fx)?.Play();
        // A second burst while the first still plays gets its own release (rare, so it may allocate).
        var release = _release.IsRunning ? new ConfettiRelease(_ui) : _release;
        release.Fx = fx;
        release.Delay = _wait;
        _ui.StartRoutine(release);
    }

    /// <summary>Puts a confetti burst before the camera and readies the wait for its end; the burst's particles, if any.</summary>
    private ParticleSystem? Place(GameObject fx)
    {
        var camera = _ui._mainCam != null && _ui._mainCam.IsActiveAndEnabled ? _ui._mainCam : Camera.Main;
        if (camera != null) fx.Transform.SetParent(camera.Transform, false);
        fx.Transform.LocalPosition = Offset;
        var effect = fx.GetComponentInChildren<ParticleSystem>();
        var seconds = effect?.Main.Duration ?? 0f;
        if (_wait == null || _seconds != seconds) (_wait, _seconds) = (new WaitForSeconds(seconds), seconds);
        return effect;
    }

    /// <summary>Hands a confetti burst back to its pool when it has played; kept, so the finish allocates nothing.</summary>
    private sealed class ConfettiRelease(UIManager ui) : RestartableRoutine
    {
        public GameObject? Fx;
        public WaitForSeconds? Delay;

        protected override bool Resume()
        {
            if (Step == 0) return Wait(Delay, 1);
            if (Fx != null && !Fx.IsDestroyed) ui.confettiPool?.Release(Fx);
            Fx = null;
            return false;
        }
    }
}
