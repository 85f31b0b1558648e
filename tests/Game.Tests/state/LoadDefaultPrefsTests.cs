/*
 * Checks that LoadDefaultPrefs fills an empty store once, respects settings already there, and
 * applies them to the shared mixer. The "defaultValues" key separates the two cases: absent means
 * first run, 1 means the stored settings stand.
 */
namespace Game.Tests.state;

public sealed class LoadDefaultPrefsTests : GameTestBase
{
    /// <summary>
    /// The mixer is assigned in the same build callback that adds the component, because the tests
    /// read volumes right after Create without stepping a frame.
    /// </summary>
    private LoadDefaultPrefs Create() => Run.Build(() =>
    {
        var c = new GameObject("LoadDefaultPrefs").AddComponent<LoadDefaultPrefs>();
        c.audioMixer = GameAudio.Mixer;
        return c;
    });

    private static float Db(string name)
    {
        // The lookup itself is asserted, since an unknown parameter could otherwise pass for the
        // valid level 0 dB.
        Assert.True(GameAudio.Mixer.GetFloat(name, out var db));
        return db;
    }

    [Fact]
    public void First_run_writes_the_defaults_flushed_and_turns_sound_on()
    {
        Create();
        Assert.Equal(1, Store.GetInt("music"));
        Assert.Equal(1, Store.GetInt("sfx"));
        // The -1 fallback tells a stored 0 from a missing key.
        Assert.Equal(0, Store.GetInt("controls", -1));
        Assert.Equal(1, Store.GetInt("defaultValues"));
        Assert.Equal(1, Store.FlushCount);
        Assert.Equal(-10f, Db("vol_music"));
        Assert.Equal(0f, Db("vol_sfx"));
    }

    [Theory]
    [InlineData(0, 1, -80f, 0f)]
    [InlineData(1, 0, -10f, -80f)]
    [InlineData(5, 0, -10f, -80f)]
    public void Later_runs_keep_the_players_settings(int music, int sfx, float musicDb, float sfxDb)
    {
        // Marks the defaults as already written, so no flush is expected. A music value of 5 still
        // plays at -10 dB, so nonzero counts as on, while 0 mutes to -80 dB.
        Store.SetInt("defaultValues", 1);
        Store.SetInt("music", music);
        Store.SetInt("sfx", sfx);
        Store.SetInt("controls", 2);
        Create();
        Assert.Equal(music, Store.GetInt("music"));
        Assert.Equal(2, Store.GetInt("controls"));
        Assert.Equal(0, Store.FlushCount);
        Assert.Equal(musicDb, Db("vol_music"));
        Assert.Equal(sfxDb, Db("vol_sfx"));
    }

    [Fact]
    public void Every_scene_creates_it_first()
    {
        SceneBuilders.Register(Run.Engine);
        for (var index = 0; index <= 2; index++)
        {
            Run.Engine.Scenes.LoadNow(index);
            var roots = new List<GameObject>();
            SceneManager.GetActiveScene().GetRootGameObjects(roots);
            // Only the first root object is examined, so adding another root ahead of it in scenes
            // 0 to 2 fails here.
            Assert.NotNull(roots[0].GetComponent<LoadDefaultPrefs>());
        }
    }
}
