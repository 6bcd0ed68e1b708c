using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Replays;

/// <summary>
/// The replay screen: a full-screen panel over the scene that plays a recorded run in a world of its own (see
/// <see cref="ReplayPlayback"/>) and shows its camera, with a "REPLAY" mark, the run's score, a progress bar with
/// frames and time, and its controls: pause and resume, 1×, 2× and 4×, one frame on while paused, and leave, which
/// goes back to where WATCH was pressed. When the recording ends, the last frame stays with the run's result.
///
/// Keys: Space or P pause, 1 / 2 / 4 or Tab the speed, Right or '.' a frame, Escape or Backspace leave. Pad: A pause,
/// the shoulders the speed, the d-pad's right a frame, B leave. The mouse clicks the buttons. While the screen is
/// open the keys are its own (the focus routing lets them pass), so Space pauses rather than pressing a button.
/// </summary>
public sealed class ReplayViewer : Component
{
    public static readonly int[] Speeds = { 1, 2, 4 };
    /// <summary>Frames of the recording played at most in one frame of the window, so a stall does not race ahead.</summary>
    public const int MostStepsPerFrame = 16;
    /// <summary>How far behind the window's clock the playback may fall before it lets the time go.</summary>
    public const float LongestCatchUp = 0.25f;

    // Wired by ReplayScreens.BuildViewer; every one is required, and checked once when the screen wakes.
    public GameObject? panel;
    public UIWorldView? view;
    public UIText? headingText, scoreText, stateText, progressText, endText;
    public UISlider? progressBar;
    public UIButton? pauseButton, speedButton, stepButton, leaveButton;
    public UIText? pauseLabel, speedLabel;
    public GameObject? endPanel;
    public UIPanel? keys;
    public SaveDataManager? saveDataManager;
    public GameContent? content;

    /// <summary>Heard with a line for each thing the screen does (opened, a control, the hit, the end, left); for the window tests.</summary>
    public static Action<string>? Report { get; set; }

    /// <summary>The wired parts, each looked up once.</summary>
    private sealed record Parts(GameObject Panel, UIWorldView View, UIText Heading, UIText Score, UIText State, UIText Progress,
        UIText End, UISlider ProgressBar, UIButton Pause, UIButton Speed, UIButton Step, UIButton Leave, UIText PauseLabel,
        UIText SpeedLabel, GameObject EndPanel, UIPanel Keys, SaveDataManager Saves, GameContent Content);
    private Parts ui = null!;   // set in Awake, which runs once the builder has wired the fields

    // Null while the screen is closed; the run's score and stage are looked up once, when it opens.
    private ReplayPlayback? playback;
    private ScoreManager? runScore;
    private StageGenerator? runStages;
    private Action? closed;
    private string? fileName;
    private int speedIndex;
    private bool paused, endShown;
    private double behind;
    private int reportedHit = -1;
    private float sinceReport;

    // What the texts show, so they are rebuilt only when it changes.
    private int shownScore = -1, shownLevel = -1, shownCoins = -1, shownFrame = -1, shownSpeed = -1;
    private bool shownPaused;
    private Language shownLanguage = (Language)(-1);
    private float sinceProgressText;

    [MemberNotNullWhen(true, nameof(playback), nameof(Playback), nameof(runScore), nameof(runStages))]
    public bool IsOpen => playback != null;
    /// <summary>The run being played; null while the screen is closed.</summary>
    public ReplayPlayback? Playback => playback;
    public bool Paused => paused;
    public int Speed => Speeds[speedIndex];
    /// <summary>The name of the file being played; null before one was opened.</summary>
    public string? FileName => fileName;

    public override int ExecutionOrder => -20;   // before the scene's own keys (the pause key, shortcuts)

