using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>
/// The title's demo: after <see cref="IdleSeconds"/> of real time without any input on the main menu (no key, no mouse
/// movement or button, no touch, no pad button or stick), a run plays over the whole screen with a DEMO mark: a stored
/// replay from the replay folder while one reads and plays cleanly (the best-scored first, another one for each run of the demo), else
/// the autopilot on a stage the player has opened, in a world of its own like the bonus reel. Any key, click, touch
/// or pad button ends it and gives the title back as it was: the demo is a panel of its own over the menu, so the
/// press goes to it and the menu's focus comes back to the widget that had it.
/// The time counts only on the main menu with nothing over it (no dialog, no service screen, no panel change); any
/// other panel is the player reading something, and a demo would take it away. Nothing of the save changes: the
/// demo's runs keep their records in memory.
/// </summary>
public sealed class AttractMode : Component
{
    /// <summary>Seconds without input before the demo starts; a setting of the launch (the window tests shorten it).</summary>
    public static float IdleSeconds { get; set; } = 30f;
    /// <summary>Longest stretch of one run in the demo before the next takes over.</summary>
    public const float RunSeconds = 40f;
    /// <summary>Seconds the picture stays on a fallen character before the next run.</summary>
    public const float FallenPause = 1.5f;
    /// <summary>Replay frames played at most in one title frame, so a stall does not jump the picture far ahead.</summary>
    private const int MostStepsPerFrame = 4;
    private const float StickDeadZone = 0.3f;
    public static readonly (string jp, string en) Mark = ("デモ", "DEMO");
    public static readonly (string jp, string en) PressAnyKey = ("何かキーを押すとタイトルに戻ります", "PRESS ANY KEY");

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    /// <summary>The demo's screen over the title, built with it by <see cref="Build"/>.</summary>
    public sealed class Screen
    {
        /// <summary>The whole screen, a panel of its own (its keys end the demo); inactive until a demo starts.</summary>
        public required GameObject overlay;
        public required UIWorldView view;
        public required UIText sourceText;
        public required GameObject pressAnyKey;
    }

    // Designer settings: wired by the title scene and checked on waking.
    public Screen? screen;
    /// <summary>The main menu's panel: the time counts only while it has the keys.</summary>
    public UIPanel? mainMenuKeys;
    public GameContent? content;

    // Set in Awake (each required there), before the first Update.
    private Screen shown = null!;
    private UIPanel menuKeys = null!;
    private GameContent runs = null!;
    private TitleManager titleManager = null!;
    private SaveDataManager saves = null!;
    private InputState input = null!;
    private UISystem ui = null!;
    private float idle, runTime, pacing, sinceFallen, blink;
    private Vector2 lastPointer;
    private bool pointerKnown;
    private readonly bool[] padHeld = new bool[PadButtons.Length];
    // The run on show: a replay or the autopilot, never both; neither while no demo plays.
    private ReplayPlayback? replay;
    private ReelRun? pilot;
    private ScoreManager? runScore;
    private GameManager.Difficulty pilotStage;
    private int pilotCharacter, nextFile, shownScore = -1;
    private List<string>? ranked;   // read when the first demo starts
    private readonly Random looks = new();
    private Language shownLanguage = (Language)(-1);
    private string shownSource = string.Empty;

    /// <summary>Whether the demo is showing.</summary>
    public bool IsShowing => shown.overlay.ActiveSelf;
    /// <summary>Seconds counted toward the demo.</summary>
    public float IdleTime => idle;
    /// <summary>What the demo plays: the replay file's name, or null for the autopilot (and when nothing plays).</summary>
    public string? ReplayName { get; private set; }
    /// <summary>The world the demo shows, or null.</summary>
    public World? DemoWorld => replay?.World ?? pilot?.World;   // null: no demo plays

