// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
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
    public Sprite Type1 { get; private set; }
    /// <summary>Rice-grain enemy bullet, near white for tinting.</summary>
    public Sprite Type2 { get; private set; }
    public Sprite Shuriken1 { get; private set; }
    public Sprite Kunai1 { get; private set; }
    public Sprite Kama1 { get; private set; }
    public Sprite Makibishi1 { get; private set; }
    public Sprite Bomb1 { get; private set; }
    public Sprite Knife1 { get; private set; }
    /// <summary>The larger six-point star.</summary>
    public Sprite Shuriken2 { get; private set; }
    public Sprite Fire1 { get; private set; }
    public Sprite Arrow1 { get; private set; }
    public Sprite Cakram1 { get; private set; }
    /// <summary>Paper talisman.</summary>
    public Sprite Huda1 { get; private set; }
    public Sprite Shotgun1 { get; private set; }

    /// <summary>The round and rice-grain enemy bullets of each stage (0 pine wind, 1 autumn leaves, 2 bellflower), edged for its backdrop.</summary>
    public (Sprite Orb, Sprite Rice)[] StageEnemyBullets { get; private set; }

    // ---- effects ----
    public Sprite[] ExplosionFrames { get; private set; }
    /// <summary>An expanding bright ring, near white for tinting.</summary>
    public Sprite[] CircleFrames { get; private set; }
    public Sprite[] SparkFrames { get; private set; }
    public Sprite[] ClusterExplosionFrames { get; private set; }
    /// <summary>Half a turn of a spinning coin; loop the frames.</summary>
    public Sprite[] CoinFrames { get; private set; }

    // ---- characters ----
    /// <summary>Eight playable ninja, index 0..7.</summary>
    public CharacterSprites[] Characters { get; private set; }

    // ---- enemies (facing down) ----
    public Sprite PaperCrane { get; private set; }
    public Sprite Crow { get; private set; }
    /// <summary>A painted war kite trailing its tail ribbons.</summary>
    public Sprite Kite { get; private set; }
    /// <summary>Chochin obake: a paper lantern ghost.</summary>
    public Sprite LanternGhost { get; private set; }
    /// <summary>Foot ninja under a straw hat, seen from above.</summary>
    public Sprite StrawHatNinja { get; private set; }
    /// <summary>Kasa obake: a one-eyed umbrella.</summary>
    public Sprite UmbrellaGhost { get; private set; }
    public Sprite OniMask { get; private set; }
    /// <summary>A stone lantern turret seen from above, its muzzle pointing down.</summary>
    public Sprite StoneLantern { get; private set; }
    /// <summary>A flying war fan.</summary>
    public Sprite FanDrone { get; private set; }
    /// <summary>A pale mask wrapped in ghost flames.</summary>
    public Sprite MaskSpirit { get; private set; }
    /// <summary>A spinning top with three blades (draw it rotating).</summary>
    public Sprite BladeTop { get; private set; }
    /// <summary>An empty samurai helmet with glowing eyes.</summary>
    public Sprite Kabuto { get; private set; }
    /// <summary>Hitodama: a small blue ghost flame.</summary>
    public Sprite Wisp { get; private set; }
    /// <summary>A large armoured ship-kite, about 2 units wide.</summary>
    public Sprite WarKite { get; private set; }
    /// <summary>All of the enemy sprites above, in the order listed.</summary>
    public Sprite[] Enemies { get; private set; }

    // ---- bosses ----
    /// <summary>Giant oni head; parts "HornLeft", "HornRight" (turrets) and "Core" (forehead jewel).</summary>
    public BossSprites OniBoss { get; private set; }
    /// <summary>Mechanical dragon head; parts "CannonLeft", "CannonRight", "Core" and "Segment" (a body segment to trail behind).</summary>
    public BossSprites DragonBoss { get; private set; }
    /// <summary>Shrine-gate fortress; parts "TurretLeft", "TurretRight" (rotating turrets) and "Core" (sacred mirror).</summary>
    public BossSprites GateBoss { get; private set; }
    public BossSprites[] Bosses { get; private set; }

    // ---- items and helpers ----
    /// <summary>Item boxes indexed by item kind: 0 Shuriken, 1 Kunai, 2 Kama, 3 Makibishi, 4 Bomb, 5 Knife, 6 Option, 7 WideShuriken, 8 Arrow, 9 Cakram.</summary>
    public Sprite[] ItemBoxes { get; private set; }
    /// <summary>The option unit, a small floating spirit orb.</summary>
    public Sprite Option { get; private set; }
    public Sprite PowerUpPopup { get; private set; }
    /// <summary>4 x 4 white, for solid rectangles.</summary>
    public Sprite Pixel { get; private set; }
    /// <summary>A soft round white glow.</summary>
    public Sprite Glow { get; private set; }
    /// <summary>The ring around the character's hit point while focusing.</summary>
    public Sprite FocusRing { get; private set; }

    // ---- stages ----
    /// <summary>0 pine wind, 1 autumn leaves, 2 bellflower.</summary>
    public Backdrop[] Backdrops { get; private set; }

    /// <summary>Every texture created: atlas pages first, then the backdrop textures.</summary>
    public IReadOnlyList<Texture> Textures { get; private set; }
    /// <summary>Every sprite by name (for example "bullet.kunai1", "enemy.crow", "boss.oni.core").</summary>
    public IReadOnlyDictionary<string, Sprite> ByName { get; private set; }
    /// <summary>How long <see cref="Build"/> took.</summary>
    public TimeSpan BuildTime { get; private set; }
    /// <summary>How long each sprite took to draw (on its worker thread), for finding slow drawings.</summary>
    public IReadOnlyList<(string Name, TimeSpan Time)> DrawTimes { get; private set; }

    private ArtLibrary() { }

    /// <summary>True when the pictures came from the content cache rather than being drawn.</summary>
    public bool FromCache { get; private set; }

    public static ArtLibrary Build() => Build(null);

    /// <param name="cache">Where finished pictures are kept between starts; null draws everything.</param>
    public static ArtLibrary Build(ContentCache cache)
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
            Enemies = Sprites(enemies),
            Bosses = bosses.Select(b => new BossSprites(b.design.Title, b.body.Sprite,
                b.parts.Select(p => new BossPart(p.part.Name, p.req.Sprite, p.part.OffsetX / 100f, -p.part.OffsetY / 100f)).ToArray())).ToArray(),
            ItemBoxes = Sprites(items),
            Option = option.Sprite, PowerUpPopup = powerUp.Sprite, Pixel = pixel.Sprite, Glow = glow.Sprite, FocusRing = focusRing.Sprite,
            Backdrops = stages.Select(s => new Backdrop(s.design.Name, s.tile.Sprite, Sprites(s.overlays), s.design.ClearColor)).ToArray(),
            Textures = textures,
        };
        var e = lib.Enemies;
        (lib.PaperCrane, lib.Crow, lib.Kite, lib.LanternGhost, lib.StrawHatNinja, lib.UmbrellaGhost, lib.OniMask) = (e[0], e[1], e[2], e[3], e[4], e[5], e[6]);
        (lib.StoneLantern, lib.FanDrone, lib.MaskSpirit, lib.BladeTop, lib.Kabuto, lib.Wisp, lib.WarKite) = (e[7], e[8], e[9], e[10], e[11], e[12], e[13]);
        (lib.OniBoss, lib.DragonBoss, lib.GateBoss) = (lib.Bosses[0], lib.Bosses[1], lib.Bosses[2]);

        var byName = new Dictionary<string, Sprite>();
        foreach (var s in jobs.AllSprites) byName[s.Name] = s;
        lib.ByName = byName;
        lib.DrawTimes = jobs.DrawTimes.ToArray();
        lib.FromCache = jobs.FromCache;
        lib.BuildTime = clock.Elapsed;
        return lib;
    }
}
