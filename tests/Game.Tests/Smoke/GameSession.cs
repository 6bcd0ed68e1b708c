using System.Collections.Concurrent;
using System.Diagnostics;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>
/// The game started in a window on a test's own display, with a data and cache folder of the test's own: its output
/// read line by line as it comes, and keys pressed as a player presses them. Disposing ends the game if it still runs.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();
    private readonly ConcurrentQueue<string> output = new();

    public string Display { get; }
    public Process Process => process;

    private GameSession(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    /// <summary>
    /// Starts the built game (<paramref name="game"/>, its dll) with <paramref name="arguments"/> on
    /// <paramref name="display"/>, its data and cache under <paramref name="work"/>. Standard output becomes the lines
    /// waited for; standard error goes into the log marked "err: ", and also into the lines when
    /// <paramref name="errorsAsLines"/> (where the game logs what a test waits for).
    /// </summary>
    public static GameSession Start(string game, string arguments, string display, string work, bool errorsAsLines = false)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{game}\" {arguments}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(game),
        };
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(work, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(work, "cache");
        var session = new GameSession(Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start"), display);
        var p = session.process;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) { session.output.Enqueue(e.Data); session.lines.Add(e.Data); } };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            session.output.Enqueue(ErrorMark + e.Data);
            if (errorsAsLines) session.lines.Add(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return session;
    }

    /// <summary>Marks the lines of standard error in <see cref="Output"/> and <see cref="Log"/>.</summary>
    public const string ErrorMark = "err: ";

    /// <summary>Everything the game wrote so far, for failure messages.</summary>
    public string Log() => string.Join("\n", output);

    /// <summary>Every line written so far, standard error marked "err: ".</summary>
    public IEnumerable<string> Output => output;

    /// <summary>Every line written so far as the game wrote it, whichever stream it went to.</summary>
    public IEnumerable<string> Written => output.Select(l => l.StartsWith(ErrorMark, StringComparison.Ordinal) ? l[ErrorMark.Length..] : l);

    /// <summary>
    /// Takes the lines as they come until one <paramref name="matches"/> and returns it; each line taken, that one too,
    /// is handed to <paramref name="taken"/> first. Fails the test with <paramref name="failure"/> and the log when
    /// none comes within <paramref name="seconds"/> or the game ends.
    /// </summary>
    public string WaitForLine(Func<string, bool> matches, string failure, double seconds = 20, Action<string>? taken = null)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (lines.TryTake(out var line, 100))
            {
                taken?.Invoke(line);
                if (matches(line)) return line;
            }
            else if (process.HasExited) break;
        }
        Assert.Fail($"{failure}:\n{Log()}");
        return "";
    }

    /// <summary>
    /// Looks every 100 ms until <paramref name="condition"/> holds (something of the window, a file); fails the test
    /// naming <paramref name="what"/>, with the log, when it does not within <paramref name="seconds"/>.
    /// </summary>
    public async Task Until(Func<Task<bool>> condition, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!await condition())
        {
            if (DateTime.UtcNow >= until) Assert.Fail($"timed out waiting for {what}:\n{Log()}");
            await Task.Delay(100);
        }
    }

    public Task Until(Func<bool> condition, string what, double seconds = 20) => Until(() => Task.FromResult(condition()), what, seconds);

    /// <summary>Waits for the game to end by itself; false when it still runs after <paramref name="seconds"/>.</summary>
    public async Task<bool> WaitForExit(double seconds)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try { await process.WaitForExitAsync(timeout.Token); return true; }
        catch (OperationCanceledException) { return false; }
    }

    /// <summary>The lines that came since the last one taken, taken now.</summary>
    public List<string> TakeWaiting()
    {
        var waiting = new List<string>();
        while (lines.TryTake(out var line)) waiting.Add(line);
        return waiting;
    }

    /// <summary>
    /// Presses each key in turn, held for 150 ms and then left up for as long, as a finger does: the window reads the
    /// keys once per frame, so a tap quicker than a frame could be missed.
    /// </summary>
    public async Task Press(params string[] keys)
    {
        foreach (var k in keys)
        {
            await Xdotool.Run(Display, $"keydown {k}");
            await Task.Delay(150);
            await Xdotool.Run(Display, $"keyup {k}");
            await Task.Delay(150);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
