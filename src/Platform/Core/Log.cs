namespace Mirrowisp.Platform.Core;

public enum LogType { Log, Warning, Error }

/// <summary>The program's log: lines go to the console and to every subscriber.</summary>
public static class Log
{
    /// <summary>Text, stack trace (may be empty) and type of each line.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Set false to keep the console quiet (tests, benchmarks).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(message, LogType.Log);
    public static void Warning(string message) => Write(message, LogType.Warning);
    public static void Error(string message) => Write(message, LogType.Error);

    private static void Write(string message, LogType type)
    {
        if (WriteToConsole)
        {
            var w = type == LogType.Log ? Console.Out : Console.Error;
            w.WriteLine(type == LogType.Log ? message : $"[{type}] {message}");
        }
        MessageReceived?.Invoke(message, type == LogType.Error ? Environment.StackTrace : string.Empty, type);
    }
}
