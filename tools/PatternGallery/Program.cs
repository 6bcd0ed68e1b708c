using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Tools.PatternGallery;

/// <summary>
/// Shows the shooters' firing patterns in the game window, one labelled setting after another (arrow keys or
/// Space to move on). With --shots it plays each pattern for a while, saves a screenshot of it and exits.
/// Usage: PatternGallery [--shots folder] [--seconds per pattern (default 5, 2.5 with --shots)]
/// </summary>
public static class Program
{
    private static readonly string[] ValueOptions = { "--shots", "--seconds" };

    public static int Main(string[] args) => ToolArguments.Run("PatternGallery", () => Show(args));

    private static int Show(string[] args)
    {
        var a = new ToolArguments(args, ValueOptions, Array.Empty<string>());
        float seconds = a.Number("--seconds", float.NaN, 0.05f, 3600f);
        string? shots = a.Text("--shots") is { } folder ? ToolArguments.WritableFolder("--shots", folder) : null;

        var world = new World();
        World.Current = world;
        var art = ArtLibrary.Build();
        RaylibHost.FontCharacters = string.Concat(Game.Content.PatternGallery.All.Select(p => p.Label + p.Detail));
        using var host = new RaylibHost(world, "Mirrowisp - pattern gallery", 720, 1280, withAudio: false);
        world.Time.TargetFrameRate = 60;
        var gallery = Game.Content.PatternGallery.Build(world, CombatArt.From(art), art);

        if (shots == null)
        {
            gallery.Director.secondsPerPattern = float.IsNaN(seconds) ? 5f : seconds;
            host.Run();
            return 0;
        }

        gallery.Director.secondsPerPattern = 0f;   // this loop moves on
        float perPattern = float.IsNaN(seconds) ? 2.5f : seconds;
        for (int i = 0; i < gallery.Patterns.Count; i++)
        {
            gallery.Show(i);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int frames = 0;
            while (clock.Elapsed.TotalSeconds < perPattern && host.Step()) frames++;
            string file = Path.Combine(shots, $"{i + 1:00}-{Slug(gallery.Patterns[i].Label)}.png");
            host.RequestScreenshot(file);
            if (!host.Step()) return 1;
            Console.WriteLine($"{file}: {gallery.Pool.activeBulletsList.Count} bullets in flight after {frames} frames; {host.FrameTimes}");
        }
        return 0;
    }

    private static string Slug(string label) =>
        new string(label.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
}
