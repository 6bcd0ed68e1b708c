/*
 * Pins down how a NormalEnemy behaves from start-up to death, with a fresh EnemyScene for each
 * case. A typical test places an enemy, steps a frame so that it starts and picks its guns, then
 * steps on and reads velocity, rotation, tag, score or live bullets. Guns fire from three sources:
 * the behaviour loop, first being seen, and shooting back on death; a test that counts one source
 * empties the arrays of the others that could fire. The second class runs a whole area and
 * measures its allocations.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Rendering;
using AI = Mirrowisp.Game.Enemies.NormalEnemy.AI;

namespace Mirrowisp.Game.Tests.Enemies;

public class NormalEnemyTests
{
    // ---------------- start-up: shooter set and hit points ----------------

    [Theory]
    [InlineData(1, "veryEasy")]
    [InlineData(30, "veryEasy")]
    [InlineData(31, "easy")]
    [InlineData(60, "easy")]
    [InlineData(61, "normal")]
    [InlineData(90, "normal")]
    [InlineData(91, "hard")]
    [InlineData(120, "hard")]
    [InlineData(121, "veryhard")]
    [InlineData(150, "veryhard")]
    [InlineData(151, "heaven")]
    [InlineData(999, "heaven")]
    public void The_rank_at_start_picks_the_shooter_set_and_aims_it_at_the_player(int rank, string band)
    {
        using var s = new EnemyScene();
        // Set before the enemy's first frame, when the choice is made. A band is 30 ranks wide and
        // includes its upper end: 30 is still veryEasy, 31 is easy, and everything above 150 is
        // heaven.
        s.Generator.rank = rank;
        var e = s.Enemy(new Vector2(0f, 20f));
        s.Frame();
        var chosen = e.ChosenShooters;
        Assert.NotNull(chosen);
        Assert.Equal(band + " loop", chosen.shooters[0].Name);
        Assert.All(chosen.shooters.Concat(chosen.shooters_onVisible).Concat(chosen.shooters_shootBack),
            sh => Assert.Equal(TagNames.Player, sh.targetTag));

        s.Generator.rank = 1;   // chosen once: a later rank changes nothing
        s.Frame();
        Assert.Same(chosen, e.ChosenShooters);
    }

    /// <summary>
    /// From 10 hit points, level 50 adds 10 on Normal, 8 on Hard and 6 on Hell, so the harder
    /// settings grow them more slowly; NoHPGrowth leaves the 10 as given. HP is checked along with
    /// maxHP because the enemy must start at full health.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Difficulty.Normal, false, 20f)]
    [InlineData(GameManager.Difficulty.Hard, false, 18f)]
    [InlineData(GameManager.Difficulty.Hell, false, 16f)]
    [InlineData(GameManager.Difficulty.Normal, true, 10f)]
    [InlineData(GameManager.Difficulty.Hell, true, 10f)]
    public void Hit_points_at_level_50_grow_by_difficulty_unless_kept(GameManager.Difficulty difficulty, bool keep, float expected)
    {
        using var s = new EnemyScene(difficulty);
        s.Generator.level = 50;
        var e = s.Enemy(new Vector2(0f, 20f), behaviour: b => b with { NoHPGrowth = keep }, hp: 10f);
        s.Frame();
        var a = e.RequireComponent<Aircraft>();
        Assert.Equal(expected, a.maxHP, 4);
        Assert.Equal(expected, a.HP, 4);
    }

    [Fact]
    public void An_enemy_is_untagged_until_first_seen_and_stays_an_enemy_after()
    {
        using var s = new EnemyScene();
        // At 10 units a second the enemy falls from y = 12 to about 6 in the first 0.62 s, which
        // is below the view's top at 8. Two more seconds take it to about −14, past the bottom,
        // where StayUntilKilled keeps it from being removed so that its tag can still be read.
        var e = s.Enemy(new Vector2(0f, 12f), AI.MoveDown, b => b with { Speed = 10f, StayUntilKilled = true });
        s.Frame();
        Assert.Equal(TagNames.Untagged, e.Tag);
        s.Seconds(0.6f);   // into view
        Assert.Equal(TagNames.Enemy, e.Tag);
        s.Seconds(2f);     // and out at the bottom
        Assert.True(e.Exists);
        Assert.Equal(TagNames.Enemy, e.Tag);
    }

    [Fact]
    public void Enemies_ride_the_camera_unless_told_to_stay_in_their_area()
    {
        using var s = new EnemyScene();
        var area = new GameObject("area");
        var riding = s.Enemy(new Vector2(-1f, 3f), parent: area);
        var staying = s.Enemy(new Vector2(1f, 3f), parent: area, behaviour: b => b with { FollowArea = true });
        s.Frame();
        // The first frame moves the enemy under the camera but keeps its world position. From then
        // on it shifts with the camera: 0.5 to the right takes x from −1 to −0.5.
        Assert.Same(s.Camera.Transform, riding.Transform.Parent);
        Assert.Equal(new Vector3(-1f, 3f, 0f), riding.Transform.Position);
        Assert.Same(area.Transform, staying.Transform.Parent);
        s.Camera.Transform.Position += new Vector3(0.5f, 0f, 0f);
        Assert.Equal(-0.5f, riding.Transform.Position.X, 4);
    }

    // ---------------- the behaviour loop ----------------

    private static Vector2 Velocity(NormalEnemy e) => e.GetRigidbody2D().Velocity;

    [Fact]
    public void Move_down_without_a_wait_never_stops_and_fires_all_along()
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 6f), AI.MoveDown, b => b with { Speed = 1f, MoveTime = 0.5f, WaitTime = 0f });
        // 60 frames are 1.2 s and cross the 0.5 s move time twice, so a stop between two legs
        // would show up as a wrong velocity on some frame.
        for (int i = 0; i < 60; i++)
        {
            s.Frame();
            Assert.Equal(new Vector2(0f, -1f), Velocity(e));
        }
        Assert.True(s.LiveBullets >= 1);
    }

    [Fact]
    public void Static_without_a_wait_never_fires_from_its_loop()
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 20f), AI.Static, b => b with { MoveTime = 0f, WaitTime = 0f });
        s.Frame();
        e.Transform.Position = new Vector3(0f, 2f, 0f);   // in view, yet nothing calls for fire
        Assert.NotNull(e.ChosenShooters);
        // Emptied before a frame is stepped with the enemy in view, so the on-visible guns get no
        // chance to fire and a bullet could come only from the loop.
        e.ChosenShooters.shooters_onVisible = Array.Empty<Shooter>();
        s.Seconds(2f);
        Assert.Equal(0, s.LiveBullets);
        Assert.True(e.GetRigidbody2D().IsKinematic);
    }

    /// <summary>
    /// Each kind first comes down at Speed. After 0.42 s the 0.3 s move time is over and the
    /// velocity must point the kind's own way; with no wait in between, the loop has no moment to
    /// fire.
    /// </summary>
    [Theory]
    [InlineData(AI.ReturnUp, 0f, 1f)]
    [InlineData(AI.ReturnDown, 0f, -1f)]
    [InlineData(AI.ReturnRight, 1f, 0f)]
    [InlineData(AI.ReturnLeft, -1f, 0f)]
    public void Return_kinds_without_a_wait_turn_away_at_move_time_without_firing(AI ai, float x, float y)
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 4f), ai, b => b with { Speed = 1f, MoveTime = 0.3f, WaitTime = 0f, StayUntilKilled = true });
        // The scene's rank lies in the veryEasy band, so this is the set the enemy picks on its
        // first frame. Without its on-visible guns, the count shows the loop's fire alone.
        e.shooters_veryEasy.shooters_onVisible = Array.Empty<Shooter>();
        s.Frame();
        Assert.Equal(new Vector2(0f, -1f), Velocity(e));
        s.Seconds(0.4f);
        Assert.Equal(new Vector2(x, y), Velocity(e));
        Assert.Equal(0, s.LiveBullets);
    }

    /// <summary>
    /// The three readings fall in the three stages: 0.1 s is in the move (until 0.2 s), 0.3 s in
    /// the wait (until 0.6 s) and 0.7 s on the way out. ReturnUp and ReturnDown drift down at
    /// SpeedWaiting while they wait; ReturnRight has no vertical speed in either of the later
    /// stages.
    /// </summary>
    [Theory]
    [InlineData(AI.ReturnUp, -0.25f, 1f)]
    [InlineData(AI.ReturnDown, -0.25f, -1f)]
    [InlineData(AI.ReturnRight, 0f, 0f)]
    public void Return_kinds_fire_while_waiting(AI ai, float waitingY, float finalY)
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 4f), ai, b => b with { Speed = 1f, SpeedWaiting = 0.25f, MoveTime = 0.2f, WaitTime = 0.4f, StayUntilKilled = true });
        e.shooters_veryEasy.shooters_onVisible = Array.Empty<Shooter>();
        s.Seconds(0.1f);
        Assert.Equal(0, s.LiveBullets);
        s.Seconds(0.2f);
        Assert.Equal(waitingY, Velocity(e).Y, 4);
        Assert.Equal(1, s.LiveBullets);
        s.Seconds(0.4f);
        Assert.Equal(finalY, Velocity(e).Y, 4);
    }

    [Fact]
    public void Homing_faces_the_player_on_its_first_frame_then_flies_straight()
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(3f, 5f), AI.Homing, b => b with { Speed = 2f });   // player at (0, -5)
        s.Frame();
        // From (3, 5) to the player at (0, −5) is (−3, −10), about (−0.287, −0.958) once
        // normalized, so at speed 2 the x velocity is about −0.575.
        var toPlayer = Vector2.Normalize(new Vector2(-3f, -10f));
        var up = e.Transform.Up;
        Assert.Equal(toPlayer.X, up.X, 3);
        Assert.Equal(toPlayer.Y, up.Y, 3);
        Assert.Equal(toPlayer.X * 2f, Velocity(e).X, 3);

        // The player moves across to the other side; an unchanged heading half a second later
        // shows that the aim is taken once and not followed.
        s.Player.Transform.Position = new Vector3(4f, -5f, 0f);
        s.Seconds(0.5f);
        Assert.Equal(toPlayer.X, e.Transform.Up.X, 3);
    }

    [Theory]
    [InlineData(true, 0f)]        // a standing enemy with both flags falls back to facing the player
    [InlineData(false, 180f)]     // with only lookMoveDir it keeps its facing
    public void Looking_along_a_motionless_velocity_falls_back_to_the_player_or_keeps_facing(bool lookPlayer, float expectedZ)
    {
        using var s = new EnemyScene();
        s.Player.Transform.Position = new Vector3(0f, 9f, 0f);   // straight above: facing it means z = 0
        // Enemies are built facing down, z = 180, so an unchanged 180 means no turn took place. A
        // RotationSpeed of 360 covers the half turn within the two frames, so the angle read is
        // the final facing and not a point on the way.
        var e = s.Enemy(new Vector2(0f, 2f), AI.Static, b => b with { LookMoveDir = true, LookPlayer = lookPlayer, RotationSpeed = 360f });
        s.Frame(2);
        Assert.Equal(expectedZ, e.Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// The second argument is degrees per call at normal time scale, not per second. A target
    /// farther off than that is approached by one step; a nearer one is faced exactly, so the turn
    /// cannot overshoot and swing back and forth.
    /// </summary>
    [Fact]
    public void LookAt_turns_a_fixed_step_and_snaps_when_within_it()
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 20f));
        s.Frame();
        e.Transform.Rotation = Quaternion.Identity;             // facing up
        e.LookAt(new Vector2(-1f, 0f), 10f);                    // left lies 90° counter-clockwise
        Assert.Equal(10f, e.Transform.EulerAngles.Z, 3);
        e.LookAt(new Vector2(1f, 0f), 10f);                     // right: clockwise
        Assert.Equal(0f, e.Transform.EulerAngles.Z, 3);
        e.LookAt(new Vector2(-0.1f, 1f), 10f);                  // about 5.7°: within the step, faces it exactly
        // Zero degrees is up and angles grow counter-clockwise, so a direction slightly to the
        // left, with negative x, gives a positive angle.
        Assert.Equal(MathF.Atan2(0.1f, 1f) * MathUtil.Rad2Deg, e.Transform.EulerAngles.Z, 3);
        Time.TimeScale = 0.5f;
        e.Transform.Rotation = Quaternion.Identity;
        e.LookAt(new Vector2(-1f, 0f), 10f);                    // the step follows the time scale
        Assert.Equal(5f, e.Transform.EulerAngles.Z, 3);
        // The time scale is static and outlives this scene, so it is set back to 1 for the tests
        // that follow.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The cases close in on the edges. The left limit lies between −0.075 and −0.07 and the bottom
    /// one between −0.055 and −0.05, so the rectangle reaches a little past the view on those
    /// sides, while 1.0 at the right or top is already outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.0f, 0.5f, false)]
    [InlineData(0.5f, 1.0f, false)]
    [InlineData(-0.07f, 0.5f, true)]
    [InlineData(0.5f, -0.05f, true)]
    [InlineData(-0.075f, 0.5f, false)]
    [InlineData(0.5f, -0.055f, false)]
    public void Enemies_fire_only_inside_the_firing_rectangle(float vx, float vy, bool fires)
    {
        using var s = new EnemyScene();
        // A static enemy fires from its loop while it waits, so a 5 s wait brings the shot on the
        // first frame and one frame is enough to tell the cases apart.
        var e = s.Enemy(s.AtViewport(vx, vy), AI.Static, b => b with { WaitTime = 5f, StayUntilKilled = true });
        e.shooters_veryEasy.shooters_onVisible = Array.Empty<Shooter>();
        s.Frame();
        Assert.Equal(fires ? 1 : 0, s.LiveBullets);
    }

    [Fact]
    public void Outside_the_rectangle_an_enemy_may_fire_when_told_to_ignore_it()
    {
        using var s = new EnemyScene();
        // Viewport height 1.2 is world y = 11.2, above the top at 8. The enemy has not been seen,
        // so the on-visible guns stay silent and the one bullet is the loop's.
        s.Enemy(s.AtViewport(0.5f, 1.2f), AI.Static, b => b with { WaitTime = 5f, QuietOutOfView = false });
        s.Frame();
        Assert.Equal(1, s.LiveBullets);
    }

    [Fact]
    public void While_frozen_enemies_stand_still_hold_their_clocks_and_do_not_fire()
    {
        using var s = new EnemyScene();
        s.Player.Transform.Position = new Vector3(4f, -5f, 0f);   // off to the side: looking at it would turn
        var e = s.Enemy(new Vector2(0f, 4f), AI.MoveDown, b => b with { Speed = 1f, LookPlayer = true });
        e.shooters_veryEasy.shooters_onVisible = Array.Empty<Shooter>();
        // Time stops before the enemy's first frame, so a clock, turn or move that slipped through
        // even once would show: the running time must be exactly 0 after a second.
        s.Gm.stopTime = true;
        var before = e.Transform.Rotation;
        s.Seconds(1f);
        Assert.Equal(Vector2.Zero, Velocity(e));
        Assert.Equal(0f, e.RunningTime);
        Assert.Equal(before, e.Transform.Rotation);
        Assert.Equal(0, s.LiveBullets);
        Assert.Equal(new Vector3(0f, 4f, 0f), e.Transform.Position);
        s.Gm.stopTime = false;
        s.Frame();
        // A single frame after the release is enough for both the move and the shot, so the stop
        // delayed the loop without using any of it up.
        Assert.Equal(new Vector2(0f, -1f), Velocity(e));
        Assert.Equal(1, s.LiveBullets);
    }

    // ---------------- leaving the view ----------------

    [Theory]
    [InlineData(0.3f, false, true)]    // left within its first half second: stays
    [InlineData(0.6f, false, false)]   // left after it: removed
    [InlineData(0.6f, true, true)]     // or kept when told to
    public void Leaving_the_view_removes_an_enemy_only_after_its_first_half_second(float before, bool keep, bool remains)
    {
        using var s = new EnemyScene();
        // Placed in the middle of the view, so it is visible from its first frame and the time
        // before the jump to y = 30 counts in full toward the half second.
        var e = s.Enemy(new Vector2(0f, 0f), AI.Static, b => b with { StayUntilKilled = keep });
        s.Seconds(before);
        e.Transform.Position = new Vector3(0f, 30f, 0f);
        s.Frame(2);
        Assert.Equal(remains, e.Exists);
        if (!remains) Assert.Equal(0, s.Score);   // removal is not a death
    }

    [Fact]
    public void Frozen_time_does_not_count_toward_the_half_second()
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 0f), AI.Static);
        s.Seconds(0.2f);
        s.Gm.stopTime = true;
        s.Seconds(1f);
        s.Gm.stopTime = false;
        e.Transform.Position = new Vector3(0f, 30f, 0f);
        s.Frame(2);
        Assert.True(e.Exists);
        // 0.2 s before the stop and two frames after it make 0.24 s; the range allows one frame
        // either way. Had the frozen second counted, the enemy would be past its half second and
        // removed.
        Assert.InRange(e.RunningTime, 0.18f, 0.26f);
    }

    // ---------------- touching and dying ----------------

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Touching_the_player_hurts_it_once_unless_harmless(bool dontTouch, int hits)
    {
        using var s = new EnemyScene();
        // The centres are 0.2 apart and the radii add up to 0.52, so the two overlap for all five
        // frames, yet only one hit may land. The empty gun set leaves touch as the only way to
        // hurt the player.
        s.Enemy(new Vector2(0f, -4.8f), AI.Static, b => b with { DontTouch = dontTouch }, configure: n => n.shooters_veryEasy = new NormalEnemy.Shooters());
        s.Frame(5);
        Assert.Equal(hits, s.Player.RequireComponent<Combat.MessageProbe>().damaged);
    }

    [Fact]
    public void Damage_makes_the_enemy_the_health_bar_target()
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 3f));
        s.Frame();
        // One point of damage leaves the enemy alive, so it is the hit and not the death that sets
        // the target.
        e.RequireComponent<Aircraft>().Damage(1f, false);
        Assert.Same(e.GetComponent<Aircraft>(), s.Gm.target);
    }

    [Theory]
    [InlineData(5.0f, false, 1)]     // exactly 5 units away does not suppress the shoot-back
    [InlineData(4.99f, false, 0)]
    [InlineData(4.99f, true, 1)]     // close, but the enemy is not told to hold back
    public void Shoot_back_is_held_only_when_the_player_is_closer_than_five_units(float distance, bool alwaysShoot, int volleys)
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, -5f + distance), AI.Static, b => b with { QuietNearPlayer = !alwaysShoot });
        e.shooters_veryEasy.shooters_onVisible = Array.Empty<Shooter>();
        s.Frame();
        // The shoot-back goes out within the killing blow itself, so the bullets are counted
        // without stepping another frame.
        EnemyScene.Kill(e);
        Assert.Equal(volleys, s.LiveBullets);
    }

    [Fact]
    public void Death_pays_score_coins_an_item_box_and_statistics_even_while_frozen()
    {
        using var s = new EnemyScene();
        var boxes = new List<ItemBox>();
        var box = new Template<ItemBox>("box", root =>
        {
            root.AddComponent<SpriteRenderer>().Sprite = EnemyScene.Square;
            var b = root.AddComponent<ItemBox>();
            // The builder records every box made from the template; the dropped one is found later
            // as the only box without a parent.
            boxes.Add(b);
            return b;
        });
        s.Generator.level = 3;
        var e = s.Enemy(new Vector2(1f, 2f), AI.Static, b => b with { Score = 100, Coins = 4, CoinRange = 0.5f },
            configure: n => n.itemTemplates = new[] { box });
        s.Frame();
        // Stopped before the kill, so the rewards must be paid by the death itself and cannot wait
        // for time to run again.
        s.Gm.stopTime = true;
        int coinsBefore = s.LiveCoins;
        EnemyScene.Kill(e);

        // The score is multiplied by the level: 100 × 3 = 300.
        Assert.Equal(300, s.Score);
        Assert.Equal(coinsBefore + 4, s.LiveCoins);
        // Coins scatter around the place of death within CoinRange; the extra 0.0001 absorbs
        // rounding at the rim.
        Assert.All(s.Pool.activeCoinList, c => Assert.InRange(Vector2.Distance(c.Transform.Position.XYOnly(), new Vector2(1f, 2f)), 0f, 0.5001f));
        var dropped = Assert.Single(boxes, b => b.GameObject.Transform.Parent == null);
        Assert.Equal(new Vector3(1f, 2f, 0f), dropped.Transform.Position);
        Assert.Equal(1, s.Stats.enemiesDefeated);
        Assert.Equal(0, s.Stats.bossesDefeated);
        s.Frame();
        Assert.False(e.Exists);
    }

    /// <summary>
    /// At int.MaxValue one more defeat changes nothing, where plain addition would wrap to a
    /// negative number. Below that the count rises by one as usual, even from a negative value: −5
    /// becomes −4.
    /// </summary>
    [Theory]
    [InlineData(false, int.MaxValue - 1, int.MaxValue)]
    [InlineData(false, int.MaxValue, int.MaxValue)]
    [InlineData(true, int.MaxValue, int.MaxValue)]
    [InlineData(true, -5, -4)]
    public void The_defeat_counters_stop_at_the_largest_int_instead_of_wrapping(bool boss, int before, int after)
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 2f), AI.Static, b => b with { IsBoss = boss });
        s.Frame();
        // Both counters start from the same value, so the last check can also prove that the other
        // kind's counter was left alone.
        s.Stats.enemiesDefeated = s.Stats.bossesDefeated = before;
        EnemyScene.Kill(e);
        Assert.Equal(after, boss ? s.Stats.bossesDefeated : s.Stats.enemiesDefeated);
        Assert.Equal(before, boss ? s.Stats.enemiesDefeated : s.Stats.bossesDefeated);
    }

    [Fact]
    public void A_boss_counts_as_a_boss_and_an_empty_drop_list_and_no_coins_drop_nothing()
    {
        using var s = new EnemyScene();
        var e = s.Enemy(new Vector2(0f, 2f), AI.Static, b => b with { IsBoss = true, Coins = 0 });
        s.Frame();
        int coinsBefore = s.LiveCoins;
        int objectsBefore = s.Host.World.Objects.Count;
        EnemyScene.Kill(e);
        Assert.Equal(coinsBefore, s.LiveCoins);
        // Read right after the kill with no frame in between, so a dropped object would show as a
        // higher count.
        Assert.Equal(objectsBefore, s.Host.World.Objects.Count);
        Assert.Equal(1, s.Stats.bossesDefeated);
        Assert.Equal(0, s.Stats.enemiesDefeated);
    }

    [Fact]
    public void A_bomb_on_death_turns_every_bullet_aimed_at_the_player_into_a_coin_and_shakes_the_camera()
    {
        using var s = new EnemyScene();
        var shooter = s.Enemy(new Vector2(-2f, 3f), AI.Static, b => b with { WaitTime = 5f });
        var bomber = s.Enemy(new Vector2(2f, 3f), AI.Static, b => b with { Bomb = true, WaitTime = 0f });
        bomber.shooters_veryEasy.shooters_onVisible = Array.Empty<Shooter>();
        // The bomber must add no bullets of its own: a shoot-back fired as it dies could outlive
        // the sweep and spoil the zero below.
        bomber.shooters_veryEasy.shooters_shootBack = Array.Empty<Shooter>();
        s.Frame(2);
        Assert.True(s.LiveBullets >= 1);
        int coinsBefore = s.LiveCoins;
        int bullets = s.LiveBullets;
        EnemyScene.Kill(bomber);
        Assert.Equal(0, s.LiveBullets);
        // One coin for each bullet that was in flight, on top of the coins already out.
        Assert.Equal(coinsBefore + bullets, s.LiveCoins);
        // The shake moves the camera only when a frame is stepped, so its position is read after
        // one.
        s.Frame();
        Assert.NotEqual(0f, s.Camera.Transform.Position.X);
        Assert.True(shooter.Exists);
    }
}

/// <summary>
/// Guards the steady state of a running area: once lists have grown and code is compiled, stepping
/// frames must not allocate, since garbage made on every frame would lead to collection pauses in
/// play.
/// </summary>
public class EnemySteadyStateTests
{
    [Fact]
    public void Enemies_areas_the_generator_and_boss_phases_allocate_nothing_per_frame_once_running()
    {
        using var s = new EnemyScene(start: false);
        var area = s.Area("steady", (scene, parent) =>
        {
            // Even numbers fly straight and odd ones stand still, and the last one stays with its
            // area while the others ride the camera, so several update paths are measured
            // together. The 100 s wait outlasts the 260 frames, which are 5.2 s.
            for (int i = 0; i < 6; i++)
            {
                var e = scene.Enemy(new System.Numerics.Vector2(i - 3f, 2f + (i % 2)), i % 2 == 0 ? NormalEnemy.AI.Straight : NormalEnemy.AI.Static,
                    b => b with { LookPlayer = true, WaitTime = 100f, FollowArea = i == 5 }, parent: parent);
                if (i == 0)
                {
                    var phases = e.GameObject.AddComponent<BossPhases>();
                    phases.phases = new[] { e.GameObject.CreateChild("Phase 0"), e.GameObject.CreateChild("Phase 1") };
                    // 0.1 s is five frames, so the phase clock runs out early in the warm-up
                    // instead of staying in the first phase.
                    phases.phaseLength = 0.1f;
                }
            }
        }, speed: 0.1f);
        s.Generator.stageTemplates.Add(area);
        s.Frame(60);
        // Identical, deterministic runs of this scene showed a few kilobytes at a random frame in about one of forty:
        // the unused rest of the thread's allocation chunk, counted when the runtime took the chunk back, not the
        // game's. The count starts with no chunk held (see ThreadAllocations).
        s.Frame(100);
        long allocated = ThreadAllocations.During(() => s.Frame(100));
        // Still at level 1, so the same area lived through the whole run and no area change fell
        // into the measured frames.
        Assert.Equal(1, s.Generator.level);
        Assert.Equal(0, allocated);
    }
}
