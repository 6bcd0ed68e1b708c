using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Rendering;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;

namespace Mirrowisp.Game.Tests.Combat;

public class SteadyPlayAllocationTests
{
    [Fact]
    public void Steady_combat_allocates_nothing_per_frame()
    {
        var scene = new CombatScene();
        scene.Host.Audio.MaxEvents = 256;   // the headless device's event log would otherwise keep growing for a while
        var player = scene.Player(new Vector2(0f, -5f));
        player.DamageResistance = 1f;
        player.maxHP = 1e9f;
        player.HP = 1e9f;
        player.GameObject.AddComponent<Mirrowisp.Platform.Physics.Rigidbody2D>().IsKinematic = true;
        var enemies = Enumerable.Range(0, 10)
            .Select(i => scene.Target(TagNames.Enemy, new Vector2(-4.5f + i, 4f), hp: 1e9f)).ToList();

        // Every kind of work a frame does: volleys and bursts from both sides, hits with flashes and impact
        // effects, splashes, steering, delayed arming, lifetimes and view exits.
        var rings = enemies.Select(e =>
        {
            var s = scene.Shooter(new Vector2(e.Transform.Position.X, 4f), 180f, TagNames.Player);
            s.pattern = s.pattern with
            {
                Bullet = BulletType.Type1,
                Ways = 12,
                Spread = 165f,
                AngleOffset = 15f,
                Speed = 4f,
                Cooldown = 0.3f,
                Burst = 2,
                BurstGap = 0.1f,
                ColorBy = Shooter.BulletColorType.BurstShot,
                Colors = Gradient.Of(new Color(1, 0.3f, 0.3f), new Color(0.3f, 0.3f, 1)),
                Sound = CombatScene.Beep,
                Lifetime = 2.5f,   // most end by lifetime, the rest leave the view
            };
            return s;
        }).ToList();
        var guns = new[] { -1f, 0f, 1f }.Select(x =>
        {
            var s = scene.Shooter(new Vector2(x, -5f), 0f, TagNames.Enemy);
            s.pattern = s.pattern with
            {
                Speed = 12f,
                Ways = 3,
                Spread = 10f,
                Cooldown = 0.05f,
                Guided = x == 0f,
                GuidedRange = 3f,
                SplashRange = x > 0f ? 1f : 0f,
                Harmless = x < 0f,
                Lifetime = 1.2f,
                Penetration = 1,
            };
            return s;
        }).ToArray();

        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                foreach (var s in rings) s.Shot();
                foreach (var g in guns) g.Shot();
                scene.World.Time.TimeScale = 1f;
                scene.Frame();
            }
        }

        Play(600);   // fills the pools, grows every buffer, and compiles everything
        Assert.True(scene.InFlight > 200);
        long allocated = ThreadAllocations.During(() => Play(300));
        Assert.Equal(0, allocated);
    }
}
