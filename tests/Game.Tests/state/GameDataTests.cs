/*
 * Checks how GameData turns stored integers into star totals and progress. Tests write
 * "levels_played_" and "stars_level_" keys directly to Store, then ask GameData.Instance, which
 * loads them anew on each access. Because of that, data must be stored before Instance is read.
 */
namespace Game.Tests.state;

public sealed class GameDataTests : GameTestBase
{
    [Fact]
    public void Totals_sum_the_stored_stars_up_to_the_levels_played()
    {
        Store.SetInt("levels_played_modern", 3);
        Store.SetInt("stars_level_modern_1", 3);
        Store.SetInt("stars_level_modern_2", 2);
        Store.SetInt("stars_level_modern_4", 3); // beyond levels played: not counted
        // Levels 1 to 3 give 3 + 2 + 0, as level 3 has no key and counts as zero.
        Assert.Equal(5, GameData.Instance.StarsSecured("modern"));
        Assert.Equal(0, GameData.Instance.StarsSecured("classic"));
    }

    [Theory]
    [InlineData("racing", 2)]
    [InlineData("time", 1)]
    [InlineData("Modern", 0)]
    [InlineData("arcade", 0)]
    public void Each_mode_name_has_its_own_total(string mode, int expected)
    {
        // Two modes hold different totals at once, so mixing up their keys would show as a wrong
        // number.
        Store.SetInt("levels_played_racing", 1);
        Store.SetInt("stars_level_racing_1", 2);
        Store.SetInt("levels_played_time", 1);
        Store.SetInt("stars_level_time_1", 1);
        Assert.Equal(expected, GameData.Instance.StarsSecured(mode));
    }

    [Fact]
    public void Every_access_reads_the_store_afresh()
    {
        var before = GameData.Instance;
        Store.SetInt("levels_played_modern", 1);
        Store.SetInt("stars_level_modern_1", 3);
        // The earlier object keeps the totals it loaded, so a held reference goes stale after a
        // write.
        Assert.Equal(0, before.StarsSecured("modern"));
        Assert.Equal(3, GameData.Instance.StarsSecured("modern"));
        Assert.NotSame(before, GameData.Instance);
    }

    [Fact]
    public void AddStars_only_raises_progress_and_flushes()
    {
        Store.SetInt("levels_played_modern", 3);
        GameData.Instance.AddStars(2, 5, "modern");
        // Playing level 5 lifts progress from 3 to 5. Progress and stars both change, with two
        // flushes in all.
        Assert.Equal(5, Store.GetInt("levels_played_modern"));
        Assert.Equal(2, Store.GetInt("stars_level_modern_5"));
        Assert.Equal(2, Store.FlushCount);

        GameData.Instance.AddStars(1, 5, "modern");
        // One star is below the stored two, so nothing is written and the flush count stays at 2.
        Assert.Equal(2, Store.GetInt("stars_level_modern_5"));
        Assert.Equal(2, Store.FlushCount);

        Store.SetInt("stars_level_modern_2", 2);
        GameData.Instance.AddStars(3, 2, "modern");
        // Level 2 lies below the progress of 5, so only its stars rise. The total is then 3 for
        // level 2 plus 2 for level 5.
        Assert.Equal(5, Store.GetInt("levels_played_modern"));
        Assert.Equal(3, Store.GetInt("stars_level_modern_2"));
        Assert.Equal(5, GameData.Instance.StarsSecured("modern"));
    }

    /// <summary>
    /// The level itself is excluded: level 11 gives (11 - 1) * 3 = 30, and level 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(11, 30)]
    [InlineData(2, 3)]
    public void Total_stars_is_three_per_earlier_level(int level, int expected) =>
        Assert.Equal(expected, GameData.Instance.TotalStars("modern", level));

    [Fact]
    public void GetStars_reads_the_decimal_level_key()
    {
        Store.SetInt("stars_level_modern_12", 2);
        // Stars for a single level are returned even though levels played is still 0, unlike in
        // StarsSecured.
        Assert.Equal(2, GameData.Instance.GetStars("modern", 12));
        Assert.Equal(0, GameData.Instance.GetStars("modern", 13));
        Assert.Equal(0, GameData.Instance.LevelsPlayed("modern"));
    }
}
