/*
 * Flies bullets in a CombatScene and checks what they hit, how they steer, when their flight ends
 * and how they are reused. A test launches a bullet, sets its fields before the next frame, then
 * steps the scene; a frame is 0.02 s, so 50 frames make one second and speed × 0.02 is the way
 * flown per frame. A bullet whose flight is over has isDestroyed set and goes back to the pool,
 * which may hand the same object out again. BulletRowTests covers bullets with a shooter of their
 * own or a moving parent, and the arrays that grow during a pass.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Testing;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;
using EffectType = Mirrowisp.Game.Combat.ObjectPool.EffectType;

namespace Mirrowisp.Game.Tests.Combat;

public class BulletTests
{
    private readonly CombatScene scene = new();

    /// <summary>
    /// Counts only effects that are switched on, so one lying inactive does not look like a new
    /// impact.
    /// </summary>
    private int EffectsShown() => scene.World.Objects.Count(o => o.ActiveSelf && o.GetComponent<Effect>() != null);

    /// <summary>Three enemies in a column above the origin, 1.5 units apart.</summary>
    private Aircraft[] Column(int n = 3, float hp = 100f) =>
        Enumerable.Range(0, n).Select(i => scene.Target(TagNames.Enemy, new Vector2(0f, 1.5f + 1.5f * i), hp)).ToArray();

    [Fact]
    public void The_warm_up_of_the_bullet_pass_finds_all_it_compiles()
    {
        using var log = new LogCapture();
        BulletPassWarmUp.Run();
        Assert.Empty(log.WarningsAndErrors);   // a method it names and no longer finds is a warning
    }

    [Fact]
    public void A_collider_grid_that_lists_every_collider_in_every_cell_says_once_what_made_it_so()
    {
        // One bullet scaled up beyond the view grows every collider's cells over the whole grid.
        using var log = new LogCapture();
        // With a million hit points the enemies outlast the huge bullet, so all three colliders
        // are still there to be counted.
        Column(3, hp: 1e6f);
        var huge = scene.Launch(new Vector2(0f, -4f), range: 10f);
        huge.Transform.LocalScale = new Vector3(2000f, 2000f, 1f);
        scene.Frame(3);
        // Three frames run with the same crowded grid, so a single warning shows it is not
        // repeated per frame.
        var told = Assert.Single(log.Warnings, w => w.Contains("cell entries", StringComparison.Ordinal));
        Assert.Contains("3 colliders", told, StringComparison.Ordinal);
        Assert.Contains($"bullet radius of {huge.HitRadius:0.00}", told, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void Penetration_lets_a_bullet_pass_that_many_targets_and_ends_at_the_next(int penetration, int hits)
    {
        var enemies = Column(3);
        var b = scene.Launch(Vector2.Zero, speed: 10f, damage: 5f);
        b.Penetration = penetration;
        b.guided = true;
        b.guidedRange = 0.01f;   // steering on, but nothing in its tiny range
        // 60 frames at speed 10 cover 12 units, well past the last enemy at 4.5. With a
        // penetration of 2 the bullet passes the enemies at 1.5 and 3 and ends at the third; with
        // 0 it ends at the first.
        scene.Frame(60);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < hits ? 95f : 100f), enemies.Select(e => e.HP));
        Assert.True(b.isDestroyed);
        Assert.Equal(1, EffectsShown());
        if (penetration > 0) Assert.False(b.guided);   // a penetrating hit ends the steering for good
    }

    [Fact]
    public void In_a_crowd_of_both_sides_each_bullet_that_comes_to_touch_or_leave_hits_or_returns_and_the_rest_fly_on()
    {
        // A crowd sitting still, both sides mixed row by row, so the pass meets common rows in runs and the few with
        // something to do among them; after a first step (they enter the view) some are moved onto a target or out.
        // No more than a hundred, so the load governor keeps full speed: a frame is one fixed step.
        var enemy = scene.Target(TagNames.Enemy, new Vector2(3f, 6f), hp: 100f);
        var player = scene.Player(new Vector2(-3f, -6f));
        // Twelve to a row and eight rows, x from -4 to 1.5 and y from -2 to 0.8. Numbers divisible
        // by three aim at the player, the rest at the enemy.
        var crowd = Enumerable.Range(0, 96).Select(k => scene.Launch(
            new Vector2(-4f + (k % 12) * 0.5f, -2f + (k / 12) * 0.4f),
            targetTag: k % 3 == 0 ? TagNames.Player : TagNames.Enemy)).ToList();
        scene.Frame();
        Assert.Equal(96, scene.InFlight);
        // The numbers must fit the tags above: 13, 40, 41 and 94 are not divisible by three and so
        // hit the enemy, 27 is and hits the player. 40 and 41 are neighbours and 95 is the last,
        // so the pass also meets two in a row and one at the end.
        int[] ontoEnemy = { 13, 40, 41, 94 }, ontoPlayer = { 27 }, outOfView = { 8, 64, 95 };
        foreach (int k in ontoEnemy) crowd[k].Transform.Position = new Vector3(3f, 6f, 0f);
        foreach (int k in ontoPlayer) crowd[k].Transform.Position = new Vector3(-3f, -6f, 0f);
        foreach (int k in outOfView) crowd[k].Transform.Position = new Vector3(40f, 0f, 0f);
        scene.Frame();
        // One hit point for each of the four bullets moved onto the enemy, 96 left.
        Assert.Equal(100f - ontoEnemy.Length, enemy.HP);
        Assert.Equal(1, player.RequireComponent<MessageProbe>().damaged);
        var gone = ontoEnemy.Concat(ontoPlayer).Concat(outOfView).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 96).Select(k => !gone.Contains(k)), crowd.Select(b => b.Enabled));
        scene.Frame(3);
        // Eight are gone, so 88 must still be flying after three more frames; a wrongly skipped or
        // returned row would change the count.
        Assert.Equal(96 - gone.Count, scene.InFlight);
    }

    [Fact]
    public void A_negative_penetration_passes_every_target()
    {
        var enemies = Column(3);
        var b = scene.Launch(Vector2.Zero, speed: 10f, damage: 5f);
        b.Penetration = -1;
        scene.Frame(60);
        Assert.All(enemies, e => Assert.Equal(95f, e.HP));
        // Each hit takes one off: -1, -2, -3, -4. Counting down from below zero does not come to
        // 0, so no hit ends the flight.
        Assert.Equal(-4, b.Penetration);
    }

    [Fact]
    public void A_bullet_passes_an_invisible_player_without_using_its_penetration()
    {
        var player = scene.Player(new Vector2(0f, 2f));
        player.IsInvisible = true;
        var b = scene.Launch(Vector2.Zero, speed: 10f, targetTag: TagNames.Player);
        // 0.6 s at speed 10 is 6 units, right through the player at 2. With a penetration of 0 a
        // counted hit would have ended the bullet there.
        scene.Frame(30);
        Assert.Equal(0, player.RequireComponent<MessageProbe>().damaged);
        Assert.Equal(0, b.Penetration);
        Assert.False(b.isDestroyed);
    }

    [Fact]
    public void A_bullet_aimed_at_the_player_damages_the_characters_aircraft()
    {
        var player = scene.Player(new Vector2(0f, 2f));
        var b = scene.Launch(Vector2.Zero, speed: 10f, targetTag: TagNames.Player);
        scene.Frame(30);
        Assert.Equal(1, player.RequireComponent<MessageProbe>().damaged);
        Assert.True(b.isDestroyed);
    }

    [Fact]
    public void A_splash_damages_each_target_collider_in_range_once_and_the_touched_one_only_by_the_splash()
    {
        var touched = scene.Target(TagNames.Enemy, new Vector2(0f, 2f));
        var near = scene.Target(TagNames.Enemy, new Vector2(1.5f, 2.5f));
        var far = scene.Target(TagNames.Enemy, new Vector2(4f, 2f));
        var friend = scene.Target(TagNames.Player, new Vector2(-1f, 2f));
        var twoColliders = scene.Target(TagNames.Enemy, new Vector2(-1.5f, 2.5f));
        // A second collider a little to the side, also in reach of the splash. The splash counts
        // colliders, not aircraft, so this target pays 10 twice and ends at 80.
        twoColliders.GameObject.AddComponent<Mirrowisp.Platform.Physics.CircleCollider2D>().Offset = new Vector2(-0.2f, 0f);

        var b = scene.Launch(Vector2.Zero, speed: 10f, damage: 10f);
        b.SplashRange = 2.5f;
        scene.Frame(30);
        // The touched enemy is at 90 and not 80, because the splash replaces the direct hit. The
        // one at x 4 is out of reach, and the friend is near enough but has the wrong tag.
        Assert.Equal(new[] { 90f, 90f, 100f, 100f, 80f }, new[] { touched.HP, near.HP, far.HP, friend.HP, twoColliders.HP });
        Assert.True(b.isDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Walls_stop_bullets_that_cannot_pass_them(bool penetrateWall, bool stopped)
    {
        scene.Wall(new Vector2(0f, 2f), new Vector2(6f, 0.4f));
        var b = scene.Launch(Vector2.Zero, speed: 10f);
        b.penetrateWall = penetrateWall;
        // 20 frames at speed 10 are 4 units, enough to be past y 3 when the wall at 2 does not
        // stop the bullet.
        scene.Frame(20);
        Assert.Equal(stopped, b.isDestroyed);
        Assert.Equal(stopped ? 1 : 0, EffectsShown());
        if (!stopped) Assert.True(b.Transform.Position.Y > 3f);
    }

    [Fact]
    public void A_bullet_armed_late_passes_targets_and_walls_until_enabled()
    {
        var first = scene.Target(TagNames.Enemy, new Vector2(0f, 1f));
        scene.Wall(new Vector2(0f, 2f), new Vector2(6f, 0.4f));
        var second = scene.Target(TagNames.Enemy, new Vector2(0f, 4f));
        var b = scene.Launch(Vector2.Zero, speed: 10f, damage: 5f);
        // Switched off straight after the launch, before a frame can test it against the target at
        // 1.
        b.DisableBullet();
        // 14 × 0.02 × 10 = 2.8 units: beyond the wall at 2, but short of the second target at 4,
        // which the bullet must meet only after being enabled.
        scene.Frame(14);                  // past the target and the wall
        Assert.False(b.isDestroyed);
        Assert.Equal(100f, first.HP);
        b.EnableBullet();
        scene.Frame(20);
        Assert.Equal(95f, second.HP);
        Assert.True(b.isDestroyed);
    }

    [Fact]
    public void A_guided_bullet_turns_by_its_limit_per_frame_and_faces_a_target_it_can_reach()
    {
        scene.Target(TagNames.Enemy, new Vector2(-3f, 0.5f), radius: 0.1f);
        scene.Target(TagNames.Player, new Vector2(3f, 0.2f), radius: 0.1f);   // nearer, but not a target
        var b = scene.Launch(Vector2.Zero);
        b.guided = true;
        b.guidedRange = 5f;
        b.guidedSpeed = 20f;
        scene.Frame();
        Assert.Equal(20f, CombatScene.Heading(b), 3);            // counter-clockwise toward the left
        // Five frames at 20 degrees would make 100, more than the roughly 80.5 needed. The heading
        // stands at 80 after the fourth, and the fifth turns only the rest, so the bullet does not
        // swing past its target.
        scene.Frame(4);
        // The angle is measured from the x axis, while a heading of 0 points up, hence the 90
        // degrees taken off.
        float exact = MathF.Atan2(0.5f, -3f) * 180f / MathF.PI - 90f;
        Assert.Equal(exact, CombatScene.Heading(b), 2);
    }

    [Fact]
    public void A_guided_bullet_with_nothing_in_range_flies_straight()
    {
        scene.Target(TagNames.Enemy, new Vector2(-6f, 0f));
        var b = scene.Launch(Vector2.Zero, speed: 5f);
        b.guided = true;
        b.guidedRange = 2f;
        // The bullet rises only one unit in these frames, so the enemy six units to the left stays
        // outside the range of 2 throughout.
        scene.Frame(10);
        Assert.Equal(0f, CombatScene.Heading(b), 3);
        Assert.Equal(0f, b.Transform.Position.X, 4);
    }

    [Fact]
    public void A_turning_bullet_turns_by_its_rate_in_fixed_steps()
    {
        var b = scene.Launch(Vector2.Zero, speed: 1f);
        b.RotateSpeed = 90f;
        // 50 steps of 0.02 s at 90 degrees per second add up to a quarter turn.
        scene.Frame(50);
        Assert.Equal(90f, CombatScene.Heading(b), 2);
    }

    [Fact]
    public void The_lifetime_ends_the_flight_with_the_splash_and_no_impact_effect()
    {
        var enemy = scene.Target(TagNames.Enemy, new Vector2(1f, 0f));
        var b = scene.Launch(new Vector2(0f, -0.5f), range: 0.5f, damage: 7f);
        b.SplashRange = 2f;
        // A lifetime of 0.5 s is 25 frames: after 24 the bullet still flies, and the next one ends
        // it. The enemy is about 1.1 units away, inside the splash of 2 but not touched, so the 7
        // points come from the splash alone.
        scene.Frame(24);
        Assert.False(b.isDestroyed);
        scene.Frame();
        Assert.True(b.isDestroyed);
        Assert.Equal(93f, enemy.HP);
        Assert.Equal(0, EffectsShown());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_lifetime_of_zero_or_less_ends_at_once(float range)
    {
        var b = scene.Launch(Vector2.Zero, range: range);
        // No frame has run, so the flight must have ended within the launch itself.
        Assert.True(b.isDestroyed);
        Assert.Equal(0f, b.PendingLifetime);
    }

    [Fact]
    public void A_second_lifetime_is_ignored_while_one_is_pending()
    {
        var b = scene.Launch(Vector2.Zero, range: 0.2f);
        // If this replaced the pending 0.2 s, the bullet would still be flying after ten frames.
        b.InvokeDestroyBullet(5f);
        scene.Frame(10);
        Assert.True(b.isDestroyed);
    }

    [Fact]
    public void The_freeze_holds_a_bullet_in_place_and_its_lifetime_still()
    {
        var b = scene.Launch(Vector2.Zero, speed: 5f, range: 0.5f);
        // Uses 5 of the 25 frames the lifetime lasts, so 20 remain when the freeze begins.
        scene.Frame(5);
        float y = b.Transform.Position.Y;
        scene.Gm.stopTime = true;
        scene.Frame(100);
        Assert.Equal(y, b.Transform.Position.Y, 3);
        Assert.False(b.isDestroyed);
        scene.Gm.stopTime = false;
        // One frame short of the 20 left over, so a lifetime that had gone on counting during the
        // freeze would have ended by now. The two frames after it allow one to spare.
        scene.Frame(19);
        Assert.False(b.isDestroyed);
        scene.Frame(2);
        Assert.True(b.isDestroyed);
    }

    [Fact]
    public void A_crowd_counts_its_lifetimes_through_a_freeze_exactly_as_a_lone_bullet_does()
    {
        // Ninety-six bullets side by side (the frame pass counts such rows four at a time) and one alone after them;
        // launched in the same frame with one lifetime, held by a freeze, they must all end in the same frame.
        var crowd = Enumerable.Range(0, 96).Select(k => scene.Launch(new Vector2(-4f + (k % 12) * 0.5f, -2f + (k / 12) * 0.4f), range: 0.5f)).ToList();
        var lone = scene.Launch(new Vector2(4f, 4f), range: 0.5f);
        scene.Frame(5);
        scene.Gm.stopTime = true;
        scene.Frame(30);
        scene.Gm.stopTime = false;
        int frames = 0;
        // The lone bullet sets the measure: the number of frames it takes is kept for the second
        // run. The limit of 100 stops the loop if it does not end.
        while (!lone.isDestroyed && frames < 100) { scene.Frame(); frames++; }
        Assert.True(lone.isDestroyed);
        Assert.All(crowd, b => Assert.True(b.isDestroyed));
        Assert.Equal(0, scene.InFlight);
        // And one frame earlier none had ended.
        var again = new CombatScene();
        var crowd2 = Enumerable.Range(0, 96).Select(k => again.Launch(new Vector2(-4f + (k % 12) * 0.5f, -2f + (k / 12) * 0.4f), range: 0.5f)).ToList();
        var lone2 = again.Launch(new Vector2(4f, 4f), range: 0.5f);
        again.Frame(5);
        again.Gm.stopTime = true;
        again.Frame(30);
        again.Gm.stopTime = false;
        // The same run with one frame fewer. Together with the check above this pins the crowd's
        // end to exactly the lone bullet's frame, which a check after the end alone could not do.
        again.Frame(frames - 1);
        Assert.False(lone2.isDestroyed);
        Assert.All(crowd2, b => Assert.False(b.isDestroyed));
    }

    [Fact]
    public void While_paused_nothing_about_a_bullet_changes()
    {
        var b = scene.Launch(Vector2.Zero, speed: 5f, range: 0.5f);
        // Speed, turning and lifetime are all under way before the pause, so each of them would
        // show if it went on.
        b.RotateSpeed = 30f;
        scene.Frame();
        var placed = (b.Transform.Position, b.Transform.Rotation);
        scene.World.Time.TimeScale = 0f;
        // Two seconds of frames, four times the lifetime, in which no game time passes.
        scene.Frame(100);
        Assert.Equal(placed, (b.Transform.Position, b.Transform.Rotation));
        Assert.False(b.isDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Leaving_the_view_returns_a_bullet_without_an_effect(bool dontDestroyOnInvisible, bool returned)
    {
        var b = scene.Launch(new Vector2(0f, 14f), speed: 10f);
        b.dontDestroyOnInvisible = dontDestroyOnInvisible;
        // 0.3 s at speed 10 carries the bullet from y 14 to 17, out at the top.
        scene.Frame(15);
        Assert.Equal(returned, b.isDestroyed);
        Assert.Equal(0, EffectsShown());
    }

    [Fact]
    public void A_bullet_returned_by_a_hit_is_not_returned_again_nor_hits_again_in_the_same_step()
    {
        // Two enemies overlap the bullet's path at the same spot, right at the edge of the view.
        var a = scene.Target(TagNames.Enemy, new Vector2(0f, 15f), radius: 0.3f);
        var b2 = scene.Target(TagNames.Enemy, new Vector2(0.05f, 15f), radius: 0.3f);
        // At 0.6 units per frame the first step takes it from 14.4 to 15, where both enemies wait
        // and the view ends, so a hit and the leaving of the view can meet in one step.
        var b = scene.Launch(new Vector2(0f, 14.4f), speed: 30f, damage: 5f);
        scene.Frame(3);
        Assert.True(b.isDestroyed);
        // The sum is checked because either enemy may be the one hit; 195 of 200 means one hit of
        // 5 between them.
        Assert.Equal(195f, a.HP + b2.HP);
        // A bullet returned twice would stand twice in the pool's list and could later be handed
        // out to two flights at once.
        Assert.Single(scene.Pool.objectList_bullet[(int)BulletType.Kunai1]);
    }

    [Fact]
    public void Bullets_that_move_with_their_shooter_stop_counting_when_the_shooter_is_destroyed()
    {
        var s = scene.Shooter(new Vector2(0f, 0f));
        s.pattern = s.pattern with { MoveWithShooter = true, Ways = 3, Spread = 20f };
        scene.Frame();
        s.Fire();
        Assert.Equal(3, scene.InFlight);
        Assert.All(scene.Active(), b => Assert.Same(s.Transform, b.Transform.Parent));
        // The bullets are children of the shooter and go with it, without a hit or a lifetime to
        // return them, so the count in flight has to drop in this case too.
        GameObject.Destroy(s.GameObject);
        scene.Frame();
        Assert.Equal(0, scene.InFlight);
    }

    [Fact]
    public void A_secondary_shooter_fires_where_the_bullet_hits()
    {
        var enemy = scene.Target(TagNames.Enemy, new Vector2(0f, 2f));
        var b = scene.Launch(Vector2.Zero, speed: 10f);
        // The shooter sits on an object of its own that is not placed anywhere near the enemy, so
        // the heights checked below show that it fires from where the bullet hit.
        var burst = new GameObject("burst").AddComponent<Shooter>();
        burst.pattern = burst.pattern with
        {
            Bullet = BulletType.Shotgun1,
            Ways = 6,
            SpreadBy = Shooter.SpreadType.Regular,
            Spread = 150f,
        };
        burst.targetTag = TagNames.Player;   // so the pellets do not hit the enemy they appear in
        b.shooter = burst;
        scene.Frame(15);
        var pellets = scene.Active().Where(x => x.bulletType == BulletType.Shotgun1).ToList();
        Assert.Equal(6, pellets.Count);
        Assert.All(pellets, p => Assert.InRange(p.Transform.Position.Y, 1f, 2f));
    }
}

/// <summary>
/// Bullets tied to other objects or to the shared rows: a shooter from the template, a parent that
/// moves, an object handed out again, and rows added while the pass runs.
/// </summary>
public class BulletRowTests
{
    private readonly CombatScene scene = new();

    [Fact]
    public void A_kind_whose_template_carries_a_shooter_gives_each_bullet_its_own_fired_where_the_bullet_ends()
    {
        // A bomb that bursts into a ring of pellets when its lifetime ends.
        var template = scene.Pool.bulletTemplates.bomb1Bullet;
        Assert.NotNull(template);
        // Has to be set before the launches below, since the bombs take their shooters from the
        // template as they are made.
        template.Shooter = new Mirrowisp.Platform.Core.Template<Shooter>("Burst", root =>
        {
            var s = root.AddComponent<Shooter>();
            s.pattern = s.pattern with
            {
                Bullet = BulletType.Shotgun1,
                Ways = 4,
                SpreadBy = Shooter.SpreadType.Regular,
                Spread = 135f,
            };
            s.targetTag = TagNames.Player;
            return s;
        });
        var a = scene.Launch(new Vector2(-2f, 0f), speed: 5f, range: 0.2f, type: BulletType.Bomb1);
        var b = scene.Launch(new Vector2(2f, 0f), speed: 5f, range: 0.2f, type: BulletType.Bomb1);
        Assert.NotNull(a.shooter);
        // Two bombs sharing one shooter would both burst from it; each needs its own to fire where
        // it ends.
        Assert.NotSame(a.shooter, b.shooter);
        // The lifetime of 0.2 s is ten frames, so two are left over after the bursts.
        scene.Frame(12);
        Assert.True(a.isDestroyed && b.isDestroyed);
        var pellets = scene.Active().Where(x => x.bulletType == BulletType.Shotgun1).ToList();
        Assert.Equal(8, pellets.Count);
        // Four of the eight pellets stand at x -2, where the first bomb flew, so the bursts are
        // split between the bombs and not fired from one place.
        Assert.Equal(4, pellets.Count(p => MathF.Abs(p.Transform.Position.X + 2f) < 0.01f));
        Assert.All(pellets, p => Assert.Equal(1f, p.Transform.Position.Y, 2));   // 0.2 s at 5 units per second

        // Reused, a bullet keeps its own shooter: no new shooter objects are made.
        int shooters = scene.World.Objects.Count(o => o.GetComponent<Shooter>() != null);
        var again = scene.Launch(Vector2.Zero, type: BulletType.Bomb1);
        // Both bombs are back in the pool, and which of them comes first does not matter here.
        Assert.True(again == a || again == b);
        Assert.Equal(shooters, scene.World.Objects.Count(o => o.GetComponent<Shooter>() != null));
    }

    [Fact]
    public void A_bullet_that_moves_with_its_shooter_follows_it_and_flies_on_relative_to_it()
    {
        var s = scene.Shooter(new Vector2(0f, 0f));
        s.pattern = s.pattern with { MoveWithShooter = true, Speed = 1f };
        scene.Frame();
        s.Fire();
        var b = Assert.Single(scene.Active());
        // Moved after the shot: the bullet keeps its place relative to the shooter, so the jump
        // takes it along to x 3, while its own flight adds 1 to y.
        s.Transform.Position = new Vector3(3f, 0f, 0f);
        scene.Frame(50);   // one second: one unit up from wherever the shooter is
        Assert.Equal(3f, b.Transform.Position.X, 3);
        Assert.Equal(1f, b.Transform.Position.Y, 2);
        Assert.Equal(s.Transform, b.Transform.Parent);
    }

    [Fact]
    public void A_bullet_handed_out_again_starts_its_contacts_afresh()
    {
        // Returned while inside an enemy and handed out again at the same spot: the new flight hits it.
        var enemy = scene.Target(TagNames.Enemy, new Vector2(0f, 0f));
        var b = scene.Launch(Vector2.Zero, damage: 1f);
        // Lets the bullet outlive its first hit, so it stays inside the enemy and repeated hits
        // would show.
        b.Penetration = 5;
        scene.Frame(3);
        Assert.Equal(99f, enemy.HP);   // once, however many steps it stays inside
        b.DestroyBullet();
        var again = scene.Launch(Vector2.Zero, damage: 1f);
        // The check on the hit points says something only if this is the same object, whose
        // earlier contact with the enemy could have been left on record.
        Assert.Same(b, again);
        scene.Frame();
        // Down from 99 to 98: had the old contact been kept, the new flight would have counted as
        // already inside and done nothing.
        Assert.Equal(98f, enemy.HP);
    }

    [Fact]
    public void Rows_made_while_the_pass_runs_leave_the_other_bullets_flying_as_before()
    {
        // Enough bullets that the secondary shot of the first hit has to grow every array mid-pass.
        var enemy = scene.Target(TagNames.Enemy, new Vector2(0f, 1f), hp: 1e6f);
        // Placed 0.1 below the enemy's centre, so it hits in the very next frame and sets off the
        // burst during that pass.
        var hitter = scene.Launch(new Vector2(0f, 0.9f), speed: 1f, type: BulletType.Kunai1);
        var burst = new GameObject("burst").AddComponent<Shooter>();
        burst.pattern = burst.pattern with
        {
            Bullet = BulletType.Shotgun1,
            Ways = 64,
            SpreadBy = Shooter.SpreadType.Regular,
            Spread = 180f,
        };
        // The pellets appear inside the enemy; aimed at the player they do not hit it, and all 64
        // are there to be counted.
        burst.targetTag = TagNames.Player;
        hitter.shooter = burst;
        // Read after the hitter's launch, so its row is part of the 2,047 that the flyers fill up
        // to.
        int rowsBefore = scene.Pool.Bullets.RowCount;
        // The arrays double from 1,024 rows: 2,047 rows leave room for one more.
        var flyers = Enumerable.Range(0, 2047 - rowsBefore).Select(k => scene.Launch(new Vector2(-5f + k % 10, -5f), speed: 5f,
            type: BulletType.Knife1)).ToList();
        var before = flyers.Select(b => b.Transform.Position.Y).ToList();
        scene.Frame();
        // The 64 pellets go past the 2,048 rows the arrays hold, which forces them to grow in the
        // middle of the pass.
        Assert.Equal(2047 + 64, scene.Pool.Bullets.RowCount);
        Assert.Equal(64, scene.Active().Count(b => b.bulletType == BulletType.Shotgun1));
        // 0.02 s at speed 5 is 0.1 units. A flyer whose row was lost, skipped or moved twice when
        // the arrays grew would be off by that much.
        Assert.All(flyers.Zip(before), p => Assert.Equal(p.Second + 0.1f, p.First.Transform.Position.Y, 4));
    }
}
