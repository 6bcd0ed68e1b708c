/*
 * Assembles a HUD with its result screen on HubFixture's hub and reads the widgets frame by frame:
 * labels, health bar, result block and the balance that counts up. The constructor attaches the
 * widgets while the HUD's root is inactive and activates it last, because UIManager checks for
 * them when it wakes. EndRun closes a run with a given score and coins, which raises the saved
 * balance, and ShownBalanceOverFrames samples the count after each frame. Expected counts start
 * from OldBalance and grow by a fixed step until they are clipped at the new balance.
 */
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Tests.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.UI;

/// <summary>The HUD and the result screen of a main-scene hub; the balance before the run is 1000 coins.</summary>
public sealed class HudTests : IDisposable
{
    private const int OldBalance = 1000;
    private readonly HubFixture f = new();
    private readonly UIManager hud;
    private readonly AdsManager ads;

    public HudTests()
    {
        ads = f.Game.adsManager = f.Game.GameObject.AddComponent<AdsManager>();
        f.Save.coin = OldBalance;
        var root = new GameObject("HUD");
        // Kept inactive while the fields are filled: Awake runs on activation and reports any
        // widget still missing.
        root.SetActive(false);
        hud = HubFixture.Overlay(root);
        hud.scoreText = Text(root, "score");
        hud.levelText = Text(root, "level");
        hud.coinText = Text(root, "coins");
        hud.resultText = Text(root, "result");
        hud.allCoinText = Text(root, "balance");
        hud.adBonusText = Text(root, "bonus");
        hud.targetHPBar = root.CreateChild("target").AddComponent<UISlider>();
        hud.adBonusButton = root.CreateChild("bonus button").AddComponent<UIButton>();
        f.Game.uiManager = hud;
        root.SetActive(true);
        // Set before the first frame, whose texts the unknown-language case below still expects to
        // see.
        f.Game.Require(f.Game.stageGenerator).level = 7;
        f.Host.Step();
    }

    public void Dispose() => f.Dispose();

    private static UIText Text(GameObject root, string name) => root.CreateChild(name).AddComponent<UIText>();

    private void EndRun(int score, int coins)
    {
        // Score and coins go in before Result, which takes them for the result texts and the new
        // balance.
        f.Game.Require(f.Game.scoreManager).Score = score;
        f.Game.scoreManager.Coin = coins;
        f.Game.Result();
    }

