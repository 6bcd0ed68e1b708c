/*
 * Follows the character from a hit to the result screen by stepping a PlayerScene in frames of
 * 0.02 s. A hit sets stopTime and starts a countdown, after which the aircraft dies. Calling Die
 * directly skips that countdown and bursts the options at once, and the game manager reaches the
 * Result state about a second after death. The remaining tests cover what surrounds this path: the
 * body switched off by a hit, stealth that lets hits pass, and DisablePlayer, which deactivates
 * the object without destroying it.
 */
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Physics;

namespace Mirrowisp.Game.Tests.Player;

public sealed class PlayerDeathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own scene and
    /// save folder.
    /// </summary>
    private readonly PlayerScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_first_hit_freezes_for_066_seconds_of_unpaused_time_then_the_character_dies()
    {
        var p = scene.Spawn();
        p.GetAircraft().Damage(1f, false);
        Assert.True(scene.Gm.stopTime);
        Assert.Equal(1f, p.GetAircraft().HP);      // hits never lower the character's hit points

        scene.Frame(20);                            // 0.4 s
        scene.Host.World.Time.TimeScale = 0f;       // the pause menu holds the countdown
        scene.Frame(100);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.True(scene.Gm.stopTime);
        scene.Host.World.Time.TimeScale = 1f;
        scene.Frame(12);                            // 0.64 s counted
        Assert.True(p.GameObject.ActiveSelf);
        scene.Frame(2);                             // 0.68 s counted
        Assert.False(p.GameObject.ActiveSelf);
        Assert.False(p.GetAircraft().Alive);
        Assert.False(scene.Gm.stopTime);
    }

    [Fact]
    public void Death_bursts_the_options_and_the_result_follows_one_second_later()
    {
        var pool = new GameObject("Object Pool").AddComponent<ObjectPool>();
        CombatTemplates.ApplyTo(pool, CombatArt.Placeholder());
        scene.Gm.objectPool = pool;                 // the bursts' sparks come from it
        var p = scene.Spawn(PlayerScene.Character(pc => pc.optionLevel = 2));
        p.GetAircraft().Die();
        Assert.All(p.options, o => Assert.False(o.GameObject.ActiveSelf));
        Assert.Equal(2, scene.Played(PlayerScene.BurstSound));
        Assert.Equal(2, p.options.Count);          // burst, not removed
        // 48 frames are 0.96 s and the 4 below bring it to 1.04 s, so the two checks bracket the
        // one-second delay.
        scene.Frame(48);
        Assert.Equal(GameManager.State.Playing, scene.Gm.state);
        scene.Frame(4);
        Assert.Equal(GameManager.State.Result, scene.Gm.state);
    }

    [Fact]
    public void Two_hits_in_one_step_end_the_run_once()
    {
        var p = scene.Spawn();
        scene.Gm.Require(scene.Gm.scoreManager).Coin = 5;
        p.GetAircraft().Damage(1f, false);
        p.GetAircraft().Damage(1f, false);
        // 3 s outlast the 0.66 s freeze plus the second before the result, so a second ending
        // would have had time to reach the counters below.
        scene.Frame(150);
        var save = scene.Gm.Require(scene.Gm.saveDataManager).saveData;
        Assert.Equal(5, save.coin);
        Assert.Equal(1, save.playData.gamePlayedTimes);
    }

    [Fact]
    public void A_hit_switches_the_body_off()
    {
        var p = scene.Spawn();
        p.SendMessage("OnDamaged");
        Assert.False(p.RequireComponent<Rigidbody2D>().Simulated);
    }

    [Fact]
    public void Stealth_makes_the_character_half_transparent_and_untouchable_for_a_while()
    {
        var p = scene.Spawn();
        var sprite = p.RequireComponent<Mirrowisp.Platform.Rendering.SpriteRenderer>();
        // The coroutine runs up to its first yield inside StartCoroutine, so the checks below hold
        // before a frame has passed.
        p.StartCoroutine(p.Stealth(0.5f));
        Assert.Equal(0.5f, sprite.Color.a);
        Assert.False(Assert.IsAssignableFrom<Collider2D>(p.GetCollider()).Enabled);
        p.GetAircraft().Damage(1f, false);
        Assert.False(p.IsDying);
        Assert.False(scene.Gm.stopTime);

        // 0.6 s, past the 0.5 s of stealth, so the colour and the collider must be back.
        scene.Frame(30);
        Assert.Equal(1f, sprite.Color.a);
        Assert.True(Assert.IsAssignableFrom<Collider2D>(p.GetCollider()).Enabled);
        Assert.False(p.GetAircraft().IsInvisible);
    }

    [Fact]
    public void DisablePlayer_switches_the_character_off()
    {
        var p = scene.Spawn();
        p.DisablePlayer();
        Assert.False(p.GameObject.ActiveSelf);
        Assert.True(p.Exists);
    }
}
