/*
 * Checks what a hit does to an Aircraft: hit points, death, the messages it sends, sound, flash
 * and death effect. The tests take an aircraft from Enemy and call Damage, with a MessageProbe on
 * the same object counting the damaged and died messages. Hit points, Alive and the counts change
 * inside the call to Damage, while destroying the object and ending the flash wait for a frame, so
 * the point at which scene.Frame is called matters.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Tests.Combat;

public class AircraftTests
{
    private readonly CombatScene scene = new();

    /// <summary>
    /// The sounds and the effect type are set here so that the tests can look for them. One frame
    /// runs before the aircraft is handed over.
    /// </summary>
    private Aircraft Enemy(float hp = 10f)
    {
        var a = scene.Target(TagNames.Enemy, new Vector2(2f, 2f), hp);
        a.damageSound = CombatScene.Beep;
        a.dieSound = CombatScene.Beep;
        a.effectType = ObjectPool.EffectType.Explosion;
        scene.Frame();
        return a;
    }

    private static MessageProbe Probe(Aircraft a) => a.RequireComponent<MessageProbe>();

    [Theory]
    [InlineData(1f, 1f, true)]           // exactly 0 left is lethal
    [InlineData(1f, 0.9999f, false)]     // 0.0001 left is not
    [InlineData(1f, 5f, true)]           // below 0 is lethal
    public void A_hit_kills_at_zero_hit_points_or_below(float hp, float dam, bool dies)
    {
        var a = Enemy(hp);
        a.Damage(dam, false);
        Assert.Equal(!dies, a.Alive);
        Assert.Equal(dies ? 1 : 0, Probe(a).died);
        // Alive is already false after the hit, but the object itself leaves only with the frame,
        // so Exists is checked after it.
        scene.Frame();
        Assert.Equal(!dies, a.Exists);
    }

    [Theory]
    [InlineData(0f, 4f, 6f)]
    [InlineData(0.25f, 4f, 7f)]
    [InlineData(1f, 4f, 10f)]
    [InlineData(1.5f, 4f, 10f)]          // more than 1 never heals
    [InlineData(-1f, 4f, 6f)]            // a negative resistance never amplifies
    public void Resistance_scales_damage_within_zero_to_one(float resistance, float dam, float expectedHp)
    {
        var a = Enemy(10f);
        a.DamageResistance = resistance;
        // What is left is 10 - 4 × (1 - resistance), with the resistance held between 0 and 1:
        // 0.25 leaves 7, 1.5 counts as 1 and leaves 10, -1 counts as 0 and leaves 6.
        a.Damage(dam, false);
        Assert.Equal(expectedHp, a.HP, 4);
        // Even a fully resisted hit sounds, flashes and reports.
        Assert.Equal(1, scene.SoundsOn("SE Explosion"));
        Assert.True(a.IsFlashing);
        Assert.Equal(1, Probe(a).damaged);
    }

    [Fact]
    public void An_invisible_aircraft_only_reports_the_hit()
    {
        var a = Enemy(10f);
        a.IsInvisible = true;
        // Five times the hit points, so any part of the damage getting through would show in HP or
        // Alive.
        a.Damage(50f, false);
        Assert.Equal(10f, a.HP);
        Assert.True(a.Alive);
        Assert.False(a.IsFlashing);
        Assert.Equal(0, scene.SoundsOn("SE Explosion"));
        Assert.Equal((1, 0), (Probe(a).damaged, Probe(a).died));
    }

    [Fact]
    public void A_dead_aircraft_reports_later_hits_and_does_nothing_else()
    {
        var a = Enemy(10f);
        a.Alive = false;
        a.Damage(20f, false);
        Assert.Equal((1, 0), (Probe(a).damaged, Probe(a).died));
        Assert.Equal(10f, a.HP);
        Assert.False(a.IsFlashing);
        Assert.Equal(0, scene.SoundsOn("SE Explosion"));
    }

    [Fact]
    public void Two_lethal_hits_in_one_frame_kill_once_with_one_death_effect()
    {
        var a = Enemy(1f);
        // Both hits land before a frame runs, so the second meets an aircraft that is dead but
        // still exists.
        a.Damage(5f, false);
        a.Damage(5f, false);
        Assert.Equal(1, Probe(a).died);
        var effect = Assert.Single(scene.World.Objects, o => o.GetComponent<Effect>() != null).RequireComponent<Effect>();
        Assert.Equal(ObjectPool.EffectType.Explosion, effect.effectType);
        Assert.Equal(new Vector3(2f, 2f, 0f), effect.Transform.Position);
    }

    [Fact]
    public void An_aircraft_with_no_hit_points_dies_on_the_next_hit_even_invisible_and_for_no_damage()
    {
        var a = Enemy(0f);
        a.IsInvisible = true;
        // Nothing is taken off, yet 0 left is already lethal, and being invisible does not hold
        // this death back.
        a.Damage(0f, false);
        Assert.False(a.Alive);
        Assert.Equal(1, Probe(a).died);
    }

    [Fact]
    public void Death_by_damage_kills_the_parts_first_and_skips_destroyed_ones()
    {
        var parent = Enemy(1f);
        var kept = Enemy(5f);
        var gone = Enemy(5f);
        // The one to be destroyed stands first in the list, so dropping it has to leave the part
        // behind it in place.
        parent.childAircrafts.Add(gone);
        parent.childAircrafts.Add(kept);
        GameObject.Destroy(gone.GameObject);
        scene.Frame();                // destroyed at the end of this frame
        scene.Frame();                // and dropped from the list in the next
        Assert.Equal(new[] { kept }, parent.childAircrafts);

        // The part has 5 hit points and took no hit itself; it dies because the parent's lethal
        // damage reaches it.
        parent.Damage(1f, false);
        Assert.False(kept.Alive);
        Assert.Equal(1, Probe(kept).died);
    }

    [Fact]
    public void Die_alone_leaves_the_parts_alive()
    {
        var parent = Enemy(1f);
        var part = Enemy(5f);
        parent.childAircrafts.Add(part);
        // Calling Die directly does not pass the death on to childAircrafts; only the way through
        // Damage does.
        parent.Die();
        Assert.True(part.Alive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Death_destroys_or_only_deactivates_and_a_reactivated_aircraft_is_whole_again(bool keep)
    {
        var a = Enemy(3f);
        a.dontDestroyOnDied = keep;
        a.Damage(3f, false);
        scene.Frame();
        Assert.Equal(keep, a.Exists);
        // Without the flag the object is gone after the frame, so there is nothing left to switch
        // on again.
        if (!keep) return;
        Assert.False(a.GameObject.ActiveSelf);
        // Switching it on revives it with the 3 hit points it began with, not the 0 it died with.
        a.GameObject.SetActive(true);
        Assert.True(a.Alive);
        Assert.Equal(3f, a.HP);
    }

    [Fact]
    public void A_flash_tints_for_a_fiftieth_of_a_second_and_is_not_extended_by_more_hits()
    {
        var a = Enemy(100f);
        Assert.NotNull(a.spriteRenderer);
        // A colour other than white, so a flash that ended by setting white instead of the earlier
        // colour would fail.
        var original = new Color(0.2f, 0.4f, 0.6f, 1f);
        a.spriteRenderer.Color = original;
        a.Damage(1f, false);
        Assert.Equal(Aircraft.FlashColor, a.spriteRenderer.Color);
        a.Damage(1f, false);          // ignored by the running flash
        scene.Frame();                // 0.02 s
        Assert.Equal(original, a.spriteRenderer.Color);
        Assert.False(a.IsFlashing);
    }

    [Fact]
    public void A_flash_holds_its_tint_while_the_game_is_paused()
    {
        var a = Enemy(100f);
        Assert.NotNull(a.spriteRenderer);
        a.Damage(1f, false);
        scene.World.Time.TimeScale = 0f;
        // At a time scale of 0 no game time passes, so ten frames do not use up the 0.02 s of the
        // flash; the first frame at normal scale does.
        scene.Frame(10);
        Assert.Equal(Aircraft.FlashColor, a.spriteRenderer.Color);
        scene.World.Time.TimeScale = 1f;
        scene.Frame();
        Assert.Equal(Color.White, a.spriteRenderer.Color);
    }

    [Fact]
    public void A_death_that_only_deactivates_mid_flash_comes_back_untinted_and_flashes_again()
    {
        var a = Enemy(1f);
        Assert.NotNull(a.spriteRenderer);
        a.dontDestroyOnDied = true;
        a.Damage(1f, false);          // flash starts, then the death switches the object off
        Assert.False(a.GameObject.ActiveSelf);
        a.GameObject.SetActive(true);
        Assert.Equal(Color.White, a.spriteRenderer.Color);
        // Less than the restored hit point, so the aircraft survives to show its flash. A flash
        // still marked as running from before the death would make it ignore this one.
        a.Damage(0.5f, false);
        Assert.True(a.IsFlashing);
    }
}
