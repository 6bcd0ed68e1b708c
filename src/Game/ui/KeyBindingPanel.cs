using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>
/// The keys panel of the settings, in both scenes: one row per action with its key; pressing a row's button waits
/// for the next key and binds it. Escape (or the pad's B) cancels the wait; a key another action has is refused with
/// a note; RESTORE DEFAULTS brings every default key back. Bindings take effect at once and are kept in the save
/// record's settings.
/// </summary>
public sealed class KeyBindingPanel : Component
{
    public static readonly (GameAction action, string japanese, string english)[] Rows =
    {
        (GameAction.MoveLeft, "左へ移動", "MOVE LEFT"),
        (GameAction.MoveRight, "右へ移動", "MOVE RIGHT"),
        (GameAction.MoveUp, "上へ移動", "MOVE UP"),
        (GameAction.MoveDown, "下へ移動", "MOVE DOWN"),
        (GameAction.Fire, "攻撃", "FIRE"),
        (GameAction.Focus, "低速移動", "FOCUS (SLOW)"),
        (GameAction.Pause, "ポーズ", "PAUSE"),
        (GameAction.Screenshot, "スクリーンショット", "SCREENSHOT"),
    };

    /// <summary>Every character of the desktop controls' own texts (this panel, and the notes of the window, pad and screenshots).</summary>
    public static string FontCharacters =>
        string.Concat(Rows.Select(r => r.japanese)) +
        "キー設定新しいキーを押してください（Escで取消）ボタンを押してキーを変更初期設定に戻しました" +
        "はウィンドウの操作に使うため割り当てられませんは「」に使われています" +
        "コントローラーが外れましたスクリーンショットを保存しました:保存できませんでした" +
        "保存されたウィンドウの大きさ・位置が使えないため、標準に戻しました";

    /// <summary>Keys no action may take: they belong to the window (fullscreen) or to cancelling a wait.</summary>
    private static readonly Key[] Reserved = { Key.F11, Key.Escape };

    // Given by the settings' builder before the panel first wakes (see SettingsPanel); checked then.
    public UIButton[] keyButtons = Array.Empty<UIButton>();
    public UIButton? restoreButton, backButton;
    /// <summary>The line under the rows that says what to do: a caption (it carries both languages).</summary>
    public UIText? status;

    // Set in Awake, before any other step of the component.
    private InputState input = null!;
    private TextLanguage statusCaption = null!;
    // The scene's save manager, found when first needed.
    private SaveDataManager? save;
    private GameAction? waitingFor;
    private long waitStartedFrame;

    /// <summary>The action whose new key is awaited, or null.</summary>
    public GameAction? WaitingFor => waitingFor;

    // Panels waiting for a key, and the frame in which a wait last took one: that key is the new binding, so it must not
    // also act as the key it already is (F9 refused for pause while it takes screenshots must take none).
    private static int waitingPanels;
    private static long keyTakenFrame = -1;

    /// <summary>Whether this frame's key presses belong to a keys panel waiting for (or just given) a key.</summary>
    public static bool TakesKeys(World world) => waitingPanels > 0 || keyTakenFrame == world.Time.FrameCount;

    protected override void Awake()
    {
        input = GameObject.World.Input;
        this.RequireComponent<UIPanel>().OnCancel = CancelWait;
        this.Require(backButton);
        statusCaption = this.Require(status).GameObject.RequireComponent<TextLanguage>();
        for (int i = 0; i < keyButtons.Length && i < Rows.Length; i++)
        {
            var action = Rows[i].action;
            keyButtons[i].AddListener(() => BeginWait(action));
        }
        this.Require(restoreButton).AddListener(RestoreDefaults);
    }

    protected override void OnDisable() => CancelWait();

    /// <summary>The bindings in the save record of the scene's hub (the panel serves both scenes, each with its own).</summary>
    private KeyBindings Bindings => (save ??= FindSave()).saveData.gameSettings.keys;

    private SaveDataManager FindSave()
    {
        if (GameManager.FindGameManager() is { } gm) return gm.Require(gm.saveDataManager);
        if (TitleManager.FindTitleManager() is { } tm) return tm.Require(tm.saveDataManager);
        throw new MissingReferenceException(Wiring.PathOf(GameObject), "a game or title controller (asked by KeyBindingPanel)");
    }

    public void BeginWait(GameAction action)
    {
        if (waitingFor == null) waitingPanels++;
        waitingFor = action;
        waitStartedFrame = GameObject.World.Time.FrameCount;
        // While waiting, nothing on the panel takes the keys: an arrow or Enter is the key being bound, and the
        // back keys reach the panel's cancel (no button to press).
        SetInteractable(false);
    }

    public void CancelWait()
    {
        if (waitingFor == null) return;
        waitingFor = null;
        waitingPanels = Math.Max(0, waitingPanels - 1);
        SetInteractable(true);
    }

    public void RestoreDefaults()
    {
        var keys = Bindings;
        keys.RestoreDefaults();
        PlayerKeys.Use(keys, input);
        PlayerNotices.Show("キー設定を初期設定に戻しました", "The default keys are back");
    }

    private void SetInteractable(bool on)
    {
        foreach (var b in keyButtons) b.Interactable = on;
        this.Require(restoreButton).Interactable = on;
        this.Require(backButton).Interactable = on;
    }

    protected override void Update()
    {
        var keys = Bindings;
        // The press that started the wait (Enter, Space, a click) is not the new key.
        if (waitingFor is { } action && GameObject.World.Time.FrameCount > waitStartedFrame && input.FirstKeyPressed is { } key)
        {
            keyTakenFrame = GameObject.World.Time.FrameCount;
            if (key == Key.Escape) CancelWait();   // also when the panel's routing did not see it
            else TryBind(keys, action, key);
        }
        ShowKeys(keys);
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> unless another action has it or it is reserved.</summary>
    public bool TryBind(KeyBindings keys, GameAction action, Key key)
    {
        CancelWait();
        if (Array.IndexOf(Reserved, key) >= 0)
        {
            PlayerNotices.Show($"{KeyNames.Display(key)} はウィンドウの操作に使うため割り当てられません",
                               $"{KeyNames.Display(key)} is kept for the window and cannot be bound");
            return false;
        }
        if (!keys.TryBind(action, key, out var takenBy))
        {
            PlayerNotices.Show($"{KeyNames.Display(key)} は「{RowOf(takenBy).japanese}」に使われています",
                               $"{KeyNames.Display(key)} is already used for {RowOf(takenBy).english}");
            return false;
        }
        PlayerKeys.Use(keys, input);
        return true;
    }

    private static (GameAction action, string japanese, string english) RowOf(GameAction a) => Rows.First(r => r.action == a);

    private void ShowKeys(KeyBindings keys)
    {
        for (int i = 0; i < keyButtons.Length && i < Rows.Length; i++)
        {
            string text = waitingFor == Rows[i].action ? "…" : KeyNames.Display(keys[Rows[i].action]);
            var label = keyButtons[i].GameObject.RequireComponentInChildren<TextLanguage>();
            label.japaneseText.text = text;
            label.englishText.text = text;
        }
        bool waiting = waitingFor != null;
        statusCaption.japaneseText.text = waiting ? "新しいキーを押してください（Escで取消）" : "ボタンを押してキーを変更";
        statusCaption.englishText.text = waiting ? "PRESS THE NEW KEY (ESC CANCELS)" : "PRESS A BUTTON TO CHANGE ITS KEY";
    }
}
