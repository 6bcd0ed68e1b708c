/*
 * Exercises SaveDataManager against a real folder: loading on creation, saving, deleting, and the
 * handling of damaged files. A new manager reads the file when it is made, so the tests prove what
 * reached the disk by calling NewManager again and looking at its saveData. Content is built with
 * SaveDataJson, and where the names of damaged copies matter, LocalClock.Source is set before the
 * manager is created. Failures are seen through return values, log counts and the folder's
 * entries.
 */
using System.Text;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Tests.Persistence;

public class SaveDataManagerTests : SaveFolderTest
{
    private const string FileName = "Save Data.json";

    [Fact]
    public void WithoutAFile_TheRecordIsFresh_AndNothingIsWrittenUntilTheFirstSave()
    {
        var manager = NewManager();
        var d = manager.saveData;

        Assert.Equal(-1, manager.ExecutionOrder);
        Assert.Equal(Path.Combine(Folder, FileName), SaveDataManager.GetSaveDataPath());
        Assert.Equal(0, d.coin);
        Assert.Equal(200, d.unlockedCharacters.Length);
        Assert.Equal(0, d.GetNumOfCharactersUnlocked());
        Assert.Equal(new bool[10], d.unlockedStage);
        Assert.Equal(4, d.stageStatsArray.Length);
        Assert.All(d.stageStatsArray, s => Assert.Equal((0, 0), (s.highScore, s.maxLevel)));
        Assert.Equal("0h00m00s", d.playData.playTime.ToString());
        Assert.Equal(0, d.playData.gamePlayedTimes + d.playData.damagedTimes + d.playData.collectedPowerUp +
                        d.playData.collecedCoins + d.playData.enemiesDefeated + d.playData.bossesDefeated);
        Assert.Equal((0.5f, 0.5f, 1.0f, Language.Japanese), (d.gameSettings.bgmVolume, d.gameSettings.seVolume, d.gameSettings.touchSensivity, d.gameSettings.language));
        Assert.False(d.isRequestedReview);
        Assert.Empty(FolderEntries());

        Assert.True(manager.Save());
        Assert.Equal(new[] { FileName }, FolderEntries());
    }

    [Fact]
    public void SavedRecord_IsReadBackWhole_ByTheNextManagerOnCreation()
    {
        var first = NewManager();
        var d = first.saveData;
        d.coin = 777;
        d.unlockedCharacters[199] = true;
        d.unlockedStage[2] = true;
        d.stageStatsArray[3] = new StageStats { highScore = 5, maxLevel = 6 };
        d.playData.damagedTimes = 11;
        d.playData.playTime.Add(0, 0, 3725);
        d.gameSettings.language = Language.English;
        d.gameSettings.touchSensivity = 1.75f;
        d.isRequestedReview = true;
        Assert.True(first.Save());

        var second = NewManager();

        // A different object with equal text shows that the record came from the file and not from
        // shared memory.
        Assert.NotSame(d, second.saveData);
        Assert.Equal(SaveDataJson.WriteText(d), SaveDataJson.WriteText(second.saveData));
        Assert.Equal(SaveDataJson.Write(d), File.ReadAllBytes(SavePath));
        Assert.Null(second.DamagedCopyPath);
        Assert.Equal(0, CountLogged(LogType.Warning) + CountLogged(LogType.Error));
    }

    [Fact]
    public void DeleteData_WritesAFreshFile_ButTheGameGoesOnWithTheOldRecord()
    {
        var manager = NewManager();
        manager.saveData.coin = 500;
        manager.Save();
        var before = manager.saveData;

        // DeleteData replaces the file but not the record in memory. A later Save by the same
        // manager therefore writes the old record back, here 500 coins over the fresh 0, so the
        // deletion lasts only if no such Save follows.
        Assert.True(manager.DeleteData());

        Assert.Same(before, manager.saveData);
        Assert.Equal(500, manager.saveData.coin);
        Assert.Equal(SaveDataJson.WriteText(new SaveData()), File.ReadAllText(SavePath));
        Assert.Equal(0, NewManager().saveData.coin);

        manager.Save();
        Assert.Equal(500, NewManager().saveData.coin);
    }

