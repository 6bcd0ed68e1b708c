using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// Hands out and takes back the short-lived objects of combat: bullets, effects and coins, one first-in first-out
/// free list per kind. It never destroys what it made: bullets are parked far out of view, effects and coins
/// switched off. Bullets are rows of plain arrays (<see cref="BulletField"/>), moved, tested and drawn in one pass
/// each; the <see cref="Bullet"/> handles are what the free lists and the active list hold. It also runs the load
/// governor, which slows the game down while many bullets or coins fly.
/// </summary>
public sealed class ObjectPool : Component
{
    public enum BulletType
    {
        Type1 = 0, Type2 = 1, Shuriken1 = 2, Kunai1 = 3, Kama1 = 4, Makibishi1 = 5, Bomb1 = 6, Knife1 = 7,
        Shuriken2 = 8, Fire1 = 9, Arrow1 = 10, Cakram1 = 11, Huda1 = 12, Shotgun1 = 13,
    }

    public enum EffectType { None = 0, Explosion = 1, Circle = 2, Spark = 3, Explosion_Cluster = 4 }

    public enum CoinType { S = 0 }

    // A kind left without a template is never pre-filled; handing one out fails naming the pool and the kind.

    /// <summary>One template per bullet kind (declared in this order; kinds are matched by name, not position).</summary>
    public sealed class BulletTemplates
    {
        public BulletTemplate? type1Bullet, type2Bullet, shuriken1Bullet, shuriken2Bullet, kunai1Bullet, kama1Bullet,
            makibishi1Bullet, bomb1Bullet, knife1Bullet, fire1Bullet, arrow1Bullet, cakram1Bullet, huda1Bullet, shotgun1Bullet;
    }

    public sealed class EffectTemplates
    {
        public Template<Effect>? explosionEffect, circleEffect, sparkEffect, clusterExplosionEffect;
    }

    public sealed class CoinTemplates
    {
        public Template<Coin>? coin_S;
    }

    public const int BulletListCount = 20, EffectListCount = 5, CoinListCount = 3;
    /// <summary>Bullets of each common enemy kind, and coins, made before play starts.</summary>
    public const int PreFillCount = 200;
    /// <summary>Where returned bullets wait, far outside every view.</summary>
    public static readonly Vector3 ParkingPosition = new(20000f, 20000f, 0f);

    // Designer settings.
    public BulletTemplates bulletTemplates = new();
    public EffectTemplates effectTemplates = new();
    public CoinTemplates coinTemplates = new();
    /// <summary>
    /// Effects of each kind (by <see cref="EffectType"/>) made before play, so that a run's first busy moment makes
    /// none; more are made when a run needs more, and kept.
    /// </summary>
    public int[] effectsMadeAhead = new int[EffectListCount];

    // Run-time state.
    public readonly List<Queue<Bullet>> objectList_bullet = NewLists<Bullet>(BulletListCount);
    public readonly List<Queue<Effect>> objectList_effect = NewLists<Effect>(EffectListCount);
    public readonly List<Queue<Coin>> objectList_coin = NewLists<Coin>(CoinListCount);
    public readonly ActiveObjectList<Bullet> activeBulletsList = new(1024);
    public readonly ActiveObjectList<Coin> activeCoinList = new(256);

    // Made in Awake, which the engine runs when the pool is added, before anything can be handed out.
    private GameObject bulletContainer = null!, effectContainer = null!, coinContainer = null!;
    private BulletField bullets = null!;
    private GameManager gameManager = null!;   // found in Start (loudly), which the engine runs before the first Update
    // Effects and coins resting in a free list (bullets keep the mark in their row): a second return of the
    // same object must not file it twice, or two users would later be handed the same instance.
    private readonly HashSet<Component> resting = new(1024, ReferenceEqualityComparer.Instance);
    private readonly List<Bullet> clearBuffer = new(256);

    /// <summary>The rows of every bullet made so far.</summary>
    public BulletField Bullets => bullets;
    // Made when the pool wakes, which comes before anything can be handed out.
    public Transform BulletContainer => bulletContainer.Transform;
    public Transform EffectContainer => effectContainer.Transform;
    public Transform CoinContainer => coinContainer.Transform;

