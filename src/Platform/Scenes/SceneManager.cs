/*
 * Forwards each call to the scene registry of whichever engine is current at that moment, keeping
 * no state of its own.
 */
namespace Platform;

/// <summary>Static access to the running engine's scenes.</summary>
public static class SceneManager
{
    private static SceneRegistry R => Engine.Current.Scenes;

    public static Scene GetActiveScene() => R.Active;
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => R.LoadAsync(buildIndex);
    public static void LoadScene(int buildIndex) => R.Load(buildIndex);
    public static int SceneCountInBuildSettings => R.SceneCount;
}
