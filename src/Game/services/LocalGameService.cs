using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>
/// The run whose score is being reported: what the local leaderboard keeps beside the score, and its replay: the file
/// it was written to (or null), or the write of it the background writer has queued (or null).
/// </summary>
public readonly record struct RunSummary(int Level, int Character, string? ReplayPath = null, Task<Replays.ReplayWrite>? Recording = null);

/// <summary>
/// The game service of the desktop: signing in always works, scores go into the local leaderboards
/// ("Leaderboard.json" beside the save), and the leaderboard screen is the game's own.
/// </summary>
public sealed class LocalGameService : IGameService
{
    // The last run reported in this process, so the title's screen can still point at it.
    private static (string id, long score, int level, DateTime date)? lastRun;
    // Damaged files the player has been told about, so each is told once.
    private static readonly HashSet<string> told = new();

    private readonly Func<RunSummary> currentRun;

    /// <param name="currentRun">The level and character of the run that ends; asked when a score is reported.</param>
    public LocalGameService(LeaderboardStore store, Func<RunSummary> currentRun)
    {
        Store = store;
        this.currentRun = currentRun;
        Store.Load();
        // Tables read in full name every replay their entries keep, so the others can go.
        if (Store.LoadFault == null && File.Exists(Store.Path) && BesideReplays(Store.Path)) LeaderboardReplays.RemoveUnnamed(Store);
        if (Store.LoadFault == null) return;
        // What could be read goes back to the file at once (the original is kept aside by now), so the next scene
        // does not find the same damage and copy it again; where that fails, the tables live in memory.
        if (Store.DamagedCopyPath != null) Store.Save();
        if (told.Add(Store.Path))
        {
            string? copy = Path.GetFileName(Store.DamagedCopyPath);
            if (copy != null)
                PlayerNotices.Show($"ランキングのファイルが読めなかったため、新しく始めます\n元のファイルは {copy} として保管しました",
                    $"The ranking file could not be read, so a fresh one starts\nThe original is kept as {copy}", 10f);
            else
                PlayerNotices.Show("ランキングのファイルが読めず、控えも作れませんでした\nファイルはそのまま残し、新しい記録は保存しません",
                    "The ranking file could not be read and no copy of it could be made\nIt is left as it is; new runs are not saved", 10f);
        }
    }

    // The replay folder belongs to the leaderboard in the same data folder.
    private static bool BesideReplays(string path) =>
        string.Equals(Path.GetFullPath(Path.GetDirectoryName(path) ?? "."), Path.GetFullPath(Application.PersistentDataPath), StringComparison.Ordinal);

    public LeaderboardStore Store { get; }
    /// <summary>The game's leaderboard screen, given by the scene builder right after making the service.</summary>
    public LeaderboardScreen? Screen { get; set; }
    /// <summary>The stage whose tab the screen opens on.</summary>
    public Func<int> StageShown { get; set; } = () => 0;

    /// <summary>
    /// For the first result of a process (see ResultWarmUp): compiles the report of a score and runs the tables' steps
    /// on a table of its own that is never read or written; queues only a job that does nothing.
    /// </summary>
    internal static void WarmUp(World world)
    {
        var ids = ServiceScreens.LeaderboardIds;
        var store = new LeaderboardStore(string.Empty, ids);
        var entry = new LeaderboardEntry { grade = StageGenerator.GetScoreGrade(0), date = TruncateToSeconds(DateTime.UtcNow) };
        store.Add(ids[0], entry, out _);
        var snapshot = store.Snapshot();
        _ = snapshot.CopyOf(entry);
        _ = snapshot.NamesReplay(entry.replay);
        _ = LeaderboardStore.Encode(snapshot);
        BackgroundWriter.Shared.Enqueue(() => ((string?)null, true), world, _ => { });
        CodeWarmUp.Prepare(typeof(LocalGameService), nameof(ReportScore), nameof(IsLastRun));
        CodeWarmUp.Prepare(typeof(LeaderBoardManager), nameof(LeaderBoardManager.SendScore), nameof(LeaderBoardManager.IdOf));
    }

    /// <summary>Forgets the last reported run (for tests).</summary>
    internal static void ForgetLastRun() => lastRun = null;

    // The answer callbacks are optional: a caller may report without waiting to hear.
    public void Authenticate(Action<bool>? done) => done?.Invoke(true);

    /// <summary>
    /// Puts the score on its table at once (the screen shows it) and queues the files on the background writer;
    /// <paramref name="done"/> runs in a later frame with whether the tables reached the disk.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? done)
    {
        if (!Store.Knows(leaderboardId) || score < 0)
        {
            done?.Invoke(false);
            return;
        }
        var run = currentRun();
        var entry = new LeaderboardEntry
        {
            score = score, level = run.Level, character = run.Character,
            grade = StageGenerator.GetScoreGrade((int)Math.Min(score, int.MaxValue)),
            date = TruncateToSeconds(LocalClock.Source().ToUniversalTime()),
        };
        if (!Store.Add(leaderboardId, entry, out var dropped))
        {
            // Below a full table: reported, but there is nothing to keep.
            done?.Invoke(true);
            return;
        }
        lastRun = (leaderboardId, entry.score, entry.level, entry.date);
        // The files are the background writer's: the entry's replay, the tables, then the replay of the entry that fell
        // off. The writer works from a copy of the tables and reports back on this thread.
        var snapshot = Store.Snapshot();
        var copy = snapshot.CopyOf(entry) ?? throw new InvalidOperationException("an entry just added is on no table");
        string? droppedName = dropped?.replay;
        var store = Store;
        BackgroundWriter.Shared.Enqueue(() =>
        {
            // The entry keeps its run's replay in a file of its own (the stage's last run is written over by the next run).
            string? kept = run.Recording is { IsCompletedSuccessfully: true, Result: { Written: true, Bytes: { } bytes } }
                ? LeaderboardReplays.Keep(bytes, leaderboardId, copy)
                : run.Recording == null ? LeaderboardReplays.Keep(run.ReplayPath, leaderboardId, copy) : null;
            if (kept != null)
            {
                copy.replay = kept;
                store.NoteKept(entry, kept);
            }
            bool written = store.WriteFile(LeaderboardStore.Encode(snapshot));
            // The entry that fell off takes its replay with it, once the file no longer names it.
            string? gone = dropped != null ? store.ReplayOf(dropped, droppedName) : null;
            if (written && gone != null && !snapshot.NamesReplay(gone)) LeaderboardReplays.Remove(gone);
            return (kept, written);
        }, World.Current, outcome =>
        {
            entry.replay ??= outcome.kept;
            if (!outcome.written)
                PlayerNotices.Show("ランキングを保存できませんでした（この画面では表示されます）", "The ranking could not be saved (it shows until the game is closed)");
            done?.Invoke(outcome.written);
        });
    }

    public void ShowLeaderboardUI() =>
        (Screen ?? throw new InvalidOperationException("the leaderboard service was given no screen to open")).Open(StageShown());

    /// <summary>Whether <paramref name="entry"/> is the run reported last, on the table of <paramref name="type"/>.</summary>
    public bool IsLastRun(LeaderBoardManager.LeaderBoardType type, LeaderboardEntry entry) =>
        lastRun is { } r && r.id == LeaderBoardManager.IdOf(type) && r.score == entry.score && r.level == entry.level && r.date == entry.date;

    private static DateTime TruncateToSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
}
