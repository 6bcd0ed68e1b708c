using System.Diagnostics;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>Real key and mouse events, and window searches, on a test's own display through xdotool.</summary>
internal static class Xdotool
{
    /// <summary>Runs xdotool with <paramref name="arguments"/> on <paramref name="display"/>; fails the test when it fails.</summary>
    public static async Task<string> Run(string display, string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var x = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (install the xdotool package)");
        string stdout = await x.StandardOutput.ReadToEndAsync();
        string stderr = await x.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await x.WaitForExitAsync(timeout.Token);
        Assert.True(x.ExitCode == 0, $"xdotool {arguments} failed: {stderr}");
        return stdout;
    }
}
