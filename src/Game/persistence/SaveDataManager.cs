using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Persistence;

/// <summary>
/// Holds the scene's save record and moves it to and from "Save Data.json". Loads on creation, before any
/// component of the scene reaches its first frame. A file that cannot be read in full never stops the game and is
/// never lost: what can be read is kept, and the original is kept beside it before anything can overwrite it.
/// The process keeps its own copy of the record as last saved, so progress survives scene changes whatever the
/// disk does: a scene takes that copy when the last save did not reach the disk or the file cannot be read, and
/// every save tries the disk again. The player is told, briefly, when saving stops and starts working. Every write
/// goes through the background writer, so saves land in the order they were made: <see cref="Save"/> waits for its
/// own, <see cref="SaveInBackground"/> (the end of a run, leaving a scene) does not, and a load waits for the writes
/// queued before it.
/// </summary>
public sealed class SaveDataManager : Component
{
    public const string FileName = "Save Data.json";

    public override int ExecutionOrder => -1;

    /// <summary>
    /// The record in memory; other components change it in place, and the next <see cref="Save"/> writes it.
    /// Fresh until <see cref="Load"/> (in Awake) reads the file, so it is never missing.
    /// </summary>
    public SaveData saveData = new();

    /// <summary>A fresh record that never touches the file (the bonus reel's run, which must not change the player's progress).</summary>
    public bool inMemoryOnly;

    /// <summary>Where the last load kept the original of a file it could not read in full; null when there was none.</summary>
    public string? DamagedCopyPath { get; private set; }

    // A damaged file whose copy could not be made yet; it is not overwritten until the copy exists. Process-wide,
    // since the next scene's manager must not overwrite it either.
    private static string? damagedFileWithoutCopy;

    // This process's record as last saved (encoded, so later changes in place do not reach it), and whether that
    // save failed, so that the file holds something older.
    // Shared with the background writer, which notes how each save went.
    private static readonly object sessionGate = new();
    private static string? sessionPath;
    private static byte[]? sessionRecord;
    private static bool sessionUnsaved;
    private static int sessionGeneration;
    // The file whose saves are failing, and why, so the player is told once when it starts and once when it ends.
    private static string? failingPath;
    private static SaveFile.WriteProblem failingProblem;

    public static string GetSaveDataPath() => Path.Combine(Application.PersistentDataPath, FileName);

    protected override void Awake() => Load();

    /// <summary>Reads the file into <see cref="saveData"/>; a fresh record when there is no file (nothing is written yet).</summary>
    public void Load()
    {
        if (inMemoryOnly)
        {
            saveData = new SaveData();
            return;
        }
        string path = GetSaveDataPath();
        DamagedCopyPath = null;
        // A save queued by the scene before may still be on its way to the disk.
        BackgroundWriter.Shared.WaitBeforeReading(path);
        bool readable = ReadFile(path);
        byte[]? record;
        bool unsaved;
        lock (sessionGate)
        {
            record = sessionPath == path ? sessionRecord : null;
            unsaved = sessionUnsaved;
        }
        if (record == null || (readable && !unsaved)) return;
        // The disk holds an older record than this session (its last save failed) or none that can be read.
        saveData = SaveDataJson.Read(record, new List<string>());
        Log.Info(unsaved
            ? $"{path} does not hold this session's latest progress (the last save failed); going on with the progress kept in memory"
            : $"{path} could not be read; going on with this session's progress kept in memory");
    }

