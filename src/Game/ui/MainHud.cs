/*
 * Builds the main scene's widget tree in code and hands the parts that change during play to the
 * UIManager. Build fetches that manager from the GameManager first, then runs one builder for each
 * screen under a shared "HUD" root, and makes the fade and the flash as objects of their own.
 * Control comes back through the buttons, which call the GameManager's methods or first ask
 * through the pause question. Positions are in pixels of the 1080 × 1920 reference screen, and
 * rows that must line up share their numbers, so change those together.
 */
using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>The main scene's screens: playing HUD, pause, result, settings and tips, and the fade.</summary>
public static class MainHud
{
    private static readonly Vector2 Top = UIAnchor.Top, TopLeft = UIAnchor.TopLeft, TopRight = UIAnchor.TopRight;
    private static readonly Vector2 Center = UIAnchor.Center, Bottom = UIAnchor.Bottom;
    private const float W = PanelLayout.W;

    /// <summary>The HUD's top bar (score, level, coins, pause) and the enemy health bar under it, in reference pixels.</summary>
    public const float TopBarHeight = 150f, TargetBarY = 160f, TargetBarHeight = 20f;
    /// <summary>
    /// Divides reference pixels into a share of the screen's height, which PlayfieldTop then scales
    /// to world units.
    /// </summary>
    private const float ReferenceHeight = 1920f;

    /// <summary>
    /// The world height below which the playfield is clear of the top bar and the health bar (with a small gap): a
    /// boss comes to rest below it, so neither covers it.
    /// </summary>
    /// <summary>The boss banner's top edge, in reference pixels: below a resting boss, well above the character.</summary>
    public const float BossBannerY = 760f;
    /// <summary>The banner's header: "WARNING" in both languages.</summary>
    public static readonly (string jp, string en) BossWarningHeader = ("警告", "WARNING");

    /// <summary>
    /// Measured down from the view's upper edge at half its height. The bars and gap take 160 + 20
    /// + 12 = 192 of 1920 pixels, a tenth of the view, so the result is 0.4 × ViewHeight. Moving or
    /// resizing the health bar moves this limit with it.
    /// </summary>
    public static float PlayfieldTop => MainScene.ViewHeight / 2f - (TargetBarY + TargetBarHeight + 12f) / ReferenceHeight * MainScene.ViewHeight;

    /// <summary>
    /// Needs gm.uiManager to be set already, because every builder writes its references there. The
    /// hub is passed on only to the practice marks; the screens hang under the new root.
    /// </summary>
    public static void Build(GameObject hub, GameManager gm, GameContent content)
    {
        var ui = gm.Require(gm.uiManager);
        var root = new GameObject("HUD");
        root.AddComponent<UIRect>().Stretch();

        BuildPlaying(root, gm, ui, content);
        BuildPaused(root, gm, ui);
        BuildResult(root, gm, ui, content);
        BuildSettings(root, gm, ui);
        BuildTips(root, gm, ui, content);
        PracticeMarks.Build(hub, ui);

        var fadeGo = new GameObject("Fade");
        var fade = fadeGo.AddComponent<Fade>();
        fade.Color = Color.Black;
        // The black fade starts at full cover and the white flash below at none, so the scene
        // begins dark until the cover is lowered through ui.fade_FadeEffect.
        fade.Cover = 1f;
        ui.fade_FadeEffect = fade;
        var flashGo = new GameObject("Flash");
        var flash = flashGo.AddComponent<Fade>();
        flash.Color = Color.White;
        flash.Cover = 0f;
        ui.fade_FlashEffect = flash;
    }

