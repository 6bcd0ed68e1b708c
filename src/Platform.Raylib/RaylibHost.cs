using System.Diagnostics;
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Runs a world in a native, resizable window. The host supplies the world's devices (the window as its screen,
/// the window's input, the sound output) and the clock: each frame it measures the real time since the last one,
/// runs <see cref="World.Frame"/> (which reads the input, runs the game and draws through the screen) and paces
/// itself to <see cref="TimeState.TargetFrameRate"/>. Closing the window or <see cref="Application.Quit"/> ends
/// <see cref="Run"/> and releases the window, textures, font and sound.
/// </summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

public sealed class RaylibHost : IDisposable
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinimumWidth = 270, MinimumHeight = 480;
    public const int MinimisedFrameRate = 10;
    public const string DefaultFontFile = "content/fonts/VL-PGothic-Regular.ttf";

    // The frame profile's counts of each drawn frame, in microseconds: submitting the world, submitting the widgets, and
    // the end of drawing (the swap, where a software renderer rasterises everything the frame submitted).
    public const string WorldDrawMicroseconds = "world draw µs", WidgetDrawMicroseconds = "widget draw µs", EndOfDrawingMicroseconds = "end of drawing µs";
    // What the frame's quads covered, in thousandths of the window (1000 is every pixel once): the overdraw.
    public const string BlendedWorldShare = "world blended ‰ of window", OpaqueWorldShare = "world opaque ‰ of window", WidgetShare = "widgets ‰ of window";

    /// <summary>
    /// Characters the UI font must hold beyond ASCII, kana and common punctuation (the game's kanji).
    /// Read when the host is created; characters found later in texts are added on the fly, with a pause.
    /// </summary>
    public static string FontCharacters { get; set; } = string.Empty;

    /// <summary>A copy of the UI font that the program carries inside itself, used when the font file is missing or damaged.</summary>
    public static Func<byte[]?>? SpareFont { get; set; }

    private readonly RaylibInput input = new();
    private readonly TextureCache textures = new();
    private readonly WorldRenderer worldRenderer;
    private readonly UIRenderer uiRenderer;
    private readonly GameFont font;
    private readonly WindowScreen screen;
    private bool quitRequested, disposed, firstFrame = true, sceneTexturesPending = true;
    private long lastFrameStart;
    private bool readDeviceInput = true;

    public World World { get; }
    /// <summary>The sound output, also installed as the world's <see cref="World.Audio"/>; null when created without audio.</summary>
    public RaylibAudioDevice? Audio { get; }
    public FrameTimeHistory FrameTimes { get; } = new();
    /// <summary>Screenshots of the drawn frame, also installed as the world's <see cref="World.ScreenCapture"/>.</summary>
    public RaylibScreenCapture ScreenCapture { get; } = new();
    /// <summary>Fullscreen, focus and the window's place, also installed as the world's <see cref="World.Window"/>.</summary>
    public RaylibGameWindow Window { get; }
    /// <summary>Sprites drawn in the last frame, after culling against the camera's view.</summary>
    public int SpritesDrawn => worldRenderer.DrawnSprites;
    public bool FontLoaded => font.IsCustom;
    /// <summary>Sprites go through one vertex buffer per frame; false draws each with its own call (to compare).</summary>
    public bool BatchSprites
    {
        get => worldRenderer.Batched;
        set => worldRenderer.Batched = value;
    }

    /// <summary>
    /// Large sprites go as the parts of their picture that show: fully transparent cells left out, fully opaque ones
    /// drawn without blending. False draws each as one quad (to compare: the picture is the same).
    /// </summary>
    public bool DrawSpritesInParts
    {
        get => worldRenderer.DrawInParts;
        set => worldRenderer.DrawInParts = value;
    }

    /// <summary>
    /// Drops each texture's pixels once the GPU has them, to save memory. Only for a process that opens one window
    /// for its whole life: another window could not upload those textures again.
    /// </summary>
    public bool ReleaseUploadedPixels
    {
        get => textures.ReleaseUploadedPixels;
        set => textures.ReleaseUploadedPixels = value;
    }

    /// <summary>
    /// Reads the mouse, touches, keys and pad into <see cref="World.Input"/> each frame. Set false for a scripted run
    /// that writes the input itself before each <see cref="Step"/>.
    /// </summary>
    public bool ReadDeviceInput
    {
        get => readDeviceInput;
        set
        {
            readDeviceInput = value;
            World.InputDevice = value ? input : null;
        }
    }

    /// <summary>Draws the frame-time readout in the window's corner.</summary>
    public bool ShowFrameTimes { get; set; }

    /// <param name="fontPath">The UI font; defaults to <see cref="DefaultFontFile"/> beside the program.</param>
    /// <param name="loadFontNow">
    /// False opens the window without rasterising the font yet, so a program can load its content meanwhile and
    /// then call <see cref="LoadFont"/> with its texts' characters (else the first frame rasterises it).
    /// </param>
    public RaylibHost(World world, string title, int width = DefaultWidth, int height = DefaultHeight, string? fontPath = null, bool withAudio = true,
                      bool loadFontNow = true)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        World.Current = world;
        // The window layer crashes in native code without a display, so look first.
        if (DisplayProbe.Problem() is { } problem) throw new WindowUnavailableException($"could not open a window: {problem}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: a minimised window must keep its frames going, so the game can see it and pause the run.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, title ?? string.Empty);
        // A window that failed to open leaves the window layer unusable; stop with the reason.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("could not open a window: the graphics driver refused one");
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Window = new RaylibGameWindow(width, height, MinimumWidth, MinimumHeight);
        world.Window = Window;
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game
        // Frames are paced here rather than inside EndDrawing, so the readout measures work and not the wait.
        Raylib.SetTargetFPS(0);

        font = new GameFont(fontPath ?? Path.Combine(AppContext.BaseDirectory, DefaultFontFile), FontCharacters, SpareFont, loadFontNow);
        worldRenderer = new WorldRenderer(textures);
        uiRenderer = new UIRenderer(textures, font);
        if (withAudio)
        {
            Audio = new RaylibAudioDevice();
            world.Audio = Audio;
        }
        world.ScreenCapture = ScreenCapture;
        screen = new WindowScreen(this);
        world.Screen = screen;
        // A scene's pictures go up with its first frame (a loading one), not when a panel that shows one first opens.
        world.Scenes.SceneLoaded += _ => sceneTexturesPending = true;
        world.InputDevice = input;
        Application.QuitRequested = () => quitRequested = true;
        Application.UrlOpener = url => Raylib.OpenURL(url);
        Application.Clipboard = new RaylibClipboard();
    }

    /// <summary>
    /// Rasterises the UI font with these characters besides the usual ones (again only when some are new); with a
    /// content cache, the raster of an earlier start with the same font and characters is read instead, and a new one kept.
    /// </summary>
    public void LoadFont(string characters, ContentCache? cache = null) => font.AddCharacters(characters, cache);

    /// <summary>Runs frames until the window is closed or the game quits, then releases everything.</summary>
    public void Run()
    {
        while (Step()) { }
        Dispose();
    }

    /// <summary>One frame; false once the window wants to close (nothing is run then).</summary>
    public bool Step()
    {
        if (disposed || quitRequested || Raylib.WindowShouldClose()) return false;
        long start = Stopwatch.GetTimestamp();
        float dt = firstFrame ? 0f : (float)Stopwatch.GetElapsedTime(lastFrameStart, start).TotalSeconds;
        firstFrame = false;
        lastFrameStart = start;

        World.Current = World;
        screen.DrawTicks = 0;
        Window.BeginFrame(start);
        World.Frame(dt);
        long end = Stopwatch.GetTimestamp();
        long work = end - start;
        FrameTimes.Add((float)((work - screen.DrawTicks) * 1000.0 / Stopwatch.Frequency),
                       (float)(screen.DrawTicks * 1000.0 / Stopwatch.Frequency));
        Pace(start);
        return true;
    }

    /// <summary>
    /// Draws the world as it stands once more, without running a frame: a tool compares drawing options on one picture
    /// (set an option, <see cref="RequestScreenshot"/>, redraw).
    /// </summary>
    public void Redraw()
    {
        if (disposed) return;
        World.Current = World;
        Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Writes the next drawn frame to a PNG file, replacing one of that name (the folder is created when missing).</summary>
    public void RequestScreenshot(string pngPath) => ScreenCapture.Capture(pngPath, replaceExisting: true);

    /// <summary>The window as the world's screen: its size, the capture completions, and the drawing.</summary>
    private sealed class WindowScreen(RaylibHost host) : IScreen
    {
        /// <summary>How long the last <see cref="Draw"/> took, in stopwatch ticks (for the frame-time readout).</summary>
        public long DrawTicks;

        public void BeginFrame(World world)
        {
            host.ScreenCapture.RunCompletions();
            world.ScreenWidth = Raylib.GetRenderWidth();
            world.ScreenHeight = Raylib.GetRenderHeight();
        }

        public void Draw(World world)
        {
            long start = Stopwatch.GetTimestamp();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            host.Draw(width, height);
            host.Window.EndFrame(width, height);
            DrawTicks = Stopwatch.GetTimestamp() - start;
        }
    }

    private void Draw(int w, int h)
    {
        var profile = World.Profile;
        long started = Stopwatch.GetTimestamp();
        if (sceneTexturesPending) UploadSceneTextures();
        // The widgets are laid out first: one that covers the whole view hides the world, which is then not drawn.
        var ui = UISystem.Of(World);
        ui.Refresh();
        Raylib.BeginDrawing();
        // Nothing is drawn with depth. With depth writes off, every clear leaves the depth buffer alone, which a
        // software renderer otherwise rewrites pixel by pixel each frame (keeping its stencil half, so read and written).
        Rlgl.DisableDepthMask();
        worldRenderer.Draw(World, w, h, hidden: ui.HidesWorld);   // fills the window too
        long worldDrawn = Stopwatch.GetTimestamp();
        uiRenderer.Draw(ui, w, h);
        long uiDrawn = Stopwatch.GetTimestamp();
        if (ShowFrameTimes)
            Raylib.DrawText($"{FrameTimes.AverageMilliseconds:0.0} ms avg  {FrameTimes.WorstMilliseconds:0.0} worst  {SpritesDrawn} sprites", 8, 8, 20, Raylib_cs.Color.Lime);
        if (ScreenCapture.HasRequest)
        {
            Rlgl.DrawRenderBatchActive();   // everything queued so far must be in the back buffer
            ScreenCapture.TakeFrame();
            profile?.Count("screenshots");
        }
        Raylib.EndDrawing();
        long ended = Stopwatch.GetTimestamp();
        // Characters the texts asked for and the font lacked go in now, as part of this frame's work.
        font.EndFrame();
        if (profile != null)
        {
            profile.Count(WorldDrawMicroseconds, Microseconds(worldDrawn - started));
            profile.Count(WidgetDrawMicroseconds, Microseconds(uiDrawn - worldDrawn));
            profile.Count(EndOfDrawingMicroseconds, Microseconds(ended - uiDrawn));
            profile.Count("sprites drawn", worldRenderer.DrawnSprites);
            // In thousandths of the window: 1000 is every pixel once.
            double window = Math.Max(1.0, (double)w * h);
            profile.Count(BlendedWorldShare, (long)(worldRenderer.BlendedPixels * 1000 / window));
            profile.Count(OpaqueWorldShare, (long)(worldRenderer.OpaquePixels * 1000 / window));
            profile.Count(WidgetShare, (long)(uiRenderer.CoveredPixels * 1000 / window));
        }
    }

    /// <summary>Uploads the picture of every sprite and image of the world, shown or not (a result panel's icon).</summary>
    private void UploadSceneTextures()
    {
        sceneTexturesPending = false;
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                var sprite = components[j] switch
                {
                    SpriteRenderer r => r.Sprite,
                    UIImage image => image.Sprite,
                    _ => null,
                };
                if (sprite == null) continue;
                // Measured while the pixels are here: the upload may let them go.
                if (components[j] is SpriteRenderer) _ = sprite.Coverage;
                textures.Prepare(sprite.Texture);
            }
        }
    }

    private static long Microseconds(long ticks) => ticks * 1_000_000 / Stopwatch.Frequency;

    /// <summary>Sleeps, then spins, until the frame has lasted 1 / target seconds (no wait for -1 or 0).</summary>
    private void Pace(long frameStart)
    {
        int target = World.Time.TargetFrameRate;
        // Nothing is seen of a minimised window: a few frames a second keep it answering without the work.
        if (Window.IsMinimized) target = MinimisedFrameRate;
        if (target <= 0) return;
        double frameSeconds = 1.0 / target;
        while (true)
        {
            double left = frameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(1);
            else Thread.Yield();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        // The scene still runs: what the player changed since the last save can be kept.
        World.Current = World;
        // Also waits for what the game queued for the disk (its last save, replay and leaderboard).
        Application.RaiseClosing();
        disposed = true;
        ScreenCapture.Dispose();
        textures.Dispose();
        font.Dispose();
        worldRenderer.Dispose();
        uiRenderer.Dispose();
        Audio?.Dispose();
        if (World.Screen == screen) World.Screen = null;
        if (World.InputDevice == input) World.InputDevice = null;
        Raylib.CloseWindow();
        Application.QuitRequested = null;
        Application.Clipboard = null;
    }
}
