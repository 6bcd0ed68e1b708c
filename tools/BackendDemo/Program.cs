/*
 * Builds a scene of bouncing bullets, interface controls and looping sound, steps it for a set
 * time, then prints frame rate, allocation and audio figures. Demo reads the arguments first,
 * makes the world current, creates the host, and only then builds the objects the host will step.
 * The timed loop drives everything: each Step advances the scene, and the loop body then changes
 * the score, slider, sounds and fade, except in a quiet stretch kept for measuring allocation.
 * Mover and Letterbox do their work in Update, and CheckScene reuses Letterbox for its own camera.
 */
using System.Diagnostics;
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.RaylibBackend;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Tools.BackendDemo;

/// <summary>
/// Exercises the window backend: thousands of moving sprites, Japanese and English text, a button, a slider, a
/// scroll view and a fade, then a screenshot and the frame times.
/// Usage: BackendDemo [sprites=3000] [seconds=5] [screenshot.png] [--uncapped] [--gray] [--size=WxH] [--render-scale=F] [--ppu=F] [--single] [--check]
/// </summary>
public static class Program
{
    /// <summary>
    /// Demo runs inside the callback, so the BadArgumentExceptions its parsing throws are raised
    /// within ToolArguments.Run, whose result becomes the exit code.
    /// </summary>
    public static int Main(string[] args) => ToolArguments.Run("BackendDemo", () => Demo(args));

    /// <summary>A plain whole-number argument at its place, or the default.</summary>
    private static int PlainInt(ToolArguments a, int index, string what, int fallback, int min, int max)
    {
        string? text = a.Plain(index);
        if (text == null) return fallback;
        // NumberStyles.None accepts digits only, so "-5", "+5", " 5" and "3,000" end in the
        // exception, as does a number too large for an int. Both limits are allowed values.
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        throw new BadArgumentException($"{what} (argument {index + 1}) must be a whole number from {min} to {max}, not '{text}'");
    }

