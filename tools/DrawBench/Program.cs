/*
 * Times the same set of sprites drawn by the engine's renderer and by a plain Raylib loop, and
 * prints both medians with their ratio for each sprite count. Main opens one window, then for each
 * count places the sprites once and gives that array to both sides: as game objects for the host,
 * and directly to BareLoop. Each round measures the bare loop, then the host with BatchSprites on,
 * then with it off. Both sides draw through the same window, so BareLoop must be created after the
 * host and disposed before it.
 */
using System.Diagnostics;
using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.RaylibBackend;
using Mirrowisp.Platform.Rendering;
using Raylib_cs;
using EngineColor = Mirrowisp.Platform.Rendering.Color;

namespace Mirrowisp.Tools.DrawBench;

/// <summary>
/// The renderer against a bare Raylib loop in the same window and run: both draw the same bullet sprites (same
/// atlas, sizes, turns and tints) at each count, in interleaved rounds, and the median draw time of each is printed
/// with their ratio (bare time / renderer time: 1 is as fast as the bare loop, 0.9 is 10 % slower). Also the
/// renderer drawing each sprite through Raylib's own batch (one DrawTexturePro each) instead of its vertex buffer.
///
///   dotnet run -c Release --project tools/DrawBench -- [--counts 500,2000,5000] [--frames 200] [--rounds 3]
/// </summary>
public static class Program
{
    private static readonly string[] ValueOptions = { "--counts", "--frames", "--rounds" };
    private static readonly int[] DefaultCounts = { 500, 2000, 5000 };

    public static int Main(string[] args) => ToolArguments.Run("DrawBench", () =>
    {
        var a = new ToolArguments(args, ValueOptions, Array.Empty<string>());
        int[] counts = a.WholeNumbers("--counts", DefaultCounts, 1, 100_000);
        int frames = a.WholeNumber("--frames", 200, 10, 100_000);
        int rounds = a.WholeNumber("--rounds", 3, 1, 100);
        Application.ProductName = Mirrowisp.Game.Program.Title;
        Log.WriteToConsole = false;
        var art = ArtLibrary.Build(GameContent.DefaultCache());
        var sprites = CombatArtSprites(art);

        var world = new World();
        World.Current = world;
        using var host = new RaylibHost(world, "Mirrowisp draw bench", withAudio: false) { ReadDeviceInput = false };
        var cameraObject = new GameObject("Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Half the view height in world units: 8 shows 16 units, the range of y that Place fills.
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = EngineColor.FromHex(0x10131a);

        world.Time.TargetFrameRate = -1;   // as fast as it goes: the frames are measured, not watched
        Console.WriteLine($"window {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, renderer {Rlgl.GetVersion()}, {frames} frames per measurement, {rounds} rounds");
        var bare = new BareLoop(sprites);
        foreach (int n in counts)
        {
            var placed = Place(sprites, n);
            var objects = placed.Select(p =>
            {
                var go = new GameObject("Bullet");
                go.Transform.Position = new Vector3(p.X, p.Y, 0f);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Radians);
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = p.Sprite;
                r.Color = p.Tint;
                return go;
            }).ToArray();
            // This frame is not timed, so the cost of first drawing the new objects stays out of
            // the results.
            host.Step();
            var bareTimes = new List<double>();
            var batchTimes = new List<double>();
            var oneByOneTimes = new List<double>();
            // Measuring all three ways in every round spreads a slowdown of the machine over them,
            // instead of letting it fall on one.
            for (int round = 0; round < rounds; round++)
            {
                bareTimes.Add(bare.Measure(placed, frames, camera));
                host.BatchSprites = true;
                batchTimes.Add(MeasureHost(host, frames));
                host.BatchSprites = false;
                oneByOneTimes.Add(MeasureHost(host, frames));
            }
            // The last round left batching off; the untimed steps and the next count start with it
            // on again.
            host.BatchSprites = true;
            // Medians of the rounds' medians, so one disturbed round out of three does not move
            // the result. With bare at 2 ms and the renderer at 2.5 ms, the line shows 0.80x.
            double b = Median(bareTimes), ours = Median(batchTimes), one = Median(oneByOneTimes);
            Console.WriteLine($"{n,6} sprites: bare Raylib loop {b:0.000} ms, renderer (vertex buffer) {ours:0.000} ms = {b / ours:0.00}x, " +
                              $"renderer (Raylib's batch) {one:0.000} ms = {b / one:0.00}x; drawn {host.SpritesDrawn}");
            // Left in the world, these sprites would be drawn along with the next count's, while
            // the bare loop draws only the array it is given.
            foreach (var go in objects) GameObject.Destroy(go);
            host.Step();
        }
        // Unloading textures needs the graphics context, which the host still holds here; its
        // using ends only after the return.
        bare.Dispose();
        return 0;
    });