    protected override void Awake()
    {
        ui = new Parts(this.Require(panel), this.Require(view), this.Require(headingText), this.Require(scoreText), this.Require(stateText),
            this.Require(progressText), this.Require(endText), this.Require(progressBar), this.Require(pauseButton), this.Require(speedButton),
            this.Require(stepButton), this.Require(leaveButton), this.Require(pauseLabel), this.Require(speedLabel), this.Require(endPanel),
            this.Require(keys), this.Require(saveDataManager), this.Require(content));
        ui.Pause.AddListener(TogglePause);
        ui.Speed.AddListener(NextSpeed);
        ui.Step.AddListener(StepOne);
        ui.Leave.AddListener(Close);
        ui.Panel.SetActive(false);
    }

    private Language CurrentLanguage => ui.Saves.saveData.gameSettings.language;

    /// <summary>
    /// Plays the replay file at <paramref name="path"/>; <paramref name="onClosed"/> hears when the player leaves. A
    /// file that cannot be played is told on screen with its name and the reason, and false comes back.
    /// </summary>
    public bool Open(string? path, Action? onClosed = null)
    {
        if (IsOpen || path == null) return false;
        string name = Path.GetFileName(path);
        try
        {
            var replay = ReplayFile.Read(path);
            playback = ReplayPlayback.Start(replay, ui.Content);
        }
        catch (ReplayProblemException p)
        {
            TellUnplayable(name, p);
            return false;
        }
        var gm = playback.Game;
        runScore = gm.Require(gm.scoreManager);
        runStages = gm.Require(gm.stageGenerator);
        fileName = name;
        closed = onClosed;
        speedIndex = 0;
        paused = false;
        endShown = false;
        behind = 0;
        reportedHit = -1;
        shownFrame = shownScore = shownLevel = shownCoins = shownSpeed = -1;
        shownLanguage = (Language)(-1);
        ui.View.View = playback.World;
        ui.EndPanel.SetActive(false);
        ui.Panel.SetActive(true);
        ui.Keys.SetDefaultFocus(ui.Pause);
        UISystem.Of(GameObject.World).KeysSuspended = true;
        Refresh(force: true);
        Tell($"opened {name}: {playback.TotalFrames} frames, stage {(int)playback.Replay.Stage + 1}, recorded score {playback.Replay.Score}");
        return true;
    }

    /// <summary>A replay that cannot be played, told to the player with the file's name and the reason.</summary>
    public static void TellUnplayable(string fileName, ReplayProblemException problem)
    {
        Log.Warning($"the replay {fileName} cannot be played: {problem.Message}");
        PlayerNotices.Show($"リプレイ {fileName} は再生できません\n{problem.Japanese}", $"The replay {fileName} cannot be played:\n{problem.Message}", 8f);
        Report?.Invoke($"playback: cannot play {fileName}: {problem.Message}");   // heard only while a window test listens
    }

    public void Close()
    {
        if (!IsOpen) return;
        Tell($"left at frame {playback.FramesPlayed} of {playback.TotalFrames}");
        playback = null;
        runScore = null;
        runStages = null;
        ui.View.View = null;
        ui.Panel.SetActive(false);
        UISystem.Of(GameObject.World).KeysSuspended = false;
        var then = closed;
        closed = null;
        then?.Invoke();   // Open's caller may not need to hear it
    }

    public void TogglePause()
    {
        if (!IsOpen || playback.Done) return;
        paused = !paused;
        behind = 0;
        Tell(paused ? $"paused at frame {playback.FramesPlayed}" : $"resumed at frame {playback.FramesPlayed}");
    }

    public void SetSpeed(int speed)
    {
        int i = Array.IndexOf(Speeds, speed);
        if (!IsOpen || i < 0) return;
        speedIndex = i;
        Tell($"speed {Speed}x at frame {playback.FramesPlayed}");
    }

    public void NextSpeed() => SetSpeed(Speeds[(speedIndex + 1) % Speeds.Length]);
    private void SlowerSpeed() => SetSpeed(Speeds[Math.Max(0, speedIndex - 1)]);
    private void FasterSpeed() => SetSpeed(Speeds[Math.Min(Speeds.Length - 1, speedIndex + 1)]);

