using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Content;

/// <summary>
/// Keeps generated content (pictures, sounds) on disk between starts, so a start only builds what changed.
/// Entries live in a folder named after the content's version: a program whose generating code changed asks for
/// another version and so never reads what an older one wrote. Each entry file carries its version, its name,
/// its length and a checksum of its payload; a file that fails any of these is treated as missing (one log line
/// per cache), and nothing is handed out before the whole entry has been read and checked. Writing goes to a
/// temporary file that is then moved into place; when the disk is full or read-only the cache stops writing
/// (one log line) and the program simply builds its content each start.
/// </summary>
public sealed class ContentCache
{
    private const int FormatVersion = 1;
    private const int MaxHeaderString = 1024;
    private static ReadOnlySpan<byte> Magic => "CONTENTC"u8;
    /// <summary>Other versions' folders kept beside the current one (another build of the program may still use them).</summary>
    private const int OtherVersionsKept = 1;

    private readonly object gate = new();
    private bool reportedDamage, writesFailed, pruned;

    /// <summary>The folder that holds every version's entries.</summary>
    public string Root { get; }
    public string Version { get; }
    /// <summary>This version's folder.</summary>
    public string Folder { get; }
    private int misses;

    /// <summary>Entries asked for that were missing, foreign or damaged (so had to be built) since this cache was made.</summary>
    public int Misses => Volatile.Read(ref misses);

    /// <summary>False once a write failed (disk full, read-only, no permission): later entries are not written.</summary>
    public bool Writable => !writesFailed;

