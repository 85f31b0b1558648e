namespace Platform.Pooling;

/// <summary>Pools of scene objects: taken ones are activated, given back ones deactivated, discarded ones destroyed.</summary>
public static class GameObjectPool
{
    /// <summary>A pool whose new instances come from <paramref name="create"/> (which should make them inactive).</summary>
    public static ObjectPool<GameObject> Create(Func<GameObject> create, int defaultCapacity = ObjectPool<GameObject>.DefaultCapacity,
        int maxSize = ObjectPool<GameObject>.DefaultMaxSize) =>
        new(create, static go => go.SetActive(true), static go => go.SetActive(false), static go => Behaviour.Destroy(go), defaultCapacity, maxSize);

    /// <summary>A pool of copies of <paramref name="template"/>, each made inactive under <paramref name="parent"/>.</summary>
    public static ObjectPool<GameObject> Of(Prefab template, Transform? parent = null, int defaultCapacity = ObjectPool<GameObject>.DefaultCapacity,
        int maxSize = ObjectPool<GameObject>.DefaultMaxSize) =>
        Create(() =>
        {
            var go = Behaviour.Instantiate(template, parent);
            go.SetActive(false);
            return go;
        }, defaultCapacity, maxSize);
}
