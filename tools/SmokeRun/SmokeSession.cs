using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Tools.SmokeRun;

/// <summary>
/// A scripted session in the real window for the test suite: through the title's menus into a run, weaving and
/// firing with keys and a mouse drag, a hit, the result, and back to the title. Writes screenshots; exits non-zero
/// when the game logged an error, a frame came out blank or a step of the session did not happen.
/// </summary>
internal sealed class SmokeSession
{
    private readonly RaylibHost host;
    private readonly string folder;
    private readonly List<string> shots = new();
    private int errors;

    public SmokeSession(RaylibHost host, string folder) { this.host = host; this.folder = folder; }

    public int Run()
    {
        Directory.CreateDirectory(folder);
        host.ReadDeviceInput = false;   // the script is the only input
        Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors++; };
        var w = host.World;
        var input = w.Input;
        bool hit = false, backToMenu = false, sawRun = false;
        float runStart = -1f;
        for (int frame = 0; frame < 60 * 24; frame++)
        {
            float t = frame / 60f;
            var gm = GameManager.FindGameManager();
            // Title: Enter three times walks main menu → stage select → character select → start.
            input.SetKey(Key.Enter, gm == null && !backToMenu && (frame == 60 || frame == 100 || frame == 140));
            if (frame == 50) Shot("title.png");

            if (gm != null && runStart < 0f) runStart = t;
            float r = runStart < 0f ? -1f : t - runStart;   // seconds into the run
            sawRun |= gm != null;
            // 1..6 s: fire and weave with the keyboard; 6..8 s: a relative drag with the mouse as finger 0.
            input.SetKey(Key.Space, r > 1f && r < 8f);
            input.SetKey(Key.Left, r > 2f && r < 3f);
            input.SetKey(Key.Right, r > 3f && r < 4f);
            input.SetKey(Key.Up, r > 4f && r < 4.4f);
            if (r > 6f && r < 8f)
            {
                var p = new Vector2(w.ScreenWidth * (0.5f + 0.2f * MathF.Sin(r * 3f)), w.ScreenHeight * 0.3f);
                input.ClearTouches();
                input.AddTouch(new Touch(0, input.PrimaryButton ? TouchPhase.Moved : TouchPhase.Began, p));
                input.PrimaryButton = true;
            }
            else if (input.PrimaryButton) { input.ClearTouches(); input.PrimaryButton = false; }

            if (r >= 5f && !shots.Contains(Path.Combine(folder, "play.png"))) Shot("play.png");
            if (!hit && r > 8.5f && gm?.player != null && gm.player.Exists)
            {
                hit = true;
                gm.player.SendMessage("OnDamaged");   // as an enemy bullet would
            }
            if (gm != null && gm.state == GameManager.State.Result && r > 12f && !backToMenu)
            {
                Shot("result.png");
                backToMenu = true;
                gm.MainManu();
            }
            if (backToMenu && gm == null && TitleManager.FindTitleManager() != null && !shots.Contains(Path.Combine(folder, "title-after-run.png")) && t - runStart > 14.5f)
                Shot("title-after-run.png");
            if (!host.Step()) break;
        }
        host.Step();
        var title = TitleManager.FindTitleManager();
        Console.WriteLine($"smoke: run seen {sawRun}, hit {hit}, back at the title {title != null} ({title?.state}), frame time {host.FrameTimes}, errors {errors}");
        host.ScreenCapture.Flush();   // screenshots are written in the background
        int blank = shots.Count(IsBlank);
        host.Dispose();
        if (blank > 0) { Console.Error.WriteLine($"smoke: {blank} blank screenshot(s)"); return 2; }
        if (errors > 0) { Console.Error.WriteLine($"smoke: {errors} error(s) logged"); return 3; }
        if (!sawRun || !hit || !backToMenu) { Console.Error.WriteLine("smoke: the run did not start, end or reach its result"); return 4; }
        if (title == null || title.state != TitleManager.State.CharacterSelect) { Console.Error.WriteLine("smoke: the title did not come back on the character panel"); return 5; }
        if (shots.Count != 4) { Console.Error.WriteLine($"smoke: {shots.Count} of 4 screenshots taken"); return 6; }
        return 0;
    }

    private void Shot(string name)
    {
        var path = Path.Combine(folder, name);
        host.RequestScreenshot(path);
        shots.Add(path);
    }

    /// <summary>A frame whose pixels are nearly all one colour.</summary>
    private static bool IsBlank(string path)
    {
        if (!File.Exists(path)) return true;
        var img = PngReader.Load(path);
        var seen = new HashSet<int>();
        for (int i = 0; i < img.Rgba.Length && seen.Count < 64; i += 4 * 97)
            seen.Add(img.Rgba[i] << 16 | img.Rgba[i + 1] << 8 | img.Rgba[i + 2]);
        return seen.Count < 16;
    }
}