    /// <summary>One recorded frame on; playing, it pauses first.</summary>
    public void StepOne()
    {
        if (!IsOpen || playback.Done) return;
        paused = true;
        behind = 0;
        StepPlayback();
        Tell($"stepped to frame {playback.FramesPlayed}");
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        ReadControls(GameObject.World.Input);
        if (!IsOpen) return;   // left by a key

        if (!paused && !playback.Done)
        {
            behind = Math.Min(behind + Time.UnscaledDeltaTime * Speed, LongestCatchUp * Speed);
            for (int steps = 0; steps < MostStepsPerFrame && !playback.Done && behind >= playback.NextDelta; steps++)
            {
                behind -= playback.NextDelta;
                StepPlayback();
            }
        }
        if (playback.Done && !endShown) ShowEnd();
        sinceReport += Time.UnscaledDeltaTime;
        if (Report != null && sinceReport >= 0.25f)
        {
            sinceReport = 0f;
            Report($"playback: frame {playback.FramesPlayed} of {playback.TotalFrames}, speed {Speed}x, {(paused ? "paused" : playback.Done ? "ended" : "playing")}");
        }
        Refresh(force: false);
    }

    private void StepPlayback()
    {
        if (!IsOpen) return;
        playback.Step();
        if (playback.HitFrame >= 0 && reportedHit < 0)
        {
            reportedHit = playback.HitFrame;
            Tell($"hit at frame {playback.HitFrame}");
        }
    }

    private void ReadControls(InputState input)
    {
        if (Take(input, Key.Escape) | Take(input, Key.Backspace) | TakePad(input, PadButton.East))
        {
            Close();
            return;
        }
        if (Take(input, Key.Space) | Take(input, Key.P) | TakePad(input, PadButton.South)) TogglePause();
        if (Take(input, Key.Enter) | Take(input, Key.KeypadEnter))
        {
            // Enter presses the button the focus ring is on, as on every other screen.
            if (UISystem.Of(GameObject.World).Focused is UIButton b && b.Interactable) b.Press();
            else TogglePause();
            if (!IsOpen) return;
        }
        if (Take(input, Key.Digit1) | Take(input, Key.Keypad1)) SetSpeed(1);
        if (Take(input, Key.Digit2) | Take(input, Key.Keypad2)) SetSpeed(2);
        if (Take(input, Key.Digit4) | Take(input, Key.Keypad4)) SetSpeed(4);
        if (Take(input, Key.Tab)) NextSpeed();
        if (TakePad(input, PadButton.RightShoulder)) FasterSpeed();
        if (TakePad(input, PadButton.LeftShoulder)) SlowerSpeed();
        if (Take(input, Key.Right) | Take(input, Key.Period) | TakePad(input, PadButton.DpadRight) | TakePad(input, PadButton.StickRight)) StepOne();
    }

    private static bool Take(InputState input, Key k)
    {
        bool hit = input.WasPressed(k);
        input.Consume(k);
        return hit;
    }

    private static bool TakePad(InputState input, PadButton b)
    {
        bool hit = input.WasPadPressed(b);
        input.ConsumePad(b);
        return hit;
    }

    private void ShowEnd()
    {
        if (!IsOpen) return;
        endShown = true;
        paused = false;
        Tell($"ended at frame {playback.FramesPlayed}: level {runStages.level}, score {runScore.Score}, hit at frame {playback.HitFrame}");
        ui.EndPanel.SetActive(true);
        UISystem.Of(GameObject.World).Focus(ui.Leave);
        shownLanguage = (Language)(-1);
    }

    private static void Tell(string what)
    {
        Log.Info("replay screen: " + what);
        Report?.Invoke("playback: " + what);   // heard only while a window test listens
    }

    // ---------------- texts ----------------

