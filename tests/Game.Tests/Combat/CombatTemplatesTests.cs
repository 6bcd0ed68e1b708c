/*
 * Checks what the pool hands out against the look table, the drawn quads and the art library. A
 * test takes a bullet, effect or coin from a fresh scene's pool, or launches a bullet by hand,
 * then reads the object's own settings. Drawing and turning show only after a frame has been
 * stepped, so those checks call Frame first and then read the sprite angle or the renderer's
 * quads. xUnit makes a new instance, and so a new scene, for each test case, which is why quads
 * can be counted exactly.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;
using EffectType = Mirrowisp.Game.Combat.ObjectPool.EffectType;

namespace Mirrowisp.Game.Tests.Combat;

public class CombatTemplatesTests
{
    private readonly CombatScene scene = new();

    /// <summary>
    /// Cases come from the enum itself, so a newly added kind is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<BulletType> AllKinds()
    {
        var data = new TheoryData<BulletType>();
        foreach (var t in Enum.GetValues<BulletType>()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_bullet_has_a_hit_circle_inside_its_sprite_an_impact_and_its_sides_layer_and_draw_order(BulletType kind)
    {
        var b = scene.Pool.InstantiateBullet(kind);
        var look = CombatTemplates.LookOf(kind);
        // The checks below trust the look entry, so it must first prove to belong to the kind
        // asked for.
        Assert.Equal(look.Type, kind);
        var sprite = b.Sprite;
        Assert.NotNull(sprite);
        // The upper bound is half the shorter side: a sprite of 0.4 by 0.2 allows a radius of 0.1
        // at most, so the circle can't stick out of the picture.
        Assert.InRange(b.HitRadius, 0.02f, MathF.Min(sprite.WorldWidth, sprite.WorldHeight) / 2f);
        Assert.NotEqual(EffectType.None, b.destroyedEffect);
        Assert.Equal(look.EnemySide ? Layers.EnemyBullet : Layers.PlayerBullet, b.Layer);
        Assert.Equal(look.Spins, b.Spins);
        Assert.Equal(look.EnemySide ? CombatSorting.EnemyBullet : CombatSorting.PlayerBullet, b.Template.SortingOrder);

        // One quad per bullet, and one more for the white core of the common enemy bullets, drawn above it.
        scene.Frame();
        var quads = scene.DrawnBullets();
        Assert.Equal(look.WhiteCore > 0f ? 2 : 1, quads.Count);
        // Sources with no quads are left out, as they would add sorting orders that nothing is
        // drawn in.
        var orders = scene.World.QuadSources.Where(q => q.Quads.Length > 0).Select(q => q.SortingOrder).ToList();
        // A look with a white core is expected on the enemy's sorting order, with the core one
        // above. Sorting first makes the check independent of the order in which the sources are
        // listed.
        Assert.Equal(look.WhiteCore > 0f ? new[] { CombatSorting.EnemyBullet, CombatSorting.EnemyBullet + 1 } : new[] { b.Template.SortingOrder },
            orders.OrderBy(o => o));
    }

    [Fact]
    public void A_spinning_weapon_spins_only_its_sprite_and_a_plain_one_faces_its_travel()
    {
        var spinning = scene.Launch(Vector2.Zero, 30f, type: BulletType.Shuriken1);
        // Spinning needs this flag on the bullet as well as a kind that can spin.
        spinning.isRotating = true;
        var plain = scene.Launch(Vector2.Zero, 30f, type: BulletType.Kunai1);
        scene.Frame(5);
        Assert.Equal(30f, CombatScene.Heading(spinning), 3);
        // Zero decimals compares whole degrees, so the sprite must have left 30 by more than
        // rounding noise, while the heading above still holds to three decimals.
        Assert.NotEqual(30f, MathUtil.DeltaAngle(0f, spinning.SpriteAngle), 0);
        Assert.Equal(30f, MathUtil.DeltaAngle(0f, plain.SpriteAngle), 3);

        plain.Transform.Rotation = MathUtil.RotationZ(-45f);   // a turn is picked up in the next frame
        scene.Frame();
        Assert.Equal(-45f, MathUtil.DeltaAngle(0f, plain.SpriteAngle), 3);
        // The renderer turns each quad by the sprite's angle.
        var drawn = scene.DrawnBullets().Select(q => MathUtil.DeltaAngle(0f, q.Radians * 180f / MathF.PI)).ToList();
        // The spinning bullet is drawn too, so the list holds other angles, and one quad near -45
        // is enough.
        Assert.Contains(drawn, a => MathF.Abs(a + 45f) < 1e-3f);
    }

    [Fact]
    public void A_sprite_that_stops_spinning_faces_its_travel_again_and_a_turning_bullet_turns_until_told_not_to()
    {
        var spinning = scene.Launch(Vector2.Zero, 30f, type: BulletType.Shuriken1);
        spinning.isRotating = true;
        scene.Frame(5);
        Assert.NotEqual(30f, MathUtil.DeltaAngle(0f, spinning.SpriteAngle), 0);
        spinning.isRotating = false;
        scene.Frame();
        Assert.Equal(30f, MathUtil.DeltaAngle(0f, spinning.SpriteAngle), 3);
        // Further frames show that the sprite stays on the heading and does not resume its spin.
        scene.Frame(3);
        Assert.Equal(30f, MathUtil.DeltaAngle(0f, spinning.SpriteAngle), 3);

        var turning = scene.Launch(Vector2.Zero, 0f, speed: 1f, type: BulletType.Kunai1);
        turning.RotateSpeed = 90f;
        scene.Frame(10);   // 0.2 s
        // 90 degrees a second for ten frames of 0.02 s makes 18 degrees, counter-clockwise being
        // positive.
        Assert.Equal(18f, CombatScene.Heading(turning), 2);
        turning.RotateSpeed = 0f;
        scene.Frame(10);
        Assert.Equal(18f, CombatScene.Heading(turning), 2);
    }

    [Theory]
    [InlineData(EffectType.Explosion, 1)]
    [InlineData(EffectType.Circle, 1)]
    [InlineData(EffectType.Spark, 1)]
    [InlineData(EffectType.Explosion_Cluster, 6)]
    public void Every_effect_animates_flip_books_that_fade_out(EffectType kind, int animators)
    {
        var e = scene.Pool.InstantiateEffect(kind);
        // Passing true takes in inactive children, so no animator is missed. The count is checked
        // first because Assert.All passes on an empty list.
        var all = e.GetComponentsInChildren<Animator>(true);
        Assert.Equal(animators, all.Length);
        Assert.All(all, a =>
        {
            var clip = a.Clip;
            Assert.NotNull(clip);
            Assert.NotEmpty(clip.Frames);
            Assert.False(clip.Loop);
            // A clip that doesn't loop and is shorter than the effect's lifetime has played out
            // before the effect goes back to the pool.
            Assert.True(clip.Duration < Effect.Lifetime);
            Assert.NotNull(clip.Alpha);
            Assert.Equal(0f, clip.Alpha(1f), 3);
        });
    }

    [Fact]
    public void A_coin_spins_in_a_loop_and_needs_no_collider()
    {
        var c = scene.Pool.InstantiateCoin(ObjectPool.CoinType.S);
        // With no clip the expression is null, and Assert.True fails on null as well as on false.
        Assert.True(c.RequireComponent<Animator>().Clip?.Loop);
        Assert.Null(c.GetComponent<Collider2D>());
        Assert.True(c.value > 0);
    }

    [Fact]
    public void The_art_library_supplies_a_picture_for_every_combat_object()
    {
        // This builds the real library, whereas the scene's pool is made with placeholder
        // pictures.
        var art = CombatArt.From(Mirrowisp.Game.Content.Art.ArtLibrary.Build());
        Assert.All(art.Bullets, Assert.NotNull);
        // The count is pinned, so adding or removing a bullet picture means changing it here too.
        Assert.Equal(14, art.Bullets.Length);
        Assert.All(new[] { art.ExplosionFrames, art.CircleFrames, art.SparkFrames, art.ClusterExplosionFrames, art.CoinFrames },
            frames => Assert.NotEmpty(frames));
    }
}
