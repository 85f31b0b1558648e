/// <summary>The game's music loops.</summary>
public enum MusicTrack
{
    None,

    /// <summary>Splash, menu and garage: a calm loop.</summary>
    Menu,

    /// <summary>Levels: a quicker loop with drums.</summary>
    Driving,
}