    private static void BuildPlaying(GameObject root, GameManager gm, UIManager ui, GameContent content)
    {
        var p = UiKit.Panel(root, "Playing");
        ui.panel_Playing = p;
        var bar = UiKit.Image(p, "Top Bar", null, Top, Vector2.Zero, new Vector2(1080, TopBarHeight), new Color(0f, 0f, 0f, 0.45f));
        ui.scoreText = UiKit.Text(p, "Score", "得点 0", TopLeft, new Vector2(28, 18), new Vector2(640, 64), 54, TextAlignment.MiddleLeft, UiKit.Ink);
        ui.levelText = UiKit.Text(p, "Level", "レベル 1", TopLeft, new Vector2(28, 84), new Vector2(520, 50), 40, TextAlignment.MiddleLeft, UiKit.Gold);
        UiKit.Image(p, "Coin Icon", content.Art.CoinFrames[0], TopRight, new Vector2(-330, 34), new Vector2(56, 56));
        ui.coinText = UiKit.Text(p, "Coins", "0", TopRight, new Vector2(-150, 30), new Vector2(170, 64), 50, TextAlignment.MiddleRight, UiKit.Gold);
        // A Box gives the centre from the top left, unlike the anchored texts above: 1080 - 72 =
        // 1008 across and 74 down, so the 104-pixel button spans 22 to 126 and stays inside the
        // 150-pixel bar.
        UiKit.Button(p, "Pause", Words.Same("II"), new Box(W - 72, 74, 104, 104), gm.Pause, new ButtonLook(54, new Color(0f, 0f, 0f, 0.5f)));

        // The slider runs from 0 to 1, so it takes the share of health left, not the points. It is
        // a display only: no input, and no handle.
        var hp = UiKit.Slider(p, "Target HP", Top, new Vector2(0, TargetBarY), new Vector2(860, TargetBarHeight), 0f, 1f);
        hp.Interactable = false;
        hp.FillColor = Color.FromHex(0xe8453c);
        hp.BackgroundColor = new Color(0f, 0f, 0f, 0.5f);
        hp.HandleSize = 0f;
        ui.targetHPBar = hp;

        var boxes = content.Art.ItemBoxes;
        var levels = new List<ItemLevelUI>();
        const float slot = 100f;
        for (int i = 0; i < boxes.Length; i++)
        {
            // Centres the row whatever the number of boxes: four give -150, -50, 50 and 150, five
            // give -200 to 200. Each cell is 8 pixels narrower than its slot to leave a gap; more
            // than ten boxes would run past the 1080-pixel width.
            float x = (i - (boxes.Length - 1) * 0.5f) * slot;
            var cell = p.CreateChild("Level " + i);
            cell.AddComponent<UIRect>().Place(Bottom, new Vector2(x, -14), new Vector2(slot - 8, 118));
            UiKit.Image(cell, "Icon", boxes[i], UIAnchor.Top, Vector2.Zero, new Vector2(70, 70), new Color(1, 1, 1, 0.85f));
            var t = UiKit.Text(cell, "Value", "0", Bottom, Vector2.Zero, new Vector2(slot, 46), 38, TextAlignment.MiddleCenter, UiKit.Ink);
            var lv = cell.AddComponent<ItemLevelUI>();
            lv.levelText = t;
            levels.Add(lv);
        }
        // Entry i belongs to ItemBoxes[i], so whoever sets a level must use the same order as the
        // icons.
        ui.itemLevelUIs = levels.ToArray();

        BuildBossWarning(hub: ui.GameObject, p, content);
    }

