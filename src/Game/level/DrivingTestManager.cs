/// <summary>Level-authoring aid: numbers a list of level records, hides their assets, shows one.</summary>
public class DrivingTestManager : Behaviour
{
    /// <summary>One authored level: its number, spawn point, asset and the objects it switches.</summary>
    public sealed class Level
    {
        public int LevelNo;
        public Transform? SpwanPoint;
        public Transform? LevelAsset;
        public GameObject[] ToActive = Array.Empty<GameObject>();
        public GameObject[] ToDeActive = Array.Empty<GameObject>();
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
    /// Numbers follow list position, so the entry at index 0 becomes level 1 and any authored
    /// LevelNo is overwritten. Run it before SetLevelData, which finds its level by these numbers.
    /// </summary>
    public void InitLevelsData()
    {
        for (var i = 0; i < _levelsList.Count; i++)
        {
            _levelsList[i].LevelNo = i + 1;
            _levelsList[i].LevelAsset?.GameObject.SetActive(false);
        }
    }

    public void SetLevelData(Level currentlevel)
    {
        foreach (var level in _levelsList)
        {
            // Matching is by number, not by reference, so the argument need not be the list's own
            // object; the first entry with that number wins.
            if (level.LevelNo != currentlevel.LevelNo) continue;
            Log.Info("Level No : " + level.LevelNo);
            level.LevelAsset?.GameObject.SetActive(true);
            break;
        }
        // These arrays come from the argument, not the matched entry, and are applied even when no
        // number matched. Deactivation runs second, so an object in both arrays ends up inactive.
        foreach (var go in currentlevel.ToActive) go?.SetActive(true);
        foreach (var go in currentlevel.ToDeActive) go?.SetActive(false);
    }

    public void test() => Log.Info("hello");
}
