using System.Diagnostics;
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content.Art;

/// <summary>
/// Every sprite of the game, drawn procedurally at start-up. Sprites use 100 pixels per world unit
/// (backdrops 50) and a centred pivot; projectiles point up, enemies face down. All but the backdrops
/// share atlas pages.
/// </summary>
public sealed class ArtLibrary
{
    // ---- bullets (pointing up) ----
    /// <summary>Round enemy bullet, near white: the sprite colour makes it a glowing orb of that colour.</summary>
    public required Sprite Type1 { get; init; }
    /// <summary>Rice-grain enemy bullet, near white for tinting.</summary>
    public required Sprite Type2 { get; init; }
    public required Sprite Shuriken1 { get; init; }
    public required Sprite Kunai1 { get; init; }
    public required Sprite Kama1 { get; init; }
    public required Sprite Makibishi1 { get; init; }
    public required Sprite Bomb1 { get; init; }
    public required Sprite Knife1 { get; init; }
    /// <summary>The larger six-point star.</summary>
    public required Sprite Shuriken2 { get; init; }
    public required Sprite Fire1 { get; init; }
    public required Sprite Arrow1 { get; init; }
    public required Sprite Cakram1 { get; init; }
    /// <summary>Paper talisman.</summary>
    public required Sprite Huda1 { get; init; }
    public required Sprite Shotgun1 { get; init; }

    /// <summary>The round and rice-grain enemy bullets of each stage (0 pine wind, 1 autumn leaves, 2 bellflower), edged for its backdrop.</summary>
    public required (Sprite Orb, Sprite Rice)[] StageEnemyBullets { get; init; }

    // ---- effects ----
    public required Sprite[] ExplosionFrames { get; init; }
    /// <summary>An expanding bright ring, near white for tinting.</summary>
    public required Sprite[] CircleFrames { get; init; }
    public required Sprite[] SparkFrames { get; init; }
    public required Sprite[] ClusterExplosionFrames { get; init; }
    /// <summary>Half a turn of a spinning coin; loop the frames.</summary>
    public required Sprite[] CoinFrames { get; init; }

    // ---- characters ----
    /// <summary>Eight playable ninja, index 0..7.</summary>
    public required CharacterSprites[] Characters { get; init; }

    // ---- enemies (facing down) ----
    public required Sprite PaperCrane { get; init; }
    public required Sprite Crow { get; init; }
    /// <summary>A painted war kite trailing its tail ribbons.</summary>
    public required Sprite Kite { get; init; }
    /// <summary>Chochin obake: a paper lantern ghost.</summary>
    public required Sprite LanternGhost { get; init; }
    /// <summary>Foot ninja under a straw hat, seen from above.</summary>
    public required Sprite StrawHatNinja { get; init; }
    /// <summary>Kasa obake: a one-eyed umbrella.</summary>
    public required Sprite UmbrellaGhost { get; init; }
    public required Sprite OniMask { get; init; }
    /// <summary>A stone lantern turret seen from above, its muzzle pointing down.</summary>
    public required Sprite StoneLantern { get; init; }
    /// <summary>A flying war fan.</summary>
    public required Sprite FanDrone { get; init; }
    /// <summary>A pale mask wrapped in ghost flames.</summary>
    public required Sprite MaskSpirit { get; init; }
    /// <summary>A spinning top with three blades (draw it rotating).</summary>
    public required Sprite BladeTop { get; init; }
    /// <summary>An empty samurai helmet with glowing eyes.</summary>
    public required Sprite Kabuto { get; init; }
    /// <summary>Hitodama: a small blue ghost flame.</summary>
    public required Sprite Wisp { get; init; }
    /// <summary>A large armoured ship-kite, about 2 units wide.</summary>
    public required Sprite WarKite { get; init; }
    /// <summary>All of the enemy sprites above, in the order listed.</summary>
    public required Sprite[] Enemies { get; init; }

    // ---- bosses ----
    /// <summary>Giant oni head; parts "HornLeft", "HornRight" (turrets) and "Core" (forehead jewel).</summary>
    public required BossSprites OniBoss { get; init; }
    /// <summary>Mechanical dragon head; parts "CannonLeft", "CannonRight", "Core" and "Segment" (a body segment to trail behind).</summary>
    public required BossSprites DragonBoss { get; init; }
    /// <summary>Shrine-gate fortress; parts "TurretLeft", "TurretRight" (rotating turrets) and "Core" (sacred mirror).</summary>
    public required BossSprites GateBoss { get; init; }
    public required BossSprites[] Bosses { get; init; }

