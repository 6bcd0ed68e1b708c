/*
 * Checks what happens when the save file cannot be written, is damaged or is oversized. Each scene
 * change is played by making a new SaveDataManager, which picks up either the file or the record
 * the session holds in memory. The first tests follow that hand-over together with the notices the
 * player sees, the middle ones call the error classifier, the note texts and the folder flush
 * directly, and the later ones feed in hostile JSON. PlayerNotices and the session record are
 * static, so they are reset before a test starts. The last class repeats the blocked-folder case
 * through the title scene.
 */
using System.Text;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Problem = Mirrowisp.Game.Persistence.SaveFile.WriteProblem;

namespace Mirrowisp.Game.Tests.Persistence;

/// <summary>Saves that cannot reach the disk: the session's progress goes on in memory, the player is told, the next save retries.</summary>
public sealed class SaveTroubleTests : SaveFolderTest
{
    /// <summary>
    /// The base constructor has already run and forgotten the session, but it leaves PlayerNotices
    /// alone. Notes left over from an earlier test would upset the exact counts below.
    /// </summary>
    public SaveTroubleTests() => PlayerNotices.Clear();

    /// <summary>Points the data folder below a plain file, so the folder can be neither made nor written.</summary>
    private string BlockFolder()
    {
        // No directory can exist beneath a plain file, so creating the data folder fails whatever
        // rights the test process has. The blocker's path is returned so that a test can delete it
        // and let saving work again.
        string blocker = Path.Combine(Folder, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        Application.PersistentDataPath = Path.Combine(blocker, "Mirrowisp");
        return blocker;
    }

    private static string[] Notes() => PlayerNotices.Active.Select(n => n.English).ToArray();

    [Fact]
    public void Progress_survives_scene_changes_while_saves_fail_and_reaches_the_disk_at_the_first_save_that_works()
    {
        // The folder is blocked before the first manager exists, so the disk never holds a record
        // until the blocker is deleted. Any progress a later manager shows must therefore come
        // from the session.
        string blocker = BlockFolder();
        var title = NewManager();
        title.saveData.unlockedCharacters[0] = true;
        title.saveData.coin = 50;
        // A failed save is reported by the return value, not by an exception, and the record it
        // could not write still becomes the session's.
        Assert.False(title.Save());

        var main = NewManager();   // the next scene: the disk has nothing, the session has the progress
        Assert.True(main.saveData.unlockedCharacters[0]);
        Assert.Equal(50, main.saveData.coin);
        main.saveData.coin = 60;
        Assert.False(main.Save());
        var note = Assert.Single(PlayerNotices.Active);   // told once, not at every failed save
        Assert.StartsWith("Could not save: the file cannot be written", note.English);
        Assert.EndsWith(Path.GetDirectoryName(SavePath), note.English);
        Assert.StartsWith("保存できません", note.Japanese);

        // The data path still points below the blocker's name. With the file gone, the next save
        // can create both missing directories and then write into them.
        File.Delete(blocker);
        var next = NewManager();
        Assert.Equal(60, next.saveData.coin);
        Assert.True(next.Save());
        Assert.Equal("Saving works again", Notes()[^1]);
        // Reads the bytes from disk instead of asking a manager, because a manager could answer 60
        // from memory even if nothing had been written.
        Assert.Equal(60, SaveDataJson.Read(File.ReadAllBytes(SavePath), new List<string>()).coin);

        var afterwards = NewManager();   // the disk is current again: read as usual
        Assert.Equal(60, afterwards.saveData.coin);
        Assert.Null(afterwards.DamagedCopyPath);
        // The two notes are the one failure and the one recovery; loading a healthy file adds
        // none.
        Assert.Equal(2, PlayerNotices.Active.Count);
    }

    [Fact]
    public void A_file_damaged_after_a_good_save_gives_way_to_the_sessions_record_and_is_kept_as_a_copy()
    {
        // The good save matters: it leaves 70 coins in the session, which is what the next manager
        // falls back on when the file turns out to be cut off in the middle of a value.
        var first = NewManager();
        first.saveData.coin = 70;
        Assert.True(first.Save());
        File.WriteAllText(SavePath, "{\"coin\":");

        var next = NewManager();
        Assert.Equal(70, next.saveData.coin);
        Assert.NotNull(next.DamagedCopyPath);
        Assert.Equal("{\"coin\":", File.ReadAllText(next.DamagedCopyPath));
        Assert.Empty(PlayerNotices.Active);
    }

    /// <summary>
    /// The code goes into the exception's HResult, which is where .NET puts the errno on Unix and
    /// the Windows error on Windows. The Windows constant does not fit a positive int, hence the
    /// unchecked cast.
    /// </summary>
    [Theory]
    [InlineData(28, Problem.DiskFull)]                                // ENOSPC
    [InlineData(122, Problem.DiskFull)]                               // EDQUOT
    [InlineData(unchecked((int)0x80070070), Problem.DiskFull)]        // ERROR_DISK_FULL
    [InlineData(30, Problem.ReadOnlyDisk)]                            // EROFS
    [InlineData(13, Problem.NoPermission)]                            // EACCES
    [InlineData(20, Problem.Other)]                                   // ENOTDIR
    public void A_failed_write_is_named_in_the_players_terms(int code, Problem expected) =>
        Assert.Equal(expected, SaveFile.Classify(new IOException("failed", code)));

    [Fact]
    public void Each_kind_of_failure_has_its_own_note_naming_the_folder()
    {
        // UnauthorizedAccessException does not derive from IOException, so it needs its own case
        // and is recognised by type, without a code.
        Assert.Equal(Problem.NoPermission, SaveFile.Classify(new UnauthorizedAccessException()));
        var notes = new[] { Problem.DiskFull, Problem.ReadOnlyDisk, Problem.NoPermission, Problem.Other }
            .Select(p => SaveNotes.Failed(p, "/data/Mirrowisp")).ToArray();
        // Four distinct texts out of four problems means no two kinds of failure share a wording,
        // in either language.
        Assert.Equal(4, notes.Select(n => n.Japanese).Distinct().Count());
        Assert.Equal(4, notes.Select(n => n.English).Distinct().Count());
        Assert.All(notes, n => Assert.EndsWith("\n/data/Mirrowisp", n.English));
        Assert.Contains("the disk is full", notes[0].English);
    }

    [Fact]
    public void Flushing_the_folder_after_the_move_is_harmless_even_for_a_folder_that_is_gone()
    {
        // Passes if none of the three calls throws: an existing folder, a missing one, and a path
        // with a NUL character, which file APIs reject as an argument.
        FolderSync.Flush(Folder);
        FolderSync.Flush(Path.Combine(Folder, "gone"));
        FolderSync.Flush(Path.Combine(Folder, "a\0b"));
        Assert.True(SaveFile.WriteAtomically(SavePath, new byte[] { 1 }));
        // The save file is the sole entry, so the atomic write leaves no temporary file behind.
        Assert.Equal(new[] { "Save Data.json" }, FolderEntries());
    }

    [Fact]
    public void Overlong_arrays_are_cut_to_the_limit_and_the_file_is_kept_as_damaged()
    {
        // The first entry is written here and the loop starts at 1, giving exactly 3,000,000
        // entries with only the first one true. That one shows the front of the array is what is
        // kept.
        var sb = new StringBuilder("{\"coin\":12,\"unlockedCharacters\":[true");
        for (int i = 1; i < 3_000_000; i++) sb.Append(",false");
        sb.Append("],\"unlockedStage\":[true],\"stageStatsArray\":[");
        // Each score equals its index, so a cut to 1024 entries must end on 1023. The nested pad
        // value is an unknown key that the reader has to step over without losing its place.
        for (int i = 0; i < 5000; i++) sb.Append(i == 0 ? "" : ",").Append("{\"highScore\":").Append(i).Append(",\"maxLevel\":1,\"pad\":[[[1]]]}");
        sb.Append("],\"playData\":{}}");
        byte[] original = Encoding.UTF8.GetBytes(sb.ToString());
        File.WriteAllBytes(SavePath, original);

        var manager = NewManager();
        var d = manager.saveData;
        Assert.Equal(12, d.coin);
        Assert.Equal((SaveDataJson.MaxEntries, true), (d.unlockedCharacters.Length, d.unlockedCharacters[0]));
        Assert.Equal((SaveDataJson.MaxEntries, 1023), (d.stageStatsArray.Length, d.stageStatsArray[^1].highScore));
        Assert.NotNull(manager.DamagedCopyPath);
        Assert.Equal(original, File.ReadAllBytes(manager.DamagedCopyPath));
        Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Text.Contains("unlockedCharacters has 3000000 entries, more than a save holds; kept the first 1024"));

        Assert.True(manager.Save());
        // The original is about 18 MB, at six bytes per ",false". After the cut, the rewritten
        // file has to fit in 64 KiB.
        Assert.InRange(new FileInfo(SavePath).Length, 1, 64 * 1024);
    }