    protected override void Awake()
    {
        shown = this.Require(screen);
        menuKeys = this.Require(mainMenuKeys);
        runs = this.Require(content);
        // The demo lives on the title's hub, beside its controller and the save it reads.
        titleManager = this.RequireComponent<TitleManager>();
        saves = titleManager.Require(titleManager.saveDataManager);
        input = GameObject.World.Input;
        ui = UISystem.Of(GameObject.World);
        shown.overlay.SetActive(false);
        shown.overlay.RequireComponent<UIPanel>().OnCancel = EndDemo;
    }

    protected override void Update()
    {
        bool active = ReadInput(out bool pressed);
        if (IsShowing)
        {
            // A key, click, touch or button ends it; the mouse drifting over the window does not.
            if (pressed)
            {
                EndDemo();
                return;
            }
            PlayDemo(Time.UnscaledDeltaTime);
            return;
        }
        if (active || !MenuHasTheKeys())
        {
            idle = 0f;
            return;
        }
        idle += Time.UnscaledDeltaTime;
        if (idle >= IdleSeconds) StartDemo();
    }

    /// <summary>Whether the main menu is up with nothing over it and no panel change under way.</summary>
    private bool MenuHasTheKeys() =>
        titleManager.state == TitleManager.State.MainManu && !titleManager.IsBusy && ui.FocusScope == menuKeys;