    private List<int> ShownBalanceOverFrames(int frames)
    {
        var shown = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            // Steps first and samples after, so the first entry is the value after one frame of
            // counting.
            f.Host.Step();
            shown.Add(hud.DisplayedCoins);
        }
        return shown;
    }

    /// <summary>
    /// In the third case the score was raised to 1234 but its label still reads 0, as only a known
    /// language rewrites it. The coin text has no label and goes to 56 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "SCORE 1234", "LEVEL 7")]
    [InlineData(Language.Japanese, "得点 1234", "レベル 7")]
    [InlineData((Language)2, "得点 0", "レベル 7")]   // neither language: the texts stay as the first frame wrote them
    public void The_playing_hud_labels_score_and_level_in_the_chosen_language(Language language, string score, string level)
    {
        f.Save.gameSettings.language = language;
        f.Game.Require(f.Game.scoreManager).Score = 1234;
        f.Game.scoreManager.Coin = 56;
        f.Host.Step();
        Assert.Equal((score, level, "56"), (hud.Require(hud.scoreText).Text, hud.Require(hud.levelText).Text, hud.Require(hud.coinText).Text));
    }

    [Theory]
    [InlineData("scoreText", "UIText")]
    [InlineData("panel_Result", "GameObject")]
    [InlineData("adBonusButton", "UIButton")]
    public void A_widget_the_scene_left_out_is_named_when_the_hud_wakes(string field, string type)
    {
        var root = new GameObject("Other HUD");
        root.SetActive(false);
        var other = HubFixture.Overlay(root);
        // The field is looked up by name, so a renamed field fails at the check below and not with
        // a misleading missing message.
        var widget = typeof(UIManager).GetField(field);
        Assert.NotNull(widget);
        // Emptied while the root is still inactive, so Awake meets the gap.
        widget.SetValue(other, null);
        var errors = new List<string>();
        // SetActive returns normally even though Awake fails, so the failure has to be read from
        // the log. The handler and the console switch are static and are put back in the finally
        // block.
        Action<string, string, LogType> onLog = (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        Log.MessageReceived += onLog;
        bool toConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try { root.SetActive(true); }
        finally
        {
            Log.MessageReceived -= onLog;
            Log.WriteToConsole = toConsole;
        }
        Assert.Contains(errors, e => e.StartsWith("Awake of UIManager", StringComparison.Ordinal) &&
                                     e.Contains($"Other HUD: missing UIManager.{field} ({type})", StringComparison.Ordinal));
    }

    [Fact]
    public void The_health_bar_shows_the_enemy_under_fire_and_0_without_one()
    {
        var bar = hud.Require(hud.targetHPBar);
        // Starts from values other than zero, so a bar nobody updates cannot pass the check for 0.
        bar.MaxValue = 50f;
        bar.Value = 30f;
        f.Host.Step();
        Assert.Equal((0f, 50f), (bar.Value, bar.MaxValue));    // no target yet: 0, the maximum as it was

        var enemy = new GameObject("enemy").AddComponent<Aircraft>();
        enemy.maxHP = 20f;
        enemy.HP = 12f;
        f.Game.target = enemy;
        f.Host.Step();
        Assert.Equal((12f, 20f), (bar.Value, bar.MaxValue));

        GameObject.Destroy(enemy.GameObject);                   // it scrolled away or was removed
        // The removal and the bar's reaction to it get a frame each.
        f.Host.StepFrames(2);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void The_result_block_has_six_lines_of_values_ending_with_the_grade()
    {
        EndRun(1234, 56);
        f.Host.Step();
        // The expected grade comes from GetScoreGrade itself, so this pins the order of the lines
        // and not the grade limits; the bonus for level 7 is checked in the same way.
        Assert.Equal(new[] { "松風", "1234", "56", "7", "", StageGenerator.GetScoreGrade(1234) }, hud.Require(hud.resultText).Text.Split('\n'));
        Assert.Equal(StageGenerator.GetBonusCoinValue(7).ToString(), hud.Require(hud.adBonusText).Text);
    }

    /// <summary>
    /// The step is the whole part of coins / 60, but at least 1. For 599 coins it is 9: 66 frames
    /// bring 594, and the 67th is clipped to 599 instead of reaching 603. 600 and 120 coins take 60
    /// frames, so the 80 sampled frames also show each count standing still at its end.
    /// </summary>
    [Theory]
    [InlineData(599, 9)]
    [InlineData(600, 10)]
    [InlineData(120, 2)]
    [InlineData(1, 1)]
    [InlineData(59, 1)]
    public void The_balance_counts_up_by_a_sixtieth_of_the_run_coins_per_frame_at_least_one_and_stops_exactly_at_the_new_balance(int coins, int step)
    {
        EndRun(0, coins);
        var shown = ShownBalanceOverFrames(80);
        var expected = Enumerable.Range(1, 80).Select(k => Math.Min(OldBalance + coins, OldBalance + k * step));
        Assert.Equal(expected, shown);
        Assert.Equal((OldBalance + coins).ToString(), hud.Require(hud.allCoinText).Text);
    }

    [Fact]
    public void Under_60_coins_the_balance_counts_a_coin_a_frame_then_60_a_frame_after_a_video_bonus_and_the_offer_goes()
    {
        // 59 is the largest number of coins whose sixtieth rounds down to 0.
        EndRun(0, 59);
        // A sixtieth of 59 coins is 0: the count still moves, a coin a frame.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => OldBalance + k), ShownBalanceOverFrames(10));
        Assert.True(hud.Require(hud.adBonusButton).GameObject.ActiveSelf);

        // What a granted video does (one bonus per run): the record's balance rises and the run is marked.
        ads.AdWatched = true;
        f.Save.coin += 2000;
        int balance = OldBalance + 59 + 2000;
        var shown = ShownBalanceOverFrames(40);
        // The count goes on from 1010, where the first ten frames left it, towards 3059. Of these
        // 2049 coins 34 frames bring 2040, the 35th stops at the target and the last five hold it.
        Assert.Equal(Enumerable.Range(1, 40).Select(k => Math.Min(balance, OldBalance + 10 + k * 60)), shown);
        Assert.False(hud.Require(hud.adBonusButton).GameObject.ActiveSelf);
        f.Host.StepFrames(30);
        Assert.False(hud.Require(hud.adBonusButton).GameObject.ActiveSelf);   // it does not come back in this scene
        Assert.Equal(balance, hud.DisplayedCoins);
    }

    [Theory]
    [InlineData(Language.Japanese, 59)]
    [InlineData(Language.English, 599)]
    [InlineData(Language.English, 7321)]
    public void The_result_screen_makes_no_string_per_frame_while_the_balance_counts_up_nor_after_a_granted_bonus(Language language, int coins)
    {
        f.Save.gameSettings.language = language;
        f.Host.StepFrames(30);  // the screen's fade has ended and the code that ends it is compiled
        EndRun(4321, coins);
        f.Host.StepFrames(2);   // the result's first frame makes its texts and the count's
        var balance = hud.Require(hud.allCoinText);
        // Both arrays are made before measuring, and Watch only stores into them, so the test's
        // own bookkeeping adds nothing to the measured allocations.
        var shown = new string[200];
        var counted = new int[shown.Length];
        void Watch(int from, int frames)
        {
            for (int i = from; i < from + frames; i++)
            {
                f.Host.Step();
                (shown[i], counted[i]) = (balance.Text, hud.DisplayedCoins);
            }
        }
        // The longest first count, 7321 coins at 122 a frame, ends after 61 frames, so these 100
        // cover both the counting and the rest after it.
        Assert.Equal(0, ThreadAllocations.During(() => Watch(0, 100)));

        ads.AdWatched = true;   // a granted video: a new count, planned on its first frame
        f.Save.coin += 3000;
        // Stepped outside the measurement, because this frame may make the strings of the new
        // count.
        Watch(100, 1);
        Assert.Equal(0, ThreadAllocations.During(() => Watch(101, 99)));

        // Each frame shows the balance it counted to on the frame before, and the count ends on the new balance.
        for (int i = 1; i < shown.Length; i++) Assert.Equal(counted[i - 1].ToString(System.Globalization.CultureInfo.InvariantCulture), shown[i]);
        Assert.Equal(OldBalance + coins + 3000, counted[^1]);
        Assert.StartsWith(language == Language.English ? "Pine Wind\n4321\n" : "松風\n4321\n", hud.Require(hud.resultText).Text, StringComparison.Ordinal);
    }
}
