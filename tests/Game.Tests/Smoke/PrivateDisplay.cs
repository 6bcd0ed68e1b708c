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
    public static void Stop(Process server, string display)
    {
        if (server == null) return;
        using (server)
        {
            if (!server.HasExited && !(SendSignal(server.Id, SigTerm) == 0 && server.WaitForExit(10_000)))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        string lockFile = $"/tmp/.X{display.TrimStart(':')}-lock";
        if (File.Exists(lockFile)) throw new InvalidOperationException($"Xvfb left {lockFile} behind");
    }

    /// <summary>
    /// Starts Xvfb on the first display number from <paramref name="first"/> that no server holds, and waits until its
    /// socket is there: a busy machine may take seconds to open it, and a game started before that finds no display.
    /// Low numbers are left alone, a desktop's own server may use them.
    /// </summary>
    public static async Task<(Process Server, string Display)> Start(int first)
    {
        for (int n = first; n < first + 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1080x1920x24 -nolisten tcp")
                { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })
                ?? throw new InvalidOperationException("Xvfb did not start (install the xvfb package)");
            _ = xvfb.StandardError.ReadToEndAsync();
            _ = xvfb.StandardOutput.ReadToEndAsync();
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < until) await Task.Delay(100);
            if (xvfb.HasExited) continue;   // another server took the number meanwhile
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { xvfb.Kill(); throw new InvalidOperationException($"Xvfb :{n} opened no socket in 30 s"); }
            await Task.Delay(200);          // the socket exists just before the server listens on it
            return (xvfb, ":" + n);
        }
        throw new InvalidOperationException("no free display number for Xvfb");
    }
}
