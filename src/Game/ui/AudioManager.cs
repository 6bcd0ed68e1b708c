using System.Collections;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Game.UI;

/// <summary>
/// Music and sound effects of a scene. Effects go to one source per kind so that a flood of shots never cuts
/// off an explosion; music has its own source with a fade-out used when the character dies. Volumes follow the
/// player's settings every frame.
/// </summary>
public sealed class AudioManager : Component
{
    public enum SEType { Explosion = 0, Shot = 1, Coin = 2 }

    // Designer settings.
    /// <summary>Music tracks, indexed by the difficulty (stage) when the scene starts; an empty entry is a silent stage.</summary>
    public AudioClip?[] bgms = Array.Empty<AudioClip?>();
    /// <summary>The boss track, played while a boss area lives (see <see cref="BossWarning"/>); without one the stage track plays on.</summary>
    public AudioClip? bossBGM_1;
    // The four sources must be given (checked before the first frame).
    public AudioSource? audioSource_SE_Explosion;
    public AudioSource? audioSource_SE_Shot;
    public AudioSource? audioSource_SE_Coin;
    public AudioSource? audioSource_BGM;
    /// <summary>Base music volume of this scene, 0..1.</summary>
    public float bgmVolume = 0.5f;
    /// <summary>Base effect volume of this scene, 0..1.</summary>
    public float seVolume = 0.5f;

    // Run-time state.
    private bool isStoppingBGM;
    // Found before the first frame. A scene without a hub or a save record (a tool's, a test's) plays at the fresh
    // record's volumes: the settings only tune the sound, so their absence is no reason to fall silent.
    private SaveDataManager? saveDataManager;

    /// <summary>True while a music fade-out is running.</summary>
    public bool IsStoppingBGM => isStoppingBGM;

    protected override void Start()
    {
        this.Require(audioSource_SE_Explosion);
        this.Require(audioSource_SE_Shot);
        this.Require(audioSource_SE_Coin);
        this.Require(audioSource_BGM);
        var gameManager = GameManager.FindGameManager();
        if (gameManager != null) saveDataManager = gameManager.saveDataManager;
        else if (TitleManager.FindTitleManager() is { } titleManager) saveDataManager = titleManager.saveDataManager;
        PlayBGM((int)GameManager.difficulty);
    }

    /// <summary>
    /// Gets every track this scene may start ready on the music source (its voice opened, each track's opening read):
    /// the stage's and the boss's. Starting one then, on a run's first frame, a boss's arrival or a retry, opens and
    /// reads nothing on that frame. The scene's builder calls it once the tracks are given.
    /// </summary>
    public void PrepareMusic()
    {
        var music = Music;
        int stage = (int)GameManager.difficulty;
        if (stage >= 0 && stage < bgms.Length) music.Prepare(bgms[stage]);
        music.Prepare(bossBGM_1);
    }

    /// <summary>For a new run in the same scene: a fade-out stops, and the stage's music starts again before the next frame.</summary>
    public void ResetForRun()
    {
        StopAllCoroutines();
        isStoppingBGM = false;
        StartAgain();
    }

    protected override void Update()
    {
        if (!isStoppingBGM)
            Music.Volume = PlayerMusicVolume * 2f * (bgmVolume * 0.6f);

        float se = PlayerEffectVolume * 2f * seVolume;
        this.Require(audioSource_SE_Explosion).Volume = se;
        this.Require(audioSource_SE_Shot).Volume = se;
        this.Require(audioSource_SE_Coin).Volume = se;
    }

    private AudioSource Music => this.Require(audioSource_BGM);

    // Without a save record the fresh record's volumes apply (see saveDataManager); so does a value that is not a
    // number, which the sources' range check would let through.
    private float PlayerMusicVolume => OrDefault(saveDataManager?.saveData.gameSettings.bgmVolume, GameSettings.DefaultBgmVolume);
    private float PlayerEffectVolume => OrDefault(saveDataManager?.saveData.gameSettings.seVolume, GameSettings.DefaultSeVolume);
    private static float OrDefault(float? value, float fallback) => value is float v && float.IsFinite(v) ? v : fallback;

    /// <summary>
    /// Plays <paramref name="clip"/> once on the source of <paramref name="type"/>, over whatever it already plays.
    /// No clip is a silent effect, and a type outside the three plays nothing.
    /// </summary>
    public void PlaySE(AudioClip? clip, SEType type, float volumeScale)
    {
        if (clip == null) return;
        var source = type switch
        {
            SEType.Explosion => this.Require(audioSource_SE_Explosion),
            SEType.Shot => this.Require(audioSource_SE_Shot),
            SEType.Coin => this.Require(audioSource_SE_Coin),
            _ => null,
        };
        source?.PlayOneShot(clip, volumeScale);   // no source: a type outside the three
    }

    /// <summary>Starts track <paramref name="bgmIndex"/> of <see cref="bgms"/>; an index without a track leaves the music silent.</summary>
    public void PlayBGM(int bgmIndex)
    {
        var clip = bgmIndex >= 0 && bgmIndex < bgms.Length ? bgms[bgmIndex] : null;
        PlayBGM(clip);
    }

    /// <summary>Starts <paramref name="clip"/> as the music, ending a running fade-out; no clip leaves the music silent.</summary>
    public void PlayBGM(AudioClip? clip)
    {
        StopAllCoroutines();
        isStoppingBGM = false;
        var music = Music;
        music.Stop();
        music.Clip = clip;
        // The next frame's volume rule replaces this.
        music.Volume = bgmVolume;
        music.Play();
    }

    /// <summary>True while the boss track is the music.</summary>
    public bool IsPlayingBossBGM => bossBGM_1 != null && Music.Clip == bossBGM_1;

    /// <summary>Starts the boss track from its beginning; without one, the stage track plays on.</summary>
    public void PlayBossBGM()
    {
        if (bossBGM_1 != null) PlayBGM(bossBGM_1);
    }

    /// <summary>Starts the track of the stage being played (the process-wide difficulty) from its beginning.</summary>
    public void PlayStageBGM() => PlayBGM((int)GameManager.difficulty);

    /// <summary>Stops the music at once.</summary>
    public void StopBGM() => Music.Stop();

    /// <summary>Fades the music out over <paramref name="time"/> seconds of scaled time, then stops it; time ≤ 0 stops at once.</summary>
    public void StopBGM(float time)
    {
        if (!(time > 0f))
        {
            StopBGM();
            return;
        }
        StartCoroutine(FadeOutBGM(time));
    }

    private IEnumerator FadeOutBGM(float time)
    {
        // A second call during a fade neither restarts nor lengthens it.
        if (isStoppingBGM) yield break;
        isStoppingBGM = true;
        float counter = time;
        float capturedSetting = PlayerMusicVolume * 2f;
        var music = Music;
        while (counter > 0f)
        {
            music.Volume = capturedSetting * (bgmVolume * MathUtil.Clamp01(counter / time) * 0.6f);
            yield return null;
            // Scaled time: the fade holds while the game is paused.
            counter -= Time.DeltaTime;
            if (!isStoppingBGM) yield break;
        }
        music.Volume = 0f;
        music.Stop();
        isStoppingBGM = false;
    }

    public void PauseBGM()
    {
        var music = Music;
        music.Volume = bgmVolume;
        music.Pause();
    }

    /// <summary>Goes on from where the music was paused; music that was stopped stays stopped.</summary>
    public void ResumeBGM()
    {
        var music = Music;
        music.Volume = bgmVolume;
        music.UnPause();
    }
}
