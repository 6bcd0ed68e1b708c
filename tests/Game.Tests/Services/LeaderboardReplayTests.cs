/*
 * Checks the tie between a leaderboard entry and the replay file it names, using real files in a
 * temporary folder made for each test. The tests cover the check of a name, loading and saving a
 * table, the copy a reported run gets, and the sweep of files that no entry names. Reports are
 * answered through a writer, so a test calls Writes.Settle before it looks at the answer or the
 * disk. Data path, clock, log and notices are static: the constructor sets them up and Dispose
 * clears what could reach the next test.
 */
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Services;

/// <summary>Leaderboard entries with replays of their own: the files they name, kept, removed and read back safely.</summary>
public sealed class LeaderboardReplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-board-replays-" + Guid.NewGuid().ToString("N"));
    private readonly string path;
    private readonly List<string> warnings = new();
    private readonly Action<string, string, LogType> onLog;
    private static readonly string[] Ids = { "Stage1", "Stage2", "Stage3" };
    // The writer's answers come back to this thread's world: each test has one, whatever ran on the thread before it.
    private readonly HeadlessHost host = new();

    public LeaderboardReplayTests()
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, LeaderboardStore.FileName);
        Application.PersistentDataPath = folder;
        Log.WriteToConsole = false;
        // Only warnings are collected, because one test counts the lines about dropped names.
        onLog = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        Log.MessageReceived += onLog;
        PlayerNotices.Clear();
        LocalGameService.ForgetLastRun();
    }

    public void Dispose()
    {
        Log.MessageReceived -= onLog;
        // The clock is static, so a test's fixed time would otherwise stay in force for the tests
        // after it.
        LocalClock.Source = () => DateTime.Now;
        PlayerNotices.Clear();
        Log.WriteToConsole = true;
        // Writes still under way end before the folder is deleted, so none of them touches it
        // during or after that. A folder that cannot be deleted does not fail the test.
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each refused name breaks the rule in its own way: a separator of either kind, a leading or
    /// double dot, a space, a wrong ending, letters outside ASCII, or nothing at all. The last is
    /// plain but 109 characters long, so only its length can refuse it.
    /// </summary>
    public static TheoryData<string?, bool> Names => new()
    {
        { "stage3-1234567-20261224-231500.mwreplay", true },
        { "Stage_1.v2-x.mwreplay", true },
        { "../Save Data.json", false },
        { "../stage1-1-20260101-000000.mwreplay", false },
        { "/etc/stage1.mwreplay", false },
        { "sub/stage1.mwreplay", false },
        { "sub\\stage1.mwreplay", false },
        { "..mwreplay", false },
        { ".hidden.mwreplay", false },
        { "a..b.mwreplay", false },
        { ".mwreplay", false },
        { "stage1 copy.mwreplay", false },
        { "stage1.mwreplay.json", false },
        { "stage1.txt", false },
        { "ステージ.mwreplay", false },
        { "", false },
        { null, false },
        { new string('a', 100) + ".mwreplay", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_a_plain_replay_file_name_turns_into_a_path_and_it_lies_in_the_replay_folder(string? name, bool safe)
    {
        Assert.Equal(safe, LeaderboardReplays.IsSafeName(name));
        // PathOf has to agree with IsSafeName: a refused name gives null and no exception, so a
        // caller never gets a path leading out of the replay folder.
        var p = LeaderboardReplays.PathOf(name);
        if (!safe) { Assert.Null(p); return; }
        Assert.NotNull(name);
        Assert.Equal(Path.Combine(Path.GetFullPath(ReplayFile.Folder), name), p);
    }

    [Fact]
    public void A_file_without_replays_loads_and_a_name_that_is_not_plain_is_dropped_with_a_log_line_keeping_the_entry()
    {
        File.WriteAllText(path, """
            {"Stage1":[{"score":30,"level":3,"grade":"C","character":0,"date":"2026-01-01T00:00:00Z"}],
             "Stage2":[{"score":20,"level":2,"grade":"C","character":0,"date":"2026-01-01T00:00:00Z","replay":"../../.bashrc"},
                       {"score":10,"level":1,"grade":"C","character":0,"date":"2026-01-01T00:00:00Z","replay":42}],
             "Stage3":[{"score":5,"level":1,"grade":"C","character":1,"date":"2026-01-01T00:00:00Z","replay":"stage3-5-20260101-000000.mwreplay"}]}
            """);
        var store = new LeaderboardStore(path, Ids);
        store.Load();
        // A bad replay name does not make the file damaged: no fault is set and no copy is put
        // aside.
        Assert.Null(store.LoadFault);
        Assert.Null(store.DamagedCopyPath);
        Assert.Null(store.Table("Stage1").Single().replay);
        Assert.Equal(new long[] { 20, 10 }, store.Table("Stage2").Select(e => e.score));
        Assert.All(store.Table("Stage2"), e => Assert.Null(e.replay));
        // One line is for the path that climbs out of the folder and one for the number 42. The
        // Stage1 entry has no replay key at all and causes no line.
        Assert.Equal(2, warnings.Count(w => w.Contains("not a plain replay file name")));
        Assert.Equal("stage3-5-20260101-000000.mwreplay", store.Table("Stage3").Single().replay);
        // Written back, the kept name stays and the dropped ones are gone.
        Assert.True(store.Save());
        string text = File.ReadAllText(path);
        Assert.Contains("\"replay\":\"stage3-5-20260101-000000.mwreplay\"", text);
        Assert.DoesNotContain("bashrc", text);
        // Splitting at one occurrence gives two pieces, so the count is 2 - 1 = 1: entries without
        // a replay leave the key out.
        Assert.Equal(1, text.Split("\"replay\"").Length - 1);
    }

    [Fact]
    public void Each_entry_keeps_its_run_s_replay_and_an_entry_pushed_off_the_table_takes_its_file_with_it()
    {
        string lastRun = Path.Combine(folder, "last-hell.mwreplay");
        var now = new DateTime(2026, 12, 24, 23, 0, 0, DateTimeKind.Utc);
        // The lambda reads the variable now at each call, so moving it on in the loop moves the
        // game's clock too.
        LocalClock.Source = () => now.ToLocalTime();
        int run = 0;
        // The summary is made at each report and carries the current run number as the level. That
        // number later tells which run an entry came from.
        var service = new LocalGameService(new LeaderboardStore(path, Ids), () => new RunSummary(run, 0, lastRun));
        var bytes = new Dictionary<long, byte[]>();
        // Ten runs fill the table; two of them end in the same second with the same score.
        long[] scores = { 500, 100, 900, 300, 300, 700, 200, 800, 600, 400 };
        foreach (long score in scores)
        {
            run++;
            // The bytes differ for each run even when the scores are equal: runs 4 and 5 both
            // score 300 but write 300004 and 300005. An entry finds its own bytes again by its
            // score and level.
            var contents = BitConverter.GetBytes(score * 1000 + run);
            File.WriteAllBytes(lastRun, contents);
            service.ReportScore(score, "Stage3", null);
            // The runs end frames apart: each one's files are written before the next run writes its replay.
            Writes.Settle(host.World);
            bytes[score * 1000 + run] = contents;
            // The clock stands still after run 4, so run 5 has the same second as well as the same
            // score, and the names would collide.
            if (run != 4) now = now.AddSeconds(7);
        }
        var table = service.Store.Table("Stage3");
        Assert.Equal(10, table.Count);
        Assert.All(table, e => Assert.True(LeaderboardReplays.IsSafeName(e.replay), e.replay));
        Assert.Equal(10, table.Select(e => e.replay).Distinct().Count());
        foreach (var e in table)
        {
            string? kept = LeaderboardReplays.PathOf(e.replay);
            Assert.NotNull(kept);
            Assert.Equal(bytes[e.score * 1000 + e.level], File.ReadAllBytes(kept));
        }
        // The second of the two equal runs gets its own file through the suffix, so neither replay
        // overwrites the other.
        Assert.Contains(table, e => e.replay is { } name && name.StartsWith("stage3-300-", StringComparison.Ordinal) && name.Contains("_2", StringComparison.Ordinal));

        // A run below the full table keeps nothing; a better one pushes the lowest out, and its file goes.
        string? lowest = table[^1].replay;
        Assert.NotNull(lowest);
        Assert.Equal(100, table[^1].score);
        File.WriteAllBytes(lastRun, new byte[] { 1 });
        // 50 is below the lowest kept score of 100, so the number of files stays at ten.
        service.ReportScore(50, "Stage3", null);
        Writes.Settle(host.World);
        Assert.Equal(10, Directory.GetFiles(ReplayFile.Folder).Length);
        // 1000 enters and pushes out the 100: one file comes and one goes, which leaves ten again.
        // The lowest name was taken before this, because the table no longer holds it afterwards.
        service.ReportScore(1000, "Stage3", null);
        Writes.Settle(host.World);
        Assert.False(File.Exists(LeaderboardReplays.PathOf(lowest)));
        Assert.Equal(10, Directory.GetFiles(ReplayFile.Folder).Length);
        // The run's own replay is copied and not moved, so it is still there after the reports.
        Assert.True(File.Exists(lastRun));

        var again = new LeaderboardStore(path, Ids);
        again.Load();
        Assert.Equal(service.Store.Table("Stage3").Select(e => e.replay), again.Table("Stage3").Select(e => e.replay));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_the_tables_removes_only_entry_replays_no_entry_names_and_nothing_when_the_file_is_damaged(bool readable)
    {
        Directory.CreateDirectory(ReplayFile.Folder);
        // The first file is named by an entry. The next two do not have the form of an entry's
        // replay, and the last has that form but another ending, so they are left alone though no
        // entry names them.
        string[] kept = { "stage3-5-20260101-000000.mwreplay", "last-hell.mwreplay", "my-best.mwreplay", "stage2-7-20260101-000000.txt" };
        // Both have the form of an entry's replay, one with the suffix for a clash, and no entry
        // names them.
        string[] orphans = { "stage3-9-20260102-000000.mwreplay", "stage1-0-20260103-101010_2.mwreplay" };
        foreach (var name in kept.Concat(orphans)) File.WriteAllBytes(Path.Combine(ReplayFile.Folder, name), new byte[] { 1, 2, 3 });
        File.WriteAllText(path, readable
            ? """{"Stage3":[{"score":5,"level":1,"grade":"C","character":1,"date":"2026-01-01T00:00:00Z","replay":"stage3-5-20260101-000000.mwreplay"}]}"""
            : """{"Stage3":[{"score":5,"level":1,"grade":"C","character":1,"date":"2026-01-01T00:00:00Z","replay":"stage3-5-20260101-000000.mwreplay"}, {"sco""");
        // Creating the service is enough to load the tables and sweep the folder. The files are
        // listed right after it, so the sweep must be over when the constructor returns.
        _ = new LocalGameService(new LeaderboardStore(path, Ids), () => default);
        var left = Directory.GetFiles(ReplayFile.Folder).Select(Path.GetFileName).Order().ToArray();
        // A table that could not be read in full may have named the others: then nothing goes.
        Assert.Equal((readable ? kept : kept.Concat(orphans)).Order(), left);
    }

    [Fact]
    public void A_run_without_a_written_replay_enters_the_table_without_one()
    {
        // The summary names a replay that was never written. The score must still be accepted and
        // saved, only without a replay.
        var service = new LocalGameService(new LeaderboardStore(path, Ids), () => new RunSummary(3, 0, Path.Combine(folder, "missing.mwreplay")));
        bool? answer = null;
        service.ReportScore(77, "Stage1", ok => answer = ok);
        Writes.Settle(host.World);
        Assert.True(answer);
        Assert.Null(service.Store.Table("Stage1").Single().replay);
        Assert.DoesNotContain("replay", File.ReadAllText(path));
    }
}
