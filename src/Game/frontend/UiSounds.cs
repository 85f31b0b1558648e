/// <summary>The front end's one way to the interface sounds, skipped where no audio manager exists.</summary>
public static class UiSounds
{
    /// <summary>The button click.</summary>
    public static void PlayClick() => AudioManager.Instance?.PlayButtonClickSound();
}
