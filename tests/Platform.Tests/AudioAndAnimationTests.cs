/*
 * Tests audio sources, sprite animation, and gradients with colours. The audio tests drive an
 * AudioSource and read back the events and channels recorded by the headless host's audio device.
 * The animator tests step the host by a fixed frame and compare the sprite, playback time, scale
 * and colour. The gradient tests evaluate values directly and need no host, while tests that make
 * a GameObject create a host first.
 */
using System.Numerics;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests;

public class AudioSourceTests
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The samples are all zero, since the tests look at events, positions and volumes and not at
    /// the sound itself.
    /// </summary>
    private static readonly AudioClip Tune = new("tune", new float[44100], 1, 44100);
    private static readonly AudioClip Blip = new("blip", new float[441], 1, 44100);

    private static AudioSource MakeSource(string name = "speaker")
    {
        // The object's name is what the device records as the event's owner, so "speaker" appears
        // in the expected logs.
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = Tune;
        source.Loop = true;
        return source;
    }

    /// <summary>
    /// Volumes are written with at most three decimals, which hides float rounding in products such
    /// as 0.5 x 0.4.
    /// </summary>
    private List<string> EventLog() => host.Audio.Events.Select(e => $"{e.Kind} {e.Owner} {e.Clip} {e.Volume:0.###}").ToList();

    [Fact]
    public void Play_pause_resume_and_stop_drive_the_channel_and_are_recorded()
    {
        var source = MakeSource();
        source.Volume = 0.25f;

        source.Play();
        Assert.True(source.IsPlaying);
        source.Pause();
        source.Pause();                        // a second pause is not a new event
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        source.UnPause();                      // nothing to resume after a stop
        Assert.False(source.IsPlaying);

        // Six calls leave four events: the second pause and the resume after the stop record
        // nothing.
        Assert.Equal(new[]
        {
            "play speaker tune 0.25", "pause speaker tune 0.25", "resume speaker tune 0.25", "stop speaker tune 0.25",
        }, EventLog());
    }

    [Fact]
    public void Paused_position_holds_and_resume_goes_on_from_it()
    {
        var source = MakeSource();
        source.Play();
        source.Pause();
        float paused = source.PlaybackPosition;
        host.StepFrames(5);
        // Exact equality holds because a paused source must not move at all during the five steps.
        Assert.Equal(paused, source.PlaybackPosition);
        source.UnPause();
        Assert.True(source.PlaybackPosition >= paused);
    }

    [Fact]
    public void Play_without_a_clip_plays_nothing()
    {
        var source = MakeSource();
        source.Clip = null;
        source.Play();
        // A null clip is accepted by both ways of playing: no exception, no event.
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Events);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_each_other_at_volume_times_scale()
    {
        var source = MakeSource();
        source.Volume = 0.5f;
        source.Play();
        // The scale multiplies the source's volume: 0.5 x 0.4 is logged as 0.2. The next call
        // gives no scale and is logged at the full 0.5, so the default is 1.
        source.PlayOneShot(Blip, 0.4f);
        source.PlayOneShot(Blip);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "play speaker tune 0.5", "oneshot speaker blip 0.2", "oneshot speaker blip 0.5" }, EventLog());
    }

    [Theory]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Volume_is_kept_in_range_and_reaches_a_playing_channel(float set, float expected)
    {
        var source = MakeSource();
        source.Play();
        // Set after Play, so the new volume must reach a channel that is already sounding; 1.5 is
        // cut to 1 and -0.2 is raised to 0.
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, host.Audio.Channels.Single().Volume);
    }

    [Fact]
    public void Destroying_the_source_stops_its_sound_and_the_device_forgets_its_voice()
    {
        var source = MakeSource();
        source.Play();
        // The voice is fetched before the destruction, because the device no longer lists it
        // afterwards.
        var voice = host.Audio.Channels.Single();
        GameObject.Destroy(source.GameObject);
        // The checks come after one step, by whose end the sound must be stopped and its voice
        // dropped.
        host.Step();
        Assert.False(voice.IsPlaying);
        Assert.Equal("stop", host.Audio.Events[^1].Kind);
        Assert.Empty(host.Audio.Channels);   // a scene loaded again and again keeps no voices of the ones before
    }
}

public class AnimatorTests
{
    // Frames of 1/16 s are exact in binary and under the engine's longest counted frame.
    private const float Frame = 1f / 16f;
    private readonly HeadlessHost host = new();
    private readonly Sprite[] frames = Enumerable.Range(0, 4).Select(i => TestSprites.Of($"f{i}", 8, 8)).ToArray();

    private (Animator animator, SpriteRenderer renderer) Make(bool loop = false, Func<float, float>? scale = null, Func<float, float>? alpha = null)
    {
        var go = new GameObject("fx");
        // The starting scale and the alpha of 0.8 differ from 1, so a curve that replaced them
        // instead of multiplying them would be noticed.
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var animator = go.AddComponent<Animator>();
        // 4 frames at 8 per second: 0.5 s, each frame lasts two steps.
        animator.Clip = new AnimationClip { Frames = frames, FrameRate = 8f, Loop = loop, Scale = scale, Alpha = alpha };
        return (animator, renderer);
    }

