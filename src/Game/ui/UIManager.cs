using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>One weapon-level indicator of the HUD.</summary>
public sealed class ItemLevelUI : Component
{
    /// <summary>The level's number; an indicator without one shows nothing.</summary>
    public UIText? levelText;
}

/// <summary>
/// The main scene's overlay: shows the panel of the game state, fills the playing HUD and the result screen,
/// feeds the in-game settings and tips panels, and runs the full-screen fades. Texts follow their values every frame
/// but are made again only when a value changes, so a frame that changes nothing makes no string.
/// </summary>
public sealed class UIManager : Component
{
    // Given by the scene (see MainHud) before the hub wakes, and checked then: every panel and widget below must be
    // there. The second fade is not used here, and the pause question is asked by the pause menu's buttons.
    public Fade? fade_FlashEffect;
    public Fade? fade_FadeEffect;
    public GameObject? panel_Playing;
    public GameObject? panel_Paused;
    public GameObject? panel_Result;
    public GameObject? panel_Settings;
    public GameObject? panel_playTips;
    public UISlider? targetHPBar;
    public UIText? scoreText;
    public UIText? levelText;
    public UIText? coinText;
    public ItemLevelUI[] itemLevelUIs = Array.Empty<ItemLevelUI>();
    public UIText? resultText;
    public UIButton? adBonusButton;
    public UIText? adBonusText;
    public UIText? allCoinText;
    public SettingsUI? settingsUI;
    public PlayTipsUI? playTipsUI;
    /// <summary>"Restart?" / "Main menu?" over the pause menu.</summary>
    public ConfirmDialog? pauseQuestion;

    // The scene's hub, found in Start.
    private GameManager? gameManager;
    private int textOfCoins;

    /// <summary>The coin balance currently shown on the result screen.</summary>
    public int DisplayedCoins => textOfCoins;

    protected override void Awake()
    {
        // One missing is named here, rather than a screen that never shows or a number that never moves.
        this.Require(fade_FadeEffect);
        this.Require(panel_Playing);
        this.Require(panel_Paused);
        this.Require(panel_Result);
        this.Require(panel_Settings);
        this.Require(panel_playTips);
        this.Require(targetHPBar);
        this.Require(scoreText);
        this.Require(levelText);
        this.Require(coinText);
        this.Require(resultText);
        this.Require(adBonusButton);
        this.Require(adBonusText);
        this.Require(allCoinText);
        this.Require(settingsUI);
        this.Require(playTipsUI);
        foreach (var level in itemLevelUIs) level.Require(level.levelText);
    }

    protected override void Start()
    {
        gameManager = GameManager.Of(this);
        var save = gameManager.Require(gameManager.saveDataManager).saveData;
        textOfCoins = save.coin;
        this.Require(settingsUI).InitUI(save.gameSettings);
        this.Require(playTipsUI).InitUI();
        FadeOut(null);
    }

    /// <summary>
    /// For a new run in the same scene: the question over the pause menu closes; the panels follow the new state, the
    /// coin balance and the settings are read again and the screen uncovers before the next frame, as in a new scene.
    /// </summary>
    public void ResetForRun()
    {
        if (pauseQuestion != null) pauseQuestion.Close();
        if (adBonusButton != null) adBonusButton.GameObject.SetActive(true);
        StartAgain();
    }

    public void FadeIn(Action action)
    {
        this.Require(fade_FadeEffect).FadeIn(0.2f, action);
    }

    public void FadeOut(Action? action)
    {
        this.Require(fade_FadeEffect).FadeOut(0.2f, action);
    }

    /// <summary>
    /// A faint flicker of the fade's own (black) cover: it starts at 1.5 % and clears at the pace of a 2 s fade, so
    /// it is gone in about 0.03 s.
    /// </summary>
    public void Flash() => this.Require(fade_FadeEffect).FadeOut(2.0f, null, 0.015f);

    protected override void Update()
    {
        var gameManager = this.Require(this.gameManager);
        var state = gameManager.state;
        Show(this.Require(panel_Playing), state == GameManager.State.Playing);
        Show(this.Require(panel_Paused), state == GameManager.State.Paused);
        Show(this.Require(panel_Result), state == GameManager.State.Result);
        Show(this.Require(panel_Settings), state == GameManager.State.Settings);
        Show(this.Require(panel_playTips), state == GameManager.State.PlayTips);

        var save = gameManager.Require(gameManager.saveDataManager).saveData;
        switch (state)
        {
            case GameManager.State.Playing: UpdatePlaying(gameManager, save); break;
            case GameManager.State.Result: UpdateResult(gameManager, save); break;
            case GameManager.State.Settings: this.Require(settingsUI).UpdateUI(save.gameSettings); break;
            case GameManager.State.PlayTips: this.Require(playTipsUI).UpdateUI(save.gameSettings.language); break;
        }
    }

