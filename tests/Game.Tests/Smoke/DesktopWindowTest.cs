using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>
/// The real game in a real window under a private Xvfb, driven by real key events (xdotool) and by what a desktop
/// does to a window (focus, minimising, the close button): screenshots, fullscreen and back, pausing on focus loss
/// and on minimising, the window's place kept across starts, an impossible stored window, and a quiet start without
/// a sound device. Needs Xvfb and xdotool; .ci/run installs them.
/// </summary>
public sealed class DesktopWindowTest(ITestOutputHelper output)
{
    [Fact]
    public async Task Window_keys_focus_and_placement_work_in_a_real_window()
    {
        string dll = Repository.Built("src/Game", "Mirrowisp.dll");

        string work = Path.Combine(Path.GetTempPath(), "mirrowisp-desktop-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        string? display = null;
        string[] lastLines = Array.Empty<string>();
        try
        {
            (xvfb, display) = await PrivateDisplay.Start(first: 300);

            // ---- first start: screenshots, fullscreen, pauses, a moved window kept by the close button
            using (var game = await GameWindow.Start(dll, display, work))
            {
                var session = game.Session;
                using var desktop = new X11Desktop(display);
                Assert.Equal((540, 960), await game.Size());
                var place = await game.Place();

                await session.Press("F12");
                await Task.Delay(150);   // two frames apart: presses within one frame are one press
                await session.Press("F12");
                string shots = Path.Combine(data, "Mirrowisp", "Screenshots");
                await session.Until(() => Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 2, "two screenshots");
                foreach (var f in Directory.GetFiles(shots))
                    Assert.Matches(@"Mirrowisp-\d{8}-\d{6}(-\d+)?\.png$", f);
                Assert.True(new FileInfo(Directory.GetFiles(shots)[0]).Length > 10_000, "the screenshot is too small to be the window");

                await session.Press("F11");
                await session.Until(async () => await game.Size() == (1080, 1920), "fullscreen on the monitor");
                Assert.Equal((0, 0), await game.Place());
                var timed = new Regex(@"first frame at 1080×1920 shown ([\d.]+) ms");
                var shown = timed.Match(session.WaitForLine(timed.IsMatch, "no first frame at the fullscreen size"));
                output.WriteLine($"F11 to the first frame at the new size: {shown.Groups[1].Value} ms");
                await Task.Delay(500);
                await session.Press("alt+Return");
                await session.Until(async () => await game.Size() == (540, 960), "back to the window");
                await session.Until(async () => await game.Place() == place, "back at the window's place");

                // Into a run by the keyboard alone (the main step of the title, the stage and the character).
                for (int i = 0; i < 3; i++) { await session.Press("Return"); await Task.Delay(750); }
                await Task.Delay(2500);
                desktop.TakeFocusAway();
                session.WaitForLine(l => l.Contains("run paused: the window lost the focus", StringComparison.Ordinal), "no pause on losing the focus");
                desktop.Focus(game.Window);
                await Task.Delay(1500);
                Assert.DoesNotContain(session.Written, l => l.Contains("resumed"));
                await session.Press("p");   // resume with the pause key
                await Task.Delay(650);
                desktop.Minimise(game.Window);
                session.WaitForLine(l => l.Contains("run paused: the window was minimised", StringComparison.Ordinal), "no pause on minimising");
                desktop.Restore(game.Window);

                await Xdotool.Run(display, $"windowmove {game.Window} 60 80");
                await session.Until(async () => await game.Place() == (60, 80), "the window moved");
                await Task.Delay(500);
                desktop.Close(game.Window);
                Assert.True(await session.WaitForExit(20), "the game did not close on the close button:\n" + session.Log());
                Assert.Equal(0, session.Process.ExitCode);
                Assert.DoesNotContain(session.Written, l => l.Contains("ALSA") || l.StartsWith("WARNING: AUDIO"));
                Assert.True(session.Written.Count(l => l.Contains("audio")) <= 1, session.Log());
                lastLines = session.Written.ToArray();
            }
            string save = File.ReadAllText(Path.Combine(data, "Mirrowisp", "Save Data.json"));
            Assert.True(save.Contains("\"window\":{\"x\":60,\"y\":80,\"width\":540,\"height\":960,\"fullscreen\":false}"),
                "the moved window was not saved: " + Regex.Match(save, "\"gameSettings\".*").Value + "\n" + string.Join("\n", lastLines));

            // ---- second start: the window comes back where it was left
            using (var game = await GameWindow.Start(dll, display, work))
            {
                await game.Session.Until(async () => await game.Place() == (60, 80), "the window restored at its place");
                using (var desktop = new X11Desktop(display)) desktop.Close(game.Window);
                Assert.True(await game.Session.WaitForExit(20), "the game did not close:\n" + game.Session.Log());
            }

            // ---- third start: a stored window of 1 × 1 off every monitor falls back to the default with a note
            File.WriteAllText(Path.Combine(data, "Mirrowisp", "Save Data.json"),
                Regex.Replace(save, "\"window\":\\{[^}]*\\}", "\"window\":{\"x\":-90000,\"y\":-90000,\"width\":1,\"height\":1,\"fullscreen\":false}"));
            using (var game = await GameWindow.Start(dll, display, work))
            {
                var session = game.Session;
                await session.Until(() => session.Written.Any(l => l.Contains("window: the stored window size 1×1 is below the smallest", StringComparison.Ordinal)),
                    "the note on the stored window");
                await session.Until(async () => await game.Size() == (540, 960) && await game.Place() == (270, 480), "the default window, centred");
                Assert.Empty(Directory.GetFiles(Path.Combine(data, "Mirrowisp"), "*.corrupt-*"));
                using (var desktop = new X11Desktop(display)) desktop.Close(game.Window);
                Assert.True(await session.WaitForExit(20), "the game did not close:\n" + session.Log());
            }
        }
        finally
        {
            // Ended by its signal, so it takes its lock file with it: a killed server holds its number for good.
            PrivateDisplay.Stop(xvfb, display);
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>The game started on the test's display (its data and cache under the test's folder) and its window, found and focused.</summary>
    private sealed class GameWindow : IDisposable
    {
        private readonly string display;
        public GameSession Session { get; }
        public ulong Window { get; }

        private GameWindow(GameSession session, string display, ulong window) { Session = session; this.display = display; Window = window; }

        public static async Task<GameWindow> Start(string game, string display, string work)
        {
            // The window's notes (a stored window refused) are warnings, on standard error.
            var session = GameSession.Start(game, "", display, work, errorsAsLines: true);
            try
            {
                session.WaitForLine(l => l.StartsWith("first frame shown", StringComparison.Ordinal), "the first frame never came", 90);   // a cold start builds the content first
                // The window layer may make and drop a window while it starts: take the visible one, the last made.
                var (_, found, _) = await Xdotool.Ask(display, $"search --onlyvisible --pid {session.Process.Id} --name Mirrowisp");
                string? id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                Assert.True(ulong.TryParse(id, out ulong window), "no window found for the game:\n" + session.Log());
                await Xdotool.Run(display, $"windowfocus --sync {window}");
                await Task.Delay(300);
                return new GameWindow(session, display, window);
            }
            catch
            {
                session.Dispose();
                throw;
            }
        }

        // Asked again and again while a window changes: an answer that does not come yet reads as no size or place.
        public async Task<(int width, int height)> Size()
        {
            var m = Regex.Match((await Xdotool.Ask(display, $"getwindowgeometry {Window}")).Output, @"Geometry: (\d+)x(\d+)");
            return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : (-1, -1);
        }

        public async Task<(int x, int y)> Place()
        {
            var m = Regex.Match((await Xdotool.Ask(display, $"getwindowgeometry {Window}")).Output, @"Position: (-?\d+),(-?\d+)");
            return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : (int.MinValue, int.MinValue);
        }

        public void Dispose() => Session.Dispose();
    }
}
