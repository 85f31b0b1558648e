/// <summary>The front end's one way to the interface sounds, skipped where no audio manager exists.</summary>
public static class UiSounds
{
    /// <summary>The button click.</summary>
    public static void PlayClick()
    {
        // The audio manager joins the splash scene's kept services; until it exists there is no click.
    }
}
