using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>The widgets of the stage select panel: the chosen stage, its record, and what unlocks it while it is locked.</summary>
[Serializable]
public sealed class StageSelectUI
{
    public static readonly Color ChosenFrame = new(0.8f, 0.8f, 0.8f, 1f);
    public static readonly Color OtherFrame = new(0.213f, 0.213f, 0.213f, 1f);
    /// <summary>A locked stage's scenery, darkened under its lock.</summary>
    public static readonly Color LockedTint = new(0.16f, 0.17f, 0.24f, 1f);

    // Set by the panel that builds them; every one is there.
    public required GameObject panel_locked;
    public required GameObject panel_unlocked;
    /// <summary>One button per stage, index = stage index.</summary>
    public required CharacterSelectUI.Parts[] stageSelectButtons;
    public required UIText stageNameText;
    public required UIText stageStatsText;
    public required UIText lockedText;
    public required UIButton startButton;
    public required UIButton lockedButton;

    public void UpdateUI(SaveData save)
    {
        int d = (int)GameManager.difficulty;
        bool unlocked = TitleManager.IsStageUnlocked(save, d);
        panel_unlocked.SetActive(unlocked);
        startButton.GameObject.SetActive(unlocked);
        panel_locked.SetActive(!unlocked);
        lockedButton.GameObject.SetActive(!unlocked);

        var language = save.gameSettings.language;
        SetText(stageNameText, StageName(d, language));
        // A stage past the record's entries has no record yet.
        var (highScore, maxLevel) = d >= 0 && d < save.stageStatsArray.Length ? (save.stageStatsArray[d].highScore, save.stageStatsArray[d].maxLevel) : (0, 0);
        SetText(stageStatsText, highScore + "\n" + maxLevel + "\n" + StageGenerator.GetScoreGrade(highScore));
        SetText(lockedText, LockedHint(d, language));

        for (int i = 0; i < stageSelectButtons.Length; i++)
        {
            var b = stageSelectButtons[i];
            b.Frame.Color = i == d ? ChosenFrame : OtherFrame;
            bool open = TitleManager.IsStageUnlocked(save, i);
            b.Picture.Color = open ? Color.White : LockedTint;
            if (b.Lock != null && b.Lock.ActiveSelf == open) b.Lock.SetActive(!open);   // a button may have no lock drawn
        }
    }

    /// <summary>"ステージ1 - 松風"; in English "STAGE 1 - Matsukaze (Pine Wind)".</summary>
    public static string StageName(int stage, Language language) =>
        language == Language.Japanese
            ? "ステージ" + (stage + 1) + " - " + StageGenerator.GetStageName(stage)
            : "STAGE " + (stage + 1) + " - " + StageGenerator.GetStageReading(stage) + " (" + StageGenerator.GetStageNameEnglish(stage) + ")";

    /// <summary>Names the stage before this one (its display number is this stage's index), whose result unlocks it.</summary>
    public static string LockedHint(int stage, Language language) =>
        language == Language.Japanese ? "ステージ" + stage + "で評価A以上を\n獲得せよ！" : "EARN GRADE A OR HIGHER IN STAGE " + stage + "!";

    private static void SetText(UIText t, string s)
    {
        if (t.Text != s) t.Text = s;
    }
}
