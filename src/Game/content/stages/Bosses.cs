/*
 * Builds the data from which the boss fights are spawned: body, mounted parts and guns, with
 * nothing placed in the scene here. All gathers the three boss methods, and each combines sprites
 * from the art library with a body from BossBody, parts from Part and lists of gun functions.
 * Those functions take a rank band from 0 to 5 and scale speed, count and cool-down through Sp, N
 * and Cd. BossSheet.Place later runs the phase functions once per band and mounts the resulting
 * guns, so they should depend on the band alone. No state is kept between calls; each call builds
 * a new sheet.
 */
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Combat.ObjectPool;
using AI = Mirrowisp.Game.Enemies.NormalEnemy.AI;

namespace Mirrowisp.Game.Content;

/// <summary>
/// The three bosses. Each enters from the top, stops, and cycles through its phases while its parts fire their
/// own guns; with every part destroyed it turns to its rage phases. A boss not beaten within its wait flies off.
/// </summary>
public static class Bosses
{
    /// <summary>
    /// Sets only bullet type, colours and speed; the other Gun settings keep their defaults until
    /// the caller changes them on a copy using "with". That expression needs its parentheses
    /// wherever Fan or Ring follows, so that the spread is applied to the finished copy.
    /// </summary>
    private static Gun Orb(Gradient colors, float speed) => new() { Bullet = BulletType.Type1, Colors = colors, Speed = speed };
    /// <summary>
    /// Differs from Orb in the bullet type alone, so swapping one for the other keeps a pattern's
    /// colours, speed and timing.
    /// </summary>
    private static Gun Rice(Gradient colors, float speed) => new() { Bullet = BulletType.Type2, Colors = colors, Speed = speed };

    /// <summary>Speed of a band: <paramref name="slow"/> at band 0, 0.2 more per band.</summary>
    private static float Sp(int band, float slow) => slow + 0.2f * band;
    /// <summary>A count growing from <paramref name="first"/> by <paramref name="step"/> per band.</summary>
    private static int N(int band, int first, int step) => first + step * band;
    /// <summary>A cool-down shrinking from <paramref name="first"/> by 8 % per band.</summary>
    private static float Cd(int band, float first) => first * MathF.Pow(0.92f, band);

    /// <summary>
    /// Leaves MoveTime and Loadouts unset because BossSheet.Place replaces both: the body's guns
    /// come from the sheet's phases, and its move time from the distance to the stop divided by
    /// Speed. With the default start of 12 and stop of 4.6, Speed 2 gives 7.4 / 2 = 3.7 seconds, or
    /// longer if the stop is lowered to clear the HUD. Changing Speed therefore also shifts when
    /// the parts and phases start. IsBoss puts the body at sorting order 20, between decorations at
    /// 19 and parts at 21, and plays its sounds at full volume.
    /// </summary>
    private static EnemyKind BossBody(string name, Sprite art, float hp, float radius) => new()
    {
        Name = name, Art = art, HP = hp, Radius = radius, Score = 30000, Coins = 60, CoinRange = 2f,
        Ai = AI.ReturnUp, Speed = 2f, WaitTime = 80f, IsBoss = true, Bomb = true,
        DeathEffect = EffectType.Explosion_Cluster,
    };

    /// <summary>A part with its own guns, at its art's place on the body.</summary>
    private static BossPartSheet Part(BossPart art, float hp, float radius, Func<int, Loadout> loadouts, bool lookPlayer = false) => new(art, new EnemyKind
    {
        Name = art.Name, Art = art.Sprite,
        HP = hp, Radius = radius, Score = 2000, Coins = 10, CoinRange = 0.8f, LookPlayer = lookPlayer, RotationSpeed = 2f,
        DeathEffect = EffectType.Explosion_Cluster, Loadouts = loadouts,
    });

    /// <summary>Every boss sheet, in the order of their areas.</summary>
    public static BossSheet[] All(ArtLibrary art) => new[] { Oni(art), Dragon(art), Gate(art) };

