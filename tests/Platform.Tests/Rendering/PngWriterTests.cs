/*
 * Encodes images and decodes them again with a small reader written here, so the writer is not
 * checked against its own code. ReadChunks splits the file and verifies each checksum, Inflate
 * unpacks the joined image data, and Unfilter undoes the row filters to give back the RGBA bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests.Rendering;

public class PngWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(64, 3)]
    public void Encoded_image_decodes_back_to_the_same_pixels(int width, int height)
    {
        var image = Noisy(width, height);
        var png = PngWriter.Encode(image);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal("IHDR", chunks[0].type);
        Assert.Equal("IEND", chunks[^1].type);
        var ihdr = chunks[0].data;
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Eight bits per channel, colour type 6 for RGBA, then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..13]);

        // The chunks together form one zlib stream, so they are joined before inflating.
        var idat = chunks.Where(c => c.type == "IDAT").SelectMany(c => c.data).ToArray();
        Assert.Equal(image.Rgba, Unfilter(Inflate(idat), width, height));
    }

    [Fact]
    public void Crc_matches_the_published_check_value()
    {
        // the standard CRC-32 check value of "123456789"
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
    }

    private static ImageData Noisy(int w, int h)
    {
        var img = new ImageData(w, h);
        // Seeding from the size gives the same picture on each run.
        var rng = new Random(w * 131 + h);
        for (int i = 0; i < img.Rgba.Length; i++)
            // mix smooth ramps (which favour Sub/Up/Paeth) with noise (which favours None)
            img.Rgba[i] = (byte)(i % 3 == 0 ? rng.Next(256) : (i / 4 % w) * 9 + (i / (4 * w)) * 5);
        return img;
    }

    private static List<(string type, byte[] data)> ReadChunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        int p = 8;
        while (p < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            var data = png.AsSpan(p + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(p + 8 + len));
            // The checksum covers the type and the data but not the length field, hence the start
            // at p + 4 and the extra 4 bytes.
            Assert.Equal(BitwiseCrc(png.AsSpan(p + 4, len + 4)), crc);
            list.Add((type, data));
            // Length, type and checksum take 4 bytes each, so an empty chunk still moves on by 12.
            p += 12 + len;
        }
        Assert.Equal(png.Length, p);
        return list;
    }

    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            // The negated low bit is a mask of all ones or all zeros, so the polynomial is applied
            // only when a 1 is shifted out.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    private static byte[] Inflate(byte[] z)
    {
        using var src = new ZLibStream(new MemoryStream(z), CompressionMode.Decompress);
        using var dst = new MemoryStream();
        src.CopyTo(dst);
        return dst.ToArray();
    }

    private static byte[] Unfilter(byte[] raw, int w, int h)
    {
        int stride = w * 4;
        // Each row has one filter byte in front: 7 x 5 pixels give (28 + 1) * 5 = 145 bytes.
        Assert.Equal((stride + 1) * h, raw.Length);
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Assert.InRange(filter, 0, 4);
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left bytes come from the decoded output, so rows and
                // bytes must be processed in order. Neighbours outside the image count as 0.
                int a = i >= 4 ? outp[y * stride + i - 4] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? outp[(y - 1) * stride + i - 4] : 0;
                // The last case is Paeth, which picks the neighbour closest to a + b - c, with
                // ties going to a, then b. For a = 10, b = 20, c = 10 the distances are 10, 0 and
                // 10, so b is taken.
                int pred = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    _ => Math.Abs(b - c) <= Math.Abs(a - c) && Math.Abs(b - c) <= Math.Abs(a + b - 2 * c) ? a : Math.Abs(a - c) <= Math.Abs(a + b - 2 * c) ? b : c,
                };
                // The cast wraps the sum as the format requires: 250 + 10 becomes 4.
                outp[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + pred);
            }
        }
        return outp;
    }
}
