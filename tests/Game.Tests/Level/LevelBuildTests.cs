/*
 * Starts gameplay in mode 2 or 3 and checks that the played level's group alone has children while
 * mode 1's course stays empty.
 */
namespace Game.Tests.Level;

public class LevelBuildTests
{
    [Theory]
    [InlineData(3, 2)]
    [InlineData(3, 7)]
    [InlineData(2, 3)]
    public void Only_the_played_level_is_built_and_the_other_groups_stay_empty(int mode, int level)
    {
        using var g = Gameplay.Start(mode: mode, level: level);
        var groups = mode == 3 ? g.Levels.Transform : g.Levels._levelObjectsMode2!;
        // Mode 3's groups begin at child 1, so level 2 is child 2; mode 2's begin at 0, so level 3
        // is child 2.
        var first = mode == 3 ? 1 : 0;
        var played = mode == 3 ? g.Levels.Mode3Level : g.Levels.Mode2Level - 1;
        Assert.True(groups.ChildCount - first >= 3);
        for (var k = first; k < groups.ChildCount; k++)
            Assert.Equal(k == played, groups.GetChild(k).ChildCount > 0);
        Assert.Equal(0, g.Levels._mode1!.Transform.Find("Course")?.ChildCount ?? 0);
    }
}
