/*
 * Turns an image into a PNG stream of three chunks: IHDR, a single IDAT and IEND. Save and Encode
 * only choose the destination, and both go through Write. Write has WriteFilteredRows feed
 * filtered rows to the compressor, and WriteChunk then frames the result with its length and
 * checksum. The checksum table is built once, when the type is initialized.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Mirrowisp.Platform.Rendering;

/// <summary>Encodes RGBA8 images as PNG (8-bit truecolour with alpha, adaptive row filters).</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Save(ImageData image, string path, CompressionLevel level = CompressionLevel.Fastest)
    {
        // The full path gives a bare file name a directory too, so missing folders can be created
        // before the file is opened.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        Write(image, f, level);
    }

    public static byte[] Encode(ImageData image, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var ms = new MemoryStream();
        Write(image, ms, level);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes from the stream's current position and leaves it open; closing it is up to the
    /// caller.
    /// </summary>
    public static void Write(ImageData image, Stream output, CompressionLevel level = CompressionLevel.Fastest)
    {
        ArgumentNullException.ThrowIfNull(image);
        output.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        // compression, filter method and interlace stay 0
        WriteChunk(output, "IHDR", header);

        // The chunk length comes before the data, so the compressed bytes are collected in memory
        // first.
        using (var compressed = new MemoryStream())
        {
            // Disposing the compressor writes out its last bytes, which must happen before Length
            // is read; leaveOpen keeps the memory stream usable afterwards.
            using (var z = new ZLibStream(compressed, level, leaveOpen: true))
                WriteFilteredRows(image, z);
            // GetBuffer avoids a copy but may be longer than the content, hence the cut at Length.
            WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Standard CRC-32 (polynomial 0xEDB88320) as PNG chunks use it.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting on entry and exit lets calls be chained: passing one result as crc continues
        // the sum over the next bytes.
        crc = ~crc;
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        // The checksum covers type and data but not the length, so it starts at head[4..].
        uint crc = Crc32(data, Crc32(head[4..]));
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    /// <summary>Each row gets the filter whose output has the smallest sum of absolute values, a good guess for compressibility.</summary>
    private static void WriteFilteredRows(ImageData image, Stream z)
    {
        int stride = image.Width * 4;
        var rgba = image.Rgba;
        var prev = new byte[stride];
        var best = new byte[stride + 1];
        var trial = new byte[stride + 1];
        for (int y = 0; y < image.Height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            long bestScore = long.MaxValue;
            for (byte filter = 0; filter <= 4; filter++)
            {
                trial[0] = filter;
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Predictors use the unfiltered bytes of this row and the one above, with
                    // zeros beyond the left edge.
                    int a = i >= 4 ? row[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                    int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    byte v = (byte)(row[i] - predicted);
                    trial[i + 1] = v;
                    // Scores the byte as a signed difference: 255 counts as 1 and 200 as 56.
                    score += v < 128 ? v : 256 - v;
                }
                // Swapping the buffers keeps the winner without copying. The strict comparison
                // leaves ties with the lower filter number.
                if (score < bestScore) { bestScore = score; (best, trial) = (trial, best); }
            }
            z.Write(best, 0, stride + 1);
            row.CopyTo(prev);
        }
    }

    /// <summary>
    /// Must choose exactly as the reader's Paeth does, tie order included, or decoded pixels would
    /// differ.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