    private static Sprite[] CombatArtSprites(ArtLibrary art) => new[]
    {
        art.Type1, art.Type2, art.Shuriken1, art.Kunai1, art.Kama1, art.Makibishi1, art.Bomb1, art.Knife1,
        art.Shuriken2, art.Fire1, art.Arrow1, art.Cakram1, art.Huda1, art.Shotgun1,
    };

    internal readonly record struct Placed(Sprite Sprite, float X, float Y, float Radians, EngineColor Tint);

    /// <summary>Seeded positions inside the 9 x 16 view, turns and tints: the same for both loops.</summary>
    private static Placed[] Place(Sprite[] sprites, int n)
    {
        // The seed depends only on the count, so each run repeats the same layout for it. The
        // order of the NextDouble calls below (x, y, turn, red) is part of that layout.
        var random = new Random(1234 + n);
        var placed = new Placed[n];
        for (int i = 0; i < n; i++)
            placed[i] = new Placed(sprites[i % sprites.Length], (float)(random.NextDouble() * 9 - 4.5), (float)(random.NextDouble() * 16 - 8),
                (float)(random.NextDouble() * MathF.Tau), new EngineColor((float)random.NextDouble(), 0.8f, 1f, 1f));
        return placed;
    }

    /// <summary>Median of each frame's draw time (the host's draw part: everything from begin to end of drawing).</summary>
    private static double MeasureHost(RaylibHost host, int frames)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            // Step runs a whole frame, but only its draw part is kept, so updating the world does
            // not count against the renderer.
            host.Step();
            times[i] = host.FrameTimes.LastDrawMilliseconds;
        }
        return Median(times);
    }

    internal static double Median(IEnumerable<double> values)
    {
        // An even count averages the two middle values: 1, 2, 4, 10 gives 3. At least one value is
        // needed, since an empty sequence would index -1.
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : 0.5 * (v[v.Length / 2 - 1] + v[v.Length / 2]);
    }

    /// <summary>What a hand-written Raylib program would do: its own texture, one DrawTexturePro per sprite.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        /// <summary>
        /// Keyed by the engine's texture, so sprites that share an atlas share one upload.
        /// </summary>
        private readonly Dictionary<Mirrowisp.Platform.Rendering.Texture, Texture2D> uploaded = new();

        public BareLoop(Sprite[] sprites)
        {
            foreach (var t in sprites.Select(s => s.Texture).Distinct())
            {
                // The pixels stay pinned only during the upload, which copies them to the graphics
                // card. The image must not be unloaded through Raylib, because its memory belongs
                // to the managed array.
                fixed (byte* pixels = t.Pixels.Rgba)
                {
                    var image = new Image { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var handle = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
                    uploaded[t] = handle;
                }
            }
        }

        public double Measure(Placed[] placed, int frames, Camera camera)
        {
            var times = new double[frames];
            // The same colour as the camera's background in Main; change both together.
            var background = new Raylib_cs.Color(0x10, 0x13, 0x1a, 0xff);
            for (int f = 0; f < frames; f++)
            {
                long start = Stopwatch.GetTimestamp();
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                // Pixels per world unit: a window 1280 high with size 8 gives 1280 / 16 = 80.
                float ppu = h / (2f * camera.OrthographicSize);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                for (int i = 0; i < placed.Length; i++)
                {
                    ref readonly var p = ref placed[i];
                    var s = p.Sprite;
                    float sw = s.WorldWidth * ppu, sh = s.WorldHeight * ppu;
                    var c = p.Tint;
                    // World y points up and screen y down, so both y and the turn change sign. In
                    // a 720 x 1280 window, (1, 2) lands at 360 + 80 = 440 and 640 - 160 = 480. The
                    // origin of half the size makes that point the sprite's centre. The camera's
                    // position is not used, so it must stay at x = y = 0 for both sides to show
                    // the same picture.
                    Raylib.DrawTexturePro(uploaded[s.Texture], new Rectangle(s.X, s.Y, s.Width, s.Height),
                        new Rectangle(w * 0.5f + p.X * ppu, h * 0.5f - p.Y * ppu, sw, sh), new Vector2(sw * 0.5f, sh * 0.5f),
                        -p.Radians * (180f / MathF.PI), new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255));
                }
                // Raylib sends its remaining batch and swaps the buffers here, so the clock is
                // read only afterwards.
                Raylib.EndDrawing();
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            return Median(times);
        }

        public void Dispose()
        {
            foreach (var t in uploaded.Values) Raylib.UnloadTexture(t);
        }
    }
}
