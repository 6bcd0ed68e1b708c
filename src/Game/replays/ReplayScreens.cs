using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Replays;

/// <summary>The replay screen of both scenes and the result screen's WATCH button.</summary>
public static class ReplayScreens
{
    private static readonly Vector2 Top = UIAnchor.Top, TopLeft = UIAnchor.TopLeft;
    private static readonly Color Backdrop = Color.FromHex(0x05060a);
    /// <summary>The picture: 9:16 like the playfield.</summary>
    private const float PictureWidth = 700f, PictureHeight = PictureWidth * 16f / 9f, PictureTop = 160f;

    /// <summary>Every character of the replay screens and their notes beyond ASCII and kana, for the UI font.</summary>
    public const string FontCharacters = "一不中乱了人余価倍値停内再分切別可合囲壊外多大失定容度式形後得感態戻敗数断時検止正済点状生画秒空範終致見記設証評読込送途速録長間面";

    /// <summary>The screen over everything of the scene but the player's notes; closed until a replay is opened.</summary>
    public static ReplayViewer BuildViewer(SaveDataManager? save, GameContent content)
    {
        var root = SceneParts.Inactive("Replay Screen");
        root.AddComponent<UIRect>().Stretch().SortingOrder = 600;
        var viewer = root.AddComponent<ReplayViewer>();
        viewer.saveDataManager = save;
        viewer.content = content;

        var p = UiKit.Panel(root, "Panel", Backdrop);
        viewer.panel = p;
        viewer.headingText = UiKit.Text(p, "Heading", "", Top, new Vector2(0, 18), new Vector2(1040, 70), 44, TextAlignment.MiddleCenter, UiKit.Gold);
        viewer.scoreText = UiKit.Text(p, "Score", "", Top, new Vector2(0, 92), new Vector2(1040, 64), 46);

        UiKit.Image(p, "Frame", null, Top, new Vector2(0, PictureTop - 4), new Vector2(PictureWidth + 8, PictureHeight + 8), UiKit.Gold.WithAlpha(0.8f));
        var picture = p.CreateChild("Picture");
        picture.AddComponent<UIRect>().Place(Top, new Vector2(0, PictureTop), new Vector2(PictureWidth, PictureHeight));
        viewer.view = picture.AddComponent<UIWorldView>();

        // The mark sits on the picture itself, so no frame of a played-back run can pass for a live one.
        var mark = UiKit.Image(picture, "Replay Mark", null, TopLeft, new Vector2(18, 18), new Vector2(250, 76), UiKit.Lacquer);
        UiKit.Caption(mark.GameObject, "Text", "リプレイ", "REPLAY", UIAnchor.Center, Vector2.Zero, new Vector2(250, 76), 46, TextAlignment.MiddleCenter, UiKit.Ink);
        viewer.stateText = UiKit.Text(picture, "State", "", UIAnchor.Center, new Vector2(0, -260), new Vector2(PictureWidth, 150), 110, TextAlignment.MiddleCenter, UiKit.Gold);

        var end = UiKit.Image(picture, "End", null, UIAnchor.Center, Vector2.Zero, new Vector2(PictureWidth, 600), new Color(0.02f, 0.02f, 0.05f, 0.82f));
        viewer.endPanel = end.GameObject;
        viewer.endText = UiKit.Text(end.GameObject, "Text", "", UIAnchor.Center, Vector2.Zero, new Vector2(PictureWidth - 40, 560), 52, TextAlignment.MiddleCenter, UiKit.Ink);
        viewer.endText.LineSpacing = 1.3f;

        float below = PictureTop + PictureHeight;
        var bar = UiKit.Slider(p, "Progress", Top, new Vector2(0, below + 24), new Vector2(PictureWidth, 26), 0f, 1f);
        bar.Interactable = false;
        bar.FillColor = UiKit.Gold;
        bar.BackgroundColor = new Color(1f, 1f, 1f, 0.15f);
        bar.HandleSize = 0f;
        viewer.progressBar = bar;
        viewer.progressText = UiKit.Text(p, "Progress Text", "", Top, new Vector2(0, below + 58), new Vector2(1000, 54), 36, TextAlignment.MiddleCenter, UiKit.Ink);

        // The controls stay above the player's notes, which rise from the bottom of the screen.
        float buttonsY = below + 126f;
        const float w = 232f, h = 110f, gap = 18f;
        Box At(int i) => new(PanelLayout.W / 2 + (i - 1.5f) * (w + gap), buttonsY + h / 2, w, h);
        viewer.pauseButton = UiKit.Button(p, "Pause", new Words("一時停止", "PAUSE"), At(0), null, ButtonLook.Secondary(40));
        viewer.speedButton = UiKit.Button(p, "Speed", new Words("速度 1倍", "SPEED 1x"), At(1), null, ButtonLook.Secondary(40));
        viewer.stepButton = UiKit.Button(p, "Step", new Words("コマ送り", "STEP"), At(2), null, ButtonLook.Secondary(40));
        viewer.leaveButton = UiKit.Button(p, "Leave", new Words("戻る", "LEAVE"), At(3), null, ButtonLook.Primary(40));
        viewer.pauseLabel = OwnLabel(viewer.pauseButton);
        viewer.speedLabel = OwnLabel(viewer.speedButton);
        UiKit.Caption(p, "Hint", "Space 一時停止 / 1 2 4 Tab 速度 / → コマ送り / Esc 戻る", "Space pause / 1 2 4 Tab speed / → step / Esc leave",
            Top, new Vector2(0, buttonsY + 122f), new Vector2(1040, 46), 32, TextAlignment.MiddleCenter, UiKit.Ink.WithAlpha(0.6f));
        viewer.keys = PanelLayout.Keys(p, viewer.leaveButton, viewer.pauseButton);

        root.SetActive(true);
        return viewer;
    }

