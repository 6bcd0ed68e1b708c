/*
 * Builds the bonus reel, the leaderboard screen and the share button's glyph in code, and hangs
 * the service managers on a scene's hub. The main and title entry points follow one path: make the
 * local game service, build the screen that shows it, build the reel, then hand both to their
 * managers; the main scene also gets a replay viewer on its result and sharing. The two screen
 * builders start from an inactive root, fill in the component's fields and activate it last.
 * Levels, stages and run summaries are passed as delegates, so they are read when a service asks,
 * not while the scene is being built.
 */
using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Services;

/// <summary>
/// The online services of both scenes with the desktop's own providers: the bonus reel, the local leaderboards
/// with their screen, and the share facility. Build after the scene's other widgets, so these screens draw over them.
/// </summary>
public static class ServiceScreens
{
    private static readonly Vector2 Top = UIAnchor.Top, TopLeft = UIAnchor.TopLeft;
    private static readonly Color Backdrop = Color.FromHex(0x05060a);

    /// <summary>Every character of the services' screens and notes beyond ASCII and kana, for the UI font.</summary>
    public const string FontCharacters = "←→、（）ー付位作使価保像元分切前動壊始存影後得忍戦戻控撮文新日書替最松桔梗次残消点獲画示秒章管紅終続葉表見記評読込遊録閉面順風";

    /// <summary>Ids of the local tables, one per stage.</summary>
    public static readonly string[] LeaderboardIds =
    {
        LeaderBoardManager.leaderBoardId_stage1, LeaderBoardManager.leaderBoardId_stage2, LeaderBoardManager.leaderBoardId_stage3,
    };

    /// <summary>Rewarded reel, leaderboards and sharing on the main scene's hub; the result screen's buttons call them.</summary>
    public static void AddToMain(GameObject hub, GameManager gm, GameContent content)
    {
        var save = gm.Require(gm.saveDataManager);
        // The summary delegate runs after this method has returned, so it takes the level,
        // character and replay path as they stand when the service asks for them.
        var games = new LocalGameService(new LeaderboardStore(LeaderboardStore.DefaultPath(), LeaderboardIds),
            () =>
            {
                // The result reports the score right after queuing the run's replay: the leaderboard keeps its copy
                // from that write, whose path is not known on this frame yet.
                var recorder = gm.Require(gm.replayRecorder);
                return new RunSummary(gm.Require(gm.stageGenerator).level, GameManager.selectedPlayer, recorder.WrittenPath, recorder.LastWrite);
            })
        {
            // Reads the static difficulty on each call, so a stage chosen after the screen was
            // built is still followed.
            StageShown = () => (int)GameManager.difficulty,
        };
        // One viewer serves both ways into a replay: the WATCH buttons of the leaderboard rows and
        // the one added to the result panel below.
        var viewer = Replays.ReplayScreens.BuildViewer(save, content);
        // Set after construction because the two need each other: the screen takes the service as
        // an argument, and the service then gets the screen.
        games.Screen = BuildLeaderboardScreen(save, gm.playerTemplates, games, viewer, ReplayVerifier.Shared(content));
        var ui = gm.Require(gm.uiManager);
        Replays.ReplayScreens.AddWatchToResult(ui.Require(ui.panel_Result), gm, viewer);
        gm.leaderBoardManager = hub.AddComponent<LeaderBoardManager>();
        gm.leaderBoardManager.service = games;

        // Evaluated for every run the reel starts, with a floor of 10: a player who fell on level
        // 3 gets 10 as the highest level, one on level 25 gets 25.
        var reel = BuildReel(content, save, () => Math.Max(10, gm.Require(gm.stageGenerator).level));
        gm.adsManager = hub.AddComponent<AdsManager>();
        gm.adsManager.service = new ReelVideoService(reel);

        gm.shareManager = hub.AddComponent<ShareManager>();
        // ShareManager requires its sheet in Start, so it has to be given here, before Start runs.
        gm.shareManager.shareSheet = new LocalShareSheet();
    }

