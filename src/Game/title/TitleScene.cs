using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>
/// Builds the title scene: the scrolling scenery of the chosen stage, the hub with the title controller,
/// shop, save record and music, and the menu panels laid out on the 1080 × 1920 reference screen. Objects are
/// configured while inactive and then activated, so every component sees its settings in its creation step.
/// </summary>
public static class TitleScene
{
    public const string GameName = "Mirrowisp";
    /// <summary>"Mirror will-o'-wisp ninja scroll", the logo's subtitle in both languages.</summary>
    public const string Subtitle = "鏡鬼火忍法帖";

    /// <summary>Every character of the title's fixed captions beyond ASCII and kana, for the UI font.</summary>
    public const string FontCharacters =
        "©·—←→一上不中以企作価保倒停先入全出分初前効動印品器回報大妹姉存定封将帖度得忍情感戻所択押持指撃操攻放数敵文方" +
        "日時最期未本果格楽次止武決法済火獲画矢移者自見言記設評語購足遊選量録鏡開間陣音飛高鬼";

    /// <param name="characters">One template per character id, as in the main scene; null takes the content's own.</param>
    public static void Register(World world, GameContent content, Template<PlayerController>[] characters) =>
        world.Scenes.Register(GameScenes.Title, w => Build(w, content, characters));

    public static TitleManager Build(World world, GameContent content, Template<PlayerController>[] characters)
    {
        var art = content.Art;
        characters ??= content.Characters?.Characters ?? Array.Empty<Template<PlayerController>>();

        // Camera fitted to the portrait design shape, and the scenery behind the menus.
        var camGo = SceneParts.Inactive("Main Camera");
        camGo.Tag = TagNames.MainCamera;
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = MainScene.ViewHeight / 2f;
        cam.BackgroundColor = Color.FromHex(0x10131a);
        var fitter = camGo.AddComponent<ScreenSizeFitter>();
        fitter.screenRatioType = ScreenSizeFitter.ScreenRatioType.Fixed;
        fitter.baseSize = new Vector2(W, H);
        var backdrop = camGo.AddComponent<TitleBackdrop>();
        backdrop.targetCamera = cam;
        BuildScenery(backdrop, art);

        // The hub.
        var hub = SceneParts.Inactive("Title Controller");
        hub.Tag = TagNames.GameController;
        var save = hub.AddComponent<SaveDataManager>();
        var tm = hub.AddComponent<TitleManager>();
        tm.saveDataManager = save;
        tm.playerTemplates = characters;
        tm.shopManager = hub.AddComponent<ShopManager>();
        // The manager plays the track of the chosen stage; the title has one track for all of them.
        var titleMusic = content.Music(SoundNames.Title);
        tm.audioManager = SceneParts.Audio(hub, new[] { titleMusic, titleMusic, titleMusic }, "SE UI");
        tm.clickSound = content.Sound(SoundNames.UiClick);
        tm.confirmSound = content.Sound(SoundNames.UiConfirm);
        var ui = hub.AddComponent<TitleUIManager>();
        tm.titleUIManager = ui;
        SceneParts.DesktopControls(hub, save);

        // The panels, one tree under a canvas that fills the reference screen.
        var canvas = SceneParts.Inactive("Title Canvas");
        canvas.AddComponent<UIRect>().Stretch();
        // The services come after the panels (their screens draw over them); the menu's buttons reach them when pressed.
        AdsManager ads = null;
        LeaderBoardManager leaderboards = null;
        ui.panel_mainManu = BuildMainManu(canvas, art, tm, ui, () => leaderboards?.ShowLeaderBoard(), () => ads?.WatchAdAndGetCoin());
        ui.panel_stageSelect = BuildStageSelect(canvas, art, tm, ui);
        ui.panel_characterSelect = BuildCharacterPanel(canvas, art, tm, ui);
        ui.panel_settings = BuildSettings(canvas, tm, ui);
        ui.panel_playTips = BuildPlayTips(canvas, content, tm, ui);
        ui.panel_statistics = BuildStatistics(canvas, tm, ui);
        ui.panel_credits = BuildCredits(canvas, tm);
        ui.panel_appInfo = BuildAppInfo(canvas, tm);
        (ads, leaderboards) = ServiceScreens.AddToTitle(hub, tm, content);

        // The cover for panel changes and scene loads, drawn over everything; it swallows presses while it shows.
        var fadeGo = SceneParts.Inactive("Fade");
        var fade = fadeGo.AddComponent<Fade>();
        fade.Color = Color.FromHex(0x05060a);
        fade.BlocksPointer = true;
        fade.Cover = 1f;
        ui.fade = fade;

        camGo.SetActive(true);
        hub.SetActive(true);
        canvas.SetActive(true);
        fadeGo.SetActive(true);
        PlayerNoticeView.Build();
        return tm;
    }


