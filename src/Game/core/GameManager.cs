using System.Collections;
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Core;

/// <summary>
/// The hub of the main scene: references to every manager, the game state, the freeze flag, the run's timer and
/// the two choices carried over from the title scene. Creates the character, pauses and resumes, ends the run.
/// </summary>
public sealed class GameManager : Component
{
    public enum State { Playing = 0, Paused = 1, Result = 2, Settings = 3, PlayTips = 4 }
    public enum Difficulty { Normal = 0, Hard = 1, Hell = 2 }

    // Designer settings: the scene's managers and the playable characters. The main scene wires them all; the
    // bonus reel's run and the test scenes leave out what they do not need (no sound, HUD or services), so each
    // is read through Require where it must be there, or skipped where its absence is normal.
    public AudioManager? audioManager;
    public ScoreManager? scoreManager;
    public UIManager? uiManager;
    public CameraEffectManager? cameraEffectManager;
    public SaveDataManager? saveDataManager;
    public ShareManager? shareManager;
    public AdsManager? adsManager;
    public LeaderBoardManager? leaderBoardManager;
    public ObjectPool? objectPool;
    public StageGenerator? stageGenerator;
    public Template<PlayerController>[] playerTemplates = Array.Empty<Template<PlayerController>>();

    // Run-time state.
    /// <summary>The enemy most recently damaged; the HUD shows its health.</summary>
    public Aircraft? target;
    /// <summary>The character of this run, made in Start; none before, nor in a scene without playable characters.</summary>
    public PlayerController? player;
    public State state = State.Playing;
    public bool stopTime;

    private static Difficulty chosenDifficulty = Difficulty.Normal;
    private static int chosenPlayer;
    // A run played back on a thread (a replay watched or checked) plays its own stage and character there, while
    // the player's choice stays as it is for the scene around it.
    [ThreadStatic] private static bool playingAs;
    [ThreadStatic] private static Difficulty playingDifficulty;
    [ThreadStatic] private static int playingPlayer;

    /// <summary>Process-wide: the stage chosen on the title screen (also the difficulty); on a thread inside <see cref="PlayAs"/>, that run's stage.</summary>
    public static Difficulty difficulty
    {
        get => playingAs ? playingDifficulty : chosenDifficulty;
        set { if (playingAs) playingDifficulty = value; else chosenDifficulty = value; }
    }

    /// <summary>Process-wide: the character id chosen on the title screen; on a thread inside <see cref="PlayAs"/>, that run's character.</summary>
    public static int selectedPlayer
    {
        get => playingAs ? playingPlayer : chosenPlayer;
        set { if (playingAs) playingPlayer = value; else chosenPlayer = value; }
    }

    /// <summary>
    /// Until the returned scope is disposed, this thread's runs play <paramref name="stage"/> with
    /// <paramref name="character"/>; the choice of the title is untouched. Scopes nest.
    /// </summary>
    public static ChoiceScope PlayAs(Difficulty stage, int character)
    {
        var scope = new ChoiceScope(playingAs, playingDifficulty, playingPlayer);
        playingAs = true;
        playingDifficulty = stage;
        playingPlayer = character;
        return scope;
    }

    /// <summary>Gives the thread back the choice it had before <see cref="PlayAs"/>.</summary>
    public readonly struct ChoiceScope : IDisposable
    {
        private readonly bool wasPlaying;
        private readonly Difficulty stage;
        private readonly int character;

        internal ChoiceScope(bool wasPlaying, Difficulty stage, int character)
        {
            this.wasPlaying = wasPlaying;
            this.stage = stage;
            this.character = character;
        }

        public void Dispose()
        {
            playingAs = wasPlaying;
            playingDifficulty = stage;
            playingPlayer = character;
        }
    }

    private float timer;

    /// <summary>The stage the scene was built for: its bullets, backdrop and music are that stage's.</summary>
    public Difficulty BuiltFor { get; internal set; }

