namespace Platform;

/// <summary>Templates the game can load by name (the built-in resources).</summary>
public sealed class PrefabLibrary
{
    private readonly Dictionary<string, Prefab> _prefabs = new(StringComparer.Ordinal);

    public void Register(Prefab prefab) => _prefabs[prefab.Name] = prefab;

    public Prefab? Load(string name)
    {
        if (_prefabs.TryGetValue(name, out var prefab)) return prefab;
        Log.Warning("No template named \"{0}\" in the built-in resources", name);
        return null;
    }
}
