using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests.Rendering;

/// <summary>
/// A large sprite is drawn as the cells of its picture that show: a cell is left out only when every texel a
/// bilinear sample inside it can read is fully transparent, and drawn without blending only when all are opaque.
/// Leaving out a texel that shows, or blending-off one that is see-through, would change the picture.
/// </summary>
public class SpriteCoverageTests
{
    private const int Cell = SpriteCoverage.CellTexels;

    /// <summary>A texture of the given size, every texel of the given alpha, with the listed texels set to another.</summary>
    private static Texture Picture(int width, int height, byte alpha, params (int x, int y, byte a)[] texels)
    {
        var image = new ImageData(width, height);
        for (int i = 0; i < width * height; i++)
        {
            image.Rgba[i * 4] = 200;   // colour under a zero alpha must not matter
            image.Rgba[i * 4 + 3] = alpha;
        }
        foreach (var (x, y, a) in texels) image.Rgba[(y * width + x) * 4 + 3] = a;
        return new Texture("picture", image);
    }

    /// <summary>Which cells (column, row) the parts draw, each as often as it is drawn, and which of them opaque.</summary>
    private static (Dictionary<(int, int), int> drawn, HashSet<(int, int)> opaque) Cells(SpriteCoverage coverage, Sprite sprite)
    {
        var drawn = new Dictionary<(int, int), int>();
        var opaque = new HashSet<(int, int)>();
        foreach (var p in coverage.Parts)
        {
            int c0 = (int)MathF.Round(p.Left * sprite.Width / Cell), c1 = (int)MathF.Ceiling(p.Right * sprite.Width / Cell - 0.001f);
            int r0 = (int)MathF.Round(p.Top * sprite.Height / Cell), r1 = (int)MathF.Ceiling(p.Bottom * sprite.Height / Cell - 0.001f);
            for (int r = r0; r < r1; r++)
                for (int c = c0; c < c1; c++)
                {
                    drawn[(c, r)] = drawn.GetValueOrDefault((c, r)) + 1;
                    if (p.Opaque) opaque.Add((c, r));
                }
        }
        return (drawn, opaque);
    }

    public enum Layer { Opaque, OneDot, DotOnACellEdge, DotBesideTheSprite, HalfSeeThrough, Translucent }

    [Theory]
    // A fully opaque picture: one part, drawn without blending.
    [InlineData(Layer.Opaque, 1, 64, 0)]
    // One visible texel in the middle of cell (2, 2): that cell alone is drawn, blended.
    [InlineData(Layer.OneDot, 1, 0, 63)]
    // A texel on the first column of cell (2, 2) is read by samples in cell (1, 2) too: both are drawn.
    [InlineData(Layer.DotOnACellEdge, 1, 0, 62)]
    // A texel just outside the sprite (an atlas neighbour) is read by samples in the sprite's edge cell.
    [InlineData(Layer.DotBesideTheSprite, 1, 0, 63)]
    // The left half opaque, the right half clear: three columns opaque, the two that meet at the border blended, three left out.
    [InlineData(Layer.HalfSeeThrough, 2, 24, 24)]
    // Alpha 128 everywhere: nothing to leave out or draw opaque, so the sprite stays one quad.
    [InlineData(Layer.Translucent, 0, 0, 0)]
    public void A_cell_is_left_out_or_drawn_opaque_only_when_every_texel_its_samples_read_is(Layer layer, int parts, int opaqueCells, int emptyCells)
    {
        int size = 8 * Cell;
        Texture texture;
        Sprite sprite;
        switch (layer)
        {
            case Layer.Opaque:
                texture = Picture(size, size, 255);
                break;
            case Layer.OneDot:
                texture = Picture(size, size, 0, (2 * Cell + 7, 2 * Cell + 7, 1));
                break;
            case Layer.DotOnACellEdge:
                texture = Picture(size, size, 0, (2 * Cell, 2 * Cell + 7, 255));
                break;
            case Layer.DotBesideTheSprite:
                // The sprite is the texture's right part; the dot is in the column just left of it.
                texture = Picture(size + 1, size, 0, (0, 3 * Cell + 5, 255));
                break;
            case Layer.HalfSeeThrough:
                texture = Picture(size, size, 0);
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size / 2; x++) texture.Pixels.Rgba[(y * size + x) * 4 + 3] = 255;
                break;
            default:
                texture = Picture(size, size, 128);
                break;
        }
        sprite = layer == Layer.DotBesideTheSprite ? new Sprite("layer", texture, 1, 0, size, size) : new Sprite("layer", texture, 0, 0, size, size);

