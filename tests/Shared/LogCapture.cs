using Mirrowisp.Platform.Core;

namespace Mirrowisp.Testing;

/// <summary>
/// Keeps what is logged while a test runs, off the console; disposing it stops listening and gives the console back
/// as it was. Lines logged from background threads (cache writers, checks) are kept too. Both test projects compile
/// this one file.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(string Message, LogType Type)> lines = new();
    private readonly bool wroteToConsole;

    public LogCapture()
    {
        wroteToConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageReceived += Note;
    }

    /// <summary>Every line so far, in the order logged.</summary>
    public List<(string Message, LogType Type)> Lines { get { lock (lines) return new(lines); } }

    public List<string> Errors => Of(LogType.Error);
    public List<string> Warnings => Of(LogType.Warning);
    public List<string> WarningsAndErrors { get { lock (lines) return lines.Where(l => l.Type != LogType.Log).Select(l => l.Message).ToList(); } }
    public List<string> Messages { get { lock (lines) return lines.Select(l => l.Message).ToList(); } }

    public List<string> Of(LogType type)
    {
        lock (lines) return lines.Where(l => l.Type == type).Select(l => l.Message).ToList();
    }

    public void Clear() { lock (lines) lines.Clear(); }

    private void Note(string message, string stack, LogType type) { lock (lines) lines.Add((message, type)); }

    public void Dispose()
    {
        Log.MessageReceived -= Note;
        Log.WriteToConsole = wroteToConsole;
    }
}