    [Theory]
    [InlineData(1f, 1f, 1)]
    [InlineData(2f, 1f, 2)]
    [InlineData(0f, 1f, 0)]     // speed 0 holds the frame
    [InlineData(1f, 0f, 0)]     // paused game: the animation counts scaled time
    public void Frames_advance_with_scaled_time_times_speed(float speed, float timeScale, int expectedFrame)
    {
        var (animator, renderer) = Make();
        animator.Play();
        animator.Speed = speed;
        host.World.Time.TimeScale = timeScale;
        // Two steps make 0.125 s, which at 8 frames per second is frame 1; at speed 2 the time is
        // 0.25 s and the frame is 2. These times are exact in binary, so the playback time below
        // is compared without a tolerance.
        host.StepFrames(2, Frame);
        Assert.Same(frames[expectedFrame], renderer.Sprite);
        Assert.Equal(0.125f * speed * timeScale, animator.PlaybackTime);
    }

    [Fact]
    public void Play_restarts_from_the_first_frame()
    {
        var (animator, renderer) = Make();
        animator.Play();
        // Five steps make 0.3125 s, and 0.3125 x 8 = 2.5, so frame 2 is showing.
        host.StepFrames(5, Frame);
        Assert.Same(frames[2], renderer.Sprite);
        animator.Play();
        // No step lies between Play and these checks: the time and the sprite must be reset within
        // the call itself.
        Assert.Equal(0f, animator.PlaybackTime);
        Assert.Same(frames[0], renderer.Sprite);
        Assert.True(animator.IsPlaying);
    }

    [Theory]
    [InlineData(false, 0.5f, 3, false)]   // a one-shot clip ends on its last frame
    [InlineData(true, 0.0625f, 0, true)]  // a looping clip wraps around
    public void The_end_of_the_clip_stops_or_wraps(bool loop, float expectedTime, int expectedFrame, bool stillPlaying)
    {
        var (animator, renderer) = Make(loop);
        animator.Play();
        // Nine steps make 0.5625 s, one step past the 0.5 s clip. The one-shot is held at 0.5 s on
        // frame 3, while the loop keeps the 0.0625 s left over, which is still frame 0.
        host.StepFrames(9, Frame);
        Assert.Equal(expectedTime, animator.PlaybackTime, 5);
        Assert.Same(frames[expectedFrame], renderer.Sprite);
        Assert.Equal(stillPlaying, animator.IsPlaying);
    }

    [Fact]
    public void Scale_and_alpha_curves_act_on_the_starting_scale_and_colour()
    {
        // The curves receive the played share of the clip, from 0 to 1, and their results multiply
        // the starting values. After 0.125 s of 0.5 s the share is 0.25: the scale factor 1.25
        // turns (2, 2, 1) into (2.5, 2.5, 1.25), and the alpha factor 0.75 turns 0.8 into 0.6.
        // Red, green and blue stay as they were.
        var (animator, renderer) = Make(scale: n => 1f + n, alpha: n => 1f - n);
        animator.Play();
        Assert.Equal(new Vector3(2f, 2f, 1f), animator.Transform.LocalScale);
        host.StepFrames(2, Frame);                       // a quarter of the clip
        Assert.Equal(new Vector3(2.5f, 2.5f, 1.25f), animator.Transform.LocalScale);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.6f), renderer.Color);
        animator.Play();                                  // replaying does not compound the curves
        // Had Play taken the current values as its new base, the scale would stay at 2.5 and the
        // alpha at 0.6.
        Assert.Equal(new Vector3(2f, 2f, 1f), animator.Transform.LocalScale);
        Assert.Equal(0.8f, renderer.Color.a);
    }
}

public class GradientAndColourTests
{
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0f, 0.25f)]
    [InlineData(-3f, 1f, 0f, 0f)]     // outside 0..1 the ends hold
    [InlineData(7f, 0f, 0f, 1f)]
    public void Two_keys_blend_linearly_and_hold_at_the_ends(float t, float r, float g, float b)
    {
        // Of puts the first colour at 0 and the second at 1, so a quarter of the way gives 0.75
        // red and 0.25 blue.
        var c = Gradient.Of(Red, Blue).Evaluate(t);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(1f, c.a, 5);
    }

    [Theory]
    [InlineData(0f, 1f)]      // before the first key: its colour
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0f)]
    [InlineData(1f, 0f)]      // after the last key: its colour
    public void Inner_keys_given_out_of_order_are_sorted(float t, float grey)
    {
        // The later key is passed first. Once sorted, white sits at 0.25 and black at 0.75, so 0.5
        // is halfway between them and gives grey 0.5.
        var g = new Gradient((0.75f, Color.Black), (0.25f, Color.White));
        Assert.Equal(grey, g.Evaluate(t).r, 5);
    }

    [Fact]
    public void A_gradient_without_keys_is_white_and_a_solid_one_is_its_colour()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
        Assert.Equal(Red, Gradient.Solid(Red).Evaluate(0.9f));
    }

    [Fact]
    public void Sprite_colour_starts_white_and_keeps_what_is_set()
    {
        // The new GameObject is not told which world to join, so a host has to exist first, even
        // though this test never steps it.
        _ = new HeadlessHost();
        var renderer = new GameObject("s").AddComponent<SpriteRenderer>();
        Assert.Equal(Color.White, renderer.Color);
        // The hex bytes are divided by 255, so 0x80 becomes 128/255 and not exactly 0.5; the alpha
        // is given apart from them.
        renderer.Color = Color.FromHex(0xff8000, 0.5f);
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 0.5f), renderer.Color);
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 1f), renderer.Color.WithAlpha(1f));
    }
}