    // ---- items and helpers ----
    /// <summary>Item boxes indexed by item kind: 0 Shuriken, 1 Kunai, 2 Kama, 3 Makibishi, 4 Bomb, 5 Knife, 6 Option, 7 WideShuriken, 8 Arrow, 9 Cakram.</summary>
    public required Sprite[] ItemBoxes { get; init; }
    /// <summary>The option unit, a small floating spirit orb.</summary>
    public required Sprite Option { get; init; }
    public required Sprite PowerUpPopup { get; init; }
    /// <summary>4 x 4 white, for solid rectangles.</summary>
    public required Sprite Pixel { get; init; }
    /// <summary>A soft round white glow.</summary>
    public required Sprite Glow { get; init; }
    /// <summary>The ring around the character's hit point while focusing.</summary>
    public required Sprite FocusRing { get; init; }

    // ---- stages ----
    /// <summary>0 pine wind, 1 autumn leaves, 2 bellflower.</summary>
    public required Backdrop[] Backdrops { get; init; }

    /// <summary>Every texture created: atlas pages first, then the backdrop textures.</summary>
    public required IReadOnlyList<Texture> Textures { get; init; }
    /// <summary>Every sprite by name (for example "bullet.kunai1", "enemy.crow", "boss.oni.core").</summary>
    public required IReadOnlyDictionary<string, Sprite> ByName { get; init; }
    /// <summary>How long <see cref="Build"/> took.</summary>
    public TimeSpan BuildTime { get; private set; }
    /// <summary>How long each sprite took to draw (on its worker thread), for finding slow drawings.</summary>
    public required IReadOnlyList<(string Name, TimeSpan Time)> DrawTimes { get; init; }

    // Only Build makes one, setting every sprite.
    private ArtLibrary() { }

    /// <summary>True when the pictures came from the content cache rather than being drawn.</summary>
    public bool FromCache { get; private set; }

    public static ArtLibrary Build() => Build(null);

