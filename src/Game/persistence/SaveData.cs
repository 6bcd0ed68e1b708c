namespace Mirrowisp.Game.Persistence;

/// <summary>
/// All progress and settings of the game, stored as one JSON file. The order of the fields is the order of the
/// keys in the file; other components change the fields in place and the next save writes them.
/// </summary>
public sealed class SaveData
{
    public const int FreshCharacterSlots = 200;
    public const int FreshStageSlots = 10;
    public const int FreshStageStatsEntries = 4;

    public int coin;
    /// <summary>Indexed by character id.</summary>
    public bool[] unlockedCharacters = new bool[FreshCharacterSlots];
    /// <summary>Indexed by difficulty value.</summary>
    public bool[] unlockedStage = new bool[FreshStageSlots];
    /// <summary>Indexed by difficulty value (0 to 2); the fourth entry is kept but unused.</summary>
    public StageStats[] stageStatsArray = FreshStageStats(FreshStageStatsEntries);
    public PlayData playData = new();
    public GameSettings gameSettings = new();
    public bool isRequestedReview;

    /// <summary>The number of owned characters (every entry counts).</summary>
    public int GetNumOfCharactersUnlocked()
    {
        if (unlockedCharacters == null) return 0;
        int count = 0;
        foreach (bool unlocked in unlockedCharacters)
            if (unlocked) count++;
        return count;
    }

    internal static StageStats[] FreshStageStats(int count)
    {
        var stats = new StageStats[count];
        for (int i = 0; i < count; i++) stats[i] = new StageStats();
        return stats;
    }
}

/// <summary>The best score and the highest level reached on one stage.</summary>
public sealed class StageStats
{
    public int highScore;
    public int maxLevel;
}

/// <summary>Lifetime play statistics.</summary>
public sealed class PlayData
{
    public SimpleTimeSpan playTime;
    public int gamePlayedTimes;
    /// <summary>Never changed by the game; kept as read.</summary>
    public int damagedTimes;
    public int collectedPowerUp;
    public int collecedCoins;
    public int enemiesDefeated;
    public int bossesDefeated;

    /// <summary>Counts one defeated enemy or boss; like the end-of-run counters it stops at the largest int instead of wrapping.</summary>
    public void CountDefeat(bool boss)
    {
        if (boss) bossesDefeated = SaturatingAdd(bossesDefeated, 1);
        else enemiesDefeated = SaturatingAdd(enemiesDefeated, 1);
    }

    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