    /// <summary>
    /// Whether anything of the player shows this frame (a key, button, touch or stick held, the mouse moved), and in
    /// <paramref name="pressed"/> whether something went down this frame (a key, the mouse button, a finger, a pad button).
    /// </summary>
    private bool ReadInput(out bool pressed)
    {
        pressed = input.FirstKeyPressed != null || input.PrimaryButtonDown;
        for (int i = 0; i < Keys.Length; i++) pressed |= input.WasPressedWithAlt(Keys[i]);
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++) pressed |= touches[i].Phase == TouchPhase.Began;
        // A pad press may be taken by the menus before this runs; a button held now and not a frame ago is one too.
        bool held = input.PrimaryButton || touches.Count > 0 || input.PadAxes.LengthSquared() > StickDeadZone * StickDeadZone;
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = input.IsPadHeld(PadButtons[i]);
            pressed |= (down && !padHeld[i]) || input.WasPadPressed(PadButtons[i]);
            held |= down;
            padHeld[i] = down;
        }
        for (int i = 0; !held && i < Keys.Length; i++) held = input.IsHeld(Keys[i]);
        var pointer = input.PointerPosition;
        bool moved = pointerKnown && pointer != lastPointer;
        lastPointer = pointer;
        pointerKnown = true;
        return pressed || held || moved;
    }

    // ---------------- the demo ----------------

    /// <summary>Starts the demo now (as the idle time running out does).</summary>
    public void StartDemo()
    {
        if (IsShowing) return;
        idle = 0f;
        if (!NextRun()) return;
        shown.overlay.SetActive(true);
        Log.Info("attract: the demo starts (" + (ReplayName != null ? "replay " + ReplayName : "autopilot") + ")");
    }

    /// <summary>Ends the demo and gives the title back as it was.</summary>
    public void EndDemo()
    {
        if (!IsShowing) return;
        shown.overlay.SetActive(false);
        shown.view.View = null;
        replay = null;
        pilot = null;
        runScore = null;
        ReplayName = null;
        idle = 0f;
        Log.Info("attract: the demo ends");
    }

    private void PlayDemo(float seconds)
    {
        runTime += seconds;
        if (replay != null) PlayReplay(replay, seconds);
        else if (pilot != null) PlayPilot(pilot, seconds);
        if (runTime >= RunSeconds || sinceFallen >= FallenPause) NextRun();
        if (runScore == null)
        {
            // Neither a replay nor the autopilot could take over: the title comes back rather than a blank demo.
            EndDemo();
            return;
        }
        ShowSource(runScore);
        blink = (blink + seconds) % 1.2f;
        bool hint = blink < 0.8f;
        if (shown.pressAnyKey.ActiveSelf != hint) shown.pressAnyKey.SetActive(hint);
    }

    private void PlayReplay(ReplayPlayback replay, float seconds)
    {
        pacing = Math.Min(pacing + seconds, 0.25f);
        int steps = 0;
        // Frames recorded with a menu open have nothing to watch: they pass at once.
        while (!replay.Done && steps < MostStepsPerFrame && (pacing >= replay.NextDelta || replay.Replay.Frames[replay.FramesPlayed].MenuOpen))
        {
            pacing -= replay.NextDelta;
            replay.Step();
            steps++;
        }
        if (replay.FirstParting >= 0)
        {
            // It does not play as it was recorded (another version of a rule, a stale file): not a demo to show.
            Log.Warning($"attract: replay {ReplayName} parts from its recording at frame {replay.FirstParting}; the autopilot plays instead");
            RankedReplays().RemoveAll(p => Path.GetFileName(p) == ReplayName);
            StartPilot();
            return;
        }
        if (replay.Done || replay.HitFrame >= 0) sinceFallen += seconds;
    }

    private void PlayPilot(ReelRun pilot, float seconds)
    {
        using (GameManager.PlayAs(pilotStage, pilotCharacter)) pilot.Step(seconds);
        if (pilot.IsOver) sinceFallen += seconds;
    }

    /// <summary>The next stored replay that reads and starts, else the autopilot; false when neither can be shown.</summary>
    private bool NextRun()
    {
        runTime = 0f;
        pacing = 0f;
        sinceFallen = 0f;
        replay = null;
        pilot = null;
        runScore = null;
        ReplayName = null;
        var files = RankedReplays();
        while (files.Count > 0)
        {
            int at = nextFile % files.Count;
            string path = files[at];
            try
            {
                var started = ReplayPlayback.Start(ReplayFile.Read(path), runs);
                runScore = started.Game.Require(started.Game.scoreManager);
                replay = started;
                ReplayName = Path.GetFileName(path);
                nextFile = at + 1;
                shown.view.View = started.World;
                return true;
            }
            catch (ReplayProblemException e)
            {
                // The file stays as it is: it is the player's, and the replay screen tells them about it.
                Log.Info($"attract: {Path.GetFileName(path)} is not shown: {e.Message}");
                files.RemoveAt(at);
            }
        }
        return StartPilot();
    }

    /// <summary>
    /// The stored replays worth watching, best score first: read once per title scene (runs, which write them, load
    /// the title anew). A file that cannot be read, a run without a point scored or shorter than ten seconds is left out.
    /// </summary>
    private List<string> RankedReplays()
    {
        if (ranked != null) return ranked;
        var scored = new List<(string path, int score)>();
        foreach (string path in ReplayFiles())
        {
            try
            {
                var r = ReplayFile.Read(path);
                if (r.Score > 0 && r.Seconds >= 10.0) scored.Add((path, r.Score));
            }
            catch (ReplayProblemException e)
            {
                Log.Info($"attract: {Path.GetFileName(path)} is not shown: {e.Message}");
            }
        }
        scored.Sort((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : string.CompareOrdinal(a.path, b.path));
        ranked = scored.ConvertAll(s => s.path);
        return ranked;
    }

    private bool StartPilot()
    {
        replay = null;
        pilot = null;
        runScore = null;
        ReplayName = null;
        sinceFallen = 0f;
        try
        {
            var save = saves.saveData;
            pilotStage = OpenStage(save);
            pilotCharacter = OwnedCharacter(save);
            ReelRun started;
            using (GameManager.PlayAs(pilotStage, pilotCharacter))
                started = ReelRun.Start(runs, Math.Max(10, PracticeRun.HighestReached(save, (int)pilotStage)), looks);
            runScore = started.Game.Require(started.Game.scoreManager);
            pilot = started;
            shown.view.View = started.World;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning("attract: the autopilot could not start: " + e.Message);
            shown.view.View = null;
            return false;
        }
    }

    private static string[] ReplayFiles()
    {
        try
        {
            if (!Directory.Exists(ReplayFile.Folder)) return Array.Empty<string>();
            var files = Directory.GetFiles(ReplayFile.Folder, "*" + ReplayFile.Extension);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("attract: the replay folder cannot be read: " + e.Message);
            return Array.Empty<string>();
        }
    }

    private GameManager.Difficulty OpenStage(SaveData save)
    {
        var open = new List<int>(3);
        foreach (var d in Enum.GetValues<GameManager.Difficulty>())
            if (TitleManager.IsStageUnlocked(save, (int)d)) open.Add((int)d);
        return open.Count == 0 ? GameManager.Difficulty.Normal : (GameManager.Difficulty)open[looks.Next(open.Count)];
    }

    private int OwnedCharacter(SaveData save)
    {
        var owned = new List<int>();
        int count = titleManager.playerTemplates.Length;
        for (int i = 0; i < count; i++)
            if (TitleManager.IsOwned(save, i)) owned.Add(i);
        return owned.Count == 0 ? 0 : owned[looks.Next(owned.Count)];
    }

    /// <summary>"STAGE 1 - …" and the score of the run shown, rewritten only when one of them or the language changes.</summary>
    private void ShowSource(ScoreManager scores)
    {
        var language = saves.saveData.gameSettings.language;
        int stage = replay != null ? (int)replay.Replay.Stage : (int)pilotStage;
        int score = scores.Score;
        string key = (ReplayName ?? "pilot") + stage;
        if (language == shownLanguage && key == shownSource && score == shownScore) return;
        shownLanguage = language;
        shownSource = key;
        shownScore = score;
        shown.sourceText.Text = StageSelectUI.StageName(stage, language) + "\n" + (language == Language.English ? "SCORE " : "得点 ") + score;
    }

    // ---------------- building ----------------

    /// <summary>The demo's screen over the whole title, and the component that shows it, on the title's hub.</summary>
    public static AttractMode Build(TitleManager tm, GameObject mainMenu, GameContent content)
    {
        var attract = tm.GameObject.AddComponent<AttractMode>();
        attract.content = content;
        attract.mainMenuKeys = mainMenu.RequireComponent<UIPanel>();

        var root = SceneParts.Inactive("Demo");
        root.AddComponent<UIRect>().Stretch().SortingOrder = 550;
        // A panel of its own: while it shows, the keys and the pointer go to it and nothing of the menu under it.
        root.AddComponent<UIPanel>();
        var backdrop = root.AddComponent<UIImage>();
        backdrop.Color = Color.Black;
        backdrop.BlocksPointer = true;
        var picture = root.CreateChild("Picture");
        picture.AddComponent<UIRect>().Stretch();
        var view = picture.AddComponent<UIWorldView>();

        var mark = UiKit.Image(root, "Demo Mark", null, UIAnchor.TopLeft, new Vector2(32, 32), new Vector2(300, 110), UiKit.Lacquer);
        var edge = mark.GameObject.AddComponent<UIShadow>();
        edge.Style = ShadowStyle.Outline;
        edge.EffectColor = UiKit.Gold.WithAlpha(0.9f);
        edge.EffectDistance = new Vector2(4f, 4f);
        UiKit.Caption(mark.GameObject, "Text", Mark.jp, Mark.en, UIAnchor.Center, Vector2.Zero, new Vector2(300, 110), 76, TextAlignment.MiddleCenter, UiKit.Ink);
        var source = UiKit.Text(root, "Stage", "", UIAnchor.TopRight, new Vector2(-32, 40), new Vector2(680, 120), 40, TextAlignment.MiddleRight, UiKit.Gold);
        source.LineSpacing = 1.3f;
        var hint = UiKit.Caption(root, "Press Any Key", PressAnyKey.jp, PressAnyKey.en, UIAnchor.Bottom, new Vector2(0, -90), new Vector2(1040, 90), 56,
            TextAlignment.MiddleCenter, UiKit.Ink);
        // The root stays inactive until a demo starts.
        attract.screen = new Screen { overlay = root, view = view, sourceText = source, pressAnyKey = hint.GameObject };
        return attract;
    }
}
