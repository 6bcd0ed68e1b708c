using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Core;

/// <summary>Which levels practice offers, and what a character carries into a practice from a later level.</summary>
public class PracticeRunTests
{
    public static TheoryData<int, int[]> Offers => new()
    {
        { -5, Array.Empty<int>() },
        { 0, Array.Empty<int>() },
        { 1, new[] { 1 } },
        { 9, new[] { 1 } },
        { 10, new[] { 1 } },
        { 11, new[] { 1, 11 } },
        { 29, new[] { 1, 11, 21 } },
        { 30, new[] { 1, 11, 21, 30 } },
        { 35, new[] { 1, 11, 21, 30, 31 } },
        { 60, new[] { 1, 11, 21, 30, 31, 41, 51, 60 } },
        { 61, new[] { 1, 11, 21, 30, 31, 41, 51, 60, 61 } },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Practice_offers_the_start_of_each_ten_levels_and_each_boss_up_to_the_highest_reached(int highest, int[] levels)
    {
        int count = PracticeRun.OfferedCount(highest);
        Assert.Equal(levels, Enumerable.Range(0, count).Select(PracticeRun.OfferedLevel));
        // Asking level by level agrees with the list, for every level up to one past the highest.
        var offered = Enumerable.Range(-1, Math.Max(0, highest) + 3).Where(l => PracticeRun.IsOffered(l, highest));
        Assert.Equal(levels, offered);
    }

    [Fact]
    public void An_edited_save_claiming_a_huge_level_is_offered_no_more_than_the_practice_limit()
    {
        int count = PracticeRun.OfferedCount(int.MaxValue);
        Assert.Equal(PracticeRun.OfferedCount(PracticeRun.MaximumLevel), count);
        Assert.True(PracticeRun.OfferedLevel(count - 1) <= PracticeRun.MaximumLevel);
        Assert.False(PracticeRun.IsOffered(1001, int.MaxValue));

        var save = new SaveData();
        save.stageStatsArray[1].maxLevel = int.MaxValue;
        Assert.Equal(PracticeRun.MaximumLevel, PracticeRun.HighestReached(save, 1));
        save.stageStatsArray = new StageStats[1];   // a record with too few entries, or a hole in it
        Assert.Equal(0, PracticeRun.HighestReached(save, 0));
        Assert.Equal(0, PracticeRun.HighestReached(save, 2));
        Assert.Equal(0, PracticeRun.HighestReached(null, 0));
    }

    /// <summary>(level, item box rate, option units added, weapon levels added in all).</summary>
    [Theory]
    [InlineData(1, 8, 0, 0)]
    [InlineData(8, 8, 0, 0)]        // the item area of level 8 comes in the run itself
    [InlineData(9, 8, 0, 2)]
    [InlineData(31, 8, 0, 6)]
    [InlineData(61, 8, 1, 13)]      // 7 areas: 14 boxes, one of them an option unit
    [InlineData(61, 5, 1, 23)]      // 12 areas: 24 boxes
    [InlineData(31, 0, 0, 0)]       // a character without item areas gathers nothing
    public void A_later_start_carries_the_boxes_a_run_would_have_caught_on_the_way(int level, int rate, int options, int weaponLevels)
    {
        var host = new HeadlessHost();
        World.Current = host.World;
        var pc = new GameObject("ninja").AddComponent<PlayerController>();
        pc.dropItemBoxRate = rate;
        pc.shotLevels = new PlayerController.ShotLevels { shuriken = 3, kunai = 1 };
        pc.optionLevel = 1;
        PracticeLoadout.Apply(pc, level);

        Assert.Equal(1 + options, pc.optionLevel);
        var kinds = Enum.GetValues<PlayerController.ShotLevels.Type>();
        Assert.Equal(4 + weaponLevels, kinds.Sum(pc.shotLevels.GetLevel));
        // Spread over the nine weapons in turn: no weapon is more than one ahead of another.
        var raised = kinds.Select(k => pc.shotLevels.GetLevel(k) - (k == PlayerController.ShotLevels.Type.Shuriken ? 3 : k == PlayerController.ShotLevels.Type.Kunai ? 1 : 0)).ToArray();
        Assert.True(raised.Max() - raised.Min() <= 1, string.Join(",", raised));
    }
}
