using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Platform.Rendering;
using Xunit.Abstractions;

namespace Mirrowisp.Game.Tests.Art;

/// <summary>The art is drawn once for every readability test.</summary>
public sealed class DrawnArt
{
    public ArtLibrary Art { get; } = ArtLibrary.Build();
}

/// <summary>Enemy bullets, coins and the character stand out from the stages' backdrops and from one another.</summary>
public sealed class ReadabilityTests : IClassFixture<DrawnArt>
{
    /// <summary>
    /// The lowest WCAG contrast ratio (5th percentile over a stage) any enemy bullet may have against its backdrop.
    /// The art reaches about 2.3 at worst (the rice grain in the deepest red, on the misty forest); before the bullets
    /// were edged it was 1.7.
    /// </summary>
    private const float Floor = 2.2f;

    private readonly ArtLibrary art;
    private readonly ITestOutputHelper output;

    public ReadabilityTests(DrawnArt drawn, ITestOutputHelper output) { art = drawn.Art; this.output = output; }

    [Fact]
    public void Every_enemy_bullet_in_every_colour_stands_out_from_every_backdrop_of_its_stage()
    {
        var rows = BulletReadability.Measure(art);
        output.WriteLine(BulletReadability.Report(rows));
        var enemyKinds = CombatTemplates.Looks.Where(l => l.EnemySide).Select(l => l.Type).ToHashSet();
        Assert.Equal(enemyKinds, rows.Select(r => r.Kind).ToHashSet());
        Assert.Equal(new[] { 0, 1, 2 }, rows.Select(r => r.Stage).Distinct().OrderBy(s => s));
        var weak = rows.Where(r => r.BestP5 < Floor).Select(r => $"{r.Kind} {r.Colour} on {r.StageName}: {r.BestP5:0.00}").ToList();
        Assert.True(weak.Count == 0, "below the floor: " + string.Join("; ", weak));
    }

    [Fact]
    public void The_measure_tells_a_bullet_that_melts_into_its_backdrop_from_one_that_does_not()
    {
        // A plain disc the colour of the forest floor, and the same disc edged dark with a white middle.
        var plain = Disc("plain", c => c.Fill(Shape.Circle(16, 16, 12), Color.FromHex(0x1f3a24)));
        var edged = Disc("edged", c => { c.Fill(Shape.Circle(16, 16, 12), Color.FromHex(0x101010)); c.Fill(Shape.Circle(16, 16, 9.5f), Color.White); });
        var forest = BulletReadability.Samples(art.Backdrops[0]);
        float P5(Sprite s)
        {
            var (rim, body) = BulletReadability.Bands(s, Color.White, 0f);
            var best = forest.Select(b =>
            {
                float lb = BulletReadability.Luminance(b);
                float Of(BulletReadability.Band band) => BulletReadability.Contrast(BulletReadability.Luminance(
                    new Color(band.Premultiplied.r + band.Through * b.r, band.Premultiplied.g + band.Through * b.g, band.Premultiplied.b + band.Through * b.b)), lb);
                return MathF.Max(Of(rim), Of(body));
            }).OrderBy(v => v).ToList();
            return best[best.Count / 20];
        }
        Assert.True(P5(plain) < 1.5f, $"plain disc {P5(plain):0.00}");
        Assert.True(P5(edged) > 3f, $"edged disc {P5(edged):0.00}");
    }

    private static Sprite Disc(string name, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(32, 32);
        draw(canvas);
        return new Sprite(name, new Texture(name, canvas.ToImage()), 0, 0, 32, 32);
    }

    [Fact]
    public void Each_stage_edges_its_enemy_bullets_dark_and_in_a_hue_away_from_its_backdrop()
    {
        for (int stage = 0; stage < art.Backdrops.Length; stage++)
        {
            var edge = BulletArt.StageEdges[stage];
            // Dark enough that no tint can lighten it: a tint only multiplies.
            Assert.True(BulletReadability.Luminance(edge.Line) < 0.02f, $"stage {stage} edge is not dark");
            var samples = BulletReadability.Samples(art.Backdrops[stage]);
            var average = new Color(samples.Average(c => c.r), samples.Average(c => c.g), samples.Average(c => c.b));
            float apart = HueDistance(Hue(edge.Line), Hue(average));
            output.WriteLine($"stage {stage}: backdrop hue {Hue(average):0}°, edge hue {Hue(edge.Line):0}°, {apart:0}° apart");
            Assert.True(apart >= 90f, $"stage {stage}: the bullets' edge is only {apart:0}° of hue from the backdrop");
        }
    }

    [Fact]
    public void Coins_are_hollow_and_edged_light_where_enemy_bullets_are_white_hot_and_edged_dark()
    {
        foreach (var (orb, rice) in art.StageEnemyBullets)
            foreach (var bullet in new[] { orb, rice })
            {
                var look = CombatTemplates.LookOf(bullet == orb ? ObjectPool.BulletType.Type1 : ObjectPool.BulletType.Type2);
                var (rim, body) = BulletReadability.Bands(bullet, Color.White, look.WhiteCore);
                output.WriteLine($"{bullet.Name}: edge {BulletReadability.Luminance(rim.Premultiplied):0.000} body {BulletReadability.Luminance(body.Premultiplied):0.000} centre {BulletReadability.Luminance(CentrePixel(bullet)):0.000}");
                Assert.True(BulletReadability.Luminance(rim.Premultiplied) < 0.05f, $"{bullet.Name}: edge not dark");
                Assert.True(BulletReadability.Luminance(CentrePixel(bullet)) > 0.9f, $"{bullet.Name}: middle not white");
            }
        var coin = art.CoinFrames[0];
        var (coinRim, _) = BulletReadability.Bands(coin, Color.White, 0f);
        // The bullets' edges are below 0.05; the coin's, drawn the same way, well above.
        Assert.True(BulletReadability.Luminance(coinRim.Premultiplied) > 0.3f, $"the coin's edge is not light: {BulletReadability.Luminance(coinRim.Premultiplied):0.00}");
        Assert.True(CentrePixel(coin).a < 0.2f, "the coin is not hollow");   // the hole shows the backdrop (only the faint glow crosses it)
    }

    [Fact]
    public void Every_character_in_play_is_edged_light()
    {
        foreach (var character in art.Characters)
        {
            var (rim, _) = BulletReadability.Bands(character.InGame, Color.White, 0f);
            float l = BulletReadability.Luminance(rim.Premultiplied);
            output.WriteLine($"{character.Name}: edge luminance {l:0.00}");
            // Drawn over black, as on the darkest ground: the light line gives the edge about 0.2 (the ink alone, 0.01-0.02).
            Assert.True(l > 0.15f, $"{character.Name}: edge luminance {l:0.00}, too dark to find on a dark stage");
        }
    }

    private static Color CentrePixel(Sprite s)
    {
        var image = s.Texture.Pixels;
        int i = ((s.Y + s.Height / 2) * image.Width + s.X + s.Width / 2) * 4;
        return Color.FromBytes(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    private static float Hue(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
        if (d <= 0f) return 0f;
        float h = max == c.r ? (c.g - c.b) / d % 6f : max == c.g ? (c.b - c.r) / d + 2f : (c.r - c.g) / d + 4f;
        return (h * 60f + 360f) % 360f;
    }

    private static float HueDistance(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }
}
