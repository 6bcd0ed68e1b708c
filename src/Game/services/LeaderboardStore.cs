using System.Globalization;
using System.Text.Json;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>One run on a local leaderboard.</summary>
public sealed class LeaderboardEntry
{
    public long score;
    public int level;
    public string grade = "-";
    /// <summary>The character's id, as in the save's list of owned characters.</summary>
    public int character;
    public DateTime date;
    /// <summary>
    /// The file name of the run's replay under Replays/ in the data folder, or null (an entry from before replays, or
    /// one whose replay could not be kept). Only plain names pass <see cref="LeaderboardReplays.IsSafeName"/>.
    /// </summary>
    public string? replay;

    /// <summary>A copy of every field (all of them values or strings), for the background writer's snapshot.</summary>
    public LeaderboardEntry Copy() => (LeaderboardEntry)MemberwiseClone();
}

/// <summary>
/// The local leaderboards in "Leaderboard.json" beside the save: one table per leaderboard id, at most
/// <see cref="TableSize"/> entries, highest score first (a tie keeps the earlier entry above). Written like the
/// save (temporary file, then moved into place). A file that cannot be read in full is kept aside as
/// "Leaderboard.json.corrupt-date-time", what could be read is kept, and it is never overwritten before that copy
/// exists.
/// </summary>
public sealed class LeaderboardStore
{
    public const string FileName = "Leaderboard.json";
    public const int TableSize = 10;
    /// <summary>Ten entries in three tables take a few kilobytes; anything far larger is not our file.</summary>
    public const long MaximumFileBytes = 1 << 20;
    private const int MaximumGradeLength = 8;

    private readonly Dictionary<string, List<LeaderboardEntry>> tables = new(StringComparer.Ordinal);
    private readonly string[] knownIds;
    // Read and changed by the background writer too.
    private readonly object writerGate = new();
    private bool damagedWithoutCopy;
    // Replay files the background writer kept for entries, by entry: only the writer adds to it.
    private readonly Dictionary<LeaderboardEntry, string> keptByWriter = new(ReferenceEqualityComparer.Instance);

    /// <param name="knownIds">The ids that take scores (one table each, written even when empty).</param>
    public LeaderboardStore(string path, IEnumerable<string> knownIds)
    {
        Path = path;
        this.knownIds = knownIds.ToArray();
        foreach (var id in this.knownIds) tables[id] = new List<LeaderboardEntry>();
    }

    public string Path { get; }

    /// <summary>Counts changes of the tables (loads and added entries), so a screen rewrites only what changed.</summary>
    public int Version { get; private set; }

    /// <summary>Where the last load kept a file it could not read in full; null when it needed none.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>What was wrong with the file at the last load, or null.</summary>
    public string? LoadFault { get; private set; }

    public static string DefaultPath() => System.IO.Path.Combine(Application.PersistentDataPath, FileName);

    public IReadOnlyList<LeaderboardEntry> Table(string? id) =>
        id != null && tables.TryGetValue(id, out var t) ? t : Array.Empty<LeaderboardEntry>();

    public bool Knows(string? id) => id != null && Array.IndexOf(knownIds, id) >= 0;

    // ---------------- reading ----------------

    /// <summary>Reads the file; a missing file is an empty set of tables. Never throws.</summary>
    public void Load()
    {
        // A write queued by the scene before may still be on its way to the disk.
        BackgroundWriter.Shared.WaitBeforeReading(Path);
        DamagedCopyPath = null;
        LoadFault = null;
        lock (writerGate) damagedWithoutCopy = false;
        Version++;
        foreach (var t in tables.Values) t.Clear();
        if (!File.Exists(Path)) return;

        var faults = new List<string>();
        try
        {
            long length = new FileInfo(Path).Length;
            if (length > MaximumFileBytes) faults.Add($"it is {length / (1024.0 * 1024.0):0.#} MB, far larger than a leaderboard");
            else Parse(File.ReadAllBytes(Path), faults);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            faults.Add($"it could not be read: {e.Message}");
        }
        if (faults.Count == 0) return;

        LoadFault = string.Join("; ", faults.Take(5)) + (faults.Count > 5 ? $"; and {faults.Count - 5} more" : "");
        DamagedCopyPath = SaveFile.KeepDamagedCopy(Path, LocalClock.Source());
        lock (writerGate) damagedWithoutCopy = DamagedCopyPath == null;
        Log.Warning($"{Path} could not be read in full ({LoadFault}); " +
            (DamagedCopyPath != null ? $"the original is kept as {DamagedCopyPath}" : "it will not be overwritten until a copy of it can be made"));
    }

