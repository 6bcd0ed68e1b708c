/*
 * Tests the pool that recycles bullets, effects and coins, together with the governor that slows
 * time when many are out. A request takes the oldest free object of its kind, or makes one from
 * the template if that kind's list is empty; a return parks or switches off the object and files
 * it at the end of its list. Bullets and coins are also listed while in use, and clearing the
 * field and the governor's load work from those counts. CombatScene supplies a fresh world and
 * pool for each case.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;
using EffectType = Mirrowisp.Game.Combat.ObjectPool.EffectType;

namespace Mirrowisp.Game.Tests.Combat;

public class ObjectPoolTests
{
    private readonly CombatScene scene = new();
    private ObjectPool Pool => scene.Pool;

    [Fact]
    public void Start_up_makes_the_containers_and_two_hundred_of_each_common_bullet_and_of_coins()
    {
        var names = Enumerable.Range(0, Pool.Transform.childCount).Select(i => Pool.Transform.GetChild(i).GameObject.Name);
        Assert.Equal(new[] { "Object Pool_Bullet", "Object Pool_Effect", "Object Pool_Coin" }, names);
        // Free lists are indexed by the enum's number, so there must be a list for each value that
        // may be asked for.
        Assert.Equal((20, 5, 3), (Pool.objectList_bullet.Count, Pool.objectList_effect.Count, Pool.objectList_coin.Count));
        Assert.Equal(200, Pool.objectList_bullet[(int)BulletType.Type1].Count);
        Assert.Equal(200, Pool.objectList_bullet[(int)BulletType.Type2].Count);
        Assert.Equal(200, Pool.objectList_coin[(int)ObjectPool.CoinType.S].Count);
        // Type1 and Type2 hold indexes 0 and 1. The other kinds start with no stock and are made
        // on first demand.
        Assert.All(Pool.objectList_bullet.Skip(2), list => Assert.Empty(list));
        Assert.Equal(0, scene.InFlight);
        Assert.Equal(0, scene.CoinsOut);
        var parked = Pool.objectList_bullet[(int)BulletType.Type2].Peek();
        Assert.Equal(BulletType.Type2, parked.bulletType);
        Assert.Equal(ObjectPool.ParkingPosition, parked.Transform.Position);
        // A parked bullet has its component disabled, unlike effects and coins, whose whole object
        // is switched off.
        Assert.False(parked.Enabled);
    }

    /// <summary>
    /// Both kinds start with an empty free list, so the request has to reach for the template.
    /// Clearing a template after start-up is therefore enough to provoke the failure.
    /// </summary>
    [Fact]
    public void A_kind_the_pool_was_given_no_template_for_fails_naming_the_pool_and_the_kind()
    {
        Pool.bulletTemplates.shuriken1Bullet = null;
        Pool.effectTemplates.sparkEffect = null;
        var bullet = Assert.Throws<MissingReferenceException>(() => Pool.InstantiateBullet(BulletType.Shuriken1));
        var effect = Assert.Throws<MissingReferenceException>(() => Pool.InstantiateEffect(EffectType.Spark));
        Assert.Equal(Wiring.PathOf(Pool.GameObject), bullet.ObjectPath);
        Assert.Contains("BulletType.Shuriken1", bullet.Missing, StringComparison.Ordinal);
        Assert.Contains("EffectType.Spark", effect.Missing, StringComparison.Ordinal);
        // The kinds that have one are still handed out.
        Assert.Equal(BulletType.Kunai1, Pool.InstantiateBullet(BulletType.Kunai1).bulletType);
        // Just the Kunai1 bullet is listed; the failed request must not leave an entry behind.
        Assert.Equal(0, Pool.activeBulletsList.Count - 1);
    }

    /// <summary>
    /// Expected names are built from the enum names, so a value added to BulletType joins the test
    /// by itself and needs a template named after it plus "Bullet".
    /// </summary>
    public static TheoryData<BulletType, string> Kinds()
    {
        var data = new TheoryData<BulletType, string>();
        foreach (BulletType t in Enum.GetValues<BulletType>()) data.Add(t, t + "Bullet");
        data.Add((BulletType)15, "Type1Bullet");   // a kind without a template falls back to the first
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_made_from_its_own_template_by_name(BulletType kind, string templateName)
    {
        var b = Pool.InstantiateBullet(kind);
        Assert.Equal(templateName, b.Name);
        // The fallback borrows only the template. A bullet asked for as kind 15 still carries 15
        // and goes back to list 15, not to the list of Type1.
        Assert.Equal(kind, b.bulletType);
        b.DestroyBullet();
        Assert.Contains(b, Pool.objectList_bullet[(int)kind]);
    }

    [Fact]
    public void Free_lists_hand_out_first_in_first_out_and_grow_when_empty()
    {
        // ToList makes the requests happen here, once. Left as a lazy query, each later look at
        // first200 would ask the pool for another 200 bullets.
        var first200 = Enumerable.Range(0, 200).Select(_ => Pool.InstantiateBullet(BulletType.Type1)).ToList();
        Assert.Empty(Pool.objectList_bullet[0]);
        var extra = Pool.InstantiateBullet(BulletType.Type1);
        Assert.DoesNotContain(extra, first200);
        Assert.Null(extra.Transform.Parent);          // a new instance has no parent
        Assert.Equal(201, scene.InFlight);

        // Number 10 goes back before number 3, the reverse of the order they were handed out in,
        // so the checks below prove that the order of return decides.
        var a = first200[10];
        var b = first200[3];
        a.DestroyBullet();
        b.DestroyBullet();
        Assert.Same(a, Pool.InstantiateBullet(BulletType.Type1));
        Assert.Same(b, Pool.InstantiateBullet(BulletType.Type1));
        Assert.Same(Pool.BulletContainer, a.Transform.Parent);   // a reused object keeps the container
    }

    [Fact]
    public void A_handed_out_bullet_is_awake_and_listed_and_a_returned_one_is_parked()
    {
        var b = Pool.InstantiateBullet(BulletType.Type1);
        Assert.True(b.Enabled);
        Assert.False(b.isDestroyed);
        Assert.Equal(b, Pool.activeBulletsList[0]);

        // Moved away first, so that the later position check shows the return itself did the
        // parking.
        b.Transform.Position = new Vector3(1f, 1f, 0f);
        Pool.DestroyBullet(b, BulletType.Type1);
        Assert.Equal(0, scene.InFlight);
        Assert.Equal(ObjectPool.ParkingPosition, b.Transform.Position);
        Assert.False(b.Enabled);
        // Returned bullets join the end of the list, behind the 199 still waiting.
        Assert.Same(b, Pool.objectList_bullet[0].Last());
    }

    /// <summary>
    /// With the bullet taken off the active list by hand, membership there cannot be what guards
    /// against a second filing, as the first return is still accepted. A bullet filed twice could
    /// later be handed to two shooters at once.
    /// </summary>
    [Fact]
    public void A_bullet_returned_without_being_listed_is_filed_once_however_often_it_comes_back()
    {
        var b = Pool.InstantiateBullet(BulletType.Kunai1);
        Pool.activeBulletsList.Remove(b);
        Pool.DestroyBullet(b, BulletType.Kunai1);
        Pool.DestroyBullet(b, BulletType.Kunai1);
        b.DestroyBullet();
        // Kunai1 starts with an empty list, so a single entry after three returns means two of
        // them did nothing.
        Assert.Single(Pool.objectList_bullet[(int)BulletType.Kunai1]);
    }

    [Fact]
    public void Effects_are_switched_on_and_off_and_never_listed()
    {
        var e = Pool.InstantiateEffect(EffectType.Spark);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.Equal(EffectType.Spark, e.effectType);
        Pool.DestroyEffect(e, EffectType.Spark);
        Pool.DestroyEffect(e, EffectType.Spark);
        Assert.False(e.GameObject.ActiveSelf);
        Assert.Same(Pool.EffectContainer, e.Transform.Parent);
        // The second return must not add a second entry, or two callers could later share one
        // effect.
        Assert.Single(Pool.objectList_effect[(int)EffectType.Spark]);
        Assert.Same(e, Pool.InstantiateEffect(EffectType.Spark));
    }

    [Fact]
    public void Coins_are_listed_while_out_and_go_back_to_their_kind()
    {
        var c = Pool.InstantiateCoin(ObjectPool.CoinType.S);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.Equal(1, scene.CoinsOut);
        Assert.Equal(199, Pool.objectList_coin[0].Count);
        // No kind is passed here, unlike for bullets and effects; the coin itself has to tell
        // which list it belongs to.
        Pool.DestroyCoin(c);
        Assert.Equal(0, scene.CoinsOut);
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Same(Pool.CoinContainer, c.Transform.Parent);
        Assert.Equal(200, Pool.objectList_coin[0].Count);
    }

    /// <summary>
    /// ToList matters even where the result is ignored: without it the query would not run and no
    /// bullet would be launched.
    /// </summary>
    private List<Bullet> Fly(string tag, params Vector2[] at) =>
        at.Select(p => scene.Launch(p, targetTag: tag, type: BulletType.Type1)).ToList();

    [Fact]
    public void Clearing_with_coins_puts_a_coin_where_each_matching_bullet_was_and_shows_no_effect()
    {
        var aimed = Fly(TagNames.Player, new Vector2(1, 2), new Vector2(-3, 4));
        var others = Fly(TagNames.Enemy, new Vector2(0, 0));
        Pool.DestroyAllBullets(TagNames.Player, true);

        Assert.All(aimed, b => Assert.True(b.isDestroyed));
        Assert.Equal(others, Pool.activeBulletsList.ToList());
        var coins = Pool.activeCoinList.Select(c => c.Transform.Position).ToList();
        // The coins appear in the order in which the bullets were listed, each at its bullet's
        // place.
        Assert.Equal(new[] { new Vector3(1, 2, 0), new Vector3(-3, 4, 0) }, coins);
        // The pool keeps no list of effects in use, so the world's objects are searched instead.
        Assert.DoesNotContain(scene.World.Objects, o => o.GetComponent<Effect>() != null);
    }

    [Fact]
    public void Clearing_without_coins_shows_each_bullets_impact_effect()
    {
        Fly(TagNames.Player, new Vector2(1, 2), new Vector2(-3, 4));
        Pool.DestroyAllBullets(TagNames.Player, false);
        Assert.Equal(0, scene.InFlight);
        Assert.Equal(0, scene.CoinsOut);
        var effects = scene.World.Objects.Select(o => o.GetComponent<Effect>()).OfType<Effect>().ToList();
        Assert.Equal(2, effects.Count);
        Assert.All(effects, e => Assert.Equal(EffectType.Spark, e.effectType));   // Type1's impact
    }

    [Theory]
    [InlineData("Wall")]
    [InlineData("player")]   // tags compare exactly
    public void Clearing_a_tag_no_bullet_carries_changes_nothing(string tag)
    {
        var flying = Fly(TagNames.Player, new Vector2(1, 2));
        Pool.DestroyAllBullets(tag, true);
        Assert.Equal(flying, Pool.activeBulletsList.ToList());
        Assert.Equal(0, scene.CoinsOut);
    }

    /// <summary>
    /// Limits are exclusive: 100 keeps full speed and 101 drops to 0.8, with further drops above
    /// 200 and 500. The larger count decides, not the sum: 200 bullets with 200 coins still give
    /// 0.8, although together they are 400.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f, 60)]
    [InlineData(100, 100, 1f, 60)]
    [InlineData(101, 0, 0.8f, 60)]
    [InlineData(0, 101, 0.8f, 60)]
    [InlineData(200, 200, 0.8f, 60)]
    [InlineData(201, 0, 0.55f, 30)]
    [InlineData(500, 500, 0.55f, 30)]
    [InlineData(501, 0, 0.4f, 30)]
    [InlineData(0, 501, 0.4f, 30)]
    public void The_governor_picks_its_target_from_the_busiest_count(int bullets, int coins, float scale, int fps)
    {
        ObjectPool.LoadTarget(bullets, coins, out float s, out int f);
        Assert.Equal((scale, fps), (s, f));
    }

    [Fact]
    public void The_governor_eases_the_time_scale_toward_its_target_while_playing()
    {
        scene.Player(new Vector2(0f, -5f));                    // coins look for the character when they start
        // 501 is the first count above the highest limit, so the target is a scale of 0.4 at 30
        // frames per second. The pool has 200 coins ready and makes the other 301.
        for (int i = 0; i < 501; i++) Pool.InstantiateCoin(ObjectPool.CoinType.S);
        scene.Frame();
        float afterOne = scene.World.Time.TimeScale;
        // This gives 1 − 0.6 × 0.2 = 0.88. The factor follows scaled time, so it shrinks toward
        // 0.08 as the scale nears 0.4, and the easing needs many frames to settle.
        Assert.Equal(1f + (0.4f - 1f) * 0.2f, afterOne, 4);   // factor 10 × 0.02 s
        Assert.Equal(30, scene.World.Time.TargetFrameRate);
        scene.Frame(60);
        Assert.Equal(0.4f, scene.World.Time.TimeScale, 2);
    }

    [Theory]
    [InlineData(GameManager.State.Paused, 1f)]
    [InlineData(GameManager.State.Result, 1f)]
    [InlineData(GameManager.State.Playing, 0f)]   // a pause is never lifted: the factor uses scaled time
    public void The_governor_leaves_time_alone_outside_play_and_in_a_pause(GameManager.State state, float timeScale)
    {
        // 600 bullets would call for a scale of 0.4 at 30 frames per second, so values left
        // unchanged show that the governor held back.
        for (int i = 0; i < 600; i++) scene.Launch(Vector2.Zero, type: BulletType.Type1);
        scene.Gm.state = state;
        scene.World.Time.TimeScale = timeScale;
        scene.World.Time.TargetFrameRate = 60;
        scene.Frame(5);
        Assert.Equal(timeScale, scene.World.Time.TimeScale);
        // During play the frame rate target is left open; what must hold there is the time scale
        // of 0.
        if (state != GameManager.State.Playing) Assert.Equal(60, scene.World.Time.TargetFrameRate);
    }
}
