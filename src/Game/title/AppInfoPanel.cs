/*
 * Builds the title's info panel once, top to bottom at fixed heights, and returns its root object.
 * Wording that differs by language goes through Caption as a Japanese and English pair, while text
 * that is the same in both goes through Label. ProjectPage is shared with the credits panel, so a
 * change to its layout shows on both. The title manager must already hold the page address, since
 * it is copied into the button while building.
 */
using System.Numerics;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>The game's name, version and platform, the controls, where the save is kept, and the web page.</summary>
internal static class AppInfoPanel
{
    public static GameObject Build(GameObject canvas, TitleManager tm)
    {
        var p = UiKit.Panel(canvas, "App Info", Card);
        Heading(p, "アプリ情報", "APP INFO");
        Label(p, "Name", TitleScene.GameName, W / 2, 320f, 1000f, 140f, 110f, color: UiKit.Gold);
        var version = typeof(TitleScene).Assembly.GetName().Version ?? new Version(1, 0);
        Caption(p, "Version", $"バージョン {version.Major}.{version.Minor}.{version.Build}", $"VERSION {version.Major}.{version.Minor}.{version.Build}",
            W / 2, 440f, 1000f, 70f, 42f, color: Dim);
        // The label starts empty; its wording for each platform is handed to the TextPlatform on
        // the same object.
        var platform = Label(p, "Platform", "", W / 2, 520f, 1000f, 70f, 40f, color: Dim);
        var tp = platform.GameObject.AddComponent<TextPlatform>();
        tp.desktopText.text = "Desktop · " + Application.PlatformName;
        tp.iOSText.text = "iPhone / iPad";
        tp.androidText.text = "Android";

        Caption(p, "Controls Heading", "操作", "CONTROLS", W / 2, 680f, 1000f, 80f, 54f, color: UiKit.Gold);
        Caption(p, "Controls",
            "ドラッグ：忍者を移動（指に飛びつかず、動かした分だけ）\n押している間：全武器で自動攻撃\n矢印キー / WASD：移動 / Space：攻撃\nEsc / P：一時停止 / Enter：決定",
            "Drag: move the ninja by as much as you drag\nHold: fire every weapon\nArrow keys / WASD: move / Space: fire\nEsc / P: pause / Enter: confirm",
            W / 2, 880f, 1000f, 300f, 38f).LineSpacing = 1.5f;

        Caption(p, "Save Heading", "セーブデータの保存先", "SAVE DATA", W / 2, 1110f, 1000f, 80f, 54f, color: UiKit.Gold);
        Label(p, "Save Path", SaveDataManager.GetSaveDataPath(), W / 2, 1200f, 1000f, 100f, 30f, color: Dim);

        var page = ProjectPage(p, tm, 1360f);
        var back = Back(p, tm.OpenMainManu);
        // Back is passed twice, as the way out and as the main step, so the web page button is
        // only a further choice.
        Keys(p, back, back, page);
        return p;
    }

    /// <summary>The game's own web page: a heading and a button that shows the address and opens it.</summary>
    public static UIButton ProjectPage(GameObject p, TitleManager tm, float y)
    {
        Caption(p, "Page Heading", "ウェブページ", "WEB PAGE", W / 2, y, 1000f, 80f, 54f, color: UiKit.Gold);
        // With y = 1360 the button is centred at 1470 and spans 1415 to 1525, just under the
        // heading that ends at 1400.
        var button = PlainButton(p, "Project Page", new Box(W / 2, y + 110f, 900f, 110f), tm.OpenProjectPage, Indigo, out var label);
        label.Text = tm.projectPageURL;
        label.FontSize = 40f;
        return button;
    }
}
