/*
 * Decides whether font data may go on to the rasteriser, and returns the first problem found as
 * text. IsUsable wraps Check, which works in dependency order: table directory first, then head,
 * maxp and hhea for the numbers that later steps need, then loca, cmap and the glyphs. CheckCmap
 * passes one encoding to CheckCmapSubtable, and CheckGlyph hands each outline to the simple or
 * composite check, the latter calling back for its parts. These helpers rely on ranges already
 * proven by Check, so they must not run before it. Throughout, a null string means no problem.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Mirrowisp.Platform.Rendering;

/// <summary>
/// Checks a TrueType font file before it goes to a native font rasteriser, which trusts every offset and count in
/// the file: a damaged file would make it read outside the data or recurse without end. Checks the table directory
/// (counts, offsets and lengths inside the file, checksums), the tables the rasteriser reads (head, hhea, hmtx,
/// maxp, loca, cmap) and every glyph outline. Only TrueType outlines are accepted; CFF outlines and font
/// collections are refused, since nothing here can check them.
/// </summary>
public static class TrueTypeCheck
{
    /// <summary>
    /// Bounds the directory loop and the dictionary's capacity; the count in the file is 16 bits
    /// wide and could otherwise ask for 65535 entries.
    /// </summary>
    private const int MaxTables = 256;
    /// <summary>
    /// Bounds the recursion between CheckGlyph and CheckCompositeGlyph. A glyph visited from
    /// Check's loop has depth 0 and its parts depth 1; one still unchecked at depth 17 is refused.
    /// </summary>
    private const int MaxCompositeDepth = 16;

    /// <summary>
    /// Stored only after offset plus length was found to lie within the data, which is why later
    /// code can cast both to int for slicing.
    /// </summary>
    private readonly record struct Table(uint Offset, uint Length);

    /// <summary>True when the data is a TrueType font that is safe to rasterise; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool IsUsable(ReadOnlySpan<byte> data, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            problem = Check(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Every read is bounds-checked by the span; one that runs out is a damaged file, not a crash.
            problem = "a table runs past the end of the file";
        }
        return problem == null;
    }

    /// <summary>
    /// TrueType numbers are big-endian whatever the machine. Positions are long so that sums of
    /// file offsets cannot wrap round to a valid place, and Slice throws when the value would cross
    /// the span's end.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(checked((int)at), 2));
    private static short S16(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(checked((int)at), 2));
    private static uint U32(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(checked((int)at), 4));

    // Runs once at start-up over megabytes. Plain code, so the ahead-of-time image holds it optimised: marking it
    // for full optimisation would leave it (and the three below) to the compiler at every start, twice as slow.
    private static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "the file is empty";
        if (data.Length < 12) return "the file is too short to be a font";
        uint version = U32(data, 0);
        if (version == 0x4F54544F) return "the font has CFF outlines (only TrueType outlines are supported)";
        if (version == 0x74746366) return "the file is a font collection (only single fonts are supported)";
        if (version != 0x00010000 && version != 0x74727565) return "the file is not a TrueType font";

        int numTables = U16(data, 4);
        if (numTables == 0 || numTables > MaxTables) return $"the table directory has {numTables} tables";
        // The directory is a 12-byte header and 16 bytes per table, so 10 tables need 172 bytes.
        // Passing this keeps the record reads in the loop below inside the data.
        if (12L + 16L * numTables > data.Length) return "the table directory runs past the end of the file";

        var tables = new Dictionary<string, Table>(numTables);
        for (int i = 0; i < numTables; i++)
        {
            long record = 12 + 16L * i;
            string tag = System.Text.Encoding.ASCII.GetString(data.Slice((int)record, 4));
            uint sum = U32(data, record + 4), offset = U32(data, record + 8), length = U32(data, record + 12);
            // Widened to long because two large uint values could wrap to a small sum and pass.
            if ((long)offset + length > data.Length) return $"table '{tag.TrimEnd()}' runs past the end of the file";
            if (Checksum(data, offset, length, tag == "head") != sum) return $"table '{tag.TrimEnd()}' is damaged (its checksum does not match)";
            // The rasteriser takes the first table of a name; so does this check.
            tables.TryAdd(tag, new Table(offset, length));
        }
        foreach (var required in new[] { "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp" })
            if (!tables.ContainsKey(required)) return $"table '{required}' is missing";

        var head = tables["head"];
        // Covers the fields read below at 12, 18 and 50, which would otherwise come from whatever
        // follows the table.
        if (head.Length < 54) return "table 'head' is too short";
        if (U32(data, head.Offset + 12) != 0x5F0F3CF5) return "table 'head' has a wrong magic number";
        int unitsPerEm = U16(data, head.Offset + 18);
        if (unitsPerEm < 16 || unitsPerEm > 16384) return $"the font has {unitsPerEm} units per em";
        // Selects how loca is read: 0 for 16-bit entries holding half the offset, 1 for 32-bit
        // entries holding it whole.
        int locFormat = S16(data, head.Offset + 50);
        if (locFormat is not (0 or 1)) return $"table 'head' names an unknown glyph index format {locFormat}";

        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "table 'maxp' is too short";
        int numGlyphs = U16(data, maxp.Offset + 4);
        if (numGlyphs == 0) return "the font has no glyphs";

        var hhea = tables["hhea"];
        if (hhea.Length < 36) return "table 'hhea' is too short";
        int ascent = S16(data, hhea.Offset + 4), descent = S16(data, hhea.Offset + 6);
        // Descent is normally negative, so this adds the two: ascent 1900 and descent -500 give
        // 2400. With 2048 units per em the least accepted is 512. The check also rules out zero
        // and negative heights, which maxExtent depends on.
        int lineHeight = ascent - descent;
        // The rasteriser scales by the line height: a tiny one would blow glyphs up to enormous bitmaps.
        if (lineHeight < unitsPerEm / 4) return $"the font's line height ({lineHeight} units) is implausible";
        int longMetrics = U16(data, hhea.Offset + 34);
        if (longMetrics == 0 || longMetrics > numGlyphs) return $"table 'hhea' names {longMetrics} glyph metrics for {numGlyphs} glyphs";
        // The first longMetrics glyphs take 4 bytes each and the rest 2: 100 glyphs with 10 long
        // metrics need 40 + 180 = 220 bytes.
        if (tables["hmtx"].Length < 4L * longMetrics + 2L * (numGlyphs - longMetrics)) return "table 'hmtx' is too short for the glyphs";

        var loca = tables["loca"];
        var glyf = tables["glyf"];
        long locaEntry = locFormat == 0 ? 2 : 4;
        if (loca.Length < locaEntry * (numGlyphs + 1)) return "table 'loca' is too short for the glyphs";
        // One entry more than there are glyphs, since glyph g occupies starts[g] up to starts[g +
        // 1] and the last one needs an end too.
        var starts = new long[numGlyphs + 1];
        for (int g = 0; g <= numGlyphs; g++)
        {
            starts[g] = locFormat == 0 ? 2L * U16(data, loca.Offset + 2L * g) : U32(data, loca.Offset + 4L * g);
            if (g > 0 && starts[g] < starts[g - 1]) return $"glyph {g - 1} has a negative length";
        }
        // As the starts never decrease, testing the final one proves that every glyph's range lies
        // inside glyf, so CheckGlyph can slice without testing again.
        if (starts[numGlyphs] > glyf.Length) return "the glyphs run past the end of table 'glyf'";

        string? cmapProblem = CheckCmap(data, tables["cmap"]);
        if (cmapProblem != null) return cmapProblem;

        var glyphs = data.Slice((int)glyf.Offset, (int)glyf.Length);
        // Limits the width and height a glyph header may declare, in font units: a line height of
        // 2400 allows 19200.
        int maxExtent = 8 * lineHeight;
        // Shared by all CheckGlyph calls, so a part used by many composites is walked once and a
        // cycle is noticed.
        var state = new byte[numGlyphs];   // 0 unchecked, 1 being checked (a composite on the way), 2 fine
        for (int g = 0; g < numGlyphs; g++)
        {
            string? glyphProblem = CheckGlyph(glyphs, starts, g, maxExtent, state, 0);
            if (glyphProblem != null) return glyphProblem;
        }
        return null;
    }

    /// <summary>The sum of the table's 32-bit words, the last one padded with zeros; head's own adjustment counts as 0.</summary>
    private static uint Checksum(ReadOnlySpan<byte> data, uint offset, uint length, bool isHead)
    {
        uint sum = 0;
        long end = (long)offset + length;
        // Takes whole words only; the cast reads them in machine order, hence the byte swap on
        // little-endian machines.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(data.Slice((int)offset, (int)(length & ~3u)));
        if (BitConverter.IsLittleEndian)
            foreach (uint w in words) sum += BinaryPrimitives.ReverseEndianness(w);
        else
            foreach (uint w in words) sum += w;
        // Start of the one to three leftover bytes. With length 10, eight bytes are summed above
        // and the last word is byte 8, byte 9, 0, 0.
        long at = offset + (length & ~3u);
        if (at < end)
        {
            uint last = 0;
            for (int k = 0; k < 4; k++) last = (last << 8) | (at + k < end ? data[(int)(at + k)] : 0u);
            sum += last;
        }
        // That field was added with the other words, so subtracting it gives the same sum as if it
        // had been zero.
        if (isHead && length >= 12) sum -= U32(data, offset + 8);
        return sum;
    }

    private static string? CheckCmap(ReadOnlySpan<byte> data, Table cmap)
    {
        if (cmap.Length < 4) return "table 'cmap' is too short";
        var table = data.Slice((int)cmap.Offset, (int)cmap.Length);
        int count = U16(table, 2);
        if (4L + 8L * count > table.Length) return "table 'cmap' lists more encodings than it holds";
        // Offsets are unsigned, so -1 cannot be mistaken for one and still means none found after
        // the loop.
        long chosen = -1;
        for (int i = 0; i < count; i++)
        {
            long record = 4 + 8L * i;
            int platform = U16(table, record), encoding = U16(table, record + 2);
            // The rasteriser takes the last encoding that is Unicode (any of platform 0, or Windows' 1 and 10).
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = U32(table, record + 4);
        }
        if (chosen < 0) return "table 'cmap' has no Unicode encoding";
        string? problem = CheckCmapSubtable(table, chosen);
        return problem != null ? "table 'cmap': " + problem : null;
    }

    private static string? CheckCmapSubtable(ReadOnlySpan<byte> cmap, long offset)
    {
        if (offset + 4 > cmap.Length) return "an encoding lies outside the table";
        int format = U16(cmap, offset);
        // Formats 12 and 13 keep a 32-bit length at byte 4, the others a 16-bit one at byte 2. If
        // the wide field does not fit, -1 makes the next test fail.
        long length = format is 12 or 13 ? (offset + 8 <= cmap.Length ? U32(cmap, offset + 4) : -1) : U16(cmap, offset + 2);
        if (length < 6 || offset + length > cmap.Length) return $"an encoding of format {format} runs past the table";
        var sub = cmap.Slice((int)offset, (int)length);
        switch (format)
        {
            case 0:
                return length >= 6 + 256 ? null : "a format 0 encoding is too short";
            case 6:
                if (length < 10) return "a format 6 encoding is too short";
                return 10L + 2L * U16(sub, 8) <= length ? null : "a format 6 encoding is too short for its entries";
            case 4:
                return CheckFormat4(sub);
            case 12 or 13:
                if (length < 16) return $"a format {format} encoding is too short";
                // Computed in long, as the 32-bit group count times 12 can exceed 32 bits.
                return 16L + 12L * U32(sub, 12) <= length ? null : $"a format {format} encoding is too short for its groups";
            default:
                return $"an encoding has format {format}, which the rasteriser cannot read";
        }
    }

    private static string? CheckFormat4(ReadOnlySpan<byte> sub)
    {
        if (sub.Length < 14) return "a format 4 encoding is too short";
        int segX2 = U16(sub, 6);
        if (segX2 == 0 || segX2 % 2 != 0) return "a format 4 encoding has a bad segment count";
        int segments = segX2 / 2;
        long arrays = 16L + 8L * segments;
        if (arrays > sub.Length) return "a format 4 encoding is too short for its segments";
        // The rasteriser's binary search trusts these three; they must be the ones the segment count implies.
        int power = 1, log = 0;
        // Finds the largest power of two not above the segment count. For 3 segments power is 2
        // and log 1, so the header must hold 4, 1 and 2.
        while (power * 2 <= segments) { power *= 2; log++; }
        if (U16(sub, 8) != 2 * power || U16(sub, 10) != log || U16(sub, 12) != segX2 - 2 * power)
            return "a format 4 encoding has a wrong search header";
        // Four arrays of segX2 bytes follow the 14-byte header, with 2 bytes of padding after the
        // first. For 3 segments they start at 14, 22, 28 and 34 and end at 40.
        long ends = 14, startsAt = 16 + segX2, rangeOffsets = 16 + 3L * segX2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(sub, ends + 2 * s), start = U16(sub, startsAt + 2 * s);
            if (start > end) return "a format 4 encoding has a segment that ends before it starts";
            int rangeOffset = U16(sub, rangeOffsets + 2 * s);
            // Zero means the segment's glyphs come from its delta alone, with no lookup to bound.
            if (rangeOffset == 0) continue;
            // The range offset counts from its own position, so this is where the segment's last
            // character is looked up. With rangeOffsets 34, s 0, offset 6 and five characters it
            // is 34 + 6 + 8 = 48, and 50 bytes are needed.
            long last = rangeOffsets + 2 * s + rangeOffset + 2L * (end - start);
            if (last + 2 > sub.Length) return "a format 4 encoding points outside itself";
        }
        return null;
    }

    private static string? CheckGlyph(ReadOnlySpan<byte> glyf, long[] starts, int g, int maxExtent, byte[] state, int depth)
    {
        // Finished glyphs must be let through before the other tests; meeting state 1 means the
        // glyph is an ancestor of itself in the current chain.
        if (state[g] == 2) return null;
        if (state[g] == 1) return $"glyph {g} is built from itself";
        if (depth > MaxCompositeDepth) return $"glyph {g} is nested too deeply";
        long begin = starts[g], length = starts[g + 1] - begin;
        // Equal neighbouring starts are how loca marks a glyph without an outline, such as a
        // space.
        if (length == 0) { state[g] = 2; return null; }
        if (length < 10) return $"glyph {g} is too short";
        var glyph = glyf.Slice((int)begin, (int)length);
        int contours = S16(glyph, 0);
        int xMin = S16(glyph, 2), yMin = S16(glyph, 4), xMax = S16(glyph, 6), yMax = S16(glyph, 8);
        if (xMin > xMax || yMin > yMax || xMax - xMin > maxExtent || yMax - yMin > maxExtent) return $"glyph {g} has an implausible size";

        // Set before descending, so that a part leading back here is caught. A failure leaves it
        // at 1, which does no harm because Check stops at the first problem.
        state[g] = 1;
        // A negative contour count marks a composite. Each level prefixes its own glyph number, so
        // a message shows the path down to the faulty part.
        string? problem = contours >= 0 ? CheckSimpleGlyph(glyph, contours) : CheckCompositeGlyph(glyf, glyph, starts, maxExtent, state, depth);
        if (problem != null) return $"glyph {g}: {problem}";
        state[g] = 2;
        return null;
    }

    private static string? CheckSimpleGlyph(ReadOnlySpan<byte> glyph, int contours)
    {
        if (contours == 0) return null;
        long at = 10;
        int previous = -1;
        for (int c = 0; c < contours; c++, at += 2)
        {
            if (at + 2 > glyph.Length) return "its contours run past its end";
            int endPoint = U16(glyph, at);
            // End points must rise strictly, because the last one alone gives the number of
            // points.
            if (endPoint <= previous) return "its contours are out of order";
            previous = endPoint;
        }
        int points = previous + 1;
        if (at + 2 > glyph.Length) return "it is cut short";
        at += 2 + U16(glyph, at);   // hinting instructions
        long xBytes = 0, yBytes = 0;
        // Flags are run-length coded, so p advances by whole runs; the sizes of the coordinates
        // are only known once all flags are read.
        for (int p = 0; p < points;)
        {
            if (at >= glyph.Length) return "its points run past its end";
            byte flags = glyph[(int)at++];
            int repeat = 1;
            if ((flags & 8) != 0)
            {
                if (at >= glyph.Length) return "its points run past its end";
                repeat += glyph[(int)at++];
            }
            // A run may claim more points than remain; the surplus is not counted.
            repeat = Math.Min(repeat, points - p);
            // Bit 2 means a one-byte x; without it, bit 16 means x is unchanged and takes no
            // bytes, otherwise two. Bits 4 and 32 do the same for y. Flags 0x18 with repeat byte 3
            // cover four points: 0 bytes of x, 8 of y.
            xBytes += repeat * ((flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2);
            yBytes += repeat * ((flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2);
            p += repeat;
        }
        // Here at stands just past the flags, where the x bytes and then the y bytes follow.
        return at + xBytes + yBytes <= glyph.Length ? null : "its coordinates run past its end";
    }

    private static string? CheckCompositeGlyph(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> glyph, long[] starts, int maxExtent, byte[] state, int depth)
    {
        long at = 10;
        int numGlyphs = starts.Length - 1;
        // Ends because each round moves at forward by at least 6 bytes and the length tests stop
        // it at the glyph's end.
        while (true)
        {
            if (at + 4 > glyph.Length) return "its parts run past its end";
            int flags = U16(glyph, at), part = U16(glyph, at + 2);
            at += 4;
            // Parts placed by matching points are not handled by the rasteriser.
            if ((flags & 2) == 0) return "a part is placed by matching points";
            if (part >= numGlyphs) return $"a part names glyph {part} of {numGlyphs}";
            // The offsets are two words or two bytes, then an optional transform of 2, 4 or 8
            // bytes. Flags 0x43 give 4 + 4 + 4 = 12 bytes for the part.
            at += (flags & 1) != 0 ? 4 : 2;
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 0x40) != 0) at += 4;
            else if ((flags & 0x80) != 0) at += 8;
            if (at > glyph.Length) return "its parts run past its end";
            string? problem = CheckGlyph(glyf, starts, part, maxExtent, state, depth + 1);
            if (problem != null) return problem;
            // Bit 0x20 announces another part, so the walk stops at the first one without it.
            if ((flags & 0x20) == 0) return null;
        }
    }
}