    /// <summary>The character this run plays (the choice, or the first character when the choice is not one).</summary>
    public int CharacterId { get; private set; }

    /// <summary>The level this run started at as a practice run (<see cref="PracticeRun"/>), or 0 for an ordinary run.</summary>
    public int practiceLevel;

    /// <summary>A practice run: it earns and counts nothing.</summary>
    public bool IsPractice => practiceLevel > 0;

    /// <summary>Records the run for replays; none while a replay is played or checked.</summary>
    public Replays.ReplayRecorder? replayRecorder;

    public override int ExecutionOrder => -10;

    /// <summary>Seconds of real time counted during this run (paused time included).</summary>
    public float PlayTimer => timer;

    /// <summary>The hub of the current scene; nothing in the title scene, which has none.</summary>
    public static GameManager? FindGameManager() => GameObject.FindWithTag(TagNames.GameController)?.GetComponent<GameManager>();

    /// <summary>The hub of the scene <paramref name="asker"/> lives in; throws naming the asker when there is none.</summary>
    public static GameManager Of(Component asker) => asker.RequireTagged<GameManager>(TagNames.GameController);

    /// <summary>Plays a sound effect of the playfield.</summary>
    public void PlaySE(AudioClip? clip, AudioManager.SEType type, float volumeScale) =>
        audioManager?.PlaySE(clip, type, volumeScale);   // the bonus reel's run has no sound: no audio manager

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        Time.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        if (playerTemplates.Length == 0) return;
        // An id outside the list (an edited save or a stale choice) falls back to the first character.
        int id = selectedPlayer >= 0 && selectedPlayer < playerTemplates.Length ? selectedPlayer : 0;
        CharacterId = id;
        var made = GameObject.Instantiate(playerTemplates[id], new Vector3(0f, -5f, 0f), Quaternion.Identity);
        player = made;
        if (IsPractice) StartPractice(made);
    }

    /// <summary>A practice run begins at its level, with the power-ups a run would have gathered on the way there.</summary>
    private void StartPractice(PlayerController character)
    {
        if (stageGenerator != null) stageGenerator.startLevel = practiceLevel;
        PracticeLoadout.Apply(character, practiceLevel);
        Log.Info($"practice run from level {practiceLevel} of stage {(int)difficulty + 1}");
    }

    protected override void Update()
    {
        if (state != State.Result) timer += Time.UnscaledDeltaTime;
    }

    /// <summary>
    /// For a new run in the same scene: the state of a scene just built (no character, playing, no freeze, the timer
    /// at 0, the clock at its start values); the freeze or delayed result of the run before stops, and the character
    /// is made again before the next frame, as in a new scene. <paramref name="practice"/>: the level a practice run
    /// starts at, or 0.
    /// </summary>
    public void ResetForRun(int practice)
    {
        StopAllCoroutines();
        target = null;
        player = null;
        state = State.Playing;
        stopTime = false;
        timer = 0f;
        CharacterId = 0;
        practiceLevel = practice;
        Awake();
        StartAgain();
    }

    public void Pause()
    {
        audioManager?.PauseBGM();   // a replay's playfield and the bonus reel's run have no sound: no audio manager
        Time.TimeScale = 0f;
        state = State.Paused;
    }

    public void Resume()
    {
        audioManager?.ResumeBGM();   // as in Pause
        Time.TimeScale = 1f;
        state = State.Playing;
    }

    public void OpenSettings()
    {
        Time.TimeScale = 0f;
        state = State.Settings;
    }

    public void OpenPlayTips()
    {
        Time.TimeScale = 0f;
        state = State.PlayTips;
    }

    public void SetDefaultGameSettings()
    {
        var s = this.Require(saveDataManager).saveData.gameSettings;
        s.bgmVolume = 0.5f;
        s.seVolume = 0.5f;
        s.touchSensivity = 1.0f;
        this.Require(this.Require(uiManager).settingsUI).InitUI(s);
    }

    public void SelectLanguage(int languageID) => this.Require(saveDataManager).saveData.gameSettings.language = (Language)languageID;

    public void Restart() => this.Require(uiManager).FadeIn(LoadMain);
    public void MainManu() => this.Require(uiManager).FadeIn(LoadTitle);

    // Both save without waiting for the disk: the title's save manager waits for the write before it reads the file,
    // and a retry keeps the record it has.
    public void LoadTitle()
    {
        this.Require(saveDataManager).SaveInBackground();
        Scenes.LoadScene(GameScenes.Title);
    }

    public void LoadMain()
    {
        this.Require(saveDataManager).SaveInBackground();
        Scenes.LoadScene(GameScenes.Main);
    }

    public void Share() => this.Require(shareManager).ShareResault();
    public void ShowLeaderboard() => this.Require(leaderBoardManager).ShowLeaderBoard();

    /// <summary>
    /// Ends the run: folds it into the save record, writes the file and reports the score. The files (save, replay,
    /// leaderboard) are written by the background writer in that order, not in this frame.
    /// </summary>
    public void Result()
    {
        state = State.Result;
        Time.TimeScale = 1f;
        stopTime = true;
        if (IsPractice)
        {
            // Nothing of a practice run reaches the record or the leaderboard; only its recording is kept
            // (there is none while a replay is played or checked).
            replayRecorder?.Finish();
            return;
        }

        var saves = this.Require(saveDataManager);
        var scores = this.Require(scoreManager);
        var data = saves.saveData;
        int score = scores.Score, coins = scores.Coin;
        data.coin = PlayData.SaturatingAdd(data.coin, coins);
        data.playData.collecedCoins = PlayData.SaturatingAdd(data.playData.collecedCoins, coins);
        data.playData.collectedPowerUp = PlayData.SaturatingAdd(data.playData.collectedPowerUp, scores.PowerUp);
        data.playData.playTime.Add(0, 0, (int)timer);
        data.playData.gamePlayedTimes = PlayData.SaturatingAdd(data.playData.gamePlayedTimes, 1);

        int stage = (int)difficulty;
        int level = stageGenerator != null ? stageGenerator.level : 0;
        if (stage >= 0 && stage < data.stageStatsArray.Length)
        {
            var stats = data.stageStatsArray[stage];
            if (stats.highScore < score) stats.highScore = score;
            if (stats.maxLevel < level) stats.maxLevel = level;
        }
        if (difficulty != Difficulty.Hell && score >= 10000000 && stage + 1 < data.unlockedStage.Length)
            data.unlockedStage[stage + 1] = true;

        saves.SaveInBackground();
        replayRecorder?.Finish();                // none while a replay is played or checked, nor in the bonus reel
        // The bonus reel's run reports no score: it has no services.
        leaderBoardManager?.SendScore(score, (LeaderBoardManager.LeaderBoardType)(int)difficulty);
    }

    /// <summary>Ends the run after <paramref name="seconds"/> of counted time; frames at time scale 0 do not count.</summary>
    public void ResultAfter(float seconds) => StartCoroutine(ResultAfterTask(seconds));

    private IEnumerator ResultAfterTask(float seconds)
    {
        float counter = 0f;
        while (counter < seconds)
        {
            yield return null;
            if (Time.TimeScale > 0f) counter += Time.UnscaledDeltaTime;
        }
        Result();
    }

    /// <summary>Freezes the playfield for <paramref name="time"/> seconds of real time; a running freeze is not extended.</summary>
    public void StopTime(float time) => StartCoroutine(StopTimeTask(time));

    private IEnumerator StopTimeTask(float time)
    {
        if (stopTime) yield break;
        stopTime = true;
        yield return new WaitForSecondsRealtime(time);
        // The end of a run freezes the playfield for good; a freeze that runs out on the result screen leaves it so.
        if (state != State.Result) stopTime = false;
    }
}
