/*
 * Runs TrueTypeCheck.IsUsable over the game's font and over altered copies of it. Each test takes
 * a fresh copy from Font, changes it in memory and reads the verdict through Problem, where null
 * means accepted and any other value is the reason to match. One group of tests leaves a table's
 * checksum stale by cutting or overwriting bytes. The other changes single fields and lets Reseal
 * write a matching checksum, so that the check has to judge the field itself. The edit helpers
 * find their tables through Find, which reads the font's own directory.
 */
using System.Buffers.Binary;
using System.Text;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests.Rendering;

/// <summary>
/// The font check in front of the native rasteriser: the game's own font passes; damaged copies of it fail with a
/// reason, both the damage a checksum finds and edits made with the checksums put right again.
/// </summary>
public sealed class TrueTypeCheckTests
{
    /// <summary>
    /// Read once, on first use, and then shared. The test binaries run from an output folder, so
    /// the walk climbs parent by parent until it meets the folder that holds the solution file.
    /// </summary>
    private static readonly Lazy<byte[]> Shipped = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mirrowisp.sln"))) dir = dir.Parent;
        return File.ReadAllBytes(Path.Combine(dir!.FullName, "src", "Game", "content", "fonts", "VL-PGothic-Regular.ttf"));
    });

    /// <summary>
    /// A clone for each caller, because the tests write into the array and the shared copy must
    /// stay as it was read.
    /// </summary>
    private static byte[] Font() => (byte[])Shipped.Value.Clone();

    private static string? Problem(byte[] data) => TrueTypeCheck.IsUsable(data, out var problem) ? null : problem;

    /// <summary>
    /// Walks the directory: the table count is at byte 4 and the 16-byte records begin at byte 12,
    /// so the third record (i = 2) is at 44. A record holds the tag, then the checksum at +4, the
    /// offset at +8 and the length at +12. The record's own position is returned too, so that
    /// callers can rewrite the tag or the checksum.
    /// </summary>
    private static (int Record, uint Offset, uint Length) Find(byte[] font, string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            int r = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, r, 4) == tag)
                return (r, BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8)), BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 12)));
        }
        throw new InvalidOperationException("no table " + tag);
    }

    /// <summary>Puts the table's checksum right after an edit, as a careful forger would.</summary>
    private static void Reseal(byte[] font, string tag)
    {
        var (record, offset, length) = Find(font, tag);
        uint sum = 0;
        for (long at = offset; at < offset + length; at += 4)
        {
            uint word = 0;
            // Bytes past the table's end count as zero, so a five-byte table 01 02 03 04 05 sums
            // as 0x01020304 + 0x05000000 = 0x06020304. The sum simply wraps at 32 bits.
            for (int k = 0; k < 4; k++) word = (word << 8) | (at + k < offset + length ? font[at + k] : 0u);
            sum += word;
        }
        // The field at byte 8 of 'head' is an adjustment for the whole file, and the table's
        // checksum is defined with it taken as zero.
        if (tag == "head") sum -= BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan((int)offset + 8));
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 4), sum);
    }

    /// <summary>
    /// Changes one big-endian 16-bit field, at a byte position counted from the table's start, and
    /// reseals at once so that the checksum cannot be what fails.
    /// </summary>
    private static void Edit16(byte[] font, string tag, int at, int value)
    {
        var (_, offset, _) = Find(font, tag);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan((int)offset + at), (ushort)value);
        Reseal(font, tag);
    }

    [Fact]
    public void The_shipped_font_passes() => Assert.Null(Problem(Font()));

    /// <summary>
    /// The lengths stop at different depths: 11 is one byte less than the 12-byte header, and 100
    /// holds the header with five and a half directory records.
    /// </summary>
    [Theory]
    [InlineData(0, "empty")]
    [InlineData(11, "too short")]
    [InlineData(100, "runs past the end")]
    [InlineData(2_000_000, "runs past the end")]
    [InlineData(4_149_287, "runs past the end")]   // one byte short
    public void A_font_cut_short_fails(int keep, string reason)
    {
        var problem = Problem(Font().AsSpan(0, keep).ToArray());
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_bytes_fail(int seed)
    {
        var junk = new byte[4096 << seed];
        new Random(seed).NextBytes(junk);
        Assert.NotNull(Problem(junk));
        // Random bytes behind a real header and directory: the tables' checksums no longer match.
        var font = Font();
        // Overwriting starts at byte 4096, so the header and directory still parse and the failure
        // has to come from the tables behind them.
        new Random(seed).NextBytes(font.AsSpan(4096, junk.Length));
        Assert.Contains("checksum", Problem(font));
    }

    [Fact]
    public void A_single_changed_byte_in_the_outlines_fails_on_its_checksum()
    {
        var font = Font();
        var (_, glyf, length) = Find(font, "glyf");
        // XOR flips one bit whatever the byte held, so the byte is sure to change.
        font[glyf + length / 2] ^= 0x40;
        Assert.Equal("table 'glyf' is damaged (its checksum does not match)", Problem(font));
    }

    /// <summary>
    /// Pairs a fragment of the expected reason with the edit that should bring it. Edits to the
    /// header or to a tag need no Reseal, since table checksums cover only table contents. The
    /// 'hmtx' row raises the glyph count to 65535, more than that table has room for, and leaves
    /// 'hmtx' itself alone.
    /// </summary>
    public static TheoryData<string, Action<byte[]>> Forgeries() => new()
    {
        { "table 'cmap' is missing", f => { var (r, _, _) = Find(f, "cmap"); f[r + 3] = (byte)'q'; } },
        { "CFF outlines", f => BinaryPrimitives.WriteUInt32BigEndian(f, 0x4F54544F) },
        { "tables", f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), 0) },
        { "units per em", f => Edit16(f, "head", 18, 0) },
        { "glyph index format", f => Edit16(f, "head", 50, 7) },
        { "glyph metrics", f => Edit16(f, "hhea", 34, 0) },
        { "line height", f => { Edit16(f, "hhea", 4, 0); Edit16(f, "hhea", 6, 0); } },
        { "no glyphs", f => Edit16(f, "maxp", 4, 0) },
        { "'hmtx' is too short", f => { Edit16(f, "maxp", 4, 65535); } },
        { "too short for its groups", f => EditChosenEncoding(f, sub => BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(12), 0x7fffffff)) },
        { "search header", f => EditChosenEncoding(f, sub => BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(8), 0xfffe), useFormat4: true) },
        { "built from itself", SelfContainedGlyph },
        { "glyph 0 has a negative length", f => { var (_, loca, _) = Find(f, "loca"); f[loca] = 0xff; f[loca + 1] = 0xff; Reseal(f, "loca"); } },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Edits_with_the_checksums_put_right_still_fail(string reason, Action<byte[]> edit)
    {
        var font = Font();
        edit(font);
        var problem = Problem(font);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// Edits the encoding the rasteriser reads (the last Unicode one, format 12 in this font); with
    /// <paramref name="useFormat4"/> that record is first pointed at the font's format 4 encoding.
    /// </summary>
    private static void EditChosenEncoding(byte[] f, Action<byte[]> edit, bool useFormat4 = false)
    {
        var (_, cmap, length) = Find(f, "cmap");
        int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan((int)cmap + 2));
        int chosenRecord = -1, format4 = -1;
        for (int i = 0; i < count; i++)
        {
            int record = (int)cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(record)), encoding = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(record + 2));
            int sub = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(record + 4));
            // Each match overwrites the one before, so the last Unicode record wins, as it must to
            // hit the encoding the rasteriser reads.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosenRecord = record;
            // Each encoding starts with its format number, and its offset counts from the start of
            // 'cmap', not of the file.
            if (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan((int)cmap + sub)) == 4) format4 = sub;
        }
        if (useFormat4) BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(chosenRecord + 4), (uint)format4);
        int at = (int)cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(chosenRecord + 4));
        // The copy starts at the chosen encoding, so the edit's positions count from there. It is
        // written back over the same bytes, and only then is the table resealed.
        var table = f.AsSpan(at, (int)(cmap + length) - at).ToArray();
        edit(table);
        table.CopyTo(f, at);
        Reseal(f, "cmap");
    }

    /// <summary>Turns the first drawn glyph into a composite made of itself: the rasteriser would recurse until the stack ends.</summary>
    private static void SelfContainedGlyph(byte[] f)
    {
        var (_, loca, _) = Find(f, "loca");
        var (_, glyf, _) = Find(f, "glyf");
        var (_, head, _) = Find(f, "head");
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan((int)head + 50)) == 1;
        // Short 'loca' entries store half the offset, hence the doubling: an entry of 50 means
        // byte 100 of 'glyf'.
        long Start(int g) => longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan((int)loca + 4 * g)) : 2L * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan((int)loca + 2 * g));
        // Looks for the first glyph after 0 with at least 16 bytes: a 10-byte glyph header plus 6
        // for one part (flags, glyph index and two one-byte offsets). A smaller glyph would let
        // the writes below spill into its neighbour.
        int glyph = 1;
        while (Start(glyph + 1) - Start(glyph) < 16) glyph++;
        int at = (int)(glyf + Start(glyph));
        // A negative contour count marks the glyph as a composite, so the bytes from +10 on are
        // read as its parts.
        BinaryPrimitives.WriteInt16BigEndian(f.AsSpan(at), -1);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at + 10), 0x0002);          // offsets as x, y; no more parts
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at + 12), (ushort)glyph);
        Reseal(f, "glyf");
    }
}
