using System.Diagnostics;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>Real key and mouse events, and window searches, on a test's own display through xdotool.</summary>
internal static class Xdotool
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(20);

    /// <summary>Runs xdotool with <paramref name="arguments"/> on <paramref name="display"/>; fails the test when it fails.</summary>
    public static async Task<string> Run(string display, string arguments)
    {
        var (exitCode, output, error) = await Ask(display, arguments);
        Assert.True(exitCode == 0, $"xdotool {arguments} failed (exit {exitCode}): {error}");
        return output;
    }

    /// <summary>
    /// Runs a question that may have no answer yet (a search that finds nothing, the geometry of a window being
    /// remade) and returns its exit code and what it printed, for the caller to judge; fails the test only when
    /// xdotool cannot be started or does not finish.
    /// </summary>
    public static async Task<(int ExitCode, string Output, string Error)> Ask(string display, string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var x = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (install the xdotool package)");
        // Both pipes are read together: one left unread could fill and hold xdotool up.
        var stdout = x.StandardOutput.ReadToEndAsync();
        var stderr = x.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Longest);
        try { await x.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            x.Kill();
            Assert.Fail($"xdotool {arguments} did not finish within {Longest.TotalSeconds:0} s");
        }
        return (x.ExitCode, await stdout, await stderr);
    }
}