    private static float PlainFloat(ToolArguments a, int index, string what, float fallback, float min, float max)
    {
        string? text = a.Plain(index);
        if (text == null) return fallback;
        // "NaN" parses as a float but fails both comparisons, so it is rejected along with values
        // outside the limits.
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) && f >= min && f <= max) return f;
        throw new BadArgumentException($"{what} (argument {index + 1}) must be a number from {min} to {max}, not '{text}'");
    }

    /// <summary>"--size=WxH": the window's size in pixels.</summary>
    private static int[] Size(string? text)
    {
        if (text == null) return new[] { RaylibHost.DefaultWidth, RaylibHost.DefaultHeight };
        var parts = text.Split('x');
        // "1280x720" splits into two parts and is then checked against the host's minimum size.
        // "1280" gives one part and "1x2x3" three, so both are refused; the separator is a
        // lowercase x.
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h)
            && w >= RaylibHost.MinimumWidth && h >= RaylibHost.MinimumHeight && w <= 16384 && h <= 16384)
            return new[] { w, h };
        throw new BadArgumentException($"--size must be WIDTHxHEIGHT in pixels, from {RaylibHost.MinimumWidth}x{RaylibHost.MinimumHeight} to 16384x16384, not '{text}'");
    }

    /// <summary>
    /// Options read with Text or Number are listed here, and those tested with Has in the array
    /// below. A new option needs an entry in the matching one.
    /// </summary>
    private static readonly string[] ValueOptions = { "--size", "--render-scale", "--ppu" };
    private static readonly string[] FlagOptions = { "--uncapped", "--gray", "--single", "--check" };

    private static int Demo(string[] args)
    {
        var a = new ToolArguments(args, ValueOptions, FlagOptions, maxPlain: 3);
        int sprites = PlainInt(a, 0, "the sprite count", 3000, 0, 1_000_000);
        float seconds = PlainFloat(a, 1, "the seconds", 5f, 0.1f, 24 * 3600);
        string shot = a.Plain(2, "backend-demo.png");
        // GetDirectoryName returns null when the full path is a root such as "/", which leaves no
        // file name to write to. Checking the folder here reports a bad path before the run, not
        // at its end.
        ToolArguments.WritableFolder("the screenshot's folder", Path.GetDirectoryName(Path.GetFullPath(shot))
            ?? throw new BadArgumentException($"the screenshot (argument 3) must name a file, not '{shot}'"));
        bool uncapped = a.Has("--uncapped"), gray = a.Has("--gray");
        // NaN stands for "not given", so the camera's own RenderScale is left alone unless the
        // option was used.
        float renderScale = a.Number("--render-scale", float.NaN, 0.1f, 4f);
        float ppu = a.Number("--ppu", 200f, 1f, 10_000f);
        var size = Size(a.Text("--size"));
        // Comes after the parsing, so a bad option is still reported in check mode. The extension
        // is removed because CheckScene adds its own endings: "backend-demo.png" becomes
        // "backend-demo-batched.png" and "backend-demo-single.png".
        if (a.Has("--check")) return CheckScene.Run(Path.ChangeExtension(shot, null), gray);

        var world = new World();
        World.Current = world;
        // Set before the host is constructed; the score text written in the loop uses these two
        // characters.
        RaylibHost.FontCharacters = "得点";
        var host = new RaylibHost(world, "Mirrowisp", size[0], size[1]);
        world.Time.TargetFrameRate = uncapped ? -1 : 60;
        host.BatchSprites = !a.Has("--single");

        var camera = new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Color.FromHex(0x141a2e);
        camera.GameObject.AddComponent<Letterbox>();
        if (gray) camera.PostEffect = "grayscale";
        if (!float.IsNaN(renderScale)) camera.RenderScale = renderScale;

        // Larger pixels per unit make smaller bullets: a way to tell drawing cost per sprite from fill cost.
        var bullets = MakeBulletSprites(ppu);
        // The fixed seed repeats the same positions, speeds and spins on each run, which keeps
        // timings comparable. Each bullet takes five draws in a fixed order, so adding or moving
        // one changes the bullets that follow.
        var random = new Random(7);
        for (int i = 0; i < sprites; i++)
        {
            var go = new GameObject("bullet");
            // Starts within ±4 by ±7, inside the ±4.4 by ±7.9 limits where Mover turns a sprite
            // back.
            go.Transform.Position = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 14f - 7f, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            // Kinds repeat 0, 1, 2, 3, so bullet 5 is kind 1. The kind also serves as the sorting
            // order, which keeps bullets of one sprite together and puts the additive kind 3 last.
            int kind = i % bullets.Length;
            r.Sprite = bullets[kind];
            r.SortingOrder = kind;
            r.Additive = kind == 3;
            var m = go.AddComponent<Mover>();
            float angle = random.NextSingle() * MathF.Tau, speed = 0.5f + random.NextSingle() * 2.5f;
            m.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            m.Spin = (random.NextSingle() - 0.5f) * 360f;
        }

        var ui = BuildUI(out var fade, out var clicks);
        fade.FadeOut(1f);
        var music = new GameObject("music").AddComponent<Mirrowisp.Platform.Audio.AudioSource>();
        music.Clip = Tone("chord", 2f, 220f, 330f, 0.25f);
        music.Loop = true;
        music.Volume = 0.8f;
        music.Play();
        var blip = Tone("blip", 0.08f, 880f, 1320f, 0.5f);

        // Started after the scene is built, so setup time does not lower the reported frame rate.
        var clock = Stopwatch.StartNew();
        long frames = 0, quietFrames = 0, quietBytes = 0;
        bool faded = false, shotTaken = false;
        double nextReport = 1.0;
        // The time is checked before stepping, so no further frame runs once it is up. A false
        // result from Step ends the run early, and the report below then uses the time that really
        // passed.
        while (clock.Elapsed.TotalSeconds < seconds && host.Step())
        {
            frames++;
            double t = clock.Elapsed.TotalSeconds;
            // A stretch in the middle where the demo itself changes nothing, to see what the engine allocates.
            bool quiet = t > seconds * 0.5 && t < seconds * 0.75;
            if (quiet)
            {
                // Counts this thread's allocations only; work done on other threads does not show
                // in the figure.
                long now = GC.GetAllocatedBytesForCurrentThread();
                // The first quiet frame has no earlier reading to subtract, so it only sets the
                // baseline. Three quiet frames give two differences, which is why the average
                // below divides by quietFrames - 1.
                if (quietFrames++ > 0) quietBytes += now - lastAllocated;
                lastAllocated = now;
                // Skips the changes, reports and screenshot below, since their strings and calls
                // would count as allocation. In a 5 second run this covers 2.5 to 3.75 s, and the
                // report due at 3 s prints afterwards.
                continue;
            }
            ui.score.Text = $"得点 {12345 + frames}";
            ui.slider.Value = (float)(0.5 + 0.5 * Math.Sin(t));
            if (frames % 30 == 0) music.PlayOneShot(blip, 0.5f);
            if (!faded && t > seconds * 0.45)
            {
                faded = true;
                fade.FadeIn(0.3f, () => fade.FadeOut(0.3f));
            }
            // Lies after the quiet stretch ends at 75%, and leaves a fifth of the run for the
            // steps that follow the request.
            if (!shotTaken && t > seconds * 0.8)
            {
                shotTaken = true;
                host.RequestScreenshot(shot);
            }
            if (t >= nextReport)
            {
                // Advances from the due time, not from t, so late frames do not make the reports
                // drift.
                nextReport += 1.0;
                Console.WriteLine($"{t:0.0} s: {host.FrameTimes}, {host.SpritesDrawn} sprites drawn");
            }
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"sprites {sprites}: {frames / elapsed:0.0} fps over {elapsed:0.0} s; {host.FrameTimes}");
        // Needs at least two quiet frames, otherwise there is no difference to average and the
        // division would be by zero.
        if (quietFrames > 1) Console.WriteLine($"allocated {quietBytes / (quietFrames - 1)} bytes per frame while nothing changed ({quietFrames} frames)");
        Console.WriteLine($"music playing: {music.IsPlaying} at {music.PlaybackPosition:0.00} s");
        // A null Audio prints False here, because null == true is false.
        Console.WriteLine($"font loaded: {host.FontLoaded}; audio hardware: {host.Audio?.HasHardware == true}; clicks: {clicks.Count}; screenshot: {shot}");
        host.Dispose();
        return 0;
    }

    /// <summary>
    /// The previous quiet frame's reading; it means something only once quietFrames is above zero.
    /// </summary>
    private static long lastAllocated;

    /// <summary>Two sine tones with a short fade at both ends, as a mono clip.</summary>
    private static Mirrowisp.Platform.Audio.AudioClip Tone(string name, float seconds, float f1, float f2, float level)
    {
        const int rate = 44100;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            // Rises from 0 to 1 over the first 0.01 s and falls the same way at the end; at 0.005
            // s it is 0.5. Without it the clip could start or stop on a jump and click, also where
            // the music loops.
            float edge = Math.Min(1f, Math.Min(t, seconds - t) / 0.01f);
            // Halving the sum of two sines keeps each sample within ±level.
            samples[i] = level * edge * 0.5f * (MathF.Sin(MathF.Tau * f1 * t) + MathF.Sin(MathF.Tau * f2 * t));
        }
        return new Mirrowisp.Platform.Audio.AudioClip(name, samples, 1, rate);
    }

    private static Sprite[] MakeBulletSprites(float pixelsPerUnit)
    {
        const int cell = 64;
        var image = new ImageData(cell * 4, cell);
        var colours = new[] { (1f, 0.35f, 0.35f), (0.4f, 0.8f, 1f), (1f, 0.85f, 0.3f), (0.7f, 0.5f, 1f) };
        for (int k = 0; k < colours.Length; k++)
        {
            var (cr, cg, cb) = colours[k];
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    // Measures from the pixel's centre, so x = 0 gives -31.5 and x = 63 gives
                    // 31.5, and the disc is symmetrical.
                    float dx = x + 0.5f - cell / 2f, dy = y + 0.5f - cell / 2f;
                    // Reaches 1 at a radius of 31 pixels, one short of the cell's edge, so
                    // neighbouring cells in the shared texture stay separated by transparent
                    // pixels.
                    float d = MathF.Sqrt(dx * dx + dy * dy) / (cell / 2f - 1f);
                    // Opaque up to d = 0.875, about 27 pixels, then falls to 0 at d = 1, which
                    // gives a soft rim about 4 pixels wide.
                    float alpha = Math.Clamp((1f - d) * 8f, 0f, 1f);
                    float core = Math.Clamp(1f - d * 1.6f, 0f, 1f);   // white centre, coloured rim
                    // Four bytes per pixel, row by row across the whole strip: k = 1, x = 0, y = 2
                    // gives (2 * 256 + 64) * 4 = 2304.
                    int o = (y * image.Width + k * cell + x) * 4;
                    // Blends from the bullet's colour towards white: core = 1 gives 255 in each
                    // channel, core = 0 the plain colour.
                    image.Rgba[o] = (byte)(255 * (cr + (1 - cr) * core));
                    image.Rgba[o + 1] = (byte)(255 * (cg + (1 - cg) * core));
                    image.Rgba[o + 2] = (byte)(255 * (cb + (1 - cb) * core));
                    image.Rgba[o + 3] = (byte)(255 * alpha);
                }
        }
        var texture = new Texture("bullets", image);
        // The four sprites share one texture and differ in their source x: 0, 64, 128 and 192. The
        // count must match the colours above. At 200 pixels per unit a cell is 64 / 200 = 0.32
        // units wide.
        return Enumerable.Range(0, 4).Select(k => new Sprite($"bullet{k}", texture, k * cell, 0, cell, cell, pixelsPerUnit)).ToArray();
    }

    private static (UIText score, UISlider slider) BuildUI(out Fade fade, out List<string> clicks)
    {
        // A lambda cannot capture an out parameter, so the button's listener uses this local. Both
        // names refer to one list, so Demo sees the presses when it prints the count.
        var log = new List<string>();
        clicks = log;
        var canvas = new GameObject("canvas");

        var bar = canvas.CreateChild("top bar").AddComponent<UIImage>();
        bar.Color = new Color(0f, 0f, 0f, 0.55f);
        bar.Rect.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(1080, 150));

        var score = canvas.CreateChild("score").AddComponent<UIText>();
        score.Rect.Place(UIAnchor.TopLeft, new Vector2(40, 30), new Vector2(700, 90));
        score.FontSize = 80;
        score.GameObject.AddComponent<UIShadow>();

        var label = canvas.CreateChild("label").AddComponent<UIText>();
        label.Text = "SCORE";
        label.FontSize = 64;
        label.Alignment = TextAlignment.MiddleRight;
        label.Color = Color.FromHex(0xffd84a);
        // Offsets run right and down from the anchor, so the inset from the right edge is
        // negative, as are the y offsets that lift items off the bottom.
        label.Rect.Place(UIAnchor.TopRight, new Vector2(-40, 30), new Vector2(400, 90));
        var outline = label.GameObject.AddComponent<UIShadow>();
        outline.Style = ShadowStyle.Outline;
        outline.EffectColor = new Color(0.3f, 0.1f, 0f, 1f);
        outline.EffectDistance = new Vector2(3, 3);

        var button = canvas.CreateChild("start").AddComponent<UIImage>();
        button.Color = Color.FromHex(0xc0392b);
        button.Rect.Place(UIAnchor.Bottom, new Vector2(0, -420), new Vector2(560, 150));
        var b = button.GameObject.AddComponent<UIButton>();
        b.AddListener(() => { log.Add("start"); Console.WriteLine("start pressed"); });
        var caption = button.GameObject.CreateChild("caption").AddComponent<UIText>();
        caption.Text = "スタート START";
        caption.FontSize = 64;
        caption.Alignment = TextAlignment.MiddleCenter;
        caption.Rect.Stretch();

        var slider = canvas.CreateChild("volume").AddComponent<UISlider>();
        slider.Rect.Place(UIAnchor.Bottom, new Vector2(0, -300), new Vector2(800, 40));

        var info = canvas.CreateChild("info").AddComponent<UIText>();
        info.Text = "手裏剣で敵を倒そう。Hold the screen to fire and drag to move.";
        info.FontSize = 44;
        info.Alignment = TextAlignment.UpperCenter;
        info.Rect.Place(UIAnchor.Center, new Vector2(0, 200), new Vector2(900, 200));
        info.GameObject.AddComponent<UIShadow>().EffectColor = new Color(0, 0, 0, 0.8f);

        var view = canvas.CreateChild("characters").AddComponent<UIImage>();
        view.Color = new Color(1, 1, 1, 0.12f);
        view.Rect.Place(UIAnchor.Bottom, new Vector2(0, -40), new Vector2(1000, 220));
        var scroll = view.GameObject.AddComponent<UIScrollView>();
        var content = view.GameObject.CreateChild("content").AddComponent<UIRect>().Place(UIAnchor.Left, new Vector2(0, 0), new Vector2(0, 200));
        content.GameObject.AddComponent<UIHorizontalLayout>().PaddingLeft = 20;
        scroll.Content = content;
        // Eight items of 180 need at least 1440 across in a view 1000 wide, so there is something
        // to scroll.
        for (int i = 0; i < 8; i++)
        {
            var item = content.GameObject.CreateChild($"character {i}").AddComponent<UIImage>();
            // Dividing by 7, the last index, makes the first item exactly the first colour and the
            // last exactly the second.
            item.Color = Color.Lerp(Color.FromHex(0x2e86de), Color.FromHex(0xff9f43), i / 7f);
            item.Rect.Place(UIAnchor.Left, Vector2.Zero, new Vector2(180, 180));
            item.GameObject.AddComponent<UIButton>();
        }
        scroll.NormalizedPosition = 0.3f;

        fade = canvas.CreateChild("fade").AddComponent<Fade>();
        return (score, slider);
    }
}

