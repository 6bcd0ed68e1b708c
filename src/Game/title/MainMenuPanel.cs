/*
 * Builds the title's main menu as a tree of widgets under the canvas and returns its root panel.
 * Build adds the children in drawing order, the darkening first and the quit question last, at
 * fixed positions on a W by H layout. Presses go to the TitleManager's methods or to the two
 * actions passed in. The coin label and the quit question are also stored on the TitleUIManager,
 * so that code outside the builder can reach them afterwards.
 */
using System.Numerics;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>
/// The main menu: the logo, the coin balance, START, a button for every other panel and service, and QUIT with
/// its question.
/// </summary>
internal static class MainMenuPanel
{
    public static GameObject Build(GameObject canvas, ArtLibrary art, TitleManager tm, TitleUIManager ui,
        Action showLeaderboards, Action watchBonusReel)
    {
        var p = UiKit.Panel(canvas, "Main Menu");
        // A soft darkening keeps the logo and the buttons readable on any scenery.
        At(UiKit.Image(p, "Shade", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(W, H), Color.FromHex(0x05060a, 0.45f)), W / 2, H / 2);
        // The glow and the coin icon are optional art: without them the image is left out, while
        // the name and the coin count are still built.
        if (art.Glow != null)
            At(UiKit.Image(p, "Logo Glow", art.Glow, UIAnchor.TopLeft, Vector2.Zero, new Vector2(980f, 620f), Color.FromHex(0x7fb7ff, 0.35f)), W / 2, 380f);
        var logo = Label(p, "Game Name", TitleScene.GameName, W / 2, 300f, 1040f, 220f, 176f, color: UiKit.Gold);
        logo.RequireComponent<UIShadow>().EffectDistance = new Vector2(5f, 5f);
        Rule(p, 720f, W / 2, 420f);
        Label(p, "Subtitle", TitleScene.Subtitle, W / 2, 520f, 1040f, 150f, 112f, color: UiKit.Ink);

        // The coin balance, as the shop will ask for it.
        if (art.CoinFrames.Length > 0)
            At(UiKit.Image(p, "Coin Icon", art.CoinFrames[0], UIAnchor.TopLeft, Vector2.Zero, new Vector2(64f, 64f)), 740f, 680f);
        // Starts at 0; the balance is written later through this field.
        ui.mainManuCoinText = Label(p, "Coins", "0", 920f, 680f, 260f, 80f, 54f, TextAlignment.MiddleLeft, UiKit.Gold);

        var start = Button(p, "Start", new Words("スタート", "START"), new Box(W / 2, 860f, 720f, 170f), tm.OpenStageSelect, ButtonLook.Primary(84f));
        // Column centres 235 either side of the middle are 470 apart, so buttons 440 wide leave a
        // gap of 30. The rows match: 160 apart and 130 high.
        float left = W / 2 - 235f, right = W / 2 + 235f;
        Button(p, "Shop", new Words("ショップ", "SHOP"), new Box(left, 1080f, 440f, 130f), tm.OpenShop, ButtonLook.Secondary(54f));
        Button(p, "Settings", new Words("設定", "SETTINGS"), new Box(right, 1080f, 440f, 130f), tm.OpenSettings, ButtonLook.Secondary(54f));
        Button(p, "How To Play", new Words("遊び方", "HOW TO PLAY"), new Box(left, 1240f, 440f, 130f), tm.OpenPlayTips, ButtonLook.Secondary(54f));
        Button(p, "Statistics", new Words("記録", "STATISTICS"), new Box(right, 1240f, 440f, 130f), tm.OpenStatistics, ButtonLook.Secondary(54f));
        Button(p, "Credits", new Words("クレジット", "CREDITS"), new Box(left, 1400f, 440f, 130f), tm.OpenCredits, ButtonLook.Secondary(54f));
        Button(p, "App Info", new Words("アプリ情報", "APP INFO"), new Box(right, 1400f, 440f, 130f), tm.OpenAppInfo, ButtonLook.Secondary(54f));
        Button(p, "Ranking", new Words("ランキング", "RANKING"), new Box(left, 1560f, 440f, 130f), showLeaderboards, ButtonLook.Secondary(54f));
        // The amount is only text here. What is paid depends on watchBonusReel, so the two must be
        // changed together.
        Button(p, "Bonus Reel", new Words("動画で1000コイン", "VIDEO: 1000 COINS"), new Box(right, 1560f, 440f, 130f), watchBonusReel, new ButtonLook(44f, Color.FromHex(0x2f6b3a, 0.95f)));
        // Leaving asks first (the question is built last, to draw over the menu); Escape on the main menu asks the same.
        var quit = Button(p, "Quit", new Words("終了", "QUIT"), new Box(W / 2, 1705f, 440f, 110f), null, ButtonLook.Muted(50f));

        Caption(p, "Hint", "ドラッグで移動 / 押している間は自動で攻撃", "Drag to move - hold to fire",
            W / 2, 1800f, 1000f, 60f, 36f, color: Dim);
        Label(p, "Footer", "© Mirrowisp team", W / 2, 1870f, 1000f, 50f, 30f, color: Dim);
        Keys(p, quit, start);
        var quitQuestion = Confirm(p, "Quit Question");
        // Added only now because the listener needs the question, which must be built after the
        // button. QuitGame is handed to the question as its action, so pressing QUIT does not
        // leave by itself.
        quit.AddListener(() => quitQuestion.Ask("ゲームを終了しますか？", "QUIT THE GAME?", tm.QuitGame));
        ui.quitQuestion = quitQuestion;
        return p;
    }
}
