/*
 * Checks the rules that turn weapon levels into shot patterns, on shooters built directly and
 * without a scene. Shooters makes a set whose pattern fields hold a marker value, SetStatus
 * applies a ShotLevels record to it, and the tests read back which fields changed and to what.
 * SetStatus may be called repeatedly on one set, so lower levels must also undo what higher ones
 * switched on. Further tests cover targeting, raising levels and reading a level by item type.
 */
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using static Mirrowisp.Game.Player.ItemBox;
using Levels = Mirrowisp.Game.Player.PlayerController.ShotLevels;

namespace Mirrowisp.Game.Tests.Player;

/// <summary>How weapon levels become shooter settings: plain records, no scene needed.</summary>
public class WeaponLevelTests
{
    /// <summary>
    /// Differs from the values the level rules produce in these tests, so a field that still reads
    /// 9 was not written.
    /// </summary>
    private const float Untouched = 9f;

    private static PlayerController.PlayerShooters Shooters(int shuriken = 5)
    {
        // Every call makes its own shooter and pattern, so a change to one weapon cannot show up
        // in another. Ways, Burst and Rows keep their default of 1.
        Shooter S() => new() { pattern = new ShotPattern { Cooldown = Untouched, Spread = Untouched, AngleOffset = Untouched } };
        var set = new PlayerController.PlayerShooters
        {
            shooters_shuriken = Enumerable.Range(0, shuriken).Select(_ => S()).ToArray(),
            shooter_kunai = S(), shooter_kama = S(), shooter_makibishi = S(), shooter_bomb = S(), shooter_knife = S(),
            shooter_wideShuriken = S(), shooter_arrow = S(), shooter_cakram = S(),
            shooters_special = new[] { S() },
        };
        return set;
    }

    [Theory]
    [InlineData(0, new[] { 0, 0, 0, 0, 0 }, new[] { 9f, 9f, 9f, 9f, 9f })]
    [InlineData(1, new[] { 1, 0, 0, 0, 0 }, new[] { 0.2f, 9f, 9f, 9f, 9f })]
    [InlineData(2, new[] { 1, 0, 0, 0, 0 }, new[] { 0.1f, 9f, 9f, 9f, 9f })]
    [InlineData(4, new[] { 1, 2, 0, 0, 0 }, new[] { 0.05f, 0.2f, 9f, 9f, 9f })]
    [InlineData(13, new[] { 1, 2, 2, 2, 2 }, new[] { 0.05f, 0.05f, 0.05f, 0.05f, 0.2f })]
    [InlineData(15, new[] { 1, 2, 2, 2, 2 }, new[] { 0.05f, 0.05f, 0.05f, 0.05f, 0.05f })]
    [InlineData(40, new[] { 1, 2, 2, 2, 2 }, new[] { 0.05f, 0.05f, 0.05f, 0.05f, 0.05f })]   // beyond the last shooter: stays at its best
    public void Every_three_shuriken_levels_switch_on_a_shooter_whose_cool_down_falls(int level, int[] shots, float[] cycles)
    {
        // A shooter takes three levels, with cool-downs of 0.2, 0.1 and 0.05 s; the first fires
        // one shot and the later ones two. Level 13 thus fills four shooters (12 levels) and puts
        // the fifth on its first step, 0.2. A shooter that is off has 0 ways and keeps its old
        // cool-down.
        var set = Shooters();
        set.SetStatus(new Levels { shuriken = level });
        Assert.Equal(shots, set.shooters_shuriken.Select(s => s.pattern.Ways));
        Assert.Equal(cycles, set.shooters_shuriken.Select(s => s.pattern.Cooldown));
    }

