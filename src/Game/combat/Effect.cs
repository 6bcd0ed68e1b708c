using System.Collections;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// A pooled visual effect: plays its animations from the start each time it is switched on, holds them still while
/// the playfield is frozen, and hands itself back to the pool after two seconds of unfrozen scaled time.
/// </summary>
public sealed class Effect : Component
{
    /// <summary>Seconds an effect stays out before it returns to the pool.</summary>
    public const float Lifetime = 2f;

    /// <summary>The kind the pool created this instance for; it returns under this kind.</summary>
    public ObjectPool.EffectType effectType;

    private GameManager gameManager;
    private bool gameManagerSought;
    private Animator animator;
    private Animator[] childrenAnimators = Array.Empty<Animator>();
    private readonly LifetimeRoutine lifetime;

    public Effect() { lifetime = new LifetimeRoutine(this); }

    // Before the animators, so an effect that appears during a freeze never advances a frame.
    public override int ExecutionOrder => -1;

    /// <summary>Seconds counted toward <see cref="Lifetime"/> in the current showing.</summary>
    public float Age => (float)lifetime.counter;

    private bool Frozen
    {
        get
        {
            if (gameManager == null && !gameManagerSought) gameManager = GameManager.FindGameManager();
            return gameManager != null && gameManager.stopTime;
        }
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        childrenAnimators = GetComponentsInChildren<Animator>(true);
    }

    protected override void OnEnable()
    {
        animator?.Play();
        for (int i = 0; i < childrenAnimators.Length; i++) childrenAnimators[i].Play();
        StartCoroutine(lifetime.Restart());
    }

    protected override void Start()
    {
        gameManager = GameManager.FindGameManager();
        gameManagerSought = true;
    }

    protected override void Update()
    {
        float speed = Frozen ? 0f : 1f;
        if (animator != null) animator.Speed = speed;
        for (int i = 0; i < childrenAnimators.Length; i++) childrenAnimators[i].Speed = speed;
    }

    private void Finish()
    {
        var pool = gameManager?.objectPool;
        if (pool != null) pool.DestroyEffect(this, effectType);
        else GameObject.SetActive(false);
    }

    /// <summary>Counts scaled frame time while not frozen, from the frame after the effect appeared.</summary>
    private sealed class LifetimeRoutine : IEnumerator
    {
        private readonly Effect effect;
        internal double counter;
        private bool started;

        public LifetimeRoutine(Effect effect) { this.effect = effect; }

        public IEnumerator Restart() { counter = 0; started = false; return this; }

        public object Current => null;

        public bool MoveNext()
        {
            if (!started) { started = true; return true; }
            if (!effect.Frozen) counter += effect.GameObject.World.Time.FrameDeltaTime;
            if (!Durations.Reached(counter, Lifetime)) return true;
            effect.Finish();
            return false;
        }

        public void Reset() => Restart();
    }
}
