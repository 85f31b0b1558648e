/// <summary>Asks the audio manager for this scene's music loop when the scene starts; skipped without one.</summary>
public sealed class SceneMusic : Behaviour
{
    public MusicTrack track = MusicTrack.Menu;

    protected override void Start() => AudioManager.Instance?.PlayMusic(track);
}
