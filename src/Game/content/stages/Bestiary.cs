/*
 * Defines fourteen enemy kinds as plain data and hands them out through one object made by the
 * static Build method. Each kind sets its art, HP, rewards and movement once, and carries a
 * Loadouts function that is run with a band number to get the guns for that band. Inside those
 * functions Orb and Rice make a basic gun, a with expression adds aim, bursts and timing, and Fan
 * or Ring spreads the result before a Loadout collects it. Nothing moves or fires here, and no
 * state is kept from one Loadouts call to the next. AreaSheet takes such kinds and places them in
 * a stage area.
 */
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Combat.ObjectPool;
using AI = Mirrowisp.Game.Enemies.NormalEnemy.AI;

namespace Mirrowisp.Game.Content;

/// <summary>
/// Every regular enemy kind and its six loadouts. Band 0 (the first 30 ranks of Normal) fires sparse, slow, aimed
/// shots; each band after it adds ways, bursts and speed, up to the curtains of band 5. Bullet speeds stay low
/// enough to weave through: 2.4 to 3.4 units per second at band 0, never above 5.5.
/// </summary>
public sealed class Bestiary
{
    /// <summary>
    /// Because the fields are required, an object initializer that leaves one out does not compile,
    /// so a new kind added here must also be filled in by Build. The compiler does not check the
    /// list in All, which has to be extended by hand. The fields are not readonly, so assigning one
    /// later changes what every holder of this Bestiary sees. To vary a kind for one placement,
    /// copy it using a with expression, as AreaSheet.At does when stopAt is given: the copy gets
    /// its own MoveTime and the kind held here keeps its value.
    /// </summary>
    public required EnemyKind Crane, Crow, Kite, Lantern, Ninja, Umbrella, Oni, StoneLantern, FanDrone, MaskSpirit, BladeTop, Kabuto, Wisp, WarKite;

    /// <summary>
    /// Builds a new array on each read, in the order of the field declarations, so index 0 is Crane
    /// and index 13 is WarKite. The entries are read from the fields at that moment, so a field
    /// assigned afterwards shows up only in the next read. A caller that loops by index should keep
    /// the list in a local, or it allocates an array of fourteen entries for every step. Inserting
    /// a kind in the middle shifts the index of those after it, so append new ones if a caller
    /// relies on positions.
    /// </summary>
    public IReadOnlyList<EnemyKind> All => new[] { Crane, Crow, Kite, Lantern, Ninja, Umbrella, Oni, StoneLantern, FanDrone, MaskSpirit, BladeTop, Kabuto, Wisp, WarKite };

    /// <summary>Bullet speed for a band: <paramref name="slow"/> at band 0, rising 0.3 per band.</summary>
    private static float Sp(int band, float slow) => slow + 0.3f * band;

    /// <summary>
    /// Sets only the bullet type, colours and speed; whatever else a Gun has stays at its default
    /// until the caller adds it using a with expression. The parentheses around such an expression
    /// matter: Fan or Ring must be called on the finished gun, since without them the call would
    /// not apply to the changed copy. Speed is used as given and is not raised by band here.
    /// Callers wanting that pass Sp, so Sakura orbs with a base of 2.8 get 2.8 + 0.3 × 2 = 3.4 at
    /// band 2 and 4.3 at band 5.
    /// </summary>
    private static Gun Orb(Gradient colors, float speed) => new() { Bullet = BulletType.Type1, Colors = colors, Speed = speed };
    /// <summary>
    /// The same starting point as Orb but with the second bullet type, so changing the type here
    /// changes it for every kind that builds its guns through this helper. It is used mostly for
    /// aimed lines and for the second, faster gun beside a fan or ring of orbs. The highest speed
    /// Sp yields for it at band 5 is the Ninja's, 3.2 + 0.3 × 5 = 4.7. Speeds written as plain
    /// numbers, such as the 4.0 of the Kite's second gun at band 5, do not move when the step in Sp
    /// is changed.
    /// </summary>
    private static Gun Rice(Gradient colors, float speed) => new() { Bullet = BulletType.Type2, Colors = colors, Speed = speed };

