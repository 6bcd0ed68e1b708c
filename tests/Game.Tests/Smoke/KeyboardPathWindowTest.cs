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
        string game = Repository.Built("src/Game", "Mirrowisp.dll");

        string work = Path.Combine(Path.GetTempPath(), "mirrowisp-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        string? display = null;
        GameSession? started = null;
        try
        {
            // Always a display of its own (keys typed into a shared one could reach another window), used only once
            // its server takes connections.
            (xvfb, display) = await PrivateDisplay.Start(first: 160);
            var session = started = GameSession.Start(game, "--report-focus --end-runs-after 3", display, work);
            var p = session.Process;
            string Log() => session.Log();

            // Waits for the focus to reach a widget whose path ends so; the lines before it are passed over.
            void At(string path, double seconds = 20) =>
                session.WaitForLine(l => l.StartsWith("focus: ", StringComparison.Ordinal) && l.EndsWith(path, StringComparison.Ordinal),
                    $"the focus never reached {path}", seconds);

            At("Title Canvas/Main Menu/Start", 90);   // a cold start builds the content first
            string window = (await Xdotool.Run(display, "search --sync --name ^Mirrowisp$")).Split('\n')[0].Trim();
            await Xdotool.Run(display, $"windowfocus {window}");
            await Task.Delay(700);   // the opening fade

            await session.Press("Return");
            At("Stage Select/Choose Ninja");
            await Task.Delay(300);
            await session.Press("Return");
            At("Character Select/Start");
            await Task.Delay(300);
            await session.Press("Return");
            At("(none)");                          // the run: no menu, the keys belong to the ninja

            await Task.Delay(500);
            await session.Press("Escape");
            At("HUD/Paused/RESUME");
            await session.Press("Down");
            At("HUD/Paused/SETTINGS");
            await session.Press("Return");
            At("HUD/Settings/Music Slider");
            await session.Press("Left", "Left", "Down");          // music 50% → 40%, then on to the effects
            At("HUD/Settings/Effects Slider");
            await session.Press("Escape");                        // back to the pause menu
            At("HUD/Paused/RESUME");
            await session.Press("Escape");                        // and back into the run
            At("(none)");

            At("HUD/Result/Restart");               // the hit after three seconds of play
            await Task.Delay(900);                        // presses wait a moment on a fresh result
            await session.Press("Return");                        // retry
            At("(none)");
            At("HUD/Result/Restart");
            await Task.Delay(900);
            await session.Press("Down");
            At("HUD/Result/Share");
            await session.Press("Right");
            At("HUD/Result/Leaderboard");
            await session.Press("Return");                        // the stage's ranking
            At("Leaderboard Screen/Panel/Tab 1");
            await session.Press("Right");                         // the next stage's table
            At("Leaderboard Screen/Panel/Tab 2");
            await session.Press("Escape");                        // closes the ranking
            At("HUD/Result/Leaderboard");
            await session.Press("Escape");                        // back on the result: to the menu
            At("Character Select/Start");
            await Task.Delay(400);
            await session.Press("Escape");
            At("Stage Select/Choose Ninja");
            await Task.Delay(400);
            await session.Press("Escape");
            At("Main Menu/Start");
            await Task.Delay(400);

            // The keys panel of the settings: the screenshot goes to F9, and pause may not take F9 as well.
            await session.Press("Down");
            At("Main Menu/Shop");
            await session.Press("Right");
            At("Main Menu/Settings");
            await session.Press("Return");
            At("Title Canvas/Settings/Music Slider");
            for (int i = 0; i < 5; i++) await session.Press("Down");
            At("Title Canvas/Settings/Keys");
            await session.Press("Return");
            At("Key Bindings/MOVE LEFT Key");
            for (int i = 0; i < 6; i++) await session.Press("Down");
            At("Key Bindings/PAUSE Key");
            await session.Press("Down");
            At("Key Bindings/SCREENSHOT Key");
            await session.Press("Return", "F9");                  // wait for a key, then take F9
            await session.Press("Up");
            At("Key Bindings/PAUSE Key");
            await session.Press("Return", "F9");                  // refused with a note: the screenshot has it
            await session.Press("Escape");                        // closes the keys panel
            At("Title Canvas/Settings/Keys");
            await session.Press("Escape");                        // and the settings: back on the button that opened them
            At("Main Menu/Settings");
            string shots = Path.Combine(work, "data", "Mirrowisp", "Screenshots");
            await session.Press("F12");                           // no longer the screenshot key
            await Task.Delay(1000);
            Assert.False(Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length > 0, "F12 still took a screenshot:\n" + Log());
            await session.Press("F9");
            await session.Until(() => Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 1, "a screenshot taken by F9", 10);
            await Task.Delay(400);

            await session.Press("Escape");                        // "quit the game?"
            At("Quit Question/Box/No");
            await session.Press("Left");
            At("Quit Question/Box/Yes");
            await session.Press("Return");

            Assert.True(await session.WaitForExit(15), "the window did not close after yes:\n" + Log());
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
            started?.Dispose();
            try { Directory.Delete(work, true); } catch (IOException) { }
            PrivateDisplay.Stop(xvfb, display);
        }
    }
}