/// <summary>Moves a sprite and bounces it off the edges of the view.</summary>
public sealed class Mover : Component
{
    public Vector2 Velocity { get; set; }
    public float Spin { get; set; }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Position and velocity are structs read through properties, so they are changed as local
        // copies and must be written back below to take effect.
        var p = Transform.Position;
        var v = Velocity;
        p.X += v.X * dt; p.Y += v.Y * dt;
        // The camera size of 8 at 9:16 gives a half-width of 4.5, so the turn comes 0.1 inside the
        // edge. Only the crossed axis changes sign, which keeps the speed the same.
        if (p.X < -4.4f || p.X > 4.4f) v.X = -v.X;
        if (p.Y < -7.9f || p.Y > 7.9f) v.Y = -v.Y;
        Velocity = v;
        Transform.Position = p;
        Transform.RotateZ(Spin * dt);
    }
}

/// <summary>Keeps the camera's viewport at 9:16 in the middle of the window, with bars on the long sides.</summary>
public sealed class Letterbox : Component
{
    protected override void Update()
    {
        // Looked up on each update, so a missing camera stops with the object's path instead of a
        // bare null reference.
        var cam = GetComponent<Camera>() ?? throw new InvalidOperationException($"{nameof(Letterbox)} belongs on the camera's object, and {GameObject.HierarchyPath} has no camera");
        var w = GameObject.World;
        // The cast prevents integer division, which would turn 1080 / 1920 into 0.
        float screen = (float)w.ScreenWidth / w.ScreenHeight, portrait = 9f / 16f;
        // The viewport is in fractions of the window. 1080x2400 has a ratio of 0.45, so the height
        // is 0.45 / 0.5625 = 0.8 with 0.1 left above and below. 1920x1080 gives a width of about
        // 0.316 starting at 0.342. An exact 9:16 window takes the second branch and is filled.
        cam.ViewportRect = screen < portrait
            ? new Rect(0, (1 - screen / portrait) * 0.5f, 1, screen / portrait)
            : new Rect((1 - portrait / screen) * 0.5f, 0, portrait / screen, 1);
    }
}
