using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Game;

/// <summary>
/// A scripted session in the real window for the test suite: plays a run with drag and keys, ends it, waits for
/// the result, and writes screenshots. Exits non-zero when the game logged an error or a frame came out blank.
/// </summary>
internal sealed class SmokeRun
{
    private readonly RaylibHost host;
    private readonly string folder;
    private int errors;

    public SmokeRun(RaylibHost host, string folder) { this.host = host; this.folder = folder; }

    public int Run()
    {
        Directory.CreateDirectory(folder);
        host.ReadDeviceInput = false;   // the script is the only input
        Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors++; };
        var w = host.World;
        int frame = 0;
        bool hit = false;
        var shots = new List<string>();
        while (frame < 60 * 14)
        {
            var input = w.Input;
            var gm = GameManager.FindGameManager();
            float t = frame / 60f;
            // 1..6 s: fire and weave with the keyboard; 6..8 s: a relative drag with the mouse as finger 0.
            input.SetKey(Key.Space, t > 1f && t < 8f);
            input.SetKey(Key.Left, t > 2f && t < 3f);
            input.SetKey(Key.Right, t > 3f && t < 4.5f);
            input.SetKey(Key.Up, t > 4.5f && t < 5f);
            if (t > 6f && t < 8f)
            {
                var p = new Vector2(w.ScreenWidth * (0.5f + 0.2f * MathF.Sin(t * 3f)), w.ScreenHeight * 0.3f);
                input.ClearTouches();
                input.AddTouch(new Touch(0, t < 6.02f ? TouchPhase.Began : TouchPhase.Moved, p));
                input.PrimaryButton = true;
            }
            else if (input.PrimaryButton) { input.ClearTouches(); input.PrimaryButton = false; }

            if (frame == 60 * 5) Shot("play.png", shots);
            if (!hit && t > 8.5f && gm?.player != null && gm.player.Exists)
            {
                hit = true;
                gm.player.SendMessage("OnDamaged");   // as an enemy bullet would
            }
            if (frame == 60 * 13) Shot("result.png", shots);
            if (!host.Step()) break;
            frame++;
        }
        host.Step();
        var final = GameManager.FindGameManager();
        Console.WriteLine($"smoke: {frame} frames, state {final?.state}, frame time {host.FrameTimes}, errors {errors}");
        int blank = shots.Count(IsBlank);
        host.Dispose();
        if (blank > 0) { Console.Error.WriteLine($"smoke: {blank} blank screenshot(s)"); return 2; }
        if (errors > 0) { Console.Error.WriteLine($"smoke: {errors} error(s) logged"); return 3; }
        if (final?.state != GameManager.State.Result) { Console.Error.WriteLine("smoke: the run did not reach its result"); return 4; }
        return 0;
    }

    private void Shot(string name, List<string> shots)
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
