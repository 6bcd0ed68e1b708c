using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content;

/// <summary>The sprites the combat templates are made of: one per bullet kind, the effect flip-books and the coin.</summary>
public sealed class CombatArt
{
    /// <summary>Bullet sprites indexed by <see cref="ObjectPool.BulletType"/> value.</summary>
    public required Sprite[] Bullets { get; init; }
    public required Sprite[] ExplosionFrames { get; init; }
    public required Sprite[] CircleFrames { get; init; }
    public required Sprite[] SparkFrames { get; init; }
    public required Sprite[] ClusterExplosionFrames { get; init; }
    public required Sprite[] CoinFrames { get; init; }

    public Sprite Bullet(ObjectPool.BulletType type) => Bullets[(int)type];

    /// <summary>The combat sprites of stage <paramref name="stage"/>: its enemy bullets are edged for its backdrop.</summary>
    public static CombatArt From(ArtLibrary art, int stage = 0)
    {
        var enemy = art.StageEnemyBullets[Math.Clamp(stage, 0, art.StageEnemyBullets.Length - 1)];
        return From(art, enemy.Orb, enemy.Rice);
    }

    private static CombatArt From(ArtLibrary art, Sprite type1, Sprite type2) => new()
    {
        Bullets = new[]
        {
            type1, type2, art.Shuriken1, art.Kunai1, art.Kama1, art.Makibishi1, art.Bomb1, art.Knife1,
            art.Shuriken2, art.Fire1, art.Arrow1, art.Cakram1, art.Huda1, art.Shotgun1,
        },
        ExplosionFrames = art.ExplosionFrames,
        CircleFrames = art.CircleFrames,
        SparkFrames = art.SparkFrames,
        ClusterExplosionFrames = art.ClusterExplosionFrames,
        CoinFrames = art.CoinFrames,
    };

    /// <summary>Plain white squares of the real sprites' sizes, for tests and tools that need no pictures.</summary>
    public static CombatArt Placeholder()
    {
        var texture = new Texture("combat.placeholder", new ImageData(192, 192));
        Array.Fill(texture.Pixels.Rgba, (byte)255);
        Sprite Box(string name, int w, int h) => new(name, texture, 0, 0, w, h);
        Sprite[] Frames(string name, int n, int size) => Enumerable.Range(0, n).Select(i => Box($"{name}{i}", size, size)).ToArray();
        return new CombatArt
        {
            Bullets = new[]
            {
                Box("type1", 32, 32), Box("type2", 20, 36), Box("shuriken1", 34, 34), Box("kunai1", 18, 44),
                Box("kama1", 40, 44), Box("makibishi1", 30, 30), Box("bomb1", 34, 40), Box("knife1", 16, 44),
                Box("shuriken2", 60, 60), Box("fire1", 30, 42), Box("arrow1", 14, 52), Box("cakram1", 42, 42),
                Box("huda1", 24, 40), Box("shotgun1", 14, 14),
            },
            ExplosionFrames = Frames("explosion", 10, 128),
            CircleFrames = Frames("circle", 10, 128),
            SparkFrames = Frames("spark", 8, 48),
            ClusterExplosionFrames = Frames("cluster", 12, 192),
            CoinFrames = Frames("coin", 8, 36),
        };
    }
}
