using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Game;

public static class Program
{
    public const string Title = Launcher.Title;

    public static int Main(string[] args) => Launcher.Run(args);
}

/// <summary>Starts the game: its content, the window, the first scene, then the player's session.</summary>
public static class Launcher
{
    public const string Title = "Mirrowisp";
    /// <summary>How often <c>--diagnostics</c> writes the memory and collection figures.</summary>
    private const double DiagnosticsEverySeconds = 60;

    /// <summary>
    /// Runs the game until its window closes. The scripted sessions of the window tests are given by their tools
    /// (host, folder; their result is the exit code): <paramref name="smokeSession"/> by the smoke run for a
    /// <c>--smoke-test</c> folder, <paramref name="servicesSession"/> by the services run for a <c>--services-test</c>
    /// folder. The game itself plays neither.
    /// </summary>
    public static int Run(string[] args, Func<RaylibHost, string, int>? smokeSession = null,
        Func<RaylibHost, string, int>? servicesSession = null)
    {
        Application.ProductName = Title;
        var arguments = GameArguments.Parse(args, out string? problem);
        if (arguments == null)
        {
            Console.Error.WriteLine($"{Title}: {problem}");
            return GameArguments.BadArguments;
        }
        string? smokeFolder = arguments.SmokeFolder, servicesFolder = arguments.ServicesFolder;
        if (smokeFolder != null && smokeSession == null)
        {
            Console.Error.WriteLine($"{Title}: --smoke-test is played by the smoke-run tool (tools/SmokeRun), not by the game itself");
            return GameArguments.BadArguments;
        }
        if (servicesFolder != null && servicesSession == null)
        {
            Console.Error.WriteLine($"{Title}: --services-test is played by the services-run tool (tools/ServicesRun), not by the game itself");
            return GameArguments.BadArguments;
        }
        bool diagnostics = arguments.Diagnostics, reportFocus = arguments.ReportFocus;
        var runEnder = arguments.EndRunsAfter > 0f ? new RunEnder(arguments.EndRunsAfter) : null;
        if (arguments.AttractAfter > 0f) Mirrowisp.Game.Title.AttractMode.IdleSeconds = arguments.AttractAfter;
        // A scripted session presses no real keys, so on a slow machine the title's idle demo would start in the
        // middle of it and cover the buttons it presses; a given --attract-after still wins.
        else if (smokeFolder != null || servicesFolder != null) Mirrowisp.Game.Title.AttractMode.IdleSeconds = 3600f;

        var started = System.Diagnostics.Stopwatch.StartNew();
        var world = new World();
        World.Current = world;
        var cache = GameContent.DefaultCache();
        // The content loads (or builds) on worker threads while the window and the audio device open.
        RaylibHost.SpareFont = GameTexts.SpareFont;
        var loading = Task.Run(() => GameContent.Build(cache));
        RaylibHost host;
        try { host = new RaylibHost(world, Title, loadFontNow: false) { ReleaseUploadedPixels = true }; }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Mirrowisp: {e.Message}");
            return 1;
        }
        using var hostLifetime = host;
        var content = loading.GetAwaiter().GetResult();
        host.LoadFont(GameTexts.Characters(content), cache);
        // Every sound effect goes to the device now, so no frame of a run waits for a first upload.
        foreach (var clip in content.Sounds.Values) world.Audio.Prepare(clip);
        GameScenes.Register(world, content);
        GameScenes.HoldCollectionsDuringRuns(world);
        if (reportFocus)
            Mirrowisp.Platform.UI.UISystem.Of(world).FocusChanged += w => Console.WriteLine("focus: " + (w == null ? "(none)" : w.GameObject.HierarchyPath));
        if (arguments.ReportPlayback) Replays.ReplayViewer.Report = line => Console.WriteLine(line);
        world.Scenes.LoadNow(GameScenes.FirstScene(world));
        Log.Info($"first scene ready {started.ElapsedMilliseconds} ms after start");
        if (arguments.WatchFile != null) Replays.ReplayScreens.OpenOnStart(world, arguments.WatchFile);

        try
        {
            // A folder without its session was refused above.
            if (smokeFolder != null && smokeSession != null) return smokeSession(host, smokeFolder);
            if (servicesFolder != null && servicesSession != null) return servicesSession(host, servicesFolder);
            if (!host.Step()) return 0;
            // The methods compiled so far tell whether the ahead-of-time code was used (a few hundred) or not (thousands).
            Log.Info($"first frame shown {ProcessStats.SecondsSinceProcessStart() * 1000:0} ms after the process started; " +
                     $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
            if (diagnostics) Log.Info($"diagnostics at the first frame: {ProcessStats.Now()}");
            double nextReport = DiagnosticsEverySeconds;
            // Building content (a cold start) leaves hundreds of megabytes of temporary buffers behind: give them
            // back once, between two frames at the title, when the last track is done and written.
            var settled = content.Completion.ContinueWith(_ => cache.Idle()).Unwrap();
            bool returned = false;
            int framesSinceReport = 0;
            while (host.Step())
            {
                if (!returned && settled.IsCompleted)
                {
                    returned = true;
                    if (cache.Misses > 0) ReturnBuildMemory(diagnostics);
                }
                runEnder?.AfterFrame(world);   // only with --end-runs-after
                // The window's own figures beside the replay screen's lines, every two seconds of frames.
                if (arguments.ReportPlayback && ++framesSinceReport >= FrameTimeHistory.Capacity)
                {
                    framesSinceReport = 0;
                    Console.WriteLine($"playback: window {host.FrameTimes}");
                }
                if (diagnostics && started.Elapsed.TotalSeconds >= nextReport)
                {
                    nextReport += DiagnosticsEverySeconds;
                    Log.Info($"diagnostics after {started.Elapsed.TotalSeconds:0} s: {ProcessStats.Now()}, worst frame {host.FrameTimes.WorstMilliseconds:0.0} ms");
                }
            }
            return 0;
        }
        finally
        {
            // Closing waits for the game's queued writes too (its last save, replay and leaderboard).
            hostLifetime.Dispose();
            // A cold start's cache files may still be on their way to the disk.
            cache.Flush();
        }
    }

    private static void ReturnBuildMemory(bool diagnostics)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ProcessStats.ReturnFreeMemory();
        if (diagnostics) Log.Info($"diagnostics: returned the content build's memory in {clock.ElapsedMilliseconds} ms: {ProcessStats.Now()}");
    }
}