    /// <summary>The banner that announces a boss: a dim band across the playfield with a blinking header and the boss's name.</summary>
    private static void BuildBossWarning(GameObject hub, GameObject playing, GameContent content)
    {
        var banner = playing.CreateChild("Boss Warning");
        banner.AddComponent<UIRect>().Place(Top, new Vector2(0, BossBannerY), new Vector2(1080, 260));
        var band = UiKit.Image(banner, "Band", null, UIAnchor.Center, Vector2.Zero, new Vector2(1080, 260), new Color(0.06f, 0.01f, 0.03f, 0.5f));
        var red = Color.FromHex(0xe8453c, 0.9f);
        var upper = UiKit.Image(banner, "Upper Stripe", null, UIAnchor.Top, new Vector2(0, 0), new Vector2(1080, 10), red);
        var lower = UiKit.Image(banner, "Lower Stripe", null, UIAnchor.Bottom, new Vector2(0, 0), new Vector2(1080, 10), red);
        var header = UiKit.Caption(banner, "Header", BossWarningHeader.jp, BossWarningHeader.en, UIAnchor.Top, new Vector2(0, 26), new Vector2(1040, 120), 104,
            TextAlignment.MiddleCenter, Color.FromHex(0xff6a4a));
        var name = UiKit.Caption(banner, "Boss Name", "", "", UIAnchor.Top, new Vector2(0, 150), new Vector2(1040, 84), 56,
            TextAlignment.MiddleCenter, UiKit.Ink);

        // The component sits on the UIManager's object, not on the banner, so hiding the banner or
        // the playing panel does not disable it.
        var warning = hub.AddComponent<BossWarning>();
        warning.banner = banner;
        // Lists each graphic of the banner by hand; one added to the banner later has to be added
        // here too for BossWarning to know it.
        warning.graphics = new UIGraphic[] { band, upper, lower, header, name };
        warning.headerText = header;
        warning.nameCaption = name.GetComponent<TextLanguage>();
        warning.warningSound = content.Sound(SoundNames.BossWarning);
    }

    /// <summary>
    /// The title takes 260 to 400 pixels from the top, so callers place their own widgets below
    /// that.
    /// </summary>
    private static GameObject Dialog(GameObject root, string name, string jp, string en)
    {
        var p = UiKit.Panel(root, name, UiKit.Shade);
        UiKit.Caption(p, "Title", jp, en, Top, new Vector2(0, 260), new Vector2(900, 140), 110, TextAlignment.MiddleCenter, UiKit.Gold);
        return p;
    }

    private static void BuildPaused(GameObject root, GameManager gm, UIManager ui)
    {
        var p = Dialog(root, "Paused", "一時停止", "PAUSED");
        ui.panel_Paused = p;
        // The order here is the order on screen, and the first entry must stay the resume step
        // because the focus and the back key use buttons[0]. The two questions read
        // ui.pauseQuestion when pressed, as it is only set at the end of this method.
        var items = new (string jp, string en, Action a)[]
        {
            ("再開", "RESUME", gm.Resume), ("設定", "SETTINGS", gm.OpenSettings), ("遊び方", "HOW TO PLAY", gm.OpenPlayTips),
            // Leaving the run cannot be undone: both ask first.
            ("やり直す", "RESTART", () => ui.Require(ui.pauseQuestion).Ask("最初からやり直しますか？", "RESTART?", gm.Restart)),
            ("メインメニュー", "MAIN MENU", () => ui.Require(ui.pauseQuestion).Ask("メインメニューに戻りますか？", "MAIN MENU?", gm.MainManu)),
        };
        var buttons = new UIButton[items.Length];
        // Centres run from 635 to 1395 in steps of 190, which leaves 40 pixels between buttons 150
        // high.
        for (int i = 0; i < items.Length; i++)
            buttons[i] = UiKit.Button(p, items[i].en, new Words(items[i].jp, items[i].en), new Box(W / 2, 635 + i * 190, 640, 150), items[i].a, ButtonLook.Primary(60));
        // Back resumes, as the pause key does.
        PanelLayout.Keys(p, buttons[0], buttons[0]);
        // A child of the pause panel, so the question closes whenever that panel is hidden.
        ui.pauseQuestion = PanelLayout.Confirm(p, "Question");
    }

