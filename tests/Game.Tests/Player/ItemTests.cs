/*
 * Drops item boxes and coins into a headless PlayerScene and steps it frame by frame to check how
 * they rise, fall, get caught and pay out. A step is 0.02 seconds, so frame counts stand for time.
 * An item follows its speed ramp until the character's radius or auto-collect catches it; then it
 * is pulled in and pays out, or it is lost below the view. Boxes are destroyed at the end, while
 * coins go back to the ObjectPool, which tests with coins must set up first.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using static Mirrowisp.Game.Player.ItemBox;

namespace Mirrowisp.Game.Tests.Player;

/// <summary>
/// The test runner creates one instance per test, so each test gets a fresh scene with its own
/// score and disposes of it afterwards.
/// </summary>
public sealed class ItemTests : IDisposable
{
    private readonly PlayerScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Builds a bare box with only the movement settings a test cares about. The random part of the
    /// fall speed is switched off so that the timings below can be exact.
    /// </summary>
    private static Template<ItemBox> Box(ItemType type = ItemType.Shuriken, float waitTime = 1f, float speed = 3f, bool autoCollect = false) =>
        new("test box", root =>
        {
            var box = root.AddComponent<ItemBox>();
            box.itemType = type;
            box.waitTime = waitTime;
            box.speed = speed;
            box.fallSpeedRandomize = 0f;    // the ramp lasts waitTime + 1 seconds
            box.autoCollect = autoCollect;
            return box;
        });

    private static T Drop<T>(Template<T> template, Vector2 at) where T : Component =>
        GameObject.Instantiate(template, new Vector3(at, 0f), Quaternion.Identity);

    [Fact]
    public void With_speed_3_an_item_rises_at_one_unit_a_second_turns_at_a_quarter_and_ends_falling_at_3()
    {
        // The ramp runs from -1, a third of the speed and upwards, to 3 within 2 seconds. That is
        // 2 units a second gained each second, so it crosses zero after 0.5 seconds, a quarter of
        // the ramp.
        scene.Spawn();
        var box = Drop(Box(speed: 3f, waitTime: 1f), new Vector2(3f, 4f));   // far from the character
        var speeds = new List<float>();
        var heights = new List<float>();
        for (int i = 0; i < 150; i++)                                           // 3 s: past the 2 s ramp
        {
            scene.Frame();
            speeds.Add(box.fallSpeed);
            heights.Add(box.Transform.Position.Y);
        }
        Assert.Equal(-1f, speeds[0], 2);
        int turn = speeds.FindIndex(s => s > 0f);
        // The list index starts at 0, so index 24 is the 25th frame, or 0.5 seconds. The window
        // allows for the frame on which the sign changes.
        Assert.InRange((turn + 1) * PlayerScene.Step, 0.48f, 0.54f);
        Assert.InRange(speeds.Max(), 2.9f, 3f);
        Assert.Equal(speeds.Max(), speeds[^1]);                                 // the last speed is kept
        Assert.True(heights[turn] > heights[0]);                               // it went up first
        // fallSpeed is positive downwards while Y grows upwards, hence the minus sign.
        Assert.Equal(-speeds[^1] * PlayerScene.Step, heights[^1] - heights[^2], 4);
    }

    [Fact]
    public void An_item_created_inside_the_radius_is_caught_at_once_and_collected_within_015_seconds()
    {
        var p = scene.Spawn();
        // The character stands at (0, -5), so the box is 1.19 away and just inside.
        var box = Drop(Box(ItemType.Kunai), new Vector2(1.19f, -5f));          // at the very edge of the 1.2 radius
        scene.Frame();
        // collected turns true when the box is caught and starts to be pulled in; IsCollected
        // turns true only when it arrives. The loop below waits for the second, with a cap so that
        // a box that never arrives fails the test instead of hanging it.
        Assert.True(box.collected);
        Assert.InRange(box.Transform.LocalScale.X, 0.98f, 1f);                 // caught at the edge: full size at first
        int frames = 1;
        while (!box.IsCollected && frames < 50) { scene.Frame(); frames++; }
        Assert.InRange(frames * PlayerScene.Step, 0.1f, 0.17f);
        Assert.InRange(box.Transform.LocalScale.X, 0.2f, 0.35f);               // a fifth of its size near the centre
        Assert.Equal(1, p.shotLevels.kunai);
    }

    [Fact]
    public void An_item_box_gives_its_power_up_once_and_applies_the_new_level()
    {
        // Gives the test character an arrow shooter, so there is something to take the new level.
        var p = scene.Spawn(PlayerScene.Character(pc => pc.playerShooters.shooter_arrow = pc.GameObject.CreateChild("arrow").AddComponent<Shooter>()));
        Drop(Box(ItemType.Arrow), new Vector2(0f, -5f));
        // Ten frames are 0.2 seconds, longer than the pull takes. The counts of exactly one below
        // therefore also show that the box does not pay out again on the remaining frames.
        scene.Frame(10);
        Assert.Equal(1, scene.Gm.Require(scene.Gm.scoreManager).PowerUp);
        Assert.Equal(1, p.shotLevels.arrow);
        Assert.NotNull(p.playerShooters.shooter_arrow);
        Assert.Equal(1, p.playerShooters.shooter_arrow.pattern.Ways);            // the shooters took the level
        Assert.Equal(1, scene.Played(PlayerScene.PowerUpSound));
    }

    [Fact]
    public void A_coin_gives_its_value_once_per_activation_and_ten_points_times_the_level()
    {
        scene.Spawn();
        // The score is ten times the stage level, so 30 here, whatever the coin is worth. The
        // coin's value of 2 goes to the coin count alone.
        scene.Gm.Require(scene.Gm.stageGenerator).level = 3;
        var pool = new GameObject("Object Pool").AddComponent<ObjectPool>();
        CombatTemplates.ApplyTo(pool, CombatArt.Placeholder());
        scene.Gm.objectPool = pool;
        scene.Frame();
        // Sets value and position on every hand-out, so the test does not rely on what a coin from
        // the pool already holds.
        Coin HandOut()
        {
            var c = pool.InstantiateCoin(ObjectPool.CoinType.S);
            c.value = 2;
            c.Transform.Position = new Vector3(0.05f, -5f, 0f);    // right on the character
            return c;
        }
        var coin = HandOut();
        scene.Frame(10);
        Assert.Equal(2, scene.Gm.Require(scene.Gm.scoreManager).Coin);
        Assert.Equal(30, scene.Gm.scoreManager.Score);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.True(pool.IsResting(coin));

        var again = HandOut();                 // a coin handed out again (the pool keeps a few ready)
        scene.Frame(10);
        Assert.Equal(4, scene.Gm.scoreManager.Coin);
        Assert.True(pool.IsResting(again));
        // The second coin is resting by now; ten more frames show that a resting coin pays
        // nothing.
        scene.Frame(10);
        Assert.Equal(4, scene.Gm.scoreManager.Coin);
    }

    [Fact]
    public void An_item_caught_when_the_character_dies_falls_again_from_the_start_of_its_ramp()
    {
        var p = scene.Spawn();
        var box = Drop(Box(waitTime: 0.2f, speed: 3f, autoCollect: true), new Vector2(3f, 3f));
        while (!box.collected) scene.Frame();                                  // auto-collect: pulled in from afar
        scene.Frame(5);
        var pulled = box.Transform.Position;
        Assert.True(pulled.Y < 3f && pulled.X < 3f);

        // With the character disabled, the box is let go on the next frame and its ramp restarts
        // from the rising end instead of resuming where it was.
        p.DisablePlayer();
        scene.Frame();
        Assert.False(box.collected);
        Assert.True(box.fallSpeed < 0f);                                       // the ramp starts over: rising
        // Eight seconds are ample: the ramp takes 1.2, and falling about 12 units at 3 a second
        // takes roughly 4 more.
        scene.Frame(400);
        Assert.True(box.GameObject.IsDestroyed);                               // fell out of the view
        Assert.Equal(0, scene.Gm.Require(scene.Gm.scoreManager).PowerUp);
    }

    [Fact]
    public void An_item_lost_below_the_view_gives_nothing_and_a_lost_coin_goes_back_to_the_pool()
    {
        scene.Spawn();
        var pool = new GameObject("Object Pool").AddComponent<ObjectPool>();
        CombatTemplates.ApplyTo(pool, CombatArt.Placeholder());
        scene.Gm.objectPool = pool;
        scene.Frame();
        var coin = pool.InstantiateCoin(ObjectPool.CoinType.S);
        // Auto-collect would pull the coin in from any distance. Switched off, and well outside
        // the 1.2 radius, it can only fall.
        coin.autoCollect = false;
        coin.Transform.Position = new Vector3(3f, -8.6f, 0f);                 // the loss line is at −8.8
        var box = Drop(Box(waitTime: 0f, speed: 6f), new Vector2(-3f, -8.6f));
        scene.Frame(150);                                                      // the coin rises a little first
        Assert.True(box.GameObject.IsDestroyed);
        Assert.True(pool.IsResting(coin));
        Assert.Equal((0, 0, 0), (scene.Gm.Require(scene.Gm.scoreManager).Coin, scene.Gm.scoreManager.PowerUp, scene.Gm.scoreManager.Score));
    }

    [Fact]
    public void While_frozen_items_stand_still_but_their_ramp_goes_on()
    {
        scene.Spawn();
        var box = Drop(Box(), new Vector2(3f, 4f));
        scene.Frame();
        // Frozen after one normal frame, so there is a position and a speed to compare with.
        scene.Gm.stopTime = true;
        var at = box.Transform.Position;
        float speed = box.fallSpeed;
        scene.Frame(20);
        Assert.Equal(at, box.Transform.Position);
        // The ramp gains 2 units a second each second, so 20 frames add about 0.8, clear of the
        // 0.5 asked for.
        Assert.True(box.fallSpeed > speed + 0.5f);
    }
}