    private static List<Queue<T>> NewLists<T>(int n)
    {
        var lists = new List<Queue<T>>(n);
        for (int i = 0; i < n; i++) lists.Add(new Queue<T>());
        return lists;
    }

    protected override void Awake()
    {
        // Made on creation rather than before the first frame, so an early hand-out still finds its container.
        bulletContainer = GameObject.CreateChild("Object Pool_Bullet");
        effectContainer = GameObject.CreateChild("Object Pool_Effect");
        coinContainer = GameObject.CreateChild("Object Pool_Coin");
        bullets = new BulletField(this);
    }

    protected override void OnEnable() => bullets.Register();
    protected override void OnDisable() => bullets.Unregister();

    protected override void Start()
    {
        if (prefilled) RenewPrefill();
        else
        {
            for (int i = 0; i < PreFillCount; i++)
            {
                PreFillBullet(bulletTemplates.type1Bullet, BulletType.Type1);
                PreFillBullet(bulletTemplates.type2Bullet, BulletType.Type2);
                if (coinTemplates.coin_S != null)
                {
                    var coin = Create(coinTemplates.coin_S);
                    coin.coinType = CoinType.S;
                    madeCoins.Add(coin);
                    DestroyCoin(coin);
                }
            }
            for (int type = 0; type < EffectListCount && type < effectsMadeAhead.Length; type++)
            {
                var kind = (EffectType)type;
                if (kind == EffectType.None || EffectTemplateFor(kind) == null) continue;
                while (EffectsMade(kind) < effectsMadeAhead[type]) DestroyEffect(MakeEffect(kind), kind);
            }
            prefilled = true;
            prefilledRows = bullets.RowCount;
            prefilledCoins = madeCoins.Count;
        }
        gameManager = GameManager.Of(this);
        bullets.SetGameManager(gameManager);
    }

    // What the pool made before play (in Start) and everything it made since, in the order made.
    private bool prefilled;
    private int prefilledRows, prefilledCoins;
    private readonly List<Coin> madeCoins = new(256);
    private readonly List<Effect> madeEffects = new(128);
    private readonly int[] effectsMade = new int[EffectListCount];

    /// <summary>Effects of <paramref name="type"/> made so far: the most that were out at once, or the number made ahead.</summary>
    public int EffectsMade(EffectType type) => (uint)type < EffectListCount ? effectsMade[(int)type] : 0;

    /// <summary>
    /// For a new run in the same scene: everything the pool handed out comes back, and the pool is as it was after
    /// its first Start: the bullets and coins made before play rest in their free lists in the order they were made,
    /// each as it was then; coins made later are destroyed (a new scene has not made them yet); effects are kept,
    /// resting, as they take no part in play. The rows, handles and objects kept allocate nothing again.
    /// </summary>
    public void ResetForRun()
    {
        activeBulletsList.Clear();
        foreach (var free in objectList_bullet) free.Clear();
        bullets.ResetForRun(prefilledRows, row =>
        {
            var b = bullets.handles[row];
            DestroyBullet(b, b.bulletType);
        });

        activeCoinList.Clear();
        foreach (var free in objectList_coin) free.Clear();
        resting.Clear();
        int kept = 0;
        for (int i = 0; i < madeCoins.Count; i++)
        {
            var coin = madeCoins[i];
            if (!coin.Exists) continue;
            if (i >= prefilledCoins) { GameObject.Destroy(coin.GameObject); continue; }
            madeCoins[kept++] = coin;
            coin.Transform.SetParent(coinContainer.Transform);
            coin.GameObject.SetActive(false);
            coin.ResetForRun();
            resting.Add(coin);
            objectList_coin[(int)coin.coinType].Enqueue(coin);
        }
        madeCoins.RemoveRange(kept, madeCoins.Count - kept);
        prefilledCoins = kept;

        foreach (var free in objectList_effect) free.Clear();
        madeEffects.RemoveAll(e => !e.Exists);
        Array.Clear(effectsMade);
        foreach (var effect in madeEffects)
        {
            effect.Transform.SetParent(effectContainer.Transform);
            effect.GameObject.SetActive(false);
            resting.Add(effect);
            objectList_effect[(int)effect.effectType].Enqueue(effect);
            effectsMade[(int)effect.effectType]++;
        }
        StartAgain();
    }

