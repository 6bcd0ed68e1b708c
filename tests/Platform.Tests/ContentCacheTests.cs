/*
 * Exercises ContentCache against a real temporary folder: storing, loading, damaged files, refused
 * writes, background writes, old versions and regions read straight from disk. Write and Read are
 * a matching pair of callbacks that put a Sample into an entry and take it out again, and
 * AssertSame compares the two. Many tests also count the captured warnings, because a bad entry or
 * a blocked disk should be reported once and otherwise only cost a cache miss. xUnit builds a new
 * instance for each test case, so root and log are not shared between them.
 */
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Tests;

public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test cases and parallel runs out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "mirrowisp-cache-test-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    private List<string> warnings => log.WarningsAndErrors;

    /// <summary>
    /// Attributes are reset first because Windows refuses to delete a read-only file. A test that
    /// never created root ends in DirectoryNotFoundException, which is an IOException and is
    /// swallowed like other clean-up failures, so tidying up cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        try
        {
            foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(root, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private sealed record Sample(string Name, int Count, float Scale, byte[] Bytes, float[] Floats);

    /// <summary>
    /// The values survive only an exact copy: float.Epsilon is the smallest positive float and
    /// would be lost by rounding or by a text format with too few digits.
    /// </summary>
    private static readonly Sample Value = new("crane", 3, 0.25f, new byte[] { 1, 2, 3, 250 }, new[] { 0f, -1f, 0.5f, float.Epsilon });

    /// <summary>
    /// Array lengths go in ahead of their contents, since Read needs the count before it can ask
    /// for the data. A change of order here must be made in Read too.
    /// </summary>
    private static void Write(CacheWriter w, Sample s)
    {
        w.String(s.Name); w.Int32(s.Count); w.Single(s.Scale);
        w.Int32(s.Bytes.Length); w.Bytes(s.Bytes);
        w.Int32(s.Floats.Length); w.Floats(s.Floats);
    }

    /// <summary>
    /// C# evaluates the arguments from left to right, so the fields are taken in the order Write
    /// put them. Each inner Int32 fetches a length just before the array it belongs to.
    /// </summary>
    private static Sample Read(CacheReader r) =>
        new(r.String(), r.Int32(), r.Single(), r.Bytes(r.Int32(1 << 20)), r.Floats(r.Int32(1 << 20)));

    /// <summary>
    /// Compared member by member because record equality would compare the two arrays by reference,
    /// and a loaded copy has arrays of its own.
    /// </summary>
    private static void AssertSame(Sample expected, Sample actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected.Scale, actual.Scale);
        Assert.Equal(expected.Bytes, actual.Bytes);
        Assert.Equal(expected.Floats, actual.Floats);
    }

    [Fact]
    public void An_entry_reads_back_as_written_and_a_missing_one_is_quietly_absent()
    {
        var cache = new ContentCache(root, "build-1");
        Assert.False(cache.TryLoad("art", Read, out _));
        Assert.True(cache.Store("art", w => Write(w, Value)));
        Assert.True(cache.TryLoad("art", Read, out var back));
        AssertSame(Value, back);
        // A second instance (the next start) of the same version finds it; another version does not.
        Assert.True(new ContentCache(root, "build-1").TryLoad("art", Read, out _));
        Assert.False(new ContentCache(root, "build-2").TryLoad("art", Read, out _));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Each text must match a case in the switch of the test below. One without a case would leave
    /// the entry intact, and the test would fail because it loads.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "flip a payload byte", "flip the checksum", "cut the last byte", "cut to the header", "append a byte",
        "empty file", "not a cache file", "another version's file", "another entry's file", "read past the payload",
        "huge count",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_entry_is_never_loaded_and_is_reported_once(string damage)
    {
        var cache = new ContentCache(root, "build-1");
        Assert.True(cache.Store("art", w => Write(w, Value)));
        string path = cache.PathOf("art");
        var bytes = File.ReadAllBytes(path);
        // Most cases change the bytes on disk; the last two leave the file intact and swap this
        // callback for one that asks for too much.
        Func<CacheReader, Sample> read = Read;
        switch (damage)
        {
            case "flip a payload byte": bytes[bytes.Length - 12] ^= 0x40; break;
            case "flip the checksum": bytes[^1] ^= 1; break;
            case "cut the last byte": bytes = bytes[..^1]; break;
            case "cut to the header": bytes = bytes[..20]; break;
            case "append a byte": bytes = [.. bytes, 0]; break;
            case "empty file": bytes = []; break;
            case "not a cache file": bytes = "{\"coins\": 3}"u8.ToArray(); break;
            case "another version's file":
                // The other version is kept in a folder of its own, so writing it cannot disturb
                // the cache under test. Its file is complete and valid, and only the version is
                // wrong once it lies under this entry's path.
                var other = new ContentCache(Path.Combine(root, "elsewhere"), "build-0");
                other.Store("art", w => Write(w, Value));
                bytes = File.ReadAllBytes(other.PathOf("art"));
                break;
            case "another entry's file":
                // Same version and same contents, so only the entry's name tells this file from
                // the right one.
                cache.Store("music", w => Write(w, Value));
                bytes = File.ReadAllBytes(cache.PathOf("music"));
                break;
            // The sample itself reads correctly; the extra Int32 then runs past the end. TryLoad
            // has to turn that into a plain false instead of letting an exception out.
            case "read past the payload": read = r => { var s = Read(r); r.Int32(); return s; }; break;
            case "huge count": read = r => new Sample(r.String(), 0, 0, r.Bytes(int.MaxValue), []); break;
        }
        File.WriteAllBytes(path, bytes);

        Assert.False(cache.TryLoad("art", read, out var value));
        Assert.Null(value);
        // The second try must fail as well but add no second warning, which the count of one below
        // confirms.
        Assert.False(cache.TryLoad("art", read, out _));
        Assert.Single(warnings);
        Assert.Contains("art", warnings[0]);

        // Rebuilding it puts a good entry back.
        Assert.True(cache.Store("art", w => Write(w, Value)));
        Assert.True(cache.TryLoad("art", Read, out var back));
        AssertSame(Value, back);
    }

    [Fact]
    public void A_disk_that_refuses_writes_costs_only_the_cache()
    {
        // A file where the cache folder should be: nothing can be created under it.
        Directory.CreateDirectory(root);
        string blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var cache = new ContentCache(blocked, "build-1");

        // A disk failure comes back as false, not as an exception, and turns Writable off. The
        // background store and the flush after it must then pass quietly, so that a single warning
        // covers the whole test.
        Assert.False(cache.Store("art", w => Write(w, Value)));
        Assert.False(cache.Writable);
        cache.StoreInBackground("music", w => Write(w, Value));
        cache.Flush();
        Assert.False(cache.TryLoad("art", Read, out _));
        Assert.Single(warnings);
        Assert.Contains("cannot write", warnings[0]);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_entry_and_no_temporary_file()
    {
        var cache = new ContentCache(root, "build-1");
        cache.Store("art", w => Write(w, Value));
        // The callback fails after four bytes were written. Unlike a disk error, its exception
        // passes through Store to the caller, and the half-written entry must not replace the good
        // one.
        Assert.Throws<InvalidOperationException>(() => cache.Store("art", w => { w.Int32(1); throw new InvalidOperationException("generator failed"); }));
        Assert.True(cache.TryLoad("art", Read, out var back));
        AssertSame(Value, back);
        Assert.Single(Directory.GetFiles(cache.Folder));
    }

    [Fact]
    public void Background_writes_are_on_disk_after_flush()
    {
        var cache = new ContentCache(root, "build-1");
        for (int i = 0; i < 6; i++)
        {
            // The callback may run after the loop has moved on, and a for variable is shared by
            // its lambdas, so each write captures its own copy.
            int k = i;
            cache.StoreInBackground($"sound.{k}", w => Write(w, Value with { Count = k }));
        }
        cache.Flush();
        for (int i = 0; i < 6; i++)
        {
            Assert.True(cache.TryLoad($"sound.{i}", Read, out var s));
            Assert.Equal(i, s.Count);
        }
    }

    [Fact]
    public void Writing_a_new_version_removes_all_but_the_latest_other_version()
    {
        for (int i = 0; i < 3; i++)
        {
            var old = new ContentCache(root, $"old-{i}");
            old.Store("art", w => Write(w, Value));
            // Dated after the store, which would itself touch the folder's time. The dates run
            // from 10 hours ago for old-0 to 8 hours ago for old-2, making old-2 the one to keep.
            Directory.SetLastWriteTimeUtc(old.Folder, DateTime.UtcNow.AddHours(i - 10));
        }
        var current = new ContentCache(root, "new");
        current.Store("art", w => Write(w, Value));

        var left = Directory.GetDirectories(root).Select(Path.GetFullPath).OrderBy(d => d).ToArray();
        Assert.Equal(new[] { current.Folder, new ContentCache(root, "old-2").Folder }.Select(Path.GetFullPath).OrderBy(d => d), left);
    }

    [Theory]
    [InlineData("../save")]
    [InlineData("a/b")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void Entry_names_cannot_leave_the_cache_folder(string name)
    {
        var cache = new ContentCache(root, "build-1");
        Assert.ThrowsAny<ArgumentException>(() => cache.Store(name, w => Write(w, Value)));
        Assert.False(Directory.Exists(Path.Combine(root, "save.bin")));
    }

    /// <summary>
    /// Presents a cached region as audio samples. The index is passed on unchanged, so the region
    /// must begin at the first sample.
    /// </summary>
    private sealed class RegionSamples(CachedRegion region, int count) : Mirrowisp.Platform.Audio.IAudioSamples
    {
        public int SampleCount => count;
        public void Read(int first, Span<float> into) => region.ReadFloats(first, into);
    }

    [Fact]
    public void A_region_streams_from_its_checked_file_even_after_a_fresh_copy_replaces_it()
    {
        var samples = Enumerable.Range(0, 50_000).Select(i => MathF.Sin(i * 0.01f)).ToArray();
        var cache = new ContentCache(root, "build-1");
        cache.Store("music", w => { w.Int32(samples.Length); w.Floats(samples); });
        // The count is read first, so the region starts right behind it. Floats take four bytes,
        // giving 4 * 50,000 = 200,000 bytes, and 4L keeps the product in 64 bits.
        Assert.True(cache.TryLoad("music", r => r.Region(4L * r.Int32(1 << 20)), out var region));
        Assert.Equal(4L * samples.Length, region.Length);

        // Another start writes the entry again and moves it over the one being read.
        cache.Store("music", w => { w.Int32(3); w.Floats(new float[] { 9f, 9f, 9f }); });

        var clip = new Mirrowisp.Platform.Audio.AudioClip("track", samples, 2, 44100);
        // From here the clip holds no sample array, so the reads below can only be served by the
        // region, whose old contents must still be there after the second store.
        clip.StreamFrom(new RegionSamples(region, samples.Length));
        Assert.True(clip.IsStreamed);
        Assert.Null(clip.Samples);
        var back = new float[samples.Length];
        clip.ReadSamples(0, back);
        Assert.Equal(samples, back);
        var middle = new float[7];
        clip.ReadSamples(12_345, middle);
        Assert.Equal(samples.AsSpan(12_345, 7).ToArray(), middle);
        // Seven samples from 49,997 would end at 50,004, past the 50,000 there are. The next line
        // offers a source of 10 samples, which is refused because its count differs from the
        // clip's.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.ReadSamples(samples.Length - 3, middle));
        Assert.Throws<ArgumentException>(() => clip.StreamFrom(new RegionSamples(region, 10)));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_region_of_a_damaged_entry_is_never_handed_out()
    {
        var cache = new ContentCache(root, "build-1");
        cache.Store("music", w => { w.Int32(1000); w.Floats(new float[1000]); });
        var bytes = File.ReadAllBytes(cache.PathOf("music"));
        // Flips one bit among the zero floats. The count and the length stay right, so only a
        // check of the contents can notice it before a region is given out.
        bytes[bytes.Length - 100] ^= 1;
        File.WriteAllBytes(cache.PathOf("music"), bytes);
        Assert.False(cache.TryLoad("music", r => r.Region(4L * r.Int32(1 << 20)), out var region));
        Assert.Null(region);
        Assert.Single(warnings);
    }
}