    /// <summary>The title's bonus reel (1000 coins) and leaderboards, for its main menu's buttons.</summary>
    public static (AdsManager ads, LeaderBoardManager leaderboards) AddToTitle(GameObject hub, TitleManager tm, GameContent content)
    {
        var save = tm.Require(tm.saveDataManager);
        // The title has no run to summarise, so the summary delegate returns the default value.
        var games = new LocalGameService(new LeaderboardStore(LeaderboardStore.DefaultPath(), LeaderboardIds), () => default)
        {
            StageShown = () => (int)GameManager.difficulty,
        };
        // Shared returns the process's one verifier, so replays checked from the main scene keep
        // their outcome here. The content passed counts only when no verifier exists yet;
        // otherwise the existing one keeps its own.
        games.Screen = BuildLeaderboardScreen(save, tm.playerTemplates, games, Replays.ReplayScreens.BuildViewer(save, content), ReplayVerifier.Shared(content));
        var leaderboards = hub.AddComponent<LeaderBoardManager>();
        leaderboards.service = games;

        // No run is under way on the title, so the highest level is a fixed 30 in place of a
        // stage's current level.
        var reel = BuildReel(content, save, () => 30);
        var ads = hub.AddComponent<AdsManager>();
        ads.service = new ReelVideoService(reel);
        // Returned for the caller to connect to the menu's buttons, where AddToMain stores its
        // managers on the game manager itself.
        return (ads, leaderboards);
    }

    // ---------------- leaderboard screen ----------------

    private static readonly (float x, float width, TextAlignment align)[] Columns =
    {
        (15f, 112f, TextAlignment.MiddleRight),     // rank (wide enough for its heading on one line)
        (136f, 219f, TextAlignment.MiddleRight),    // score
        (365f, 100f, TextAlignment.MiddleCenter),   // grade
        (465f, 90f, TextAlignment.MiddleRight),     // level
        (580f, 120f, TextAlignment.MiddleLeft),     // character
        (700f, 170f, TextAlignment.MiddleCenter),   // date, and the replay's mark under it
    };
    /// <summary>WATCH at the end of a row.</summary>
    private const float WatchX = 880f, WatchWidth = 170f;

    public static LeaderboardScreen BuildLeaderboardScreen(SaveDataManager save, Template<PlayerController>[] characters, LocalGameService service,
        Replays.ReplayViewer viewer, ReplayVerifier verifier)
    {
        var root = SceneParts.Inactive("Leaderboard Screen");
        // Over every panel of the scene, under the player's notes.
        root.AddComponent<UIRect>().Stretch().SortingOrder = 500;
        var screen = root.AddComponent<LeaderboardScreen>();
        screen.saveDataManager = save;
        // A scene without character templates gives an empty array, so the screen holds no null
        // here.
        screen.characters = characters ?? Array.Empty<Template<PlayerController>>();
        screen.service = service;
        screen.viewer = viewer;
        screen.verifier = verifier;

        var p = UiKit.Panel(root, "Panel", Backdrop);
        screen.panel = p;
        UiKit.Caption(p, "Heading", "ランキング", "RANKING", Top, new Vector2(0, 70), new Vector2(1000, 120), 80, TextAlignment.MiddleCenter, UiKit.Gold);
        UiKit.Image(p, "Rule", null, Top, new Vector2(0, 195), new Vector2(420, 4), UiKit.Gold.WithAlpha(0.8f));

        var tabs = new List<UIButton>();
        var marks = new List<UIImage>();
        (string jp, string en)[] names = { ("ステージ1\n松風", "STAGE 1\nNORMAL"), ("ステージ2\n紅葉", "STAGE 2\nHARD"), ("ステージ3\n桔梗", "STAGE 3\nHELL") };
        // Boxes are placed by their centre: tabs 340 apart and 320 wide leave gaps of 20, with the
        // middle tab on the panel's centre line. Tabs go in stage order, as LeaderboardIds does.
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiKit.Button(p, "Tab " + (i + 1), new Words(names[i].jp, names[i].en), new Box(PanelLayout.W / 2 + (i - 1) * 340f, 310, 320, 140), null, ButtonLook.Secondary(42));
            // Relies on the button's first child being its label; RequireComponent is there to
            // catch a change in that layout. The labels have two lines, hence the spacing.
            b.Transform.GetChild(0).GameObject.RequireComponent<UIText>().LineSpacing = 1.15f;
            tabs.Add(b);
            marks.Add(UiKit.Image(b.GameObject, "Mark", null, UIAnchor.Bottom, new Vector2(0, -6), new Vector2(280, 10), UiKit.Gold));
        }
        screen.tabButtons = tabs.ToArray();
        screen.tabMarks = marks.ToArray();

