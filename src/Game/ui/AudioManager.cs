// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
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
    /// <summary>Music tracks, indexed by the difficulty (stage) when the scene starts.</summary>
    public AudioClip[] bgms = Array.Empty<AudioClip>();
    /// <summary>The boss track, played while a boss area lives (see <see cref="BossWarning"/>).</summary>
    public AudioClip bossBGM_1;
    public AudioSource audioSource_SE_Explosion;
    public AudioSource audioSource_SE_Shot;
    public AudioSource audioSource_SE_Coin;
    public AudioSource audioSource_BGM;
    /// <summary>Base music volume of this scene, 0..1.</summary>
    public float bgmVolume = 0.5f;
    /// <summary>Base effect volume of this scene, 0..1.</summary>
    public float seVolume = 0.5f;

    // Run-time state.
    private bool isStoppingBGM;
    private GameManager gameManager;
    private TitleManager titleManager;
    private SaveDataManager saveDataManager;

    /// <summary>True while a music fade-out is running.</summary>
    public bool IsStoppingBGM => isStoppingBGM;

    protected override void Start()
    {
        gameManager = GameManager.FindGameManager();
        titleManager = TitleManager.FindTitleManager();
        saveDataManager = gameManager != null ? gameManager.saveDataManager : titleManager?.saveDataManager;
        PlayBGM((int)GameManager.difficulty);
    }

    protected override void Update()
    {
        if (!isStoppingBGM && audioSource_BGM != null)
            audioSource_BGM.Volume = PlayerMusicVolume * 2f * (bgmVolume * 0.6f);

        float se = PlayerEffectVolume * 2f * seVolume;
        if (audioSource_SE_Explosion != null) audioSource_SE_Explosion.Volume = se;
        if (audioSource_SE_Shot != null) audioSource_SE_Shot.Volume = se;
        if (audioSource_SE_Coin != null) audioSource_SE_Coin.Volume = se;
    }

    // A scene without a save record plays at the fresh record's volumes instead of failing; so does a value
    // that is not a number, which the sources' range check would let through.
    private GameSettings Settings => saveDataManager?.saveData?.gameSettings;
    private float PlayerMusicVolume => OrDefault(Settings?.bgmVolume, GameSettings.DefaultBgmVolume);
    private float PlayerEffectVolume => OrDefault(Settings?.seVolume, GameSettings.DefaultSeVolume);
    private static float OrDefault(float? value, float fallback) => value is float v && float.IsFinite(v) ? v : fallback;

    /// <summary>Plays <paramref name="clip"/> once on the source of <paramref name="type"/>, over whatever it already plays.</summary>
    public void PlaySE(AudioClip clip, SEType type, float volumeScale)
    {
        if (clip == null) return;
        var source = type switch
        {
            SEType.Explosion => audioSource_SE_Explosion,
            SEType.Shot => audioSource_SE_Shot,
            SEType.Coin => audioSource_SE_Coin,
            _ => null,
        };
        source?.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Starts track <paramref name="bgmIndex"/> of <see cref="bgms"/>; an index without a track leaves the music silent.</summary>
    public void PlayBGM(int bgmIndex)
    {
        var clip = bgms != null && bgmIndex >= 0 && bgmIndex < bgms.Length ? bgms[bgmIndex] : null;
        PlayBGM(clip);
    }

    /// <summary>Starts <paramref name="clip"/> as the music, ending a running fade-out.</summary>
    public void PlayBGM(AudioClip clip)
    {
        StopAllCoroutines();
        isStoppingBGM = false;
        if (audioSource_BGM == null) return;
        audioSource_BGM.Stop();
        audioSource_BGM.Clip = clip;
        // The next frame's volume rule replaces this.
        audioSource_BGM.Volume = bgmVolume;
        audioSource_BGM.Play();
    }

    /// <summary>True while the boss track is the music.</summary>
    public bool IsPlayingBossBGM => audioSource_BGM != null && bossBGM_1 != null && audioSource_BGM.Clip == bossBGM_1;

    /// <summary>Starts the boss track from its beginning; without one, the stage track plays on.</summary>
    public void PlayBossBGM()
    {
        if (bossBGM_1 != null) PlayBGM(bossBGM_1);
    }

    /// <summary>Starts the track of the stage being played (the process-wide difficulty) from its beginning.</summary>
    public void PlayStageBGM() => PlayBGM((int)GameManager.difficulty);

    /// <summary>Stops the music at once.</summary>
    public void StopBGM() => audioSource_BGM?.Stop();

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
        while (counter > 0f)
        {
            if (audioSource_BGM != null)
                audioSource_BGM.Volume = capturedSetting * (bgmVolume * MathUtil.Clamp01(counter / time) * 0.6f);
            yield return null;
            // Scaled time: the fade holds while the game is paused.
            counter -= Time.DeltaTime;
            if (!isStoppingBGM) yield break;
        }
        if (audioSource_BGM != null)
        {
            audioSource_BGM.Volume = 0f;
            audioSource_BGM.Stop();
        }
        isStoppingBGM = false;
    }

    public void PauseBGM()
    {
        if (audioSource_BGM == null) return;
        audioSource_BGM.Volume = bgmVolume;
        audioSource_BGM.Pause();
    }

    /// <summary>Goes on from where the music was paused; music that was stopped stays stopped.</summary>
    public void ResumeBGM()
    {
        if (audioSource_BGM == null) return;
        audioSource_BGM.Volume = bgmVolume;
        audioSource_BGM.UnPause();
    }
}
