using System.Globalization;
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>
/// Practice on the stage select: the PRACTICE button opens a chooser of the start levels the chosen stage offers (the
/// start of each ten levels and each boss level up to the highest reached, <see cref="PracticeRun"/>), a page of them
/// at a time with the boss levels marked. Choosing one opens the character panel for a practice run from that level,
/// with a note saying so. The button stays visible but takes no press while the stage is locked or has no level
/// reached yet.
/// </summary>
public sealed class PracticePanel : Component
{
    public const int Columns = 5, Rows = 6, PageSize = Columns * Rows;
    public static readonly Color LevelColor = Indigo;
    public static readonly Color BossColor = UiKit.Lacquer;

    /// <summary>Every character of the practice texts beyond ASCII and kana, for the UI font.</summary>
    public const string FontCharacters = "練習開始最高到達大将頁閉◀▶";

    /// <summary>The widgets the panel works, built with it by <see cref="Build"/>; a page's arrays have one entry per button.</summary>
    public sealed class Widgets
    {
        public required UIButton practiceButton;
        /// <summary>"Reach a level to practise from it", under the button while the stage offers none.</summary>
        public required UIText practiceHint;
        /// <summary>The chooser's cover; its keys are the <see cref="UIPanel"/> on it.</summary>
        public required GameObject chooser;
        public required UIText chooserStageText;
        public required UIButton[] levelButtons;
        /// <summary>The face of each level button, coloured for a boss level.</summary>
        public required UIImage[] levelFaces;
        public required UIText[] levelTexts;
        /// <summary>The "BOSS" tag under the number of each level button.</summary>
        public required GameObject[] bossTags;
        public required UIButton previousPageButton;
        public required UIButton nextPageButton;
        public required UIText pageText;
        public required UIButton closeButton;
        /// <summary>On the character panel: "practice from level N", shown while a practice run is being chosen.</summary>
        public required GameObject characterNote;
        public required UIText characterNoteText;
    }

    // Designer settings: the widgets, wired by the title scene and checked on waking.
    public Widgets? widgets;

    // Set in Awake (each required there), before Start and before any press can reach the panel.
    private Widgets ui = null!;
    private UIPanel chooserKeys = null!;
    private TitleManager titleManager = null!;
    private SaveDataManager saves = null!;
    private int page, shownPage = -1, shownCount = -1, shownStage = -1, shownNoteLevel = -1, shownNoteCharacter = -1;
    private Language shownNoteLanguage = (Language)(-1);
    private Language shownLanguage = (Language)(-1);
    private readonly int[] levelsShown = new int[PageSize];

    /// <summary>Whether the level chooser is open.</summary>
    public bool IsChoosing => ui.chooser.ActiveSelf;

    /// <summary>The page of levels the chooser shows (from 0).</summary>
    public int Page => page;

    /// <summary>The level each button of the page starts, 0 for a hidden button.</summary>
    public ReadOnlySpan<int> LevelsShown => levelsShown;

    protected override void Awake()
    {
        ui = this.Require(widgets);
        // The panel lives on the title's hub, beside its controller and the save it reads.
        titleManager = this.RequireComponent<TitleManager>();
        saves = titleManager.Require(titleManager.saveDataManager);
        chooserKeys = ui.chooser.RequireComponent<UIPanel>();
        ui.chooser.SetActive(false);
        ui.practiceButton.AddListener(Open);
        ui.closeButton.AddListener(Close);
        ui.previousPageButton.AddListener(() => TurnPage(-1));
        ui.nextPageButton.AddListener(() => TurnPage(1));
        for (int i = 0; i < ui.levelButtons.Length; i++)
        {
            int slot = i;
            ui.levelButtons[i].AddListener(() => Choose(slot));
        }
    }

    private SaveData Save => saves.saveData;
    private static int Stage => (int)GameManager.difficulty;

    /// <summary>The start levels the chosen stage offers now.</summary>
    public int OfferedCount => TitleManager.IsStageUnlocked(Save, Stage) ? PracticeRun.OfferedCount(PracticeRun.HighestReached(Save, Stage)) : 0;

    private int Pages => Math.Max(1, (OfferedCount + PageSize - 1) / PageSize);

    protected override void Update()
    {
        var state = titleManager.state;
        if (state != TitleManager.State.StageSelect && IsChoosing) Close();
        var language = Save.gameSettings.language;
        if (state == TitleManager.State.StageSelect) RefreshButton();
        if (IsChoosing) RefreshChooser(language);
        RefreshNote(state, language);
    }