    private void Refresh(bool force)
    {
        if (!IsOpen) return;
        var language = CurrentLanguage;
        bool english = language == Language.English;
        bool relabel = force || language != shownLanguage;
        var replay = playback.Replay;

        if (relabel)
        {
            string stage = english ? StageGenerator.GetStageNameEnglish((int)replay.Stage) : StageGenerator.GetStageName((int)replay.Stage);
            ui.Heading.Text = (english ? "STAGE " : "ステージ") + ((int)replay.Stage + 1).ToString(CultureInfo.InvariantCulture) + "  " + stage + "   " + CharacterName(replay.Character, english);
        }
        int score = runScore.Score, level = runStages.level, coins = runScore.Coin;
        if (relabel || score != shownScore || level != shownLevel || coins != shownCoins)
        {
            shownScore = score;
            shownLevel = level;
            shownCoins = coins;
            ui.Score.Text = english
                ? string.Create(CultureInfo.InvariantCulture, $"SCORE {score}   LEVEL {level}   COINS {coins}")
                : string.Create(CultureInfo.InvariantCulture, $"得点 {score}   レベル {level}   コイン {coins}");
        }

        // The frame count changes every frame: while playing it is written ten times a second, paused at once.
        sinceProgressText += Time.UnscaledDeltaTime;
        int frame = playback.FramesPlayed;
        if (relabel || (frame != shownFrame && (paused || playback.Done || sinceProgressText >= 0.1f)))
        {
            sinceProgressText = 0f;
            shownFrame = frame;
            ui.ProgressBar.MaxValue = Math.Max(1, playback.TotalFrames);
            ui.ProgressBar.SetValueWithoutNotify(frame);
            ui.Progress.Text = string.Create(CultureInfo.InvariantCulture,
                $"{Clock(playback.SecondsPlayed)} / {Clock(replay.Seconds)}     {(english ? "FRAME" : "フレーム")} {frame} / {playback.TotalFrames}");
        }

        if (relabel || paused != shownPaused || Speed != shownSpeed)
        {
            shownPaused = paused;
            shownSpeed = Speed;
            ui.PauseLabel.Text = paused ? (english ? "PLAY" : "再生") : (english ? "PAUSE" : "一時停止");
            ui.SpeedLabel.Text = english ? $"SPEED {Speed}x" : $"速度 {Speed}倍";
            ui.State.Text = playback.Done ? string.Empty : paused ? (english ? "PAUSED" : "一時停止中") : Speed > 1 ? $"{Speed}x" : string.Empty;
        }
        if (relabel && endShown) ui.End.Text = EndText(english);
        if (relabel)
        {
            ui.Step.Interactable = !playback.Done;
            ui.Pause.Interactable = !playback.Done;
        }
        shownLanguage = language;
    }

    private string EndText(bool english)
    {
        if (!IsOpen) return string.Empty;
        var r = playback.Replay;
        int score = runScore.Score, level = runStages.level;
        string grade = StageGenerator.GetScoreGrade(score);
        string result = english
            ? string.Create(CultureInfo.InvariantCulture, $"SCORE {score}\nLEVEL {level}   GRADE {grade}")
            : string.Create(CultureInfo.InvariantCulture, $"得点 {score}\nレベル {level}   評価 {grade}");
        string head = r.Ended ? (english ? "END OF THE RUN" : "リプレイ終了") : (english ? "THE RUN WAS LEFT HERE" : "ここで中断された記録です");
        string leave = english ? "Esc / B / LEAVE: back" : "Esc / B / 戻る で戻ります";
        return head + "\n\n" + result + "\n\n" + leave;
    }

    private string CharacterName(int id, bool english)
    {
        var all = ui.Content.Characters.Characters;
        // A replay names its character by number; one this game does not have shows no name.
        var info = id >= 0 && id < all.Length ? all[id].Prototype.characterInfo : null;
        if (info == null) return string.Empty;
        return english ? info.name_english : info.name;
    }

    private static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}");
    }

    protected override void OnDestroy()
    {
        if (IsOpen) Close();
    }
}
