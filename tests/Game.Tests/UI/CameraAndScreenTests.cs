/*
 * Steps a headless host and reads back the camera and transforms to check viewport fitting, render
 * quality, the looping backdrop, grayscale and shake. The first class uses a bare host and no game
 * controller; objects are created without naming a world, so each test makes its host first. The
 * second class takes its hub from HubFixture, adds a camera and a CameraEffectManager to it, and
 * drives them through the game's state, stopTime, Pause and Resume.
 */
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Tests.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Tests.UI;

/// <summary>Screen fitting and the scrolling backdrop; neither needs the game controller.</summary>
public class ScreenFittingAndBackdropTests
{
    /// <summary>
    /// The design shape is 1080 / 1920 = 0.5625. A 1080 x 2400 screen is 0.45, so the height
    /// shrinks to 0.45 / 0.5625 = 0.8 and the remaining 0.2 is split into 0.1 above and below. A
    /// 1440 x 1920 screen is 0.75, so the width becomes 0.5625 / 0.75 = 0.75 with 0.125 on each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]          // the design shape: the whole screen
    [InlineData(1080, 2400, 0f, 0.1f, 1f, 0.8f)]      // taller: bars above and below
    [InlineData(1440, 1920, 0.125f, 0f, 0.75f, 1f)]   // wider: bars left and right
    public void Fixed_fitting_narrows_the_viewport_to_the_design_shape(int w, int h, float x, float y, float width, float height)
    {
        var host = new HeadlessHost(w, h);
        var go = new GameObject("Main Camera") { Tag = TagNames.MainCamera };
        var camera = go.AddComponent<Camera>();
        var fitter = go.AddComponent<ScreenSizeFitter>();
        fitter.screenRatioType = ScreenSizeFitter.ScreenRatioType.Fixed;
        fitter.baseSize = new Vector2(1080, 1920);
        host.Step();
        var v = camera.ViewportRect;
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(width, v.Width, 4);
        Assert.Equal(height, v.Height, 4);
    }

    [Fact]
    public void Changing_quality_from_medium_wraps_to_very_low_at_a_quarter_of_the_resolution()
    {
        // The quality is static and outlives the test, so the old value is kept and put back in
        // the finally block even when a check fails.
        var kept = ScreenSizeFitter.quality;
        try
        {
            ScreenSizeFitter.quality = ScreenSizeFitter.Quality.Medium;
            var host = new HeadlessHost();
            var go = new GameObject("Main Camera");
            var camera = go.AddComponent<Camera>();
            var fitter = go.AddComponent<ScreenSizeFitter>();
            host.Step();
            Assert.Equal((1f, true), (camera.RenderScale, camera.AllowDynamicResolution));
            fitter.ChangeQuality();
            Assert.Equal((ScreenSizeFitter.Quality.VeryLow, 0.25f), (ScreenSizeFitter.quality, camera.RenderScale));
        }
        finally { ScreenSizeFitter.quality = kept; }
    }

    /// <summary>
    /// At speed 5 a frame of 0.02 s moves the piece by 0.1. From -20.2 it gets to -20.3, which is
    /// 0.3 past the end, and so lands at 20 - 0.3 = 19.7 and not at 20.
    /// </summary>
    [Theory]
    [InlineData(-20.2f, 19.7f)]    // reaches -20.3: the 0.3 below the end carries over
    [InlineData(0f, -0.1f)]        // an ordinary step down
    public void A_backdrop_piece_scrolls_down_and_loops_keeping_what_it_went_past(float from, float expected)
    {
        var host = new HeadlessHost();
        var piece = new GameObject("piece").AddComponent<BackgroundObject>();
        piece.speed = 5f;
        piece.startPosition = 20f;
        piece.endPosition = -20f;
        host.Step(0.02f);                                      // its first frame: the controller is sought
        // Placed only after the first frame, so the expected value holds exactly one step of
        // movement.
        piece.Transform.Position = new Vector3(0f, from, 0f);
        host.Step(0.02f);
        Assert.Equal(expected, piece.Transform.Position.Y, 4);
    }
}

/// <summary>The camera effects of a main-scene hub: grayscale and shake; frames of 1/60 s.</summary>
public sealed class CameraEffectTests : IDisposable
{
    private readonly HubFixture f = new();
    private readonly Camera camera;
    private readonly CameraEffectManager effects;
    private readonly CameraEffect grayScale;

    public CameraEffectTests()
    {
        var go = new GameObject("Main Camera") { Tag = TagNames.MainCamera };
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = go.AddComponent<Camera>();
        grayScale = go.AddComponent<CameraEffect>();
        effects = f.Game.GameObject.AddComponent<CameraEffectManager>();
        // Assigned before the first frame, so the manager has its grayscale effect from its first
        // update on.
        effects.grayScale = grayScale;
        f.Host.Step();
    }

    public void Dispose() => f.Dispose();

    private float CameraX => camera.Transform.Position.X;

    [Theory]
    [InlineData(false, GameManager.State.Playing, false)]
    [InlineData(true, GameManager.State.Playing, true)]     // the character's short freeze before its death
    [InlineData(true, GameManager.State.Result, false)]     // still frozen on the result screen, but in colour
    [InlineData(true, GameManager.State.Paused, false)]
    public void Grayscale_shows_only_while_the_playfield_is_frozen_during_play(bool frozen, GameManager.State state, bool gray)
    {
        // Both values are written directly, without Pause or Result, so that each pairing of
        // freeze and state can be tried alone.
        f.Game.stopTime = frozen;
        f.Game.state = state;
        f.Host.Step();
        Assert.Equal(gray, grayScale.Enabled);
        // The effect works through the camera's PostEffect slot, which has to be emptied again
        // when the gray ends, not just the component disabled.
        Assert.Equal(gray ? grayScale._material : null, camera.PostEffect);
    }

    [Fact]
    public void A_shake_during_a_shake_is_ignored_and_the_camera_comes_home()
    {
        effects.ShakeCamera(1f, 0.75f);
        Assert.Equal(0.05f, CameraX, 5);
        // A stronger and longer shake, so any influence on the running one would show in the
        // position here or in the return below.
        effects.ShakeCamera(4f, 3f);
        Assert.Equal(0.05f, CameraX, 5);
        // A displacement lasts 0.075 s. Four frames are 0.067 s, so the camera is still out; the
        // fifth makes 0.083 s and brings it home.
        f.Host.StepFrames(4);
        Assert.Equal(0.05f, CameraX, 5);
        f.Host.Step();                        // 0.075 s have passed: one displacement only
        Assert.Equal(0f, CameraX, 5);
        // A further second shows that the ignored shake was dropped and not queued to start later.
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, CameraX, 5);
    }

    [Fact]
    public void Pausing_holds_a_shake_that_goes_on_after_resume()
    {
        effects.ShakeCamera(1f, 1.5f);        // two displacements: right, then left
        f.Game.Pause();
        // Two seconds are far more than the 0.15 s the two displacements need, so a shake that ran
        // on in the pause would be over by now.
        f.Host.StepSeconds(2f);
        Assert.Equal(0.05f, CameraX, 5);
        f.Game.Resume();
        // Five frames, 0.083 s, are enough for one displacement of 0.075 s: the first five lead to
        // the left one, the next five home.
        f.Host.StepFrames(5);
        Assert.Equal(-0.05f, CameraX, 5);
        f.Host.StepFrames(5);
        Assert.Equal(0f, CameraX, 5);
        // Only the shaken axis may move; the camera must keep its depth.
        Assert.Equal(-10f, camera.Transform.Position.Z);
    }
}
