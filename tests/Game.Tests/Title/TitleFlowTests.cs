/*
 * Drives the title screen through a TitleFixture and checks its panels, saves, focus and scene
 * changes. A test opens the title, acts through a TitleManager method, a button's Press, a tapped
 * key or a routed click, and then steps the host, because a panel or scene changes some frames
 * after the request, once the fade has covered the screen. Values such as
 * GameManager.selectedPlayer, GameManager.difficulty and Time.TimeScale are static, so tests set
 * them on purpose to see which ones opening the title resets. TitleRoundTripTests registers the
 * real scenes instead and follows one choice from the title into a run and back.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.Tests.Title.TitleFixture;
using State = Mirrowisp.Game.Title.TitleManager.State;

namespace Mirrowisp.Game.Tests.Title;

/// <summary>
/// xunit builds a new instance for each test case, theory rows included, so each case starts with
/// its own fixture, and Dispose tears it down even after a failed assertion.
/// </summary>
public sealed class TitleFlowTests : IDisposable
{
    private readonly TitleFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Gives the panel object that shows a state. CharacterSelect and Shop share one panel, which
    /// is why some tests check tm.state as well. The last arm takes Statistics together with any
    /// state not listed, so a new state with its own panel needs an arm here, or it would be
    /// compared with the statistics panel.
    /// </summary>
    private GameObject PanelOf(State s) => s switch
    {
        State.MainManu => f.PanelOf(TitleManager.State.MainManu),
        State.CharacterSelect or State.Shop => f.PanelOf(TitleManager.State.CharacterSelect),
        State.StageSelect => f.PanelOf(TitleManager.State.StageSelect),
        State.Settings => f.PanelOf(TitleManager.State.Settings),
        State.PlayTips => f.PanelOf(TitleManager.State.PlayTips),
        State.AppInfo => f.PanelOf(TitleManager.State.AppInfo),
        State.Credits => f.PanelOf(TitleManager.State.Credits),
        _ => f.PanelOf(TitleManager.State.Statistics),
    };

    /// <summary>
    /// Eight panels stand for nine states, since the shop is shown on the character panel. A panel
    /// left out of this list would escape AssertOnlyShown, even if it stayed open by mistake.
    /// </summary>
    private GameObject[] AllPanels => new[]
    {
        f.PanelOf(TitleManager.State.MainManu), f.PanelOf(TitleManager.State.CharacterSelect), f.PanelOf(TitleManager.State.StageSelect), f.PanelOf(TitleManager.State.Settings),
        f.PanelOf(TitleManager.State.PlayTips), f.PanelOf(TitleManager.State.AppInfo), f.PanelOf(TitleManager.State.Credits), f.PanelOf(TitleManager.State.Statistics),
    };

    /// <summary>
    /// Checks both directions at once: the panel of the state must be active and the other seven
    /// inactive. ActiveInHierarchy also counts a panel as hidden when one of its parents is
    /// switched off.
    /// </summary>
    private void AssertOnlyShown(State s) =>
        Assert.All(AllPanels, p => Assert.Equal(p == PanelOf(s), p.ActiveInHierarchy));

    [Fact]
    public void The_first_title_of_a_launch_opens_on_the_main_menu_with_stage_one_and_the_first_character_in_memory_only()
    {
        // A leftover choice from earlier. Without it the check for 0 below would pass even if
        // opening the title never touched the field.
        GameManager.selectedPlayer = 2;
        var tm = f.Open();
        Assert.Equal(State.MainManu, tm.state);
        AssertOnlyShown(State.MainManu);
        Assert.Equal(0, GameManager.selectedPlayer);
        Assert.True(f.Save.unlockedStage[0]);
        Assert.True(f.Save.unlockedCharacters[0]);
        Assert.False(File.Exists(SaveDataManager.GetSaveDataPath()), "the first start must not write the file by itself");

        f.Host.StepSeconds(0.25f);
        Assert.Equal(0f, f.UI.Require(f.UI.fade).Cover);
    }

    [Fact]
    public void After_a_run_the_title_opens_on_the_character_select_with_the_first_character_and_the_list_at_its_start()
    {
        // The three values set in the callback meet different fates: the character goes back to 0,
        // the difficulty stays Hard, and the time scale returns to 1, without which the title
        // would stay frozen.
        var tm = f.Open(afterRun: true, duringRun: () =>
        {
            GameManager.selectedPlayer = 2;
            GameManager.difficulty = GameManager.Difficulty.Hard;
            Time.TimeScale = 0f;   // left paused by the run's menu
        });
        Assert.Equal(1f, Time.TimeScale);

        Assert.Equal(State.CharacterSelect, tm.state);
        AssertOnlyShown(State.CharacterSelect);
        Assert.Equal(0, GameManager.selectedPlayer);
        Assert.Equal(GameManager.Difficulty.Hard, GameManager.difficulty);
        Assert.Equal(0f, f.Panel.characterView.NormalizedPosition);
        // The frames must agree with selectedPlayer: entry 0 carries the selected colour and entry
        // 1 the other one, so a reset of the number alone is not enough.
        Assert.Equal(TitleUIManager.SelectedFrame, f.UI.characterSelectUIs[0].Frame.Color);
        Assert.Equal(TitleUIManager.OtherFrame, f.UI.characterSelectUIs[1].Frame.Color);
    }

    /// <summary>
    /// One panel and one back button serve two states, so the button's target depends on who opened
    /// the panel: the stage select for the character select, the main menu for the shop.
    /// </summary>
    [Theory]
    [InlineData(State.CharacterSelect, State.StageSelect)]
    [InlineData(State.Shop, State.MainManu)]
    public void The_shared_character_panel_goes_back_where_it_was_opened_from(State opened, State back)
    {
        var tm = f.Open();
        // Open the other one first, so the back button must be rebound.
        if (opened == State.Shop) tm.OpenCharacterSelect(); else tm.OpenShop();
        // The state changes only some time after the Open call, while the screen is covered.
        // Settling lets the first change finish, so that the second opening starts from a panel
        // that is really shown.
        f.Settle();
        // Leave a choice and a scrolled list behind; opening the panel again resets both.
        tm.SelectPlayer(2);
        f.Panel.characterView.NormalizedPosition = 1f;
        if (opened == State.Shop) tm.OpenShop(); else tm.OpenCharacterSelect();
        f.Settle();
        Assert.Equal(opened, tm.state);
        Assert.Equal(0, GameManager.selectedPlayer);
        Assert.Equal(0f, f.Panel.characterView.NormalizedPosition);
        Assert.Equal(TitleUIManager.SelectedFrame, f.UI.characterSelectUIs[0].Frame.Color);

        // Press reports whether the button took the press. Asserting it makes a refused press fail
        // here and not as a puzzling wrong state further down.
        Assert.True(f.Panel.backButton.Press());
        f.Settle();
        Assert.Equal(back, tm.state);
        AssertOnlyShown(back);
    }

    /// <summary>
    /// Here the title comes up on the character panel by itself, without an earlier visit to the
    /// stage select. Back must still lead there, so the opening after a run has to bind the button
    /// too.
    /// </summary>
    [Fact]
    public void The_back_button_after_a_run_leads_to_the_stage_select()
    {
        var tm = f.Open(afterRun: true);
        Assert.True(f.Panel.backButton.Press());
        f.Settle();
        Assert.Equal(State.StageSelect, tm.state);
    }

    /// <summary>
    /// Follows one panel change in three moments: after one step the fade has begun but the state
    /// is still the main menu; after TransitionTime the state is new and the cover is still above
    /// 0.8; after settling the cover is 0 and only the target panel is active. A swap at any other
    /// time would be visible to the player.
    /// </summary>
    [Theory]
    [InlineData("Start", State.StageSelect)]
    [InlineData("Shop", State.Shop)]
    [InlineData("Settings", State.Settings)]
    [InlineData("How To Play", State.PlayTips)]
    [InlineData("Statistics", State.Statistics)]
    [InlineData("Credits", State.Credits)]
    [InlineData("App Info", State.AppInfo)]
    public void Each_main_menu_button_opens_its_panel_while_the_screen_is_covered(string button, State target)
    {
        var tm = f.Open();
        f.Settle();
        Assert.True(ButtonIn(f.PanelOf(TitleManager.State.MainManu), button).Press());
        f.Host.Step();
        Assert.Equal(State.MainManu, tm.state);
        Assert.True(f.UI.Require(f.UI.fade).Cover > 0f);

        f.Host.StepSeconds(TitleManager.TransitionTime);
        Assert.Equal(target, tm.state);
        Assert.True(f.UI.Require(f.UI.fade).Cover > 0.8f, "the panel changes while the screen is covered");
        f.Settle();
        Assert.Equal(0f, f.UI.Require(f.UI.fade).Cover);
        AssertOnlyShown(target);

        if (target == State.Shop) return;   // the shop's way back is its own back button
        Assert.True(ButtonIn(PanelOf(target), "Back").Press());
        f.Settle();
        Assert.Equal(State.MainManu, tm.state);
    }

    /// <summary>Presses and releases the pointer over the centre of a widget, through the engine's own routing.</summary>
    private void Click(Component widget)
    {
        var ui = UISystem.Of(f.Host.World);
        ui.Refresh();
        var r = widget.RequireComponent<UIRect>().LayoutRect;
        var input = f.Host.World.Input;
        // The layout rectangle and the pointer use different coordinates, so the centre goes
        // through the mapping. A widget at X 100 with a width of 40 gives 120 in layout units
        // before it is turned into a screen position.
        input.PointerPosition = ui.Mapping.ToScreen(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // Press and release each get a step of their own. Set and cleared before a single step,
        // the button would never be seen as down and no click would be routed.
        input.PrimaryButton = true;
        f.Host.Step();
        input.PrimaryButton = false;
        f.Host.Step();
    }

    [Fact]
    public void Presses_are_swallowed_while_a_panel_change_covers_the_screen()
    {
        var tm = f.Open();
        f.Settle();
        var shop = ButtonIn(f.PanelOf(TitleManager.State.MainManu), "Shop");
        tm.OpenSettings();
        // Two frames into the change the menu is still the current panel and its Shop button still
        // stands under the pointer, which is the moment a hasty second click would hit it.
        f.Host.StepFrames(2);
        // Goes through the pointer and not through Press, since the routing of input is what has
        // to swallow the click.
        Click(shop);
        f.Settle();
        Assert.Equal(State.Settings, tm.state);

        // The counterpart: the same click on the same button opens the shop once nothing covers
        // the screen. This shows that the first click was swallowed and did not simply miss.
        tm.OpenMainManu();
        f.Settle();
        Click(shop);
        f.Settle();
        Assert.Equal(State.Shop, tm.state);
    }

    /// <summary>
    /// The rows are: second stage locked, so nothing is asked; unlocked and not yet asked, so one
    /// request is made and the flag set; unlocked but already asked, so the flag stays and no
    /// request follows.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void The_review_is_requested_once_after_the_second_stage_is_unlocked_and_saved_at_once(bool stage2Unlocked, bool alreadyAsked, bool flagAfter)
    {
        f.WriteSave(s => { s.unlockedStage[1] = stage2Unlocked; s.isRequestedReview = alreadyAsked; });
        f.Open(afterRun: true);
        Assert.Equal(flagAfter, f.Save.isRequestedReview);
        // The flag is read from the file as well as from memory. If it were only set in memory,
        // closing the game now would lead to a second request at the next launch.
        Assert.Equal(flagAfter, f.ReadFile().isRequestedReview);
        // The request is seen through its log line, so changing that text means changing this
        // test. Only the second row expects 1; the others expect 0.
        int asked = f.Logged.Count(l => l.Text.Contains("review requested"));
        Assert.Equal(stage2Unlocked && !alreadyAsked ? 1 : 0, asked);

        // A second return from a run must leave the count as it was: 1 stays 1 in the second row,
        // 0 stays 0 in the others.
        f.Open(afterRun: true);
        Assert.Equal(asked, f.Logged.Count(l => l.Text.Contains("review requested")));
    }

    [Fact]
    public void Restoring_the_default_settings_keeps_the_language_and_moves_the_sliders()
    {
        // Each number differs from its default of 0.5, 0.5 and 1, so the restore is visible in all
        // three. English is what must survive it.
        f.WriteSave(s =>
        {
            s.gameSettings.bgmVolume = 0.1f;
            s.gameSettings.seVolume = 0.9f;
            s.gameSettings.touchSensivity = 1.8f;
            s.gameSettings.language = Language.English;
        });
        var tm = f.Open();
        tm.OpenSettings();
        f.Settle();
        Assert.Equal(0.1f, f.Settings.bgmVolSlider.Value);

        Assert.True(ButtonIn(f.PanelOf(TitleManager.State.Settings), "Defaults").Press());
        f.Host.Step();
        var s = f.Settings;
        // Sliders and save are compared separately, because a restore that reached only one of
        // them would leave the panel showing something other than what is stored.
        Assert.Equal((0.5f, 0.5f, 1f), (s.bgmVolSlider.Value, s.seVolSlider.Value, s.touchSensivitySlider.Value));
        Assert.Equal((0.5f, 0.5f, 1f), (f.Save.gameSettings.bgmVolume, f.Save.gameSettings.seVolume, f.Save.gameSettings.touchSensivity));
        Assert.Equal(Language.English, f.Save.gameSettings.language);
        Assert.Equal("50%", s.bgmVolText.Text);
    }

    [Fact]
    public void Choosing_english_changes_every_caption_on_the_next_frame_without_a_save()
    {
        var tm = f.Open();
        // The caption is read after a step, and so is the English one below: a language change
        // reaches the texts on the next frame, not inside SelectLanguage.
        f.Host.Step();
        var start = Find(f.PanelOf(TitleManager.State.MainManu), "Start")?.GetComponentInChildren<UIText>();
        Assert.NotNull(start);
        Assert.Equal("スタート", start.Text);

        tm.SelectLanguage((int)Language.English);
        f.Host.Step();
        Assert.Equal("START", start.Text);
        // Beyond START, each TextLanguage under the menu must show its own English text, so a
        // caption that does not follow the language is caught without being listed here.
        Assert.All(f.PanelOf(TitleManager.State.MainManu).GetComponentsInChildren<TextLanguage>(), t => Assert.Equal(t.englishText.text, t.RequireComponent<UIText>().Text));
        Assert.False(File.Exists(SaveDataManager.GetSaveDataPath()));
    }

    [Fact]
    public void Leaving_the_settings_panel_saves_them_so_closing_the_game_from_the_menu_keeps_them()
    {
        var tm = f.Open();
        tm.OpenSettings();
        f.Settle();
        f.Settings.bgmVolSlider.Value = 0.2f;
        tm.SelectLanguage((int)Language.English);
        f.Host.Step();
        // While the panel is open the new values live in memory only. Together with the read after
        // OpenMainManu this pins the moment of writing to leaving the panel.
        Assert.False(File.Exists(SaveDataManager.GetSaveDataPath()));

        tm.OpenMainManu();
        f.Settle();
        var onDisk = f.ReadFile().gameSettings;
        Assert.Equal(0.2f, onDisk.bgmVolume);
        Assert.Equal(Language.English, onDisk.language);
    }

    [Fact]
    public void Starting_a_run_saves_covers_the_screen_and_then_loads_the_main_scene_once()
    {
        var tm = f.Open();
        tm.SelectDifficulty((int)GameManager.Difficulty.Normal);
        // A marker set in memory only. Finding 77 in the file right after StartGame, with no step
        // in between, shows that the save is written at the call and not when the scene changes.
        f.Save.coin = 77;
        tm.StartGame();
        // The second call stands for an impatient double press during the fade. The count of 1 at
        // the end shows that it starts no second load.
        tm.StartGame();
        Assert.Equal(77, f.ReadFile().coin);
        Assert.True(f.ReadFile().unlockedStage[0]);
        // Half of the fade has passed here, so nothing may be loaded yet. The next step brings the
        // total to one and a half fades, by which time the load must have happened exactly once.
        f.Host.StepSeconds(TitleManager.SceneFadeTime * 0.5f);
        Assert.Equal(0, f.MainLoads);
        f.Host.StepSeconds(TitleManager.SceneFadeTime);
        Assert.Equal(1, f.MainLoads);
        Assert.Equal(GameScenes.Main, f.Host.World.Scenes.ActiveScene);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: character 1 is not owned on the open
    /// stage 0, stage 2 is locked for the owned character 0, and 7 lies outside the fixture's
    /// characters, so an index out of range must be refused and not throw.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "not owned")]
    [InlineData(0, 2, "locked")]
    [InlineData(7, 0, "no character")]
    public void A_run_is_not_started_with_a_character_not_owned_or_a_stage_locked(int character, int stage, string reason)
    {
        var tm = f.Open();
        tm.SelectPlayer(character);
        tm.SelectDifficulty(stage);
        tm.StartGame();
        // Half a second is enough for a permitted run to leave the title in the track test below,
        // so a full second gives a wrongly started one time to show up.
        f.Host.StepSeconds(1f);
        Assert.Equal(0, f.MainLoads);
        // The warning has to name the reason. Otherwise a row could pass because the run was
        // refused for something else.
        Assert.Contains(f.Logged, l => l.Type == LogType.Warning && l.Text.Contains(reason));
    }

    [Fact]
    public void Opening_the_tips_goes_back_to_the_first_tip()
    {
        var tm = f.Open();
        tm.OpenPlayTips();
        f.Settle();
        Assert.True(f.Tips.nextButton.Press());
        Assert.True(f.Tips.nextButton.Press());
        f.Host.Step();
        Assert.Equal(2, f.Tips.TipsIndex);
        // The index counts from 0 and the page text from 1, so two presses give index 2 and a text
        // that starts with 3.
        Assert.Equal("3 / " + f.Tips.playTips.Length, f.Tips.pageText.Text);

        tm.OpenMainManu();
        f.Settle();
        tm.OpenPlayTips();
        f.Settle();
        Assert.Equal(0, f.Tips.TipsIndex);
    }

    [Fact]
    public void The_title_plays_its_own_track_and_finds_its_controller_but_the_main_scene_has_none()
    {
        var tm = f.Open();
        Assert.Same(tm, TitleManager.FindTitleManager());
        var audio = tm.Require(tm.audioManager);
        var bgm = audio.Require(audio.audioSource_BGM);
        Assert.Equal(SharedContent.Value.Music(Mirrowisp.Game.Content.Sounds.SoundNames.Title), bgm.Clip);
        Assert.True(bgm.IsPlaying);

        tm.StartGame();
        f.Host.StepSeconds(0.5f);
        // The lookup must give null once the main scene is loaded, and not the controller of the
        // title that was left.
        Assert.Null(TitleManager.FindTitleManager());
    }

    /// <summary>
    /// Holds the key for one step and releases it for the next. The step with the key up makes two
    /// taps of the same key count as two presses.
    /// </summary>
    private void Tap(Key key)
    {
        f.Host.World.Input.SetKey(key, true);
        f.Host.Step();
        f.Host.World.Input.SetKey(key, false);
        f.Host.Step();
    }

    /// <summary>
    /// Walks from START to the character panel and back by keys alone. Keys that change the panel
    /// are followed by Settle, while moves of the focus within a panel need only the steps inside
    /// Tap.
    /// </summary>
    [Fact]
    public void The_keyboard_walks_only_the_paths_the_panels_offer()
    {
        var tm = f.Open();
        f.Settle();
        Tap(Key.Enter);                 // the focus starts on START
        f.Settle();
        Assert.Equal(State.StageSelect, tm.state);
        Assert.Same(f.Stages.startButton, Focus.Focused);

        Tap(Key.Up);                    // onto the stage above, which is chosen as the focus reaches it
        Assert.Equal(GameManager.Difficulty.Hard, GameManager.difficulty);
        Tap(Key.Enter);                 // stage 2 is locked: choosing it again starts nothing
        Tap(Key.Down);                  // and the start button is gone: down reaches back
        Assert.Same(f.PanelOf(TitleManager.State.StageSelect).Transform.Find("Back")?.GameObject, Focus.Focused?.GameObject);
        // Back up to the stage row and one to the left returns to the unlocked stage. That brings
        // the start button back, so the next Down lands on it again.
        Tap(Key.Up);
        Tap(Key.Left);
        Assert.Equal(GameManager.Difficulty.Normal, GameManager.difficulty);
        Tap(Key.Down);
        Assert.Same(f.Stages.startButton, Focus.Focused);
        Tap(Key.Enter);
        f.Settle();
        Assert.Equal(State.CharacterSelect, tm.state);
        Assert.Same(f.Panel.startButton, Focus.Focused);

        Tap(Key.Up);                    // onto the row of characters: the last one is above START
        Tap(Key.Left);
        // One step left of the last entry gives 1, so the row holds three characters, 0 to 2.
        Assert.Equal(1, GameManager.selectedPlayer);
        Tap(Key.Down);                  // not owned and no coins: neither start nor purchase takes the focus
        Assert.Same(f.Panel.backButton, Focus.Focused);
        // Going past a character that can be neither played nor bought must have opened no
        // purchase dialog and started no run.
        Assert.False(f.UI.isShowingShopConfiPanel);
        Assert.Equal(0, f.MainLoads);

        // Each Escape goes back one panel along the way that was taken, so two are needed from the
        // character panel to the main menu.
        Tap(Key.Escape);
        f.Settle();
        Assert.Equal(State.StageSelect, tm.state);
        Tap(Key.Escape);
        f.Settle();
        Assert.Equal(State.MainManu, tm.state);
    }

    /// <summary>
    /// Returns the UI system of the world, whose Focused is the widget that the keys act on. It is
    /// looked up at each use and not kept in a field.
    /// </summary>
    private UISystem Focus => UISystem.Of(f.Host.World);

    /// <summary>
    /// The first opening is a click, which leaves the keys' focus on START. A title that merely
    /// restored the old focus would land there, so it has to remember the button that opened the
    /// panel. The second round opens by Enter and must end on the same button.
    /// </summary>
    [Theory]
    [InlineData("Settings", State.Settings)]
    [InlineData("Statistics", State.Statistics)]
    [InlineData("App Info", State.AppInfo)]
    [InlineData("Shop", State.Shop)]
    public void Closing_a_panel_gives_the_focus_back_to_the_button_that_opened_it(string button, State panel)
    {
        var tm = f.Open();
        f.Settle();
        var menu = f.PanelOf(State.MainManu);
        Assert.True(ButtonIn(menu, button).Press());   // as a click: the keys' focus stays on START meanwhile
        f.Settle();
        Assert.Equal(panel, tm.state);
        Tap(Key.Escape);
        f.Settle();
        Assert.Equal(State.MainManu, tm.state);
        Assert.Same(ButtonIn(menu, button), Focus.Focused);

        Tap(Key.Enter);                                 // the focus is where the player left: Enter opens the same panel
        f.Settle();
        Assert.Equal(panel, tm.state);
        Tap(Key.Escape);
        f.Settle();
        Assert.Same(ButtonIn(menu, button), Focus.Focused);
    }

    [Fact]
    public void Back_from_the_character_panel_the_focus_is_on_what_opened_it_and_a_second_visit_starts_on_start()
    {
        // With the second stage unlocked, choosing it on the way keeps the start button in place.
        // In the keyboard walk above that stage is locked and the button disappears.
        f.WriteSave(s => s.unlockedStage[1] = true);
        var tm = f.Open();
        f.Settle();
        Tap(Key.Enter);                                  // START
        f.Settle();
        Tap(Key.Up);                                     // the stage row: the second stage is chosen on the way
        Assert.Equal(GameManager.Difficulty.Hard, GameManager.difficulty);
        Tap(Key.Down);
        Assert.Same(f.Stages.startButton, Focus.Focused);
        Tap(Key.Enter);
        f.Settle();
        Assert.Equal(State.CharacterSelect, tm.state);
        Tap(Key.Escape);                                 // back, pressed on the character panel
        f.Settle();
        Assert.Equal(State.StageSelect, tm.state);
        Assert.Same(f.Stages.startButton, Focus.Focused);
        Tap(Key.Enter);
        f.Settle();
        Assert.Same(f.Panel.startButton, Focus.Focused);   // not the back button it was left by
        // Two Escapes, each settled, lead back to the main menu, where the focus must be on Start,
        // the button that began the trip.
        Tap(Key.Escape);
        f.Settle();
        Tap(Key.Escape);
        f.Settle();
        Assert.Equal(State.MainManu, tm.state);
        Assert.Same(ButtonIn(f.PanelOf(State.MainManu), "Start"), Focus.Focused);
    }

    [Fact]
    public void The_store_link_is_opened_only_through_the_platform()
    {
        var opened = new List<string>();
        var previous = Application.UrlOpener;
        // The opener is static and shared by the whole process. The list records addresses and
        // opens no browser, and the finally block puts the old opener back even when the assertion
        // fails.
        Application.UrlOpener = opened.Add;
        try
        {
            var tm = f.Open();
            tm.OpenTallowrunURL();
            tm.OpenURL("file:///etc/passwd");
            // One entry proves both halves: the store link reached the opener and the file address
            // did not. The expected text passes through Uri as well, so both sides have the same
            // normalised form.
            Assert.Equal(new[] { new Uri(TitleManager.DefaultTallowrunURL).AbsoluteUri }, opened);
        }
        finally { Application.UrlOpener = previous; }
    }
}

/// <summary>The real title and the real main scene, with the real characters, handing the choice and the record over.</summary>
public sealed class TitleRoundTripTests : IDisposable
{
    private readonly TitleFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_run_started_from_the_title_plays_the_choice_and_its_end_returns_to_the_character_select()
    {
        var world = f.Host.World;
        var content = SharedContent.Value;
        // Both scenes are registered before Open, so that the title, the run and the return use
        // the real scenes and the real list of characters.
        GameScenes.Register(world, content);
        TitleScene.Register(world, content, content.Characters.Characters);
        // Character 1 must be owned, or StartGame would refuse it. The 999 coins are a marker that
        // has to come back unchanged.
        f.WriteSave(s => { s.coin = 999; s.unlockedCharacters[1] = true; });

        var tm = f.Open();
        tm.SelectDifficulty(0);
        tm.SelectPlayer(1);
        tm.StartGame();
        f.Host.StepSeconds(0.5f);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        Assert.NotNull(gm);
        Assert.Null(TitleManager.FindTitleManager());
        // The player object carries the name of the chosen character, which shows that index 1
        // arrived in the run and was not replaced by the default 0.
        Assert.Equal(content.Characters.Characters[1].Name, gm.Require(gm.player).GameObject.Name);

        gm.LoadTitle();
        f.Host.Step();
        f.Host.Step();
        // Takes the controller anew: the old one went away with its scene, as the null lookup
        // above showed, and its state would say nothing about the new title.
        tm = f.Title;
        Assert.Equal(State.CharacterSelect, tm.state);
        Assert.Equal(999, f.Save.coin);
        Assert.True(f.Save.unlockedCharacters[1]);
        // The list must hold one entry for each real character. Entries that piled up over two
        // openings of the title would make it longer.
        Assert.Equal(content.Characters.Characters.Length, f.UI.characterSelectUIs.Count);
        Assert.DoesNotContain(f.Logged, l => l.Type == LogType.Error);
    }
}
