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
    private bool damagedWithoutCopy;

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
        DamagedCopyPath = null;
        LoadFault = null;
        damagedWithoutCopy = false;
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
        damagedWithoutCopy = DamagedCopyPath == null;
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

    /// <summary>Writes every table; false (and logged) when the file could not be written or must not be overwritten yet.</summary>
    public bool Save()
    {
        if (damagedWithoutCopy && File.Exists(Path))
        {
            DamagedCopyPath = SaveFile.KeepDamagedCopy(Path, LocalClock.Source());
            if (DamagedCopyPath == null)
            {
                Log.Error($"not writing over {Path}: it could not be read and no copy of it could be kept");
                return false;
            }
        }
        damagedWithoutCopy = false;
        return SaveFile.WriteAtomically(Path, Encode());
    }

    public byte[] Encode()
    {
        using var ms = new MemoryStream();
        // Grades hold "+"; the default encoder would write it as \u002B, which is valid but hard to read.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var id in knownIds.Concat(tables.Keys.Where(k => !Knows(k)).OrderBy(k => k, StringComparer.Ordinal)))
            {
                w.WriteStartArray(id);
                foreach (var e in tables[id])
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
