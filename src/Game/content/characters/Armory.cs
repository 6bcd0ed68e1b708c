using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;
using SpreadType = Mirrowisp.Game.Combat.Shooter.SpreadType;

namespace Mirrowisp.Game.Content;

/// <summary>
/// The nine weapons every character carries, as shooters mounted on the character. Each is tuned to be seen and
/// felt at level 1; the weapon levels then write the counts that grow (rows, volleys, bullets, cool-down).
/// </summary>
internal static class Armory
{
    /// <summary>Shuriken shooters: with three levels each, five reach level 15. Their fans widen one by one.</summary>
    public const int ShurikenShooters = 5;
    private static readonly float[] ShurikenFan = { 0f, 4f, 9f, 15f, 22f };

    // The sprites carry each weapon's own colours and outline; a tint could only darken them over the foliage.
    private static readonly Gradient Plain = Gradient.Solid(Color.White);

    /// <summary>Mounts the nine weapons under <paramref name="root"/> and returns them as the character's shooter set.</summary>
    public static PlayerController.PlayerShooters Mount(GameObject root, AudioClip? shotSound)
    {
        var set = new PlayerController.PlayerShooters();
        set.shooters_shuriken = new Shooter[ShurikenShooters];
        for (int i = 0; i < ShurikenShooters; i++)
        {
            var s = Muzzle(root, $"Shuriken {i}", 0f, 0.32f);
            Base(s, BulletType.Shuriken1, Plain, power: 17f, damage: 1f, range: 1.2f, scale: 1.25f);
            s.pattern = s.pattern with
            {
                RotateBullet = true,
                SpreadBy = SpreadType.Regular,
                Spread = ShurikenFan[i],
                Cooldown = 0.2f,
            };
            // Only the main gun sounds: twenty volleys a second of every weapon would drown the stage.
            if (i == 0) s.pattern = s.pattern with { Sound = shotSound };
            set.shooters_shuriken[i] = s;
        }

        var kunai = Muzzle(root, "Kunai", 0f, 0.4f);
        Base(kunai, BulletType.Kunai1, Plain, power: 22f, damage: 1.2f, range: 0.95f, scale: 1.2f);
        kunai.pattern = kunai.pattern with { RowSpace = 0.28f, Cooldown = 0.09f, ColorBy = Shooter.BulletColorType.Line };
        set.shooter_kunai = kunai;

        var kama = Muzzle(root, "Kama", 0f, 0.2f);
        Base(kama, BulletType.Kama1, Plain, power: 10f, damage: 1.4f, range: 1.7f, scale: 1.5f);
        kama.pattern = kama.pattern with
        {
            Ways = 2,
            SpreadBy = SpreadType.Regular,
            Spread = 24f,
            LessEveryOther = true,        // sickles alternate: a pair, then one down the middle
            RotateBullet = true,
            Penetration = 3,
            BurstGap = 0.07f,
            Cooldown = 0.6f,
        };
        set.shooter_kama = kama;

        var makibishi = Muzzle(root, "Makibishi", 0f, 0.25f);
        Base(makibishi, BulletType.Makibishi1, Plain, power: 11f, damage: 1.5f, range: 0.65f, scale: 1.35f);
        makibishi.pattern = makibishi.pattern with
        {
            SpreadBy = SpreadType.Random,  // a scatter of caltrops, never the same twice
            RotateBullet = true,
            Cooldown = 0.42f,
        };
        set.shooter_makibishi = makibishi;

        var bomb = Muzzle(root, "Bomb", 0f, 0.3f);
        Base(bomb, BulletType.Bomb1, Plain, power: 6.5f, damage: 3f, range: 1.5f, scale: 1.6f);
        bomb.pattern = bomb.pattern with
        {
            SplashRange = 1.3f,
            SpreadBy = SpreadType.Random,
            Spread = 9f,
            BurstGap = 0.16f,
            Cooldown = 1.1f,
        };
        set.shooter_bomb = bomb;

        var knife = Muzzle(root, "Knife", 0f, 0f);
        Base(knife, BulletType.Knife1, Plain, power: 11f, damage: 1.2f, range: 0.5f, scale: 1.25f);
        knife.pattern = knife.pattern with
        {
            SpreadBy = SpreadType.Regular,     // with the levels' fan this is a full ring
            Penetration = 1,
            Cooldown = 0.42f,                       // a new ring just before the last one fades: always a guard
        };
        set.shooter_knife = knife;

        var wide = Muzzle(root, "Wide Shuriken", 0f, 0.3f);
        Base(wide, BulletType.Shuriken2, Plain, power: 12.5f, damage: 1.4f, range: 1.3f);
        wide.pattern = wide.pattern with
        {
            Ways = 5,
            SpreadBy = SpreadType.Regular,
            Spread = 38f,
            RotateBullet = true,
            Penetration = 1,
            BurstGap = 0.12f,
            Cooldown = 0.85f,
        };
        set.shooter_wideShuriken = wide;

        var arrow = Muzzle(root, "Arrow", 0f, 0.45f);
        Base(arrow, BulletType.Arrow1, Plain, power: 23f, damage: 2.2f, range: 0.9f, scale: 1.35f);
        arrow.pattern = arrow.pattern with { SpreadBy = SpreadType.Regular, Spread = 12f, Penetration = 2, Cooldown = 0.3f };
        set.shooter_arrow = arrow;

        var cakram = Muzzle(root, "Cakram", 0f, 0.25f);
        Base(cakram, BulletType.Cakram1, Plain, power: 8.5f, damage: 1.1f, range: 2f, scale: 1.35f);
        cakram.pattern = cakram.pattern with
        {
            Ways = 2,
            SpreadBy = SpreadType.Regular,
            Spread = 32f,
            RotateBullet = true,
            Penetration = 6,
            Guided = true,                      // the rings bend toward the nearest enemy
            GuidedRange = 3.5f,
            GuidedSpeed = 2.5f,
            BurstGap = 0.15f,
            Cooldown = 1.1f,
        };
        set.shooter_cakram = cakram;

        return set;
    }

    /// <summary>A shooter on its own child object; <paramref name="angle"/> turns its aim (degrees, counter-clockwise).</summary>
    public static Shooter Muzzle(GameObject root, string name, float x, float y, float angle = 0f)
    {
        var go = root.CreateChild(name, x, y);
        if (angle != 0f) go.Transform.LocalRotation = Platform.Mathematics.MathUtil.RotationZ(angle);
        return go.AddComponent<Shooter>();
    }

    /// <summary>The settings every player shot shares.</summary>
    public static void Base(Shooter s, BulletType type, Gradient color, float power, float damage, float range, float scale = 1f)
    {
        s.pattern = s.pattern with
        {
            Bullet = type,
            Colors = color,
            Speed = power,
            Damage = damage,
            Lifetime = range,
            BulletScale = new Vector3(scale, scale, 1f),
            HoldAimInBurst = true,
        };
    }
}
