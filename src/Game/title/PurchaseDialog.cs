/*
 * Builds the shop's purchase question hidden, and returns its cover for showing and hiding. The
 * question label goes out separately because its text is empty here and has to be filled in by the
 * caller.
 */
using System.Numerics;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>The shop's question before a character is hired: HIRE spends the coins, CANCEL keeps them.</summary>
internal static class PurchaseDialog
{
    public static GameObject Build(GameObject panel, TitleManager tm, TitleUIManager ui, out UIText question)
    {
        var cover = DialogBox(panel, "Purchase Confirmation", new Vector2(920f, 620f), out var box);
        question = Label(box, "Question", "", 460f, 210f, 860f, 300f, 54f);
        question.LineSpacing = 1.35f;
        var hire = Button(box, "Yes", new Words("購入する", "HIRE"), new Box(240f, 500f, 380f, 140f), () =>
        {
            // The shop is looked up at the press, not during the build. BuySelectedCharacter does
            // nothing when the character is owned or the coins fall short; the dialog is told to
            // close either way.
            tm.Require(tm.shopManager).BuySelectedCharacter();
            ui.ShowShopConfiPanel(false);
        }, ButtonLook.Primary());
        var cancel = Button(box, "No", new Words("やめる", "CANCEL"), new Box(680f, 500f, 380f, 140f), () => ui.ShowShopConfiPanel(false), ButtonLook.Secondary());
        Keys(cover, cancel, hire);
        cover.SetActive(false);
        return cover;
    }
}
