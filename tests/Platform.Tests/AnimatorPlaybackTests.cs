using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests;

public class AnimatorPlaybackTests
{
    // 4 frames at 8 per second: 0.5 s; steps of 1/16 s are exact in binary.
    private const float Frame = 1f / 16f;
    private readonly HeadlessHost host = new();
    private readonly Sprite[] frames = Enumerable.Range(0, 4).Select(i => TestSprites.Of($"f{i}", 8, 8)).ToArray();

    [Theory]
    [InlineData(true, 0.3125f, 2, true)]    // a loop played backwards wraps round to its end
    [InlineData(false, 0f, 0, false)]       // a one-shot clip played backwards stops at its start
    public void A_clip_played_backwards_wraps_or_stops_at_its_start(bool loop, float expectedTime, int expectedFrame, bool playing)
    {
        var go = new GameObject("fx");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.Clip = new AnimationClip { Frames = frames, FrameRate = 8f, Loop = loop };
        animator.Play();
        animator.Speed = -1f;
        host.StepFrames(3, Frame);
        Assert.Equal(expectedTime, animator.PlaybackTime, 5);
        Assert.Same(frames[expectedFrame], renderer.Sprite);
        Assert.Equal(playing, animator.IsPlaying);
    }

    [Fact]
    public void A_finished_one_shot_clip_leaves_the_frame_steps_and_a_replay_brings_it_back_in_its_turn()
    {
        var go = new GameObject("fx");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.Clip = new AnimationClip { Frames = frames, FrameRate = 8f };
        // A later component that reads the sprite every frame: it must still see the animator's frame of this step.
        var reader = go.AddComponent<SpriteReader>();
        int idle = host.World.AwakeUpdateCount;            // the reader only: a clip never played waits outside
        animator.Play();
        Assert.Equal(idle + 1, host.World.AwakeUpdateCount);
        host.StepFrames(8, Frame);                          // 0.5 s: the clip ends
        Assert.False(animator.IsPlaying);
        Assert.Equal(idle, host.World.AwakeUpdateCount);
        Assert.Same(frames[3], renderer.Sprite);

        animator.Play();
        host.StepFrames(2, Frame);
        Assert.Equal(idle + 1, host.World.AwakeUpdateCount);
        Assert.Equal(2 * Frame, animator.PlaybackTime, 5);
        Assert.Same(frames[1], reader.Seen);               // the animator stepped before the reader, as it was made first
        go.SetActive(false);
        go.SetActive(true);                                 // switched off and on while playing: it keeps stepping
        host.StepFrames(1, Frame);
        Assert.Equal(3 * Frame, animator.PlaybackTime, 5);
    }

    private sealed class SpriteReader : Component
    {
        public Sprite? Seen;
        protected override void Update() => Seen = this.RequireComponent<SpriteRenderer>().Sprite;
    }
}
