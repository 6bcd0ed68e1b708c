// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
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

    public GameObject panel_locked;
    public GameObject panel_unlocked;
    /// <summary>One button per stage, index = stage index.</summary>
    public CharacterSelectUI[] stageSelectButtons = Array.Empty<CharacterSelectUI>();
    public UIText stageNameText;
    public UIText stageStatsText;
    public UIText lockedText;
    public UIButton startButton;
    public UIButton lockedButton;

    public void UpdateUI(SaveData save)
    {
        if (save == null) return;
        int d = (int)GameManager.difficulty;
        bool unlocked = TitleManager.IsStageUnlocked(save, d);
        panel_unlocked?.SetActive(unlocked);
        startButton?.GameObject.SetActive(unlocked);
        panel_locked?.SetActive(!unlocked);
        lockedButton?.GameObject.SetActive(!unlocked);

        var language = save.gameSettings?.language ?? Language.Japanese;
        SetText(stageNameText, StageName(d, language));
        var stats = save.stageStatsArray != null && d >= 0 && d < save.stageStatsArray.Length ? save.stageStatsArray[d] : null;
        int highScore = stats?.highScore ?? 0, maxLevel = stats?.maxLevel ?? 0;
        SetText(stageStatsText, highScore + "\n" + maxLevel + "\n" + StageGenerator.GetScoreGrade(highScore));
        SetText(lockedText, LockedHint(d, language));

        for (int i = 0; i < stageSelectButtons.Length; i++)
        {
            var b = stageSelectButtons[i];
            if (b == null) continue;
            if (b.frame != null) b.frame.Color = i == d ? ChosenFrame : OtherFrame;
            bool open = TitleManager.IsStageUnlocked(save, i);
            if (b.characterImage != null) b.characterImage.Color = open ? Color.White : LockedTint;
            if (b.lockIcon != null && b.lockIcon.ActiveSelf == open) b.lockIcon.SetActive(!open);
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
        if (t != null && t.Text != s) t.Text = s;
    }
}
