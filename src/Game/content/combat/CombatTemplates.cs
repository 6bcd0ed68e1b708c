using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;
using EffectType = Mirrowisp.Game.Combat.ObjectPool.EffectType;

namespace Mirrowisp.Game.Content;

/// <summary>Draw order of combat objects: enemy bullets on top of everything in the playfield, so they are never hidden.</summary>
public static class CombatSorting
{
    public const int PlayerBullet = 20;
    public const int Coin = 25;
    public const int Effect = 30;
    public const int EnemyBullet = 40;
}

/// <summary>
/// How one bullet kind looks and touches: its hit circle as a fraction of the sprite's smaller half-size, and for
/// the common enemy bullets the relative size of an untinted white core drawn over the tinted sprite (0: none).
/// </summary>
public sealed record BulletLook(BulletType Type, float HitFraction, bool EnemySide, bool Spins, EffectType Impact, float WhiteCore = 0f);

/// <summary>The templates of the object pool: the fourteen bullets, the four effects and the coin.</summary>
public static class CombatTemplates
{
    /// <summary>
    /// Enemy bullets hit with their bright core only (a bullet curtain is fair when the visible rim is a warning),
    /// the player's weapons with nearly their whole shape.
    /// </summary>
    public static readonly BulletLook[] Looks =
    {
        new(BulletType.Type1, 0.55f, true, false, EffectType.Spark, WhiteCore: 0.55f),
        new(BulletType.Type2, 0.6f, true, false, EffectType.Spark, WhiteCore: 0.5f),
        new(BulletType.Shuriken1, 0.9f, false, true, EffectType.Spark),
        new(BulletType.Kunai1, 0.9f, false, false, EffectType.Spark),
        new(BulletType.Kama1, 0.85f, false, true, EffectType.Spark),
        new(BulletType.Makibishi1, 0.9f, false, true, EffectType.Spark),
        new(BulletType.Bomb1, 0.9f, false, false, EffectType.Explosion),
        new(BulletType.Knife1, 0.9f, false, false, EffectType.Spark),
        new(BulletType.Shuriken2, 0.85f, false, true, EffectType.Circle),
        new(BulletType.Fire1, 0.55f, true, false, EffectType.Spark),
        new(BulletType.Arrow1, 0.9f, false, false, EffectType.Spark),
        new(BulletType.Cakram1, 0.85f, false, true, EffectType.Circle),
        new(BulletType.Huda1, 0.6f, true, false, EffectType.Spark),
        new(BulletType.Shotgun1, 0.7f, true, false, EffectType.Spark),
    };

    /// <summary>Seconds per full turn of a spinning weapon's sprite.</summary>
    public const float SpinSeconds = 0.3f;

    public static BulletLook LookOf(BulletType type) => Looks[(int)type];

    /// <summary>Template names: "Type1Bullet", "Shuriken1Bullet", ...</summary>
    public static string BulletName(BulletType type) => type + "Bullet";

    /// <summary>Degrees per second a spinning weapon's sprite turns.</summary>
    public const float SpinSpeed = 360f / SpinSeconds;

    public static BulletTemplate Bullet(BulletLook look, Sprite sprite)
    {
        float halfSize = MathF.Min(sprite.WorldWidth, sprite.WorldHeight) * 0.5f;
        return new BulletTemplate
        {
            Name = BulletName(look.Type),
            Sprite = sprite,
            HitRadius = halfSize * look.HitFraction,
            Layer = look.EnemySide ? Layers.EnemyBullet : Layers.PlayerBullet,
            SortingOrder = look.EnemySide ? CombatSorting.EnemyBullet : CombatSorting.PlayerBullet,
            // An untinted copy inside the tinted one: a white-hot core in a coloured rim with a dark edge reads
            // on dark, bright and coloured backdrops alike, whatever colour the shooter gives the bullet.
            WhiteCore = look.WhiteCore,
            CoreSortingOrder = CombatSorting.EnemyBullet + 1,
            Spins = look.Spins,
            SpinSpeed = SpinSpeed,
            DestroyedEffect = look.Impact,
        };
    }

    public static ObjectPool.BulletTemplates Bullets(CombatArt art)
    {
        BulletTemplate T(BulletType type) => Bullet(LookOf(type), art.Bullet(type));
        return new ObjectPool.BulletTemplates
        {
            type1Bullet = T(BulletType.Type1),
            type2Bullet = T(BulletType.Type2),
            shuriken1Bullet = T(BulletType.Shuriken1),
            shuriken2Bullet = T(BulletType.Shuriken2),
            kunai1Bullet = T(BulletType.Kunai1),
            kama1Bullet = T(BulletType.Kama1),
            makibishi1Bullet = T(BulletType.Makibishi1),
            bomb1Bullet = T(BulletType.Bomb1),
            knife1Bullet = T(BulletType.Knife1),
            fire1Bullet = T(BulletType.Fire1),
            arrow1Bullet = T(BulletType.Arrow1),
            cakram1Bullet = T(BulletType.Cakram1),
            huda1Bullet = T(BulletType.Huda1),
            shotgun1Bullet = T(BulletType.Shotgun1),
        };
    }

    // ---------------- effects ----------------

