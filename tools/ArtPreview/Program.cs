/*
 * Builds the art library and turns it into something to judge: a contrast report on the console,
 * or a set of PNG sheets with timings. Preview reads the arguments and takes one of two paths; the
 * readability path ends before an output folder is looked at, so it writes no images. The other
 * path builds the library twice, prints timings and a comparison of the two builds, then hands the
 * first build to ContactSheets. There, WriteAll picks sprites and tints, and Sheet, BossSheet and
 * BackdropSheet each compose one canvas and save it. All three draw sprites through Blit, and
 * later drawing lands over earlier, so backgrounds are filled first.
 */
using System.Diagnostics;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Tools.ArtPreview;

/// <summary>
/// Builds the art library, reports how long it took and writes contact sheets as PNG files. With --readability it
/// prints instead how well every enemy bullet stands out from every stage's backdrops (--all: every colour).
/// </summary>
public static class Program
{
    private static readonly string[] Flags = { "--readability", "--all" };

    public static int Main(string[] args) => ToolArguments.Run("ArtPreview", () => Preview(args));

    private static int Preview(string[] args)
    {
        var a = new ToolArguments(args, Array.Empty<string>(), Flags, maxPlain: 1);
        if (a.Has("--readability"))
        {
            // The contrast of every enemy bullet against every stage's backdrops; see BulletReadability.
            var built = ArtLibrary.Build();
            var rows = BulletReadability.Measure(built);
            Console.Write(BulletReadability.Report(rows));
            // This flag is read only here, so without --readability it changes nothing. Within a
            // stage and kind, the rows with the lowest BestP5 come first.
            if (a.Has("--all"))
                foreach (var r in rows.OrderBy(r => r.Stage).ThenBy(r => r.Kind).ThenBy(r => r.BestP5))
                    Console.WriteLine($"  {r.StageName,-14} {r.Kind,-9} {r.Colour,-13} rim {r.RimP5,5:0.00} body {r.BodyP5,5:0.00} best {r.BestP5,5:0.00} min {r.BestMin,5:0.00}");
            return 0;
        }
        // Resolved before the two builds, so a folder that is refused costs no drawing time.
        string outDir = ToolArguments.WritableFolder("the output folder (argument 1)", a.Plain(0, "/tmp/art"));

        var clock = Stopwatch.StartNew();
        var art = ArtLibrary.Build();
        var first = clock.Elapsed;
        clock.Restart();
        // The second build serves twice: its time leaves out most of the JIT cost of the first,
        // and its pixels are compared with the first's to show whether drawing is repeatable.
        var again = ArtLibrary.Build();
        var second = clock.Elapsed;
        Console.WriteLine($"ArtLibrary.Build: {first.TotalMilliseconds:0} ms (first, including JIT), {second.TotalMilliseconds:0} ms (second)");
        Console.WriteLine($"deterministic: {SameImages(art, again)}");
        // Taken from the second build, so that compiling a drawing method for the first time does
        // not make its sprite look slow.
        var slow = again.DrawTimes.OrderByDescending(t => t.Time).Take(12);
        Console.WriteLine($"total drawing time {again.DrawTimes.Sum(t => t.Time.TotalMilliseconds):0} ms; slowest: " + string.Join(", ", slow.Select(t => $"{t.Name} {t.Time.TotalMilliseconds:0.0}")));
        Console.WriteLine($"{art.ByName.Count} sprites on {art.Textures.Count} textures:");
        foreach (var t in art.Textures) Console.WriteLine($"  {t.Name} {t.Width}x{t.Height}");

        var sheets = new ContactSheets(art, outDir);
        sheets.WriteAll();
        Console.WriteLine($"contact sheets written to {outDir}");
        return 0;
    }

    /// <summary>
    /// The counts are compared first because Zip stops at the shorter list, which would let a
    /// missing texture pass unnoticed. Textures are paired by position, so the same images in
    /// another order count as different.
    /// </summary>
    private static bool SameImages(ArtLibrary a, ArtLibrary b) =>
        a.Textures.Count == b.Textures.Count && a.Textures.Zip(b.Textures).All(p => p.First.Pixels.Rgba.AsSpan().SequenceEqual(p.Second.Pixels.Rgba));
}

/// <summary>Lays sprites out in rows over coloured bands, to judge them on dark and on coloured backdrops.</summary>
internal sealed class ContactSheets(ArtLibrary art, string outDir)
{
    private static readonly Color Dark = Color.FromHex(0x0d0d16), Forest = Color.FromHex(0x2c4a2e), Autumn = Color.FromHex(0xb8643a), Night = Color.FromHex(0x3a2a5c), Paper = Color.FromHex(0xd9d2c0);

