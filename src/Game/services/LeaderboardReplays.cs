using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Replays;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>
/// The replay files of leaderboard entries: each entry that has one names its own file in the replay folder
/// ("stage3-1234567-20261224-231500.mwreplay": table, score, time of the run). The names come back from
/// Leaderboard.json, which anyone can edit, so only a plain name of letters, digits, '-', '_' and '.' ending in the
/// replay extension is ever turned into a path, and that path always lies directly inside the replay folder.
/// </summary>
public static class LeaderboardReplays
{
    public const int MaximumNameLength = 96;

    public static bool IsSafeName([NotNullWhen(true)] string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaximumNameLength || name[0] == '.' || name.Contains("..", StringComparison.Ordinal)) return false;
        if (!name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal) || name.Length == ReplayFile.Extension.Length) return false;
        foreach (char c in name)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.')) return false;
        return true;
    }

    /// <summary>The file's path inside the replay folder; null for a name that is not safe.</summary>
    public static string? PathOf(string? name)
    {
        if (!IsSafeName(name)) return null;
        string folder = Path.GetFullPath(ReplayFile.Folder);
        string path = Path.GetFullPath(Path.Combine(folder, name));
        return Path.GetDirectoryName(path) == folder.TrimEnd(Path.DirectorySeparatorChar) ? path : null;
    }

    /// <summary>The name an entry's replay gets: the table, the score and the run's time (UTC).</summary>
    public static string NameFor(string? tableId, long score, DateTime utc)
    {
        var id = new string((tableId ?? "table").ToLowerInvariant().Where(c => c is >= 'a' and <= 'z' or >= '0' and <= '9').Take(24).ToArray());
        if (id.Length == 0) id = "table";
        return string.Create(CultureInfo.InvariantCulture, $"{id}-{Math.Max(0, score)}-{utc:yyyyMMdd-HHmmss}{ReplayFile.Extension}");
    }

    /// <summary>
    /// Copies the run's replay (the stage's last run) to a file of the entry's own and returns its name; null (logged)
    /// when there is no replay or it could not be copied. A name already taken gets a number.
    /// </summary>
    public static string? Keep(string? runReplayPath, string tableId, LeaderboardEntry entry)
    {
        if (runReplayPath == null || !File.Exists(runReplayPath)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(runReplayPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the run's replay could not be kept for its leaderboard entry: {e.Message}");
            return null;
        }
        return Keep(bytes, tableId, entry);
    }

    /// <summary>As <see cref="Keep(string?, string, LeaderboardEntry)"/>, from the replay's bytes (the run's replay as it was written).</summary>
    public static string? Keep(byte[] replay, string tableId, LeaderboardEntry entry)
    {
        string first = NameFor(tableId, entry.score, entry.date), stem = first[..^ReplayFile.Extension.Length];
        string name = first;
        for (int n = 2; File.Exists(PathOf(name)); n++)
        {
            if (n > 99) return null;
            name = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension;
        }
        string? path = PathOf(name);
        if (path == null) return null;
        return SaveFile.WriteAtomically(path, replay) ? name : null;
    }

    /// <summary>Whether the name is one <see cref="Keep"/> makes (table, score, date, time, perhaps a number).</summary>
    public static bool IsEntryName([NotNullWhen(true)] string? name) =>
        IsSafeName(name) && System.Text.RegularExpressions.Regex.IsMatch(name, @"^[a-z0-9]+-\d+-\d{8}-\d{6}(_\d+)?\.mwreplay$");

    /// <summary>
    /// Removes the entries' replay files that no entry names any more (a run whose entry was never written, an
    /// entry removed by hand). Only names <see cref="Keep"/> makes are touched: the stages' last runs and any other
    /// file the player put there stay. Call it only with tables that were read in full. Returns how many went.
    /// </summary>
    public static int RemoveUnnamed(LeaderboardStore store)
    {
        string folder = ReplayFile.Folder;
        if (!Directory.Exists(folder)) return 0;
        var named = new HashSet<string>(store.ReplayNames(), StringComparer.Ordinal);
        int removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
            {
                string name = Path.GetFileName(path);
                if (!IsEntryName(name) || named.Contains(name)) continue;
                Remove(name);
                if (!File.Exists(path)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the replay folder could not be tidied: {e.Message}");
        }
        if (removed > 0) Log.Info($"removed {removed} replay file(s) no leaderboard entry names");
        return removed;
    }

    /// <summary>Removes the replay file of an entry that left its table; a missing file is fine, a failure is logged.</summary>
    public static void Remove(string? name)
    {
        string? path = PathOf(name);
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be removed: {e.Message}");
        }
    }
}
