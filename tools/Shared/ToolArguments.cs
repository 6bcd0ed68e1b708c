using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Mirrowisp.Tools;

/// <summary>A bad command line: the one line that names the argument and what it may be.</summary>
public sealed class BadArgumentException(string message) : Exception(message);

/// <summary>
/// The command line of a tool: options with a value ("--runs 10" or "--runs=10"), flags ("--verbose") and plain
/// arguments, each checked as it is read. Anything wrong throws <see cref="BadArgumentException"/>; <see cref="Run"/>
/// turns that into one line on the error output and exit status 2, instead of a stack trace.
/// </summary>
public sealed class ToolArguments
{
    public const int BadArguments = 2;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);
    private readonly List<string> plain = new();

    /// <param name="valueOptions">Options that take a value.</param>
    /// <param name="flagOptions">Options that stand alone.</param>
    /// <param name="maxPlain">How many plain arguments the tool takes.</param>
    public ToolArguments(string[] args, string[] valueOptions, string[] flagOptions, int maxPlain = 0)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a == "--")
            {
                if (plain.Count >= maxPlain)
                    throw new BadArgumentException(maxPlain == 0 ? $"unexpected argument '{a}' (options start with --)" : $"unexpected argument '{a}': at most {maxPlain} without --");
                plain.Add(a);
                continue;
            }
            int eq = a.IndexOf('=');
            string name = eq > 0 ? a[..eq] : a;
            if (Array.IndexOf(flagOptions, name) >= 0)
            {
                if (eq > 0) throw new BadArgumentException($"{name} takes no value");
                flags.Add(name);
            }
            else if (Array.IndexOf(valueOptions, name) >= 0)
            {
                string? value = eq > 0 ? a[(eq + 1)..] : i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                if (string.IsNullOrEmpty(value)) throw new BadArgumentException($"{name} needs a value");
                values[name] = value;
            }
            else
            {
                var known = valueOptions.Concat(flagOptions).Order(StringComparer.Ordinal);
                throw new BadArgumentException($"unknown option {name}; known: {string.Join(", ", known)}");
            }
        }
    }

    public bool Has(string flag) => flags.Contains(flag);

    public bool Given(string option) => values.ContainsKey(option);

    /// <summary>The option's value, or <paramref name="fallback"/> when it is not given.</summary>
    [return: NotNullIfNotNull(nameof(fallback))]
    public string? Text(string option, string? fallback = null) => values.TryGetValue(option, out var v) ? v : fallback;

    /// <summary>The plain argument at <paramref name="index"/>, or <paramref name="fallback"/>.</summary>
    [return: NotNullIfNotNull(nameof(fallback))]
    public string? Plain(int index, string? fallback = null) => index < plain.Count ? plain[index] : fallback;

    public int WholeNumber(string option, int fallback, int min, int max) =>
        values.TryGetValue(option, out var v) ? ParseInt(option, v, min, max) : fallback;

    public float Number(string option, float fallback, float min, float max)
    {
        if (!values.TryGetValue(option, out var v)) return fallback;
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f < min || f > max)
            throw new BadArgumentException($"{option} must be a number from {Format(min)} to {Format(max)}, not '{v}'");
        return f;
    }

    /// <summary>A comma-separated list of whole numbers, each in range.</summary>
    [return: NotNullIfNotNull(nameof(fallback))]
    public int[]? WholeNumbers(string option, int[]? fallback, int min, int max)
    {
        if (!values.TryGetValue(option, out var v)) return fallback;
        var parts = v.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Any(p => p.Length == 0)) throw new BadArgumentException($"{option} must be a list of whole numbers from {min} to {max} separated by commas, not '{v}'");
        return parts.Select(p => ParseInt(option, p, min, max, list: true)).ToArray();
    }

    /// <summary>One or more names from <paramref name="allowed"/> separated by commas (any case), as the enumeration's values.</summary>
    public T[] EnumList<T>(string option, T[] fallback) where T : struct, Enum
    {
        if (!values.TryGetValue(option, out var v)) return fallback;
        var names = Enum.GetNames<T>().Select(n => n.ToLowerInvariant());
        var result = new List<T>();
        foreach (var part in v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Enum.TryParse<T>(part, ignoreCase: true, out var e) || !Enum.IsDefined(e) || char.IsDigit(part[0]))
                throw new BadArgumentException($"{option} must be one or more of {string.Join(", ", names)} separated by commas, not '{part}'");
            result.Add(e);
        }
        if (result.Count == 0) throw new BadArgumentException($"{option} must name at least one of {string.Join(", ", names)}");
        return result.ToArray();
    }

    /// <summary>Makes the folder when missing and proves that a file can be written in it.</summary>
    public static string WritableFolder(string what, string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BadArgumentException($"{what} must be a folder that can be written; '{folder}' cannot ({e.Message})");
        }
    }

    private static int ParseInt(string option, string text, int min, int max, bool list = false)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        string what = list ? "a list of whole numbers" : "a whole number";
        throw new BadArgumentException($"{option} must be {what} from {min} to {max}, not '{text}'");
    }

    private static string Format(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs a tool's body: a bad argument becomes one line "tool: problem" on the error output and exit status 2.</summary>
    public static int Run(string tool, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (BadArgumentException e)
        {
            Console.Error.WriteLine($"{tool}: {e.Message}");
            return BadArguments;
        }
    }
}

/// <summary>
/// A tool's scratch folder in the system's temporary folder, one per process and removed when the process ends,
/// also on Ctrl+C or a termination signal. A process killed outright cannot clean up; the next tool that asks for
/// a scratch folder of the same kind removes the folders of processes that no longer run.
/// </summary>
public static class ScratchFolder
{
    private static readonly List<string> made = new();
    private static readonly List<PosixSignalRegistration> signals = new();
    private static bool watching;

    /// <summary>A new empty folder named "<paramref name="prefix"/>-pid-..."; the folders of dead processes of that prefix are removed first.</summary>
    public static string Create(string prefix)
    {
        RemoveOrphans(prefix);
        string folder = Path.Combine(Path.GetTempPath(), $"{prefix}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        // Watched before it exists: a signal that comes the moment the folder appears must still find it listed.
        lock (made)
        {
            if (!watching) { WatchExit(); watching = true; }
            made.Add(folder);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Removes a folder made by <see cref="Create"/> now, rather than at exit.</summary>
    public static void Remove(string folder)
    {
        // A run's save, replay and leaderboard may still be on their way into it.
        Mirrowisp.Platform.Core.BackgroundWriter.Shared.Finish(Mirrowisp.Platform.Core.BackgroundWriter.ExitWait);
        TryDelete(folder);
        lock (made) made.Remove(folder);
    }

    private static void WatchExit()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                // Cleans up, then lets the signal end the process as it would have.
                signals.Add(PosixSignalRegistration.Create(signal, _ => RemoveAll()));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    private static void RemoveAll()
    {
        string[] all;
        lock (made) { all = made.ToArray(); made.Clear(); }
        foreach (var folder in all) TryDelete(folder);
    }

    private static void RemoveOrphans(string prefix)
    {
        string[] candidates;
        try { candidates = Directory.GetDirectories(Path.GetTempPath(), prefix + "-*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var folder in candidates)
        {
            string rest = Path.GetFileName(folder)[(prefix.Length + 1)..];
            int dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid != Environment.ProcessId && !IsRunning(pid)) TryDelete(folder);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string folder)
    {
        // A few tries: the tool's own thread may still be writing a file into the folder while a signal cleans up.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Thread.Sleep(20); }
        }
    }
}
