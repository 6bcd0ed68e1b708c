// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>
/// Draws the title scene: shows the panel of the controller's state, builds the character buttons, and refreshes
/// the open panel every frame from the save record and the choices of stage and character.
/// </summary>
public sealed class TitleUIManager : Component
{
    public static readonly Color SelectedFrame = new(0.85f, 0.85f, 0.85f, 1f);
    public static readonly Color OtherFrame = new(0.15f, 0.15f, 0.15f, 1f);
    /// <summary>A character not owned yet: its figure in black, a silhouette (with a lock over it).</summary>
    public static readonly Color LockedTint = Color.Black;

    // Designer settings.
    public Fade fade;
    public GameObject panel_mainManu;
    public GameObject panel_characterSelect;
    public GameObject panel_stageSelect;
    public GameObject panel_settings;
    public GameObject panel_playTips;
    public GameObject panel_appInfo;
    public GameObject panel_credits;
    public GameObject panel_statistics;
    public StageSelectUI stageSelectUI = new();
    public CharacterSelectManuUI characterSelectManuUI = new();
    public SettingsUI settingsUI = new();
    public PlayTipsUI playTipsUI = new();
    public StatisticsUI statisticsUI = new();
    /// <summary>Optional coin balance on the main menu.</summary>
    public UIText mainManuCoinText;
    /// <summary>"Quit the game?", asked by the quit button and by Escape on the main menu.</summary>
    public UI.ConfirmDialog quitQuestion;

    // Run-time state.
    public readonly List<CharacterSelectUI> characterSelectUIs = new();
    public bool isShowingShopConfiPanel;
    private TitleManager titleManager;
    private int transitions;
    private int lastTipsIndex = -1;

    /// <summary>Whether a panel change is covering or uncovering the screen.</summary>
    public bool IsTransitioning => transitions > 0;

    protected override void Start()
    {
        titleManager = this.RequireTagged<TitleManager>(TagNames.GameController);
        // The title scene builds every panel; one missing is named here rather than never shown.
        this.Require(fade);
        this.Require(panel_mainManu);
        this.Require(panel_characterSelect);
        this.Require(panel_stageSelect);
        this.Require(panel_settings);
        this.Require(panel_playTips);
        this.Require(panel_appInfo);
        this.Require(panel_credits);
        this.Require(panel_statistics);
        BuildCharacterButtons();
        settingsUI.InitUI(SaveRecord.gameSettings);
        playTipsUI.InitUI();
    }

    private SaveData SaveRecord => titleManager.Require(titleManager.saveDataManager).saveData;

    private void BuildCharacterButtons()
    {
        var panel = characterSelectManuUI;
        var parent = this.Require(panel.characterButtonsParent);
        characterSelectUIs.Clear();
        var old = new List<GameObject>();
        for (int i = 0; i < parent.Transform.childCount; i++) old.Add(parent.Transform.GetChild(i).GameObject);
        foreach (var child in old)
        {
            // Out of the layout at once; the object itself goes at the end of the frame.
            child.SetActive(false);
            GameObject.Destroy(child);
        }
        var buttonTemplate = this.Require(panel.csUITemplate);
        var templates = titleManager.playerTemplates;
        for (int i = 0; i < templates.Length; i++)
        {
            int id = i;
            var ui = GameObject.World.Instantiate(buttonTemplate, parent.Transform);
            ui.GameObject.Name = "Character " + i;
            ui.Require(ui.button).AddListener(() =>
            {
                if (GameManager.selectedPlayer != id) titleManager.PlaySound(titleManager.clickSound);
                titleManager.SelectPlayer(id);
            });
            if (ui.characterImage != null) ui.characterImage.Sprite = templates[i].Prototype.characterInfo.sprite_back;
            characterSelectUIs.Add(ui);
        }
    }

    protected override void Update()
    {
        SetPanelsActive();
        var save = SaveRecord;
        var state = titleManager.state;
        // The confirmation belongs to the character panel; it never waits behind another panel.
        if (state != TitleManager.State.CharacterSelect && state != TitleManager.State.Shop) isShowingShopConfiPanel = false;
        if (state != TitleManager.State.PlayTips) lastTipsIndex = -1;
        switch (state)
        {
            case TitleManager.State.MainManu:
                if (mainManuCoinText != null) SetText(mainManuCoinText, save.coin.ToString());
                break;
            case TitleManager.State.CharacterSelect:
            case TitleManager.State.Shop:
                RefreshCharacterPanel(save, state);
                break;
            case TitleManager.State.StageSelect:
                stageSelectUI.UpdateUI(save);
                break;
            case TitleManager.State.Settings:
                settingsUI.UpdateUI(save.gameSettings);
                break;
            case TitleManager.State.PlayTips:
                UpdateTips(save);
                break;
            case TitleManager.State.Statistics:
                statisticsUI.UpdateUI(save, titleManager.playerTemplates.Length);
                break;
        }
    }

    /// <summary>Shows the panel of the current state and hides the others.</summary>
    public void SetPanelsActive()
    {
        var s = titleManager.state;
        panel_mainManu.SetActive(s == TitleManager.State.MainManu);
        panel_characterSelect.SetActive(s == TitleManager.State.CharacterSelect || s == TitleManager.State.Shop);
        panel_stageSelect.SetActive(s == TitleManager.State.StageSelect);
        panel_settings.SetActive(s == TitleManager.State.Settings);
        panel_playTips.SetActive(s == TitleManager.State.PlayTips);
        panel_appInfo.SetActive(s == TitleManager.State.AppInfo);
        panel_credits.SetActive(s == TitleManager.State.Credits);
        panel_statistics.SetActive(s == TitleManager.State.Statistics);
    }