    public void WriteAll()
    {
        var bullets = new List<(Sprite, Color)>();
        var plain = new[] { art.Type1, art.Type2, art.Shuriken1, art.Kunai1, art.Kama1, art.Makibishi1, art.Bomb1, art.Knife1, art.Shuriken2, art.Fire1, art.Arrow1, art.Cakram1, art.Huda1, art.Shotgun1 };
        bullets.AddRange(plain.Select(s => (s, Color.White)));
        var tints = new uint[] { 0xff3050, 0xff9a20, 0xffe040, 0x40e070, 0x40c0ff, 0x6060ff, 0xd060ff };
        foreach (var t in tints) bullets.Add((art.Type1, Color.FromHex(t)));
        foreach (var t in tints) bullets.Add((art.Type2, Color.FromHex(t)));
        Sheet("bullets", bullets, 3, 1400, Dark, Forest, Autumn);
        Sheet("bullets2", bullets, 3, 1400, Night, Paper);
        // Needs at least four circle frames; one frame is enough here, as this sheet compares
        // tints.
        Sheet("rings", tints.Select(t => (art.CircleFrames[3], Color.FromHex(t))).ToList(), 1, 1000, Dark, Autumn);

        var fx = new List<(Sprite, Color)>();
        foreach (var set in new[] { art.ExplosionFrames, art.CircleFrames, art.SparkFrames, art.CoinFrames })
            fx.AddRange(set.Select(s => (s, Color.White)));
        Sheet("effects", fx, 1, 1400, Dark, Forest);
        Sheet("cluster", art.ClusterExplosionFrames.Select(s => (s, Color.White)).ToList(), 1, 1200, Dark);
        Sheet("coins", art.CoinFrames.Select(s => (s, Color.White)).ToList(), 4, 1300, Dark, Autumn);

        var chars = new List<(Sprite, Color)>();
        foreach (var c in art.Characters) chars.Add((c.Portrait, Color.White));
        Sheet("portraits", chars, 1, 1340, Color.FromHex(0x404058));
        Sheet("icons", art.Characters.Select(c => (c.ButtonIcon, Color.White)).ToList(), 1, 1100, Dark, Paper);
        Sheet("ingame", art.Characters.Select(c => (c.InGame, Color.White)).ToList(), 2, 1500, Dark, Forest, Autumn, Night);

        Sheet("enemies", art.Enemies.Select(s => (s, Color.White)).ToList(), 2, 1700, Dark, Forest, Autumn, Night);
        foreach (var b in art.Bosses) BossSheet(b);

        var items = art.ItemBoxes.Select(s => (s, Color.White)).ToList();
        items.Add((art.Option, Color.White)); items.Add((art.PowerUpPopup, Color.White)); items.Add((art.Glow, Color.White)); items.Add((art.Pixel, Color.White));
        Sheet("items", items, 2, 1500, Dark, Forest, Autumn, Night);

        for (int i = 0; i < art.Backdrops.Length; i++) BackdropSheet(i, art.Backdrops[i]);
        // The number in the file name is the texture's index in the whole list, so skipped
        // textures leave gaps in the numbering.
        for (int i = 0; i < art.Textures.Count; i++)
            if (art.Textures[i].Name.StartsWith("art")) PngWriter.Save(art.Textures[i].Pixels, Path.Combine(outDir, $"atlas{i}.png"));
    }

    /// <summary>
    /// Places the sprites once, then repeats that layout on every band, one below the other, so a
    /// sprite sits at the same spot on each colour. Width is in canvas pixels and is not scaled.
    /// With scale 3 and width 1400, sprites 32 pixels wide take 96 plus a gap of 10, so 13 fit in a
    /// row: the 13th ends at 1378, and a 14th would pass the edge.
    /// </summary>
    private void Sheet(string name, List<(Sprite sprite, Color tint)> sprites, int scale, int width, params Color[] bands)
    {
        const int gap = 10;
        // lay out once to know the band height
        var pos = new List<(int x, int y)>();
        int x = gap, y = gap, rowH = 0;
        foreach (var (s, _) in sprites)
        {
            int w = s.Width * scale, h = s.Height * scale;
            // The test on x keeps a sprite wider than the sheet from wrapping when it already
            // starts a row, which would only add an empty row above it.
            if (x + w + gap > width && x > gap) { x = gap; y += rowH + gap; rowH = 0; }
            pos.Add((x, y));
            x += w + gap; rowH = Math.Max(rowH, h);
        }
        // y is still the top of the last row, so that row's height and a closing gap are added.
        // One row 96 high gives 10 + 96 + 10 = 116; an empty list gives 20.
        int bandH = y + rowH + gap;
        var canvas = new PixelCanvas(width, bandH * bands.Length);
        for (int b = 0; b < bands.Length; b++)
        {
            canvas.Fill(Shape.Box(0, b * bandH, width, (b + 1) * bandH), bands[b]);
            for (int i = 0; i < sprites.Count; i++) Blit(canvas, sprites[i].sprite, pos[i].x, pos[i].y + b * bandH, scale, sprites[i].tint);
        }
        PngWriter.Save(canvas.ToImage(), Path.Combine(outDir, name + ".png"));
    }