    [Fact]
    public void Lower_shuriken_levels_switch_the_later_shooters_off_again()
    {
        var set = Shooters();
        set.SetStatus(new Levels { shuriken = 13 });
        // The second call has to write 0 ways to shooters two to five; skipping those above the
        // level would leave them firing.
        set.SetStatus(new Levels { shuriken = 1 });
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, set.shooters_shuriken.Select(s => s.pattern.Ways));
    }

    [Theory]
    [InlineData(1, 8, 157.5f, 22.5f)]
    [InlineData(2, 16, 168.75f, 11.25f)]
    [InlineData(3, 24, 172.5f, 7.5f)]
    [InlineData(5, 40, 175.5f, 4.5f)]
    public void The_knife_is_a_full_ring_of_eight_knives_per_level(int level, int knives, float spread, float offset)
    {
        // With n = 8 × level knives, the spread is 180 − 180 / n and the offset 180 / n. For level
        // 1, n is 8, which gives 157.5 and 22.5.
        var set = Shooters();
        set.SetStatus(new Levels { knife = level });
        var k = set.shooter_knife;
        Assert.NotNull(k);
        Assert.Equal(knives, k.pattern.Ways);
        Assert.Equal(spread, k.pattern.Spread, 4);
        Assert.Equal(offset, k.pattern.AngleOffset, 4);
        // Evenly spaced from −spread to +spread, turned by the offset: 360 / n apart all the way round.
        Assert.Equal(360f / knives, (2f * spread) / (knives - 1) , 3);
        // The gap between the last knife and the first, 360 − 2 × spread, must equal the others:
        // for 8 knives, 360 − 315 = 45, which is twice the offset.
        Assert.Equal(360f, 2f * spread + 2f * offset, 3);
    }

    [Fact]
    public void A_silent_knife_keeps_a_finite_fan()
    {
        var set = Shooters();
        // With 0 knives the division by n has no finite result, so spread and offset must be left
        // as they were.
        set.SetStatus(new Levels { knife = 0 });
        Assert.NotNull(set.shooter_knife);
        Assert.Equal(0, set.shooter_knife.pattern.Ways);
        Assert.Equal(Untouched, set.shooter_knife.pattern.Spread);
        Assert.Equal(Untouched, set.shooter_knife.pattern.AngleOffset);
    }

    [Fact]
    public void The_other_weapons_take_their_level_and_the_special_shooters_are_left_alone()
    {
        var set = Shooters();
        // Shuriken is given as 0 because it would otherwise start at 3. Every other weapon gets a
        // different level, so a level applied to the wrong shooter shows up.
        set.SetStatus(new Levels { shuriken = 0, kunai = 3, kama = 4, makibishi = 2, bomb = 5, wideShuriken = 6, arrow = 7, cakram = 8 });
        Assert.NotNull(set.shooter_kunai);
        Assert.NotNull(set.shooter_kama);
        Assert.NotNull(set.shooter_makibishi);
        Assert.NotNull(set.shooter_bomb);
        Assert.NotNull(set.shooter_wideShuriken);
        Assert.NotNull(set.shooter_arrow);
        Assert.NotNull(set.shooter_cakram);
        // The level goes into a different field depending on the weapon: rows for kunai, ways for
        // arrow, burst for kama, bomb, wideShuriken and cakram.
        Assert.Equal(3, set.shooter_kunai.pattern.Rows);
        Assert.Equal(4, set.shooter_kama.pattern.Burst);
        // Makibishi does not use its level directly: level 2 gives 5 ways over a spread of 10, and
        // level 0 gives 0 for both.
        Assert.Equal(5, set.shooter_makibishi.pattern.Ways);
        Assert.Equal(10f, set.shooter_makibishi.pattern.Spread);
        Assert.Equal(5, set.shooter_bomb.pattern.Burst);
        Assert.Equal(6, set.shooter_wideShuriken.pattern.Burst);
        Assert.Equal(7, set.shooter_arrow.pattern.Ways);
        Assert.Equal(8, set.shooter_cakram.pattern.Burst);
        var special = set.shooters_special[0];
        // Three times the default of 1 and the marker cool-down: nothing in the special pattern
        // was written.
        Assert.Equal((1, 1, 1, Untouched), (special.pattern.Ways, special.pattern.Burst, special.pattern.Rows, special.pattern.Cooldown));

        set.SetStatus(new Levels { shuriken = 0 });   // a character with every level at 0 fires only its specials
        Assert.Equal(0, set.shooter_kunai.pattern.Rows);
        Assert.Equal(0, set.shooter_makibishi.pattern.Ways);
        Assert.Equal(0f, set.shooter_makibishi.pattern.Spread);
        Assert.Equal(0, set.shooter_arrow.pattern.Ways);
        Assert.Equal(0, set.shooter_cakram.pattern.Burst);
    }

    [Fact]
    public void Every_shooter_aims_at_enemies()
    {
        var set = Shooters();
        set.SetTargetTag();
        // Covers the shuriken array, a single named weapon and the special shooters, which
        // SetStatus skips but targeting must not.
        Assert.All(set.shooters_shuriken.Append(set.shooter_cakram).Append(set.shooters_special[0]),
            s => Assert.Equal(TagNames.Enemy, Assert.IsAssignableFrom<Shooter>(s).targetTag));
    }

    [Fact]
    public void Levels_rise_without_limit_and_unknown_types_change_nothing()
    {
        var levels = new Levels();
        Assert.Equal(3, levels.shuriken);
        levels.LevelUp(Levels.Type.Knife, 7);
        levels.LevelUp(Levels.Type.Knife, 7);
        // A number outside the enum must be ignored without an exception, and reading it back
        // gives 0.
        levels.LevelUp((Levels.Type)99, 5);
        Assert.Equal(14, levels.GetLevel(Levels.Type.Knife));
        Assert.Equal(0, levels.GetLevel((Levels.Type)99));
    }

    [Theory]
    [InlineData(ItemType.Shuriken, 10)]
    [InlineData(ItemType.Kunai, 11)]
    [InlineData(ItemType.Makibishi, 13)]
    [InlineData(ItemType.Knife, 15)]
    [InlineData(ItemType.Option, 4)]
    [InlineData(ItemType.WideShuriken, 16)]   // 7 as an item, 6 as a weapon: mapped by name, not by number
    [InlineData(ItemType.Arrow, 17)]
    [InlineData(ItemType.Cakram, 18)]
    [InlineData((ItemType)10, 0)]
    [InlineData((ItemType)(-1), 0)]
    public void GetPowerUpLevel_reads_the_weapon_named_by_the_item_type(ItemType type, int expected)
    {
        // The character select panel asks the template, not a live character.
        var template = PlayerScene.Character(pc =>
        {
            // Each weapon has its own number, so a wrong mapping is visible in the result. The
            // option level is a separate field, not part of ShotLevels.
            pc.shotLevels = new Levels { shuriken = 10, kunai = 11, kama = 12, makibishi = 13, bomb = 14, knife = 15, wideShuriken = 16, arrow = 17, cakram = 18 };
            pc.optionLevel = 4;
        });
        Assert.Equal(expected, template.Prototype.GetPowerUpLevel(type));
    }
}