    /// <summary>Opens (true) or closes (false) the purchase confirmation.</summary>
    public void ShowShopConfiPanel(bool show)
    {
        if (show != isShowingShopConfiPanel) titleManager.PlaySound(titleManager.clickSound);
        isShowingShopConfiPanel = show;
    }

    /// <summary>Covers the screen over <paramref name="time"/>, runs <paramref name="action"/>, then uncovers it over the same time.</summary>
    public void FadeInAndOut(float time, Action action)
    {
        transitions = 1;
        this.Require(fade).FadeIn(time, () =>
        {
            action();
            fade.FadeOut(time, () => transitions = 0);
        });
    }

    private void RefreshCharacterPanel(SaveData save, TitleManager.State state)
    {
        var ui = characterSelectManuUI;
        int s = GameManager.selectedPlayer;
        var template = titleManager.SelectedPlayer;
        // A choice outside the list shows no character.
        var player = template?.Prototype;
        var info = player?.characterInfo;
        bool owned = TitleManager.IsOwned(save, s);
        bool affordable = titleManager.Require(titleManager.shopManager).IsAbleToBuyCharacer(s);
        bool shop = state == TitleManager.State.Shop;
        var language = save.gameSettings.language;

        if (language == Language.Japanese)
        {
            SetText(ui.logoText, shop ? "キャラクターを購入" : "キャラクターを選択");
            SetText(ui.buyButtonText, affordable ? "購入" : "コイン不足");
            SetText(ui.nameText, info?.name);
            SetText(ui.infoText, info?.info);
            SetText(ui.confirmationText, info == null ? null : $"「{info.name}」を\n{info.cost} コインで購入しますか？");
        }
        else if (language == Language.English)
        {
            SetText(ui.logoText, shop ? "PURCHASE CHARACTER" : "SELECT CHARACTER");
            SetText(ui.buyButtonText, affordable ? "PURCHASE" : "NOT ENOUGH COINS");
            SetText(ui.nameText, info?.name_english);
            SetText(ui.infoText, info?.info_english);
            SetText(ui.confirmationText, info == null ? null : $"Hire {info.name_english}\nfor {info.cost} coins?");
        }

        var silhouette = owned ? Color.White : LockedTint;
        if (ui.characterImage != null)
        {
            ui.characterImage.Sprite = info?.sprite_forward;
            ui.characterImage.Color = silhouette;
        }
        if (ui.characterImageShadow != null) ui.characterImageShadow.Enabled = owned;
        if (ui.lockIcon != null && ui.lockIcon.ActiveSelf == owned) ui.lockIcon.SetActive(!owned);

        for (int i = 0; i < characterSelectUIs.Count; i++)
        {
            var b = characterSelectUIs[i];
            if (b.frame != null) b.frame.Color = i == s ? SelectedFrame : OtherFrame;
            bool has = TitleManager.IsOwned(save, i);
            if (b.characterImage != null)
            {
                // The button's icon is a square picture; a locked one shows the figure alone, so it reads as a silhouette.
                var info_i = titleManager.playerTemplates[i].Prototype.characterInfo;   // one button per template
                var sprite = has ? info_i.sprite_back : info_i.sprite_forward ?? info_i.sprite_back;
                if (sprite != null && b.characterImage.Sprite != sprite) b.characterImage.Sprite = sprite;
                b.characterImage.Color = has ? Color.White : LockedTint;
            }
            if (b.lockIcon != null && b.lockIcon.ActiveSelf == has) b.lockIcon.SetActive(!has);
        }

        var levels = ui.itemLevelUIs;
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].levelText == null) continue;
            int level = player != null ? player.GetPowerUpLevel((ItemBox.ItemType)i) : 0;
            SetText(levels[i].levelText, level.ToString());
            // Weapons the character does not start with step back, so its own arsenal reads at a glance.
            levels[i].levelText.Color = level > 0 ? UI.UiKit.Ink : UI.UiKit.Ink.WithAlpha(0.4f);
        }

        this.Require(ui.confirmationPanel).SetActive(isShowingShopConfiPanel);
        this.Require(ui.startButton).GameObject.SetActive(owned && !shop);
        this.Require(ui.purchasedButton).GameObject.SetActive(owned && shop);
        var buy = this.Require(ui.buyButton);
        buy.GameObject.SetActive(!owned);
        buy.Interactable = affordable;
        SetText(ui.costText, info?.cost.ToString());
        SetText(ui.coinText, save.coin.ToString());
    }

    private void UpdateTips(SaveData save)
    {
        playTipsUI.UpdateUI(save.gameSettings.language);
        int index = playTipsUI.TipsIndex;
        if (lastTipsIndex >= 0 && index != lastTipsIndex) titleManager.PlaySound(titleManager.clickSound);
        lastTipsIndex = index;
    }

    private static void SetText(UIText t, string s)
    {
        if (t != null && s != null && t.Text != s) t.Text = s;
    }
}
