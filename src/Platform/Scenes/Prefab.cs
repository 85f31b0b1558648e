using System.Numerics;

namespace Platform;

/// <summary>
/// A template: a named factory that builds a fresh object tree. Instantiating runs the factory
/// inside a build, so the copy's components wake only once the whole tree exists.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Engine.Current.Build(() =>
    {
        var go = _build();
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    });

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Engine.Current.Build(() =>
    {
        var go = _build();
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    });

    public override string ToString() => Name;
}
