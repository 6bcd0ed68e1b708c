/*
 * Builds the templates of the two option units, choosing everything that differs between them from
 * the requested kind. Build wraps the set-up of one object in a template delegate: picture,
 * kinematic body, the Option component and a single shooter made by SpiritShot or ShadowKunai.
 * Each shooter starts from the shared Armory defaults and then changes a few fields of its
 * pattern.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;
using SpreadType = Mirrowisp.Game.Combat.Shooter.SpreadType;

namespace Mirrowisp.Game.Content;

/// <summary>
/// The option units: a spirit orb that trails the character's path firing shuriken, and a shadow double that
/// rides beside it throwing kunai. Both burst in sparks when the character falls.
/// </summary>
internal static class OptionUnits
{
    public static Template<Option> Build(ArtLibrary art, AudioClip? burstSound, Option.OptionType kind)
    {
        // Only ShotWithPlayer gives the trailing spirit; a different kind falls through to the
        // shadow's name, tint and kunai.
        bool trailing = kind == Option.OptionType.ShotWithPlayer;
        return new Template<Option>(trailing ? "Option Spirit" : "Option Shadow", root =>
        {
            root.Layer = Layers.Player;
            var sr = root.AddComponent<SpriteRenderer>();
            sr.Sprite = art.Option;
            sr.SortingOrder = CharacterCatalog.OptionSortingOrder;
            if (!trailing) sr.Color = new Color(0.75f, 0.6f, 1f, 0.9f);
            root.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            // Kinematic, so the unit is placed by code and not pushed about by forces.
            root.AddComponent<Rigidbody2D>().IsKinematic = true;

            var option = root.AddComponent<Option>();
            option.optionType = kind;
            option.deadEffect = ObjectPool.EffectType.Spark;
            option.sparkSound = burstSound;
            option.shooters = trailing ? new[] { SpiritShot(root) } : new[] { ShadowKunai(root) };
            return option;
        });
    }

    private static Shooter SpiritShot(GameObject root)
    {
        var s = Armory.Muzzle(root, "Spirit Shot", 0f, 0.2f);
        Armory.Base(s, BulletType.Shuriken1, Gradient.Of(Color.FromHex(0xf0e4ff), Color.FromHex(0xc8a0ff)), power: 18f, damage: 0.8f, range: 1.1f);
        // Must follow Armory.Base: the with-expression copies the pattern as it stands and
        // replaces just these fields. A 0.14 s cooldown is about seven volleys a second.
        s.pattern = s.pattern with { BulletScale = new Vector3(0.8f, 0.8f, 1f), RotateBullet = true, Cooldown = 0.14f };
        return s;
    }

    private static Shooter ShadowKunai(GameObject root)
    {
        var s = Armory.Muzzle(root, "Shadow Kunai", 0f, 0.25f);
        Armory.Base(s, BulletType.Kunai1, Gradient.Of(Color.FromHex(0xf4e8ff), Color.FromHex(0xa070ff)), power: 24f, damage: 1f, range: 0.9f);
        // Two rows 0.22 apart make a pair of kunai.
        s.pattern = s.pattern with { Rows = 2, RowSpace = 0.22f, Cooldown = 0.12f };
        return s;
    }
}
