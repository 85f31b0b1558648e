/*
 * Keeps the ordered root objects of one scene; descendants are not listed but point to it through
 * their own Scene property. AddRoot sets that link, while RemoveRoot leaves it for the caller to
 * change. SnapshotRoots returns a copy, so roots can be removed while a caller loops over it.
 */
namespace Platform;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => _roots.Count;
    public GameObject GetRoot(int index) => _roots[index];

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots);

    internal void AddRoot(GameObject go)
    {
        go.Scene = this;
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        // Clamped after the removal: with three roots, int.MaxValue becomes 2, the last place.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal GameObject[] SnapshotRoots() => _roots.ToArray();

    public override string ToString() => $"{Name} ({BuildIndex})";
}
