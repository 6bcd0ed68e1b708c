/*
 * Lays out the statistics panel as two multi-line texts side by side, fixed captions on the left
 * and values on the right. The values start empty; their widget goes to ui.statisticsUI, which
 * TitleUIManager requires when it wakes and refreshes while the panel is open.
 */
using System.Numerics;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>The save record's totals: play time, runs, characters owned, power-ups, coins, enemies and bosses.</summary>
internal static class StatisticsPanel
{
    public static GameObject Build(GameObject canvas, TitleManager tm, TitleUIManager ui)
    {
        var p = UiKit.Panel(canvas, "Statistics", Card);
        Heading(p, "記録", "STATISTICS");
        At(UiKit.Image(p, "Plate", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(980f, 860f), Color.FromHex(0x1a2035, 0.7f)), W / 2, 880f);
        Caption(p, "Labels",
            "プレイ時間\nプレイ回数\n所持キャラクター\n獲得パワーアップ\n獲得コイン\n倒した敵\n倒した大将",
            "PLAY TIME\nRUNS PLAYED\nNINJA OWNED\nPOWER-UPS\nCOINS EARNED\nENEMIES DEFEATED\nBOSSES DEFEATED",
            360f, 880f, 560f, 1000f, 48f, TextAlignment.MiddleLeft, Dim).LineSpacing = 2f;
        // 880, 1000, 48 and the spacing of 2 repeat the captions' figures, so each value faces its
        // caption; StatisticsUI.Compose must keep the captions' order too.
        var values = Label(p, "Values", "", 780f, 880f, 400f, 1000f, 48f, TextAlignment.MiddleRight, UiKit.Gold);
        values.LineSpacing = 2f;
        ui.statisticsUI = new StatisticsUI { statisticsText = values };
        var back = Back(p, tm.OpenMainManu);
        Keys(p, back, back);
        return p;
    }
}