    private void RefreshButton()
    {
        bool unlocked = TitleManager.IsStageUnlocked(Save, Stage);
        bool offered = OfferedCount > 0;
        ui.practiceButton.GameObject.SetActive(unlocked);
        ui.practiceButton.Interactable = offered;
        bool hint = unlocked && !offered;
        if (ui.practiceHint.GameObject.ActiveSelf != hint) ui.practiceHint.GameObject.SetActive(hint);
    }

    /// <summary>Opens the chooser on the page of the highest level offered, the focus on that level.</summary>
    public void Open()
    {
        int count = OfferedCount;
        if (count == 0) return;
        titleManager.PlaySound(titleManager.clickSound);
        page = (count - 1) / PageSize;
        shownPage = -1;
        Layout(count);
        int last = Math.Min(PageSize, count - page * PageSize) - 1;
        chooserKeys.SetDefaultFocus(ui.levelButtons[last], ui.closeButton);
        ui.chooser.SetActive(true);
        RefreshChooser(Save.gameSettings.language);
    }

    public void Close()
    {
        if (ui.chooser.ActiveSelf) ui.chooser.SetActive(false);
    }

    public void TurnPage(int by)
    {
        int to = Math.Clamp(page + by, 0, Pages - 1);
        if (to == page) return;
        titleManager.PlaySound(titleManager.clickSound);
        page = to;
        Layout(OfferedCount);
    }

    /// <summary>Starts choosing the character for a practice run from the level of a button of the page.</summary>
    private void Choose(int slot)
    {
        int level = levelsShown[slot];
        if (level <= 0) return;
        Close();
        titleManager.OpenPracticeCharacterSelect(level);
    }

    /// <summary>Gives the page's buttons their levels; the rest of the page hides.</summary>
    private void Layout(int count)
    {
        shownCount = count;
        shownPage = page;
        shownStage = Stage;
        for (int i = 0; i < ui.levelButtons.Length; i++)
        {
            int index = page * PageSize + i;
            int level = index < count ? PracticeRun.OfferedLevel(index) : 0;
            levelsShown[i] = level;
            var b = ui.levelButtons[i];
            if (b.GameObject.ActiveSelf != level > 0) b.GameObject.SetActive(level > 0);
            if (level <= 0) continue;
            bool boss = StageGenerator.IsBossLevel(level);
            ui.levelTexts[i].Text = level.ToString(CultureInfo.InvariantCulture);
            ui.levelFaces[i].Color = boss ? BossColor : LevelColor;
            if (ui.bossTags[i].ActiveSelf != boss) ui.bossTags[i].SetActive(boss);
        }
        bool paged = count > PageSize;
        ui.previousPageButton.GameObject.SetActive(paged);
        ui.nextPageButton.GameObject.SetActive(paged);
        ui.pageText.GameObject.SetActive(paged);
        ui.previousPageButton.Interactable = page > 0;
        ui.nextPageButton.Interactable = page < Pages - 1;
        shownLanguage = (Language)(-1);
    }

    private void RefreshChooser(Language language)
    {
        int count = OfferedCount;
        if (count == 0)
        {
            Close();
            return;
        }
        if (count != shownCount || page != shownPage || Stage != shownStage)
        {
            page = Math.Min(page, Pages - 1);
            Layout(count);
        }
        if (language == shownLanguage) return;
        shownLanguage = language;
        int highest = PracticeRun.HighestReached(Save, Stage);
        ui.chooserStageText.Text = StageSelectUI.StageName(Stage, language) + "\n" +
                                   (language == Language.English ? "BEST LEVEL " + highest : "最高レベル " + highest);
        ui.pageText.Text = (page + 1) + " / " + Pages;
    }

    private void RefreshNote(TitleManager.State state, Language language)
    {
        int level = state == TitleManager.State.CharacterSelect ? PracticeRun.Level : 0;
        bool show = level > 0;
        if (ui.characterNote.ActiveSelf != show) ui.characterNote.SetActive(show);
        int character = GameManager.selectedPlayer;
        if (!show || (level == shownNoteLevel && character == shownNoteCharacter && language == shownNoteLanguage)) return;
        shownNoteLevel = level;
        shownNoteCharacter = character;
        shownNoteLanguage = language;
        ui.characterNoteText.Text = NoteText(level, CarriedBoxes(level), language);
    }

    /// <summary>The item boxes the chosen character carries into a practice from <paramref name="level"/>.</summary>
    private int CarriedBoxes(int level)
    {
        // A choice outside the list of characters carries nothing (the panel shows no character then).
        var character = titleManager.SelectedPlayer?.Prototype;
        return character == null ? 0 : PracticeLoadout.ItemAreasBefore(level, character.dropItemBoxRate) * PracticeLoadout.BoxesPerItemArea;
    }