    // ---------------- world ----------------


    private static void BuildScenery(TitleBackdrop backdrop, ArtLibrary art)
    {
        var roots = new List<GameObject>();
        var colors = new List<Color>();
        foreach (var b in art.Backdrops)
        {
            var root = new GameObject("Scenery " + b.Name);
            SceneParts.BackdropLoop(root, "Tile", b.Tile, speed: 0.45f, order: -100);
            for (int k = 0; k < b.Overlays.Count; k++) SceneParts.BackdropLoop(root, "Overlay " + k, b.Overlays[k], speed: 0.9f + 0.7f * k, order: -90 + k);
            root.SetActive(false);
            roots.Add(root);
            colors.Add(b.ClearColor);
        }
        backdrop.backdrops = roots.ToArray();
        backdrop.clearColors = colors.ToArray();

        // A few wisps rising through every scenery: the game's namesake.
        if (art.Glow == null) return;
        var wisps = new GameObject("Wisps");
        (float x, float y, float size, float speed)[] placed =
        {
            (-3.2f, -6f, 0.9f, 0.55f), (2.6f, -2f, 0.6f, 0.8f), (-1.1f, 3f, 0.5f, 0.7f), (3.4f, 5f, 0.8f, 0.45f),
            (0.6f, -8f, 0.4f, 0.9f), (-3.8f, 1f, 0.45f, 0.65f), (1.9f, 7.5f, 0.55f, 0.6f),
        };
        foreach (var (x, y, size, speed) in placed)
        {
            var go = wisps.CreateChild("Wisp", x, y);
            float scale = size * 2.4f / art.Glow.WorldWidth;
            go.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = art.Glow;
            sr.Color = Color.FromHex(0xa8dcff, 0.9f);
            sr.Additive = true;
            sr.SortingOrder = -50;
            var w = go.AddComponent<DriftingWisp>();
            w.speed = speed;
            w.sway = 0.25f + size * 0.3f;
        }
    }


    // ---------------- main menu ----------------

