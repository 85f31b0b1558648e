namespace Platform.Ads;

/// <summary>
/// Application foreground/background notifications. The desktop window reports focus and
/// minimise changes through <see cref="SetForeground"/>; listeners are called on the SDK's
/// callback thread, like every other SDK callback.
/// </summary>
public static class AppStateEventNotifier
{
    private static int _foreground = 1;

    public static event Action<AppState>? AppStateChanged;

    public static bool IsForeground => Volatile.Read(ref _foreground) == 1;

    /// <summary>Reports the application's state; only a change notifies.</summary>
    public static void SetForeground(bool foreground)
    {
        var value = foreground ? 1 : 0;
        if (Interlocked.Exchange(ref _foreground, value) == value) return;
        Notify(foreground ? AppState.Foreground : AppState.Background);
    }

    // PERF: the capturing lambda lives here, so the per-frame call above allocates nothing
    // (a captured local makes the compiler allocate its closure on entry to the method).
    private static void Notify(AppState state) => AdNetwork.Current.Raise(() => AppStateChanged?.Invoke(state));

    /// <summary>Forgets listeners and state (a fresh run in tests).</summary>
    public static void Reset()
    {
        AppStateChanged = null;
        Volatile.Write(ref _foreground, 1);
    }
}