    /// <summary>"PRACTICE FROM LEVEL 31 · +6 POWER-UPS"; the power-ups are left out when there are none.</summary>
    public static string NoteText(int level, int boxes, Language language)
    {
        if (language == Language.English) return "PRACTICE FROM LEVEL " + level + (boxes > 0 ? " · +" + boxes + " POWER-UPS" : "");
        return "練習：レベル " + level + " から" + (boxes > 0 ? "・パワーアップ +" + boxes : "");
    }

    // ---------------- building ----------------

    /// <summary>Adds the PRACTICE button and the chooser to the stage select, and the practice note to the character panel.</summary>
    public static PracticePanel Build(TitleManager tm, GameObject stageSelect, GameObject characterPanel)
    {
        // On the hub, not the panel: the note on the character panel is kept up while the stage select is hidden.
        var panel = tm.GameObject.AddComponent<PracticePanel>();
        var practice = Button(stageSelect, "Practice", new Words("練習", "PRACTICE"), new Box(W / 2, 1580f, 640f, 120f), null, ButtonLook.Secondary());
        var hint = Caption(stageSelect, "Practice Hint", "レベルに到達すると、そこから練習できます", "Reach a level to practise from it",
            W / 2, 1668f, 1000f, 50f, 34f, color: Dim);

        var cover = DialogBox(stageSelect, "Practice Chooser", new Vector2(960f, 1560f), out var box);
        Caption(box, "Heading", "練習するレベル", "PRACTICE FROM LEVEL", 480f, 80f, 900f, 100f, 64f, color: UiKit.Gold);
        var stageText = Label(box, "Stage", "", 480f, 185f, 900f, 110f, 40f, color: Dim);
        stageText.LineSpacing = 1.3f;

        var levelButtons = new UIButton[PageSize];
        var levelFaces = new UIImage[PageSize];
        var levelTexts = new UIText[PageSize];
        var bossTags = new GameObject[PageSize];
        for (int i = 0; i < PageSize; i++)
        {
            float cx = 480f + (i % Columns - (Columns - 1) / 2f) * 176f, cy = 340f + i / Columns * 172f;
            var go = box.CreateChild("Level " + (i + 1));
            At(go.AddComponent<UIRect>(), cx, cy).Size = new Vector2(156f, 150f);
            var image = go.AddComponent<UIImage>();
            image.Color = LevelColor;
            var b = go.AddComponent<UIButton>();
            b.TargetGraphic = image;
            levelButtons[i] = b;
            levelFaces[i] = image;
            var number = Label(go, "Number", "", 78f, 62f, 156f, 90f, 60f, color: UiKit.Ink);
            number.BlocksPointer = false;
            levelTexts[i] = number;
            var tag = Caption(go, "Boss", "大将", "BOSS", 78f, 122f, 156f, 40f, 30f, color: UiKit.Gold);
            tag.BlocksPointer = false;
            bossTags[i] = tag.GameObject;
        }

        var previous = Button(box, "Previous Page", Words.Same("◀"), new Box(220f, 1370f, 180f, 100f), null, ButtonLook.Secondary(50f));
        var pageText = Label(box, "Page", "1 / 1", 480f, 1370f, 300f, 100f, 46f, color: Dim);
        var next = Button(box, "Next Page", Words.Same("▶"), new Box(740f, 1370f, 180f, 100f), null, ButtonLook.Secondary(50f));
        var close = Button(box, "Close", new Words("閉じる", "CLOSE"), new Box(480f, 1480f, 440f, 110f), null, ButtonLook.Muted(52f));
        Keys(cover, close, close);
        cover.SetActive(false);

        // Over the foot of the character's plate, under the heading's coins.
        var note = characterPanel.CreateChild("Practice Note");
        At(note.AddComponent<UIRect>(), W / 2, 826f).Size = new Vector2(760f, 64f);
        note.AddComponent<UIImage>().Color = UiKit.Lacquer;
        var noteText = Label(note, "Label", "", 380f, 32f, 760f, 64f, 38f, color: UiKit.Ink);
        noteText.BlocksPointer = false;
        note.SetActive(false);

        panel.widgets = new Widgets
        {
            practiceButton = practice, practiceHint = hint, chooser = cover, chooserStageText = stageText,
            levelButtons = levelButtons, levelFaces = levelFaces, levelTexts = levelTexts, bossTags = bossTags,
            previousPageButton = previous, nextPageButton = next, pageText = pageText, closeButton = close,
            characterNote = note, characterNoteText = noteText,
        };
        return panel;
    }
}
