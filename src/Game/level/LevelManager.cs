/// <summary>Level-authoring aid: pairs spawn points with level assets by child order and hides the assets.</summary>
public class LevelManager : Behaviour
{
    /// <summary>One authored level: its number, spawn point and asset.</summary>
    public struct Level
    {
        public int LevelNo;
        public Transform? SpwanPoint;
        public Transform? LevelAsset;
    }

    public Transform? LevelsTransformParent;
    public Transform? SpwansTransformParent;
    public List<Level> _levelsList = new();
    public Transform[] SpwanCounts = Array.Empty<Transform>();
    public Transform[] LevelsCounts = Array.Empty<Transform>();
    public GameObject[] _vehicles = Array.Empty<GameObject>();

    public List<Level> LevelsList => _levelsList;
    public GameObject[] Vehicles => _vehicles;

    /// <summary>
    /// Rebuilds the arrays and the list from the children of both parents; if either parent is
    /// missing, it warns and leaves them as they were.
    /// </summary>
    public void InitLevelsData()
    {
        if (SpwansTransformParent == null || LevelsTransformParent == null)
        {
            Log.Warning("LevelManager on {0} needs both the spawn and the level parents", Name);
            return;
        }
        // The pair count is the smaller child count: 5 spawn points and 3 levels give 3 pairs.
        var n = SpwansTransformParent.ChildCount;
        if (LevelsTransformParent.ChildCount < n)
        {
            Log.Warning("LevelManager on {0}: {1} spawn points but only {2} levels; pairing the first {2}", Name, n, LevelsTransformParent.ChildCount);
            n = LevelsTransformParent.ChildCount;
        }
        // Sized by the full spawn count, not n, so it can be longer than LevelsCounts and the
        // list.
        SpwanCounts = new Transform[SpwansTransformParent.ChildCount];
        for (var i = 0; i < SpwanCounts.Length; i++) SpwanCounts[i] = SpwansTransformParent.GetChild(i);
        // Without clearing, a second call would append every pair again.
        _levelsList.Clear();
        LevelsCounts = new Transform[n];
        for (var i = 0; i < n; i++) LevelsCounts[i] = LevelsTransformParent.GetChild(i);
        for (var i = 0; i < n; i++)
        {
            LevelsCounts[i].GameObject.SetActive(false);
            // Child i of one parent pairs with child i of the other, so sibling order matters.
            // Level is a struct: changing a listed entry means storing the whole value back.
            _levelsList.Add(new Level { LevelNo = i + 1, SpwanPoint = SpwanCounts[i], LevelAsset = LevelsCounts[i] });
        }
    }

    public void test() => Log.Info("hello");
}
