/*
 * Checks how scores get from a finished run into the leaderboards. The first class drives
 * LeaderBoardManager against a scripted service that records sign-ins and reports and can be told
 * to fail. The second uses the real LeaderboardStore, alone and under LocalGameService, with files
 * in a temporary folder: order, exact format, damaged, huge or locked files, and a path that
 * cannot be written. Creating a LocalGameService loads its store at once, while a report is
 * answered only after Writes.Settle has let the writer and the world catch up.
 */
using System.Text;
using System.Text.Json;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Tests.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Services;

/// <summary>Sign-in and score reports through a scripted game service.</summary>
public sealed class LeaderBoardManagerTests : IDisposable
{
    private readonly HubFixture f = new(GameManager.Difficulty.Hell);
    private readonly ScriptedGameService service = new();
    private readonly LeaderBoardManager boards;
    private readonly List<string> logged = new();
    private readonly Action<string, string, LogType> onLog;

    public LeaderBoardManagerTests()
    {
        onLog = (m, _, _) => logged.Add(m);
        Log.MessageReceived += onLog;
        Log.WriteToConsole = false;
        boards = f.Game.GameObject.AddComponent<LeaderBoardManager>();
        boards.service = service;
        f.Game.leaderBoardManager = boards;
        f.Host.Step();
    }

    public void Dispose()
    {
        Log.MessageReceived -= onLog;
        f.Dispose();
    }

    [Fact]
    public void The_end_of_a_run_on_Hell_reports_its_score_once_to_the_third_stage()
    {
        f.Game.Require(f.Game.scoreManager).Score = 4321;
        // Ending the run is all the test does; the stage follows from the fixture's Hell
        // difficulty. One Success line is for the sign-in and one for the report.
        f.Game.Result();
        Assert.Equal(new[] { (4321L, "Stage3") }, service.Reports);
        Assert.Equal(1, service.SignIns);
        Assert.Equal(new[] { "Success", "Success" }, logged.Where(l => l.StartsWith("Success") || l.StartsWith("Failed")));
    }

    [Theory]
    [InlineData(LeaderBoardManager.LeaderBoardType.Stage1, "Stage1")]
    [InlineData(LeaderBoardManager.LeaderBoardType.Stage2, "Stage2")]
    [InlineData(LeaderBoardManager.LeaderBoardType.Stage3, "Stage3")]
    [InlineData((LeaderBoardManager.LeaderBoardType)3, "")]
    public void Each_stage_has_its_id_and_any_other_value_the_empty_one(LeaderBoardManager.LeaderBoardType type, string id)
    {
        // A value outside the enum is still reported, under the empty id, and does not throw.
        boards.SendScore(10, type);
        Assert.Equal(id, service.Reports.Single().Id);
    }

    [Fact]
    public void Failures_are_only_logged_and_a_report_goes_out_even_when_signed_out()
    {
        service.SignInWorks = false;
        service.ReportWorks = false;
        // Called here so that a sign-in is tried after SignInWorks was turned off.
        LeaderBoardManager.Initialize(service);
        boards.SendScore(99, LeaderBoardManager.LeaderBoardType.Stage1);
        boards.SendScore(99, LeaderBoardManager.LeaderBoardType.Stage1);
        Assert.Equal(2, service.Reports.Count);   // no retry, no check of the sign-in
        Assert.Contains("Failed to authenticate", logged);
        // Compared as a whole line, so the failed sign-in, whose text also begins with Failed, is
        // not counted among the two reports.
        Assert.Equal(2, logged.Count(l => l == "Failed"));
        boards.ShowLeaderBoard();
        Assert.Equal(1, service.LeaderboardsShown);
    }

