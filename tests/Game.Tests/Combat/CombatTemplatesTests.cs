using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;
using EffectType = Mirrowisp.Game.Combat.ObjectPool.EffectType;

namespace Mirrowisp.Game.Tests.Combat;

public class CombatTemplatesTests
{
    private readonly CombatScene scene = new();

    public static TheoryData<BulletType> AllKinds()
    {
        var data = new TheoryData<BulletType>();
        foreach (var t in Enum.GetValues<BulletType>()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_bullet_is_a_body_with_a_hit_circle_inside_its_sprite_on_its_own_child(BulletType kind)
    {
        var b = scene.Pool.InstantiateBullet(kind);
        var look = CombatTemplates.LookOf(kind);
        Assert.Equal(look.Type, kind);
        Assert.True(b.GetComponent<Rigidbody2D>().IsKinematic);
        var hit = b.GetComponent<CircleCollider2D>();
        Assert.True(hit.IsTrigger);
        var sprite = b.spriteRenderer.Sprite;
        Assert.InRange(hit.Radius, 0.02f, MathF.Min(sprite.WorldWidth, sprite.WorldHeight) / 2f);
        Assert.NotSame(b.GameObject, b.spriteRenderer.GameObject);
        Assert.Same(b.Transform, b.spriteRenderer.Transform.Parent);
        Assert.NotEqual(EffectType.None, b.destroyedEffect);
        Assert.Equal(look.EnemySide ? Layers.EnemyBullet : Layers.PlayerBullet, b.GameObject.Layer);
        Assert.Equal(look.Spins, b.rotateManager != null);
        if (b.rotateManager != null) Assert.False(b.rotateManager.Enabled);
    }

    [Fact]
    public void A_spinning_weapon_spins_only_its_sprite_and_a_plain_one_faces_its_travel()
    {
        var spinning = scene.Launch(Vector2.Zero, 30f, type: BulletType.Shuriken1);
        spinning.isRotating = true;
        var plain = scene.Launch(Vector2.Zero, 30f, type: BulletType.Kunai1);
        scene.Frame(5);
        Assert.True(spinning.rotateManager.Enabled);
        Assert.Equal(30f, CombatScene.Heading(spinning), 3);
        Assert.NotEqual(30f, MathUtil.DeltaAngle(0f, spinning.spriteRenderer.Transform.EulerAngles.Z), 0);
        Assert.Equal(30f, MathUtil.DeltaAngle(0f, plain.spriteRenderer.Transform.EulerAngles.Z), 3);

        plain.Transform.Rotation = MathUtil.RotationZ(-45f);   // a turn is picked up in the next frame
        scene.Frame();
        Assert.Equal(-45f, MathUtil.DeltaAngle(0f, plain.spriteRenderer.Transform.EulerAngles.Z), 3);
    }

    [Theory]
    [InlineData(EffectType.Explosion, 1)]
    [InlineData(EffectType.Circle, 1)]
    [InlineData(EffectType.Spark, 1)]
    [InlineData(EffectType.Explosion_Cluster, 6)]
    public void Every_effect_animates_flip_books_that_fade_out(EffectType kind, int animators)
    {
        var e = scene.Pool.InstantiateEffect(kind);
        var all = e.GetComponentsInChildren<Animator>(true);
        Assert.Equal(animators, all.Length);
        Assert.All(all, a =>
        {
            Assert.NotEmpty(a.Clip.Frames);
            Assert.False(a.Clip.Loop);
            Assert.True(a.Clip.Duration < Effect.Lifetime);
            Assert.Equal(0f, a.Clip.Alpha(1f), 3);
        });
    }

    [Fact]
    public void A_coin_spins_in_a_loop_and_needs_no_collider()
    {
        var c = scene.Pool.InstantiateCoin(ObjectPool.CoinType.S);
        Assert.True(c.GetComponent<Animator>().Clip.Loop);
        Assert.Null(c.GetComponent<Collider2D>());
        Assert.True(c.value > 0);
    }

    [Fact]
    public void The_art_library_supplies_a_picture_for_every_combat_object()
    {
        var art = CombatArt.From(Mirrowisp.Game.Content.Art.ArtLibrary.Build());
        Assert.All(art.Bullets, Assert.NotNull);
        Assert.Equal(14, art.Bullets.Length);
        Assert.All(new[] { art.ExplosionFrames, art.CircleFrames, art.SparkFrames, art.ClusterExplosionFrames, art.CoinFrames },
            frames => Assert.NotEmpty(frames));
    }
}