    /// <summary>
    /// The two phases run in list order, 6 seconds each by the sheet's default PhaseLength. In the
    /// first, the periods 5 and -6 have opposite signs, which is what turns the two rings against
    /// each other; giving both the same sign would lose the crossing pattern. Each ring grows from
    /// 3 shots at band 0 to 8 at band 5, while the first ring's cool-down shrinks from 0.32 to
    /// about 0.21 seconds.
    /// </summary>
    public static BossSheet Oni(ArtLibrary art)
    {
        // Supplies the body sprite and, by name, the part art that also carries each mounting
        // offset. In the horns' fans, "| 1" raises an even count to the next odd one: bands 0 to 5
        // give 1, 3, 3, 5, 5, 7 shots instead of 1 to 6. Both horns repeat the same gun, so a
        // change to one must be copied to the other to keep them matched.
        var b = art.OniBoss;
        return new BossSheet
        {
            Name = "Oni",
            JapaneseTitle = "赤鬼 羅刹丸", EnglishTitle = "RASETSUMARU, THE RED ONI",
            Body = BossBody("Oni", b.Body, hp: 1300f, radius: 1.6f),
            Parts = new[]
            {
                Part(b.Part("HornLeft"), 200f, 0.55f, band => Loadout.Of(
                    (Orb(Palette.Gold, Sp(band, 2.6f)) with { Aim = Aim.Player, Burst = N(band, 2, 1), BurstGap = 0.2f, Cooldown = Cd(band, 2.6f) }).Fan(N(band, 1, 1) | 1, 8f + 3f * band))),
                Part(b.Part("HornRight"), 200f, 0.55f, band => Loadout.Of(
                    (Orb(Palette.Gold, Sp(band, 2.6f)) with { Aim = Aim.Player, Burst = N(band, 2, 1), BurstGap = 0.2f, Cooldown = Cd(band, 2.6f) }).Fan(N(band, 1, 1) | 1, 8f + 3f * band))),
                Part(b.Part("Core"), 260f, 0.42f, band => Loadout.Of(
                    (Orb(Palette.Blood, Sp(band, 2.2f)) with { Scale = 1.3f, Burst = band >= 3 ? 2 : 1, BurstGap = 0.4f, Cooldown = Cd(band, 3.2f) }).Ring(N(band, 10, 3)))),
            },
            Phases = new Func<int, Gun[]>[]
            {
                // Twin spirals turning against each other.
                band => new[]
                {
                    (Orb(Palette.Ember, Sp(band, 2.3f)) with { Aim = Aim.Spin, Period = 5f, Cooldown = Cd(band, 0.32f) }).Ring(N(band, 3, 1)),
                    (Orb(Palette.Sakura, Sp(band, 2.1f)) with { Aim = Aim.Spin, Period = -6f, Cooldown = Cd(band, 0.45f) }).Ring(N(band, 3, 1)),
                },
                // A swinging wall of fans with big aimed orbs.
                band => new[]
                {
                    (Orb(Palette.Blood, Sp(band, 2.4f)) with { Aim = Aim.Swing, SwingRange = 25f, Period = 3f, LessEveryOther = true, Cooldown = Cd(band, 0.9f) }).Fan(N(band, 7, 2), 40f + 4f * band),
                    (Orb(Palette.Gold, Sp(band, 2.2f)) with { Aim = Aim.Player, Scale = 1.6f, Burst = N(band, 2, 1), BurstGap = 0.35f, Cooldown = Cd(band, 2.4f) }).Fan(3, 18f),
                },
            },
            RagePhases = new Func<int, Gun[]>[]
            {
                band => new[]
                {
                    (Orb(Palette.Blood, Sp(band, 2.5f)) with { Aim = Aim.Spin, Period = 3.5f, Cooldown = Cd(band, 0.25f), Curve = 8f }).Ring(N(band, 4, 1)),
                    (Orb(Palette.Ember, Sp(band, 2.3f)) with { Aim = Aim.Spin, Period = -4f, Cooldown = Cd(band, 0.3f), Curve = -8f }).Ring(N(band, 4, 1)),
                    (Rice(Palette.Gold, Sp(band, 3.0f)) with { Aim = Aim.Player, Burst = N(band, 3, 1), BurstGap = 0.12f, HoldAimInBurst = true, Cooldown = Cd(band, 1.8f) }).Fan(N(band, 1, 1) | 1, 12f),
                },
            },
        };
    }

