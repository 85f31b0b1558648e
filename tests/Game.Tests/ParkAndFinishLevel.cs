namespace Game.Tests;

/// <summary>
/// A straight level with one slot at z 20 and the finish at z 48, kept here so tests that drive by
/// timings or positions do not depend on how the shipped level 1 is laid out.
/// </summary>
internal static class ParkAndFinishLevel
{
    public const string Json = """
        {
          "spawn": {"pos": [0, 0, -45], "yaw": 0},
          "ground": {"size": [24, 120]},
          "objects": [
            {"template": "wall", "pos": [-12.0, 0, 0.0], "size": [0.5, 1.5, 120]},
            {"template": "wall", "pos": [12.0, 0, 0.0], "size": [0.5, 1.5, 120]},
            {"template": "wall", "pos": [0, 0, -60.0], "size": [24, 1.5, 0.5]},
            {"template": "wall", "pos": [0, 0, 60.0], "size": [24, 1.5, 0.5]},
            {"template": "cone", "pos": [-5, 0, -20]}, {"template": "cone", "pos": [5, 0, -20]},
            {"id": "slot1", "template": "parkingSlot", "pos": [0, 0, 20], "size": [3.2, 6.4], "toActive": ["finish1"]},
            {"template": "cone", "pos": [-2.6, 0, 16.4]}, {"template": "cone", "pos": [-2.6, 0, 23.6]},
            {"template": "cone", "pos": [2.6, 0, 16.4]}, {"template": "cone", "pos": [2.6, 0, 23.6]},
            {"id": "finish1", "template": "finish", "pos": [0, 0, 48], "size": [8, 3, 4], "active": false}
          ]
        }
        """;
}
