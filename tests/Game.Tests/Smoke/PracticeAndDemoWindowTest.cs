using System.Diagnostics;
using Mirrowisp.Game.Persistence;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>
/// In the real window, by real key events (xdotool) under a private Xvfb: the title left alone starts its demo (the
/// log says so and the DEMO mark is on the screen), a key ends it and lands on the title without also pressing the
/// button that had the focus; then a practice level is chosen by the keys alone and the run shows the practice badge.
/// The demo waits 4 s here (--attract-after) instead of 30.
/// </summary>
public class PracticeAndDemoWindowTest
{
    /// <summary>Window pixels inside the DEMO mark and inside the HUD's practice badge (the window is half the reference size).</summary>
    private const int DemoMarkX = 24, DemoMarkY = 44, BadgeX = 172, BadgeY = 46;

    [Fact]
    public async Task The_demo_comes_when_idle_and_goes_on_a_key_and_a_practice_run_is_chosen_by_keys_and_marked()
    {
        string game = Repository.Built("src/Game", "Mirrowisp.dll");

        string work = Path.Combine(Path.GetTempPath(), "mirrowisp-demo-" + Guid.NewGuid().ToString("N"));
        string saveFolder = Path.Combine(work, "data", "Mirrowisp");
        Directory.CreateDirectory(saveFolder);
        // A player who has reached level 35 on the first stage, in English. The arrays are as long as the game writes
        // them, so the title does not report the save as damaged over the screens this test reads.
        static string FirstOnly(int length) => "[true" + string.Concat(Enumerable.Repeat(",false", length - 1)) + "]";
        File.WriteAllText(Path.Combine(saveFolder, "Save Data.json"),
            "{\"coin\":0,\"unlockedCharacters\":" + FirstOnly(SaveData.FreshCharacterSlots) +
            ",\"unlockedStage\":" + FirstOnly(SaveData.FreshStageSlots) + ",\"stageStatsArray\":[{\"highScore\":1000,\"maxLevel\":35}," +
            "{\"highScore\":0,\"maxLevel\":0},{\"highScore\":0,\"maxLevel\":0},{\"highScore\":0,\"maxLevel\":0}],\"playData\":{\"playTime\":{\"hours\":0," +
            "\"minutes\":5,\"seconds\":0},\"gamePlayedTimes\":3,\"damagedTimes\":0,\"collectedPowerUp\":0,\"collecedCoins\":0,\"enemiesDefeated\":0," +
            "\"bossesDefeated\":0},\"gameSettings\":{\"bgmVolume\":0.5,\"seVolume\":0.5,\"touchSensivity\":1.0,\"language\":1},\"isRequestedReview\":false}");
        Process? xvfb = null;
        string? display = null;
        GameSession? started = null;
        try
        {
            (xvfb, display) = await PrivateDisplay.Start(first: 460);
            var session = started = GameSession.Start(game, "--report-focus --attract-after 4", display, work, errorsAsLines: true);
            string Log() => session.Log();
            var seen = new List<string>();

            // Waits for a line that ends so (a focus report, a log line); the lines on the way are kept in seen.
            void Line(string ending, double seconds = 20) =>
                session.WaitForLine(l => l.EndsWith(ending, StringComparison.Ordinal) || l.Contains(ending, StringComparison.Ordinal),
                    $"never saw '{ending}'", seconds, seen.Add);

            Line("focus: Title Canvas/Main Menu/Start", 90);   // a cold start builds the content first
            string window = (await Xdotool.Run(display, "search --sync --name ^Mirrowisp$")).Split('\n')[0].Trim();
            await Xdotool.Run(display, $"windowfocus {window}");
            using var desktop = new X11Desktop(display);
            ulong id = ulong.Parse(window);
            static bool Red((byte r, byte g, byte b) c) => c.r > 100 && c.r > 2 * c.g && c.r > 2 * c.b;

            await Task.Delay(1000);
            var before = desktop.Pixel(id, DemoMarkX, DemoMarkY);
            Assert.False(Red(before), $"the title is red where the DEMO mark goes: {before}");
            // Frames come slowly on a loaded machine under the software renderer: a pixel is watched for a while
            // rather than read once after a fixed delay.
            async Task<(byte r, byte g, byte b)> PixelWhen(int x, int y, bool red, double seconds = 10)
            {
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
                var c = desktop.Pixel(id, x, y);
                while (Red(c) != red && DateTime.UtcNow < until)
                {
                    await Task.Delay(100);
                    c = desktop.Pixel(id, x, y);
                }
                return c;
            }

            Line("attract: the demo starts", 30);
            var mark = await PixelWhen(DemoMarkX, DemoMarkY, red: true);
            Assert.True(Red(mark), $"no DEMO mark on the screen: {mark}\n{Log()}");

            seen.Clear();
            await session.Press("Return");
            Line("attract: the demo ends");
            Line("focus: Title Canvas/Main Menu/Start");
            await Task.Delay(1500);
            seen.AddRange(session.TakeWaiting());
            Assert.DoesNotContain(seen, l => l.Contains("Stage Select", StringComparison.Ordinal));
            Assert.False(Red(await PixelWhen(DemoMarkX, DemoMarkY, red: false)), "the DEMO mark stayed");

            // A practice from the boss of level 30, by keys alone.
            await session.Press("Return");
            Line("focus: Title Canvas/Stage Select/Choose Ninja");
            await Task.Delay(400);
            await session.Press("Down");
            Line("focus: Title Canvas/Stage Select/Practice");
            await session.Press("Return");
            Line("Practice Chooser/Box/Level 5");               // the highest offered, 31
            await session.Press("Left");
            Line("Practice Chooser/Box/Level 4");               // 30, the boss
            await session.Press("Return");
            Line("focus: Title Canvas/Character Select/Start");
            await Task.Delay(400);
            await session.Press("Return");
            Line("practice run from level 30 of stage 1");
            Line("focus: (none)");
            var badge = await PixelWhen(BadgeX, BadgeY, red: true);   // after the scene's opening fade
            Assert.True(Red(badge), $"no practice badge on the HUD: {badge}\n{Log()}");
            Assert.Empty(Directory.GetFiles(saveFolder, "Save Data.json.corrupt-*"));   // the save read as the game writes it
        }
        finally
        {
            started?.Dispose();
            try { Directory.Delete(work, true); } catch (IOException) { }
            PrivateDisplay.Stop(xvfb, display);
        }
    }
}