    private static GameObject BuildMainManu(GameObject canvas, ArtLibrary art, TitleManager tm, TitleUIManager ui,
        Action showLeaderboards, Action watchBonusReel)
    {
        var p = UiKit.Panel(canvas, "Main Menu");
        // A soft darkening keeps the logo and the buttons readable on any scenery.
        At(UiKit.Image(p, "Shade", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(W, H), Color.FromHex(0x05060a, 0.45f)), W / 2, H / 2);
        if (art.Glow != null)
            At(UiKit.Image(p, "Logo Glow", art.Glow, UIAnchor.TopLeft, Vector2.Zero, new Vector2(980f, 620f), Color.FromHex(0x7fb7ff, 0.35f)), W / 2, 380f);
        var logo = Label(p, "Game Name", GameName, W / 2, 300f, 1040f, 220f, 176f, color: UiKit.Gold);
        logo.GetComponent<UIShadow>().EffectDistance = new Vector2(5f, 5f);
        Rule(p, 720f, W / 2, 420f);
        Label(p, "Subtitle", Subtitle, W / 2, 520f, 1040f, 150f, 112f, color: UiKit.Ink);

        // The coin balance, as the shop will ask for it.
        if (art.CoinFrames.Length > 0)
            At(UiKit.Image(p, "Coin Icon", art.CoinFrames[0], UIAnchor.TopLeft, Vector2.Zero, new Vector2(64f, 64f)), 740f, 680f);
        ui.mainManuCoinText = Label(p, "Coins", "0", 920f, 680f, 260f, 80f, 54f, TextAlignment.MiddleLeft, UiKit.Gold);

        var start = Button(p, "Start", "スタート", "START", W / 2, 860f, 720f, 170f, tm.OpenStageSelect, 84f);
        float left = W / 2 - 235f, right = W / 2 + 235f;
        Button(p, "Shop", "ショップ", "SHOP", left, 1080f, 440f, 130f, tm.OpenShop, 54f, Indigo);
        Button(p, "Settings", "設定", "SETTINGS", right, 1080f, 440f, 130f, tm.OpenSettings, 54f, Indigo);
        Button(p, "How To Play", "遊び方", "HOW TO PLAY", left, 1240f, 440f, 130f, tm.OpenPlayTips, 54f, Indigo);
        Button(p, "Statistics", "記録", "STATISTICS", right, 1240f, 440f, 130f, tm.OpenStatistics, 54f, Indigo);
        Button(p, "Credits", "クレジット", "CREDITS", left, 1400f, 440f, 130f, tm.OpenCredits, 54f, Indigo);
        Button(p, "App Info", "アプリ情報", "APP INFO", right, 1400f, 440f, 130f, tm.OpenAppInfo, 54f, Indigo);
        Button(p, "Ranking", "ランキング", "RANKING", left, 1560f, 440f, 130f, showLeaderboards, 54f, Indigo);
        Button(p, "Bonus Reel", "動画で1000コイン", "VIDEO: 1000 COINS", right, 1560f, 440f, 130f, watchBonusReel, 44f, Color.FromHex(0x2f6b3a, 0.95f));
        // Leaving asks first; Escape on the main menu asks the same.
        ConfirmDialog quitQuestion = null;
        var quit = Button(p, "Quit", "終了", "QUIT", W / 2, 1705f, 440f, 110f,
            () => quitQuestion.Ask("ゲームを終了しますか？", "QUIT THE GAME?", tm.QuitGame), 50f, Muted);

        Caption(p, "Hint", "ドラッグで移動 / 押している間は自動で攻撃", "Drag to move - hold to fire",
            W / 2, 1800f, 1000f, 60f, 36f, color: Dim);
        Label(p, "Footer", "© Mirrowisp team", W / 2, 1870f, 1000f, 50f, 30f, color: Dim);
        Keys(p, quit, start);
        quitQuestion = Confirm(p, "Quit Question");
        ui.quitQuestion = quitQuestion;
        return p;
    }

    // ---------------- stage select ----------------

