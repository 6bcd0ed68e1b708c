using System.Numerics;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// What a <see cref="Shooter"/> fires: a volley is <see cref="Rows"/> rows of <see cref="Ways"/> bullets in a fan,
/// a burst <see cref="Burst"/> volleys <see cref="BurstGap"/> seconds apart, then <see cref="Cooldown"/> seconds of
/// rest. A designer's gun (the content's stage guns, the weapons of the armory) is one of these, so the shooter
/// takes the sheet as it is; the weapon levels swap in a copy with their counts. The defaults are those of a bare
/// shooter.
/// </summary>
public record ShotPattern
{
    public ObjectPool.BulletType Bullet { get; init; }
    /// <summary>The bullets' colour ramp, read along the fan, the burst or the rows (<see cref="ColorBy"/>).</summary>
    public Gradient Colors { get; init; } = Gradient.Solid(Color.White);
    public Shooter.BulletColorType ColorBy { get; init; } = Shooter.BulletColorType.NumOfShots;
    public Vector3 BulletScale { get; init; } = Vector3.One;
    /// <summary>The bullets spin as they fly.</summary>
    public bool RotateBullet { get; init; }
    /// <summary>Every volley of a burst leaves at the burst's first aim.</summary>
    public bool HoldAimInBurst { get; init; }
    /// <summary>The bullets ride along with the shooter.</summary>
    public bool MoveWithShooter { get; init; }
    /// <summary>Bullet speed, units per second; also sets the arming delay of <see cref="Harmless"/>.</summary>
    public float Speed { get; init; }
    /// <summary>Bullet turn, degrees per second.</summary>
    public float Curve { get; init; }
    public float Damage { get; init; }
    public float SplashRange { get; init; }
    /// <summary>Rest after a burst, in seconds.</summary>
    public float Cooldown { get; init; }
    public Shooter.SpreadType SpreadBy { get; init; } = Shooter.SpreadType.Random;
    /// <summary>Bullets per row: the ways of the fan.</summary>
    public int Ways { get; init; } = 1;
    /// <summary>Every second volley has one bullet fewer per row.</summary>
    public bool LessEveryOther { get; init; }
    /// <summary>Half-width of the fan in degrees.</summary>
    public float Spread { get; init; }
    public float AngleOffset { get; init; }
    /// <summary>Bullet lifetime in seconds.</summary>
    public float Lifetime { get; init; } = 10f;
    /// <summary>Volleys per burst (1 to 99 for designers).</summary>
    public int Burst { get; init; } = 1;
    public float BurstGap { get; init; }
    /// <summary>Rows per volley (1 to 10 for designers).</summary>
    public int Rows { get; init; } = 1;
    public Shooter.LineAxis RowAxis { get; init; } = Shooter.LineAxis.Horizontal;
    public float RowSpace { get; init; } = 0.5f;
    public int Penetration { get; init; }
    public bool Guided { get; init; }
    public float GuidedRange { get; init; }
    /// <summary>Degrees per frame.</summary>
    public float GuidedSpeed { get; init; }
    public bool PenetrateWall { get; init; }
    /// <summary>Fired bullets are harmless until they have flown about 0.376 units.</summary>
    public bool Harmless { get; init; }
    public ObjectPool.EffectType ShotEffect { get; init; } = ObjectPool.EffectType.None;
    /// <summary>Played with each volley; none for a silent pattern.</summary>
    public AudioClip? Sound { get; init; }
}
