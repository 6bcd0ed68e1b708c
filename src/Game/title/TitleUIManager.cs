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

    // Designer settings: the title scene builds and wires every panel and bundle before the hub wakes (checked in
    // Awake); the main menu's coin balance may be left out.
    public Fade? fade;
    public GameObject? panel_mainManu;
    public GameObject? panel_characterSelect;
    public GameObject? panel_stageSelect;
    public GameObject? panel_settings;
    public GameObject? panel_playTips;
    public GameObject? panel_appInfo;
    public GameObject? panel_credits;
    public GameObject? panel_statistics;
    public StageSelectUI? stageSelectUI;
    public CharacterSelectManuUI? characterSelectManuUI;
    public SettingsUI? settingsUI;
    public PlayTipsUI? playTipsUI;
    public StatisticsUI? statisticsUI;
    /// <summary>Optional coin balance on the main menu.</summary>
    public UIText? mainManuCoinText;
    /// <summary>"Quit the game?", asked by the quit button and by Escape on the main menu.</summary>
    public UI.ConfirmDialog? quitQuestion;

    // Run-time state.
    /// <summary>The character buttons, one per template, built before the first frame.</summary>
    public readonly List<CharacterSelectUI.Parts> characterSelectUIs = new();
    public bool isShowingShopConfiPanel;
    private int transitions;
    private int lastTipsIndex = -1;

    // Set in Awake from the wired fields above (each required there), so the per-frame refresh reads them without a lookup.
    private TitleManager titleManager = null!;
    private Fade cover = null!;
    private GameObject[] panels = null!;
    private UIPanel[] panelKeys = null!;                 // one per panel, as panels
    private UIPointerWidget[][] panelDefaults = null!;   // each panel's own default focus, as built
    private readonly Dictionary<UIPanel, UIButton> lastPressed = new();
    private readonly Dictionary<UIPanel, (UIPanel panel, UIButton opener)> openedFrom = new();   // the panel each open one came from
    private GameObject[] panelOfState = null!;   // index: TitleManager.State; the character panel serves two
    private StageSelectUI stageSelect = null!;
    private CharacterSelectManuUI characterPanel = null!;
    private StatisticsUI statistics = null!;
    private SettingsUI settings = null!;
    private PlayTipsUI tips = null!;
    private UIText[] weaponLevelTexts = null!;

    /// <summary>Whether a panel change is covering or uncovering the screen.</summary>
    public bool IsTransitioning => transitions > 0;

    protected override void Awake()
    {
        // The controller shares the hub; one missing panel is named here rather than never shown.
        titleManager = this.RequireComponent<TitleManager>();
        cover = this.Require(fade);
        var main = this.Require(panel_mainManu);
        var character = this.Require(panel_characterSelect);
        panelOfState = new GameObject[Enum.GetValues<TitleManager.State>().Length];
        panelOfState[(int)TitleManager.State.MainManu] = main;
        panelOfState[(int)TitleManager.State.CharacterSelect] = character;
        panelOfState[(int)TitleManager.State.Shop] = character;
        panelOfState[(int)TitleManager.State.StageSelect] = this.Require(panel_stageSelect);
        panelOfState[(int)TitleManager.State.Settings] = this.Require(panel_settings);
        panelOfState[(int)TitleManager.State.PlayTips] = this.Require(panel_playTips);
        panelOfState[(int)TitleManager.State.AppInfo] = this.Require(panel_appInfo);
        panelOfState[(int)TitleManager.State.Credits] = this.Require(panel_credits);
        panelOfState[(int)TitleManager.State.Statistics] = this.Require(panel_statistics);
        panels = panelOfState.Distinct().ToArray();
        panelKeys = Array.ConvertAll(panels, panel => panel.RequireComponent<UIPanel>());
        panelDefaults = Array.ConvertAll(panelKeys, keys => keys.DefaultFocus);
        stageSelect = this.Require(stageSelectUI);
        characterPanel = this.Require(characterSelectManuUI);
        statistics = this.Require(statisticsUI);
        settings = this.Require(settingsUI);
        tips = this.Require(playTipsUI);
        weaponLevelTexts = Array.ConvertAll(characterPanel.itemLevelUIs, level => level.Require(level.levelText));
    }

    protected override void Start()
    {
        RememberPresses();
        BuildCharacterButtons();
        settings.InitUI(SaveRecord.gameSettings);
        tips.InitUI();
    }

    private SaveData SaveRecord => titleManager.Require(titleManager.saveDataManager).saveData;

    private void BuildCharacterButtons()
    {
        var parent = characterPanel.characterButtonsParent;
        characterSelectUIs.Clear();
        var old = new List<GameObject>();
        for (int i = 0; i < parent.Transform.childCount; i++) old.Add(parent.Transform.GetChild(i).GameObject);
        foreach (var child in old)
        {
            // Out of the layout at once; the object itself goes at the end of the frame.
            child.SetActive(false);
            GameObject.Destroy(child);
        }
        var templates = titleManager.playerTemplates;
        for (int i = 0; i < templates.Length; i++)
        {
            int id = i;
            var ui = GameObject.World.Instantiate(characterPanel.csUITemplate, parent.Transform);
            ui.GameObject.Name = "Character " + i;
            var parts = ui.Checked();
            parts.Button.AddListener(() =>
            {
                if (GameManager.selectedPlayer != id) titleManager.PlaySound(titleManager.clickSound);
                titleManager.SelectPlayer(id);
            });
            parts.Picture.Sprite = templates[i].Prototype.characterInfo.sprite_back;
            characterSelectUIs.Add(parts);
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
                if (mainManuCoinText != null) SetText(mainManuCoinText, save.coin.ToString());   // a menu without a balance shows none
                break;
            case TitleManager.State.CharacterSelect:
            case TitleManager.State.Shop:
                RefreshCharacterPanel(save, state);
                break;
            case TitleManager.State.StageSelect:
                stageSelect.UpdateUI(save);
                break;
            case TitleManager.State.Settings:
                settings.UpdateUI(save.gameSettings);
                break;
            case TitleManager.State.PlayTips:
                UpdateTips(save);
                break;
            case TitleManager.State.Statistics:
                statistics.UpdateUI(save, titleManager.playerTemplates.Length);
                break;
        }
    }

    /// <summary>
    /// Notes the last button pressed on each panel itself (a dialog's buttons belong to the dialog): the one that
    /// opens another panel gets the focus back when that panel closes.
    /// </summary>
    private void RememberPresses()
    {
        foreach (var keys in panelKeys)
            foreach (var button in keys.GetComponentsInChildren<UIButton>(includeInactive: true))
                if (button.GetComponentInParent<UIPanel>() == keys) button.AddListener(() => lastPressed[keys] = button);
    }

    /// <summary>
    /// Called as the controller changes from one panel to another, before the new one shows. Going back to the panel
    /// a panel was opened from, the focus starts on the button that opened it (as a dialog gives the focus back when
    /// it closes); going on to another panel, that panel starts on its own default.
    /// </summary>
    public void PanelChanging(TitleManager.State from, TitleManager.State to)
    {
        int f = Array.IndexOf(panels, PanelOf(from)), t = Array.IndexOf(panels, PanelOf(to));
        if (f == t) return;
        var (fromKeys, toKeys) = (panelKeys[f], panelKeys[t]);
        if (openedFrom.Remove(fromKeys, out var back) && back.panel == toKeys)
        {
            toKeys.DefaultFocus = [back.opener, .. panelDefaults[t]];
            return;
        }
        toKeys.DefaultFocus = panelDefaults[t];
        if (lastPressed.TryGetValue(fromKeys, out var opener)) openedFrom[toKeys] = (fromKeys, opener);
        else openedFrom.Remove(toKeys);
    }

    /// <summary>The panel shown in <paramref name="state"/>.</summary>
    public GameObject PanelOf(TitleManager.State state) => panelOfState[(int)state];

    /// <summary>Shows the panel of the current state and hides the others.</summary>
    public void SetPanelsActive()
    {
        var shown = panelOfState[(int)titleManager.state];
        foreach (var panel in panels) panel.SetActive(panel == shown);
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
        cover.FadeIn(time, () =>
        {
            action();
            cover.FadeOut(time, () => transitions = 0);
        });
    }

    private void RefreshCharacterPanel(SaveData save, TitleManager.State state)
    {
        var ui = characterPanel;
        int s = GameManager.selectedPlayer;
        // A choice outside the list shows no character: its picture goes, its texts stay as they were.
        var player = titleManager.SelectedPlayer?.Prototype;
        var info = player?.characterInfo;
        bool owned = TitleManager.IsOwned(save, s);
        bool affordable = titleManager.Require(titleManager.shopManager).IsAbleToBuyCharacer(s);
        bool shop = state == TitleManager.State.Shop;
        var language = save.gameSettings.language;

        if (language == Language.Japanese)
        {
            SetText(ui.logoText, shop ? "キャラクターを購入" : "キャラクターを選択");
            SetText(ui.buyButtonText, affordable ? "購入" : "コイン不足");
            if (info != null)
            {
                SetText(ui.nameText, info.name);
                SetText(ui.infoText, info.info);
                SetText(ui.confirmationText, $"「{info.name}」を\n{info.cost} コインで購入しますか？");
            }
        }
        else if (language == Language.English)
        {
            SetText(ui.logoText, shop ? "PURCHASE CHARACTER" : "SELECT CHARACTER");
            SetText(ui.buyButtonText, affordable ? "PURCHASE" : "NOT ENOUGH COINS");
            if (info != null)
            {
                SetText(ui.nameText, info.name_english);
                SetText(ui.infoText, info.info_english);
                SetText(ui.confirmationText, $"Hire {info.name_english}\nfor {info.cost} coins?");
            }
        }

        ui.characterImage.Sprite = info?.sprite_forward;
        ui.characterImage.Color = owned ? Color.White : LockedTint;
        ui.characterImageShadow.Enabled = owned;
        if (ui.lockIcon != null && ui.lockIcon.ActiveSelf == owned) ui.lockIcon.SetActive(!owned);   // the lock may be left out

        for (int i = 0; i < characterSelectUIs.Count; i++)
        {
            var b = characterSelectUIs[i];
            b.Frame.Color = i == s ? SelectedFrame : OtherFrame;
            bool has = TitleManager.IsOwned(save, i);
            // The button's icon is a square picture; a locked one shows the figure alone, so it reads as a silhouette.
            var info_i = titleManager.playerTemplates[i].Prototype.characterInfo;   // one button per template
            var sprite = has ? info_i.sprite_back : info_i.sprite_forward ?? info_i.sprite_back;
            if (sprite != null && b.Picture.Sprite != sprite) b.Picture.Sprite = sprite;
            b.Picture.Color = has ? Color.White : LockedTint;
            if (b.Lock != null && b.Lock.ActiveSelf == has) b.Lock.SetActive(!has);
        }

        for (int i = 0; i < weaponLevelTexts.Length; i++)
        {
            int level = player != null ? player.GetPowerUpLevel((ItemBox.ItemType)i) : 0;
            var text = weaponLevelTexts[i];
            SetText(text, level.ToString());
            // Weapons the character does not start with step back, so its own arsenal reads at a glance.
            text.Color = level > 0 ? UI.UiKit.Ink : UI.UiKit.Ink.WithAlpha(0.4f);
        }

        ui.confirmationPanel.SetActive(isShowingShopConfiPanel);
        ui.startButton.GameObject.SetActive(owned && !shop);
        ui.purchasedButton.GameObject.SetActive(owned && shop);
        ui.buyButton.GameObject.SetActive(!owned);
        ui.buyButton.Interactable = affordable;
        if (info != null) SetText(ui.costText, info.cost.ToString());
        SetText(ui.coinText, save.coin.ToString());
    }

    private void UpdateTips(SaveData save)
    {
        tips.UpdateUI(save.gameSettings.language);
        int index = tips.TipsIndex;
        if (lastTipsIndex >= 0 && index != lastTipsIndex) titleManager.PlaySound(titleManager.clickSound);
        lastTipsIndex = index;
    }

    private static void SetText(UIText t, string s)
    {
        if (t.Text != s) t.Text = s;
    }
}
