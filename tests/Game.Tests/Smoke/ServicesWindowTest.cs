using System.Diagnostics;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>
/// The services in the real window (under a private Xvfb display when none is given): the title's leaderboard
/// and bonus reel in Japanese, then a run on Hell in English with its leaderboard entry, a share and a watched
/// reel, played by the services-run tool, whose scripted session checks each step and exits non-zero on the first
/// that did not happen.
/// </summary>
public class ServicesWindowTest
{
    [Fact]
    public async Task Leaderboards_share_and_the_bonus_reel_work_in_a_real_window()
    {
        string game = Repository.Built("tools/ServicesRun", "Mirrowisp.ServicesRun.dll");

        string work = Path.Combine(Path.GetTempPath(), "mirrowisp-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            if (string.IsNullOrEmpty(display) || Environment.GetEnvironmentVariable("MIRROWISP_PRIVATE_DISPLAY") == "1")
                (xvfb, display) = await PrivateDisplay.Start(first: 160);

            (bool done, int exitCode, string output) = (false, -1, "");
            // A busy machine's X server now and then refuses a connection outright: that one start is tried again.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                (done, exitCode, output) = await RunSession(game, work, display);
                if (done && exitCode == 0 || !output.Contains("Failed to open display")) break;
                await Task.Delay(1000);
            }
            Assert.True(done, "the services session did not finish:\n" + output);
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            string data = Path.Combine(work, "data", "Mirrowisp");
            Assert.Single(Directory.GetFiles(Path.Combine(data, "Screenshots"), "Mirrowisp-*.png"));
            Assert.Contains("\"Stage3\":[{", File.ReadAllText(Path.Combine(data, "Leaderboard.json")));
            Assert.True(Directory.GetFiles(work, "*-result-ranking-*.png").Length == 1, output);
        }
        finally
        {
            // Ended by its signal, so it takes its lock file with it: a killed server holds its number for good.
            PrivateDisplay.Stop(xvfb, display);
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static async Task<(bool done, int exitCode, string output)> RunSession(string game, string work, string display)
    {
        using var session = GameSession.Start(game, $"--services-test \"{work}\"", display, work);
        bool done = await session.WaitForExit(240);
        return (done, done ? session.Process.ExitCode : -1, session.Log());
    }
}