    [Fact]
    public void A_manager_given_no_service_and_a_service_given_no_screen_say_so_instead_of_showing_nothing()
    {
        // This manager sits on an object of its own and is never given a service. The exception
        // must name the field and its type, so that whoever reads the log knows what to assign.
        var bare = new GameObject("Bare Boards").AddComponent<LeaderBoardManager>();
        var missing = Assert.Throws<MissingReferenceException>(bare.ShowLeaderBoard);
        Assert.Equal("LeaderBoardManager.service (IGameService)", missing.Missing);
        Assert.Throws<MissingReferenceException>(() => bare.SendScore(5, LeaderBoardManager.LeaderBoardType.Stage1));

        string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-no-screen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The service and its store are complete here; only the screen is missing, so the
            // exception can come from nothing else.
            var local = new LocalGameService(new LeaderboardStore(Path.Combine(folder, LeaderboardStore.FileName), ServiceScreens.LeaderboardIds), () => default);
            var noScreen = Assert.Throws<InvalidOperationException>(local.ShowLeaderboardUI);
            Assert.Contains("no screen", noScreen.Message);
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>The local tables in Leaderboard.json: order, size, format, and files that cannot be read or written.</summary>
public sealed class LeaderboardStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-boards-" + Guid.NewGuid().ToString("N"));
    private readonly string path;
    private static readonly string[] Ids = { "Stage1", "Stage2", "Stage3" };
    // The writer's answers come back to this thread's world: each test has one, whatever ran on the thread before it.
    private readonly HeadlessHost host = new();

    public LeaderboardStoreTests()
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, LeaderboardStore.FileName);
        Application.PersistentDataPath = folder;
        Log.WriteToConsole = false;
        PlayerNotices.Clear();
        // The last run is remembered statically and outlives a service, so one reported by an
        // earlier test has to be forgotten first.
        LocalGameService.ForgetLastRun();
    }

    public void Dispose()
    {
        LocalClock.Source = () => DateTime.Now;
        PlayerNotices.Clear();
        Log.WriteToConsole = true;
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Every entry has the same date, so the order of equal scores can only come from the order of
    /// adding. The level serves as a tag that tells them apart.
    /// </summary>
    private static LeaderboardEntry Entry(long score, int level) => new() { score = score, level = level, grade = "C", date = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) };

    [Fact]
    public void A_table_keeps_ten_entries_highest_first_and_a_tie_keeps_the_earlier_one_above()
    {
        var store = new LeaderboardStore(path, Ids);
        // The first ten scores fill the table. Then 100 pushes out 10, 5 does not get in, and the
        // last 50 pushes out 20, which leaves 30 as the lowest.
        long[] scores = { 50, 90, 50, 70, 10, 20, 30, 40, 60, 80, 100, 5, 50 };
        for (int i = 0; i < scores.Length; i++) store.Add("Stage2", Entry(scores[i], i));
        var table = store.Table("Stage2");
        Assert.Equal(new long[] { 100, 90, 80, 70, 60, 50, 50, 50, 40, 30 }, table.Select(e => e.score));
        Assert.Equal(new[] { 0, 2, 12 }, table.Where(e => e.score == 50).Select(e => e.level));   // in the order they came
        // 29 is below that 30. Add answers false both for a score that does not get in and for an
        // unknown table, where even 1000 is refused without an exception.
        Assert.False(store.Add("Stage2", Entry(29, 99)));   // below a full table
        Assert.False(store.Add("Stage9", Entry(1000, 1)));  // no such table
    }

    [Fact]
    public void The_file_holds_one_list_per_stage_with_score_level_grade_character_and_an_ISO_date_and_reads_back()
    {
        var store = new LeaderboardStore(path, Ids);
        store.Add("Stage3", new LeaderboardEntry { score = 1234567, level = 42, grade = "C++", character = 3, date = new DateTime(2026, 12, 24, 20, 15, 0, DateTimeKind.Utc) });
        Assert.True(store.Save());
        // The whole text is compared, so key order, spacing and the date form are fixed. Stages
        // without scores are written as empty lists, and an entry without a replay has no such
        // key.
        Assert.Equal("{\"Stage1\":[],\"Stage2\":[],\"Stage3\":[{\"score\":1234567,\"level\":42,\"grade\":\"C++\",\"character\":3,\"date\":\"2026-12-24T20:15:00Z\"}]}",
            File.ReadAllText(path));
        var again = new LeaderboardStore(path, Ids);
        again.Load();
        Assert.Null(again.LoadFault);
        var e = again.Table("Stage3").Single();
        // DateTime equality ignores the kind, so this checks that the hour is still 20 and was not
        // shifted to local time.
        Assert.Equal((1234567L, 42, "C++", 3, new DateTime(2026, 12, 24, 20, 15, 0)), (e.score, e.level, e.grade, e.character, e.date));
    }

    /// <summary>
    /// The number is how many Stage1 entries survive. In the long case seven of eight entries are
    /// bad, each through a single key, and only the one with score 10 is kept.
    /// </summary>
    public static TheoryData<string, int> DamagedFiles => new()
    {
        { "not json at all", 0 },
        { "[1, 2, 3]", 0 },
        { "{\"Stage1\": 5}", 0 },
        { "{\"Stage1\": [{\"score\": 10, \"level\": 2, \"grade\": \"C\", \"character\": 0, \"date\": \"2026-01-01T00:00:00Z\"}, {\"score\": \"lots\"}]}", 1 },
        { "{\"Stage1\": [{\"score\": -4, \"level\": 2, \"grade\": \"C\", \"character\": 0, \"date\": \"yesterday\"}]}", 0 },
        // A key left out or of the wrong type loses that entry only; the good one beside them stays.
        { """
          {"Stage1": [{"score": 10, "level": 2, "grade": "C", "character": 0, "date": "2026-01-01T00:00:00Z"},
            {"score": 11, "level": 2, "grade": 7, "character": 0, "date": "2026-01-01T00:00:00Z"},
            {"score": 12, "level": 2, "grade": null, "character": 0, "date": "2026-01-01T00:00:00Z"},
            {"score": 13, "level": 2, "character": 0, "date": "2026-01-01T00:00:00Z"},
            {"score": 14, "level": 2, "grade": "C", "character": 0, "date": 20260101},
            {"score": 15, "level": "2", "grade": "C", "character": 0, "date": "2026-01-01T00:00:00Z"},
            {"score": 16, "level": 2, "grade": "C", "date": "2026-01-01T00:00:00Z"},
            {"score": 17.5, "level": 2, "grade": "C", "character": 0, "date": "2026-01-01T00:00:00Z"}]}
          """, 1 },
        { "{\"Stage1\": [null, \"entry\", [], 3]}", 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_what_could_be_read_stays_and_the_player_is_told_once(string contents, int kept)
    {
        File.WriteAllText(path, contents);
        LocalClock.Source = () => new DateTime(2026, 12, 24, 21, 0, 0);
        // Creating the service loads the file, puts the copy aside and raises the notice, so all
        // three can be checked without a report.
        var service = new LocalGameService(new LeaderboardStore(path, Ids), () => new RunSummary(5, 1));
        Assert.Equal(kept, service.Store.Table("Stage1").Count);
        // The suffix is the clock's time: 21:00:00 on 24 December 2026 gives 20261224-210000.
        string copy = Path.Combine(folder, "Leaderboard.json.corrupt-20261224-210000");
        Assert.Equal(contents, File.ReadAllText(copy));
        Assert.Contains(PlayerNotices.Active, n => n.English.Contains("Leaderboard.json.corrupt-20261224-210000"));

        // The next scene finds a sound file (what could be read), so nothing is copied or told again.
        PlayerNotices.Clear();
        // This finds a sound file without any wait, so the first service must have written the
        // readable entries back before its constructor returned.
        var nextScene = new LocalGameService(new LeaderboardStore(path, Ids), () => default);
        Assert.Null(nextScene.Store.LoadFault);
        Assert.Equal(kept, nextScene.Store.Table("Stage1").Count);
        Assert.Single(Directory.GetFiles(folder, "Leaderboard.json.corrupt-*"));
        Assert.Empty(PlayerNotices.Active);

        // The next run's report writes a sound file; the copy stays as it was, and the note is not repeated.
        bool? answer = null;
        // The report goes to the first service, whose table holds the kept entries. The file then
        // has one more: with 1 kept, a new reader finds 2.
        service.ReportScore(777, "Stage1", ok => answer = ok);
        Writes.Settle(host.World);
        Assert.True(answer);
        Assert.Equal(contents, File.ReadAllText(copy));
        var reread = new LocalGameService(new LeaderboardStore(path, Ids), () => default);
        Assert.Equal(kept + 1, reread.Store.Table("Stage1").Count);
        Assert.Empty(PlayerNotices.Active);
    }

    [Fact]
    public void A_huge_file_is_not_read_into_memory_but_kept_aside_whole()
    {
        using (var s = File.Create(path))
        {
            var block = Encoding.ASCII.GetBytes(new string(' ', 1 << 20));
            // 50 blocks of 1,048,576 spaces make 52,428,800 bytes, the same as 50 << 20 in the
            // length check below.
            for (int i = 0; i < 50; i++) s.Write(block);
        }
        var store = new LeaderboardStore(path, Ids);
        store.Load();
        Assert.Contains("50 MB", store.LoadFault);
        Assert.NotNull(store.DamagedCopyPath);
        Assert.Equal(50L << 20, new FileInfo(store.DamagedCopyPath).Length);
        // Nothing is taken from the file, yet each stage still has a table, an empty one, so
        // callers need no null check.
        Assert.All(Ids, id => Assert.Empty(store.Table(id)));
    }

    [Fact]
    public void A_file_held_by_another_program_is_not_lost_and_never_overwritten_while_no_copy_can_be_made()
    {
        var original = new LeaderboardStore(path, Ids);
        original.Add("Stage1", Entry(10, 1));
        Assert.True(original.Save());
        byte[] before = File.ReadAllBytes(path);
        var store = new LeaderboardStore(path, Ids);
        // With FileShare.None a second open fails while this handle lives, so Load meets a file it
        // cannot read and must set LoadFault, not throw. Whether a copy can be made meanwhile is
        // left open: if there is one it must hold the same bytes, and if not the file itself must
        // be unchanged.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store.Load();
            Assert.NotNull(store.LoadFault);
        }
        // Read again once the other program let go: the entries are all there.
        if (store.DamagedCopyPath != null) Assert.Equal(before, File.ReadAllBytes(store.DamagedCopyPath));
        else Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_failed_report_and_a_note_and_the_run_still_shows()
    {
        // A plain file stands where a folder is expected, so nothing can be created below it. This
        // makes writing fail without changing any permissions.
        string blocked = Path.Combine(folder, "not a folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var service = new LocalGameService(new LeaderboardStore(Path.Combine(blocked, LeaderboardStore.FileName), Ids), () => new RunSummary(12, 2));
        bool? answer = null;
        service.ReportScore(5000, "Stage2", ok => answer = ok);
        Assert.Null(answer);   // the answer comes with a later frame, when the disk has answered
        Writes.Settle(host.World);
        Assert.False(answer);
        Assert.Contains(PlayerNotices.Active, n => n.English.Contains("could not be saved"));
        // The entry stays in the table in memory though the save failed, and it still counts as
        // the last run, so the screen can mark it.
        var entry = service.Store.Table("Stage2").Single();
        Assert.True(service.IsLastRun(LeaderBoardManager.LeaderBoardType.Stage2, entry));
        // Level 12 and character 2 come from the run summary, while the grade is worked out from
        // the reported score.
        Assert.Equal((12, 2, StageGeneratorGrade(5000)), (entry.level, entry.character, entry.grade));
    }

    /// <summary>
    /// Asks the game's own grading, so a change of its limits does not break the test above.
    /// </summary>
    private static string StageGeneratorGrade(int score) => Mirrowisp.Game.Enemies.StageGenerator.GetScoreGrade(score);
}
