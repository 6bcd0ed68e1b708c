/*
 * Pins down when an effect goes back to the pool: once its age reaches two seconds of running
 * time. Each test shows an effect between frames, steps a counted number of 0.1 s frames and looks
 * at whether the object is still active. Freezing through the hub's stopTime and pausing through
 * the world's time scale must both hold the age, and showing a pooled effect again must restart
 * age and animations.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Platform.Rendering;
using EffectType = Mirrowisp.Game.Combat.ObjectPool.EffectType;

namespace Mirrowisp.Game.Tests.Combat;

public class EffectTests
{
    private const float Frame = 0.1f;   // twenty counted frames make the two-second lifetime
    private readonly CombatScene scene = new();

    /// <summary>
    /// Steps the host directly because the scene's own Frame uses 0.02 s, at which a lifetime would
    /// take 100 frames.
    /// </summary>
    private void Frames(int n) => scene.Host.StepFrames(n, Frame);

    private Effect ShowCluster()
    {
        var e = scene.Pool.InstantiateEffect(EffectType.Explosion_Cluster);
        e.Transform.Position = new Vector3(1f, 1f, 0f);
        return e;
    }

    /// <summary>
    /// Inactive objects are included because tests also read the animators after the effect has
    /// been put away.
    /// </summary>
    private static Animator[] Animators(Effect e) => e.GetComponentsInChildren<Animator>(true);

    [Fact]
    public void An_effect_returns_under_its_own_kind_in_the_first_frame_its_count_reaches_two_seconds()
    {
        var e = ShowCluster();            // shown between frames: the frame it appeared in is over
        // Nineteen frames make 1.9 s, just short of the lifetime, and the twentieth completes it.
        Frames(19);
        Assert.True(e.GameObject.ActiveSelf);
        Frames(1);
        Assert.False(e.GameObject.ActiveSelf);
        Assert.Contains(e, scene.Pool.objectList_effect[(int)EffectType.Explosion_Cluster]);
    }

    [Fact]
    public void An_effect_shown_during_a_freeze_stands_still_until_two_unfrozen_seconds_after_it()
    {
        scene.Gm.stopTime = true;
        var e = ShowCluster();
        // Five seconds pass, well over a lifetime, so a count that ignored the freeze would have
        // ended.
        Frames(50);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.Equal(0f, e.Age);
        Assert.All(Animators(e), a => Assert.Equal((0f, 0f), (a.Speed, a.PlaybackTime)));
        scene.Gm.stopTime = false;
        Frames(19);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.All(Animators(e), a => Assert.Equal(1f, a.Speed));
        Frames(1);
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_paused_game_holds_an_effects_lifetime()
    {
        var e = ShowCluster();
        Frames(5);
        // The age here is about 0.5 s. With no time added the value must stay exactly equal, so no
        // tolerance is given.
        float age = e.Age;
        scene.World.Time.TimeScale = 0f;
        Frames(100);
        Assert.Equal(age, e.Age);
        Assert.True(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reused_effect_plays_all_its_animations_from_the_start()
    {
        var e = ShowCluster();
        Frames(21);
        // The effect went back at frame 20 with its playback times still set, so the zeros checked
        // below come from showing it again.
        Assert.All(Animators(e), a => Assert.True(a.PlaybackTime > 0f));
        Assert.Same(e, ShowCluster());
        Assert.Equal(6, Animators(e).Length);     // the blast and its five sparks
        Assert.All(Animators(e), a => Assert.Equal((0f, true), (a.PlaybackTime, a.IsPlaying)));
        Assert.Equal(0f, e.Age);
    }

    [Fact]
    public void An_effect_put_away_early_and_shown_again_counts_its_new_showing_only()
    {
        var e = ShowCluster();
        Frames(15);
        scene.Pool.DestroyEffect(e, EffectType.Explosion_Cluster);
        Frames(3);
        Assert.Same(e, ShowCluster());
        // Eighteen frames have passed since the first showing, so a leftover timer would fire in
        // the second of these ten, and an age carried on from 1.5 s would run out in the fifth.
        Frames(10);                       // the first showing would have been due here
        Assert.True(e.GameObject.ActiveSelf);
        Assert.Equal(1f, e.Age, 4);
        Frames(9);
        Assert.True(e.GameObject.ActiveSelf);
        Frames(1);
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void Effects_shown_in_different_frames_each_return_in_their_own_frame()
    {
        var first = ShowCluster();
        Frames(4);
        var second = scene.Pool.InstantiateEffect(EffectType.Spark);
        // The first effect is now at 4 + 16 = 20 frames and the second at 16, so the second needs
        // four more.
        Frames(16);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);
        Frames(3);
        Assert.True(second.GameObject.ActiveSelf);
        Frames(1);
        Assert.False(second.GameObject.ActiveSelf);
    }
}