        (string jp, string en)[] heads = { ("順位", "RANK"), ("得点", "SCORE"), ("評価", "GRADE"), ("レベル", "LV"), ("忍", "NINJA"), ("日付", "DATE") };
        // Headings and columns are paired by index, so a column added to Columns needs its heading
        // at the same place in heads, and a cell assigned to the row further down.
        for (int c = 0; c < Columns.Length; c++)
            UiKit.Caption(p, "Column " + heads[c].en, heads[c].jp, heads[c].en, TopLeft, new Vector2(Columns[c].x, 420), new Vector2(Columns[c].width, 60), 36,
                Columns[c].align, UiKit.Gold.WithAlpha(0.85f));
        UiKit.Caption(p, "Column REPLAY", "リプレイ", "REPLAY", TopLeft, new Vector2(WatchX, 420), new Vector2(WatchWidth, 60), 36, TextAlignment.MiddleCenter,
            UiKit.Gold.WithAlpha(0.85f));
        UiKit.Image(p, "Head Rule", null, Top, new Vector2(0, 486), new Vector2(1000, 3), UiKit.Ink.WithAlpha(0.35f));

        const float firstRow = 500f, rowHeight = 100f;
        var rows = new LeaderboardScreen.Row[LeaderboardStore.TableSize];
        for (int r = 0; r < rows.Length; r++)
        {
            var go = p.CreateChild("Row " + (r + 1));
            // Rows start at the panel's left edge, so the x values in Columns fit the headings and
            // the cells alike. Row r has its top at 500 + 100r: the third row starts at 700.
            go.AddComponent<UIRect>().Place(TopLeft, new Vector2(0, firstRow + r * rowHeight), new Vector2(1080, rowHeight));
            var row = new LeaderboardScreen.Row
            {
                root = go,
                highlight = UiKit.Image(go, "Highlight", null, TopLeft, new Vector2(30, 6), new Vector2(1020, rowHeight - 12), UiKit.Gold.WithAlpha(0.92f)),
            };
            // Off to begin with; the builder does not know which row, if any, is to stand out.
            row.highlight.Enabled = false;
            // Tints the second, fourth and further even-numbered rows, over the same area as the
            // highlight.
            if (r % 2 == 1) UiKit.Image(go, "Stripe", null, TopLeft, new Vector2(30, 6), new Vector2(1020, rowHeight - 12), new Color(1f, 1f, 1f, 0.04f));
            var cells = new UIText[Columns.Length];
            // The date, column 5, takes only the top of its row, from 8 to 52, leaving the lower
            // half for the replay mark. The other cells use the full 100.
            for (int c = 0; c < Columns.Length; c++)
                cells[c] = UiKit.Text(go, "Cell " + c, "", TopLeft, new Vector2(Columns[c].x, c == 5 ? 8 : 0), new Vector2(Columns[c].width, c == 5 ? 44 : rowHeight),
                    c switch { 1 => 44, 4 => 34, 5 => 30, _ => 38 }, Columns[c].align, UiKit.Ink, shadow: false);
            (row.rank, row.score, row.grade, row.level, row.character, row.date) = (cells[0], cells[1], cells[2], cells[3], cells[4], cells[5]);
            // Reaches 10 past the date column on both sides, from 690 to 880, and so ends exactly
            // where the WATCH button begins.
            row.mark = UiKit.Text(go, "Mark", "", TopLeft, new Vector2(Columns[5].x - 10, 50), new Vector2(Columns[5].width + 20, 42), 32, TextAlignment.MiddleCenter, UiKit.Ink, shadow: false);
            // Centred at 965 and 170 wide, the button ends at 1050, flush with the right end of
            // the highlight.
            row.watch = UiKit.Button(go, "Watch", new Words("再生", "WATCH"), new Box(WatchX + WatchWidth / 2, rowHeight / 2, WatchWidth, rowHeight - 28), null, ButtonLook.Secondary(34));
            // Hidden at first, so a row with no replay to play offers nothing to press.
            row.watch.GameObject.SetActive(false);
            rows[r] = row;
        }
        screen.rows = rows;

