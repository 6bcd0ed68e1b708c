using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>
/// A run of the autopilot on Hell is recorded by the Autoplay tool, then watched in the real window under a private
/// Xvfb display (the game's --watch), worked by real key events (xdotool): pause holds the frame, a step moves one
/// frame, 4× plays faster than 1×, and the playback comes to the hit at the very frame the recording had it, then to
/// the recorded end; Escape leaves to the title. The Replay tool then finds the file matching. The game reports what
/// its replay screen does on standard output (--report-playback). Needs Xvfb and xdotool; .ci/run installs them.
/// </summary>
public partial class ReplayWindowTest
{
    [GeneratedRegex(@"^replay (?<file>.+): (?<frames>\d+) frames, hit at frame (?<hit>\d+)$", RegexOptions.Multiline)]
    private static partial Regex RecordedLine();

    [GeneratedRegex(@"^playback: frame (?<frame>\d+) of (?<total>\d+), speed (?<speed>\d)x, (?<state>\w+)$")]
    private static partial Regex ProgressLine();

    [Fact]
    public async Task A_recorded_Hell_run_plays_back_in_the_window_to_the_same_hit_at_the_same_frame_and_verifies()
    {
        string game = Repository.Built("src/Game", "Mirrowisp.dll");

        string work = Path.Combine(Path.GetTempPath(), "mirrowisp-replay-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        string? display = null;
        GameSession? started = null;
        try
        {
            // The bot's run: a seed whose run falls well before the time limit.
            var (code, recorded) = RunTool(Repository.Built("tools/Autoplay", "Autoplay.dll"), "--runs", "1", "--stages", "hell", "--max-minutes", "4", "--replays", work);
            var m = RecordedLine().Match(recorded);
            Assert.True(code == 0 && m.Success, "no recorded hit:\n" + recorded);
            string file = m.Groups["file"].Value;
            int frames = int.Parse(m.Groups["frames"].Value), hit = int.Parse(m.Groups["hit"].Value);
            Assert.True(hit > 600, $"the run fell at frame {hit}, too soon to try the controls");

            (xvfb, display) = await PrivateDisplay.Start(first: 160);
            var session = started = GameSession.Start(game, $"--watch \"{file}\" --report-playback", display, work);
            var p = session.Process;
            string Log() => session.Log();

            // The latest progress, read from the lines as they come; Until waits for a line that starts so.
            int frame = -1;
            string state = "";
            void Take(string line)
            {
                var g = ProgressLine().Match(line);
                if (g.Success) (frame, state) = (int.Parse(g.Groups["frame"].Value), g.Groups["state"].Value);
            }
            string Until(string start, double seconds = 30) =>
                session.WaitForLine(l => l.StartsWith(start, StringComparison.Ordinal), $"no line '{start}...' came", seconds, Take);
            // The progress a little later: the lines that came meanwhile are read.
            async Task<int> FrameAfter(double seconds)
            {
                await Task.Delay(TimeSpan.FromSeconds(seconds));
                foreach (var line in session.TakeWaiting()) Take(line);
                return frame;
            }

            string opened = Until("playback: opened", 120);   // a cold start builds the content first
            Assert.Contains($": {frames} frames, stage 3,", opened);
            string window = (await Xdotool.Run(display, "search --sync --name ^Mirrowisp$")).Split('\n')[0].Trim();
            await Xdotool.Run(display, $"windowfocus {window}");
            Until("playback: frame", 10);

            // 1×: its pace over two seconds, to hold 4× against.
            int a = await FrameAfter(0.5);
            int b = await FrameAfter(2.0);
            double normal = (b - a) / 2.0;
            Assert.True(normal > 10, $"1x played {normal:0} frames a second:\n{Log()}");

            await session.Press("space");
            int paused = int.Parse((Until("playback: paused at frame")).Split(' ')[^1]);
            Assert.Equal(paused, await FrameAfter(1.0));
            Assert.Equal(paused, await FrameAfter(1.0));   // held: the progress stands still
            Assert.Equal("paused", state);

            await session.Press("period");
            Assert.Equal($"playback: stepped to frame {paused + 1}", Until("playback: stepped"));
            await session.Press("Right");
            Assert.Equal($"playback: stepped to frame {paused + 2}", Until("playback: stepped"));
            Assert.Equal(paused + 2, await FrameAfter(0.7));

            await session.Press("4");
            Until("playback: speed 4x");
            await session.Press("space");
            Until("playback: resumed");
            int c = await FrameAfter(0.5);
            int d = await FrameAfter(2.0);
            double fast = (d - c) / 2.0;
            // Four recorded frames a window frame, give or take a loaded machine's frame rate.
            Assert.True(fast > 2.5 * normal, $"4x played {fast:0} frames a second, 1x {normal:0}:\n{Log()}");

            // The hit comes at the recorded frame, and the playback ends where the recording does.
            Assert.Equal($"playback: hit at frame {hit}", Until("playback: hit at frame", 120));
            string end = Until("playback: ended", 60);
            Assert.StartsWith($"playback: ended at frame {frames}:", end);
            Assert.EndsWith($"hit at frame {hit}", end);
            var windowFrames = session.Output.Where(l => l.StartsWith("playback: window", StringComparison.Ordinal)).ToArray();
            Assert.NotEmpty(windowFrames);
            Console.WriteLine($"replay window test: {frames} frames, hit at {hit}, 1x {normal:0} and 4x {fast:0} frames a second; {windowFrames[^1]}");

            await session.Press("Escape");
            Assert.Equal($"playback: left at frame {frames} of {frames}", Until("playback: left"));
            // Back on the title, the window closes as a desktop closes it.
            using (var desktop = new X11Desktop(display)) desktop.Close(ulong.Parse(window));
            Assert.True(await session.WaitForExit(30), "the game did not close:\n" + Log());
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{Log()}");
            Assert.DoesNotContain(session.Output, l => l.StartsWith("err: ", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal));
            // Watching kept no file of its own: no save, no leaderboard, no replay in the data folder.
            string data = Path.Combine(work, "data", "Mirrowisp");
            Assert.False(Directory.Exists(Path.Combine(data, "Replays")), "watching wrote a replay");
            Assert.False(File.Exists(Path.Combine(data, "Leaderboard.json")), "watching wrote a leaderboard");

            var (verified, report) = RunTool(Repository.Built("tools/Replay", "Replay.dll"), "verify", file);
            Assert.True(verified == 0 && report.Contains("  MATCH", StringComparison.Ordinal), report);
        }
        finally
        {
            started?.Dispose();
            PrivateDisplay.Stop(xvfb, display);
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static (int Code, string Output) RunTool(string dll, params string[] args)
    {
        Assert.True(File.Exists(dll), $"not built: {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = "";
        using var tool = Process.Start(psi)!;
        var stderr = tool.StandardError.ReadToEndAsync();
        string stdout = tool.StandardOutput.ReadToEnd();
        if (!tool.WaitForExit(TimeSpan.FromMinutes(10))) { tool.Kill(entireProcessTree: true); throw new TimeoutException($"{dll} did not finish"); }
        return (tool.ExitCode, stdout + stderr.Result);
    }
}
