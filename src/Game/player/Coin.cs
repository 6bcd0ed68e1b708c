using Mirrowisp.Game.Combat;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Player;

/// <summary>
/// Currency and score, handed out and taken back by the object pool. Unless its template says otherwise a coin
/// pops up briefly, falls quickly and, once falling, homes in on the character by itself.
/// </summary>
public sealed class Coin : Item
{
    /// <summary>Coins added to the run's count when collected.</summary>
    public int value = 1;
    public AudioClip? collectSound;   // a coin without one is collected silently
    /// <summary>The pool kind this coin was created for; it goes back to that free list.</summary>
    public ObjectPool.CoinType coinType;

    private Animator spin = null!;   // found in Awake, which runs before OnEnable and any use

    public Coin()
    {
        waitTime = 0.7f;
        speed = 4f;
        fallSpeedRandomize = 0.6f;
        autoCollect = true;
    }

    protected override void Awake()
    {
        base.Awake();
        spin = this.RequireComponent<Animator>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A coin handed out again spins from the start.
        spin.Play();
    }

    public override void GetItem()
    {
        var hub = Hub;
        var scores = hub.Require(hub.scoreManager);
        scores.AddCoin(value);
        hub.PlaySE(collectSound, AudioManager.SEType.Coin, 0.33f);
        scores.AddScore(10);
        DestroyItem();
    }

    /// <summary>Back to the pool, deactivated for reuse.</summary>
    public override void DestroyItem()
    {
        var hub = Hub;
        hub.Require(hub.objectPool).DestroyCoin(this);
    }
}
