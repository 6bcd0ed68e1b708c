using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>Who made the game, the font and library it uses with their licences, and the game's web page.</summary>
internal static class CreditsPanel
{
    public static GameObject Build(GameObject canvas, TitleManager tm)
    {
        var p = UiKit.Panel(canvas, "Credits", Card);
        Heading(p, "クレジット", "CREDITS");
        Label(p, "Team", TitleScene.GameName + " — made by the " + TitleScene.GameName + " team", W / 2, 330f, 1000f, 90f, 50f, color: UiKit.Gold);
        Caption(p, "Team Work", "企画・プログラム・グラフィック・音楽：Mirrowisp チーム", "Design, code, art and music: the Mirrowisp team",
            W / 2, 430f, 1000f, 80f, 38f, color: Dim);

        Caption(p, "Font Heading", "フォント", "FONT", W / 2, 600f, 1000f, 80f, 54f, color: UiKit.Gold);
        Label(p, "Font Name", "VL PGothic (VLGothic font family)\nby Daisuke SUZUKI and Project Vine", W / 2, 720f, 1000f, 140f, 40f).LineSpacing = 1.35f;
        // Four lines at size 32 with 1.4 spacing share a box 240 high, so another notice needs a
        // taller box and the rows below moved down.
        Label(p, "Font Copyright",
            "© 1990-2003 Wada Laboratory, the University of Tokyo\n" +
            "© 2003-2004 Electronic Font Open Laboratory (/efont/)\n" +
            "© 2003-2014 M+ FONTS PROJECT\n" +
            "© 2006-2014 Daisuke SUZUKI, Project Vine",
            W / 2, 920f, 1000f, 240f, 32f, color: Dim).LineSpacing = 1.4f;
        Caption(p, "Font Licence",
            "ライセンス：M+ FONT LICENSE、さざなみフォントのライセンス、\nBSD-3-Clause（全文は content/fonts/LICENSE.txt）",
            "Licence: M+ FONT LICENSE, Sazanami font licence and\nBSD-3-Clause (full texts in content/fonts/LICENSE.txt)",
            W / 2, 1110f, 1000f, 120f, 34f).LineSpacing = 1.35f;

        Caption(p, "Library Heading", "ライブラリ", "LIBRARY", W / 2, 1260f, 1000f, 80f, 54f, color: UiKit.Gold);
        Label(p, "Library", "Raylib-cs 7.0.2 (raylib) — zlib licence", W / 2, 1340f, 1000f, 70f, 38f);
        // The block takes more room than its one height suggests: from 1440 its button is centred
        // at 1550 and ends at 1605, and the thanks line's box starts at 1615.
        var page = AppInfoPanel.ProjectPage(p, tm, 1440f);
        Caption(p, "Thanks", "遊んでくれてありがとう！", "Thank you for playing!", W / 2, 1660f, 1000f, 90f, 50f, color: UiKit.Ink);
        var back = Back(p, tm.OpenMainManu);
        Keys(p, back, back, page);
        return p;
    }
}
