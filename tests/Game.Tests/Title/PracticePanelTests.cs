/*
 * Drives the practice chooser of the real title scene and checks what it shows and what it hands
 * to the run. OpenStageSelect writes a save with a given highest level, loads the title and moves
 * to the stage select; the tests then act by Tap or by direct calls. Results are read from the
 * chooser's widgets, the title's state and PracticeRun.Level, the static value that carries the
 * chosen level to the main scene, with 0 meaning no practice.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.Title;

/// <summary>The practice chooser of the stage select, by keys and by its own calls.</summary>
public sealed class PracticePanelTests : IDisposable
{
    private readonly TitleFixture f = new();

    public void Dispose()
    {
        // The level is static and the fixture's own Dispose leaves it alone, so without this a
        // chosen level would leak into the next test.
        PracticeRun.Level = 0;
        f.Dispose();
    }

    /// <summary>
    /// Looked up on each use, since every f.Open loads the title scene anew and a kept reference
    /// would point at the old one.
    /// </summary>
    private PracticePanel Practice => f.Title.RequireComponent<PracticePanel>();
    private PracticePanel.Widgets Widgets => Practice.Require(Practice.widgets);
    private string? Focused => UISystem.Of(f.Host.World).Focused?.GameObject.HierarchyPath;

    /// <summary>
    /// Holds each key for one step and releases it for another, so that the same key twice in a
    /// row, as in Left, Left, arrives as two presses.
    /// </summary>
    private void Tap(params Key[] keys)
    {
        foreach (var k in keys)
        {
            f.Host.World.Input.SetKey(k, true);
            f.Host.Step();
            f.Host.World.Input.SetKey(k, false);
            f.Host.Step();
        }
    }

    /// <summary>
    /// Sets the highest level reached on the first stage, then lets the caller edit the rest of the
    /// save. The save has to be written before f.Open, because the title reads it as it loads.
    /// </summary>
    private void OpenStageSelect(int highest, Action<SaveData>? more = null)
    {
        f.WriteSave(s =>
        {
            s.stageStatsArray[0].maxLevel = highest;
            more?.Invoke(s);
        });
        f.Open();
        f.Settle();
        f.Title.OpenStageSelect();
        f.Settle();
    }

    /// <summary>(highest level reached, levels of the first page, pages).</summary>
    public static TheoryData<int, int[], int> Pages => new()
    {
        { 1, new[] { 1 }, 1 },
        { 35, new[] { 1, 11, 21, 30, 31 }, 1 },
        { 400, Enumerable.Range(0, PracticePanel.PageSize).Select(PracticeRun.OfferedLevel).ToArray(), 2 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_chooser_lists_the_offered_levels_a_page_at_a_time_and_marks_the_bosses(int highest, int[] firstPage, int pages)
    {
        // Level 35 gives five offered levels on one page, while level 400 fills the first page and
        // needs a second.
        OpenStageSelect(highest);
        Assert.True(Widgets.practiceButton.Interactable);
        Assert.False(TitleFixture.Shown(Widgets.practiceHint));
        Practice.Open();
        f.Host.Step();
        Assert.True(Practice.IsChoosing);
        Assert.Equal(pages - 1, Practice.Page);   // it opens where the latest levels are
        // From the last page, index pages - 1, this asks for index -1, so it also checks that
        // turning stops at the first page.
        Practice.TurnPage(-pages);
        f.Host.Step();

        // Slots without a level hold no positive number and are dropped here; the buttons behind
        // them must be hidden, as checked below.
        var shown = Practice.LevelsShown.ToArray().Where(l => l > 0).ToArray();
        Assert.Equal(firstPage, shown);
        for (int i = 0; i < shown.Length; i++)
        {
            Assert.True(TitleFixture.Shown(Widgets.levelButtons[i]));
            Assert.Equal(shown[i].ToString(), Widgets.levelTexts[i].Text);
            // Boss levels are the multiples of 30: at a highest level of 35, 30 is tagged and 31
            // is not.
            Assert.Equal(shown[i] % 30 == 0, Widgets.bossTags[i].ActiveInHierarchy);
        }
        for (int i = shown.Length; i < PracticePanel.PageSize; i++) Assert.False(TitleFixture.Shown(Widgets.levelButtons[i]));
        Assert.Equal(pages > 1, TitleFixture.Shown(Widgets.nextPageButton));
        Assert.Equal(pages > 1, TitleFixture.Shown(Widgets.pageText));
        Assert.Equal("1 / " + pages, Widgets.pageText.Text);
    }

    [Fact]
    public void With_no_level_reached_practice_takes_no_press_and_says_why_and_a_locked_stage_has_none()
    {
        // The second stage gets levels on purpose, so that its missing practice button can only
        // come from the lock.
        OpenStageSelect(0, s => s.stageStatsArray[1].maxLevel = 50);
        Assert.True(TitleFixture.Shown(Widgets.practiceButton));
        Assert.False(Widgets.practiceButton.Interactable);
        Assert.True(TitleFixture.Shown(Widgets.practiceHint));
        // Called directly to pass by the disabled button: Open itself must refuse when there is no
        // level to offer.
        Practice.Open();
        Assert.False(Practice.IsChoosing);

        f.Title.SelectDifficulty(1);                    // levels reached there, but the stage is locked
        f.Host.Step();
        Assert.False(TitleFixture.Shown(Widgets.practiceButton));
        f.Title.OpenPracticeCharacterSelect(31);        // and asking anyway does nothing
        f.Settle();
        Assert.Equal(TitleManager.State.StageSelect, f.Title.state);
        Assert.Equal(0, PracticeRun.Level);
    }

    [Fact]
    public void By_keys_a_practice_level_is_chosen_the_character_panel_says_so_and_start_carries_it_to_the_run()
    {
        OpenStageSelect(35);
        Tap(Key.Down);                                  // shows the ring on Choose Ninja
        Tap(Key.Down);
        Assert.EndsWith("Stage Select/Practice", Focused);
        Tap(Key.Enter);
        // The number in the object's name is the slot counted from 1, not the level: slots 1 to 5
        // hold 1, 11, 21, 30 and 31.
        Assert.EndsWith("Practice Chooser/Box/Level 5", Focused);   // the highest offered: 31
        Tap(Key.Left, Key.Left);
        Assert.EndsWith("Practice Chooser/Box/Level 3", Focused);   // 21
        Tap(Key.Enter);
        f.Settle();
        Assert.Equal(TitleManager.State.CharacterSelect, f.Title.state);
        Assert.Equal(21, PracticeRun.Level);
        Assert.True(Widgets.characterNote.ActiveInHierarchy);
        // Two item areas (levels 8 and 16) before level 21 for a character with boxes every 8 levels: four power-ups.
        Assert.Equal("練習：レベル 21 から・パワーアップ +4", Widgets.characterNoteText.Text);
        // Changing the language with the panel open must rewrite a note that is already on screen.
        f.Title.SelectLanguage((int)Language.English);
        f.Host.Step();
        Assert.Equal("PRACTICE FROM LEVEL 21 · +4 POWER-UPS", Widgets.characterNoteText.Text);
        // With no power-ups to grant, the second half of the note is left out.
        Assert.Equal("PRACTICE FROM LEVEL 1", PracticePanel.NoteText(1, 0, Language.English));

        // Loads are compared with a count taken just before the start; the half second lets the
        // change of scene finish.
        int loads = f.MainLoads;
        f.Title.StartGame();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(loads + 1, f.MainLoads);
        Assert.Equal(21, PracticeRun.Level);            // what the main scene reads
    }

    [Fact]
    public void Escape_closes_the_chooser_back_onto_practice_and_an_ordinary_start_forgets_the_practice()
    {
        OpenStageSelect(35);
        Practice.Open();
        f.Host.Step();
        Tap(Key.Escape);
        Assert.False(Practice.IsChoosing);
        // Escape is used up by the chooser and must not also leave the stage select.
        Assert.Equal(TitleManager.State.StageSelect, f.Title.state);

        f.Title.OpenPracticeCharacterSelect(30);
        f.Settle();
        Assert.Equal(30, PracticeRun.Level);
        f.Title.OpenStageSelect();                      // back, then the ordinary way to the character panel
        f.Settle();
        f.Title.OpenCharacterSelect();
        f.Settle();
        Assert.Equal(0, PracticeRun.Level);
        Assert.False(Widgets.characterNote.ActiveInHierarchy);

        f.Title.OpenPracticeCharacterSelect(31);
        f.Settle();
        // 12 is not among the offered levels, so the call is ignored and the earlier choice of 31
        // stands.
        f.Title.OpenPracticeCharacterSelect(12);        // not a level practice starts at
        f.Settle();
        Assert.Equal(31, PracticeRun.Level);
        PracticeRun.Level = 12;                         // and a start that asks for one anyway is refused
        Assert.False(f.Title.CanStart(out var reason));
        Assert.Contains("level 12", reason);
        f.Open();                                       // a title shown again starts with no practice chosen
        Assert.Equal(0, PracticeRun.Level);
    }
}
