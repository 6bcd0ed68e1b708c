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
    /// <summary>The illustrated tips with previous / next, the page counter between them, and back.</summary>
    public static GameObject Build(GameObject parent, PlayTipsUI t, GameContent content, Action back)
    {
        var p = CardPanel(parent, "Play Tips", "遊び方", "HOW TO PLAY");
        At(UiKit.Image(p, "Plate", content.Art.Glow, UIAnchor.TopLeft, Vector2.Zero, new Vector2(620f, 620f), Color.FromHex(0x7fb7ff, 0.3f)), W / 2, 560f);
        var image = At(UiKit.Image(p, "Tip Image", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(340f, 340f)), W / 2, 560f);
        image.PreserveAspect = true;
        t.tipsImage = image;
        t.tipsText = Label(p, "Tip", "", W / 2, 1080f, 1000f, 420f, 48f);
        t.tipsText.LineSpacing = 1.4f;
        t.previousButton = Button(p, "Previous", new Words("← 前へ", "← PREVIOUS"), new Box(200f, 1450f, 340f, 130f), null, ButtonLook.Secondary(46f));
        t.nextButton = Button(p, "Next", new Words("次へ →", "NEXT →"), new Box(880f, 1450f, 340f, 130f), null, ButtonLook.Secondary(46f));
        t.pageText = Label(p, "Page", "1 / 1", W / 2, 1450f, 300f, 100f, 50f, color: Dim);
        t.playTips = PlayTips.All(content);
        var backButton = Back(p, back);
        Keys(p, backButton, t.nextButton, backButton);
        return p;
    }
}
