using System.Diagnostics;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>
/// Starts the real game in a window (under a private Xvfb display when none is given) through the smoke-run tool,
/// which plays a scripted run to its result, and checks the screenshots. Needs Xvfb on machines without a display;
/// .ci/run installs it.
/// </summary>
public class WindowSmokeTest
{
    [Fact]
    public async Task The_game_runs_a_scripted_session_in_a_real_window()
    {
        string game = Repository.Built("tools/SmokeRun", "Mirrowisp.SmokeRun.dll");

        string work = Path.Combine(Path.GetTempPath(), "mirrowisp-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            if (string.IsNullOrEmpty(display) || Environment.GetEnvironmentVariable("MIRROWISP_PRIVATE_DISPLAY") == "1")
            {
                // A free display number, and only once the server takes connections (a busy machine is slow to open it).
                (xvfb, display) = await PrivateDisplay.Start(first: 300);
            }

            using var session = GameSession.Start(game, $"--smoke-test \"{work}\"", display, work);
            var p = session.Process;
            bool done = await session.WaitForExit(180);
            string output = session.Log();
            Assert.True(done, "the game did not finish its scripted session:\n" + output);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
            Assert.True(File.Exists(Path.Combine(work, "play.png")), output);
            Assert.True(File.Exists(Path.Combine(work, "result.png")), output);
            Assert.True(File.Exists(Path.Combine(work, "title.png")), output);
            Assert.True(File.Exists(Path.Combine(work, "title-after-run.png")), output);
            Assert.True(File.Exists(Path.Combine(work, "data", "Mirrowisp", "Save Data.json")), "the run's result was not saved:\n" + output);
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
            PrivateDisplay.Stop(xvfb, display);
        }
    }
}