    /// <summary>Reads the file into <see cref="saveData"/>; false when it was missing, damaged or unreadable.</summary>
    private bool ReadFile(string path)
    {
        lock (sessionGate) damagedFileWithoutCopy = null;   // looked at afresh below
        if (!File.Exists(path))
        {
            saveData = new SaveData();
            return false;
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
        if (faults.Count == 0) return true;

        DamagedCopyPath = SaveFile.KeepDamagedCopy(path, LocalClock.Source());
        lock (sessionGate) damagedFileWithoutCopy = DamagedCopyPath == null ? path : null;
        const int listed = 5;
        string summary = string.Join("; ", faults.Take(listed)) + (faults.Count > listed ? $"; and {faults.Count - listed} more" : "");
        Log.Warning($"{path} could not be read in full ({summary}). Kept what could be read; " +
            (DamagedCopyPath != null ? $"the original is kept as {DamagedCopyPath}" : "the original will not be overwritten until a copy of it can be made"));
        return false;
    }

    /// <summary>
    /// Writes <see cref="saveData"/> to the file and waits for it; false (and logged) when the file could not be
    /// written. Goes through the game's background writer, so it lands after every write queued before it.
    /// </summary>
    public bool Save()
    {
        if (saveData == null) return NoRecord();
        return WriteAndWait(saveData);
    }

    /// <summary>
    /// Queues the write of <see cref="saveData"/> and returns at once (for a frame that must not wait for the disk).
    /// The record is encoded now, so later changes in place do not reach this write. <paramref name="written"/> runs
    /// on the game's thread in a later frame with whether the file was written; the player is told of a failure then
    /// (a job that threw was logged by the writer and reports nothing).
    /// </summary>
    public void SaveInBackground(Action<bool>? written = null)
    {
        if (saveData == null)
        {
            NoRecord();
            written?.Invoke(false);
            return;
        }
        if (inMemoryOnly)
        {
            written?.Invoke(true);
            return;
        }
        var job = Queue(saveData, GameObject.World, outcome =>
        {
            Apply(outcome);
            written?.Invoke(outcome.Written);
        });
        if (job == null) written?.Invoke(false);
    }

    /// <summary>Writes a fresh record to the file. The record in memory stays as it is, so a later save writes it back.</summary>
    public bool DeleteData() => WriteAndWait(new SaveData());

    private static bool NoRecord()
    {
        // Writing a fresh record here would wipe the player's progress on disk.
        Log.Error($"not saving to {GetSaveDataPath()}: there is no record in memory");
        return false;
    }

    private bool WriteAndWait(SaveData record)
    {
        if (inMemoryOnly) return true;
        var job = Queue(record, null, null);
        if (job == null) return false;
        // Still queued after the wait: it lands later, and the next scene goes on from the record kept in memory meanwhile.
        if (!BackgroundWriter.Shared.WaitForWrite($"saving to {GetSaveDataPath()}")) return false;
        var outcome = job.Result;
        Apply(outcome);
        return outcome.Written;
    }

    /// <summary>What a queued save did, for the game's thread: the damaged file's copy it made and why it failed, if it did.</summary>
    private readonly record struct SaveOutcome(string Path, bool Written, SaveFile.WriteProblem Problem, string? DamagedCopy);

    /// <summary>Encodes the record now and queues its write; null (logged) when it cannot be encoded.</summary>
    private static Task<SaveOutcome>? Queue(SaveData record, World? reportTo, Action<SaveOutcome>? report)
    {
        string path = GetSaveDataPath();
        byte[] bytes;
        try
        {
            bytes = SaveDataJson.Write(record);
        }
        catch (Exception e)
        {
            Log.Error($"could not encode the save record: {e}");
            return null;
        }
        int generation;
        lock (sessionGate)
        {
            // Whatever the disk does next, the next scene goes on from this record.
            sessionPath = path;
            sessionRecord = bytes;
            sessionUnsaved = true;
            generation = ++sessionGeneration;
        }
        var writer = BackgroundWriter.Shared;
        return reportTo != null && report != null
            ? writer.Enqueue(() => WriteFile(path, bytes, generation), reportTo, report)
            : writer.Enqueue(() => WriteFile(path, bytes, generation));
    }

    /// <summary>On the writer's thread: the file's own steps of a save, with nothing of the scene.</summary>
    private static SaveOutcome WriteFile(string path, byte[] bytes, int generation)
    {
        string? copy = null;
        bool copyFirst;
        lock (sessionGate) copyFirst = damagedFileWithoutCopy == path;
        if (copyFirst && File.Exists(path))
        {
            copy = SaveFile.KeepDamagedCopy(path, LocalClock.Source());
            if (copy == null)
            {
                Log.Error($"not saving over {path}: it could not be read and no copy of it could be kept");
                return new SaveOutcome(path, false, SaveFile.WriteProblem.Other, null);
            }
        }
        lock (sessionGate) damagedFileWithoutCopy = null;

        bool written = SaveFile.WriteAtomically(path, bytes, out var problem);
        lock (sessionGate)
        {
            // A later save queued meanwhile decides for itself.
            if (generation == sessionGeneration) sessionUnsaved = !written;
        }
        return new SaveOutcome(path, written, problem, copy);
    }

    private void Apply(SaveOutcome outcome)
    {
        if (outcome.DamagedCopy != null) DamagedCopyPath = outcome.DamagedCopy;
        Report(outcome.Path, outcome.Problem);
    }

    /// <summary>Tells the player when saving starts failing (and why) and when it works again; nothing while it goes on as before.</summary>
    private static void Report(string path, SaveFile.WriteProblem problem)
    {
        if (problem == SaveFile.WriteProblem.None)
        {
            if (failingPath == null) return;
            failingPath = null;
            PlayerNotices.Show(SaveNotes.WorksAgainJapanese, SaveNotes.WorksAgainEnglish);
            return;
        }
        if (failingPath == path && failingProblem == problem) return;
        failingPath = path;
        failingProblem = problem;
        var (japanese, english) = SaveNotes.Failed(problem, Path.GetDirectoryName(path) ?? path);
        PlayerNotices.Show(japanese, english, 8f);
    }

    /// <summary>
    /// For the first result of a process (see ResultWarmUp): compiles the steps of a save and runs its encoder on a
    /// fresh record; writes nothing, and queues only a job that does nothing.
    /// </summary>
    internal static void WarmUp(World world)
    {
        _ = SaveDataJson.Write(new SaveData());
        BackgroundWriter.Shared.Enqueue(() => new SaveOutcome(string.Empty, true, SaveFile.WriteProblem.None, null), world, _ => { });
        CodeWarmUp.Prepare(typeof(SaveDataManager), nameof(SaveInBackground), nameof(Queue), nameof(WriteFile), nameof(Apply), nameof(Report));
    }

    /// <summary>Forgets this process's record and save troubles, as a new launch would (for tests).</summary>
    internal static void ForgetSession()
    {
        BackgroundWriter.Shared.WaitUntilWritten(BackgroundWriter.ReadWait);
        lock (sessionGate)
        {
            sessionPath = null;
            sessionRecord = null;
            sessionUnsaved = false;
            damagedFileWithoutCopy = null;
        }
        failingPath = null;
        failingProblem = SaveFile.WriteProblem.None;
    }
}

/// <summary>The player's notes about saving, in both languages.</summary>
public static class SaveNotes
{
    public const string WorksAgainJapanese = "保存できるようになりました";
    public const string WorksAgainEnglish = "Saving works again";

    public static (string Japanese, string English) Failed(SaveFile.WriteProblem problem, string folder)
    {
        var (ja, en) = problem switch
        {
            SaveFile.WriteProblem.DiskFull => ("ディスクの空きがありません", "the disk is full"),
            SaveFile.WriteProblem.ReadOnlyDisk => ("ディスクが読み取り専用です", "the disk is read-only"),
            SaveFile.WriteProblem.NoPermission => ("フォルダーに書き込む権限がありません", "no permission to write the folder"),
            _ => ("ファイルに書き込めません", "the file cannot be written"),
        };
        return ($"保存できません: {ja}（進行状況は終了まで保持）\n{folder}", $"Could not save: {en} (progress kept until you quit)\n{folder}");
    }

    /// <summary>Every character of these notes, for the font.</summary>
    public static string Characters()
    {
        var all = new System.Text.StringBuilder(WorksAgainJapanese);
        foreach (var p in Enum.GetValues<SaveFile.WriteProblem>()) all.Append(Failed(p, string.Empty).Japanese);
        return all.ToString();
    }
}
