using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.UI;

/// <summary>The illustrated tips of both scenes (the same panel in the title and in a run's pause).</summary>
internal static class TipsPanel
{
    /// <summary>
    /// The illustrated tips with previous / next, the page counter between them, and back; the panel's widgets and
    /// the game's tips come out as <paramref name="widgets"/>.
    /// </summary>
    public static GameObject Build(GameObject parent, GameContent content, Action back, out PlayTipsUI widgets)
    {
        var p = CardPanel(parent, "Play Tips", "遊び方", "HOW TO PLAY");
        At(UiKit.Image(p, "Plate", content.Art.Glow, UIAnchor.TopLeft, Vector2.Zero, new Vector2(620f, 620f), Color.FromHex(0x7fb7ff, 0.3f)), W / 2, 560f);
        var image = At(UiKit.Image(p, "Tip Image", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(340f, 340f)), W / 2, 560f);
        image.PreserveAspect = true;
        var text = Label(p, "Tip", "", W / 2, 1080f, 1000f, 420f, 48f);
        text.LineSpacing = 1.4f;
        var previous = Button(p, "Previous", new Words("← 前へ", "← PREVIOUS"), new Box(200f, 1450f, 340f, 130f), null, ButtonLook.Secondary(46f));
        var next = Button(p, "Next", new Words("次へ →", "NEXT →"), new Box(880f, 1450f, 340f, 130f), null, ButtonLook.Secondary(46f));
        var page = Label(p, "Page", "1 / 1", W / 2, 1450f, 300f, 100f, 50f, color: Dim);
        widgets = new PlayTipsUI
        {
            tipsImage = image, tipsText = text, previousButton = previous, nextButton = next, pageText = page,
            playTips = PlayTips.All(content),
        };
        var backButton = Back(p, back);
        Keys(p, backButton, next, backButton);
        return p;
    }
}
