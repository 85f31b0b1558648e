namespace Platform.Input;

/// <summary>
/// How an input script was recorded, from its optional first line {"dt": 0.016666667, "closes_ads": true}.
/// <see cref="FrameTime"/>: the fixed frame time it was recorded at, so a run plays it the same way without
/// --dt. <see cref="ClosesAds"/>: the script plays the whole player's part, closing full-screen
/// advertisements itself, so a headless run leaves them open for it as a window does.
/// </summary>
public readonly record struct InputScriptHeader(double? FrameTime, bool ClosesAds)
{
    public static readonly InputScriptHeader None = new(null, false);
}