    [Fact]
    public void Save_CreatesAMissingFolder()
    {
        // Set before the manager is created, since it reads from this path at once; neither "deep"
        // nor "er" exists yet.
        Application.PersistentDataPath = Path.Combine(Folder, "deep", "er");
        var manager = NewManager();
        Assert.True(manager.Save());
        Assert.True(File.Exists(Path.Combine(Folder, "deep", "er", FileName)));
    }

    [Fact]
    public void Save_LeavesNoTemporaryFileBehind_EvenOneLeftByAnEarlierCrash()
    {
        // The stale file sits at the name Save uses for its own temporary file, so it has to be
        // overwritten rather than block the write.
        File.WriteAllText(SavePath + ".tmp", "half a save");
        var manager = NewManager();
        for (int i = 0; i < 3; i++)
        {
            manager.saveData.coin = i;
            Assert.True(manager.Save());
        }
        Assert.Equal(new[] { FileName }, FolderEntries());
        Assert.Equal(2, NewManager().saveData.coin);
    }

    public static TheoryData<string> Obstacles() => new() { "target is a folder", "temporary file is blocked", "data folder is a file" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void FailedWrite_ReturnsFalse_LogsAnError_AndLosesNothingOnDisk(string obstacle)
    {
        var manager = NewManager();
        manager.saveData.coin = 1;
        Assert.True(manager.Save());
        // A good save comes first, so there are bytes on disk that a failed write could destroy.
        byte[] old = File.ReadAllBytes(SavePath);
        switch (obstacle)
        {
            case "target is a folder":
                File.Delete(SavePath);
                // The inner folder keeps the target from being empty, so removing it with a plain
                // delete would fail as well.
                Directory.CreateDirectory(Path.Combine(SavePath, "inside"));
                break;
            case "temporary file is blocked":
                Directory.CreateDirectory(Path.Combine(SavePath + ".tmp", "inside"));
                break;
            case "data folder is a file":
                // The path now names an existing file, so no folder can be created or entered
                // there.
                Application.PersistentDataPath = SavePath;
                break;
        }
        // Taken after the obstacle is in place, so a leftover of the failed calls would show as a
        // difference.
        string[] entries = FolderEntries();
        manager.saveData.coin = 2;

        bool saved = manager.Save();
        bool deleted = manager.DeleteData();

        Assert.False(saved);
        Assert.False(deleted);
        Assert.Equal(2, CountLogged(LogType.Error));
        Assert.Equal(entries, FolderEntries());
        if (obstacle == "target is a folder")
            Assert.True(Directory.Exists(Path.Combine(SavePath, "inside")));
        else
            Assert.Equal(old, File.ReadAllBytes(Path.Combine(Folder, FileName)));
    }

    [Fact]
    public void SaveWithoutARecordInMemory_LeavesTheFileAsItWas()
    {
        var manager = NewManager();
        manager.saveData.coin = 5;
        manager.Save();
        manager.saveData = null!;   // as code not checked for nulls still could

        // Without a record there is nothing to write, and Save refuses instead of putting null or
        // fresh values over the stored 5 coins.
        Assert.False(manager.Save());
        Assert.Equal(1, CountLogged(LogType.Error));
        Assert.Equal(5, NewManager().saveData.coin);
    }

    [Fact]
    public void WithAFolderAtTheFilesPlace_TheGameStartsFresh()
    {
        Directory.CreateDirectory(SavePath);
        var manager = NewManager();
        Assert.Equal(0, manager.saveData.coin);
        Assert.False(manager.Save());
    }

    private static string ValidText(int coin)
    {
        var d = new SaveData { coin = coin };
        d.unlockedCharacters[0] = true;
        return SaveDataJson.WriteText(d);
    }

    /// <summary>
    /// Each row gives a label, the file's text and the coins that can still be read. In the
    /// truncated row, 60 characters reach past "coin":321 and end in the fifth entry of
    /// unlockedCharacters, after "fal", so the coins are complete while the array is cut.
    /// </summary>
    public static TheoryData<string, string, int> DamagedFiles() => new()
    {
        { "not JSON", "\u0000\u0001 not a save", 0 },
        { "truncated", ValidText(321)[..60], 321 },
        { "missing keys", "{\"coin\":321,\"unlockedCharacters\":[true]}", 321 },
        { "short arrays", ValidText(321).Replace("\"unlockedStage\":[false,false,false,false,false,false,false,false,false,false]", "\"unlockedStage\":[]"), 321 },
        { "wrong types", ValidText(321).Replace("\"gameSettings\":{", "\"gameSettings\":\"none\",\"x\":{"), 321 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_KeepsWhatCanBeRead_AndKeepsTheOriginalBesideIt(string what, string content, int readableCoin)
    {
        // A fixed clock makes the copy's name predictable: its suffix is the local time as year,
        // month, day, then hour, minute, second.
        LocalClock.Source = () => new DateTime(2024, 1, 2, 3, 4, 5);
        byte[] original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(SavePath, original);

        var manager = NewManager();

        Assert.Equal(readableCoin, manager.saveData.coin);
        Assert.Equal(200, manager.saveData.unlockedCharacters.Length);
        Assert.Equal(SavePath + ".corrupt-20240102-030405", manager.DamagedCopyPath);
        Assert.NotNull(manager.DamagedCopyPath);
        Assert.Equal(original, File.ReadAllBytes(manager.DamagedCopyPath));
        // However many faults the reader lists, the log gets a single warning.
        Assert.True(CountLogged(LogType.Warning) == 1, what);

        // Saving may now overwrite the damaged file, since its bytes are already kept in the copy;
        // the next manager then finds a sound file and makes no copy.
        Assert.True(manager.Save());
        Assert.Equal(SaveDataJson.WriteText(manager.saveData), File.ReadAllText(SavePath));
        Assert.Equal(original, File.ReadAllBytes(manager.DamagedCopyPath));
        Assert.Null(NewManager().DamagedCopyPath);
    }

    [Fact]
    public void FileWithOnlyExtraKeys_IsReadWithoutACopyOrWarning()
    {
        File.WriteAllText(SavePath, ValidText(9).Replace("{\"coin\":9,", "{\"newerField\":[1,2,3],\"coin\":9,"));
        var manager = NewManager();
        Assert.Equal(9, manager.saveData.coin);
        Assert.Null(manager.DamagedCopyPath);
        Assert.Equal(new[] { FileName }, FolderEntries());
        Assert.Equal(0, CountLogged(LogType.Warning));
    }

    [Fact]
    public void DamagedCopies_NeverOverwriteAnEarlierCopy()
    {
        LocalClock.Source = () => new DateTime(2024, 1, 2, 3, 4, 5);
        var copies = new List<string>();
        foreach (string damaged in new[] { "first", "second", "third" })
        {
            File.WriteAllText(SavePath, damaged);
            // The clock stands still, so all three copies want the same name and the later ones
            // take -2 and -3. IsType also fails when no copy was made.
            copies.Add(Assert.IsType<string>(NewManager().DamagedCopyPath));
        }

        string stem = SavePath + ".corrupt-20240102-030405";
        Assert.Equal(new[] { stem, stem + "-2", stem + "-3" }, copies);
        Assert.Equal(new[] { "first", "second", "third" }, copies.Select(File.ReadAllText));
    }

    [Fact]
    public void DamagedFile_ThatCannotBeCopied_IsNotOverwrittenUntilACopyExists()
    {
        LocalClock.Source = () => new DateTime(2024, 1, 2, 3, 4, 5);
        string stem = SavePath + ".corrupt-20240102-030405";
        Directory.CreateDirectory(stem);
        // Folders occupy the plain name and the suffixes -2 to -999, which leaves the manager no
        // free name for its copy.
        for (int n = 2; n < 1000; n++) Directory.CreateDirectory($"{stem}-{n}");
        File.WriteAllText(SavePath, "{\"coin\":44,");

        var manager = NewManager();
        Assert.Equal(44, manager.saveData.coin);
        Assert.Null(manager.DamagedCopyPath);

        // The file still holds the sole copy of the damaged text, so Save gives up rather than
        // destroy it.
        Assert.False(manager.Save());
        Assert.Equal("{\"coin\":44,", File.ReadAllText(SavePath));

        Directory.Delete(stem + "-500");
        // Freeing one name is enough: Save tries the copy again, finds -500, and only then writes
        // the new record.
        Assert.True(manager.Save());
        Assert.Equal(stem + "-500", manager.DamagedCopyPath);
        Assert.Equal("{\"coin\":44,", File.ReadAllText(stem + "-500"));
        Assert.Equal(44, NewManager().saveData.coin);
    }
}
