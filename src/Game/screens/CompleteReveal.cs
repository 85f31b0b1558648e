/// <summary>
/// Shows the complete panel <see cref="UIManager.RevealDelay"/> real seconds after the complete call,
/// counted as the other reveals' delayed calls count it: from the unscaled time of the frame after next.
/// Kept by the controller and restarted, so the reveal allocates nothing.
/// </summary>
internal sealed class CompleteReveal(UIManager ui) : RestartableRoutine
{
    private float _elapsed;

    protected override void OnRewind() => _elapsed = 0f;

    protected override bool Resume()
    {
        if (Step < 2) return Wait(null, Step + 1);
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < UIManager.RevealDelay - 1e-6f) return Wait(null, 2);
        ui.RevealComplete();
        return false;
    }
}
