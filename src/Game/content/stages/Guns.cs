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
public sealed record Gun
{
    public BulletType Bullet { get; init; } = BulletType.Type1;
    public Gradient Colors { get; init; } = Palette.Ember;
    public Shooter.BulletColorType ColorBy { get; init; } = Shooter.BulletColorType.NumOfShots;
    /// <summary>Units per second.</summary>
    public float Speed { get; init; } = 3f;
    /// <summary>Bullets per row.</summary>
    public int Ways { get; init; } = 1;
    /// <summary>Half-width of the fan in degrees.</summary>
    public float Spread { get; init; }
    public float AngleOffset { get; init; }
    public Shooter.SpreadType SpreadBy { get; init; } = Shooter.SpreadType.Regular;
    public bool LessEveryOther { get; init; }
    public int Burst { get; init; } = 1;
    public float BurstGap { get; init; }
    /// <summary>Cool-down after a burst, seconds.</summary>
    public float Cooldown { get; init; } = 2f;
    public int Rows { get; init; } = 1;
    public Shooter.LineAxis RowAxis { get; init; } = Shooter.LineAxis.Horizontal;
    public float RowSpace { get; init; } = 0.5f;
    public Aim Aim { get; init; } = Aim.Forward;
    /// <summary>Fixed turn of the gun from its owner's facing, degrees counter-clockwise.</summary>
    public float Turn { get; init; }
    /// <summary>Spin: seconds per full turn (negative turns clockwise). Swing: seconds per swing.</summary>
    public float Period { get; init; } = 4f;
    /// <summary>Swing amplitude in degrees.</summary>
    public float SwingRange { get; init; } = 30f;
    public bool HoldAimInBurst { get; init; }
    /// <summary>Degrees per second the bullets curve.</summary>
    public float Curve { get; init; }
    public float Scale { get; init; } = 1f;
    public Vector2 Muzzle { get; init; }
    public bool Harmless { get; init; }
    public float Lifetime { get; init; } = 10f;

    /// <summary>A full ring of <paramref name="n"/> bullets, evenly around the circle.</summary>
    public Gun Ring(int n) => this with { Ways = n, Spread = 180f - 180f / n, AngleOffset = 180f / n, SpreadBy = Shooter.SpreadType.Regular };

    public Gun Fan(int ways, float halfWidth) => this with { Ways = ways, Spread = halfWidth, SpreadBy = Shooter.SpreadType.Regular };

    /// <summary>Builds the gun as a child of <paramref name="owner"/>.</summary>
    public Shooter Mount(GameObject owner, string name = "Gun")
    {
        var go = owner.CreateChild(name, Muzzle.X, Muzzle.Y);
        if (Turn != 0f) go.Transform.LocalRotation = MathUtil.RotationZ(Turn);
        var s = go.AddComponent<Shooter>();
        s.bulletType = Bullet;
        s.bulletColor = Colors;
        s.bulletColorType = ColorBy;
        s.bulletScale = new Vector3(Scale, Scale, 1f);
        s.shotPower = Speed;
        s.rotationSpeed = Curve;
        s.damage = 1f;
        s.cycle = Cooldown;
        s.spreadType = SpreadBy;
        s.numOfShots = Ways;
        s.lessWayOnceEveryTwice = LessEveryOther;
        s.spreadAngle = Spread;
        s.angleOffSet = AngleOffset;
        s.range = Lifetime;
        s.burstTimes = Burst;
        s.burstCycle = BurstGap;
        s.line = Rows;
        s.lineAxis = RowAxis;
        s.lineSpace = RowSpace;
        s.fixedRotationWhileBurst = HoldAimInBurst;
        s.nagoyaAttack = Harmless;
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
