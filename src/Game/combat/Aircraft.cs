using System.Collections;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// Hit points of every combatant. Applies damage through a resistance, ignores it while invisible, flashes the
/// sprite on each damaging hit and plays the sounds; on death spawns the death effect, kills its registered parts
/// and removes its object. Tells the rest of its object through the messages "OnDamaged" and "OnDied".
/// </summary>
public class Aircraft : Component
{
    public const string DamagedMessage = "OnDamaged";
    public const string DiedMessage = "OnDied";
    /// <summary>The tint of a hit flash.</summary>
    public static readonly Color FlashColor = new(1f, 0.65f, 0.65f, 1f);
    public const float FlashSeconds = 0.02f;

    // Designer settings.
    /// <summary>On death, switch the object off instead of destroying it.</summary>
    public bool dontDestroyOnDied;
    /// <summary>Hit points given each time the object becomes active.</summary>
    public float maxHP = 1f;
    public ObjectPool.EffectType effectType = ObjectPool.EffectType.None;
    /// <summary>Null for a part without a picture of its own: nothing flashes.</summary>
    public SpriteRenderer? spriteRenderer;
    /// <summary>Parts that die when this aircraft is killed by damage.</summary>
    public List<Aircraft> childAircrafts = new();
    /// <summary>Either may be null: that event is silent.</summary>
    public AudioClip? damageSound;
    public AudioClip? dieSound;
    public float soundVolume = 1f;

    // Run-time state.
    public float HP { get; set; }
    public bool Alive { get; set; }
    /// <summary>While true, hits change nothing but still send "OnDamaged".</summary>
    public bool IsInvisible { get; set; }
    /// <summary>Fraction of damage ignored; the multiplier 1 − resistance is clamped to 0..1.</summary>
    public float DamageResistance { get; set; }

    private GameManager? gameManager;
    private bool isFlashing;
    private Color colorBeforeFlash;
    // Hits come many times a second: the flash task is reused rather than made anew.
    private readonly RepeatingRoutine flashes;
    private readonly WaitForSeconds flashWait = new(FlashSeconds);
    private static readonly Predicate<Aircraft> isGone = a => a == null || !a.Exists;

    public Aircraft() { flashes = new RepeatingRoutine(Flashes); }

    /// <summary>True while a hit flash is showing.</summary>
    public bool IsFlashing => isFlashing;

    // Found before the first frame; a hit that comes earlier looks it up itself.
    private GameManager GM => gameManager ??= GameManager.Of(this);

    protected override void OnEnable()
    {
        Alive = true;
        HP = maxHP;
    }

    protected override void Start()
    {
        gameManager ??= GameManager.Of(this);
    }

    protected override void OnDisable()
    {
        // Switched off mid-flash (a death that only deactivates): put the colour back, or the object would come
        // back tinted and never flash again.
        if (!isFlashing) return;
        isFlashing = false;
        if (spriteRenderer != null) spriteRenderer.Color = colorBeforeFlash;
    }

    protected override void Update()
    {
        if (childAircrafts.Count > 0) childAircrafts.RemoveAll(isGone);
    }

    /// <summary>A hit of <paramref name="dam"/> points. <paramref name="noPoint"/> has no effect.</summary>
    public void Damage(float dam, bool noPoint)
    {
        if (!IsInvisible && Alive)
        {
            float multiplier = Math.Clamp(1f - DamageResistance, 0f, 1f);
            HP -= multiplier * dam;
            if (damageSound != null) PlaySound(damageSound);
            Flash();
        }
        SendMessage(DamagedMessage);
        if (HP <= 0f && Alive)
        {
            KillAllChildren();
            Die();
        }
    }

    /// <summary>Kills this aircraft now, whatever its hit points.</summary>
    public void Die()
    {
        Alive = false;
        PlaySound(dieSound);
        SendMessage(DiedMessage);
        if (effectType != ObjectPool.EffectType.None)
        {
            var gm = GM;
            gm.Require(gm.objectPool).InstantiateEffect(effectType).Transform.Position = Transform.Position;
        }
        if (dontDestroyOnDied) GameObject.SetActive(false);
        else GameObject.Destroy(GameObject);
    }

    /// <summary>Calls <see cref="Die"/> on every registered part that still exists.</summary>
    public void KillAllChildren()
    {
        for (int i = 0; i < childAircrafts.Count; i++)
        {
            var child = childAircrafts[i];
            if (child != null && child.Exists) child.Die();
        }
    }

    /// <summary>Tints the sprite for a moment; a flash in progress is neither restarted nor extended.</summary>
    public void Flash()
    {
        if (isFlashing || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(flashes.NextRun());
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip == null) return;
        GM.PlaySE(clip, AudioManager.SEType.Explosion, soundVolume);
    }

    /// <summary>Every hit flash of this aircraft, one per pass: tint, wait 0.02 s of scaled time, restore.</summary>
    private IEnumerator Flashes()
    {
        while (true)
        {
            if (!isFlashing)
            {
                isFlashing = true;
                if (spriteRenderer != null)
                {
                    colorBeforeFlash = spriteRenderer.Color;
                    spriteRenderer.Color = FlashColor;
                }
                yield return flashWait;
                if (spriteRenderer != null) spriteRenderer.Color = colorBeforeFlash;
                isFlashing = false;
            }
            yield return RepeatingRoutine.EndOfRun;
        }
    }
}
