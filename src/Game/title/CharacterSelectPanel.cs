using System.Numerics;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>
/// The character select, which is also the shop: coins owned, the chosen character's picture, name, story and
/// starting weapon levels, the row of characters, the price, and start, buy or the owned mark.
/// </summary>
internal static class CharacterSelectPanel
{
    public static GameObject Build(GameObject canvas, ArtLibrary art, TitleManager tm, TitleUIManager ui)
    {
        var p = UiKit.Panel(canvas, "Character Select", Card);
        var logo = Label(p, "Heading", "キャラクターを選択", W / 2, HeadingY, 1000f, 120f, 72f, color: UiKit.Gold);
        Rule(p, 420f, W / 2, HeadingY + 70f);

        // Coins owned, under the heading.
        var coin = art.CoinFrames.Length > 0 ? art.CoinFrames[0] : null;
        Caption(p, "Coins Label", "所持コイン", "COINS", 420f, 250f, 360f, 70f, 44f, TextAlignment.MiddleRight, Dim);
        At(UiKit.Image(p, "Coin Icon", coin, UIAnchor.TopLeft, Vector2.Zero, new Vector2(60f, 60f)), 650f, 250f);
        var coins = Label(p, "Coins", "0", 860f, 250f, 360f, 70f, 52f, TextAlignment.MiddleLeft, UiKit.Gold);

        // The large picture on a plate; its shadow shows only for an owned character.
        At(UiKit.Image(p, "Plate", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(500f, 560f), Color.FromHex(0x1a2035, 0.85f)), W / 2, 580f);
        var portrait = At(UiKit.Image(p, "Portrait", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(440f, 528f)), W / 2, 580f);
        portrait.PreserveAspect = true;
        var shadow = portrait.GameObject.AddComponent<UIShadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        shadow.EffectDistance = new Vector2(14f, 14f);
        var portraitLock = UiKit.Lock(portrait.GameObject, 190f);

        var name = Label(p, "Name", "", W / 2, 915f, 1000f, 100f, 72f, color: UiKit.Ink);
        var info = Label(p, "Info", "", W / 2, 1060f, 1000f, 200f, 36f);
        info.LineSpacing = 1.25f;

        // Starting weapon levels: the item box of each kind with its level.
        Caption(p, "Weapons Label", "初期武器レベル", "STARTING WEAPON LEVELS", W / 2, 1195f, 1000f, 60f, 38f, color: UiKit.Gold);
        int kinds = Enum.GetValues<ItemBox.ItemType>().Length;
        var levels = new ItemLevelUI[kinds];
        for (int i = 0; i < kinds; i++)
        {
            float cx = W / 2 + (i % 5 - 2) * 196f, cy = 1270f + i / 5 * 90f;
            var cell = p.CreateChild("Weapon " + (ItemBox.ItemType)i);
            At(cell.AddComponent<UIRect>(), cx, cy).Size = new Vector2(180f, 84f);
            var box = i < art.ItemBoxes.Length ? art.ItemBoxes[i] : null;
            At(UiKit.Image(cell, "Icon", box, UIAnchor.TopLeft, Vector2.Zero, new Vector2(72f, 72f)), 50f, 42f);
            var level = cell.AddComponent<ItemLevelUI>();
            level.levelText = Label(cell, "Level", "0", 130f, 42f, 90f, 80f, 52f, TextAlignment.MiddleLeft);
            levels[i] = level;
        }

        // The list of characters; the controller builds one button per character inside the content.
        var viewGo = p.CreateChild("Character List");
        var viewRect = At(viewGo.AddComponent<UIRect>(), W / 2, 1520f);
        viewRect.Size = new Vector2(1000f, 200f);
        viewGo.AddComponent<UIImage>().Color = Color.FromHex(0x05060a, 0.5f);
        var view = viewGo.AddComponent<UIScrollView>();
        var content = viewGo.CreateChild("Buttons");
        var contentRect = content.AddComponent<UIRect>().Place(UIAnchor.Left, Vector2.Zero, new Vector2(1000f, 200f), UIAnchor.Left);
        var layout = content.AddComponent<UIHorizontalLayout>();
        layout.Spacing = 16f;
        layout.PaddingLeft = 14f;
        layout.PaddingRight = 14f;
        view.Content = contentRect;

        // Price, then the one action that fits: start, buy, or the owned mark in the shop.
        Caption(p, "Price Label", "価格", "PRICE", 420f, 1665f, 360f, 70f, 44f, TextAlignment.MiddleRight, Dim);
        At(UiKit.Image(p, "Price Icon", coin, UIAnchor.TopLeft, Vector2.Zero, new Vector2(56f, 56f)), 650f, 1665f);
        var price = Label(p, "Price", "0", 860f, 1665f, 360f, 70f, 52f, TextAlignment.MiddleLeft, UiKit.Gold);

        var back = Button(p, "Back", new Words("戻る", "BACK"), new Box(250f, BottomY, 400f, 140f), tm.OpenStageSelect, ButtonLook.Secondary());
        var start = Button(p, "Start", new Words("出陣", "START"), new Box(770f, BottomY, 520f, 140f), tm.StartGame, ButtonLook.Primary(64f));
        var purchased = Inert(Button(p, "Purchased", new Words("購入済み", "PURCHASED"), new Box(770f, BottomY, 520f, 140f), null, ButtonLook.Muted()));
        var buy = PlainButton(p, "Buy", new Box(770f, BottomY, 520f, 140f), () => ui.ShowShopConfiPanel(true), UiKit.Lacquer, out var buyText);
        buyText.FontSize = 50f;   // room for "NOT ENOUGH COINS"

        // The main step is start for an owned character and buy for another; back leads where the panel came from.
        Keys(p, back, start, buy);
        var confirmation = PurchaseDialog.Build(p, tm, ui, out var question);
        ui.characterSelectManuUI = new CharacterSelectManuUI
        {
            logoText = logo, csUITemplate = CharacterButtonTemplate(), characterImage = portrait, characterImageShadow = shadow,
            lockIcon = portraitLock, nameText = name, infoText = info, characterButtonsParent = contentRect, characterView = view,
            itemLevelUIs = levels, confirmationPanel = confirmation, confirmationText = question, startButton = start,
            purchasedButton = purchased, buyButton = buy, backButton = back, buyButtonText = buyText, coinText = coins, costText = price,
        };
        return p;
    }

    /// <summary>One character button: a frame that shows the selection, the character's icon on it.</summary>
    private static Template<CharacterSelectUI> CharacterButtonTemplate() => new("Character Button", root =>
    {
        root.AddComponent<UIRect>().Size = new Vector2(168f, 168f);
        var ui = root.AddComponent<CharacterSelectUI>();
        var frame = root.AddComponent<UIImage>();
        frame.Color = TitleUIManager.OtherFrame;
        var button = root.AddComponent<UIButton>();
        button.TargetGraphic = frame;
        button.PressOnFocus = true;   // stepping through the row shows each character
        var icon = root.CreateChild("Icon");
        icon.AddComponent<UIRect>().Stretch(10f, 10f, 10f, 10f);
        var picture = icon.AddComponent<UIImage>();
        picture.PreserveAspect = true;
        picture.BlocksPointer = false;
        (ui.frame, ui.button, ui.characterImage) = (frame, button, picture);
        ui.lockIcon = UiKit.Lock(root, 76f);
        return ui;
    });
}