    /// <param name="cache">Where finished pictures are kept between starts; null draws everything.</param>
    public static ArtLibrary Build(ContentCache? cache)
    {
        var clock = Stopwatch.StartNew();
        var jobs = new SpriteJobs();

        var bullets = BulletArt.All.Select(d => jobs.Add(d.Name, d.Width, d.Height, c => BulletArt.Render(c, d))).ToArray();
        // Stage 0's enemy bullets are the pool's Type1 and Type2 above; the other stages edge theirs for their backdrops.
        var stageBullets = BulletArt.StageBullets.Skip(1)
            .Select(p => (orb: jobs.Add(p.Orb.Name, p.Orb.Width, p.Orb.Height, c => BulletArt.Render(c, p.Orb)),
                          rice: jobs.Add(p.Rice.Name, p.Rice.Width, p.Rice.Height, c => BulletArt.Render(c, p.Rice)))).ToArray();

        var explosion = jobs.AddFrames("fx.explosion", EffectArt.ExplosionFrames, EffectArt.ExplosionSize, EffectArt.ExplosionSize, EffectArt.Explosion);
        var circle = jobs.AddFrames("fx.circle", EffectArt.CircleFrames, EffectArt.CircleSize, EffectArt.CircleSize, EffectArt.Ring);
        var spark = jobs.AddFrames("fx.spark", EffectArt.SparkFrames, EffectArt.SparkSize, EffectArt.SparkSize, EffectArt.Spark);
        var cluster = jobs.AddFrames("fx.cluster", EffectArt.ClusterFrames, EffectArt.ClusterSize, EffectArt.ClusterSize, EffectArt.Cluster);
        var coin = jobs.AddFrames("fx.coin", EffectArt.CoinFrames, EffectArt.CoinSize, EffectArt.CoinSize, EffectArt.Coin);

        var characters = CharacterArt.Looks.Select((look, i) => (
            look,
            inGame: jobs.Add($"char.{i}.ingame", CharacterArt.InGameWidth, CharacterArt.InGameHeight, c => CharacterArt.InGame(c, look)),
            icon: jobs.Add($"char.{i}.icon", CharacterArt.IconSize, CharacterArt.IconSize, c => CharacterArt.Icon(c, look)),
            portrait: jobs.Add($"char.{i}.portrait", CharacterArt.PortraitWidth, CharacterArt.PortraitHeight, c => CharacterArt.Portrait(c, look))
        )).ToArray();

        var enemies = EnemyArt.All.Select(e => jobs.Add(e.Name, e.Width, e.Height, e.Draw)).ToArray();

        var bosses = BossArt.All.Select(b => (
            design: b,
            body: jobs.Add(b.Name, b.Width, b.Height, b.Draw),
            parts: b.Parts.Select(p => (part: p, req: jobs.Add($"{b.Name}.{p.Name.ToLowerInvariant()}", p.Width, p.Height, p.Draw))).ToArray()
        )).ToArray();

        var items = Enumerable.Range(0, ItemArt.KindColors.Length).Select(k => jobs.Add($"item.{k}", ItemArt.BoxSize, ItemArt.BoxSize, c => ItemArt.ItemBox(c, k))).ToArray();
        var option = jobs.Add("option", ItemArt.OptionSize, ItemArt.OptionSize, ItemArt.Option);
        var powerUp = jobs.Add("powerup", ItemArt.PowerUpSize, ItemArt.PowerUpSize, ItemArt.PowerUp);
        var pixel = jobs.Add("pixel", 4, 4, ItemArt.Pixel);
        var glow = jobs.Add("glow", ItemArt.GlowSize, ItemArt.GlowSize, ItemArt.Glow);
        var focusRing = jobs.Add("focus-ring", ItemArt.FocusRingSize, ItemArt.FocusRingSize, ItemArt.FocusRing);

        var stages = BackdropArt.All.Select(s => (
            design: s,
            tile: jobs.AddTexture($"stage.{s.Index}.tile", BackdropArt.Width, BackdropArt.Height, s.DrawTile, BackdropArt.PixelsPerUnit),
            overlays: s.Overlays.Select((o, i) => jobs.AddTexture($"stage.{s.Index}.overlay{i}", BackdropArt.Width, BackdropArt.Height, o, BackdropArt.PixelsPerUnit)).ToArray()
        )).ToArray();

        var textures = jobs.Run("art", cache);

        static Sprite[] Sprites(SpriteJobs.Request[] r) => r.Select(x => x.Sprite).ToArray();
        var e = Sprites(enemies);
        var bossSprites = bosses.Select(b => new BossSprites(b.design.Title, b.body.Sprite,
            b.parts.Select(p => new BossPart(p.part.Name, p.req.Sprite, p.part.OffsetX / 100f, -p.part.OffsetY / 100f)).ToArray())).ToArray();
        var byName = new Dictionary<string, Sprite>();
        foreach (var s in jobs.AllSprites) byName[s.Name] = s;
        var lib = new ArtLibrary
        {
            Type1 = bullets[0].Sprite, Type2 = bullets[1].Sprite, Shuriken1 = bullets[2].Sprite, Kunai1 = bullets[3].Sprite,
            Kama1 = bullets[4].Sprite, Makibishi1 = bullets[5].Sprite, Bomb1 = bullets[6].Sprite, Knife1 = bullets[7].Sprite,
            Shuriken2 = bullets[8].Sprite, Fire1 = bullets[9].Sprite, Arrow1 = bullets[10].Sprite, Cakram1 = bullets[11].Sprite,
            Huda1 = bullets[12].Sprite, Shotgun1 = bullets[13].Sprite,
            StageEnemyBullets = new[] { (bullets[0].Sprite, bullets[1].Sprite) }.Concat(stageBullets.Select(b => (b.orb.Sprite, b.rice.Sprite))).ToArray(),
            ExplosionFrames = Sprites(explosion), CircleFrames = Sprites(circle), SparkFrames = Sprites(spark),
            ClusterExplosionFrames = Sprites(cluster), CoinFrames = Sprites(coin),
            Characters = characters.Select(ch => new CharacterSprites(ch.look.Name, ch.inGame.Sprite, ch.icon.Sprite, ch.portrait.Sprite)).ToArray(),
            Enemies = e,
            PaperCrane = e[0], Crow = e[1], Kite = e[2], LanternGhost = e[3], StrawHatNinja = e[4], UmbrellaGhost = e[5], OniMask = e[6],
            StoneLantern = e[7], FanDrone = e[8], MaskSpirit = e[9], BladeTop = e[10], Kabuto = e[11], Wisp = e[12], WarKite = e[13],
            Bosses = bossSprites,
            OniBoss = bossSprites[0], DragonBoss = bossSprites[1], GateBoss = bossSprites[2],
            ItemBoxes = Sprites(items),
            Option = option.Sprite, PowerUpPopup = powerUp.Sprite, Pixel = pixel.Sprite, Glow = glow.Sprite, FocusRing = focusRing.Sprite,
            Backdrops = stages.Select(s => new Backdrop(s.design.Name, s.tile.Sprite, Sprites(s.overlays), s.design.ClearColor)).ToArray(),
            Textures = textures,
            ByName = byName,
            DrawTimes = jobs.DrawTimes.ToArray(),
        };
        lib.FromCache = jobs.FromCache;
        lib.BuildTime = clock.Elapsed;
        return lib;
    }
}