    private void Parse(byte[] bytes, List<string> faults)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8, AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            faults.Add($"it is not JSON ({e.Message})");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                faults.Add("it does not hold an object of tables");
                return;
            }
            foreach (var table in doc.RootElement.EnumerateObject())
            {
                if (table.Value.ValueKind != JsonValueKind.Array)
                {
                    faults.Add($"table \"{table.Name}\" is not a list");
                    continue;
                }
                if (!tables.TryGetValue(table.Name, out var list)) tables[table.Name] = list = new List<LeaderboardEntry>();
                int n = 0;
                foreach (var item in table.Value.EnumerateArray())
                {
                    n++;
                    var entry = ReadEntry(item, out string? fault);
                    if (entry == null) faults.Add($"entry {n} of \"{table.Name}\": {fault}");
                    else Insert(list, entry);
                }
            }
        }
    }

    private static LeaderboardEntry? ReadEntry(JsonElement e, out string? fault)
    {
        fault = null;
        if (e.ValueKind != JsonValueKind.Object) { fault = "not an object"; return null; }
        var entry = new LeaderboardEntry();
        string? grade = null;
        if (!Number(e, "score", out long score) || score < 0) fault = "no valid score";
        else if (!Number(e, "level", out long level) || level < 0 || level > int.MaxValue) fault = "no valid level";
        else if (!Number(e, "character", out long character) || character < 0 || character > int.MaxValue) fault = "no valid character";
        else if (!e.TryGetProperty("grade", out var g) || g.ValueKind != JsonValueKind.String || (grade = g.GetString()) == null || grade.Length > MaximumGradeLength) fault = "no valid grade";
        else if (!e.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String ||
                 !DateTime.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out entry.date))
            fault = "no valid date";
        else
        {
            entry.score = score;
            entry.level = (int)level;
            entry.character = (int)character;
        }
        if (fault != null || grade == null) return null;
        entry.grade = grade;
        // The replay's name comes from a file anyone can edit: it may only name a file inside the replay folder.
        if (e.TryGetProperty("replay", out var r))
        {
            string? name = r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            if (LeaderboardReplays.IsSafeName(name)) entry.replay = name;
            else if (r.ValueKind != JsonValueKind.Null)
                Log.Warning($"a leaderboard entry's replay \"{Shorten(r.ToString())}\" is not a plain replay file name; the entry is kept without it");
        }
        return entry;
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "...";

    private static bool Number(JsonElement e, string name, out long value)
    {
        value = 0;
        return e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out value);
    }

    // ---------------- adding and writing ----------------

    /// <summary>
    /// Puts the entry into the table of <paramref name="id"/> at its place (below earlier entries of the same score).
    /// Returns false, and changes nothing, for an unknown id or a score below a full table.
    /// </summary>
    public bool Add(string id, LeaderboardEntry entry) => Add(id, entry, out _);

    /// <summary>As <see cref="Add(string, LeaderboardEntry)"/>; <paramref name="dropped"/> is the entry that fell off the full table, if any.</summary>
    public bool Add(string id, LeaderboardEntry entry, out LeaderboardEntry? dropped)
    {
        dropped = null;
        if (!Knows(id) || entry == null || !Insert(tables[id], entry, out dropped)) return false;
        Version++;
        return true;
    }

    /// <summary>Whether any entry of any table names the replay file <paramref name="name"/>.</summary>
    public bool NamesReplay(string? name) => name != null && tables.Values.Any(t => t.Any(e => e.replay == name));

    /// <summary>Every replay file name the tables hold.</summary>
    public IEnumerable<string> ReplayNames() => tables.Values.SelectMany(t => t).Select(e => e.replay).OfType<string>();

    private static bool Insert(List<LeaderboardEntry> list, LeaderboardEntry entry) => Insert(list, entry, out _);

    private static bool Insert(List<LeaderboardEntry> list, LeaderboardEntry entry, out LeaderboardEntry? dropped)
    {
        dropped = null;
        int at = 0;
        while (at < list.Count && list[at].score >= entry.score) at++;
        if (at >= TableSize) return false;
        list.Insert(at, entry);
        if (list.Count > TableSize)
        {
            dropped = list[^1];
            list.RemoveRange(TableSize, list.Count - TableSize);
        }
        return true;
    }

    /// <summary>
    /// Writes every table and waits for it; false (and logged) when the file could not be written or must not be
    /// overwritten yet. Goes through the background writer, so it lands after every write queued before it.
    /// </summary>
    public bool Save()
    {
        var snapshot = Snapshot();
        var write = BackgroundWriter.Shared.Enqueue(() => WriteFile(Encode(snapshot)));
        if (!BackgroundWriter.Shared.WaitForWrite($"writing {Path}")) return false;
        return write.IsCompletedSuccessfully && write.Result;
    }

    /// <summary>
    /// On the background writer: writes the encoded tables, first keeping a copy of a damaged file that has none yet;
    /// false (and logged) when the file could not be written or must not be overwritten yet.
    /// </summary>
    internal bool WriteFile(byte[] encoded)
    {
        lock (writerGate)
        {
            if (damagedWithoutCopy && File.Exists(Path))
            {
                string? copy = SaveFile.KeepDamagedCopy(Path, LocalClock.Source());
                if (copy == null)
                {
                    Log.Error($"not writing over {Path}: it could not be read and no copy of it could be kept");
                    return false;
                }
                DamagedCopyPath = copy;
            }
            damagedWithoutCopy = false;
        }
        return SaveFile.WriteAtomically(Path, encoded);
    }

    /// <summary>
    /// The tables as they are now, each entry copied, for a write on the background writer (which must not read the
    /// tables the game goes on changing). Entries whose replay file the writer is still keeping get its name there.
    /// </summary>
    public TablesSnapshot Snapshot()
    {
        var ids = knownIds.Concat(tables.Keys.Where(k => !Knows(k)).OrderBy(k => k, StringComparer.Ordinal)).ToArray();
        var snapshot = new TablesSnapshot(this, ids.Length);
        foreach (var id in ids) snapshot.Add(id, tables[id]);
        return snapshot;
    }

    /// <summary>Notes, on the background writer, the replay file it kept for <paramref name="entry"/> (later snapshots name it too).</summary>
    internal void NoteKept(LeaderboardEntry entry, string name)
    {
        lock (writerGate) keptByWriter[entry] = name;
    }

    /// <summary>The replay file of <paramref name="entry"/>: its own, or the one the background writer kept for it.</summary>
    internal string? ReplayOf(LeaderboardEntry entry, string? named)
    {
        if (named != null) return named;
        lock (writerGate) return keptByWriter.TryGetValue(entry, out var kept) ? kept : null;
    }

    /// <summary>The tables at one moment: copies of their entries, in the order the file lists them.</summary>
    public sealed class TablesSnapshot
    {
        private readonly LeaderboardStore store;
        private readonly List<(string Id, LeaderboardEntry[] Copies, LeaderboardEntry[] Live)> tables;

        internal TablesSnapshot(LeaderboardStore store, int count)
        {
            this.store = store;
            tables = new(count);
        }

        internal void Add(string id, List<LeaderboardEntry> live)
        {
            var copies = new LeaderboardEntry[live.Count];
            for (int i = 0; i < copies.Length; i++) copies[i] = live[i].Copy();
            tables.Add((id, copies, live.ToArray()));
        }

        /// <summary>The copy of <paramref name="live"/>, or null when it is on no table.</summary>
        public LeaderboardEntry? CopyOf(LeaderboardEntry live)
        {
            foreach (var (_, copies, entries) in tables)
            {
                int at = Array.IndexOf(entries, live);
                if (at >= 0) return copies[at];
            }
            return null;
        }

        /// <summary>Whether any entry names the replay file <paramref name="name"/>.</summary>
        public bool NamesReplay(string? name) => name != null && tables.Any(t => t.Copies.Any(e => e.replay == name));

        /// <summary>On the background writer: gives the copies the replay names it kept for entries after they were copied.</summary>
        internal void TakeKeptNames()
        {
            foreach (var (_, copies, live) in tables)
                for (int i = 0; i < copies.Length; i++) copies[i].replay = store.ReplayOf(live[i], copies[i].replay);
        }

        internal IEnumerable<(string Id, LeaderboardEntry[] Entries)> Tables => tables.Select(t => (t.Id, t.Copies));
    }

    public byte[] Encode() => Encode(Snapshot());

    /// <summary>The file's bytes for <paramref name="snapshot"/> (on any thread).</summary>
    public static byte[] Encode(TablesSnapshot snapshot)
    {
        snapshot.TakeKeptNames();
        using var ms = new MemoryStream();
        // Grades hold "+"; the default encoder would write it as \u002B, which is valid but hard to read.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (id, entries) in snapshot.Tables)
            {
                w.WriteStartArray(id);
                foreach (var e in entries)
                {
                    w.WriteStartObject();
                    w.WriteNumber("score", e.score);
                    w.WriteNumber("level", e.level);
                    w.WriteString("grade", e.grade ?? "-");
                    w.WriteNumber("character", e.character);
                    w.WriteString("date", e.date.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                    if (e.replay != null) w.WriteString("replay", e.replay);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
