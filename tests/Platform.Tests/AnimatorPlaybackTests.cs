using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests;

public class AnimatorPlaybackTests
{
    // 4 frames at 8 per second: 0.5 s; steps of 1/16 s are exact in binary.
    private const float Frame = 1f / 16f;
    private readonly HeadlessHost host = new();
    private readonly Sprite[] frames = Enumerable.Range(0, 4).Select(i => new Sprite($"f{i}", null, 0, 0, 8, 8)).ToArray();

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
}
