using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>
/// Announces a boss and gives it its music. When the stage generator's current area becomes a boss area, a warning
/// banner with the boss's name is drawn over the playfield for a few seconds with an alarm, and the boss track
/// replaces the stage track; when a regular area follows, the stage track comes back.
///
/// The banner is only drawn: it takes no pointer, does not freeze the playfield and does not touch the time scale.
/// Changes wait while the game is not being played (paused, a menu open) and while the playfield is frozen, and
/// once the character is gone the music is left to its death fade.
/// </summary>
public sealed class BossWarning : Component
{
    // Designer settings.
    /// <summary>The banner's root (a child of the playing HUD, so a pause hides it with the rest of the HUD).</summary>
    public GameObject? banner;
    /// <summary>Every graphic of the banner with its full colour; the fade scales their alpha.</summary>
    public UIGraphic[] graphics = Array.Empty<UIGraphic>();
    /// <summary>"WARNING": blinks while the banner shows; a banner without one does not blink.</summary>
    public UIText? headerText;
    /// <summary>The name line; its two language variants are set to the boss's names. A banner without one names no boss.</summary>
    public TextLanguage? nameCaption;
    /// <summary>The alarm; none announces the boss silently.</summary>
    public AudioClip? warningSound;
    /// <summary>Seconds of play the banner shows.</summary>
    public float showTime = 3.6f;
    public float fadeTime = 0.3f;
    public float blinkPeriod = 0.6f;

    // Run-time state.
    private GameManager? gameManager;
    private Stage? watchedArea;
    private BossArea? watchedBoss;
    private bool announced;
    // The banner's time on screen: the frame of the announcement counts, then every frame after it (scaled, so a
    // pause holds the banner where it is).
    private readonly RestartableTimer shown;
    private float announcedFrameTime;
    private Color[] fullColors = Array.Empty<Color>();

    public BossWarning() { shown = new RestartableTimer(this, null, TimerClock.Scaled, BannerStep); }

    /// <summary>True while the banner is up.</summary>
    public bool IsShowing => shown.IsRunning;
    /// <summary>The boss of the current area, or null in a regular area.</summary>
    public BossArea? CurrentBoss => watchedBoss;

    /// <summary>The scene's hub, found in Start (or here, when asked before it).</summary>
    private GameManager Hub => gameManager ??= GameManager.Of(this);

    protected override void Start()
    {
        gameManager = GameManager.Of(this);
        fullColors = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) fullColors[i] = graphics[i] != null ? graphics[i].Color : Color.White;
        this.Require(banner).SetActive(false);
    }

    /// <summary>For a new run in the same scene: no area watched, the banner down with its colours whole.</summary>
    public void ResetForRun()
    {
        watchedArea = null;
        watchedBoss = null;
        announced = false;
        shown.Stop();
        for (int i = 0; i < graphics.Length && i < fullColors.Length; i++)
            if (graphics[i] != null) graphics[i].Color = fullColors[i];
        if (banner != null) banner.SetActive(false);
    }

    protected override void Update()
    {
        var generator = Hub.stageGenerator;
        var area = generator != null ? generator.CurrentStage : null;
        if (area != null && !area.Exists) area = null;
        if (area != watchedArea)
        {
            watchedArea = area;
            watchedBoss = area != null ? area.GetComponent<BossArea>() : null;
            announced = false;
        }

        if (InPlay())
        {
            if (watchedBoss != null && !announced)
            {
                announced = true;
                Announce(watchedBoss);
            }
            FollowWithMusic(watchedBoss != null);
        }
    }

    private bool InPlay()
    {
        var hub = Hub;
        if (hub.state != GameManager.State.Playing || hub.stopTime) return false;
        var player = hub.player;
        return player != null && player.Exists && player.GameObject.ActiveInHierarchy;
    }

    private void FollowWithMusic(bool bossArea)
    {
        // The banner is part of the HUD, which only a scene with sound has.
        var audio = Hub.Require(Hub.audioManager);
        // A fade is the death's; without a boss track the stage track plays on.
        if (audio.IsStoppingBGM || audio.bossBGM_1 == null) return;
        if (bossArea == audio.IsPlayingBossBGM) return;
        if (bossArea) audio.PlayBossBGM();
        else audio.PlayStageBGM();
    }

    private void Announce(BossArea boss)
    {
        if (nameCaption != null)
        {
            nameCaption.japaneseText.text = boss.bossName;
            nameCaption.englishText.text = string.IsNullOrEmpty(boss.bossName_english) ? boss.bossName : boss.bossName_english;
            nameCaption.SetText();
        }
        Hub.PlaySE(warningSound, AudioManager.SEType.Explosion, 1f);
        this.Require(banner).SetActive(true);
        announcedFrameTime = Time.DeltaTime;
        shown.Restart();
    }

    /// <summary>One step a frame while the banner is up: its first at once with nothing counted yet, the others after each frame's callbacks.</summary>
    private TimerStep BannerStep(float counted)
    {
        float shownFor = announcedFrameTime + counted;
        if (shownFor >= showTime)
        {
            this.Require(banner).SetActive(false);
            return TimerStep.End;
        }
        ApplyFade(shownFor);
        return TimerStep.Count;
    }

    private void ApplyFade(float shownFor)
    {
        float fade = MathF.Min(1f, MathF.Min(shownFor / MathF.Max(fadeTime, 0.01f), (showTime - shownFor) / MathF.Max(fadeTime, 0.01f)));
        fade = Math.Clamp(fade, 0f, 1f);
        for (int i = 0; i < graphics.Length; i++)
            if (graphics[i] != null) graphics[i].Color = fullColors[i].WithAlpha(fullColors[i].a * fade);
        if (headerText != null)
        {
            // The header blinks: bright for most of each period, dimmed for the rest.
            bool dim = blinkPeriod > 0f && shownFor % blinkPeriod > blinkPeriod * 0.7f;
            int index = Array.IndexOf(graphics, headerText);
            var full = index >= 0 ? fullColors[index] : headerText.Color;
            headerText.Color = full.WithAlpha(full.a * fade * (dim ? 0.35f : 1f));
        }
    }
}