        var coverage = SpriteCoverage.Measure(sprite);
        if (parts == 0)
        {
            Assert.Null(coverage);
            return;
        }
        Assert.NotNull(coverage);
        Assert.Equal(parts, coverage.Parts.Length);
        Assert.Equal(opaqueCells, coverage.OpaqueCells);
        Assert.Equal(emptyCells, coverage.EmptyCells);
        var (drawn, opaque) = Cells(coverage, sprite);
        Assert.All(drawn.Values, n => Assert.Equal(1, n));
        Assert.Equal(64 - emptyCells, drawn.Count);
        Assert.Equal(opaqueCells, opaque.Count);
        if (layer == Layer.OneDot) Assert.Equal([(2, 2)], drawn.Keys);
        if (layer == Layer.DotOnACellEdge) Assert.Equal([(1, 2), (2, 2)], drawn.Keys.Order());
        if (layer == Layer.DotBesideTheSprite) Assert.Equal([(0, 3)], drawn.Keys);
        if (layer == Layer.HalfSeeThrough)
        {
            // Columns 0-2 opaque; columns 3 and 4 each read a texel of the other half, so both are blended.
            Assert.All(opaque, c => Assert.True(c.Item1 <= 2));
            Assert.All(drawn.Keys, c => Assert.True(c.Item1 <= 4));
        }
    }

    [Fact]
    public void Scattered_shapes_are_drawn_cell_for_cell_once_and_the_last_partial_cells_end_at_the_sprites_edge()
    {
        // 100 x 90 texels: the last column and row of cells are partial (4 and 10 texels).
        int w = 100, h = 90;
        var random = new Random(7);
        var dots = Enumerable.Range(0, 12).Select(_ => (random.Next(w), random.Next(h), (byte)255)).Append((w - 1, h - 1, (byte)255)).ToArray();
        var texture = Picture(w, h, 0, dots);
        var sprite = new Sprite("sparse", texture, 0, 0, w, h);

        var coverage = SpriteCoverage.Measure(sprite);

        Assert.NotNull(coverage);
        var (drawn, _) = Cells(coverage, sprite);
        Assert.All(drawn.Values, n => Assert.Equal(1, n));
        // Every cell that holds a dot or touches one is drawn; no other.
        var expected = new HashSet<(int, int)>();
        foreach (var (x, y, _) in dots)
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int cx = Math.Clamp(x + dx, 0, w - 1) / Cell, cy = Math.Clamp(y + dy, 0, h - 1) / Cell;
                    expected.Add((cx, cy));
                }
        Assert.Equal(expected.Order(), drawn.Keys.Order());
        Assert.Contains(coverage.Parts.ToArray(), p => p.Right == 1f && p.Bottom == 1f);
        Assert.All(coverage.Parts.ToArray(), p => Assert.True(p.Left < p.Right && p.Top < p.Bottom && p.Right <= 1f && p.Bottom <= 1f));
    }

    [Theory]
    [InlineData(SpriteCoverage.MinimumTexels - 1, 200)]   // too narrow to gain anything
    [InlineData(200, SpriteCoverage.MinimumTexels - 1)]
    public void Small_sprites_stay_one_quad(int width, int height)
    {
        var sprite = new Sprite("small", Picture(width, height, 0), 0, 0, width, height);
        Assert.Null(SpriteCoverage.Measure(sprite));
    }

    [Fact]
    public void A_sprite_whose_pixels_are_gone_stays_one_quad_and_is_measured_once()
    {
        var texture = Picture(128, 128, 0);
        var sprite = new Sprite("uploaded", texture, 0, 0, 128, 128);
        texture.ReleasePixels();
        Assert.Null(sprite.Coverage);

        var kept = new Sprite("kept", Picture(128, 128, 255), 0, 0, 128, 128);
        var first = kept.Coverage;
        kept.Texture.ReleasePixels();
        Assert.NotNull(first);
        Assert.Same(first, kept.Coverage);
    }

    [Fact]
    public void A_sprite_reaching_outside_its_texture_stays_one_quad()
    {
        var sprite = new Sprite("outside", Picture(128, 128, 0), 64, 0, 128, 128);
        Assert.Null(SpriteCoverage.Measure(sprite));
    }
}
