/*
 * Opens the title's panels through a TitleFixture and checks the texts, colours, buttons and
 * positions they end up with. Tests that need a certain save write it before Open, then open a
 * panel and let it settle; after a press or a changed value they step a frame so that the widgets
 * catch up. MenuPanelTests covers single panels and the notices drawn over them. TitleTextTests
 * covers what spans the whole title: captions by device, characters in the font, and widgets
 * staying on the screen.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.Tests.Title.TitleFixture;

namespace Mirrowisp.Game.Tests.Title;

/// <summary>
/// Each test has its own fixture, because xunit makes a new instance per case, and Dispose takes it
/// down again.
/// </summary>
public sealed class MenuPanelTests : IDisposable
{
    private readonly TitleFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Every state of the title, each showing one of its panels.</summary>
    public static TheoryData<TitleManager.State> Panels => new(Enum.GetValues<TitleManager.State>());

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_title_notices_hide_no_button_of_any_panel(TitleManager.State state)
    {
        f.WriteSave(s => s.unlockedStage[1] = true);
        var tm = f.Open();
        f.Settle();
        // The notices are static and would reach into other tests, so they are cleared before the
        // test and in the finally block, even when an assertion fails.
        PlayerNotices.Clear();
        try
        {
            // Two at once, one of two lines: the damaged-save note and a screenshot's.
            PlayerNotices.Show("セーブデータが壊れていたため、読めた分だけで続けます\n元のファイルは x として保管しました",
                "The save file was damaged; the game goes on with what could be read\nThe original is kept as x", 30f);
            // Both notices last 30 s, so that they are still up when the panel has settled.
            PlayerNotices.Show("Screenshot: /home/player/.local/share/Mirrowisp/Screenshots/shot.png", 30f);
            // States without a line of their own fall to OpenStatistics. A new state would
            // therefore open the wrong panel and fail at the state check below until it is added
            // here.
            Action open = state switch
            {
                TitleManager.State.MainManu => tm.OpenMainManu, TitleManager.State.CharacterSelect => tm.OpenCharacterSelect,
                TitleManager.State.StageSelect => tm.OpenStageSelect, TitleManager.State.Shop => tm.OpenShop,
                TitleManager.State.Settings => tm.OpenSettings, TitleManager.State.PlayTips => tm.OpenPlayTips,
                TitleManager.State.AppInfo => tm.OpenAppInfo, TitleManager.State.Credits => tm.OpenCredits,
                _ => tm.OpenStatistics,
            };
            open();
            f.Settle();
            Assert.Equal(state, tm.state);

            var notices = f.Host.World.Objects.Where(o => o.Name.StartsWith("Notice ", StringComparison.Ordinal) && o.ActiveInHierarchy)
                .Select(o => o.RequireComponent<UIRect>().LayoutRect).ToList();
            // Without this count, and the check that buttons were found, an empty list would let
            // the overlap test pass with nothing compared.
            Assert.Equal(2, notices.Count);
            // Hidden or disabled buttons cannot be pressed, so a notice may cover them.
            var buttons = f.PanelOf(state).GetComponentsInChildren<UIButton>().Where(b => b.IsActiveAndEnabled).ToList();
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
                Assert.DoesNotContain(notices, n => n.Overlaps(b.Rect.LayoutRect));
        }
        finally { PlayerNotices.Clear(); }
    }

    /// <summary>
    /// Writes the save, opens the stage panel and chooses a stage by its index from 0. The language
    /// is set before edit runs, so edit can still override it. The frame after the press lets the
    /// panel show the chosen stage before it is returned.
    /// </summary>
    private StageSelectUI OpenStages(int stage, Language language, Action<SaveData>? edit = null)
    {
        f.WriteSave(s => { s.gameSettings.language = language; edit?.Invoke(s); });
        var tm = f.Open();
        tm.OpenStageSelect();
        f.Settle();
        Assert.True(f.Stages.stageSelectButtons[stage].Button.Press());
        f.Host.Step();
        return f.Stages;
    }

    /// <summary>
    /// Index 1 is shown to the player as stage 2, and its hint names stage 1, the one before it.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "EARN GRADE A OR HIGHER IN STAGE 1!", "STAGE 2 - Momiji (Autumn Leaves)")]
    [InlineData(Language.Japanese, "ステージ1で評価A以上を\n獲得せよ！", "ステージ2 - 紅葉")]
    public void A_locked_stage_names_the_stage_whose_result_unlocks_it_and_offers_no_start(Language language, string hint, string name)
    {
        var s = OpenStages(1, language);
        // Choosing a stage sets the difficulty even when the stage is locked: index 1 gives Hard.
        Assert.Equal(GameManager.Difficulty.Hard, GameManager.difficulty);
        Assert.Equal(hint, s.lockedText.Text);
        Assert.Equal(name, s.stageNameText.Text);
        Assert.True(s.panel_locked.ActiveInHierarchy);
        Assert.False(s.panel_unlocked.ActiveInHierarchy);
        Assert.True(Shown(s.lockedButton));
        Assert.False(Shown(s.startButton));
        // Frame and picture colours say different things: the frame marks the chosen stage, the
        // tint a locked one. Stage 0 is neither chosen nor locked here, which gives the other
        // value of both.
        Assert.Equal(StageSelectUI.ChosenFrame, s.stageSelectButtons[1].Frame.Color);
        Assert.Equal(StageSelectUI.OtherFrame, s.stageSelectButtons[0].Frame.Color);
        Assert.Equal(Color.White, s.stageSelectButtons[0].Picture.Color);
        Assert.Equal(StageSelectUI.LockedTint, s.stageSelectButtons[1].Picture.Color);
        Assert.True(Assert.IsType<GameObject>(s.stageSelectButtons[1].Lock).ActiveInHierarchy);
        Assert.False(Assert.IsType<GameObject>(s.stageSelectButtons[0].Lock).ActiveInHierarchy);
    }

    /// <summary>
    /// The three lines are high score, highest level and grade. A score of 0 gives a dash for the
    /// grade, 12345678 gives A, and 149999 gives C on the stage with index 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "0\n0\n-")]
    [InlineData(0, 12345678, 57, "12345678\n57\nA")]
    [InlineData(2, 149999, 3, "149999\n3\nC")]
    public void An_unlocked_stage_shows_its_record_and_a_never_played_one_shows_zeros_and_a_dash(int stage, int score, int level, string stats)
    {
        var s = OpenStages(stage, Language.English, save =>
        {
            // The stage is unlocked in the save first; otherwise the locked panel would show
            // instead of the record.
            save.unlockedStage[stage] = true;
            save.stageStatsArray[stage].highScore = score;
            save.stageStatsArray[stage].maxLevel = level;
        });
        Assert.Equal(stats, s.stageStatsText.Text);
        Assert.True(Shown(s.startButton));
        Assert.False(Shown(s.lockedButton));
        Assert.True(s.panel_unlocked.ActiveInHierarchy);
        if (stage == 0) Assert.Equal("STAGE 1 - Matsukaze (Pine Wind)", s.stageNameText.Text);

        Assert.True(s.startButton.Press());
        f.Settle();
        // Start leads on to the choice of a character, not straight into the game.
        Assert.Equal(TitleManager.State.CharacterSelect, f.Title.state);
    }

    /// <summary>
    /// Percents are cut, not rounded: 0.299 shows 29%, not 30%. The float 0.29f lies just below
    /// 0.29, so cutting its exact product with 100 would give 28%; the last row demands 29% all the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, "50%", "0%", "50%")]
    [InlineData(0.299f, 1f, 2f, "29%", "100%", "200%")]
    [InlineData(0.29f, 0.07f, 1f, "29%", "7%", "100%")]
    public void The_sliders_write_the_settings_and_show_whole_percents(float music, float effects, float sensitivity, string m, string e, string t)
    {
        var tm = f.Open();
        tm.OpenSettings();
        f.Settle();
        var s = f.Settings;
        s.bgmVolSlider.Value = music;
        s.seVolSlider.Value = effects;
        s.touchSensivitySlider.Value = sensitivity;
        f.Host.Step();
        Assert.Equal((m, e, t), (s.bgmVolText.Text, s.seVolText.Text, s.touchSensivityText.Text));
        // The settings keep the slider's value as it is, 0.299 and not 0.29; only the text is cut
        // to whole percents.
        Assert.Equal((music, effects, sensitivity), (f.Save.gameSettings.bgmVolume, f.Save.gameSettings.seVolume, f.Save.gameSettings.touchSensivity));
    }

    [Fact]
    public void The_sliders_hold_the_ranges_of_the_settings_and_the_language_highlight_follows_the_choice()
    {
        var tm = f.Open();
        tm.OpenSettings();
        f.Settle();
        var s = f.Settings;
        Assert.Equal((0f, 1f), (s.bgmVolSlider.MinValue, s.bgmVolSlider.MaxValue));
        Assert.Equal((0f, 1f), (s.seVolSlider.MinValue, s.seVolSlider.MaxValue));
        Assert.Equal((0.5f, 2f), (s.touchSensivitySlider.MinValue, s.touchSensivitySlider.MaxValue));
        // Japanese is the language of a fresh save. Of the two items just the one for the current
        // language is enabled, and that is the highlight.
        Assert.True(s.japaneseButton.Enabled && !s.englishButton.Enabled);

        Assert.True(ButtonIn(f.PanelOf(TitleManager.State.Settings), "English").Press());
        f.Host.Step();
        Assert.True(!s.japaneseButton.Enabled && s.englishButton.Enabled);
    }

    /// <summary>
    /// With one tip there is nowhere to go, so neither button shows. With three, the first page
    /// offers only next, the middle one both, the last only previous. Nine steps forward end on the
    /// third tip, as two do.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    [InlineData(3, 9, true, false)]
    public void Tip_paging_stops_at_both_ends(int tips, int page, bool previous, bool next)
    {
        var tm = f.Open();
        var t = f.Tips;
        // The tips are replaced before the panel opens, so the test does not depend on how many
        // the game has.
        t.playTips = Enumerable.Range(0, tips).Select(i => new PlayTipsUI.PlayTip { tip = "ヒント" + i, tip_english = "Tip " + i }).ToArray();
        tm.OpenPlayTips();
        f.Settle();
        for (int i = 0; i < page; i++) t.NextTip();
        f.Host.Step();
        Assert.Equal((previous, next), (Shown(t.previousButton), Shown(t.nextButton)));
        // The page index from 0, held at the last tip: for 9 steps and 3 tips it is 2, shown as 3
        // / 3.
        int shown = Math.Min(page, tips - 1);
        Assert.Equal("ヒント" + shown, t.tipsText.Text);
        Assert.Equal($"{shown + 1} / {tips}", f.Tips.pageText.Text);

        // Changing the language while the panel is open must swap the text and stay on the same
        // page.
        tm.SelectLanguage((int)Language.English);
        f.Host.Step();
        Assert.Equal("Tip " + shown, t.tipsText.Text);
    }

    [Fact]
    public void The_statistics_count_the_first_character_as_owned_on_a_fresh_save()
    {
        var tm = f.Open();
        tm.OpenStatistics();
        f.Settle();
        var lines = f.Statistics.statisticsText.Text.Split('\n');
        // The third line is characters owned out of all there are; it reads 1 although this save
        // has unlocked nothing.
        Assert.Equal(new[] { "0h00m00s", "0", "1/" + f.Characters.Length, "0", "0", "0", "0" }, lines);
    }

    [Fact]
    public void The_statistics_show_seven_values_in_order_without_the_damage_count()
    {
        f.WriteSave(s =>
        {
            // The count of 3 comes from the first character and these two flags. Index 150 lies
            // beyond the three characters of the game and is counted too; without it the line
            // would read 2/3.
            s.unlockedCharacters[2] = true;
            s.unlockedCharacters[150] = true;
            s.playData = new PlayData
            {
                playTime = new SimpleTimeSpan(1, 5, 9), gamePlayedTimes = 12, damagedTimes = 99, collectedPowerUp = 88,
                collecedCoins = 4567, enemiesDefeated = 987, bossesDefeated = 3,
            };
        });
        var tm = f.Open();
        tm.OpenStatistics();
        f.Settle();
        // Minutes and seconds are padded to two digits, hours are not. The distinct numbers show
        // up a swapped line, and the 99 of damagedTimes must not appear.
        Assert.Equal("1h05m09s\n12\n3/3\n88\n4567\n987\n3", f.Statistics.statisticsText.Text);
    }
}

/// <summary>
/// Holds the checks on texts and layout that are not tied to one panel; two of the three build the
/// whole title, the other a single object in the fixture's world.
/// </summary>
public sealed class TitleTextTests : IDisposable
{
    private readonly TitleFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(DevicePlatform.Desktop, "desk")]
    [InlineData(DevicePlatform.IOS, "ios")]
    [InlineData(DevicePlatform.Android, "droid")]
    public void A_platform_caption_and_the_share_icon_follow_the_device(DevicePlatform platform, string expected)
    {
        DevicePlatforms.Current = platform;
        var go = new GameObject("caption");
        // The object stays inactive while its components are added and filled in, so that they
        // first wake, at SetActive(true), with their texts and icons in place.
        go.SetActive(false);
        var text = go.AddComponent<UIText>();
        text.FontSize = 40f;
        var tp = go.AddComponent<TextPlatform>();
        tp.desktopText = new TextPlatform.TextContent { text = "desk", fontSize = 90 };
        tp.iOSText = new TextPlatform.TextContent { text = "ios", fontSize = 90 };
        tp.androidText = new TextPlatform.TextContent { text = "droid", fontSize = 90 };
        var share = go.AddComponent<ShareButton>();
        share.buttonImage = go.CreateChild("icon").AddComponent<UIImage>();
        // Three different pictures, so that a wrong choice of icon cannot go unnoticed.
        var art = SharedContent.Value.Art;
        (share.icon_Desktop, share.icon_iOS, share.icon_Android) = (art.Shuriken1, art.Kunai1, art.Kama1);
        go.SetActive(true);
        f.Host.Step();
        Assert.Equal(expected, text.Text);
        // The platform's text is taken over but its font size is not: 90 is offered and the
        // caption keeps 40.
        Assert.Equal(40f, text.FontSize);
        Assert.Same(share.IconFor(platform), share.buttonImage.Sprite);
    }

    /// <summary>What the window's font holds from the start without being told: ASCII, kana and CJK punctuation, full-width forms.</summary>
    private static bool Preloaded(int c) => (c >= 0x20 && c < 0x7f) || (c >= 0x3000 && c <= 0x30ff) || (c >= 0xff01 && c <= 0xff5e) || c == '\n';

    [Fact]
    public void Every_fixed_caption_of_the_title_is_in_the_font_from_the_start()
    {
        f.Open();
        f.Host.Step();
        // Collected as runes, not chars, so that a character made of a surrogate pair counts as
        // one code point, as it does in the texts checked below.
        var known = new HashSet<int>((GameTexts.Characters(SharedContent.Value) + TitleScene.FontCharacters).EnumerateRunes().Select(r => r.Value));
        var texts = new List<string>();
        foreach (var go in f.Host.World.Objects)
        {
            var tl = go.GetComponent<TextLanguage>();
            // Both languages are collected, since the player can switch at any time and the widget
            // holds only one of them. A widget with a TextLanguage is therefore skipped in the
            // next step.
            if (tl != null) texts.AddRange(new[] { tl.japaneseText.text, tl.englishText.text });
            var t = go.GetComponent<UIText>();
            if (t != null && tl == null) texts.Add(t.Text);
        }
        // Leaves each missing character one time and turns it back into text, so the failure
        // message can be copied into the font list.
        var missing = string.Concat(texts.SelectMany(s => s.EnumerateRunes()).Select(r => r.Value)
            .Where(c => !Preloaded(c) && !known.Contains(c)).Distinct().Select(char.ConvertFromUtf32));
        Assert.True(missing.Length == 0, "missing from the font list: " + missing);
    }

    [Fact]
    public void Every_panel_keeps_its_widgets_inside_the_reference_screen()
    {
        var tm = f.Open();
        var ui = UISystem.Of(f.Host.World);
        var screen = UIScreenMapping.ReferenceRect;
        foreach (var open in new Action[] { tm.OpenMainManu, tm.OpenStageSelect, tm.OpenCharacterSelect, tm.OpenSettings, tm.OpenPlayTips, tm.OpenStatistics, tm.OpenCredits, tm.OpenAppInfo })
        {
            open();
            f.Settle();
            // The draw commands are rebuilt for the panel just opened before they are read;
            // otherwise the rectangles could belong to the one before.
            ui.Refresh();
            foreach (var cmd in ui.Commands)
            {
                if (cmd.Clipped) continue;   // the character list scrolls inside its window
                var r = cmd.Rect;
                // Up to 20 reference units beyond each edge are allowed.
                Assert.True(r.X >= screen.X - 20f && r.XMax <= screen.XMax + 20f && r.Y >= screen.Y - 20f && r.YMax <= screen.YMax + 20f,
                    $"{cmd.Source} in {f.Title.state} lies at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");
            }
        }
    }
}