    /// <summary>The coins made before play take their place after what this run made before them, as a new scene's would.</summary>
    private void RenewPrefill()
    {
        var world = GameObject.World;
        for (int i = 0; i < prefilledCoins; i++)
        {
            // One already handed out again (before this Start) is in play, and keeps its place.
            var coin = madeCoins[i].GameObject;
            if (!coin.ActiveInHierarchy) world.Renew(coin);
        }
    }

    private void PreFillBullet(BulletTemplate? template, BulletType type)
    {
        if (template == null) return;
        DestroyBullet(bullets.Create(template, type), type);
    }

    // What the pool makes it resets itself for a new run (see ResetForRun): kept with the scene.
    private T Create<T>(Template<T> template) where T : Component
    {
        var world = GameObject.World;
        var made = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        world.KeepWithScene(made.GameObject);
        return made;
    }

    // ---------------- templates by kind ----------------

    /// <summary>The template of <paramref name="type"/>; null when the pool was given none for it.</summary>
    public BulletTemplate? BulletTemplateFor(BulletType type)
    {
        var t = bulletTemplates;
        return type switch
        {
            BulletType.Type1 => t.type1Bullet,
            BulletType.Type2 => t.type2Bullet,
            BulletType.Shuriken1 => t.shuriken1Bullet,
            BulletType.Kunai1 => t.kunai1Bullet,
            BulletType.Kama1 => t.kama1Bullet,
            BulletType.Makibishi1 => t.makibishi1Bullet,
            BulletType.Bomb1 => t.bomb1Bullet,
            BulletType.Knife1 => t.knife1Bullet,
            BulletType.Shuriken2 => t.shuriken2Bullet,
            BulletType.Fire1 => t.fire1Bullet,
            BulletType.Arrow1 => t.arrow1Bullet,
            BulletType.Cakram1 => t.cakram1Bullet,
            BulletType.Huda1 => t.huda1Bullet,
            BulletType.Shotgun1 => t.shotgun1Bullet,
            _ => t.type1Bullet,
        };
    }

    public Template<Effect>? EffectTemplateFor(EffectType type)
    {
        var t = effectTemplates;
        return type switch
        {
            EffectType.Circle => t.circleEffect,
            EffectType.Spark => t.sparkEffect,
            EffectType.Explosion_Cluster => t.clusterExplosionEffect,
            _ => t.explosionEffect,   // None and Explosion
        };
    }

    public Template<Coin>? CoinTemplateFor(CoinType type) => coinTemplates.coin_S;

    // Generic in the kind so that finding a template boxes nothing; only the failure builds a message.
    private T TemplateOrThrow<T, TKind>(T? template, TKind kind) where T : class where TKind : struct, Enum =>
        template ?? throw new MissingReferenceException(Wiring.PathOf(GameObject), $"{nameof(ObjectPool)} template for {typeof(TKind).Name}.{kind}");

    // ---------------- bullets ----------------

    /// <summary>A bullet of <paramref name="bulletType"/>, in flight and listed as active, wherever it was left.</summary>
    public Bullet InstantiateBullet(BulletType bulletType)
    {
        var free = objectList_bullet[(int)bulletType];
        Bullet b;
        if (free.Count > 0)
        {
            b = free.Dequeue();
            bullets.resting[b.Row] = false;
            bullets.Wake(b.Row);
        }
        else b = bullets.Create(TemplateOrThrow(BulletTemplateFor(bulletType), bulletType), bulletType);
        activeBulletsList.Add(b);
        return b;
    }

    /// <summary>Parks <paramref name="bullet"/> in the free list of <paramref name="bulletType"/>.</summary>
    public void DestroyBullet(Bullet? bullet, BulletType bulletType)
    {
        if (bullet == null || bullets.resting[bullet.Row]) return;
        bullets.resting[bullet.Row] = true;
        objectList_bullet[(int)bulletType].Enqueue(bullet);
        activeBulletsList.Remove(bullet);
        bullets.Park(bullet.Row);
    }