    private static GameObject BuildStageSelect(GameObject canvas, ArtLibrary art, TitleManager tm, TitleUIManager ui)
    {
        var p = UiKit.Panel(canvas, "Stage Select", Card);
        Heading(p, "ステージ選択", "SELECT STAGE");
        var s = ui.stageSelectUI;

        int stages = Math.Min(3, Math.Max(1, art.Backdrops.Length));
        s.stageSelectButtons = new CharacterSelectUI[stages];
        for (int i = 0; i < stages; i++)
        {
            int stage = i;
            float cx = W / 2 + (i - 1) * 330f;
            var tile = i < art.Backdrops.Length ? art.Backdrops[i].Tile : null;
            var b = ListButton(p, "Stage " + (i + 1), tile, cx, 440f, new Vector2(290f, 440f), new Vector2(250f, 400f), () =>
            {
                if ((int)GameManager.difficulty != stage) tm.PlaySound(tm.clickSound);
                tm.SelectDifficulty(stage);
            });
            b.characterImage.PreserveAspect = false;
            var number = Label(b.GameObject, "Number", (i + 1).ToString(), 145f, 370f, 260f, 110f, 96f, color: UiKit.Ink);
            number.BlocksPointer = false;
            s.stageSelectButtons[i] = b;
            // The stage is also the difficulty.
            var (jp, en) = i switch { 0 => ("ノーマル", "NORMAL"), 1 => ("ハード", "HARD"), _ => ("ヘル", "HELL") };
            Caption(p, "Difficulty " + (i + 1), jp, en, cx, 700f, 300f, 60f, 40f, color: Dim);
        }

        // Sized for the longest English name, "STAGE 2 - Momiji (Autumn Leaves)".
        s.stageNameText = Label(p, "Stage Name", "", W / 2, 810f, 1040f, 110f, 58f, color: UiKit.Gold);

        var unlocked = UiKit.Panel(p, "Unlocked");
        s.panel_unlocked = unlocked;
        Caption(unlocked, "Labels", "ハイスコア\n最高レベル\n評価", "HIGH SCORE\nBEST LEVEL\nGRADE",
            290f, 1040f, 460f, 300f, 54f, TextAlignment.MiddleRight, Dim).LineSpacing = 1.6f;
        s.stageStatsText = Label(unlocked, "Stats", "0\n0\n-", 800f, 1040f, 400f, 300f, 54f, TextAlignment.MiddleLeft, UiKit.Gold);
        s.stageStatsText.LineSpacing = 1.6f;

        var locked = UiKit.Panel(p, "Locked");
        s.panel_locked = locked;
        Caption(locked, "Sealed", "封印中", "SEALED", W / 2, 950f, 800f, 90f, 64f, color: Color.FromHex(0xff7a6b));
        s.lockedText = Label(locked, "Hint", "", W / 2, 1090f, 1000f, 170f, 56f);

        s.startButton = Button(p, "Choose Ninja", "忍を選ぶ", "CHOOSE NINJA", W / 2, 1400f, 640f, 160f, tm.OpenCharacterSelect, 64f);
        s.lockedButton = Inert(Button(p, "Locked", "未開放", "LOCKED", W / 2, 1400f, 640f, 160f, null, 64f, Muted));

        var back = Back(p, tm.OpenMainManu);
        Keys(p, back, s.startButton, s.stageSelectButtons[0].button);
        return p;
    }

    // ---------------- character select and shop ----------------

