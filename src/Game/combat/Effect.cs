using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// A pooled visual effect: plays its animations from the start each time it is switched on, holds them still while
/// the playfield is frozen, and hands itself back to the pool after two seconds of unfrozen scaled time, counted from
/// the frame after it appeared. The world's <see cref="EffectClock"/> counts every effect's time, so a shown effect
/// has no per-frame step of its own.
/// </summary>
public sealed class Effect : Component
{
    /// <summary>Seconds an effect stays out before it returns to the pool.</summary>
    public const float Lifetime = 2f;

    /// <summary>The kind the pool created this instance for; it returns under this kind.</summary>
    public ObjectPool.EffectType effectType;

    private GameManager? gameManager;   // looked up in Start, or when an effect finishes before its first frame
    // Set in Awake, which the engine runs when the component is added, before any other call.
    private Animator animator = null!;
    private Animator[] childrenAnimators = Array.Empty<Animator>();
    private EffectClock clock = null!;   // set in Awake, as the animator
    private double lastAge;

    // The clock's notes: which showing this is, and the counted time it started at.
    internal int showing;
    internal double clockStart;
    internal bool clockStartPending;
    internal long shownInFrame;
    private bool shown;

    /// <summary>Seconds counted toward <see cref="Lifetime"/> in the current (or last) showing.</summary>
    public float Age => (float)(shown ? clock.AgeOf(this) : lastAge);

    protected override void Awake()
    {
        animator = this.RequireComponent<Animator>();
        childrenAnimators = GetComponentsInChildren<Animator>(true);
        clock = EffectClock.Of(GameObject.World);
    }

    protected override void OnEnable()
    {
        animator.Play();
        for (int i = 0; i < childrenAnimators.Length; i++) childrenAnimators[i].Play();
        // An effect that appears during a freeze never advances a frame.
        SetAnimationSpeed(clock.Frozen ? 0f : 1f);
        showing++;
        shown = true;
        clock.Show(this);
    }

    protected override void OnDisable()
    {
        lastAge = clock.AgeOf(this);
        shown = false;
        showing++;   // its entry in the clock's queue is stale now
    }

    protected override void Start() => gameManager ??= GameManager.Of(this);

    internal void SetAnimationSpeed(float speed)
    {
        animator.Speed = speed;
        for (int i = 0; i < childrenAnimators.Length; i++) childrenAnimators[i].Speed = speed;
    }

    internal void Finish()
    {
        // Before the first frame the hub may not have been looked up yet.
        var hub = gameManager ??= GameManager.Of(this);
        hub.Require(hub.objectPool).DestroyEffect(this, effectType);
    }
}