    private static void BuildResult(GameObject root, GameManager gm, UIManager ui, GameContent content)
    {
        var p = Dialog(root, "Result", "結果", "RESULT");
        ui.panel_Result = p;
        const float lineH = 84f, fs = 64f;
        string[] jp = { "ステージ", "得点", "コイン", "レベル", "", "評価" };
        string[] en = { "STAGE", "SCORE", "COINS", "LEVEL", "", "GRADE" };
        // An empty label leaves its row blank but still counts: the grade is row 5, at 470 + 5 ×
        // 84 = 890.
        for (int i = 0; i < jp.Length; i++)
            if (jp[i].Length > 0)
                UiKit.Caption(p, "Label " + en[i], jp[i], en[i], TopLeft, new Vector2(120, 470 + i * lineH), new Vector2(400, lineH), 56, TextAlignment.MiddleLeft, UiKit.Ink);
        // One text holds all the values, so it must be given six lines in the order of the labels,
        // with an empty fifth. Its height of 6 × 84 = 504 ends at 974, above the balance at 1010.
        var rt = UiKit.Text(p, "Result Values", "", TopRight, new Vector2(-120, 470), new Vector2(520, lineH * 6), fs, TextAlignment.UpperRight, UiKit.Gold);
        // Spacing is relative to the font size: 84 / 64 = 1.3125 makes each line step as far as
        // the labels do.
        rt.LineSpacing = lineH / fs;
        ui.resultText = rt;

        UiKit.Caption(p, "Balance Label", "所持コイン", "BALANCE", TopLeft, new Vector2(120, 1010), new Vector2(420, 80), 52, TextAlignment.MiddleLeft);
        UiKit.Image(p, "Balance Icon", content.Art.CoinFrames[0], TopRight, new Vector2(-440, 1020), new Vector2(60, 60));
        ui.allCoinText = UiKit.Text(p, "Balance", "0", TopRight, new Vector2(-120, 1010), new Vector2(320, 80), 60, TextAlignment.MiddleRight, UiKit.Gold);

        // The ads manager is looked up on the press, not here, so it may be assigned after the HUD
        // is built.
        ui.adBonusButton = UiKit.Button(p, "Ad Bonus", new Words("動画でボーナス", "VIDEO BONUS"), new Box(W / 2 - 130, 1195, 560, 130),
            () => gm.Require(gm.adsManager).WatchAdAndGetCoin(), new ButtonLook(48, Color.FromHex(0x2f6b3a, 0.95f)));
        // A child of the button, so it moves and hides with it, though the offset of 230 places it
        // beyond the button's right edge.
        ui.adBonusText = UiKit.Text(ui.adBonusButton.GameObject, "Bonus", "2000", UIAnchor.Right, new Vector2(230, 0), new Vector2(200, 110), 56,
            TextAlignment.MiddleLeft, UiKit.Gold);

        var retry = UiKit.Button(p, "Restart", new Words("もう一度", "RETRY"), new Box(W / 2 - 190, 1405, 360, 150), gm.Restart, ButtonLook.Primary(60));
        var menu = UiKit.Button(p, "Main Menu", new Words("メニュー", "MENU"), new Box(W / 2 + 190, 1405, 360, 150), gm.MainManu, ButtonLook.Primary(60));
        // Retry is the main step and back leads to the menu; a fire key still held from play must not pick for the player.
        PanelLayout.Keys(p, menu, retry).PressDelay = 0.6f;
        // Share and ranking are a step aside from the run: a quieter face.
        var service = new ButtonLook(50, new Color(0.1f, 0.1f, 0.16f, 0.9f));
        var share = UiKit.Button(p, "Share", new Words("シェア", "SHARE"), new Box(W / 2 - 190, 1570, 360, 120), gm.Share, service);
        ServiceScreens.AddShareIcon(share);
        UiKit.Button(p, "Leaderboard", new Words("ランキング", "RANKING"), new Box(W / 2 + 190, 1570, 360, 120), gm.ShowLeaderboard, service);
    }

    // The same panels as on the title; back returns to the pause menu.
    private static void BuildSettings(GameObject root, GameManager gm, UIManager ui)
    {
        // Back calls gm.Pause, as the pause key does from the settings, so both ways out lead to
        // the same state.
        ui.panel_Settings = SettingsPanel.Build(root, gm.SelectLanguage, gm.SetDefaultGameSettings, gm.Pause, out var settings);
        ui.settingsUI = settings;
    }

    private static void BuildTips(GameObject root, GameManager gm, UIManager ui, GameContent content)
    {
        ui.panel_playTips = TipsPanel.Build(root, content, gm.Pause, out var tips);
        ui.playTipsUI = tips;
    }
}