    // Curves over the clip's normalised time; the flip-books fade by themselves, these give them a punch.
    private static readonly Func<float, float> PopScale = t => 0.85f + 0.35f * EaseOut(t);
    private static readonly Func<float, float> RingScale = t => 0.45f + 1.1f * EaseOut(t);
    private static readonly Func<float, float> SparkScale = t => 0.8f + 0.5f * t;
    private static readonly Func<float, float> LateFade = t => t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
    private static readonly Func<float, float> SteadyFade = t => 1f - t * t;

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    public static ObjectPool.EffectTemplates Effects(CombatArt art) => new()
    {
        explosionEffect = new Template<Effect>("ExplosionEffect", root =>
        {
            AddFlipBook(root, art.ExplosionFrames, 22f, PopScale, LateFade, additive: false, scale: 1.1f);
            return root.AddComponent<Effect>();
        }),
        circleEffect = new Template<Effect>("CircleEffect", root =>
        {
            AddFlipBook(root, art.CircleFrames, 24f, RingScale, SteadyFade, additive: true, scale: 0.9f);
            return root.AddComponent<Effect>();
        }),
        sparkEffect = new Template<Effect>("SparkEffect", root =>
        {
            AddFlipBook(root, art.SparkFrames, 30f, SparkScale, LateFade, additive: true, scale: 1f);
            return root.AddComponent<Effect>();
        }),
        clusterExplosionEffect = new Template<Effect>("ClusterExplosionEffect", root =>
        {
            AddFlipBook(root, art.ClusterExplosionFrames, 18f, PopScale, LateFade, additive: false, scale: 1.6f);
            // Sparks flung out around the blast.
            for (int i = 0; i < 5; i++)
            {
                float a = (90f + 72f * i) * MathF.PI / 180f;
                var spark = root.CreateChild("Spark " + i, MathF.Cos(a) * 0.9f, MathF.Sin(a) * 0.9f);
                AddFlipBook(spark, art.SparkFrames, 20f, SparkScale, LateFade, additive: true, scale: 1.3f);
            }
            return root.AddComponent<Effect>();
        }),
    };

    private static void AddFlipBook(GameObject go, Sprite[] frames, float frameRate, Func<float, float> scaleCurve,
        Func<float, float> alpha, bool additive, float scale)
    {
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = frames.Length > 0 ? frames[0] : null;
        sr.SortingOrder = CombatSorting.Effect;
        sr.Additive = additive;
        var animator = go.AddComponent<Animator>();
        animator.Clip = new AnimationClip { Frames = frames, FrameRate = frameRate, Scale = scaleCurve, Alpha = alpha };
    }

    // ---------------- coins ----------------

    public static ObjectPool.CoinTemplates Coins(CombatArt art, AudioClip? collectSound) => new()
    {
        coin_S = new Template<Coin>("Coin_S", root =>
        {
            var sr = root.AddComponent<SpriteRenderer>();
            sr.Sprite = art.CoinFrames.Length > 0 ? art.CoinFrames[0] : null;
            sr.SortingOrder = CombatSorting.Coin;
            var animator = root.AddComponent<Animator>();
            // The frames are half a turn; looping them at this rate spins the coin about twice a second.
            animator.Clip = new AnimationClip { Frames = art.CoinFrames, FrameRate = 16f, Loop = true };
            var coin = root.AddComponent<Coin>();
            coin.value = 1;
            coin.collectSound = collectSound;
            return coin;
        }),
    };

    // ---------------- the pool ----------------

    /// <summary>
    /// Effects of each kind the main scene's pool makes before play, a margin over the most the autopilot had out at
    /// once (Normal runs to level 90: 18 explosions, 9 rings, 281 sparks, 4 cluster blasts; Hell from level 40: 156
    /// sparks), so that the busiest moment of a run makes none on its frame.
    /// </summary>
    public static int[] EffectsMadeAhead()
    {
        var counts = new int[ObjectPool.EffectListCount];
        counts[(int)EffectType.Explosion] = 24;
        counts[(int)EffectType.Circle] = 12;
        counts[(int)EffectType.Spark] = 320;
        counts[(int)EffectType.Explosion_Cluster] = 6;
        return counts;
    }

    /// <summary>Fills <paramref name="pool"/>'s template records.</summary>
    /// <param name="coinSound">Played when a coin is collected; none (tests and tools) collects silently.</param>
    public static void ApplyTo(ObjectPool pool, CombatArt art, AudioClip? coinSound = null)
    {
        pool.bulletTemplates = Bullets(art);
        pool.effectTemplates = Effects(art);
        pool.coinTemplates = Coins(art, coinSound);
    }

    /// <summary>
    /// Adds the scene's object pool on a child "Object Pool" of <paramref name="parent"/>, with every template set.
    /// Call it while <paramref name="parent"/> is inactive, or before the first frame, so the pool's start-up sees them.
    /// </summary>
    public static ObjectPool CreatePool(GameObject parent, CombatArt art, AudioClip? coinSound = null)
    {
        var go = parent.CreateChild("Object Pool");
        var pool = go.AddComponent<ObjectPool>();
        ApplyTo(pool, art, coinSound);
        return pool;
    }
}
