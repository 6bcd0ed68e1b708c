/*
 * Fills in the CharacterSheet objects from which CharacterCatalog.Build makes the player
 * templates. A sheet holds plain values plus a Specials delegate, which mounts nothing until the
 * template's build callback runs it with the character's root. Armory.Mount has by then put the
 * common weapons on that root, so the shooters made here come on top of them and end up in
 * shooters_special. Each shooter helper takes the same path: Muzzle adds a child object with a
 * Shooter, Base writes the shared settings, then a with expression sets the rest. Base has to run
 * before that last step, because it overwrites several pattern fields.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Content.Armory;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;
using SpreadType = Mirrowisp.Game.Combat.Shooter.SpreadType;

namespace Mirrowisp.Game.Content;

/// <summary>
/// The eight playable ninja, cheapest first. Prices climb so that the last one takes a good many runs to save
/// for (a run earns a few hundred to a few thousand coins).
/// </summary>
internal static class CharacterSheets
{
    /// <summary>
    /// A sheet's position here becomes its index in CharacterCatalog.Characters; Look is separate
    /// and picks the art. Nothing sorts the sheets, so the climb from 0 and 600 up to 12000 holds
    /// only while the calls stand in price order, and the free Kagero has to stay at index 0. Each
    /// call builds new sheets, so changing one does not carry over to the next call.
    /// </summary>
    public static CharacterSheet[] All() => new[]
    {
        Kagero(), Ayame(), Kohaku(), Tessai(), Gonzo(), Karasu(), Suzune(), Oboro(),
    };

    /// <summary>The all-rounder everyone starts with.</summary>
    private static CharacterSheet Kagero() => new()
    {
        Look = 0,
        Name = "陽炎",
        NameEnglish = "Kagero",
        Info = "里を出たばかりの若き忍。\n手裏剣とクナイを手堅く使い分け、\n左右に散る「陽炎手裏剣」で脇を守る。\nどんな武器もそつなく伸びる万能型。",
        InfoEnglish = "A young shinobi fresh out of the hidden village.\nSteady with shuriken and kunai, and guards\nhis flanks with the scattering Heat-Haze Stars.\nGrows well with any weapon he finds.",
        Cost = 0,
        Shuriken = 3, Kunai = 1,
        DropItemBoxRate = 8,
        Specials = root => new[]
        {
            Side(root, "Heat Haze Left", -0.3f, 28f),
            Side(root, "Heat Haze Right", 0.3f, -28f),
        },
    };

    /// <summary>
    /// Mounts one half of a mirrored pair, so x and angle must change sign together; a positive
    /// angle turns the aim counter-clockwise. With -0.3 and 28 on the left, 0.3 and -28 on the
    /// right, the muzzles sit 0.6 apart and their aims differ by 56 degrees.
    /// </summary>
    private static Shooter Side(GameObject root, string name, float x, float angle)
    {
        var s = Muzzle(root, name, x, 0.1f, angle);
        // Base stores range as the bullet's Lifetime, not as a distance: at a steady speed of 15,
        // a lifetime of 1.1 carries a star 16.5 units.
        Base(s, BulletType.Shuriken1, Gradient.Of(Color.FromHex(0xfff2d8), Color.FromHex(0xffc888)), power: 15f, damage: 0.8f, range: 1.1f);
        // The with expression yields a changed copy, so it must be assigned back; fields not named
        // keep what Base wrote. Sound is left alone, in keeping with the Armory, which gives the
        // shot clip to its first shuriken gun only.
        s.pattern = s.pattern with { RotateBullet = true, Cooldown = 0.45f };
        return s;
    }

    /// <summary>The kunai specialist: a wall of blades straight ahead.</summary>
    private static CharacterSheet Ayame() => new()
    {
        Look = 1,
        Name = "菖蒲",
        NameEnglish = "Ayame",
        Info = "紫の装束に身を包むくノ一。\nクナイの扱いは里一番で、\n二条の「菖蒲流し」が正面の敵を\n音もなく縫い止める。",
        InfoEnglish = "A kunoichi clad in iris purple, the finest\nkunai hand of her village. Her twin Iris Stream\nstitches whatever stands before her\nto the sky without a sound.",
        Cost = 600,
        Shuriken = 1, Kunai = 3,
        DropItemBoxRate = 8,
        Specials = root => new[]
        {
            Stream(root, "Iris Stream Left", -0.22f, 2.5f),
            Stream(root, "Iris Stream Right", 0.22f, -2.5f),
        },
    };

    /// <summary>
    /// Mirrored like Side, but turned by only 2.5 degrees each way: the streams start 0.44 apart
    /// and open by 5 degrees, so both stay close to straight ahead.
    /// </summary>
    private static Shooter Stream(GameObject root, string name, float x, float angle)
    {
        var s = Muzzle(root, name, x, 0.35f, angle);
        Base(s, BulletType.Kunai1, Gradient.Of(Color.FromHex(0xf4e0ff), Color.FromHex(0xd0a0ff)), power: 26f, damage: 0.9f, range: 0.8f);
        // The short cool-down makes up for light blades: 0.9 damage every 0.1 is a rate of 9 for
        // each stream, 18 when both hit.
        s.pattern = s.pattern with { Cooldown = 0.1f };
        return s;
    }

    /// <summary>The spreader: great fans of wide shuriken and fox-fire.</summary>
    private static CharacterSheet Kohaku() => new()
    {
        Look = 2,
        Name = "琥珀",
        NameEnglish = "Kohaku",
        Info = "狐の面をかぶった気まぐれ者。\n大手裏剣をばらまき、狐火の扇で\n画面いっぱいを焼き払う。\n狙うより、埋め尽くすのが流儀。",
        InfoEnglish = "A whimsical trickster behind a fox mask.\nScatters great shuriken and fans of fox-fire\nacross the whole sky.\nWhy aim when you can fill the air?",
        Cost = 1200,
        Shuriken = 2, WideShuriken = 2,
        DropItemBoxRate = 9,
        Specials = root => new[] { FoxFire(root) },
    };

    private static Shooter FoxFire(GameObject root)
    {
        var s = Muzzle(root, "Fox-Fire Fan", 0f, 0.2f);
        // Slow bullets with a middling lifetime: 8 times 1.1 gives a reach of about 8.8 units.
        Base(s, BulletType.Fire1, Gradient.Of(Color.FromHex(0xfff0a0), Color.FromHex(0xff7a30)), power: 8f, damage: 0.9f, range: 1.1f);
        // A volley holds 7 times 0.9, or 6.3 damage, but a target touched by a single way takes
        // just 0.9. The strength lies in the width covered.
        s.pattern = s.pattern with { Ways = 7, SpreadBy = SpreadType.Regular, Spread = 60f, Cooldown = 0.55f };
        return s;
    }

    /// <summary>The brawler: rings of knives and a point-blank blast, best right up against the enemy.</summary>
    private static CharacterSheet Tessai() => new()
    {
        Look = 3,
        Name = "鉄斎",
        NameEnglish = "Tessai",
        Info = "山寺で拳を鍛えた破戒僧。\n身のまわりに刃の輪を広げ、\n至近の「鉄砲玉」で敵を叩き割る。\n懐に飛び込む勇気が要る玄人向け。",
        InfoEnglish = "A renegade monk who hardened his fists in a\nmountain temple. Spins rings of knives about\nhimself and shatters foes with a point-blank blast.\nFor those brave enough to get close.",
        Cost = 2000,
        Shuriken = 1, Knife = 2, Makibishi = 1,
        DropItemBoxRate = 7,
        Specials = root => new[] { Blast(root) },
    };

    private static Shooter Blast(GameObject root)
    {
        var s = Muzzle(root, "Iron Blast", 0f, 0.3f);
        // The lifetime is what makes this a close-range weapon: 17 times 0.3 ends the shot after
        // about 5.1 units, despite its high speed.
        Base(s, BulletType.Shotgun1, Gradient.Of(Color.FromHex(0xffffff), Color.FromHex(0xffd08a)), power: 17f, damage: 1f, range: 0.3f);
        // Nine bullets of 1 damage make 9 a blast, but only if all of them land. The random
        // scatter makes that likelier the nearer the target is.
        s.pattern = s.pattern with { Ways = 9, SpreadBy = SpreadType.Random, Spread = 20f, Cooldown = 0.28f };
        return s;
    }

    /// <summary>The heavy hitter: slow, piercing, explosive.</summary>
    private static CharacterSheet Gonzo() => new()
    {
        Look = 4,
        Name = "権三",
        NameEnglish = "Gonzo",
        Info = "主家を失った流れ武者。\n剛弓と焙烙玉で道を切り開き、\n一本の「貫き矢」が列をまとめて射抜く。\n弾は少なく、一撃は重い。",
        InfoEnglish = "A wandering warrior whose lord has fallen.\nClears his way with a great bow and fire pots;\nhis Piercing Shaft runs through a whole column.\nFew shots, every one of them heavy.",
        Cost = 3200,
        Shuriken = 2, Arrow = 2, Bomb = 1,
        DropItemBoxRate = 10,
        Specials = root => new[] { PiercingShaft(root) },
    };

    private static Shooter PiercingShaft(GameObject root)
    {
        var s = Muzzle(root, "Piercing Shaft", 0f, 0.5f);
        Base(s, BulletType.Arrow1, Gradient.Of(Color.FromHex(0xffffff), Color.FromHex(0xffe070)), power: 32f, damage: 4f, range: 0.7f);
        // BulletScale must be set after Base, which has just written a scale of 1. It is set here
        // because Base takes one number for both axes, while this shaft is 1.4 by 1.5.
        s.pattern = s.pattern with
        {
            BulletScale = new Vector3(1.4f, 1.5f, 1f),
            Penetration = 8,
            PenetrateWall = true,
            Cooldown = 0.7f,
        };
        return s;
    }

    /// <summary>The commander: two crow spirits trail behind from the start.</summary>
    private static CharacterSheet Karasu() => new()
    {
        Look = 5,
        Name = "烏",
        NameEnglish = "Karasu",
        Info = "烏天狗の血を引く若者。\n二羽の使い魔を従えて出陣し、\n羽根手裏剣と輪刃が群れを追う。\n使い魔を増やすほど空が黒く染まる。",
        InfoEnglish = "A youth with crow-tengu blood. Goes to battle\nwith two spirit familiars already in tow, while\nfeather darts and ring blades hunt the flock.\nThe more familiars, the darker the sky.",
        Cost = 4800,
        Shuriken = 2, Cakram = 1,
        Options = 2,
        DropItemBoxRate = 9,
        Specials = root => new[]
        {
            Feather(root, "Feather Left", -0.35f, 10f),
            Feather(root, "Feather Right", 0.35f, -10f),
        },
    };

    private static Shooter Feather(GameObject root, string name, float x, float angle)
    {
        var s = Muzzle(root, name, x, 0.15f, angle);
        // The same bullet type as Gonzo's shaft; the teal tint and the smaller scale below set it
        // apart.
        Base(s, BulletType.Arrow1, Gradient.Of(Color.FromHex(0xe0fffc), Color.FromHex(0x60e0d8)), power: 20f, damage: 0.8f, range: 0.9f);
        // Two ways from each of the two muzzles send out four darts every 0.3.
        s.pattern = s.pattern with
        {
            BulletScale = new Vector3(0.7f, 0.7f, 1f),
            Ways = 2,
            SpreadBy = SpreadType.Regular,
            Spread = 6f,
            Cooldown = 0.3f,
        };
        return s;
    }

    /// <summary>The mystic: talismans that seek out their targets.</summary>
    private static CharacterSheet Suzune() => new()
    {
        Look = 6,
        Name = "鈴音",
        NameEnglish = "Suzune",
        Info = "社に仕える巫女にして陰の術者。\n放った護符はひとりでに敵を探し、\n逃げる影にも食らいつく。\n避けに集中したい人にうってつけ。",
        InfoEnglish = "A shrine maiden who serves the hidden arts.\nHer talismans seek out foes on their own\nand cling to every fleeing shadow.\nPerfect if you would rather dodge than aim.",
        Cost = 7000,
        Shuriken = 2, Kunai = 1,
        DropItemBoxRate = 8,
        Specials = root => new[]
        {
            Talisman(root, "Talisman Left", -0.4f, 24f),
            Talisman(root, "Talisman Right", 0.4f, -24f),
        },
    };

    /// <summary>
    /// The pair aims 48 degrees apart, and guidance then bends the talismans toward enemies, so the
    /// starting angle matters less here than for unguided pairs.
    /// </summary>
    private static Shooter Talisman(GameObject root, string name, float x, float angle)
    {
        var s = Muzzle(root, name, x, 0.05f, angle);
        // The longest lifetime among the special shooters, which leaves guided shots time to turn:
        // 9 times 2.2 is about 19.8 units of flight.
        Base(s, BulletType.Huda1, Gradient.Of(Color.FromHex(0xffffff), Color.FromHex(0xffe6a0)), power: 9f, damage: 1.5f, range: 2.2f);
        // Guidance is stronger than on the Armory's cakram, with a range of 7 against 3.5 and a
        // speed of 4 against 2.5. Each burst fires twice, 0.1 apart, under the HoldAimInBurst
        // setting from Base.
        s.pattern = s.pattern with
        {
            Guided = true,
            GuidedRange = 7f,
            GuidedSpeed = 4f,
            Burst = 2,
            BurstGap = 0.1f,
            Cooldown = 0.32f,
        };
        return s;
    }

    /// <summary>The master: strong everywhere, with a shadow double at his side.</summary>
    private static CharacterSheet Oboro() => new()
    {
        Look = 7,
        Name = "朧",
        NameEnglish = "Oboro",
        Info = "名も顔も持たぬ伝説の頭領。\n傍らに影分身を立たせ、\n鎌と輪刃と刃の輪で夜を裂く。\n手に入れた者は、里の全てを知る。",
        InfoEnglish = "The legendary master with neither name nor face.\nA shadow double rides at his side as sickles,\nring blades and knives tear the night apart.\nWhoever earns him has learned every secret.",
        Cost = 12000,
        Shuriken = 4, Kama = 1, Knife = 1, Cakram = 1,
        Options = 1,
        OptionKind = Option.OptionType.MoveInParallel,
        DropItemBoxRate = 12,
        Specials = root => new[] { ShadowStar(root) },
    };

    private static Shooter ShadowStar(GameObject root)
    {
        var s = Muzzle(root, "Shadow Star", 0f, 0.3f);
        Base(s, BulletType.Shuriken2, Gradient.Of(Color.FromHex(0xf0d8ff), Color.FromHex(0xb070ff)), power: 11f, damage: 1.6f, range: 1.6f);
        // Guidance is gentler than the talismans', 4.5 and 2 against 7 and 4. Damage comes in
        // larger pieces instead: two stars of 1.6 make 3.2 a volley when both hit.
        s.pattern = s.pattern with
        {
            RotateBullet = true,
            Ways = 2,
            SpreadBy = SpreadType.Regular,
            Spread = 14f,
            Guided = true,
            GuidedRange = 4.5f,
            GuidedSpeed = 2f,
            Cooldown = 0.6f,
        };
        return s;
    }
}
