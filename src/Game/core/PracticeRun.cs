using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;

namespace Mirrowisp.Game.Core;

/// <summary>
/// Practice: a run of an unlocked stage that starts at a level the player has already reached there, at the start of
/// each ten levels (1, 11, 21, …) or on a boss level (30, 60, …). A practice run earns nothing and counts for nothing:
/// no coins, no statistics, no high score or highest level, no unlock, no leaderboard entry; its recording is kept
/// apart from the stage's last run.
/// </summary>
public static class PracticeRun
{
    /// <summary>
    /// The highest level practice offers, whatever a save claims: far beyond any run a player sits through (a level
    /// takes ten seconds or more), and it keeps an edited save from asking for a start no run could have reached.
    /// </summary>
    public const int MaximumLevel = 999;

    /// <summary>Levels offered within each stretch of <see cref="StageGenerator.BossEvery"/> levels, from its start.</summary>
    private static readonly int[] InStretch = { 1, 11, 21, StageGenerator.BossEvery };

    /// <summary>
    /// Process-wide, like the chosen stage: the level the next main scene starts at as a practice run, or 0 for an
    /// ordinary run. Set by the title's practice chooser, cleared by every other way of starting a run.
    /// </summary>
    public static int Level { get; set; }

    /// <summary>The highest level reached on a stage, from the save (0 when there is none or the record is short).</summary>
    public static int HighestReached(SaveData? save, int stage)
    {
        var stats = save?.stageStatsArray;
        if (stats == null || stage < 0 || stage >= stats.Length || stats[stage] == null) return 0;
        return Math.Clamp(stats[stage].maxLevel, 0, MaximumLevel);
    }

    /// <summary>How many start levels practice offers to a player whose highest level is <paramref name="highest"/>.</summary>
    public static int OfferedCount(int highest)
    {
        highest = Math.Min(highest, MaximumLevel);
        if (highest < 1) return 0;
        int stretches = highest / StageGenerator.BossEvery, rest = highest % StageGenerator.BossEvery;
        int count = stretches * InStretch.Length;
        for (int i = 0; i < InStretch.Length && InStretch[i] <= rest; i++) count++;
        return count;
    }

    /// <summary>The <paramref name="index"/>-th start level offered, lowest first (1, 11, 21, 30, 31, 41, 51, 60, …).</summary>
    public static int OfferedLevel(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index / InStretch.Length * StageGenerator.BossEvery + InStretch[index % InStretch.Length];
    }

    /// <summary>Whether a run may start at <paramref name="level"/> for a player whose highest level is <paramref name="highest"/>.</summary>
    public static bool IsOffered(int level, int highest)
    {
        if (level < 1 || level > Math.Min(highest, MaximumLevel)) return false;
        int inStretch = (level - 1) % StageGenerator.BossEvery + 1;
        return Array.IndexOf(InStretch, inStretch) >= 0;
    }
}
