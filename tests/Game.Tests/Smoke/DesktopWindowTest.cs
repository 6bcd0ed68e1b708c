using System.Collections.Concurrent;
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
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Window_keys_focus_and_placement_work_in_a_real_window()
    {
        string work = Path.Combine(Path.GetTempPath(), "mirrowisp-desktop-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(work);
        var (xvfb, displayName) = await PrivateDisplay.Start(first: 300);
        var display = new { Name = displayName };
        string[] lastLines = Array.Empty<string>();
        try
        {
            // ---- first start: screenshots, fullscreen, pauses, a moved window kept by the close button
            using (var game = await GameProcess.StartAsync(display.Name, data))
            {
                using var desktop = new X11Desktop(display.Name);
                Assert.Equal((540, 960), game.Size());
                var place = game.Place();

                game.Key("F12");
                await Task.Delay(300);   // two frames apart: presses within one frame are one press
                game.Key("F12");
                string shots = Path.Combine(data, "Mirrowisp", "Screenshots");
                await Until(() => Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 2, game, "two screenshots");
                foreach (var f in Directory.GetFiles(shots))
                    Assert.Matches(@"Mirrowisp-\d{8}-\d{6}(-\d+)?\.png$", f);
                Assert.True(new FileInfo(Directory.GetFiles(shots)[0]).Length > 10_000, "the screenshot is too small to be the window");

                game.Key("F11");
                await Until(() => game.Size() == (1080, 1920), game, "fullscreen on the monitor");
                Assert.Equal((0, 0), game.Place());
                var timed = await game.WaitForLine(@"first frame at 1080×1920 shown ([\d.]+) ms");
                output.WriteLine($"F11 to the first frame at the new size: {timed.Groups[1].Value} ms");
                await Task.Delay(500);
                game.Key("alt+Return");
                await Until(() => game.Size() == (540, 960), game, "back to the window");
                await Until(() => game.Place() == place, game, "back at the window's place");

                // Into a run by the keyboard alone (the main step of the title, the stage and the character).
                for (int i = 0; i < 3; i++) { game.Key("Return"); await Task.Delay(900); }
                await Task.Delay(2500);
                desktop.TakeFocusAway();
                await game.WaitForLine("run paused: the window lost the focus");
                desktop.Focus(game.Window);
                await Task.Delay(1500);
                Assert.DoesNotContain(game.Lines, l => l.Contains("resumed"));
                game.Key("p");   // resume with the pause key
                await Task.Delay(800);
                desktop.Minimise(game.Window);
                await game.WaitForLine("run paused: the window was minimised");
                desktop.Restore(game.Window);

                game.Do("windowmove", "60", "80");
                await Until(() => game.Place() == (60, 80), game, "the window moved");
                await Task.Delay(500);
                desktop.Close(game.Window);
                Assert.True(await game.ExitAsync(), "the game did not close on the close button");
                Assert.Equal(0, game.ExitCode);
                Assert.DoesNotContain(game.Lines, l => l.Contains("ALSA") || l.StartsWith("WARNING: AUDIO"));
                Assert.True(game.Lines.Count(l => l.Contains("audio")) <= 1, string.Join("\n", game.Lines));
                lastLines = game.Lines.ToArray();
            }
            string save = File.ReadAllText(Path.Combine(data, "Mirrowisp", "Save Data.json"));
            Assert.True(save.Contains("\"window\":{\"x\":60,\"y\":80,\"width\":540,\"height\":960,\"fullscreen\":false}"),
                "the moved window was not saved: " + Regex.Match(save, "\"gameSettings\".*").Value + "\n" + string.Join("\n", lastLines));

            // ---- second start: the window comes back where it was left
            using (var game = await GameProcess.StartAsync(display.Name, data))
            {
                await Until(() => game.Place() == (60, 80), game, "the window restored at its place");
                new X11Desktop(display.Name).Close(game.Window);
                Assert.True(await game.ExitAsync());
            }

            // ---- third start: a stored window of 1 × 1 off every monitor falls back to the default with a note
            File.WriteAllText(Path.Combine(data, "Mirrowisp", "Save Data.json"),
                Regex.Replace(save, "\"window\":\\{[^}]*\\}", "\"window\":{\"x\":-90000,\"y\":-90000,\"width\":1,\"height\":1,\"fullscreen\":false}"));
            using (var game = await GameProcess.StartAsync(display.Name, data))
            {
                await game.WaitForLine("window: the stored window size 1×1 is below the smallest");
                await Until(() => game.Size() == (540, 960) && game.Place() == (270, 480), game, "the default window, centred");
                Assert.Empty(Directory.GetFiles(Path.Combine(data, "Mirrowisp"), "*.corrupt-*"));
                new X11Desktop(display.Name).Close(game.Window);
                Assert.True(await game.ExitAsync());
            }
        }
        finally
        {
            // Ended by its signal, so it takes its lock file with it: a killed server holds its number for good.
            PrivateDisplay.Stop(xvfb, displayName);
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static async Task Until(Func<bool> condition, GameProcess game, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Wait) throw new Xunit.Sdk.XunitException($"timed out waiting for {what}:\n{string.Join("\n", game.Lines)}");
            await Task.Delay(100);
        }
    }

    /// <summary>The game's process, its output line by line and its window through xdotool.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process process;
        private readonly string display;
        public readonly ConcurrentQueue<string> Output = new();
        public ulong Window { get; private set; }
        public IEnumerable<string> Lines => Output;
        public int ExitCode => process.ExitCode;

        private GameProcess(Process p, string display) { process = p; this.display = display; }

        public static async Task<GameProcess> StartAsync(string display, string data)
        {
            string root = Repository.Root();
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            string dll = Path.Combine(root, "src", "Game", "bin", config, "net10.0", "Mirrowisp.dll");
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\"")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(dll),
            };
            psi.Environment["DISPLAY"] = display;
            psi.Environment["XDG_DATA_HOME"] = data;
            var g = new GameProcess(Process.Start(psi)!, display);
            g.process.OutputDataReceived += (_, e) => { if (e.Data != null) g.Output.Enqueue(e.Data); };
            g.process.ErrorDataReceived += (_, e) => { if (e.Data != null) g.Output.Enqueue(e.Data); };
            g.process.BeginOutputReadLine();
            g.process.BeginErrorReadLine();
            await Until(() => g.process.HasExited || g.Lines.Any(l => l.StartsWith("first frame shown")), g, "the first frame");
            Assert.False(g.process.HasExited, string.Join("\n", g.Lines));
            // The window layer may make and drop a window while it starts: take the visible one, the last made.
            string? id = g.Ask("search", "--onlyvisible", "--pid", g.process.Id.ToString(), "--name", "Mirrowisp").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            Assert.NotNull(id);
            Assert.True(ulong.TryParse(id, out ulong window), "no window found for the game:\n" + string.Join("\n", g.Lines));
            g.Window = window;
            g.Do("windowfocus", "--sync", id);
            await Task.Delay(300);
            return g;
        }

        // Through XTEST to the focused window: keys sent to a window directly do not carry Alt to the game. Held over
        // a few frames as a finger does: a chord tapped within one frame can reach the game with Alt already up.
        public void Key(string key)
        {
            Do("keydown", key);
            Thread.Sleep(150);
            Do("keyup", key);
        }

        /// <summary>Runs an xdotool command that must work (a key, a move, the focus), adding the window for window commands; fails the test when it does not.</summary>
        public void Do(params string[] args)
        {
            var (code, _, error) = Xdotool(args);
            Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        }

        /// <summary>Runs an xdotool query (a search, the geometry) and returns what it printed; nothing found prints nothing.</summary>
        public string Ask(params string[] args) => Xdotool(args).output;

        private (int code, string output, string error) Xdotool(string[] args)
        {
            var list = new List<string>(args);
            if (args[0] is "windowmove" or "windowsize") list.Insert(1, Window.ToString());
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in list) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (install the xdotool package)");
            var error = p.StandardError.ReadToEndAsync();
            string text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10000)) { p.Kill(); return (-1, text, "timed out"); }
            return (p.ExitCode, text, error.Result);
        }

        public (int width, int height) Size()
        {
            var m = Regex.Match(Ask("getwindowgeometry", Window.ToString()), @"Geometry: (\d+)x(\d+)");
            return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : (-1, -1);
        }

        public (int x, int y) Place()
        {
            var m = Regex.Match(Ask("getwindowgeometry", Window.ToString()), @"Position: (-?\d+),(-?\d+)");
            return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : (int.MinValue, int.MinValue);
        }

        public async Task<Match> WaitForLine(string pattern)
        {
            var re = new Regex(pattern);
            Match? found = null;
            await Until(() => (found = Lines.Select(l => re.Match(l)).FirstOrDefault(m => m.Success)) != null, this, $"a line '{pattern}'");
            return found ?? throw new InvalidOperationException($"no line '{pattern}'");   // Until fails the test first
        }

        public async Task<bool> ExitAsync()
        {
            using var timeout = new CancellationTokenSource(Wait);
            try { await process.WaitForExitAsync(timeout.Token); return true; }
            catch (OperationCanceledException) { return false; }
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
