namespace Mirrowisp.Platform.Rendering;

/// <summary>Straight (non-premultiplied) RGBA8 pixels, row 0 at the top.</summary>
public sealed class ImageData
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public ImageData(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; Rgba = new byte[width * height * 4];
    }

    public ImageData(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
        Width = width; Height = height; Rgba = rgba;
    }
}

/// <summary>
/// A texture the backend uploads on first use. Its pixels stay in memory (so another device can upload it again)
/// unless the backend was told to release them once uploaded, which a game with one window does to save memory.
/// </summary>
public sealed class Texture
{
    private static int nextId;
    private ImageData? image;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    /// <summary>The pixels; null once <see cref="ReleasePixels"/> has run.</summary>
    public ImageData? Image => image;
    /// <summary>The pixels, for code that never releases them (tools, tests); throws once they are released.</summary>
    public ImageData Pixels => image ?? throw new InvalidOperationException($"texture '{Name}' released its pixels");
    public int Width { get; }
    public int Height { get; }
    public bool HasPixels => image != null;
    /// <summary>Backend-owned handle (for example a GPU texture id); null until uploaded.</summary>
    public object? BackendHandle { get; set; }

    public Texture(string name, ImageData image)
    {
        Name = name;
        this.image = image ?? throw new ArgumentNullException(nameof(image));
        Width = image.Width;
        Height = image.Height;
    }

    /// <summary>Drops the pixels (after the only device has its copy); the size stays known.</summary>
    public void ReleasePixels() => image = null;
}

/// <summary>A rectangle of a texture drawn as one quad. Pivot is in 0..1 of the rectangle, (0.5, 0.5) the centre.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    public float PivotX { get; }
    public float PivotY { get; }

    public Sprite(string name, Texture texture, int x, int y, int width, int height, float pixelsPerUnit = 100f, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height;
        PixelsPerUnit = pixelsPerUnit; PivotX = pivotX; PivotY = pivotY;
    }

    private SpriteCoverage? coverage;
    private bool coverageMeasured;

    /// <summary>
    /// Which cells of the picture are empty or opaque, measured from the pixels the first time it is asked while the
    /// texture still has them (a renderer asks before an upload lets them go); null when it is drawn as one quad.
    /// </summary>
    public SpriteCoverage? Coverage
    {
        get
        {
            if (coverageMeasured) return coverage;
            coverageMeasured = true;
            coverage = SpriteCoverage.Measure(this);
            return coverage;
        }
    }

    /// <summary>Size in world units.</summary>
    public float WorldWidth => Width / PixelsPerUnit;
    public float WorldHeight => Height / PixelsPerUnit;
}
