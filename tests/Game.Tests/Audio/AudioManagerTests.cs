/*
 * Runs the audio manager in a headless host and checks the source volumes, the play state and the
 * audio events the host records. A test builds its scene by hand: an optional hub that carries the
 * settings, then the audio object with its four sources, then frames of a fixed length. The hub
 * has to come first, because the audio object is linked to it while being made, and the difficulty
 * has to be set before the first step, which starts the stage's track. With default settings the
 * music stands at 0.3 and the effects at 0.5, the figures the fade tests build on.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Audio;

public class AudioManagerTests
{
    // Frames of 1/16 s keep the fade's counter exact: a 0.5 s fade ends on the 8th frame.
    private const float Frame = 1f / 16f;

    private readonly HeadlessHost host = new();
    private readonly AudioClip[] tracks = { Clip("pine"), Clip("leaves"), Clip("bellflower") };
    private readonly AudioClip blip = Clip("blip");
    private GameManager? gameManager;   // made by MainHub
    /// <summary>
    /// Throws when a test that built no hub, or the title's hub, asks for the main one, so a wrong
    /// setup fails with a clear message.
    /// </summary>
    private GameManager Hub => gameManager ?? throw new InvalidOperationException("the test made no main-scene hub");

    /// <summary>
    /// 4410 samples at 44100 a second last 0.1 s, less than two frames, so a track has to loop to
    /// outlast a fade.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[4410], 1, 44100);

    /// <summary>
    /// xUnit makes a new instance for each test case, which renews the fields, but the difficulty
    /// is static and would carry over from a test that chose another stage.
    /// </summary>
    public AudioManagerTests() => GameManager.difficulty = GameManager.Difficulty.Normal;

    private static SaveDataManager SaveManager(float bgm, float se)
    {
        // Not placed in the scene: the record is given, nothing is read from disk.
        var manager = new SaveDataManager { saveData = new SaveData() };
        manager.saveData.gameSettings.bgmVolume = bgm;
        manager.saveData.gameSettings.seVolume = se;
        return manager;
    }

    /// <summary>
    /// Call this before MakeAudio, which links the audio to the hub it finds in the field. A null
    /// save is allowed and stands for a scene with no settings record.
    /// </summary>
    private void MainHub(SaveDataManager? save)
    {
        var hub = new GameObject("GameController") { Tag = TagNames.GameController };
        gameManager = hub.AddComponent<GameManager>();
        gameManager.saveDataManager = save;
    }

    /// <summary>
    /// Uses the same name and tag as the main hub but leaves the gameManager field null, so
    /// MakeAudio makes no link and Hub would throw.
    /// </summary>
    private static void TitleHub(SaveDataManager save)
    {
        var hub = new GameObject("GameController") { Tag = TagNames.GameController };
        hub.AddComponent<TitleManager>().saveDataManager = save;
    }

    /// <summary>
    /// Makes the audio object without stepping the host, so a test can still change its fields
    /// before the first frame runs its start code. The base volumes are the scene's own, to be
    /// combined with the player's settings.
    /// </summary>
    private AudioManager MakeAudio(float baseBgm = 0.5f, float baseSe = 0.5f)
    {
        var root = new GameObject("Audio");
        // The child's name becomes the Owner of its audio events, which is how MusicEvents and the
        // effect tests tell the sources apart.
        AudioSource Source(string name) => root.CreateChild(name).AddComponent<AudioSource>();
        var audio = root.AddComponent<AudioManager>();
        audio.bgms = tracks;
        audio.audioSource_SE_Explosion = Source("explosion");
        audio.audioSource_SE_Shot = Source("shot");
        audio.audioSource_SE_Coin = Source("coin");
        audio.audioSource_BGM = Source("bgm");
        audio.audioSource_BGM.Loop = true;
        audio.bgmVolume = baseBgm;
        audio.seVolume = baseSe;
        if (gameManager != null) gameManager.audioManager = audio;
        return audio;
    }

    /// <summary>
    /// Steps one frame, so the track is already playing and the volumes are set when this returns.
    /// A difficulty other than Normal must be chosen before the call.
    /// </summary>
    private AudioManager StartedAudio()
    {
        MainHub(SaveManager(0.5f, 0.5f));
        var audio = MakeAudio();
        host.Step(Frame);
        return audio;
    }

    private static AudioSource Music(AudioManager a) => a.Require(a.audioSource_BGM);
    /// <summary>
    /// A snapshot of the music's events in the order they happened; call it again after further
    /// steps to see newer ones.
    /// </summary>
    private List<AudioEvent> MusicEvents() => host.Audio.Events.Where(e => e.Owner == "bgm").ToList();

    // ---------------- start and volumes ----------------

    [Theory]
    [InlineData(GameManager.Difficulty.Normal, "pine")]
    [InlineData(GameManager.Difficulty.Hard, "leaves")]
    [InlineData(GameManager.Difficulty.Hell, "bellflower")]
    public void The_scene_starts_the_track_of_the_chosen_stage(GameManager.Difficulty stage, string expected)
    {
        // Set before StartedAudio, since the first frame inside it picks the track.
        GameManager.difficulty = stage;
        var audio = StartedAudio();
        Assert.True(Music(audio).IsPlaying);
        Assert.Equal(expected, Music(audio).Clip?.Name);
        Assert.Equal(new[] { "play" }, MusicEvents().Select(e => e.Kind));
    }

    /// <summary>
    /// The expected music volume is player × 2 × base × 0.6, and the effects' is player × 2 × base,
    /// both capped at 1. In the fourth row the music gives 0.25 × 2 × 1 × 0.6 = 0.3 and the effects
    /// 0.75 × 2 × 0.4 = 0.6; in the last the music would reach 1.2 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.3f, 0.5f)]    // every value at its default
    [InlineData(1f, 1f, 0.5f, 0.5f, 0.6f, 1f)]          // a player setting of 1 doubles both
    [InlineData(0f, 0f, 0.5f, 0.5f, 0f, 0f)]            // 0 silences the channel
    [InlineData(0.25f, 0.75f, 1f, 0.4f, 0.3f, 0.6f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]                // the sources cap at full volume
    public void Every_frame_the_volumes_follow_the_settings(float playerBgm, float playerSe, float baseBgm, float baseSe,
        float music, float effects)
    {
        MainHub(SaveManager(playerBgm, playerSe));
        var audio = MakeAudio(baseBgm, baseSe);
        host.Step(Frame);
        Assert.Equal(music, Music(audio).Volume, 5);
        foreach (var se in new[] { audio.Require(audio.audioSource_SE_Explosion), audio.Require(audio.audioSource_SE_Shot), audio.Require(audio.audioSource_SE_Coin) })
            Assert.Equal(effects, se.Volume, 5);

        // Writes to the record the manager already uses, so the next frame must pick it up without
        // any notification.
        Hub.Require(Hub.saveDataManager).saveData.gameSettings.bgmVolume = 0f;  // a slider moved in the settings panel
        host.Step(Frame);
        Assert.Equal(0f, Music(audio).Volume);
    }

    /// <summary>
    /// The last two rows fall back to a player setting of 0.5: 0.5 × 2 × 1 × 0.6 = 0.6.
    /// </summary>
    [Theory]
    [InlineData("title", 0.3f)]         // the title controller's save record: 0.25 × 2 × 0.6
    [InlineData("main without save", 0.6f)]
    [InlineData("no controller", 0.6f)]
    public void The_settings_come_from_the_scene_hub_and_default_when_there_is_none(string scene, float music)
    {
        switch (scene)
        {
            case "title": TitleHub(SaveManager(0.25f, 0.25f)); break;
            case "main without save": MainHub(null); break;
        }
        var audio = MakeAudio(1f, 1f);
        host.StepFrames(2, Frame);
        Assert.True(Music(audio).IsPlaying);
        Assert.Equal(music, Music(audio).Volume, 5);
    }

    [Fact]
    public void A_stage_without_a_track_stays_silent()
    {
        GameManager.difficulty = GameManager.Difficulty.Hell;
        MainHub(SaveManager(0.5f, 0.5f));
        var audio = MakeAudio();
        // Hell takes the third track, so a list of one leaves its index past the end; the start
        // must then play nothing rather than throw. The call with -1 below checks the other end of
        // the range.
        audio.bgms = tracks.Take(1).ToArray();
        host.Step(Frame);
        Assert.False(Music(audio).IsPlaying);
        audio.PlayBGM(-1);
        Assert.False(Music(audio).IsPlaying);
    }

    // ---------------- effects ----------------

    [Theory]
    [InlineData(AudioManager.SEType.Explosion, 0.5f, "explosion", 0.25f)]
    [InlineData(AudioManager.SEType.Shot, 1f, "shot", 0.5f)]
    [InlineData(AudioManager.SEType.Coin, 0.33f, "coin", 0.165f)]
    public void An_effect_plays_once_on_the_source_of_its_kind(AudioManager.SEType type, float scale, string source, float volume)
    {
        var audio = StartedAudio();
        audio.PlaySE(blip, type, scale);
        audio.PlaySE(blip, type, scale);                     // overlaps the first
        var shots = host.Audio.Events.Where(e => e.Kind == "oneshot").ToList();
        // Two events show that the second call neither replaces the first nor is dropped. Each
        // volume is the scale times the source's 0.5, as in 0.33 × 0.5 = 0.165.
        Assert.Equal(2, shots.Count);
        Assert.All(shots, e => Assert.Equal(source, e.Owner));
        Assert.All(shots, e => Assert.Equal(volume, e.Volume, 5));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 3)]
    [InlineData(false, -1)]
    public void An_effect_without_a_clip_or_of_an_unknown_kind_plays_nothing(bool nullClip, int type)
    {
        var audio = StartedAudio();
        // Counts events of every kind and owner, so a sound sent to the wrong source would show as
        // well.
        int before = host.Audio.Events.Count;
        audio.PlaySE(nullClip ? null : blip, (AudioManager.SEType)type, 1f);
        Assert.Equal(before, host.Audio.Events.Count);
    }

    [Theory]
    [InlineData("audioSource_SE_Explosion", AudioManager.SEType.Explosion)]
    [InlineData("audioSource_SE_Shot", AudioManager.SEType.Shot)]
    [InlineData("audioSource_SE_Coin", AudioManager.SEType.Coin)]
    [InlineData("audioSource_BGM", null)]
    public void A_source_left_out_is_named_before_the_first_frame_and_when_an_effect_needs_it(string field, AudioManager.SEType? type)
    {
        MainHub(SaveManager(0.5f, 0.5f));
        var audio = MakeAudio();
        // GetField without flags finds public fields only and gives null for an unknown name, so
        // the check below catches a renamed field before the test goes on.
        var source = typeof(AudioManager).GetField(field);
        Assert.NotNull(source);
        source.SetValue(audio, null);
        var errors = new List<string>();
        // Kept in a variable so that the same delegate can be removed afterwards; the log is
        // static and would otherwise keep calling it in later tests.
        Action<string, string, LogType> onLog = (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        Log.MessageReceived += onLog;
        bool toConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try { host.Step(Frame); }
        finally
        {
            Log.MessageReceived -= onLog;
            Log.WriteToConsole = toConsole;
        }
        Assert.Contains(errors, e => e.StartsWith("Start of AudioManager", StringComparison.Ordinal) && e.Contains($"Audio: missing AudioManager.{field} (AudioSource)", StringComparison.Ordinal));
        // The music row has no effect kind, so it ends with the logged error.
        if (type is { } kind)
        {
            var e = Assert.Throws<MissingReferenceException>(() => audio.PlaySE(blip, kind, 1f));
            Assert.Equal($"AudioManager.{field} (AudioSource)", e.Missing);
        }
    }

    // ---------------- fade-out ----------------

    /// <summary>The music volume on each of <paramref name="frames"/> frames.</summary>
    private List<float> VolumesOver(AudioManager audio, int frames)
    {
        var volumes = new List<float>();
        for (int i = 0; i < frames; i++) { host.Step(Frame); volumes.Add(Music(audio).Volume); }
        return volumes;
    }

    [Fact]
    public void A_fade_starts_at_full_volume_falls_and_stops_the_music_after_its_time()
    {
        var audio = StartedAudio();
        audio.StopBGM(0.5f);
        Assert.Equal(0.3f, Music(audio).Volume, 5);
        Assert.True(audio.IsStoppingBGM);

        var volumes = VolumesOver(audio, 7);
        // After frame k the volume is 0.3 × (8 - k) / 8, from 0.2625 on the first to 0.0375 on the
        // seventh. The comparer supplies the tolerance for the whole sequence.
        Assert.Equal(Enumerable.Range(1, 7).Select(k => 0.3f * (8 - k) / 8f), volumes, new Near());
        Assert.True(Music(audio).IsPlaying);

        host.Step(Frame);
        Assert.False(Music(audio).IsPlaying);
        Assert.Equal(0f, Music(audio).Volume);
        Assert.False(audio.IsStoppingBGM);
        Assert.Equal("stop", MusicEvents()[^1].Kind);
    }

    /// <summary>
    /// No frame is stepped after the call, so the stop has to happen inside StopBGM itself.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_fade_of_no_time_stops_at_once(float time)
    {
        var audio = StartedAudio();
        audio.StopBGM(time);
        Assert.False(Music(audio).IsPlaying);
        Assert.False(audio.IsStoppingBGM);
    }

    /// <summary>
    /// Four of the eight frames are gone, so the volume is half of 0.3. A restart with 5 s would
    /// play on past the eighth frame, and one with 0.1 s would end within two more frames; stopping
    /// exactly on the eighth rules out both.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(0.1f)]
    public void A_second_fade_neither_restarts_nor_changes_the_running_one(float secondTime)
    {
        var audio = StartedAudio();
        audio.StopBGM(0.5f);
        host.StepFrames(4, Frame);
        audio.StopBGM(secondTime);
        Assert.Equal(0.15f, Music(audio).Volume, 5);
        host.StepFrames(3, Frame);
        Assert.True(Music(audio).IsPlaying);
        host.Step(Frame);
        Assert.False(Music(audio).IsPlaying);
    }

    [Fact]
    public void Pausing_during_the_fade_holds_it_until_the_game_resumes()
    {
        var audio = StartedAudio();
        audio.StopBGM(0.5f);
        host.StepFrames(2, Frame);
        Hub.Pause();
        Assert.Equal("pause", MusicEvents()[^1].Kind);
        // Thirty frames are far more than the six the fade has left, so a counter still running
        // during the pause would have ended it. After the resume, five frames play and the sixth
        // stops.
        host.StepFrames(30, Frame);
        Assert.True(audio.IsStoppingBGM);
        Assert.Equal(0.3f * 6 / 8f, Music(audio).Volume, 5);

        Hub.Resume();
        Assert.True(Music(audio).IsPlaying);
        host.StepFrames(5, Frame);
        Assert.True(Music(audio).IsPlaying);
        host.Step(Frame);
        Assert.False(Music(audio).IsPlaying);
    }

    [Fact]
    public void Starting_a_track_during_a_fade_cancels_it_and_plays_at_the_normal_volume()
    {
        var audio = StartedAudio();
        audio.StopBGM(0.5f);
        host.StepFrames(3, Frame);
        var boss = Clip("boss");
        audio.PlayBGM(boss);
        Assert.False(audio.IsStoppingBGM);
        Assert.Equal(new[] { "stop", "play" }, MusicEvents().TakeLast(2).Select(e => e.Kind));
        Assert.Equal("boss", MusicEvents()[^1].Clip);

        // The cancelled fade had five frames left; twelve frames go well past the point where it
        // would have stopped the new track.
        Assert.All(VolumesOver(audio, 12), v => Assert.Equal(0.3f, v, 5));
        Assert.True(Music(audio).IsPlaying);
        Assert.Same(boss, Music(audio).Clip);
    }

    [Fact]
    public void A_fade_started_after_a_cancelled_one_runs_its_own_full_time()
    {
        var audio = StartedAudio();
        audio.StopBGM(0.5f);
        host.StepFrames(3, Frame);
        audio.PlayBGM(tracks[1]);
        audio.StopBGM(0.5f);                 // the cancelled fade must not end this one early
        // A leftover of the first fade would end on the fifth of these frames, while the new one
        // still has an eighth of its volume after seven.
        host.StepFrames(7, Frame);
        Assert.True(Music(audio).IsPlaying);
        Assert.Equal(0.3f / 8f, Music(audio).Volume, 5);
        host.Step(Frame);
        Assert.False(Music(audio).IsPlaying);
    }

    // ---------------- pause and resume ----------------

    [Fact]
    public void Pause_and_resume_go_on_from_the_same_place_without_restarting()
    {
        var audio = StartedAudio();
        Hub.Pause();
        Assert.False(Music(audio).IsPlaying);
        Assert.Equal(0.5f, Music(audio).Volume);               // the scene's base volume, replaced next frame
        float position = Music(audio).PlaybackPosition;
        host.StepFrames(3, Frame);
        Assert.Equal(position, Music(audio).PlaybackPosition);

        Hub.Resume();
        Assert.True(Music(audio).IsPlaying);
        // No frame has run since the resume, so the position may be equal; a restart from zero
        // would fall below it.
        Assert.True(Music(audio).PlaybackPosition >= position);
        Assert.Equal(new[] { "play", "pause", "resume" }, MusicEvents().Select(e => e.Kind));
    }

    [Fact]
    public void Resuming_after_the_music_was_stopped_leaves_it_stopped()
    {
        var audio = StartedAudio();
        audio.StopBGM();
        audio.PauseBGM();
        audio.ResumeBGM();
        Assert.False(Music(audio).IsPlaying);
        // Neither the pause nor the resume leaves an event, so a stopped track is not touched by
        // them.
        Assert.Equal(new[] { "play", "stop" }, MusicEvents().Select(e => e.Kind));
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values that count as equal must share a hash code, and two floats within the tolerance
        /// can differ in their bits, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