    /// <summary>
    /// The second phase pairs two rings of equal count, speed and cool-down but opposite Curve, so
    /// they bend away from each other; the 9 degree AngleOffset keeps their starting directions
    /// from coinciding. At band 0, with 10 shots per ring, the spacing is 36 degrees, at band 5,
    /// with 25 shots, 14.4.
    /// </summary>
    public static BossSheet Dragon(ArtLibrary art)
    {
        // The cannons' fan count uses integer division: band / 2 * 2 drops the remainder, and N
        // with step 0 adds a constant 1, so bands 0 to 5 give 1, 1, 3, 3, 5, 5. Reordering it to
        // band * 2 / 2 would change the counts. Segment has no enemy kind, which is allowed only
        // because Decoration is true; otherwise Place throws. As a decoration it gets no Aircraft
        // and is not among the parts handed to BossPhases.
        var b = art.DragonBoss;
        return new BossSheet
        {
            Name = "Dragon",
            JapaneseTitle = "機竜 翠嵐", EnglishTitle = "SUIRAN, THE CLOCKWORK DRAGON",
            Body = BossBody("Dragon", b.Body, hp: 1400f, radius: 1.5f),
            Parts = new[]
            {
                Part(b.Part("CannonLeft"), 190f, 0.5f, band => Loadout.Of(
                    (Rice(Palette.Jade, Sp(band, 2.8f)) with { Aim = Aim.Swing, SwingRange = 35f, Period = 2.4f, Rows = band >= 4 ? 2 : 1, RowSpace = 0.3f, Cooldown = Cd(band, 0.5f) }).Fan(N(band, 1, 0) + band / 2 * 2, 10f))),
                Part(b.Part("CannonRight"), 190f, 0.5f, band => Loadout.Of(
                    (Rice(Palette.Jade, Sp(band, 2.8f)) with { Aim = Aim.Swing, SwingRange = 35f, Period = 2.4f, Rows = band >= 4 ? 2 : 1, RowSpace = 0.3f, Cooldown = Cd(band, 0.5f) }).Fan(N(band, 1, 0) + band / 2 * 2, 10f))),
                Part(b.Part("Core"), 260f, 0.42f, band => Loadout.Of(
                    (Orb(Palette.Frost, Sp(band, 2.2f)) with { Aim = Aim.Spin, Period = 7f, Curve = 14f, Cooldown = Cd(band, 2.6f) }).Ring(N(band, 12, 3)))),
                new BossPartSheet(b.Part("Segment"), null, Decoration: true),
            },
            Phases = new Func<int, Gun[]>[]
            {
                // Breath: a wide fan in bursts, every other volley offset by one gap.
                band => new[]
                {
                    (Rice(Palette.Jade, Sp(band, 2.6f)) with { Burst = N(band, 2, 1), BurstGap = 0.26f, LessEveryOther = band >= 3, Cooldown = Cd(band, 1.9f) }).Fan(N(band, 7, 2), 55f),
                    (Orb(Palette.Lime, Sp(band, 2.4f)) with { Aim = Aim.Player, Cooldown = Cd(band, 1.4f) }).Fan(N(band, 1, 1) | 1, 10f),
                },
                // Coils: curving rings that bend into a whirl.
                band => new[]
                {
                    (Orb(Palette.Jade, Sp(band, 2.2f)) with { Curve = 22f, Cooldown = Cd(band, 1.1f) }).Ring(N(band, 10, 3)),
                    (Orb(Palette.Frost, Sp(band, 2.2f)) with { Curve = -22f, Cooldown = Cd(band, 1.1f), AngleOffset = 9f }).Ring(N(band, 10, 3)),
                },
            },
            RagePhases = new Func<int, Gun[]>[]
            {
                band => new[]
                {
                    (Orb(Palette.Jade, Sp(band, 2.4f)) with { Aim = Aim.Spin, Period = 3f, Curve = 18f, Cooldown = Cd(band, 0.28f) }).Ring(N(band, 3, 1)),
                    (Rice(Palette.Lime, Sp(band, 3.0f)) with { Burst = N(band, 3, 1), BurstGap = 0.2f, LessEveryOther = true, Cooldown = Cd(band, 1.6f) }).Fan(N(band, 11, 2), 60f),
                },
            },
        };
    }

