using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Persistence;

/// <summary>
/// A private data folder per test, the log captured, and a headless world to create save managers in.
/// Application and Log are process-wide, so these tests share one collection and never run side by side.
/// </summary>
[Collection(Name)]
public abstract class SaveFolderTest : IDisposable
{
    public const string Name = "Save folder";

    protected string Folder { get; }
    protected List<(string Text, LogType Type)> Logged { get; } = new();
    private readonly Func<DateTime> previousClock = LocalClock.Source;
    private readonly bool previousConsole = Log.WriteToConsole;

    protected SaveFolderTest()
    {
        Folder = Path.Combine(Path.GetTempPath(), "mirrowisp-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Folder;
        Log.WriteToConsole = false;
        Log.MessageReceived += Record;
        SaveDataManager.ForgetSession();
        _ = new HeadlessHost();
    }

    protected static string SavePath => SaveDataManager.GetSaveDataPath();

    protected static SaveDataManager NewManager() => new GameObject("Save Data").AddComponent<SaveDataManager>();

    protected int CountLogged(LogType type) => Logged.Count(l => l.Type == type);

    /// <summary>Names of everything in the data folder, sorted.</summary>
    protected string[] FolderEntries() =>
        Directory.GetFileSystemEntries(Folder).Select(e => Path.GetFileName(e)).Order(StringComparer.Ordinal).ToArray();

    private void Record(string text, string stack, LogType type) => Logged.Add((text, type));

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Log.MessageReceived -= Record;
        Log.WriteToConsole = previousConsole;
        LocalClock.Source = previousClock;
        SaveDataManager.ForgetSession();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