    /// <summary>
    /// Returns every active bullet aimed at <paramref name="targetTag"/>: as a coin in its place with
    /// <paramref name="dropCoins"/>, otherwise with its impact effect.
    /// </summary>
    public void DestroyAllBullets(string targetTag, bool dropCoins)
    {
        // Walk a copy: the returns leave the real list.
        activeBulletsList.CopyTo(clearBuffer);
        for (int i = 0; i < clearBuffer.Count; i++)
        {
            var b = clearBuffer[i];
            if (!string.Equals(b.TargetTag, targetTag, StringComparison.Ordinal)) continue;
            if (dropCoins)
            {
                var coin = InstantiateCoin(CoinType.S);
                coin.Transform.Position = b.Transform.Position;
            }
            else b.InstantiateEffect();
            b.DestroyBullet();
        }
        clearBuffer.Clear();
    }

    // ---------------- effects ----------------

    public Effect InstantiateEffect(EffectType effectType)
    {
        var e = TakeFree(objectList_effect[(int)effectType]);
        if (e == null) e = MakeEffect(effectType);
        else e.GameObject.SetActive(true);
        return e;
    }

    private Effect MakeEffect(EffectType effectType)
    {
        var e = Create(TemplateOrThrow(EffectTemplateFor(effectType), effectType));
        e.effectType = effectType;
        madeEffects.Add(e);
        effectsMade[(int)effectType]++;
        return e;
    }

    public void DestroyEffect(Effect? effect, EffectType effectType)
    {
        if (effect == null || !resting.Add(effect)) return;
        objectList_effect[(int)effectType].Enqueue(effect);
        effect.Transform.SetParent(effectContainer.Transform);
        effect.GameObject.SetActive(false);
    }

    // ---------------- coins ----------------

    public Coin InstantiateCoin(CoinType coinType)
    {
        var c = TakeFree(objectList_coin[(int)coinType]);
        if (c == null)
        {
            c = Create(TemplateOrThrow(CoinTemplateFor(coinType), coinType));
            c.coinType = coinType;
            madeCoins.Add(c);
        }
        else c.GameObject.SetActive(true);
        activeCoinList.Add(c);
        return c;
    }

    public void DestroyCoin(Coin? coin)
    {
        if (coin == null || !resting.Add(coin)) return;
        objectList_coin[(int)coin.coinType].Enqueue(coin);
        coin.Transform.SetParent(coinContainer.Transform);
        coin.GameObject.SetActive(false);
        activeCoinList.Remove(coin);
    }

    /// <summary>The front of a free list, skipping anything destroyed behind the pool's back.</summary>
    private T? TakeFree<T>(Queue<T> free) where T : Component
    {
        while (free.Count > 0)
        {
            var item = free.Dequeue();
            resting.Remove(item);
            if (item.Exists) return item;
        }
        return null;
    }

    /// <summary>True while <paramref name="item"/> rests in one of the free lists.</summary>
    public bool IsResting(Component? item) => item != null && resting.Contains(item);
    public bool IsResting(Bullet? bullet) => bullet != null && bullets.resting[bullet.Row];

    // ---------------- load governor ----------------

    /// <summary>The time scale and frame-rate cap the governor eases toward for these counts in flight.</summary>
    public static void LoadTarget(int bullets, int coins, out float timeScale, out int frameRate)
    {
        if (bullets > 500 || coins > 500) { timeScale = 0.4f; frameRate = 30; }
        else if (bullets > 200 || coins > 200) { timeScale = 0.55f; frameRate = 30; }
        else if (bullets > 100 || coins > 100) { timeScale = 0.8f; frameRate = 60; }
        else { timeScale = 1f; frameRate = 60; }
    }

    protected override void Update()
    {
        if (gameManager.state != GameManager.State.Playing) return;
        LoadTarget(activeBulletsList.Count, activeCoinList.Count, out float target, out int cap);
        var time = GameObject.World.Time;
        // Scaled frame time: a paused game (time scale 0) stays paused.
        time.TimeScale = MathUtil.Lerp(time.TimeScale, target, 10f * time.FrameDeltaTime);
        time.TargetFrameRate = cap;
    }
}
