/*
 * Checks the built character catalog: prices, sheets, hitboxes, loadouts and item boxes, and
 * finally that each character really shoots. Most tests only read the template prototypes. The
 * last one spawns a character into a PlayerScene with its own bullet pool and counts the active
 * bullets. The catalog is built once and shared, so a test that changes a prototype would affect
 * the others.
 */
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Player.ItemBox;

namespace Mirrowisp.Game.Tests.Player;

/// <summary>The character sheets as the shop, the stage generator and a run read them.</summary>
public class CharacterCatalogTests
{
    /// <summary>
    /// Building the art and the catalog is put off until a test first needs it, then reused by the
    /// whole class. The test runner makes a new instance per test, so an instance field would
    /// rebuild it each time.
    /// </summary>
    private static readonly Lazy<CharacterCatalog> Catalog = new(() => CharacterCatalog.Build(ArtLibrary.Build(), null));
    private static CharacterCatalog C => Catalog.Value;

    /// <summary>
    /// Covers ids 0 to 7. Characters added after these are checked only by the tests that walk
    /// C.Characters themselves.
    /// </summary>
    public static IEnumerable<object[]> Ids() => Enumerable.Range(0, 8).Select(i => new object[] { i });

    [Fact]
    public void Eight_characters_the_first_free_and_each_dearer_than_the_last()
    {
        var costs = C.Characters.Select(t => t.Prototype.characterInfo.cost).ToArray();
        // Guards the theories too: with fewer than eight characters, the ids they pass would run
        // off the list.
        Assert.True(costs.Length >= 8);
        Assert.Equal(0, costs[0]);
        for (int i = 1; i < costs.Length; i++) Assert.True(costs[i] > costs[i - 1], $"character {i} is not dearer");
        // At 3000 coins a run, the last character must cost at least 12000, which is four full
        // runs.
        Assert.True(costs[^1] >= 4 * 3000, "the dearest should take many runs of up to 3000 coins");
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void A_character_sheet_is_complete_and_inside_the_designers_limits(int id)
    {
        var pc = C.Characters[id].Prototype;
        var info = pc.characterInfo;
        Assert.False(string.IsNullOrWhiteSpace(info.name));
        Assert.False(string.IsNullOrWhiteSpace(info.name_english));
        // The description must hold a line break in each language, so it spans at least two lines.
        Assert.Contains('\n', info.info);
        Assert.Contains('\n', info.info_english);
        Assert.NotNull(info.sprite_back);
        Assert.NotNull(info.sprite_forward);
        Assert.NotNull(pc.RequireComponent<SpriteRenderer>().Sprite);

        // These are bounds for the starting levels only. A run can go beyond them, as the firing
        // test does with fifteen levels of each weapon.
        var l = pc.shotLevels;
        Assert.InRange(l.shuriken, 0, 13); Assert.InRange(l.kunai, 0, 10); Assert.InRange(l.kama, 0, 20);
        Assert.InRange(l.makibishi, 0, 5); Assert.InRange(l.bomb, 0, 10); Assert.InRange(l.knife, 0, 5);
        Assert.InRange(l.wideShuriken, 0, 10); Assert.InRange(l.arrow, 0, 10); Assert.InRange(l.cakram, 0, 10);
        Assert.InRange(pc.optionLevel, 0, 10);
        Assert.InRange(pc.dropItemBoxRate, 5, 15);

        var s = pc.playerShooters;
        Assert.Equal(5, s.shooters_shuriken.Length);        // enough for shuriken level 15
        Assert.All(new[] { s.shooter_kunai, s.shooter_kama, s.shooter_makibishi, s.shooter_bomb, s.shooter_knife,
            s.shooter_wideShuriken, s.shooter_arrow, s.shooter_cakram }, Assert.NotNull);
        Assert.NotEmpty(s.shooters_special);
        Assert.NotNull(pc.optionTemplate);
        Assert.NotNull(pc.powerUpUITemplate);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void A_character_is_a_player_with_a_small_hitbox_that_survives_its_death_as_an_object(int id)
    {
        var pc = C.Characters[id].Prototype;
        Assert.Equal(TagNames.Player, pc.GameObject.Tag);
        Assert.Equal(Layers.Player, pc.GameObject.Layer);
        // The radius is in world units. Raising the upper bound makes characters easier to hit, so
        // it is a balance limit, not a technical one.
        Assert.InRange(pc.RequireComponent<CircleCollider2D>().Radius, 0.08f, 0.15f);
        Assert.NotNull(pc.GetComponent<Rigidbody2D>());
        Assert.True(pc.RequireComponent<Aircraft>().dontDestroyOnDied);
    }

    [Fact]
    public void Characters_play_differently()
    {
        // Turns a character into one comparable string: its level for each item type, then a
        // number per special shooter. Bullet type 3 with 5 ways gives 305, which stays unambiguous
        // while ways are below 100.
        string Loadout(PlayerController pc) => string.Join(",",
            Enum.GetValues<ItemType>().Select(pc.GetPowerUpLevel)
                .Concat(pc.playerShooters.shooters_special.Select(x => (int)x.pattern.Bullet * 100 + x.pattern.Ways)));
        var loadouts = C.Characters.Select(t => Loadout(t.Prototype)).ToArray();
        Assert.Equal(loadouts.Length, loadouts.Distinct().Count());
        // These three look for at least one character each with two or more units at the start, a
        // guided Huda1 special, and units that move in parallel.
        Assert.Contains(C.Characters, t => t.Prototype.optionLevel >= 2);
        Assert.Contains(C.Characters, t => t.Prototype.playerShooters.shooters_special.Any(x => x.pattern.Guided && x.pattern.Bullet == ObjectPool.BulletType.Huda1));
        Assert.Contains(C.Characters, t => t.Prototype.optionTemplate?.Prototype.optionType == Option.OptionType.MoveInParallel);
    }

    [Fact]
    public void There_is_one_item_box_per_item_type_each_with_its_own_picture()
    {
        var types = Enum.GetValues<ItemType>();
        Assert.Equal(types.Length, C.Items.All.Count);
        foreach (var t in types) Assert.Equal(t, C.Items.For(t).Prototype.itemType);
        // As many different sprites as item types means that no two boxes share a picture.
        Assert.Equal(types.Length, C.Items.All.Select(b => b.Prototype.RequireComponent<SpriteRenderer>().Sprite).Distinct().Count());
        // Option is an item type but not a weapon, so it must be missing from the weapon list
        // while still having a box of its own.
        Assert.DoesNotContain(C.Items.Weapons(), b => b.Prototype.itemType == ItemType.Option);
        Assert.Equal(Option.OptionType.ShotWithPlayer, C.TrailingOption.Prototype.optionType);
        Assert.Equal(Option.OptionType.MoveInParallel, C.ParallelOption.Prototype.optionType);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_character_fires_at_its_start_and_at_level_fifteen_of_every_weapon(int id)
    {
        using var scene = new PlayerScene();
        var pool = new GameObject("Object Pool").AddComponent<ObjectPool>();
        // The pool needs its templates, and the game manager needs the pool, before the character
        // is spawned and starts to fire.
        CombatTemplates.ApplyTo(pool, CombatArt.Placeholder());
        scene.Gm.objectPool = pool;
        var p = scene.Spawn(C.Characters[id]);
        scene.Input.PrimaryButton = true;
        scene.Frame(30);
        int atStart = pool.activeBulletsList.Count;
        Assert.True(atStart > 0);

        foreach (var type in Enum.GetValues<PlayerController.ShotLevels.Type>()) p.shotLevels.LevelUp(type, 15);
        // Raising the levels does not reach the shooters by itself; SetStatus passes the new
        // levels on to their patterns.
        p.playerShooters.SetStatus(p.shotLevels);
        scene.Frame(30);
        // The button is still held from the first part. The higher levels must put more bullets in
        // the air than the starting loadout did.
        Assert.True(pool.activeBulletsList.Count > atStart);
        Assert.All(p.playerShooters.shooters_shuriken, s => Assert.Equal(0.05f, s.pattern.Cooldown));
    }
}