    private static GameObject BuildCharacterPanel(GameObject canvas, ArtLibrary art, TitleManager tm, TitleUIManager ui)
    {
        var p = UiKit.Panel(canvas, "Character Select", Card);
        var c = ui.characterSelectManuUI;
        c.logoText = Label(p, "Heading", "キャラクターを選択", W / 2, HeadingY, 1000f, 120f, 72f, color: UiKit.Gold);
        Rule(p, 420f, W / 2, HeadingY + 70f);

        // Coins owned, under the heading.
        var coin = art.CoinFrames.Length > 0 ? art.CoinFrames[0] : null;
        Caption(p, "Coins Label", "所持コイン", "COINS", 420f, 250f, 360f, 70f, 44f, TextAlignment.MiddleRight, Dim);
        At(UiKit.Image(p, "Coin Icon", coin, UIAnchor.TopLeft, Vector2.Zero, new Vector2(60f, 60f)), 650f, 250f);
        c.coinText = Label(p, "Coins", "0", 860f, 250f, 360f, 70f, 52f, TextAlignment.MiddleLeft, UiKit.Gold);

        // The large picture on a plate; its shadow shows only for an owned character.
        At(UiKit.Image(p, "Plate", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(500f, 560f), Color.FromHex(0x1a2035, 0.85f)), W / 2, 580f);
        var portrait = At(UiKit.Image(p, "Portrait", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(440f, 528f)), W / 2, 580f);
        portrait.PreserveAspect = true;
        c.characterImage = portrait;
        var shadow = portrait.GameObject.AddComponent<UIShadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        shadow.EffectDistance = new Vector2(14f, 14f);
        c.characterImageShadow = shadow;
        c.lockIcon = UiKit.Lock(portrait.GameObject, 190f);

        c.nameText = Label(p, "Name", "", W / 2, 915f, 1000f, 100f, 72f, color: UiKit.Ink);
        c.infoText = Label(p, "Info", "", W / 2, 1060f, 1000f, 200f, 36f);
        c.infoText.LineSpacing = 1.25f;

        // Starting weapon levels: the item box of each kind with its level.
        Caption(p, "Weapons Label", "初期武器レベル", "STARTING WEAPON LEVELS", W / 2, 1195f, 1000f, 60f, 38f, color: UiKit.Gold);
        int kinds = Enum.GetValues<ItemBox.ItemType>().Length;
        c.itemLevelUIs = new ItemLevelUI[kinds];
        for (int i = 0; i < kinds; i++)
        {
            float cx = W / 2 + (i % 5 - 2) * 196f, cy = 1270f + i / 5 * 90f;
            var cell = p.CreateChild("Weapon " + (ItemBox.ItemType)i);
            At(cell.AddComponent<UIRect>(), cx, cy).Size = new Vector2(180f, 84f);
            var box = i < art.ItemBoxes.Length ? art.ItemBoxes[i] : null;
            At(UiKit.Image(cell, "Icon", box, UIAnchor.TopLeft, Vector2.Zero, new Vector2(72f, 72f)), 50f, 42f);
            var level = cell.AddComponent<ItemLevelUI>();
            level.levelText = Label(cell, "Level", "0", 130f, 42f, 90f, 80f, 52f, TextAlignment.MiddleLeft);
            c.itemLevelUIs[i] = level;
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
        c.characterView = view;
        c.characterButtonsParent = contentRect;
        c.csUITemplate = CharacterButtonTemplate();

        // Price, then the one action that fits: start, buy, or the owned mark in the shop.
        Caption(p, "Price Label", "価格", "PRICE", 420f, 1665f, 360f, 70f, 44f, TextAlignment.MiddleRight, Dim);
        At(UiKit.Image(p, "Price Icon", coin, UIAnchor.TopLeft, Vector2.Zero, new Vector2(56f, 56f)), 650f, 1665f);
        c.costText = Label(p, "Price", "0", 860f, 1665f, 360f, 70f, 52f, TextAlignment.MiddleLeft, UiKit.Gold);

        c.backButton = Button(p, "Back", "戻る", "BACK", 250f, BottomY, 400f, 140f, tm.OpenStageSelect, 56f, Indigo);
        c.startButton = Button(p, "Start", "出陣", "START", 770f, BottomY, 520f, 140f, tm.StartGame, 64f);
        c.purchasedButton = Inert(Button(p, "Purchased", "購入済み", "PURCHASED", 770f, BottomY, 520f, 140f, null, 56f, Muted));
        c.buyButton = PlainButton(p, "Buy", 770f, BottomY, new Vector2(520f, 140f), () => ui.ShowShopConfiPanel(true), UiKit.Lacquer, out var buyText);
        c.buyButtonText = buyText;
        buyText.FontSize = 50f;   // room for "NOT ENOUGH COINS"

        // The main step is start for an owned character and buy for another; back leads where the panel came from.
        Keys(p, c.backButton, c.startButton, c.buyButton);
        c.confirmationPanel = BuildConfirmation(p, tm, ui, out c.confirmationText);
        return p;
    }

    private static GameObject BuildConfirmation(GameObject panel, TitleManager tm, TitleUIManager ui, out UIText question)
    {
        var cover = DialogBox(panel, "Purchase Confirmation", new Vector2(920f, 620f), out var box);
        question = Label(box, "Question", "", 460f, 210f, 860f, 300f, 54f);
        question.LineSpacing = 1.35f;
        var hire = Button(box, "Yes", "購入する", "HIRE", 240f, 500f, 380f, 140f, () =>
        {
            tm.shopManager.BuySelectedCharacter();
            ui.ShowShopConfiPanel(false);
        }, 56f);
        var cancel = Button(box, "No", "やめる", "CANCEL", 680f, 500f, 380f, 140f, () => ui.ShowShopConfiPanel(false), 56f, Indigo);
        Keys(cover, cancel, hire);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>One character button: a frame that shows the selection, the character's icon on it.</summary>
    private static Template<CharacterSelectUI> CharacterButtonTemplate() => new("Character Button", root =>
    {
        root.AddComponent<UIRect>().Size = new Vector2(168f, 168f);
        var ui = root.AddComponent<CharacterSelectUI>();
        ui.frame = root.AddComponent<UIImage>();
        ui.frame.Color = TitleUIManager.OtherFrame;
        ui.button = root.AddComponent<UIButton>();
        ui.button.TargetGraphic = ui.frame;
        ui.button.PressOnFocus = true;   // stepping through the row shows each character
        var icon = root.CreateChild("Icon");
        icon.AddComponent<UIRect>().Stretch(10f, 10f, 10f, 10f);
        ui.characterImage = icon.AddComponent<UIImage>();
        ui.characterImage.PreserveAspect = true;
        ui.characterImage.BlocksPointer = false;
        ui.lockIcon = UiKit.Lock(root, 76f);
        return ui;
    });

    // ---------------- settings and play tips (the same panels as in a run) ----------------

    private static GameObject BuildSettings(GameObject canvas, TitleManager tm, TitleUIManager ui) =>
        SharedPanels.Settings(canvas, ui.settingsUI, tm.SelectLanguage, tm.SetDefaultGameSettings, tm.OpenMainManu);

    private static GameObject BuildPlayTips(GameObject canvas, GameContent content, TitleManager tm, TitleUIManager ui) =>
        SharedPanels.Tips(canvas, ui.playTipsUI, content, tm.OpenMainManu);

    // ---------------- statistics ----------------

    private static GameObject BuildStatistics(GameObject canvas, TitleManager tm, TitleUIManager ui)
    {
        var p = UiKit.Panel(canvas, "Statistics", Card);
        Heading(p, "記録", "STATISTICS");
        At(UiKit.Image(p, "Plate", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(980f, 860f), Color.FromHex(0x1a2035, 0.7f)), W / 2, 880f);
        Caption(p, "Labels",
            "プレイ時間\nプレイ回数\n所持キャラクター\n獲得パワーアップ\n獲得コイン\n倒した敵\n倒した大将",
            "PLAY TIME\nRUNS PLAYED\nNINJA OWNED\nPOWER-UPS\nCOINS EARNED\nENEMIES DEFEATED\nBOSSES DEFEATED",
            360f, 880f, 560f, 1000f, 48f, TextAlignment.MiddleLeft, Dim).LineSpacing = 2f;
        ui.statisticsUI.statisticsText = Label(p, "Values", "", 780f, 880f, 400f, 1000f, 48f, TextAlignment.MiddleRight, UiKit.Gold);
        ui.statisticsUI.statisticsText.LineSpacing = 2f;
        var back = Back(p, tm.OpenMainManu);
        Keys(p, back, back);
        return p;
    }

    // ---------------- credits and app information ----------------

    private static GameObject BuildCredits(GameObject canvas, TitleManager tm)
    {
        var p = UiKit.Panel(canvas, "Credits", Card);
        Heading(p, "クレジット", "CREDITS");
        Label(p, "Team", GameName + " — made by the " + GameName + " team", W / 2, 330f, 1000f, 90f, 50f, color: UiKit.Gold);
        Caption(p, "Team Work", "企画・プログラム・グラフィック・音楽：Mirrowisp チーム", "Design, code, art and music: the Mirrowisp team",
            W / 2, 430f, 1000f, 80f, 38f, color: Dim);

        Caption(p, "Font Heading", "フォント", "FONT", W / 2, 600f, 1000f, 80f, 54f, color: UiKit.Gold);
        Label(p, "Font Name", "VL PGothic (VLGothic font family)\nby Daisuke SUZUKI and Project Vine", W / 2, 720f, 1000f, 140f, 40f).LineSpacing = 1.35f;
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
        var page = ProjectPage(p, tm, 1440f);
        Caption(p, "Thanks", "遊んでくれてありがとう！", "Thank you for playing!", W / 2, 1660f, 1000f, 90f, 50f, color: UiKit.Ink);
        var back = Back(p, tm.OpenMainManu);
        Keys(p, back, back, page);
        return p;
    }

    private static GameObject BuildAppInfo(GameObject canvas, TitleManager tm)
    {
        var p = UiKit.Panel(canvas, "App Info", Card);
        Heading(p, "アプリ情報", "APP INFO");
        Label(p, "Name", GameName, W / 2, 320f, 1000f, 140f, 110f, color: UiKit.Gold);
        var version = typeof(TitleScene).Assembly.GetName().Version ?? new Version(1, 0);
        Caption(p, "Version", $"バージョン {version.Major}.{version.Minor}.{version.Build}", $"VERSION {version.Major}.{version.Minor}.{version.Build}",
            W / 2, 440f, 1000f, 70f, 42f, color: Dim);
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
        Keys(p, back, back, page);
        return p;
    }

    /// <summary>The game's own web page: a heading and a button that shows the address and opens it.</summary>
    private static UIButton ProjectPage(GameObject p, TitleManager tm, float y)
    {
        Caption(p, "Page Heading", "ウェブページ", "WEB PAGE", W / 2, y, 1000f, 80f, 54f, color: UiKit.Gold);
        var button = PlainButton(p, "Project Page", W / 2, y + 110f, new Vector2(900f, 110f), tm.OpenProjectPage, Indigo, out var label);
        label.Text = tm.projectPageURL;
        label.FontSize = 40f;
        return button;
    }

    // ---------------- widget helpers (centre coordinates inside the parent's rectangle) ----------------

    /// <summary>A button whose label the game writes itself (no language caption on it).</summary>
    private static UIButton PlainButton(GameObject parent, string name, float cx, float cy, Vector2 size, Action onClick, Color color, out UIText label)
    {
        var go = parent.CreateChild(name);
        At(go.AddComponent<UIRect>(), cx, cy).Size = size;
        var img = go.AddComponent<UIImage>();
        img.Color = color;
        var b = go.AddComponent<UIButton>();
        b.TargetGraphic = img;
        if (onClick != null) b.AddListener(onClick);
        label = Label(go, "Label", "", size.X / 2, size.Y / 2, size.X, size.Y, 60f);
        return b;
    }

    /// <summary>A button of a list (stages): a frame with a picture on it.</summary>
    private static CharacterSelectUI ListButton(GameObject parent, string name, Sprite picture, float cx, float cy, Vector2 size, Vector2 pictureSize, Action onClick)
    {
        var go = parent.CreateChild(name);
        At(go.AddComponent<UIRect>(), cx, cy).Size = size;
        var ui = go.AddComponent<CharacterSelectUI>();
        ui.frame = go.AddComponent<UIImage>();
        ui.frame.Color = StageSelectUI.OtherFrame;
        ui.button = go.AddComponent<UIButton>();
        ui.button.TargetGraphic = ui.frame;
        ui.button.PressOnFocus = true;   // stepping through the row shows each stage
        ui.button.AddListener(onClick);
        ui.characterImage = At(UiKit.Image(go, "Picture", picture, UIAnchor.TopLeft, Vector2.Zero, pictureSize), size.X / 2, size.Y / 2);
        ui.lockIcon = UiKit.Lock(go, 120f);
        return ui;
    }
}
