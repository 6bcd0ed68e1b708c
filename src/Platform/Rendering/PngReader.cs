/*
 * Decodes a PNG byte array into RGBA pixels in two passes. Decode first walks the chunks, taking
 * size and colour type from IHDR and gathering the IDAT data into one stream. It then inflates
 * that stream and rebuilds the rows from top to bottom. Unfilter needs the finished row above, so
 * rows cannot be decoded out of order. Unsupported formats and broken chunks raise
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Mirrowisp.Platform.Rendering;

/// <summary>Reads 8-bit RGB or RGBA, non-interlaced PNG files (what screenshots and <see cref="PngWriter"/> produce).</summary>
public static class PngReader
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static ImageData Load(string path) => Decode(File.ReadAllBytes(path));

    public static ImageData Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            // A chunk is 12 bytes plus its data: length, type and checksum take 4 each.
            if (len < 0 || pos + 12 + len > png.Length) throw new InvalidDataException("truncated PNG chunk");
            var data = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNG is read");
                colorType = data[9];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException("only RGB and RGBA PNG is read");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");
        // An RGB image 10 pixels wide has a stride of 30, and 31 bytes per row in raw, because a
        // filter number leads the row.
        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var image = new ImageData(width, height);
        // The first row has nothing above it, so its predictors must see zeros here.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, bpp);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                image.Rgba[o] = cur[x * bpp];
                image.Rgba[o + 1] = cur[x * bpp + 1];
                image.Rgba[o + 2] = cur[x * bpp + 2];
                image.Rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return image;
    }

    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        // Must run left to right, since a reads bytes of cur that are already restored.
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("unknown PNG filter"),
            };
            // The cast keeps the low eight bits: 250 + 10 gives 4.
            cur[i] = (byte)(cur[i] + add);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 100, b = 50, c = 60, p is 90 and a is nearest. Ties go to a, then b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
