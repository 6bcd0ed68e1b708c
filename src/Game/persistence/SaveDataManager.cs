using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Persistence;

/// <summary>
/// Holds the scene's save record and moves it to and from "Save Data.json". Loads on creation, before any
/// component of the scene reaches its first frame. A file that cannot be read in full never stops the game and is
/// never lost: what can be read is kept, and the original is kept beside it before anything can overwrite it.
/// </summary>
public sealed class SaveDataManager : Component
{
    public const string FileName = "Save Data.json";

    public override int ExecutionOrder => -1;

    /// <summary>The record in memory; other components change it in place, and the next <see cref="Save"/> writes it.</summary>
    public SaveData saveData;

    /// <summary>Where the last load kept the original of a file it could not read in full; null when there was none.</summary>
    public string DamagedCopyPath { get; private set; }

    // A damaged file whose copy could not be made yet; it is not overwritten until the copy exists.
    private string damagedFileWithoutCopy;

    public static string GetSaveDataPath() => Path.Combine(Application.PersistentDataPath, FileName);

    protected override void Awake() => Load();

    /// <summary>Reads the file into <see cref="saveData"/>; a fresh record when there is no file (nothing is written yet).</summary>
    public void Load()
    {
        string path = GetSaveDataPath();
        DamagedCopyPath = null;
        damagedFileWithoutCopy = null;
        if (!File.Exists(path))
        {
            saveData = new SaveData();
            return;
        }

        var faults = new List<string>();
        try
        {
            saveData = SaveDataJson.Read(File.ReadAllBytes(path), faults);
        }
        catch (Exception e)
        {
            // Unreadable from the disk (permissions, I/O), or an unforeseen fault in reading: start fresh.
            faults.Add($"the file could not be read: {e.Message}");
            saveData = new SaveData();
        }
        if (faults.Count == 0) return;

        DamagedCopyPath = SaveFile.KeepDamagedCopy(path, LocalClock.Source());
        if (DamagedCopyPath == null) damagedFileWithoutCopy = path;
        const int listed = 5;
        string summary = string.Join("; ", faults.Take(listed)) + (faults.Count > listed ? $"; and {faults.Count - listed} more" : "");
        Log.Warning($"{path} could not be read in full ({summary}). Kept what could be read; " +
            (DamagedCopyPath != null ? $"the original is kept as {DamagedCopyPath}" : "the original will not be overwritten until a copy of it can be made"));
    }

    /// <summary>Writes <see cref="saveData"/> to the file; false (and logged) when the file could not be written.</summary>
    public bool Save()
    {
        if (saveData == null)
        {
            // Writing a fresh record here would wipe the player's progress on disk.
            Log.Error($"not saving to {GetSaveDataPath()}: there is no record in memory");
            return false;
        }
        return Write(saveData);
    }

    /// <summary>Writes a fresh record to the file. The record in memory stays as it is, so a later save writes it back.</summary>
    public bool DeleteData() => Write(new SaveData());

    private bool Write(SaveData record)
    {
        string path = GetSaveDataPath();
        if (damagedFileWithoutCopy != null)
        {
            if (damagedFileWithoutCopy == path && File.Exists(path))
            {
                string copy = SaveFile.KeepDamagedCopy(path, LocalClock.Source());
                if (copy == null)
                {
                    Log.Error($"not saving over {path}: it could not be read and no copy of it could be kept");
                    return false;
                }
                DamagedCopyPath = copy;
            }
            damagedFileWithoutCopy = null;
        }

        byte[] bytes;
        try
        {
            bytes = SaveDataJson.Write(record);
        }
        catch (Exception e)
        {
            Log.Error($"could not encode the save record: {e}");
            return false;
        }
        return SaveFile.WriteAtomically(path, bytes);
    }
}