    public ContentCache(string root, string version)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentException.ThrowIfNullOrEmpty(version);
        if (Encoding.UTF8.GetByteCount(version) > MaxHeaderString) throw new ArgumentException("version is too long", nameof(version));
        Root = root;
        Version = version;
        Folder = Path.Combine(root, "v" + XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(version)).ToString("x16"));
    }

    /// <summary>The path of an entry's file (for tests and diagnostics).</summary>
    public string PathOf(string entry) => Path.Combine(Folder, CheckName(entry) + ".bin");

    /// <summary>
    /// Reads an entry through <paramref name="read"/>; false when it is missing, foreign or damaged, in which case
    /// whatever <paramref name="read"/> produced is dropped. <paramref name="read"/> may throw
    /// <see cref="InvalidDataException"/> on a value it does not accept.
    /// </summary>
    public bool TryLoad<T>(string entry, Func<CacheReader, T> read, [MaybeNullWhen(false)] out T value)
    {
        bool loaded = TryLoadEntry(entry, read, out value);
        if (!loaded) Interlocked.Increment(ref misses);
        return loaded;
    }

    private bool TryLoadEntry<T>(string entry, Func<CacheReader, T> read, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        string path = PathOf(entry);
        FileStream file;
        // FileShare.Delete lets another process move a fresh copy over an entry this one still streams from.
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16, FileOptions.SequentialScan); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportDamage(entry, e.Message);
            return false;
        }
        bool keepOpen = false;
        try
        {
            long payload = ReadHeader(file, entry);
            var reader = new CacheReader(file, payload);
            var result = read(reader);
            reader.Finish();
            value = result;
            keepOpen = reader.HandedOutRegion;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException)
        {
            ReportDamage(entry, e.Message);
            return false;
        }
        finally
        {
            // A region read later keeps the file open (for the process's life, as streamed music does).
            if (!keepOpen) file.Dispose();
        }
    }

    /// <summary>
    /// Writes an entry through <paramref name="write"/> and moves it into place; false (and the cache stops writing)
    /// when the disk refuses. Never throws for a disk fault.
    /// </summary>
    public bool Store(string entry, Action<CacheWriter> write)
    {
        if (writesFailed) return false;
        string path = PathOf(entry);
        string temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            PruneOtherVersions();
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1 << 16))
            {
                long lengthAt = WriteHeader(file, entry);
                var writer = new CacheWriter(file);
                write(writer);
                writer.Finish(lengthAt);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            lock (gate)
            {
                if (!writesFailed) Log.Warning($"content cache: cannot write to {Folder} ({e.Message}); content will be built at each start");
                writesFailed = true;
            }
            return false;
        }
        finally
        {
            try { if (File.Exists(temporary)) File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private readonly List<Task> pending = new();

    /// <summary>
    /// <see cref="Store"/> on a worker thread, so a cold start does not wait for the disk. The values the writer
    /// reads must not change until <see cref="Flush"/>.
    /// </summary>
    /// <param name="afterwards">Runs on the same worker with whether the entry was written (part of what <see cref="Flush"/> waits for).</param>
    /// <returns>Whether the entry was written.</returns>
    public Task<bool> StoreInBackground(string entry, Action<CacheWriter> write, Action<bool>? afterwards = null)
    {
        CheckName(entry);
        if (writesFailed) return Task.FromResult(false);
        var task = Task.Run(() =>
        {
            bool written = Store(entry, write);
            afterwards?.Invoke(written);
            return written;
        });
        lock (gate)
        {
            pending.RemoveAll(t => t.IsCompleted);
            pending.Add(task);
        }
        return task;
    }

    /// <summary>Done when the background writes asked for so far are.</summary>
    public Task Idle()
    {
        lock (gate) return Task.WhenAll(pending.ToArray());
    }

    /// <summary>Waits for the background writes (call before the process ends, or a test reads the files).</summary>
    public void Flush()
    {
        Task[] waiting;
        lock (gate) { waiting = pending.ToArray(); pending.Clear(); }
        Task.WaitAll(waiting);
    }

    private void ReportDamage(string entry, string why)
    {
        lock (gate)
        {
            if (reportedDamage) return;
            reportedDamage = true;
        }
        Log.Warning($"content cache: '{entry}' in {Folder} is unusable ({why}); rebuilding it");
    }

    /// <summary>Removes the folders of old versions, keeping the most recently written few (best effort).</summary>
    private void PruneOtherVersions()
    {
        lock (gate)
        {
            if (pruned) return;
            pruned = true;
        }
        try
        {
            var others = new DirectoryInfo(Root).GetDirectories("v*")
                .Where(d => !string.Equals(d.FullName.TrimEnd(Path.DirectorySeparatorChar), Folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
                .OrderByDescending(d => d.LastWriteTimeUtc).Skip(OtherVersionsKept);
            foreach (var d in others)
            {
                try { d.Delete(recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string CheckName(string entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry);
        foreach (char c in entry)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '.' or '-' or '_'))
                throw new ArgumentException($"cache entry names are letters, digits, '.', '-' and '_': '{entry}'", nameof(entry));
        if (entry.StartsWith('.')) throw new ArgumentException($"cache entry names do not start with '.': '{entry}'", nameof(entry));
        return entry;
    }

    // Layout: magic, format, version, entry name, payload length, payload, XxHash3 of the payload.
    private long WriteHeader(Stream s, string entry)
    {
        Span<byte> four = stackalloc byte[8];
        s.Write(Magic);
        BinaryPrimitives.WriteInt32LittleEndian(four, FormatVersion);
        s.Write(four[..4]);
        WriteString(s, Version);
        WriteString(s, entry);
        long lengthAt = s.Position;
        BinaryPrimitives.WriteInt64LittleEndian(four, 0);
        s.Write(four);
        return lengthAt;
    }

    private long ReadHeader(Stream s, string entry)
    {
        Span<byte> buffer = stackalloc byte[8];
        s.ReadExactly(buffer);
        if (!buffer.SequenceEqual(Magic)) throw new InvalidDataException("not a cache file");
        s.ReadExactly(buffer[..4]);
        if (BinaryPrimitives.ReadInt32LittleEndian(buffer) != FormatVersion) throw new InvalidDataException("another cache format");
        if (ReadString(s) != Version) throw new InvalidDataException("written by another version");
        if (ReadString(s) != entry) throw new InvalidDataException("holds another entry");
        s.ReadExactly(buffer);
        long payload = BinaryPrimitives.ReadInt64LittleEndian(buffer);
        if (payload < 0 || payload != s.Length - s.Position - sizeof(ulong)) throw new InvalidDataException("truncated or overlong");
        return payload;
    }

    private static void WriteString(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        s.Write(length);
        s.Write(bytes);
    }

    private static string ReadString(Stream s)
    {
        Span<byte> length = stackalloc byte[4];
        s.ReadExactly(length);
        int n = BinaryPrimitives.ReadInt32LittleEndian(length);
        if (n < 0 || n > MaxHeaderString) throw new InvalidDataException("bad header");
        var bytes = new byte[n];
        s.ReadExactly(bytes);
        return Encoding.UTF8.GetString(bytes);
    }
}

/// <summary>Reads an entry's payload; every read is checked against what is left, and the checksum at the end.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Each method is named for the value it reads (Int32, Single, String); the content code writes and reads entries as lists of such calls.")]
public sealed class CacheReader
{
    private readonly Stream stream;
    private readonly XxHash3 hash = new();
    private long left;

    internal CacheReader(Stream stream, long payload) { this.stream = stream; left = payload; }

    /// <summary>Payload bytes not yet read.</summary>
    public long Remaining => left;

    private void Take(Span<byte> into)
    {
        if (into.Length > left) throw new InvalidDataException("entry is shorter than its contents say");
        stream.ReadExactly(into);
        hash.Append(into);
        left -= into.Length;
    }

    public int Int32()
    {
        Span<byte> b = stackalloc byte[4];
        Take(b);
        return BinaryPrimitives.ReadInt32LittleEndian(b);
    }

    /// <summary>A count or size in 0..<paramref name="max"/>; anything else means a damaged entry.</summary>
    public int Int32(int max)
    {
        int v = Int32();
        if (v < 0 || v > max) throw new InvalidDataException($"value {v} out of 0..{max}");
        return v;
    }

    public float Single() => BitConverter.Int32BitsToSingle(Int32());

    public string String()
    {
        int n = Int32(64 * 1024);
        var bytes = Bytes(n);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>A new array of <paramref name="count"/> bytes (checked against what is left before allocating).</summary>
    public byte[] Bytes(int count)
    {
        if (count < 0 || count > left) throw new InvalidDataException("entry is shorter than its contents say");
        var bytes = new byte[count];
        Take(bytes);
        return bytes;
    }

    public float[] Floats(int count)
    {
        if (count < 0 || (long)count * sizeof(float) > left) throw new InvalidDataException("entry is shorter than its contents say");
        var values = new float[count];
        Take(MemoryMarshal.AsBytes(values.AsSpan()));
        if (!BitConverter.IsLittleEndian) ReverseEach(values);
        return values;
    }

    private static void ReverseEach(float[] values)
    {
        var ints = MemoryMarshal.Cast<float, int>(values.AsSpan());
        for (int i = 0; i < ints.Length; i++) ints[i] = BinaryPrimitives.ReverseEndianness(ints[i]);
    }

    /// <summary>True once <see cref="Region"/> handed out part of the file, which then stays open.</summary>
    internal bool HandedOutRegion { get; private set; }

    /// <summary>
    /// The next <paramref name="count"/> bytes, left in the file to be read later (checked now, with the rest of the
    /// entry, so a region is only handed out from an entry that passed its checksum).
    /// </summary>
    public CachedRegion Region(long count)
    {
        if (count < 0 || count > left) throw new InvalidDataException("entry is shorter than its contents say");
        if (stream is not FileStream file) throw new InvalidOperationException("regions need a file");
        long start = file.Position;
        var buffer = new byte[(int)Math.Min(count, 1 << 16)];
        for (long done = 0; done < count;)
        {
            int n = (int)Math.Min(buffer.Length, count - done);
            Take(buffer.AsSpan(0, n));
            done += n;
        }
        HandedOutRegion = true;
        return new CachedRegion(file, start, count);
    }

    internal void Finish()
    {
        if (left != 0) throw new InvalidDataException("entry holds more than was read");
        Span<byte> stored = stackalloc byte[8];
        stream.ReadExactly(stored);
        if (BinaryPrimitives.ReadUInt64LittleEndian(stored) != hash.GetCurrentHashAsUInt64()) throw new InvalidDataException("checksum mismatch");
    }
}

/// <summary>Writes an entry's payload, little-endian, keeping its length and checksum.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Each method is named for the value it writes, mirroring CacheReader.")]
public sealed class CacheWriter
{
    private readonly Stream stream;
    private readonly XxHash3 hash = new();
    private long written;

    internal CacheWriter(Stream stream) { this.stream = stream; }

    private void Put(ReadOnlySpan<byte> bytes)
    {
        stream.Write(bytes);
        hash.Append(bytes);
        written += bytes.Length;
    }

    public void Int32(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        Put(b);
    }

    public void Single(float value) => Int32(BitConverter.SingleToInt32Bits(value));

    public void String(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Int32(bytes.Length);
        Put(bytes);
    }

    public void Bytes(ReadOnlySpan<byte> bytes) => Put(bytes);

    public void Floats(ReadOnlySpan<float> values)
    {
        if (BitConverter.IsLittleEndian) { Put(MemoryMarshal.AsBytes(values)); return; }
        for (int i = 0; i < values.Length; i++) Single(values[i]);
    }

    internal void Finish(long lengthAt)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, hash.GetCurrentHashAsUInt64());
        stream.Write(b);
        stream.Position = lengthAt;
        BinaryPrimitives.WriteInt64LittleEndian(b, written);
        stream.Write(b);
    }
}

/// <summary>A checked stretch of a cache entry, read on demand (from any thread) while the program runs.</summary>
public sealed class CachedRegion
{
    private readonly FileStream file;
    private readonly long start;

    public long Length { get; }

    internal CachedRegion(FileStream file, long start, long length) { this.file = file; this.start = start; Length = length; }

    /// <summary>Fills <paramref name="into"/> from <paramref name="offset"/> bytes into the region.</summary>
    public void Read(long offset, Span<byte> into)
    {
        if (offset < 0 || into.Length > Length - offset) throw new ArgumentOutOfRangeException(nameof(offset));
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(file.SafeFileHandle, into, start + offset);
            if (n <= 0) throw new EndOfStreamException("the cache file was cut short while in use");
            into = into[n..];
            offset += n;
        }
    }

    /// <summary>Floats (little-endian) from the <paramref name="first"/>-th on.</summary>
    public void ReadFloats(long first, Span<float> into)
    {
        Read(first * sizeof(float), MemoryMarshal.AsBytes(into));
        if (!BitConverter.IsLittleEndian)
        {
            var ints = MemoryMarshal.Cast<float, int>(into);
            for (int i = 0; i < ints.Length; i++) ints[i] = BinaryPrimitives.ReverseEndianness(ints[i]);
        }
    }
}