        screen.emptyText = UiKit.Caption(p, "Empty", "このステージの記録はまだありません\n遊び終えると、ここに得点が残ります",
            "No runs on this stage yet.\nFinish a run and its score shows here.", Top, new Vector2(0, 800), new Vector2(960, 200), 46);
        screen.emptyText.LineSpacing = 1.5f;
        UiKit.Caption(p, "Hint", "← → でステージを切り替え / Esc で閉じる", "← → switch stage / Esc closes", Top, new Vector2(0, 1530), new Vector2(1000, 60), 36,
            TextAlignment.MiddleCenter, UiKit.Ink.WithAlpha(0.6f));
        screen.backButton = UiKit.Button(p, "Back", new Words("戻る", "BACK"), new Box(PanelLayout.W / 2, PanelLayout.BottomY, 440, 140), null, ButtonLook.Secondary());
        // Left and Right walk the tabs and choose them on the way; Escape presses Back.
        foreach (var tab in screen.tabButtons) tab.PressOnFocus = true;
        screen.keys = PanelLayout.Keys(p, screen.backButton, screen.tabButtons[0]);

        // Must stay last: activating the root wakes the screen, by which time its fields, rows and
        // buttons have to be in place.
        root.SetActive(true);
        return screen;
    }

    // ---------------- bonus reel ----------------

    public static RewardedReel BuildReel(GameContent content, SaveDataManager save, Func<int> highestLevel)
    {
        var root = SceneParts.Inactive("Bonus Reel");
        root.AddComponent<UIRect>().Stretch().SortingOrder = 500;
        var reel = root.AddComponent<RewardedReel>();
        reel.saveDataManager = save;
        // One generator is captured for the life of the reel, so successive runs draw on from the
        // same sequence instead of each seeding its own.
        var looks = new Random();
        // The reel calls this when it opens and again after the pilot has fallen, so highestLevel
        // is asked anew for each run. An exception here is caught by the reel: at the opening it
        // reports failed, later it keeps the last picture.
        reel.startRun = () => ReelRun.Start(content, highestLevel(), looks);

        var p = UiKit.Panel(root, "Panel", Backdrop);
        reel.panel = p;
        UiKit.Caption(p, "Heading", "ボーナス動画", "BONUS REEL", Top, new Vector2(0, 30), new Vector2(1000, 100), 64, TextAlignment.MiddleCenter, UiKit.Gold);
        UiKit.Caption(p, "Explain", "忍の戦いを最後まで見るとコインがもらえます", "Watch the ninja to the end to earn the coins",
            Top, new Vector2(0, 125), new Vector2(1000, 56), 36, TextAlignment.MiddleCenter, UiKit.Ink.WithAlpha(0.75f));
        // The picture, 9:16 like the playfield, in a thin gold frame.
        UiKit.Image(p, "Frame", null, Top, new Vector2(0, 196), new Vector2(818, 1448), UiKit.Gold.WithAlpha(0.8f));
        var viewGo = p.CreateChild("Picture");
        // The frame is 8 larger in both directions and starts 4 higher, which leaves an even
        // border of 4 around the picture.
        viewGo.AddComponent<UIRect>().Place(Top, new Vector2(0, 200), new Vector2(810, 1440));
        reel.view = viewGo.AddComponent<UIWorldView>();
        // Left empty because RewardedReel writes the text itself as the seconds or the language
        // change. It shares the band from 1680 to 1820 with Skip and ends at 620, 20 short of the
        // button.
        reel.countdownText = UiKit.Text(p, "Countdown", "", TopLeft, new Vector2(60, 1680), new Vector2(560, 140), 48, TextAlignment.MiddleLeft, UiKit.Ink);
        // No action is passed here: RewardedReel adds its own Skip listener when it wakes.
        reel.skipButton = UiKit.Button(p, "Skip", new Words("スキップ", "SKIP"), new Box(830, 1750, 380, 140), null, ButtonLook.Secondary());
        // Escape skips; a key still held from the press that started the reel does not.
        PanelLayout.Keys(p, reel.skipButton, reel.skipButton).PressDelay = 0.5f;

        // Waking checks the Skip button, the panel, startRun and the save, so activating any
        // earlier would fail on a missing one.
        root.SetActive(true);
        return reel;
    }

    // ---------------- share icon ----------------

    private static Sprite? desktopShareIcon, iOSShareIcon;

    /// <summary>The share glyph of computers and Android: three linked dots.</summary>
    public static Sprite DesktopShareIcon => desktopShareIcon ??= DrawIcon("Share Icon", c =>
    {
        var ink = UiKit.Ink;
        // Two links run from the left dot to the upper and lower right ones; the dots are filled
        // afterwards on the same end points and cover the joints.
        c.Fill(Shape.Capsule(30, 64, 92, 30, 5) | Shape.Capsule(30, 64, 92, 98, 5), ink);
        c.Fill(Shape.Circle(30, 64, 17) | Shape.Circle(92, 30, 17) | Shape.Circle(92, 98, 17), ink);
    });

    /// <summary>The iPhone's share glyph: an arrow out of a box.</summary>
    public static Sprite IOSShareIcon => iOSShareIcon ??= DrawIcon("Share Icon iOS", c =>
    {
        var ink = UiKit.Ink;
        c.Stroke(Shape.Polygon(44, 50, 24, 50, 24, 116, 104, 116, 104, 50, 84, 50), 8, ink);
        // The shaft starts at 84, inside the box, and rises past its top edge at 50 into the
        // arrowhead, whose tip is at 6; y grows downwards.
        c.Fill(Shape.Capsule(64, 18, 64, 84, 5), ink);
        c.Fill(Shape.Polygon(64, 6, 90, 34, 38, 34), ink);
    });

    /// <summary>
    /// Draws on a 128 by 128 canvas, the space the glyph coordinates above are given in, and wraps
    /// the whole texture as a sprite. The properties keep the result in static fields, so a glyph
    /// is drawn on first use and then reused by later buttons.
    /// </summary>
    private static Sprite DrawIcon(string name, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(128, 128);
        draw(canvas);
        var texture = new Texture(name, canvas.ToImage());
        return new Sprite(name, texture, 0, 0, 128, 128);
    }

    /// <summary>Puts the platform's share glyph on the left of a share button.</summary>
    public static void AddShareIcon(UIButton button)
    {
        // The icon is scaled from the button's height, so the size must be set before this is
        // called. A button 140 high gets an icon of 78.4, set in by about 35.
        var size = button.RequireComponent<UIRect>().Size;
        float side = size.Y * 0.56f;
        var icon = UiKit.Image(button.GameObject, "Share Icon", DesktopShareIcon, UIAnchor.Left, new Vector2(side * 0.45f, 0), new Vector2(side, side));
        // With the pivot on the left as well, the offset is the gap between the button's left edge
        // and the icon's own left edge.
        icon.RequireComponent<UIRect>().Pivot = UIAnchor.Left;
        var sb = button.GameObject.AddComponent<ShareButton>();
        sb.buttonImage = icon;
        sb.icon_Desktop = DesktopShareIcon;
        // Android uses the same sprite as the desktop; only iOS has a glyph of its own.
        sb.icon_Android = DesktopShareIcon;
        sb.icon_iOS = IOSShareIcon;
    }
}
