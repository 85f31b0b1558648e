/*
 * Awake seeds the settings while the DefaultValues marker is absent, so later choices by the
 * player survive, then turns the stored music and effect switches into mixer decibels. Without a
 * mixer the settings are still written.
 */
using Platform.Audio;
using Platform.Storage;

/// <summary>Writes the first-run settings once per installation and applies the music and effect volumes.</summary>
public sealed class LoadDefaultPrefs : Behaviour
{
    public const float MusicOnDecibels = -10f;
    public const float SfxOnDecibels = 0f;
    public const float OffDecibels = -80f;

    /// <summary>The game's mixer; exposes "vol_music" and "vol_sfx".</summary>
    public AudioMixer? audioMixer;

    protected override void Awake()
    {
        if (!Prefs.HasKey(StoredKeys.DefaultValues))
        {
            Prefs.SetInt(StoredKeys.Music, 1);
            Prefs.SetInt(StoredKeys.Sfx, 1);
            Prefs.SetInt(StoredKeys.Controls, 0);
            Prefs.SetInt(StoredKeys.DefaultValues, 1);
            Prefs.Save();
        }
        if (audioMixer == null)
        {
            Log.Warning("LoadDefaultPrefs has no audio mixer; volumes not applied");
            return;
        }
        // Any nonzero value counts as on: a stored 1 gives -10 dB, while 0 or a missing key gives
        // -80 dB.
        audioMixer.SetFloat("vol_music", Prefs.GetInt(StoredKeys.Music, 0) != 0 ? MusicOnDecibels : OffDecibels);
        audioMixer.SetFloat("vol_sfx", Prefs.GetInt(StoredKeys.Sfx, 0) != 0 ? SfxOnDecibels : OffDecibels);
    }
}