    /// <summary>
    /// The curtain guns call neither Fan nor Ring; their density comes from Rows, 4 at band 0 up to
    /// 9 at band 5, and from a second burst shot starting at band 2. The rage version has 5 to 10
    /// rows set closer together and fires bursts of 3 in every band.
    /// </summary>
    public static BossSheet Gate(ArtLibrary art)
    {
        // The turrets set lookPlayer and give their guns no Aim of their own, unlike the horns of
        // Oni, whose guns carry Aim.Player. Because lookPlayer is named ahead of its position,
        // loadouts must be named too. In the last rage gun, "| 1" on a count starting at 3 gives
        // 3, 5, 5, 7, 7, 9 shots for bands 0 to 5.
        var b = art.GateBoss;
        return new BossSheet
        {
            Name = "Gate Fortress",
            JapaneseTitle = "鳥居砦 八咫", EnglishTitle = "YATA, THE TORII FORTRESS",
            Body = BossBody("Gate Fortress", b.Body, hp: 1500f, radius: 1.7f),
            Parts = new[]
            {
                Part(b.Part("TurretLeft"), 210f, 0.5f, lookPlayer: true, loadouts: band => Loadout.Of(
                    (Orb(Palette.Gold, Sp(band, 2.8f)) with { Burst = N(band, 3, 1), BurstGap = 0.14f, HoldAimInBurst = true, Cooldown = Cd(band, 2.0f) }).Fan(N(band, 1, 1) | 1, 6f + 3f * band))),
                Part(b.Part("TurretRight"), 210f, 0.5f, lookPlayer: true, loadouts: band => Loadout.Of(
                    (Orb(Palette.Gold, Sp(band, 2.8f)) with { Burst = N(band, 3, 1), BurstGap = 0.14f, HoldAimInBurst = true, Cooldown = Cd(band, 2.0f) }).Fan(N(band, 1, 1) | 1, 6f + 3f * band))),
                Part(b.Part("Core"), 280f, 0.5f, band => Loadout.Of(
                    (Orb(Palette.Violet, Sp(band, 2.0f)) with { Scale = 1.4f, Burst = 2, BurstGap = 0.5f, Cooldown = Cd(band, 3.0f) }).Fan(N(band, 9, 2), 70f))),
            },
            Phases = new Func<int, Gun[]>[]
            {
                // Curtain: columns of grains falling in rows from across the gate.
                band => new[]
                {
                    Rice(Palette.Ember, Sp(band, 2.4f)) with { Rows = N(band, 4, 1), RowSpace = 0.9f, Burst = band >= 2 ? 2 : 1, BurstGap = 0.25f, Cooldown = Cd(band, 1.3f), Muzzle = new(0f, 0.6f) },
                    (Orb(Palette.Gold, Sp(band, 2.4f)) with { Aim = Aim.Player, Cooldown = Cd(band, 1.6f) }).Fan(3, 14f),
                },
                // Sunburst: a slow ring and a counter-turning ring.
                band => new[]
                {
                    (Orb(Palette.Violet, Sp(band, 2.1f)) with { Aim = Aim.Spin, Period = 8f, Cooldown = Cd(band, 0.8f) }).Ring(N(band, 12, 3)),
                    (Orb(Palette.Sakura, Sp(band, 2.0f)) with { Aim = Aim.Spin, Period = -8f, Cooldown = Cd(band, 1.2f) }).Ring(N(band, 8, 2)),
                },
            },
            RagePhases = new Func<int, Gun[]>[]
            {
                band => new[]
                {
                    Rice(Palette.Ember, Sp(band, 2.6f)) with { Rows = N(band, 5, 1), RowSpace = 0.8f, Burst = 3, BurstGap = 0.2f, Cooldown = Cd(band, 1.2f) },
                    (Orb(Palette.Violet, Sp(band, 2.3f)) with { Aim = Aim.Spin, Period = 4f, Cooldown = Cd(band, 0.3f) }).Ring(N(band, 4, 1)),
                    (Orb(Palette.Gold, Sp(band, 2.6f)) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.2f, Cooldown = Cd(band, 1.6f) }).Fan(N(band, 3, 1) | 1, 16f),
                },
            },
        };
    }
}