    /// <summary>
    /// Art is read from the library while this runs, but the Loadouts lambdas run only when called
    /// and build fresh guns each time. In each switch the last arm takes any band outside 0 to 4,
    /// so none throws; where it uses Sp, speed goes on rising past band 5, and the Crane at band 6
    /// gets 2.8 + 1.8 = 4.6. FanDrone and MaskSpirit pass an empty first gun array, which keeps
    /// their guns out of the regular set that Loadout.Of fills. WarKite's Drops is the array
    /// AreaSheet.RandomItem draws from, so an entry added there reaches both.
    /// </summary>
    public static Bestiary Build(ArtLibrary art) => new()
    {
        // Fodder that drifts down in lines and V's and answers with aimed shots.
        Crane = new EnemyKind
        {
            Name = "Paper Crane", Art = art.PaperCrane, HP = 8f, Radius = 0.4f, Score = 100, Coins = 2,
            Ai = AI.MoveDown, Speed = 2.2f,
            Loadouts = b => b switch
            {
                0 => Loadout.Of(Orb(Palette.Sakura, 2.8f) with { Aim = Aim.Player, Cooldown = 3.2f }),
                1 => Loadout.Of(Orb(Palette.Sakura, 3.1f) with { Aim = Aim.Player, Burst = 2, BurstGap = 0.15f, Cooldown = 2.6f }),
                2 => Loadout.Of((Orb(Palette.Sakura, Sp(b, 2.8f)) with { Aim = Aim.Player, Cooldown = 2.4f }).Fan(3, 12f)),
                3 => Loadout.Of((Orb(Palette.Sakura, Sp(b, 2.8f)) with { Aim = Aim.Player, Burst = 2, BurstGap = 0.2f, Cooldown = 2.2f }).Fan(3, 14f)),
                4 => Loadout.Of((Orb(Palette.Sakura, Sp(b, 2.8f)) with { Aim = Aim.Player, Burst = 2, BurstGap = 0.2f, Cooldown = 2.0f }).Fan(5, 24f))
                        .WithShootBack(Orb(Palette.Sakura, 3.2f) with { Aim = Aim.Player }),
                _ => Loadout.Of((Orb(Palette.Sakura, Sp(b, 2.8f)) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.18f, Cooldown = 1.8f }).Fan(5, 24f))
                        .WithShootBack(Orb(Palette.Sakura, 3.0f).Ring(8)),
            },
        },
        // Quick birds: rice grains along their flight, then aimed.
        Crow = new EnemyKind
        {
            Name = "Crow", Art = art.Crow, HP = 5f, Radius = 0.4f, Score = 80, Coins = 1,
            Ai = AI.Straight, Speed = 3.6f, LookMoveDir = true,
            Loadouts = b => b switch
            {
                0 => Loadout.Of(Rice(Palette.Indigo, 3.0f) with { Cooldown = 3.0f }),
                1 => Loadout.Of(Rice(Palette.Indigo, 3.2f) with { Aim = Aim.Player, Cooldown = 2.4f }),
                2 => Loadout.Of(Rice(Palette.Indigo, Sp(b, 3f)) with { Aim = Aim.Player, Rows = 2, RowSpace = 0.3f, Cooldown = 2.0f }),
                3 => Loadout.Of((Rice(Palette.Indigo, Sp(b, 3f)) with { Aim = Aim.Player, Cooldown = 1.8f }).Fan(3, 12f))
                        .WithShootBack(Rice(Palette.Indigo, 3.4f) with { Aim = Aim.Player }),
                4 => Loadout.Of((Rice(Palette.Indigo, Sp(b, 3f)) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.12f, HoldAimInBurst = true, Cooldown = 1.6f }).Fan(3, 12f))
                        .WithShootBack((Rice(Palette.Indigo, 3.4f) with { Aim = Aim.Player }).Fan(3, 15f)),
                _ => Loadout.Of((Rice(Palette.Indigo, Sp(b, 3f)) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.12f, HoldAimInBurst = true, Cooldown = 1.4f }).Fan(5, 20f))
                        .WithShootBack(Rice(Palette.Indigo, 3.2f).Ring(6)),
            },
        },
        // Hovers in, sprays a downward fan while it waits, and climbs away.
        Kite = new EnemyKind
        {
            Name = "Kite", Art = art.Kite, HP = 40f, Radius = 0.5f, Score = 300, Coins = 4,
            Ai = AI.ReturnUp, Speed = 3f, SpeedWaiting = 0.25f, WaitTime = 5f,
            Loadouts = b => b switch
            {
                0 => Loadout.Of((Orb(Palette.Sakura, 2.5f) with { Cooldown = 2.8f }).Fan(5, 30f)),
                1 => Loadout.Of((Orb(Palette.Sakura, 2.8f) with { Cooldown = 2.4f }).Fan(7, 36f)),
                2 => Loadout.Of((Orb(Palette.Sakura, Sp(b, 2.5f)) with { Burst = 2, BurstGap = 0.3f, Cooldown = 2.4f }).Fan(9, 40f)),
                3 => Loadout.Of((Orb(Palette.Sakura, Sp(b, 2.5f)) with { Burst = 3, BurstGap = 0.25f, LessEveryOther = true, Cooldown = 2.0f }).Fan(11, 45f),
                                Rice(Palette.Gold, 3.6f) with { Aim = Aim.Player, Cooldown = 1.6f }),
                4 => Loadout.Of((Orb(Palette.Sakura, Sp(b, 2.5f)) with { Burst = 3, BurstGap = 0.25f, LessEveryOther = true, Cooldown = 1.8f }).Fan(13, 50f),
                                (Rice(Palette.Gold, 3.8f) with { Aim = Aim.Player, Cooldown = 1.4f }).Fan(3, 10f)),
                _ => Loadout.Of((Orb(Palette.Sakura, Sp(b, 2.5f)) with { Burst = 4, BurstGap = 0.22f, LessEveryOther = true, Cooldown = 1.6f }).Fan(15, 60f),
                                (Rice(Palette.Gold, 4.0f) with { Aim = Aim.Player, Cooldown = 1.2f }).Fan(5, 16f))
                        .WithShootBack(Orb(Palette.Sakura, 2.8f).Ring(12)),
            },
        },
        // Floats down, pausing to breathe out rings of embers.
        Lantern = new EnemyKind
        {
            Name = "Lantern Ghost", Art = art.LanternGhost, HP = 24f, Radius = 0.42f, Score = 200, Coins = 3,
            Ai = AI.ReturnDown, Speed = 2.4f, SpeedWaiting = 0.4f, WaitTime = 3.5f,
            Loadouts = b => b switch
            {
                0 => Loadout.Of((Orb(Palette.Ember, 2.4f) with { Cooldown = 3.0f }).Ring(8)),
                1 => Loadout.Of((Orb(Palette.Ember, 2.6f) with { Cooldown = 2.6f }).Ring(10)),
                2 => Loadout.Of((Orb(Palette.Ember, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 6f, Burst = 2, BurstGap = 0.3f, Cooldown = 2.4f }).Ring(12)),
                3 => Loadout.Of((Orb(Palette.Ember, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 5f, Burst = 3, BurstGap = 0.25f, Cooldown = 2.2f }).Ring(14)),
                4 => Loadout.Of((Orb(Palette.Ember, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 4f, Burst = 3, BurstGap = 0.22f, Cooldown = 2.0f }).Ring(18),
                                Rice(Palette.Gold, 3.6f) with { Aim = Aim.Player, Cooldown = 1.5f }),
                _ => Loadout.Of((Orb(Palette.Ember, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 4f, Burst = 4, BurstGap = 0.2f, Cooldown = 1.8f }).Ring(22),
                                (Rice(Palette.Gold, 3.8f) with { Aim = Aim.Player, Cooldown = 1.3f }).Fan(3, 10f))
                        .WithShootBack(Orb(Palette.Ember, 2.6f).Ring(12)),
            },
        },
        // Sweeps in, stops, fires aimed lines held on one aim, then dashes off sideways.
        Ninja = new EnemyKind
        {
            Name = "Straw Hat Ninja", Art = art.StrawHatNinja, HP = 14f, Radius = 0.42f, Score = 150, Coins = 2,
            Ai = AI.ReturnRight, Speed = 3.2f, WaitTime = 2.6f,
            Loadouts = b => b switch
            {
                0 => Loadout.Of(Rice(Palette.Jade, 3.2f) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.12f, HoldAimInBurst = true, Cooldown = 2.6f }),
                1 => Loadout.Of(Rice(Palette.Jade, 3.4f) with { Aim = Aim.Player, Burst = 4, BurstGap = 0.12f, HoldAimInBurst = true, Cooldown = 2.2f }),
                2 => Loadout.Of((Rice(Palette.Jade, Sp(b, 3.2f)) with { Aim = Aim.Player, Burst = 4, BurstGap = 0.12f, HoldAimInBurst = true, Cooldown = 2.0f }).Fan(3, 10f)),
                3 => Loadout.Of((Rice(Palette.Jade, Sp(b, 3.2f)) with { Aim = Aim.Player, Burst = 5, BurstGap = 0.1f, HoldAimInBurst = true, Cooldown = 1.8f }).Fan(3, 12f)),
                4 => Loadout.Of((Rice(Palette.Jade, Sp(b, 3.2f)) with { Aim = Aim.Player, Burst = 5, BurstGap = 0.1f, HoldAimInBurst = true, Cooldown = 1.6f }).Fan(5, 20f))
                        .WithShootBack(Rice(Palette.Jade, 3.6f) with { Aim = Aim.Player }),
                _ => Loadout.Of((Rice(Palette.Jade, Sp(b, 3.2f)) with { Aim = Aim.Player, Burst = 6, BurstGap = 0.09f, HoldAimInBurst = true, Rows = 2, RowSpace = 0.3f, Cooldown = 1.5f }).Fan(5, 22f))
                        .WithShootBack((Rice(Palette.Jade, 3.6f) with { Aim = Aim.Player }).Fan(3, 12f)),
            },
        },
        // Glides across on a slant, turning out a flower of spinning shots.
        Umbrella = new EnemyKind
        {
            Name = "Umbrella Ghost", Art = art.UmbrellaGhost, HP = 20f, Radius = 0.45f, Score = 180, Coins = 3,
            Ai = AI.Straight, Speed = 1.6f,
            Loadouts = b => b switch
            {
                0 => Loadout.Of((Orb(Palette.Violet, 2.2f) with { Aim = Aim.Spin, Period = 3f, Cooldown = 0.9f }).Ring(3)),
                1 => Loadout.Of((Orb(Palette.Violet, 2.4f) with { Aim = Aim.Spin, Period = 3f, Cooldown = 0.7f }).Ring(4)),
                2 => Loadout.Of((Orb(Palette.Violet, Sp(b, 2.2f)) with { Aim = Aim.Spin, Period = 3f, Cooldown = 0.55f, Curve = 15f }).Ring(4)),
                3 => Loadout.Of((Orb(Palette.Violet, Sp(b, 2.2f)) with { Aim = Aim.Spin, Period = 3f, Cooldown = 0.5f, Curve = 15f }).Ring(5),
                                (Orb(Palette.Sakura, Sp(b, 2.0f)) with { Aim = Aim.Spin, Period = -4f, Cooldown = 0.8f }).Ring(3)),
                4 => Loadout.Of((Orb(Palette.Violet, Sp(b, 2.2f)) with { Aim = Aim.Spin, Period = 2.6f, Cooldown = 0.45f, Curve = 18f }).Ring(6),
                                (Orb(Palette.Sakura, Sp(b, 2.0f)) with { Aim = Aim.Spin, Period = -3.5f, Cooldown = 0.6f, Curve = -18f }).Ring(4)),
                _ => Loadout.Of((Orb(Palette.Violet, Sp(b, 2.2f)) with { Aim = Aim.Spin, Period = 2.4f, Cooldown = 0.4f, Curve = 20f }).Ring(7),
                                (Orb(Palette.Sakura, Sp(b, 2.0f)) with { Aim = Aim.Spin, Period = -3f, Cooldown = 0.5f, Curve = -20f }).Ring(5)),
            },
        },
        // Heavy masks: big slow orbs aimed at the player, rings once angered.
        Oni = new EnemyKind
        {
            Name = "Oni Mask", Art = art.OniMask, HP = 70f, Radius = 0.5f, Score = 500, Coins = 6,
            Ai = AI.ReturnUp, Speed = 2.6f, SpeedWaiting = 0.15f, WaitTime = 6f,
            Loadouts = b => b switch
            {
                0 => Loadout.Of((Orb(Palette.Blood, 2.4f) with { Aim = Aim.Player, Scale = 1.5f, Cooldown = 2.6f }).Fan(3, 16f)),
                1 => Loadout.Of((Orb(Palette.Blood, 2.6f) with { Aim = Aim.Player, Scale = 1.5f, Cooldown = 2.4f }).Fan(3, 16f),
                                (Orb(Palette.Ember, 2.2f) with { Cooldown = 3.6f }).Ring(10)),
                2 => Loadout.Of((Orb(Palette.Blood, Sp(b, 2.4f)) with { Aim = Aim.Player, Scale = 1.5f, Burst = 2, BurstGap = 0.3f, Cooldown = 2.2f }).Fan(5, 24f),
                                (Orb(Palette.Ember, 2.4f) with { Cooldown = 3.2f }).Ring(14)),
                3 => Loadout.Of((Orb(Palette.Blood, Sp(b, 2.4f)) with { Aim = Aim.Player, Scale = 1.5f, Burst = 3, BurstGap = 0.3f, Cooldown = 2.0f }).Fan(5, 24f),
                                (Orb(Palette.Ember, 2.6f) with { Aim = Aim.Spin, Period = 8f, Burst = 2, BurstGap = 0.4f, Cooldown = 2.6f }).Ring(16)),
                4 => Loadout.Of((Orb(Palette.Blood, Sp(b, 2.4f)) with { Aim = Aim.Player, Scale = 1.5f, Burst = 3, BurstGap = 0.25f, Cooldown = 1.8f }).Fan(7, 30f),
                                (Orb(Palette.Ember, 2.8f) with { Aim = Aim.Spin, Period = 6f, Burst = 3, BurstGap = 0.35f, Cooldown = 2.2f }).Ring(20)),
                _ => Loadout.Of((Orb(Palette.Blood, Sp(b, 2.4f)) with { Aim = Aim.Player, Scale = 1.5f, Burst = 4, BurstGap = 0.22f, Cooldown = 1.6f }).Fan(7, 30f),
                                (Orb(Palette.Ember, 3.0f) with { Aim = Aim.Spin, Period = 5f, Burst = 4, BurstGap = 0.3f, Cooldown = 2.0f }).Ring(24))
                        .WithShootBack(Orb(Palette.Blood, 2.6f).Ring(16)),
            },
        },
        // Turrets on the ground: they scroll with their area and aim at the player.
        StoneLantern = new EnemyKind
        {
            Name = "Stone Lantern", Art = art.StoneLantern, HP = 32f, Radius = 0.45f, Score = 250, Coins = 3,
            Ai = AI.Static, WaitTime = 60f, FollowArea = true, DontTouch = true,
            Loadouts = b => b switch
            {
                0 => Loadout.Of(Orb(Palette.Gold, 2.6f) with { Aim = Aim.Player, Cooldown = 2.8f }),
                1 => Loadout.Of((Orb(Palette.Gold, 2.9f) with { Aim = Aim.Player, Cooldown = 2.4f }).Fan(3, 12f)),
                2 => Loadout.Of((Orb(Palette.Gold, Sp(b, 2.6f)) with { Aim = Aim.Player, Burst = 2, BurstGap = 0.2f, Cooldown = 2.2f }).Fan(3, 14f)),
                3 => Loadout.Of((Orb(Palette.Gold, Sp(b, 2.6f)) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.18f, Cooldown = 2.0f }).Fan(5, 20f)),
                4 => Loadout.Of((Orb(Palette.Gold, Sp(b, 2.6f)) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.18f, Cooldown = 1.8f }).Fan(5, 20f),
                                Rice(Palette.Ember, 3.0f) with { Aim = Aim.Swing, SwingRange = 50f, Period = 3f, Cooldown = 0.35f }),
                _ => Loadout.Of((Orb(Palette.Gold, Sp(b, 2.6f)) with { Aim = Aim.Player, Burst = 4, BurstGap = 0.16f, Cooldown = 1.6f }).Fan(7, 27f),
                                (Rice(Palette.Ember, 3.2f) with { Aim = Aim.Swing, SwingRange = 60f, Period = 2.6f, Cooldown = 0.25f }).Fan(3, 20f)),
            },
        },
        // Dives straight at where the player was; shoots only on sight and when shot down.
        FanDrone = new EnemyKind
        {
            Name = "Fan Drone", Art = art.FanDrone, HP = 9f, Radius = 0.42f, Score = 120, Coins = 2,
            Ai = AI.Homing, Speed = 3.4f,
            Loadouts = b => b switch
            {
                0 => new Loadout(Array.Empty<Gun>(), new[] { Orb(Palette.Frost, 2.8f) with { Aim = Aim.Player } }),
                1 => new Loadout(Array.Empty<Gun>(), new[] { (Orb(Palette.Frost, 3.0f) with { Aim = Aim.Player }).Fan(3, 12f) }),
                2 => new Loadout(Array.Empty<Gun>(), new[] { (Orb(Palette.Frost, Sp(b, 2.8f)) with { Aim = Aim.Player, Burst = 2, BurstGap = 0.15f }).Fan(3, 12f) },
                                 new[] { Orb(Palette.Frost, 3.0f) with { Aim = Aim.Player } }),
                3 => new Loadout(Array.Empty<Gun>(), new[] { (Orb(Palette.Frost, Sp(b, 2.8f)) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.15f }).Fan(3, 14f) },
                                 new[] { (Orb(Palette.Frost, 3.2f) with { Aim = Aim.Player }).Fan(3, 12f) }),
                4 => new Loadout(Array.Empty<Gun>(), new[] { (Orb(Palette.Frost, Sp(b, 2.8f)) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.12f }).Fan(5, 20f) },
                                 new[] { Orb(Palette.Frost, 3.0f).Ring(8) }),
                _ => new Loadout(Array.Empty<Gun>(), new[] { (Orb(Palette.Frost, Sp(b, 2.8f)) with { Aim = Aim.Player, Burst = 4, BurstGap = 0.12f }).Fan(5, 20f) },
                                 new[] { Orb(Palette.Frost, 3.0f).Ring(12) }),
            },
        },
        // A wandering flame that slowly bends toward the player; bursts on sight.
        MaskSpirit = new EnemyKind
        {
            Name = "Mask Spirit", Art = art.MaskSpirit, HP = 12f, Radius = 0.4f, Score = 160, Coins = 2,
            Ai = AI.Homing, Speed = 2.4f, LookPlayer = true, RotationSpeed = 0.45f, QuietNearPlayer = true,
            Loadouts = b => b switch
            {
                0 => new Loadout(Array.Empty<Gun>(), new[] { (Rice(Palette.Frost, 2.6f) with { Cooldown = 99f }).Ring(6) }),
                1 => new Loadout(Array.Empty<Gun>(), new[] { (Rice(Palette.Frost, 2.8f) with { Cooldown = 99f }).Ring(8) }),
                2 => new Loadout(Array.Empty<Gun>(), new[] { (Rice(Palette.Frost, Sp(b, 2.6f)) with { Burst = 2, BurstGap = 0.3f, Cooldown = 99f }).Ring(10) },
                                 new[] { Rice(Palette.Violet, 3.0f) with { Aim = Aim.Player } }),
                3 => new Loadout(Array.Empty<Gun>(), new[] { (Rice(Palette.Frost, Sp(b, 2.6f)) with { Burst = 2, BurstGap = 0.3f, Cooldown = 99f }).Ring(12) },
                                 new[] { (Rice(Palette.Violet, 3.2f) with { Aim = Aim.Player }).Fan(3, 12f) }),
                4 => new Loadout(Array.Empty<Gun>(), new[] { (Rice(Palette.Frost, Sp(b, 2.6f)) with { Burst = 3, BurstGap = 0.25f, Cooldown = 99f }).Ring(14) },
                                 new[] { Rice(Palette.Violet, 3.0f).Ring(8) }),
                _ => new Loadout(Array.Empty<Gun>(), new[] { (Rice(Palette.Frost, Sp(b, 2.6f)) with { Burst = 3, BurstGap = 0.25f, Cooldown = 99f }).Ring(18) },
                                 new[] { Rice(Palette.Violet, 3.0f).Ring(12) }),
            },
        },
        // Spinning tops that cross the screen, throwing out rings.
        BladeTop = new EnemyKind
        {
            Name = "Blade Top", Art = art.BladeTop, SpinArt = true, HP = 22f, Radius = 0.42f, Score = 200, Coins = 3,
            Ai = AI.Straight, Speed = 2.2f,
            Loadouts = b => b switch
            {
                0 => Loadout.Of((Orb(Palette.Lime, 2.4f) with { Cooldown = 2.2f }).Ring(6)),
                1 => Loadout.Of((Orb(Palette.Lime, 2.6f) with { Cooldown = 2.0f }).Ring(8)),
                2 => Loadout.Of((Orb(Palette.Lime, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 5f, Cooldown = 1.6f }).Ring(10)),
                3 => Loadout.Of((Orb(Palette.Lime, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 4f, Burst = 2, BurstGap = 0.25f, Cooldown = 1.5f }).Ring(12)),
                4 => Loadout.Of((Orb(Palette.Lime, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 4f, Burst = 2, BurstGap = 0.25f, Cooldown = 1.3f, Curve = 12f }).Ring(14)),
                _ => Loadout.Of((Orb(Palette.Lime, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 3.5f, Burst = 3, BurstGap = 0.22f, Cooldown = 1.2f, Curve = 15f }).Ring(16))
                        .WithShootBack(Orb(Palette.Lime, 2.6f).Ring(10)),
            },
        },
        // Armoured helmets: descend, stop, and lay down rows and fans.
        Kabuto = new EnemyKind
        {
            Name = "Kabuto", Art = art.Kabuto, HP = 100f, Radius = 0.52f, Score = 600, Coins = 8,
            Ai = AI.ReturnDown, Speed = 2.2f, SpeedWaiting = 0.1f, WaitTime = 7f,
            Loadouts = b => b switch
            {
                0 => Loadout.Of(Rice(Palette.Blood, 2.8f) with { Aim = Aim.Player, Rows = 2, RowSpace = 0.4f, Burst = 2, BurstGap = 0.2f, Cooldown = 2.6f }),
                1 => Loadout.Of(Rice(Palette.Blood, 3.0f) with { Aim = Aim.Player, Rows = 3, RowSpace = 0.35f, Burst = 2, BurstGap = 0.2f, Cooldown = 2.4f },
                                (Orb(Palette.Gold, 2.4f) with { Cooldown = 3.4f }).Fan(7, 45f)),
                2 => Loadout.Of(Rice(Palette.Blood, Sp(b, 2.8f)) with { Aim = Aim.Player, Rows = 3, RowSpace = 0.35f, Burst = 3, BurstGap = 0.18f, Cooldown = 2.2f },
                                (Orb(Palette.Gold, 2.6f) with { Burst = 2, BurstGap = 0.35f, Cooldown = 3.0f }).Fan(9, 50f)),
                3 => Loadout.Of((Rice(Palette.Blood, Sp(b, 2.8f)) with { Aim = Aim.Player, Rows = 3, RowSpace = 0.35f, Burst = 4, BurstGap = 0.16f, Cooldown = 2.0f }).Fan(3, 14f),
                                (Orb(Palette.Gold, 2.8f) with { Burst = 3, BurstGap = 0.3f, LessEveryOther = true, Cooldown = 2.6f }).Fan(11, 55f)),
                4 => Loadout.Of((Rice(Palette.Blood, Sp(b, 2.8f)) with { Aim = Aim.Player, Rows = 3, RowSpace = 0.35f, Burst = 4, BurstGap = 0.15f, Cooldown = 1.8f }).Fan(5, 22f),
                                (Orb(Palette.Gold, 3.0f) with { Burst = 3, BurstGap = 0.3f, LessEveryOther = true, Cooldown = 2.2f }).Fan(15, 65f)),
                _ => Loadout.Of((Rice(Palette.Blood, Sp(b, 2.8f)) with { Aim = Aim.Player, Rows = 4, RowSpace = 0.3f, Burst = 5, BurstGap = 0.14f, Cooldown = 1.6f }).Fan(5, 22f),
                                (Orb(Palette.Gold, 3.2f) with { Aim = Aim.Swing, SwingRange = 20f, Period = 3f, Burst = 4, BurstGap = 0.28f, LessEveryOther = true, Cooldown = 2.0f }).Fan(17, 70f))
                        .WithShootBack(Orb(Palette.Blood, 2.6f).Ring(16)),
            },
        },
        // Streams of little flames; harmless at first, they answer back later on.
        Wisp = new EnemyKind
        {
            Name = "Wisp", Art = art.Wisp, HP = 3f, Radius = 0.32f, Score = 50, Coins = 1, CoinRange = 0.2f,
            Ai = AI.Straight, Speed = 3.2f, LookMoveDir = true, RotationSpeed = 2f,
            Loadouts = b => b switch
            {
                0 => Loadout.None,
                1 => Loadout.Of(Orb(Palette.Frost, 2.8f) with { Aim = Aim.Player, Cooldown = 4f }),
                2 => Loadout.Of(Orb(Palette.Frost, 3.0f) with { Aim = Aim.Player, Cooldown = 3.2f }),
                3 => Loadout.Of(Orb(Palette.Frost, 3.2f) with { Aim = Aim.Player, Cooldown = 2.8f })
                        .WithShootBack(Orb(Palette.Frost, 3.0f) with { Aim = Aim.Player }),
                4 => Loadout.Of(Orb(Palette.Frost, 3.4f) with { Aim = Aim.Player, Cooldown = 2.4f })
                        .WithShootBack((Orb(Palette.Frost, 3.2f) with { Aim = Aim.Player }).Fan(3, 14f)),
                _ => Loadout.Of((Orb(Palette.Frost, 3.6f) with { Aim = Aim.Player, Cooldown = 2.0f }).Fan(3, 10f))
                        .WithShootBack((Orb(Palette.Frost, 3.2f) with { Aim = Aim.Player }).Fan(3, 14f)),
            },
        },
        // The armoured ship-kite: a small boss of its own, leaves an item box behind.
        WarKite = new EnemyKind
        {
            Name = "War Kite", Art = art.WarKite, HP = 380f, Radius = 0.95f, Score = 3000, Coins = 20, CoinRange = 1.2f,
            Ai = AI.ReturnUp, Speed = 2f, SpeedWaiting = 0.05f, WaitTime = 14f,
            DeathEffect = EffectType.Explosion_Cluster,
            Drops = AreaSheet.WeaponKinds,
            Loadouts = b => b switch
            {
                0 => Loadout.Of((Orb(Palette.Dusk, 2.4f) with { Aim = Aim.Spin, Period = 7f, Cooldown = 1.4f, ColorBy = Combat.Shooter.BulletColorType.NumOfShots }).Ring(12),
                                Rice(Palette.Gold, 3.0f) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.15f, Cooldown = 2.4f }),
                1 => Loadout.Of((Orb(Palette.Dusk, 2.6f) with { Aim = Aim.Spin, Period = 6f, Cooldown = 1.2f }).Ring(14),
                                (Rice(Palette.Gold, 3.2f) with { Aim = Aim.Player, Burst = 3, BurstGap = 0.15f, Cooldown = 2.0f }).Fan(3, 10f)),
                2 => Loadout.Of((Orb(Palette.Dusk, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 6f, Cooldown = 1.0f }).Ring(16),
                                (Orb(Palette.Violet, 2.4f) with { Aim = Aim.Spin, Period = -8f, Cooldown = 1.6f }).Ring(8),
                                (Rice(Palette.Gold, 3.4f) with { Aim = Aim.Player, Burst = 4, BurstGap = 0.14f, Cooldown = 1.8f }).Fan(3, 12f)),
                3 => Loadout.Of((Orb(Palette.Dusk, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 5f, Cooldown = 0.9f }).Ring(18),
                                (Orb(Palette.Violet, 2.6f) with { Aim = Aim.Spin, Period = -6f, Cooldown = 1.3f }).Ring(10),
                                (Rice(Palette.Gold, 3.6f) with { Aim = Aim.Player, Burst = 4, BurstGap = 0.12f, Cooldown = 1.6f }).Fan(5, 18f)),
                4 => Loadout.Of((Orb(Palette.Dusk, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 4.5f, Cooldown = 0.8f, Curve = 10f }).Ring(20),
                                (Orb(Palette.Violet, 2.8f) with { Aim = Aim.Spin, Period = -5f, Cooldown = 1.1f, Curve = -10f }).Ring(12),
                                (Rice(Palette.Gold, 3.8f) with { Aim = Aim.Player, Burst = 5, BurstGap = 0.12f, Cooldown = 1.4f }).Fan(5, 18f)),
                _ => Loadout.Of((Orb(Palette.Dusk, Sp(b, 2.4f)) with { Aim = Aim.Spin, Period = 4f, Cooldown = 0.7f, Curve = 12f }).Ring(24),
                                (Orb(Palette.Violet, 3.0f) with { Aim = Aim.Spin, Period = -4.5f, Cooldown = 1.0f, Curve = -12f }).Ring(14),
                                (Rice(Palette.Gold, 4.0f) with { Aim = Aim.Player, Burst = 6, BurstGap = 0.1f, Cooldown = 1.2f }).Fan(7, 24f))
                        .WithShootBack(Orb(Palette.Dusk, 2.8f).Ring(24)),
            },
        },
    };
}
