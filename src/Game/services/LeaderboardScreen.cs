using System.Globalization;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Services;

/// <summary>
/// The local leaderboards on screen: one tab per stage (Left/Right or a click switches), rank, score, grade,
/// level, character and date of each entry, the run just ended highlighted. Escape or Back closes it. The keys
/// reach it through its panel's focus: the tabs are chosen as the focus moves onto them.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    /// <summary>The texts of one row, left to right; a row may leave out any text and the mark, not WATCH.</summary>
    public sealed class Row
    {
        public required GameObject root;
        public required UIImage highlight;
        public UIText? rank, score, grade, level, character, date;
        /// <summary>Whether the entry's replay plays again to its result; and WATCH, there when the entry has a replay.</summary>
        public UIText? mark;
        public UIButton? watch;
        // Null while the row's entry has no replay to check.
        internal ReplayCheckTicket? check;
        internal ReplayCheckState? shownCheck;
        internal Language shownCheckLanguage;
        internal string? replayPath;
    }

    public static readonly Color VerifiedText = Color.FromHex(0x7be08a), DifferentText = Color.FromHex(0xff6a5a), CheckingText = UiKit.Ink.WithAlpha(0.55f);

    public static readonly Color RowText = UiKit.Ink, HighlightText = Color.FromHex(0x1a1206);

    // Designer settings, all wired by ServiceScreens.BuildLeaderboardScreen and checked on waking; only a row's texts
    // and mark may be left out.
    public GameObject? panel;
    public UIButton[] tabButtons = Array.Empty<UIButton>();
    /// <summary>The mark under the chosen tab, one per tab.</summary>
    public UIImage[] tabMarks = Array.Empty<UIImage>();
    public Row[] rows = Array.Empty<Row>();
    public UIText? emptyText;
    public UIButton? backButton;
    public SaveDataManager? saveDataManager;
    public Template<PlayerController>[] characters = Array.Empty<Template<PlayerController>>();
    public LocalGameService? service;
    /// <summary>Plays an entry's replay (WATCH); checks the replays for the marks.</summary>
    public Replays.ReplayViewer? viewer;
    public ReplayVerifier? verifier;
    /// <summary>The keys of the panel: back closes, the focus starts on the open tab.</summary>
    public UIPanel? keys;

    private int tab;
    private int shownTab = -1, shownVersion = -1;
    private Language shownLanguage = (Language)(-1);

    public bool IsOpen => this.Require(panel).ActiveSelf;
    public int Tab => tab;

    protected override void Awake()
    {
        for (int i = 0; i < tabButtons.Length; i++)
        {
            int t = i;
            tabButtons[i].AddListener(() => SelectTab(t));
        }
        // Wired by the scene that builds the screen; one missing is named here.
        this.Require(backButton).AddListener(Close);
        this.Require(service);
        this.Require(saveDataManager);
        this.Require(viewer);
        this.Require(verifier);
        this.Require(keys);
        this.Require(emptyText);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            this.Require(row.watch).AddListener(() => Watch(row));
        }
        this.Require(panel).SetActive(false);
    }

    private void Watch(Row row)
    {
        var replays = this.Require(viewer);
        if (row.replayPath == null || replays.IsOpen) return;
        // Back from the replay, the panel's focus is where it was (the panel stayed open under it).
        replays.Open(row.replayPath);
    }

    /// <summary>Opens on the tab of <paramref name="stage"/> (the stage of the run, or the one chosen on the title).</summary>
    public void Open(int stage)
    {
        tab = Math.Clamp(stage, 0, Math.Max(0, tabButtons.Length - 1));
        shownTab = -1;
        if (tab < tabButtons.Length) this.Require(keys).SetDefaultFocus(tabButtons[tab]);
        this.Require(panel).SetActive(true);
        if (!wantsChecks) { wantsChecks = true; this.Require(verifier).Want(true); }
        Refresh();
    }

    private bool wantsChecks;

    public void Close()
    {
        if (!IsOpen) return;
        this.Require(panel).SetActive(false);
        if (wantsChecks) { wantsChecks = false; this.Require(verifier).Want(false); }
    }

    protected override void OnDestroy()
    {
        if (wantsChecks) { wantsChecks = false; this.Require(verifier).Want(false); }
    }

    public void SelectTab(int t)
    {
        if (tabButtons.Length == 0) return;
        tab = Math.Clamp(t, 0, tabButtons.Length - 1);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        Refresh();
        var language = CurrentLanguage;
        for (int i = 0; i < rows.Length; i++) ShowCheck(rows[i], language);
    }

    /// <summary>The row's mark, rewritten when the check moved on or the language changed.</summary>
    private void ShowCheck(Row row, Language language)
    {
        if (row.mark == null || !row.root.ActiveSelf) return;
        var check = row.check;
        var state = check?.State;   // no check: the entry has no replay
        if (state == row.shownCheck && language == row.shownCheckLanguage) return;
        row.shownCheck = state;
        row.shownCheckLanguage = language;
        bool en = language == Language.English;
        int stage = tab;
        var table = this.Require(service).Store.Table(LeaderBoardManager.IdOf((LeaderBoardManager.LeaderBoardType)tab));
        int index = Array.IndexOf(rows, row);
        long score = table != null && index >= 0 && index < table.Count ? table[index].score : -1;
        (string text, Color color) = state switch
        {
            null => ("", RowText),
            ReplayCheckState.Waiting => (en ? "CHECKING" : "検証中", CheckingText),
            ReplayCheckState.Verified when check != null && check.Confirms((GameManager.Difficulty)stage, score) => (en ? "VERIFIED" : "検証済み", VerifiedText),
            ReplayCheckState.Verified or ReplayCheckState.Different => (en ? "MISMATCH" : "不一致", DifferentText),
            ReplayCheckState.Unplayable => (en ? "UNPLAYABLE" : "再生不可", DifferentText),
            _ => (en ? "NO REPLAY" : "リプレイなし", CheckingText),
        };
        row.mark.Text = text;
        row.mark.Color = color;
    }

    private Language CurrentLanguage => this.Require(saveDataManager).saveData.gameSettings.language;

    /// <summary>Rewrites the rows when the tab, the language or the tables changed.</summary>
    private void Refresh()
    {
        var language = CurrentLanguage;
        var service = this.Require(this.service);
        int version = service.Store.Version;
        if (tab == shownTab && version == shownVersion && language == shownLanguage) return;
        shownTab = tab;
        shownVersion = version;
        shownLanguage = language;

        for (int i = 0; i < tabMarks.Length; i++) tabMarks[i].Enabled = i == tab;
        var table = service.Store.Table(LeaderBoardManager.IdOf((LeaderBoardManager.LeaderBoardType)tab));
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool has = i < table.Count;
            row.root.SetActive(has);
            if (!has) continue;
            var e = table[i];
            bool mine = service.IsLastRun((LeaderBoardManager.LeaderBoardType)tab, e);
            row.highlight.Enabled = mine;
            var color = mine ? HighlightText : RowText;
            Set(row.rank, (i + 1).ToString(CultureInfo.InvariantCulture), color);
            Set(row.score, e.score.ToString(CultureInfo.InvariantCulture), color);
            Set(row.grade, e.grade, mine ? HighlightText : UiKit.Gold);
            Set(row.level, e.level.ToString(CultureInfo.InvariantCulture), color);
            Set(row.character, CharacterName(e.character, language), color);
            Set(row.date, e.date.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), color);
            row.replayPath = LeaderboardReplays.PathOf(e.replay);
            row.check = row.replayPath != null ? this.Require(verifier).Request(row.replayPath) : null;
            row.shownCheck = (ReplayCheckState)(-1);
            bool watchable = row.check != null && row.check.State != ReplayCheckState.Missing;
            var watch = this.Require(row.watch);
            if (watch.GameObject.ActiveSelf != watchable) watch.GameObject.SetActive(watchable);
        }
        this.Require(emptyText).GameObject.SetActive(table.Count == 0);
    }

    private string CharacterName(int id, Language language)
    {
        // A stored entry may name a character this build does not have.
        var info = id >= 0 && id < characters.Length ? characters[id].Prototype.characterInfo : null;
        if (info == null) return "?";
        return language == Language.English ? info.name_english : info.name;
    }

    private static void Set(UIText? t, string s, Color c)
    {
        if (t == null) return;
        t.Text = s;
        t.Color = c;
    }
}