    /// <summary>
    /// Draws the same picture on two halves of different colour: the boss assembled at the top, its
    /// parts laid out singly below.
    /// </summary>
    private void BossSheet(BossSprites boss)
    {
        var body = boss.Body;
        // The 240 extra rows are 20 above the body and 220 below it; the parts start 50 below the
        // body's height, which leaves them 190.
        int w = Math.Max(body.Width + 40, 700), h = body.Height + 240;
        var canvas = new PixelCanvas(w * 2, h);
        canvas.Fill(Shape.Box(0, 0, w, h), Color.FromHex(0x1a2a1c));
        canvas.Fill(Shape.Box(w, 0, 2 * w, h), Color.FromHex(0x2a1c38));
        for (int side = 0; side < 2; side++)
        {
            int cx = side * w + w / 2, cy = body.Height / 2 + 20;
            Blit(canvas, body, cx - body.Width / 2, cy - body.Height / 2, 1, Color.White);
            foreach (var p in boss.Parts)
            {
                // Left out of the assembled figure only; the row of parts below still shows it.
                if (p.Name == "Segment") continue;
                // Offsets are scaled by 100 to pixels from the body's centre. Their y grows upward
                // while the canvas's grows downward, hence the minus: an offset of (0.5, 0.25)
                // lands 50 right and 25 up.
                int px = cx + (int)(p.OffsetX * 100), py = cy - (int)(p.OffsetY * 100);
                Blit(canvas, p.Sprite, px - p.Sprite.Width / 2, py - p.Sprite.Height / 2, 1, Color.White);
            }
            int x = side * w + 20;
            foreach (var p in boss.Parts)
            {
                Blit(canvas, p.Sprite, x, body.Height + 50, 1, Color.White);
                x += p.Sprite.Width + 20;
            }
        }
        PngWriter.Save(canvas.ToImage(), Path.Combine(outDir, $"boss_{boss.Name.ToLowerInvariant().Replace(' ', '_')}.png"));
    }

    private void BackdropSheet(int index, Backdrop b)
    {
        var tile = b.Tile;
        int w = tile.Width, h = tile.Height;
        // two tiles stacked (the seam sits in the middle), then the same with overlays, then overlays on grey
        var canvas = new PixelCanvas(w * 3 + 40, h * 2);
        // Shows in the gap between the first two columns and through any transparent pixels of the
        // tiles.
        canvas.Clear(b.ClearColor);
        for (int k = 0; k < 2; k++)
        {
            Blit(canvas, tile, 0, k * h, 1, Color.White);
            Blit(canvas, tile, w + 20, k * h, 1, Color.White);
            foreach (var o in b.Overlays) Blit(canvas, o, w + 20, k * h, 1, Color.White);
        }
        // Replaces the clear colour under the third column, where no tile is drawn, so the
        // overlays can be judged alone. The columns start at 0, w + 20 and 2w + 40; for a tile 256
        // wide that is 0, 276 and 552, on a canvas of 808.
        canvas.Fill(Shape.Box(2 * w + 40, 0, 3 * w + 40, 2 * h), Color.FromHex(0x707070));
        for (int k = 0; k < 2; k++)
            foreach (var o in b.Overlays) Blit(canvas, o, 2 * w + 40, k * h, 1, Color.White);
        PngWriter.Save(canvas.ToImage(), Path.Combine(outDir, $"stage{index}.png"));
    }

    /// <summary>
    /// Copies only the sprite's own rectangle, since a texture can hold many sprites. x and y are
    /// the top left corner on the canvas, so callers that centre a sprite subtract half its size
    /// first.
    /// </summary>
    private static void Blit(PixelCanvas canvas, Sprite s, int x, int y, int scale, Color tint) =>
        canvas.DrawImage(s.Texture.Pixels, s.X, s.Y, s.Width, s.Height, x, y, scale, tint);
}
