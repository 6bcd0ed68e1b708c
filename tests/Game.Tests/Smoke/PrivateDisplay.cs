using System.Diagnostics;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>An Xvfb server of the tests' own, on a display number it chose, started and ready for connections.</summary>
internal static class PrivateDisplay
{
    public static async Task<(Process Server, string Display)> Start()
    {
        // -displayfd 1: the server picks an unused number and prints it on standard output when it is ready.
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1080x1920x24 -nolisten tcp")
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })
            ?? throw new InvalidOperationException("Xvfb did not start (install the xvfb package)");
        _ = xvfb.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        string line;
        try { line = await xvfb.StandardOutput.ReadLineAsync(timeout.Token); }
        catch (OperationCanceledException) { line = null; }
        if (line == null || !int.TryParse(line.Trim(), out int number))
        {
            if (!xvfb.HasExited) xvfb.Kill();
            throw new InvalidOperationException($"Xvfb did not report a display (got '{line}')");
        }
        return (xvfb, ":" + number);
    }
}
