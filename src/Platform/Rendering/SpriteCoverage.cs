namespace Mirrowisp.Platform.Rendering;

/// <summary>
/// What a large sprite's picture needs of a renderer, cell by cell: nothing where it is fully transparent, no blending
/// where it is fully opaque, blending elsewhere. A software renderer pays for every pixel a quad covers, so a
/// mostly empty full-screen layer (mist, falling leaves) drawn as one quad costs as much as a picture; drawn as its
/// visible cells it costs what it shows, and an opaque backdrop drawn without blending never reads the frame.
/// The result is the same picture: a transparent texel blended in leaves the pixel as it was, an opaque one replaces it.
/// </summary>
/// <remarks>
/// A cell counts as empty (or opaque) only when every texel a bilinear sample inside it can read is: the cell's
/// texels and one more on each side, taken from the whole texture (an atlas neighbour beside the sprite can be read
/// too), clamped at the texture's edge as the sampler clamps.
/// </remarks>
public sealed class SpriteCoverage
{
    /// <summary>Cell size in texels: small enough to trim the gaps between a layer's scattered shapes, large enough to keep the quads few.</summary>
    public const int CellTexels = 16;
    /// <summary>Sprites narrower or lower than this many texels are always drawn whole: trimming them saves little.</summary>
    public const int MinimumTexels = 4 * CellTexels;
    /// <summary>The share of cells that must be left out or drawn opaque before a sprite is drawn in parts.</summary>
    public const float MinimumGain = 0.25f;

    /// <summary>A rectangle of cells with one drawing need, in fractions of the sprite (0 at its left and top edges, 1 at the right and bottom).</summary>
    public readonly record struct Part(float Left, float Top, float Right, float Bottom, bool Opaque);

    private readonly Part[] parts;

    private SpriteCoverage(Part[] parts, int columns, int rows, int emptyCells, int opaqueCells)
    {
        this.parts = parts;
        Columns = columns;
        Rows = rows;
        EmptyCells = emptyCells;
        OpaqueCells = opaqueCells;
    }

    /// <summary>The parts to draw (the empty cells are in none), each cell in exactly one; top to bottom.</summary>
    public ReadOnlySpan<Part> Parts => parts;
    public int Columns { get; }
    public int Rows { get; }
    public int EmptyCells { get; }
    public int OpaqueCells { get; }

    /// <summary>
    /// Measures <paramref name="sprite"/> from its texture's pixels. Null when the sprite is small, its pixels are
    /// gone, or too little of it is empty or opaque to be worth more than one quad.
    /// </summary>
    public static SpriteCoverage? Measure(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var image = sprite.Texture.Image;
        if (image == null || sprite.Width < MinimumTexels || sprite.Height < MinimumTexels) return null;
        // A sprite reaching outside its texture is a content fault; drawing it whole shows what the sampler makes of it.
        if (sprite.X < 0 || sprite.Y < 0 || sprite.X + sprite.Width > image.Width || sprite.Y + sprite.Height > image.Height) return null;

        int columns = (sprite.Width + CellTexels - 1) / CellTexels, rows = (sprite.Height + CellTexels - 1) / CellTexels;
        var kinds = new CellKind[columns * rows];
        int empty = 0, opaque = 0;
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var kind = Classify(image, sprite.X + column * CellTexels, sprite.Y + row * CellTexels,
                    Math.Min(sprite.X + (column + 1) * CellTexels, sprite.X + sprite.Width),
                    Math.Min(sprite.Y + (row + 1) * CellTexels, sprite.Y + sprite.Height));
                kinds[row * columns + column] = kind;
                if (kind == CellKind.Empty) empty++;
                else if (kind == CellKind.Opaque) opaque++;
            }
        }
        int cells = columns * rows;
        if (empty + opaque < MinimumGain * cells) return null;
        return new SpriteCoverage(Merge(kinds, columns, rows, sprite.Width, sprite.Height), columns, rows, empty, opaque);
    }

    private enum CellKind : byte { Empty, Opaque, Blended }

    /// <summary>The kind of the texels [x0, x1) × [y0, y1) and the ring of texels around them.</summary>
    private static CellKind Classify(ImageData image, int x0, int y0, int x1, int y1)
    {
        int left = Math.Max(0, x0 - 1), right = Math.Min(image.Width, x1 + 1);
        int top = Math.Max(0, y0 - 1), bottom = Math.Min(image.Height, y1 + 1);
        var rgba = image.Rgba;
        bool allClear = true, allSolid = true;
        for (int y = top; y < bottom; y++)
        {
            int i = (y * image.Width + left) * 4 + 3, end = (y * image.Width + right) * 4 + 3;
            for (; i < end; i += 4)
            {
                byte a = rgba[i];
                if (a != 0) allClear = false;
                if (a != 255) allSolid = false;
            }
            if (!allClear && !allSolid) return CellKind.Blended;
        }
        return allClear ? CellKind.Empty : allSolid ? CellKind.Opaque : CellKind.Blended;
    }

    /// <summary>
    /// Runs of cells of one kind along each row, a run joined to the one right above it when both span the same
    /// columns, so an opaque picture is one part and a sparse layer a few per shape.
    /// </summary>
    private static Part[] Merge(CellKind[] kinds, int columns, int rows, int width, int height)
    {
        var done = new List<(int c0, int r0, int c1, int r1, bool opaque)>();
        var open = new List<(int c0, int r0, int c1, int r1, bool opaque)>();
        var next = new List<(int c0, int r0, int c1, int r1, bool opaque)>();
        for (int row = 0; row < rows; row++)
        {
            next.Clear();
            int column = 0;
            while (column < columns)
            {
                var kind = kinds[row * columns + column];
                int start = column;
                while (column < columns && kinds[row * columns + column] == kind) column++;
                if (kind == CellKind.Empty) continue;
                bool opaque = kind == CellKind.Opaque;
                int above = open.FindIndex(o => o.c0 == start && o.c1 == column && o.opaque == opaque);
                if (above >= 0)
                {
                    var o = open[above];
                    open.RemoveAt(above);
                    next.Add((o.c0, o.r0, o.c1, row + 1, opaque));
                }
                else next.Add((start, row, column, row + 1, opaque));
            }
            done.AddRange(open);   // not continued on this row
            (open, next) = (next, open);
        }
        done.AddRange(open);
        done.Sort((a, b) => a.r0 != b.r0 ? a.r0.CompareTo(b.r0) : a.c0.CompareTo(b.c0));
        var parts = new Part[done.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var (c0, r0, c1, r1, opaque) = done[i];
            parts[i] = new Part(Fraction(c0, width), Fraction(r0, height), Fraction(c1, width), Fraction(r1, height), opaque);
        }
        return parts;
    }

    /// <summary>A cell edge as a fraction of the sprite; the last edge is exactly 1, wherever the last cell ends.</summary>
    private static float Fraction(int cell, int texels) => Math.Min(cell * CellTexels, texels) == texels ? 1f : cell * CellTexels / (float)texels;
}
