using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Combat.ObjectPool;

namespace Mirrowisp.Game.Content;

/// <summary>Where a gun points: along its owner's facing, at the player, spinning, or swinging to and fro.</summary>
public enum Aim { Forward, Player, Spin, Swing }

/// <summary>
/// One gun of an enemy, written like a line of a pattern sheet: what it fires, how many, how fast, how often,
/// and where it points. Mounted as a child object carrying a <see cref="Shooter"/>.
/// </summary>
public sealed record Gun : ShotPattern
{
    /// <summary>A stage gun starts from the designers' defaults: red-gold type 1 orbs at 3 units a second in an even fan, one damage, two seconds' rest.</summary>
    public Gun()
    {
        Bullet = BulletType.Type1;
        Colors = Palette.Ember;
        Speed = 3f;
        SpreadBy = Shooter.SpreadType.Regular;
        Cooldown = 2f;
        Damage = 1f;
    }

    /// <summary>Uniform size of the bullets (the sheet's shorthand for <see cref="ShotPattern.BulletScale"/>).</summary>
    public float Scale { get => BulletScale.X; init => BulletScale = new Vector3(value, value, 1f); }
    public Aim Aim { get; init; } = Aim.Forward;
    /// <summary>Fixed turn of the gun from its owner's facing, degrees counter-clockwise.</summary>
    public float Turn { get; init; }
    /// <summary>Spin: seconds per full turn (negative turns clockwise). Swing: seconds per swing.</summary>
    public float Period { get; init; } = 4f;
    /// <summary>Swing amplitude in degrees.</summary>
    public float SwingRange { get; init; } = 30f;
    public Vector2 Muzzle { get; init; }

    /// <summary>A full ring of <paramref name="n"/> bullets, evenly around the circle.</summary>
    public Gun Ring(int n) => this with { Ways = n, Spread = 180f - 180f / n, AngleOffset = 180f / n, SpreadBy = Shooter.SpreadType.Regular };

    public Gun Fan(int ways, float halfWidth) => this with { Ways = ways, Spread = halfWidth, SpreadBy = Shooter.SpreadType.Regular };

    /// <summary>Builds the gun as a child of <paramref name="owner"/>.</summary>
    public Shooter Mount(GameObject owner, string name = "Gun")
    {
        var go = owner.CreateChild(name, Muzzle.X, Muzzle.Y);
        if (Turn != 0f) go.Transform.LocalRotation = MathUtil.RotationZ(Turn);
        var s = go.AddComponent<Shooter>();
        s.pattern = this;
        switch (Aim)
        {
            case Aim.Player:
                go.AddComponent<LookAtPlayer>();
                break;
            case Aim.Spin:
                var spin = go.AddComponent<RotateManager>();
                spin.goAround = true;
                spin.range = 180f;
                spin.cycle = MathF.Abs(Period);
                spin.direction = Period >= 0f ? RotateManager.Direction.Left : RotateManager.Direction.Right;
                break;
            case Aim.Swing:
                var swing = go.AddComponent<RotateManager>();
                swing.range = SwingRange;
                swing.cycle = Period;
                swing.roundType = RotateManager.RoundType.Sin;
                break;
        }
        return s;
    }
}

/// <summary>
/// The guns mounted on one object, each distinct gun once (as "Gun 0", "Gun 1", … in the order first asked for), so
/// that a gun several rank bands list is one shooter they share: the one place a sheet's guns become shooters.
/// </summary>
public sealed class GunRack(GameObject owner)
{
    private readonly Dictionary<Gun, Shooter> mounted = new();

    /// <summary>The shooters of <paramref name="guns"/>, in their order, mounting those not mounted yet.</summary>
    public Shooter[] Mount(Gun[] guns)
    {
        if (guns.Length == 0) return Array.Empty<Shooter>();
        var list = new Shooter[guns.Length];
        for (int i = 0; i < guns.Length; i++)
        {
            if (!mounted.TryGetValue(guns[i], out var s)) mounted[guns[i]] = s = guns[i].Mount(owner, $"Gun {mounted.Count}");
            list[i] = s;
        }
        return list;
    }
}

/// <summary>
/// Bullet colour ramps: each family of enemies fires its own. No ramp starts much darker than a relative luminance of
/// 0.3 (deep red 0.28), so a bullet's body still stands out where its dark edge cannot (on the darkest ground).
/// </summary>
public static class Palette
{
    private static Gradient Ramp(uint from, uint to) => Gradient.Of(Color.FromHex(from), Color.FromHex(to));

    public static readonly Gradient Ember = Ramp(0xff7a48, 0xffd36a);
    public static readonly Gradient Sakura = Ramp(0xff8ab8, 0xffe0f0);
    public static readonly Gradient Indigo = Ramp(0x8290ff, 0xc899ff);
    public static readonly Gradient Jade = Ramp(0x3affb0, 0xb0ffe8);
    public static readonly Gradient Frost = Ramp(0x5ad0ff, 0xe0f8ff);
    public static readonly Gradient Gold = Ramp(0xffc040, 0xfff4b0);
    public static readonly Gradient Blood = Ramp(0xff5068, 0xff9a7a);
    public static readonly Gradient Violet = Ramp(0xc26cff, 0xff8aff);
    public static readonly Gradient Lime = Ramp(0x9aff4a, 0xf0ff9a);
    public static readonly Gradient Dusk = new((0f, Color.FromHex(0xff6a9c)), (0.5f, Color.FromHex(0xffb347)), (1f, Color.FromHex(0x7ad8ff)));
}