    [Fact]
    public void Objects_with_more_keys_than_a_save_holds_count_as_damage()
    {
        // The keys k0 to k1999 plus coin make 2001. The inner "a" keys are not part of that count,
        // so the limit applies to the record's own keys.
        var sb = new StringBuilder("{");
        for (int i = 0; i < 2000; i++) sb.Append("\"k").Append(i).Append("\":[1,{\"a\":2}],");
        sb.Append("\"coin\":5}");
        File.WriteAllText(SavePath, sb.ToString());
        var manager = NewManager();
        Assert.NotNull(manager.DamagedCopyPath);
        Assert.Contains(Logged, l => l.Text.Contains("the record has 2001 keys, more than a save holds"));
    }
}

/// <summary>The first launch of the game on a data folder that cannot be written, through the real title scene.</summary>
public sealed class UnwritableFirstLaunchTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's folder already exists
    /// when the blocker is written into it.
    /// </summary>
    private readonly TitleFixture f = new();

    public UnwritableFirstLaunchTests()
    {
        SaveDataManager.ForgetSession();
        PlayerNotices.Clear();
        string blocker = Path.Combine(f.Folder, "blocked");
        File.WriteAllText(blocker, "not a folder");
        // Has to come after the fixture is built and before a test opens the title, so that the
        // very first load and save meet the blocked path.
        Application.PersistentDataPath = Path.Combine(blocker, "Mirrowisp");
    }

    public void Dispose()
    {
        // The static session and notices are cleared here as well as in the constructor, so the
        // unsaved progress of this test does not show up in the next one.
        SaveDataManager.ForgetSession();
        PlayerNotices.Clear();
        f.Dispose();
    }

    [Fact]
    public void Two_runs_in_a_row_start_and_the_player_is_told_once()
    {
        f.Open(afterRun: true);
        f.Open(afterRun: true);   // asserts that the second run started too
        Assert.Equal(2, f.MainLoads);
        Assert.DoesNotContain(f.Logged, l => l.Text.StartsWith("not starting a run"));
        // Both runs try to save and fail, yet one matching note is left. Notes with other
        // beginnings would not make this check fail.
        Assert.Single(PlayerNotices.Active, n => n.Japanese.StartsWith("保存できません"));
    }
}
