/*
 * Drives the replay screen and the leaderboard's replay checks through real scenes on a headless
 * host, pressing keys, pad buttons and UI buttons and stepping frames by hand. Tests start either
 * from RunToResult, which plays a short run on Hell and leaves its files on disk, or from
 * WatchOnTitle, which opens a shared pilot recording over the title. Several compare snapshots of
 * the data folder from before and after to show that watching writes nothing. The data path,
 * clock, notices and chosen stage are static, so the constructor and Dispose set and reset them
 * around each test.
 */
using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.Replays;

/// <summary>The replay screen in the real main scene on the headless host: its controls, what it leaves alone, bad files.</summary>
public sealed class ReplayViewerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-viewer-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    private List<string> errors => log.Errors;
    private static GameContent Content => TitleFixture.SharedContent.Value;

    public ReplayViewerTests()
    {
        Directory.CreateDirectory(folder);
        // Set before a scene loads, so saves, replays and the leaderboard go to this test's own
        // folder. Notices and the last run are static and could otherwise carry over from an
        // earlier test.
        Application.PersistentDataPath = folder;
        PlayerNotices.Clear();
        LocalGameService.ForgetLastRun();
        GameScenes.Register(host.World, Content);
    }

    public void Dispose()
    {
        log.Dispose();
        PlayerNotices.Clear();
        // One test stops the clock, so the real one is put back here.
        LocalClock.Source = () => DateTime.Now;
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        // Writes still waiting must finish before their folder is deleted.
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A run on Hell by a ninja who fires and never moves, to the result screen (the bullets find it soon).</summary>
    private GameManager RunToResult()
    {
        GameManager.difficulty = GameManager.Difficulty.Hell;
        host.LoadScene(GameScenes.Main);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        host.World.Input.SetKey(Key.Space, true);
        // The limit is 18,000 frames, five minutes at 60 a second. A run that reaches it without a
        // result fails the state assert below.
        for (int i = 0; i < 60 * 60 * 5 && gm.state != GameManager.State.Result; i++) host.Step();
        host.World.Input.SetKey(Key.Space, false);
        // A second of the result screen in the game gives the background writer its time; these frames take none.
        Writes.Drain();
        host.StepSeconds(1f);
        Assert.Equal(GameManager.State.Result, gm.state);
        return gm;
    }

    /// <summary>A run of the pilot on Normal (long enough for every speed), recorded once for the tests of the controls.</summary>
    private static readonly Lazy<byte[]> Recorded = new(() => ReplayFile.Encode(ReplayPlaybackTests.Record(GameManager.Difficulty.Normal, 0, 60 * 60 * 2)));

    /// <summary>The title with the recorded run open on its replay screen.</summary>
    private ReplayViewer WatchOnTitle()
    {
        string file = Path.Combine(folder, "pilot" + ReplayFile.Extension);
        // The recording is made on first use and kept for the whole process, but each test gets
        // its own copy on disk. That first use may come while this test's host is live, which is
        // why Record puts the current world back.
        File.WriteAllBytes(file, Recorded.Value);
        host.LoadScene(GameScenes.Title);
        host.StepFrames(30);
        Assert.True(Viewer.Open(file));
        return Viewer;
    }

    /// <summary>
    /// Looked up on every use, so after a scene load it gives the viewer of the scene now loaded.
    /// </summary>
    private ReplayViewer Viewer => host.World.Find<ReplayViewer>();

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that pressing the same key
    /// again counts as a new press. Tests that count frames must allow for both.
    /// </summary>
    private void Press(Key k)
    {
        host.World.Input.SetKey(k, true);
        host.Step();
        host.World.Input.SetKey(k, false);
        host.Step();
    }

    private void PressPad(PadButton b)
    {
        host.World.Input.SetPadConnected(true, "test pad");
        host.World.Input.SetPadButton(b, true);
        host.Step();
        host.World.Input.SetPadButton(b, false);
        host.Step();
    }

    /// <summary>
    /// Holds every file below the folder with its bytes, under relative paths, so that two
    /// snapshots show files added, removed or changed.
    /// </summary>
    private Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    [Fact]
    public void Watching_the_run_from_the_result_and_from_the_leaderboard_changes_no_file_and_nothing_of_the_save()
    {
        var gm = RunToResult();
        var watch = host.World.Objects.Single(o => o.Name == "Watch" && o.GetComponent<ResultWatchButton>() != null).RequireComponent<UIButton>();
        Assert.True(watch.Interactable);
        // Taken after RunToResult has drained the writer, so the run's own files are already in it
        // and cannot pass for something written while watching.
        var before = Files();
        Assert.Contains(Path.Combine(ReplayFile.FolderName, "last-hell" + ReplayFile.Extension), before.Keys);
        Assert.Contains(LeaderboardStore.FileName, before.Keys);
        // The table of Hell is Stage3, and its replays carry that name in lower case. One run
        // leaves just one of them.
        Assert.Single(before.Keys, k => k.StartsWith(ReplayFile.FolderName + Path.DirectorySeparatorChar + "stage3-", StringComparison.Ordinal));
        int coins = gm.Require(gm.saveDataManager).saveData.coin, played = gm.saveDataManager.saveData.playData.gamePlayedTimes;

        watch.Press();
        var viewer = Viewer;
        Assert.True(viewer.IsOpen);
        Assert.Equal(GameManager.Difficulty.Hell, viewer.Playback.Replay.Stage);
        Press(Key.Digit4);
        // At speed 4, these 1,800 frames cover 7,200 recorded ones, about two minutes of play.
        for (int i = 0; i < 60 * 30 && !viewer.Playback.Done; i++) host.Step();
        Assert.True(viewer.Playback.Done);
        host.StepSeconds(0.5f);
        Assert.True(viewer.Playback.Verdict().Matches);
        Assert.Equal(GameManager.State.Result, viewer.Playback.Game.state);   // the played-back run reached its own result...
        Press(Key.Escape);
        Assert.False(viewer.IsOpen);

        // ...and the same from the leaderboard's WATCH.
        gm.ShowLeaderboard();
        host.Step();
        var board = host.World.Find<LeaderboardScreen>();
        var row = board.rows.First(r => r.root.ActiveSelf);
        Assert.NotNull(row.watch);
        Assert.True(row.watch.GameObject.ActiveInHierarchy);
        row.watch.Press();
        Assert.True(viewer.IsOpen);
        // Plays the rest at once instead of stepping the host through it, as the first viewing has
        // already covered normal playing.
        viewer.Playback.PlayToEnd();
        host.StepSeconds(0.5f);
        Press(Key.Backspace);
        Assert.False(viewer.IsOpen);
        Assert.True(board.IsOpen);   // back where WATCH was pressed

        // ...which neither wrote a file nor earned anything.
        var after = Files();
        // The names are compared first, so the lookup by name in the next line cannot miss, and a
        // new file fails the test even though the loop runs over the old ones.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
        Assert.Equal((coins, played), (gm.saveDataManager.saveData.coin, gm.saveDataManager.saveData.playData.gamePlayedTimes));
        Assert.NotNull(board.service);
        // Watching to the end must not enter the score a second time.
        Assert.Single(board.service.Store.Table("Stage3"));
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the press to make and the state it must lead
    /// to. The press takes the test as an argument because the rows are built without an instance.
    /// The speed rows count on a viewer that opens playing at speed 1, so one step up gives 2.
    /// </summary>
    public static TheoryData<string, Action<ReplayViewerTests>, Func<ReplayViewer, bool>> Controls => new()
    {
        { "Space pauses", t => t.Press(Key.Space), v => v.Paused },
        { "P pauses", t => t.Press(Key.P), v => v.Paused },
        { "the pad's A pauses", t => t.PressPad(PadButton.South), v => v.Paused },
        { "PAUSE pauses", t => Assert.IsType<UIButton>(t.Viewer.pauseButton).Press(), v => v.Paused },
        { "2 doubles", t => t.Press(Key.Digit2), v => v.Speed == 2 },
        { "4 quadruples", t => t.Press(Key.Keypad4), v => v.Speed == 4 },
        { "Tab goes to the next speed", t => t.Press(Key.Tab), v => v.Speed == 2 },
        { "the right shoulder goes faster", t => t.PressPad(PadButton.RightShoulder), v => v.Speed == 2 },
        { "SPEED goes to the next speed", t => Assert.IsType<UIButton>(t.Viewer.speedButton).Press(), v => v.Speed == 2 },
        { "Escape leaves", t => t.Press(Key.Escape), v => !v.IsOpen },
        { "Backspace leaves", t => t.Press(Key.Backspace), v => !v.IsOpen },
        { "the pad's B leaves", t => t.PressPad(PadButton.East), v => !v.IsOpen },
        { "LEAVE leaves", t => Assert.IsType<UIButton>(t.Viewer.leaveButton).Press(), v => !v.IsOpen },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_works_by_its_keys_its_pad_button_and_its_button(string what, Action<ReplayViewerTests> press, Func<ReplayViewer, bool> done)
    {
        var viewer = WatchOnTitle();
        host.StepFrames(10);
        var tm = Assert.IsType<Mirrowisp.Game.Title.TitleManager>(Mirrowisp.Game.Title.TitleManager.FindTitleManager());
        // Kept to show later that the title under the replay did not react to the same press.
        var state = tm.state;
        Assert.True(UISystem.Of(host.World).KeysSuspended);
        press(this);
        Assert.True(done(viewer), what);
        // One assert serves both kinds of row: the title's keys stay suspended while the viewer is
        // open and come back when a control has closed it.
        Assert.Equal(viewer.IsOpen, UISystem.Of(host.World).KeysSuspended);
        host.StepFrames(10);
        Assert.Equal(state, tm.state);   // the keys went to the replay, not the title under it
    }

    [Fact]
    public void Pause_holds_the_frame_a_step_moves_one_frame_and_each_speed_plays_that_many_recorded_frames_a_frame()
    {
        var viewer = WatchOnTitle();
        host.StepFrames(30);
        int at = Assert.IsType<ReplayPlayback>(viewer.Playback).FramesPlayed;
        // Thirty frames of the host should play about thirty recorded ones. The count may be
        // slightly off, as some recorded frames last 1/45 s.
        Assert.InRange(at, 28, 32);

        Press(Key.Space);
        int paused = viewer.Playback.FramesPlayed;
        host.StepFrames(60);
        Assert.Equal(paused, viewer.Playback.FramesPlayed);
        Press(Key.Right);
        // Press runs two host frames, yet the replay moves by one, so the step follows the press
        // and not the time the key is down.
        Assert.Equal(paused + 1, viewer.Playback.FramesPlayed);
        Press(Key.Period);
        Assert.Equal(paused + 2, viewer.Playback.FramesPlayed);
        Assert.True(viewer.Paused);

        foreach (int speed in new[] { 1, 2, 4 })
        {
            viewer.SetSpeed(speed);
            // Playback is still paused in the first round only. After that, the speed changes
            // while the replay runs.
            if (viewer.Paused) viewer.TogglePause();
            int from = viewer.Playback.FramesPlayed;
            host.StepFrames(60);
            // Sixty host frames at speed 2 must play 117 to 123 recorded ones, and at speed 4 237
            // to 243.
            Assert.InRange(viewer.Playback.FramesPlayed - from, 60 * speed - 3, 60 * speed + 3);
        }
        // A step while playing pauses first.
        Press(Key.Right);
        Assert.True(viewer.Paused);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each row turns the good recording into a bad file and gives a piece of the reason expected
    /// in English and in Japanese. Some rows spoil the bytes, while those through Recode give an
    /// intact file with one unfit value. The oversized row expects its size as the reason, not its
    /// content. The last row changes the byte at offset 4, which is read as the format number.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string, string> BadFiles => new()
    {
        { "cut short", b => b[..(b.Length / 2)], "it is damaged or cut short", "壊れているか" },
        { "one flipped byte", b => { var c = (byte[])b.Clone(); c[^30] ^= 0x10; return c; }, "its checksum does not match", "チェックサム" },
        { "larger than any replay", _ => new byte[ReplayFile.MaximumFileBytes + 10], "more than any replay", "大きすぎます" },
        { "another game's file", _ => "GIF89a, not a replay"u8.ToArray(), "it is not a replay of this game", "このゲームのリプレイではありません" },
        { "another version", b => Recode(b, r => r.GameVersion = "0.0.1"), "recorded by version 0.0.1", "別のバージョン (0.0.1)" },
        { "a character the game does not have", b => Recode(b, r => r.Character = 77), "its character 77 does not exist", "キャラクター 77" },
        { "a newer format", b => { var c = (byte[])b.Clone(); c[4] = 3; return c; }, "replay format 3", "別の形式 (3)" },
    };

    /// <summary>
    /// Encoding again after the change keeps the file itself intact, so the changed value is the
    /// reason for refusing it and not the checksum.
    /// </summary>
    private static byte[] Recode(byte[] bytes, Action<Replay> change)
    {
        var r = ReplayFile.Decode(bytes);
        change(r);
        return ReplayFile.Encode(r);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_replay_that_cannot_be_played_is_told_on_screen_with_its_name_and_reason_and_nothing_changes(string what, Func<byte[], byte[]> damage, string english, string japanese)
    {
        // Loads the title and shows that the good recording opens, then closes it so the bad file
        // meets a closed viewer.
        WatchOnTitle().Close();
        string bad = Path.Combine(ReplayFile.Folder, "bad-one" + ReplayFile.Extension);
        Directory.CreateDirectory(ReplayFile.Folder);
        File.WriteAllBytes(bad, damage(Recorded.Value));
        // Taken with the bad file already in place, so the comparison also shows that a refused
        // replay is neither deleted nor rewritten.
        var before = Files();
        PlayerNotices.Clear();

        Assert.False(Viewer.Open(bad));
        host.StepFrames(5);
        Assert.False(Viewer.IsOpen);
        // A failed opening must leave the keys with the title, or the player could not go on.
        Assert.False(UISystem.Of(host.World).KeysSuspended);
        var notice = Assert.Single(PlayerNotices.Active);
        Assert.True(notice.English.Contains("bad-one" + ReplayFile.Extension, StringComparison.Ordinal) && notice.English.Contains(english, StringComparison.Ordinal), $"{what}: {notice.English}");
        Assert.True(notice.Japanese.Contains("bad-one" + ReplayFile.Extension, StringComparison.Ordinal) && notice.Japanese.Contains(japanese, StringComparison.Ordinal), $"{what}: {notice.Japanese}");
        var after = Files();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
        Assert.Empty(errors);
    }

    /// <summary>
    /// In the order of the rows, highest score first: the entry with another score, the damaged
    /// one, the one without a file, then the run's own.
    /// </summary>
    private static readonly string[] EnglishMarks = { "MISMATCH", "UNPLAYABLE", "NO REPLAY", "VERIFIED" }, JapaneseMarks = { "不一致", "再生不可", "リプレイなし", "検証済み" };
    /// <summary>
    /// Only the entry without a file has no WATCH button. The damaged one keeps it.
    /// </summary>
    private static readonly bool[] Watchable = { true, true, false, true };

    [Fact]
    public void The_leaderboard_marks_a_replay_that_plays_to_its_entry_as_verified_others_differently_and_knows_them_again_at_once()
    {
        // A second of the day no other test's run starts from, so this run's replay is new to the checks kept.
        var start = new DateTime(2026, 12, 24).AddSeconds(Random.Shared.Next(86400));
        // The clock stands still at this second until Dispose puts the real one back.
        LocalClock.Source = () => start;
        var gm = RunToResult();
        var service = host.World.Find<LeaderboardScreen>().service;
        Assert.NotNull(service);
        var store = service.Store;
        var mine = store.Table("Stage3").Single();
        string? good = LeaderboardReplays.PathOf(mine.replay);
        Assert.NotNull(good);
        // Three more entries of the same table: one whose replay records another score, one damaged, one gone.
        void Entry(long score, string name, byte[]? bytes)
        {
            // With null bytes the entry is added but no file is written, which makes the missing
            // replay.
            if (bytes != null) File.WriteAllBytes(LeaderboardReplays.PathOf(name) ?? throw new ArgumentException("not a replay name", nameof(name)), bytes);
            store.Add("Stage3", new LeaderboardEntry { score = score, level = 1, grade = "C", date = DateTime.UtcNow, replay = name });
        }
        var bytes = File.ReadAllBytes(good);
        // The replay is an exact copy and plays to the run's own score, 3 below what this entry
        // claims. The added 3, 2 and 1 also fix the order of the rows.
        Entry(mine.score + 3, "stage3-other.mwreplay", bytes);
        Entry(mine.score + 2, "stage3-damaged.mwreplay", bytes[..(bytes.Length - 9)]);
        Entry(mine.score + 1, "stage3-gone.mwreplay", null);

        gm.Require(gm.saveDataManager).saveData.gameSettings.language = Language.English;
        gm.ShowLeaderboard();
        var board = host.World.Find<LeaderboardScreen>();
        var verifier = board.verifier;
        Assert.NotNull(verifier);
        // Counted from here, so checks made earlier do not matter. The damaged and the missing
        // replay add nothing to the count below.
        int checks = verifier.ChecksRun;
        string[] Marks() => board.rows.Take(4).Select(r => (r.mark ?? throw new InvalidOperationException("a row without a mark")).Text).ToArray();
        host.Step();
        // Steps until no mark is empty or still being checked, 3,600 times at most. The short
        // sleep gives the check real time to run, since host frames alone pass too quickly.
        for (int i = 0; i < 60 * 60 && Marks().Any(m => m is "CHECKING" or ""); i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(EnglishMarks, Marks());
        Assert.Equal(Watchable, board.rows.Take(4).Select(r => (r.watch ?? throw new InvalidOperationException("a row without WATCH")).GameObject.ActiveSelf));
        Assert.Equal(checks + 1, verifier.ChecksRun);   // the same file twice is checked once
        gm.saveDataManager.saveData.gameSettings.language = Language.Japanese;
        host.Step();
        // The marks change language after one frame, with no new check.
        Assert.Equal(JapaneseMarks, Marks());

        // Opened again, every mark is there in the first frame, from the outcomes kept.
        board.Close();
        host.Step();
        gm.ShowLeaderboard();
        host.Step();
        Assert.Equal(JapaneseMarks, Marks());
        Assert.Equal(checks + 1, verifier.ChecksRun);
        Assert.Empty(errors);
    }

    [Fact]
    public void Every_text_of_the_replay_screen_and_the_marks_is_in_the_font_from_the_start()
    {
        // Collected as whole code points, so a character stored as a surrogate pair counts as one.
        var known = new HashSet<int>(GameTexts.Characters(Content).EnumerateRunes().Select(r => r.Value));
        // Covers printable ASCII, Japanese punctuation with both kana, the full-width forms and
        // the line break. A kanji such as 検 (U+691C) lies outside these ranges and must be in the
        // list of known characters.
        static bool Preloaded(int c) => (c >= 0x20 && c < 0x7f) || (c >= 0x3000 && c <= 0x30ff) || (c >= 0xff01 && c <= 0xff5e) || c == '\n';
        WatchOnTitle().Close();
        var tm = Assert.IsType<Mirrowisp.Game.Title.TitleManager>(Mirrowisp.Game.Title.TitleManager.FindTitleManager());
        var save = tm.Require(tm.saveDataManager);
        string file = Path.Combine(folder, "pilot" + ReplayFile.Extension);
        var texts = new List<string>();
        foreach (var language in new[] { Language.Japanese, Language.English })
        {
            save.saveData.gameSettings.language = language;
            Viewer.Open(file);
            Press(Key.Space);
            // Texts are gathered twice for each language, once paused and once after the end,
            // because the screen may word the two differently. Objects without a text drop out.
            texts.AddRange(host.World.Objects.Select(o => o.GetComponent<UIText>()?.Text).OfType<string>());
            Assert.IsType<ReplayPlayback>(Viewer.Playback).PlayToEnd();
            host.StepFrames(3);
            texts.AddRange(host.World.Objects.Select(o => o.GetComponent<UIText>()?.Text).OfType<string>());
            // Closed before the next round, so the viewer is opened afresh in the other language.
            Press(Key.Escape);
        }
        // These are listed by hand because the leaderboard is not opened here. A new or reworded
        // Japanese mark has to be added.
        texts.AddRange(new[] { "検証中", "検証済み", "不一致", "再生不可", "リプレイなし", "再生" });
        foreach (var (_, damage, _, _) in BadFiles.Select(d => ((string)d[0], (Func<byte[], byte[]>)d[1], d[2], d[3])))
        {
            // Decoding or the check that follows may refuse the data, and either way the Japanese
            // reason is collected. An exception of another type fails the test.
            try { ReplayCheck.CheckPlayable(ReplayFile.Decode(damage(Recorded.Value)), Content); }
            catch (ReplayProblemException p) { texts.Add(p.Japanese); }
        }
        texts.Add(new ReplayProblemException("x", "リプレイ a は再生できません").Japanese);
        // Leaves each missing character once and turns it back into text, so the failure message
        // shows just what the font list lacks.
        var missing = string.Concat(texts.SelectMany(s => s.EnumerateRunes()).Select(r => r.Value)
            .Where(c => !Preloaded(c) && !known.Contains(c)).Distinct().Select(char.ConvertFromUtf32));
        Assert.True(missing.Length == 0, "missing from the font list: " + missing);
    }
}
