using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>The widget of the statistics panel: the lifetime play statistics, one value a line.</summary>
[Serializable]
public sealed class StatisticsUI
{
    public required UIText statisticsText;

    public void UpdateUI(SaveData save, int numberOfCharacters)
    {
        string text = Compose(save, numberOfCharacters);
        if (statisticsText.Text != text) statisticsText.Text = text;
    }

    /// <summary>
    /// Play time, runs, owned characters out of all, power-ups, coins, enemies and bosses defeated; the labels
    /// beside them are the panel's own captions.
    /// </summary>
    public static string Compose(SaveData save, int numberOfCharacters)
    {
        var p = save.playData;
        return string.Join("\n",
            p.playTime.ToString(),
            p.gamePlayedTimes.ToString(),
            save.GetNumOfCharactersUnlocked() + "/" + numberOfCharacters,
            p.collectedPowerUp.ToString(),
            p.collecedCoins.ToString(),
            p.enemiesDefeated.ToString(),
            p.bossesDefeated.ToString());
    }
}
