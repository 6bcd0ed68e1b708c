using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>
/// A player with only a keyboard, in the real window: title → stage select → character → run → pause → settings →
/// result → retry → result → ranking (two of its tables) → main menu → settings' keys (a rebinding, a refused one) → quit, pressed as real key events through the X server
/// (xdotool) under a private Xvfb display. The game reports every move of the keys' focus on standard output
/// (--report-focus) and ends each run by a hit after a few seconds of play (--end-runs-after), so the test knows
/// where the focus is at each step. Needs Xvfb and xdotool; .ci/run installs them.
/// </summary>
public class KeyboardPathWindowTest
{
    [Fact]
    public async Task Every_step_from_the_title_to_quitting_works_with_only_a_keyboard()
    {
        string root = Repository.Root();
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string game = Path.Combine(root, "src", "Game", "bin", config, "net10.0", "Mirrowisp.dll");
        Assert.True(File.Exists(game), $"game not built at {game}");

        string work = Path.Combine(Path.GetTempPath(), "mirrowisp-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        Process? xvfb = null, p = null;
        string? display = null;
        var lines = new BlockingCollection<string>();
        var output = new ConcurrentQueue<string>();
        try
        {
            // Always a display of its own (keys typed into a shared one could reach another window), used only once
            // its server takes connections.
            (xvfb, display) = await PrivateDisplay.Start(first: 160);

            var psi = new ProcessStartInfo("dotnet", $"\"{game}\" --report-focus --end-runs-after 3")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(game),
            };
            psi.Environment["DISPLAY"] = display;
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(work, "data");
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(work, "cache");
            p = Process.Start(psi)!;
            p.OutputDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); lines.Add(e.Data); } };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue("err: " + e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            string Log() => string.Join("\n", output);

            // Waits for the focus to reach a widget whose path ends so; the lines before it are passed over.
            async Task At(string path, double seconds = 20)
            {
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
                while (DateTime.UtcNow < until)
                {
                    if (lines.TryTake(out var line, 100))
                    {
                        if (line.StartsWith("focus: ", StringComparison.Ordinal) && line.EndsWith(path, StringComparison.Ordinal)) return;
                    }
                    else if (p.HasExited) break;
                }
                Assert.Fail($"the focus never reached {path}:\n{Log()}");
            }

            async Task Press(params string[] keys)
            {
                foreach (var k in keys)
                {
                    // Held over a few frames, as a finger does: the window reads the keys once per frame.
                    await Xdotool.Run(display, $"keydown {k}");
                    await Task.Delay(150);
                    await Xdotool.Run(display, $"keyup {k}");
                    await Task.Delay(150);
                }
            }

            await At("Title Canvas/Main Menu/Start", 90);   // a cold start builds the content first
            string window = (await Xdotool.Run(display, "search --sync --name ^Mirrowisp$")).Split('\n')[0].Trim();
            await Xdotool.Run(display, $"windowfocus {window}");
            await Task.Delay(700);   // the opening fade

            await Press("Return");
            await At("Stage Select/Choose Ninja");
            await Task.Delay(300);
            await Press("Return");
            await At("Character Select/Start");
            await Task.Delay(300);
            await Press("Return");
            await At("(none)");                          // the run: no menu, the keys belong to the ninja

            await Task.Delay(500);
            await Press("Escape");
            await At("HUD/Paused/RESUME");
            await Press("Down");
            await At("HUD/Paused/SETTINGS");
            await Press("Return");
            await At("HUD/Settings/Music Slider");
            await Press("Left", "Left", "Down");          // music 50% → 40%, then on to the effects
            await At("HUD/Settings/Effects Slider");
            await Press("Escape");                        // back to the pause menu
            await At("HUD/Paused/RESUME");
            await Press("Escape");                        // and back into the run
            await At("(none)");

            await At("HUD/Result/Restart");               // the hit after three seconds of play
            await Task.Delay(900);                        // presses wait a moment on a fresh result
            await Press("Return");                        // retry
            await At("(none)");
            await At("HUD/Result/Restart");
            await Task.Delay(900);
            await Press("Down");
            await At("HUD/Result/Share");
            await Press("Right");
            await At("HUD/Result/Leaderboard");
            await Press("Return");                        // the stage's ranking
            await At("Leaderboard Screen/Panel/Tab 1");
            await Press("Right");                         // the next stage's table
            await At("Leaderboard Screen/Panel/Tab 2");
            await Press("Escape");                        // closes the ranking
            await At("HUD/Result/Leaderboard");
            await Press("Escape");                        // back on the result: to the menu
            await At("Character Select/Start");
            await Task.Delay(400);
            await Press("Escape");
            await At("Stage Select/Choose Ninja");
            await Task.Delay(400);
            await Press("Escape");
            await At("Main Menu/Start");
            await Task.Delay(400);

            // The keys panel of the settings: the screenshot goes to F9, and pause may not take F9 as well.
            await Press("Down");
            await At("Main Menu/Shop");
            await Press("Right");
            await At("Main Menu/Settings");
            await Press("Return");
            await At("Title Canvas/Settings/Music Slider");
            for (int i = 0; i < 5; i++) await Press("Down");
            await At("Title Canvas/Settings/Keys");
            await Press("Return");
            await At("Key Bindings/MOVE LEFT Key");
            for (int i = 0; i < 6; i++) await Press("Down");
            await At("Key Bindings/PAUSE Key");
            await Press("Down");
            await At("Key Bindings/SCREENSHOT Key");
            await Press("Return", "F9");                  // wait for a key, then take F9
            await Press("Up");
            await At("Key Bindings/PAUSE Key");
            await Press("Return", "F9");                  // refused with a note: the screenshot has it
            await Press("Escape");                        // closes the keys panel
            await At("Title Canvas/Settings/Keys");
            await Press("Escape");                        // and the settings: back on the button that opened them
            await At("Main Menu/Settings");
            string shots = Path.Combine(work, "data", "Mirrowisp", "Screenshots");
            await Press("F12");                           // no longer the screenshot key
            await Task.Delay(1000);
            Assert.False(Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length > 0, "F12 still took a screenshot:\n" + Log());
            await Press("F9");
            for (int i = 0; i < 100 && !(Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 1); i++) await Task.Delay(100);
            Assert.True(Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 1, "F9 took no screenshot:\n" + Log());
            await Task.Delay(400);

            await Press("Escape");                        // "quit the game?"
            await At("Quit Question/Box/No");
            await Press("Left");
            await At("Quit Question/Box/Yes");
            await Press("Return");

            using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15)))
            {
                try { await p.WaitForExitAsync(timeout.Token); }
                catch (OperationCanceledException) { Assert.Fail("the window did not close after yes:\n" + Log()); }
            }
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{Log()}");

            var save = Path.Combine(work, "data", "Mirrowisp", "Save Data.json");
            Assert.True(File.Exists(save), "nothing was saved:\n" + Log());
            using var json = JsonDocument.Parse(File.ReadAllText(save));
            var r = json.RootElement;
            Assert.Equal(2, r.GetProperty("playData").GetProperty("gamePlayedTimes").GetInt32());
            Assert.Equal(0.4, r.GetProperty("gameSettings").GetProperty("bgmVolume").GetDouble(), 3);
            var keys = r.GetProperty("gameSettings").GetProperty("keys");
            Assert.Equal(("F9", "Escape"), (keys.GetProperty("screenshot").GetString(), keys.GetProperty("pause").GetString()));
        }
        finally
        {
            if (p != null && !p.HasExited) p.Kill(entireProcessTree: true);
            p?.Dispose();
            try { Directory.Delete(work, true); } catch (IOException) { }
            PrivateDisplay.Stop(xvfb, display);
        }
    }
}
