using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>An Xvfb server of the tests' own, started and taking connections.</summary>
internal static class PrivateDisplay
{
    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>
    /// Asks the server to end (SIGTERM) and waits for it, so it removes its lock file and socket; a killed server
    /// leaves them behind and holds its display number for good. Only a server that ignores that for 10 s is killed.
    /// Throws when the lock file is still there afterwards.
    /// </summary>
    public static void Stop(Process? server, string? display)
    {
        if (server == null) return;   // none was started: the display is not ours
        using (server)
        {
            if (!server.HasExited && !(SendSignal(server.Id, SigTerm) == 0 && server.WaitForExit(10_000)))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        if (display == null) return;
        string lockFile = $"/tmp/.X{display.TrimStart(':')}-lock";
        if (File.Exists(lockFile)) throw new InvalidOperationException($"Xvfb left {lockFile} behind");
    }

    /// <summary>
    /// Starts Xvfb on the first display number from <paramref name="first"/> that no server holds and returns once a
    /// client can open it. Other test runs on this machine pick numbers at the same time, so the lock file must name
    /// our server (a run that lost the race goes on to the next number). -noreset keeps the server from starting
    /// over each time its last client leaves (the probe here, the game's own display check): a server starting over
    /// refuses the window that connects next. Low numbers are left alone, a desktop's own server may use them.
    /// </summary>
    public static async Task<(Process Server, string Display)> Start(int first)
    {
        for (int n = first; n < first + 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1080x1920x24 -nolisten tcp -noreset")
                { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })
                ?? throw new InvalidOperationException("Xvfb did not start (install the xvfb package)");
            _ = xvfb.StandardError.ReadToEndAsync();
            _ = xvfb.StandardOutput.ReadToEndAsync();
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!xvfb.HasExited && !(Ours(n, xvfb) && File.Exists($"/tmp/.X11-unix/X{n}")) && DateTime.UtcNow < until) await Task.Delay(100);
            if (xvfb.HasExited) continue;   // another server took the number meanwhile
            if (Ours(n, xvfb) && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                await Task.Delay(200);      // the socket exists just before the server listens on it
                if (await Answers(":" + n)) return (xvfb, ":" + n);
            }
            if (SendSignal(xvfb.Id, SigTerm) != 0 || !xvfb.WaitForExit(10_000)) xvfb.Kill();
            xvfb.Dispose();
        }
        throw new InvalidOperationException("no free display number for Xvfb");
    }

    private static bool Ours(int n, Process xvfb)
    {
        try { return File.Exists($"/tmp/.X{n}-lock") && File.ReadAllText($"/tmp/.X{n}-lock").Trim() == xvfb.Id.ToString(); }
        catch (IOException) { return false; }
    }

    /// <summary>Whether a client can open the display; without xdotool to ask with, it is taken on trust.</summary>
    private static async Task<bool> Answers(string display)
    {
        var psi = new ProcessStartInfo("xdotool", "getmouselocation") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        Process? probe;
        try { probe = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { return true; }
        if (probe == null) return true;
        using (probe)
        {
            _ = probe.StandardOutput.ReadToEndAsync();
            _ = probe.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try { await probe.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { probe.Kill(); return false; }
            return probe.ExitCode == 0;
        }
    }
}