    /// <summary>Opens a replay on the first scene's replay screen (the game's --watch); a file it cannot play is told on screen.</summary>
    public static bool OpenOnStart(World world, string path)
    {
        foreach (var go in world.Objects)
            if (go.GetComponent<ReplayViewer>() is { } viewer && !go.IsDestroyed) return viewer.Open(path);
        Log.Warning("there is no replay screen in the first scene to play " + path);
        return false;
    }

    /// <summary>A button label the screen writes itself (pause / play, the speed): the language component stays out of it.</summary>
    private static UIText OwnLabel(UIButton button)
    {
        var label = button.Transform.GetChild(0).GameObject;
        var language = label.GetComponent<TextLanguage>();
        if (language != null) language.Enabled = false;
        return label.RequireComponent<UIText>();
    }

    /// <summary>
    /// WATCH on the result screen: plays the run that just ended (the stage's last run, as written at the result).
    /// Shown only when that replay was written.
    /// </summary>
    public static UIButton AddWatchToResult(GameObject resultPanel, GameManager gm, ReplayViewer viewer)
    {
        var button = UiKit.Button(resultPanel, "Watch", new Words("リプレイを見る", "WATCH"), new Box(PanelLayout.W / 2, 1702, 740, 104), null, ButtonLook.Secondary(48));
        var watch = button.GameObject.AddComponent<ResultWatchButton>();
        watch.game = gm;
        watch.viewer = viewer;
        button.AddListener(watch.Watch);
        return button;
    }
}

/// <summary>The result screen's WATCH: there while the run's replay exists, and opens it in the replay screen.</summary>
public sealed class ResultWatchButton : Component
{
    // Set by AddWatchToResult.
    public GameManager? game;
    public ReplayViewer? viewer;
    private UIButton button = null!;   // set in Awake: the button this sits on

    protected override void Awake() => button = this.RequireComponent<UIButton>();

    // There is no recorder while a replay is played or checked, nor in the bonus reel: nothing to watch then.
    private string? RunReplay => this.Require(game).replayRecorder?.WrittenPath;

    protected override void Update() => button.Interactable = RunReplay != null && !this.Require(viewer).IsOpen;

    public void Watch()
    {
        if (RunReplay is not { } path) return;
        this.Require(viewer).Open(path);
    }
}