    private static void Show(GameObject panel, bool visible)
    {
        if (panel.ActiveSelf != visible) panel.SetActive(visible);
    }

    // Rebuilding the same strings every frame would allocate; remember what each text shows.
    private int shownScore = int.MinValue, shownLevel = int.MinValue, shownCoin = int.MinValue;
    private Language shownLanguage = (Language)(-1);
    private readonly int[] shownLevels = new int[16];
    // The next level's text, made on a quiet frame so that the frame the level rises makes no string.
    private string nextLevelText = string.Empty;
    private int nextLevel = int.MinValue;
    private Language nextLevelLanguage = (Language)(-1);

    private void UpdatePlaying(GameManager gameManager, SaveData save)
    {
        var scores = gameManager.Require(gameManager.scoreManager);
        int level = gameManager.Require(gameManager.stageGenerator).level;
        var language = save.gameSettings.language;
        if (language == Language.English || language == Language.Japanese)
        {
            bool relabel = language != shownLanguage;
            string scoreLabel = language == Language.English ? "SCORE " : "得点 ";
            string levelLabel = language == Language.English ? "LEVEL " : "レベル ";
            if (relabel || scores.Score != shownScore) this.Require(scoreText).Text = scoreLabel + scores.Score;
            bool levelChanged = relabel || level != shownLevel;
            if (levelChanged)
                this.Require(levelText).Text = nextLevel == level && nextLevelLanguage == language ? nextLevelText : levelLabel + level;
            else if (nextLevel != level + 1 || nextLevelLanguage != language)
            {
                nextLevelText = levelLabel + (level + 1);
                nextLevel = level + 1;
                nextLevelLanguage = language;
            }
            shownLanguage = language;
            shownScore = scores.Score;
            shownLevel = level;
        }
        if (scores.Coin != shownCoin) { this.Require(coinText).Text = scores.Coin.ToString(); shownCoin = scores.Coin; }

        var bar = this.Require(targetHPBar);
        var target = gameManager.target;
        // A target that has been destroyed since (killed, or scrolled away) is no target any more.
        if (target == null || !target.Exists) bar.SetValueWithoutNotify(0f);
        else
        {
            bar.MaxValue = target.maxHP;
            bar.SetValueWithoutNotify(target.HP);
        }

        var player = gameManager.player;
        for (int i = 0; i < itemLevelUIs.Length; i++)
        {
            var ui = itemLevelUIs[i];
            var text = ui.Require(ui.levelText);
            int lv = player != null && player.Exists ? player.GetPowerUpLevel((Mirrowisp.Game.Player.ItemBox.ItemType)i) : 0;
            if (i < shownLevels.Length && shownLevels[i] == lv && text.Text.Length > 0) continue;
            if (i < shownLevels.Length) shownLevels[i] = lv;
            text.Text = lv.ToString();
        }
    }

    // The result's texts, made again only when a value they show changes.
    private string shownStageName = string.Empty;
    private int resultScore = int.MinValue, resultCoin = int.MinValue, resultLevel = int.MinValue, bonusLevel = int.MinValue;
    private readonly CountUpTexts balanceTexts = new();

    private void UpdateResult(GameManager gameManager, SaveData save)
    {
        var scores = gameManager.Require(gameManager.scoreManager);
        int level = gameManager.Require(gameManager.stageGenerator).level;
        string stageName = save.gameSettings.language == Language.English
            ? StageGenerator.GetStageNameEnglish((int)GameManager.difficulty)
            : StageGenerator.GetStageName((int)GameManager.difficulty);
        if (stageName != shownStageName || scores.Score != resultScore || scores.Coin != resultCoin || level != resultLevel)
        {
            this.Require(resultText).Text = stageName + "\n" + scores.Score + "\n" + scores.Coin + "\n" + level + "\n\n" + StageGenerator.GetScoreGrade(scores.Score);
            (shownStageName, resultScore, resultCoin, resultLevel) = (stageName, scores.Score, scores.Coin, level);
        }
        if (level != bonusLevel)
        {
            this.Require(adBonusText).Text = StageGenerator.GetBonusCoinValue(level).ToString(System.Globalization.CultureInfo.InvariantCulture);
            bonusLevel = level;
        }
        bool watched = gameManager.adsManager != null && gameManager.adsManager.AdWatched;
        // A practice run earns no coins, the video's bonus included.
        bool offer = !watched && !gameManager.IsPractice;
        var bonus = this.Require(adBonusButton).GameObject;
        if (bonus.ActiveSelf != offer) bonus.SetActive(offer);

        int balance = save.coin;
        // At least a coin a frame: a run's coins divided by 60 is 0 for a run of fewer than 60 coins.
        int step = Math.Max(1, watched ? 60 : scores.Coin / 60);
        this.Require(allCoinText).Text = balanceTexts.TextOf(textOfCoins, balance, step);
        if (textOfCoins < balance) textOfCoins = Math.Min(balance, textOfCoins + step);
    }
}
