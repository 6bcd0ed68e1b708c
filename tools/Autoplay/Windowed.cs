using System.Diagnostics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Tools.Autoplay;

/// <summary>
/// One run in a real window (under Xvfb on a build machine), played by the pilot, with a screenshot every few
/// seconds of play: a way to look at the formations and patterns the headless runs measure. With --retry the
/// pilot starts a new run (through the game's own restart) whenever one ends, until the time is up, so memory,
/// collections and frame times can be watched over a long session; the figures are printed each minute.
/// </summary>
public static class Windowed
{
    /// <summary>Frames whose work (update and draw, without the wait) exceeds this count as hitches.</summary>
    public const float HitchMilliseconds = 20f;
    /// <summary>Slow frames described one per line, at most (a stalled machine would otherwise flood the output).</summary>
    private const int MaxSlowFrameLines = 200;

    public static int Run(GameContent content, ContentCache? cache, GameManager.Difficulty stage, string folder, float seconds, float every,
        int startLevel, string? onlyArea, bool retry, bool english = false, bool audio = false, float retryFromPause = 0f, bool compareDraw = false, bool alternateDraw = false)
    {
        var data = ScratchFolder.Create("mirrowisp-autoplay");
        Application.PersistentDataPath = data;
        var world = new World();
        World.Current = world;
        RaylibHost.SpareFont = GameTexts.SpareFont;
        using var host = new RaylibHost(world, "Mirrowisp autoplay", withAudio: audio, loadFontNow: false) { ReadDeviceInput = false, ReleaseUploadedPixels = true };
        // As the game starts: every character of its texts in the font, every sound effect on the device.
        host.LoadFont(GameTexts.Characters(content), cache);
        foreach (var clip in content.Sounds.Values) world.Audio?.Prepare(clip);
        // A character the font lacks is a hitch of its own: say which. Warnings and errors are told too, with their frame.
        int frames = 0;
        Log.MessageReceived += (message, _, type) =>
        {
            if (type != LogType.Log || message.StartsWith("font: added", StringComparison.Ordinal) || message.StartsWith("render: uploaded", StringComparison.Ordinal))
                Console.WriteLine($"frame {frames}: {message}");
        };
        GameManager.difficulty = stage;
        // Set by the scene's builder on every load (a retry builds it again).
        GameManager? gm = null;
        AutoPilot? pilot = null;
        float runStart = 0f;
        int runs = 0;
        void BeginRun(World w, GameManager made)
        {
            gm = made;
            Program.Restrict(made, content, onlyArea);
            // An ordinary run that starts later, not a practice: the session measures an ordinary run's result (its
            // save and leaderboard entry), and records no replay that would have to play again.
            if (startLevel > 1) made.Require(made.stageGenerator).level = startLevel - 1;
            pilot = new AutoPilot(w, made) { DecisionInterval = Program.Interval, ReactionFrames = Program.Reaction };
            runStart = w.Time.UnscaledTime;
            runs++;
        }
        // A retry resets the built scene as the game's own does; the pilot and the start level are set for each run.
        world.Scenes.Register(GameScenes.Main, w =>
        {
            var made = MainScene.Build(w, content);
            if (english) made.Require(made.saveDataManager).saveData.gameSettings.language = Mirrowisp.Game.Persistence.Language.English;
            BeginRun(w, made);
        }, w =>
        {
            if (!RunReset.TryReset(w) || gm == null) return false;
            BeginRun(w, gm);
            return true;
        });
        GameScenes.HoldCollectionsDuringRuns(world);
        // Every frame measures its steps, so a slow one can be told apart by what it spent its time on.
        var profile = new FrameProfile();
        world.Profile = profile;
        world.Scenes.LoadNow(GameScenes.Main);
        if (gm == null || pilot == null) throw new InvalidOperationException("the main scene did not build its game manager");

        var clock = Stopwatch.StartNew();
        float next = every;
        string? wholeShot = null;
        double nextReport = 60;
        int shot = 0, peakBullets = 0, peakSprites = 0, hitches = 0, areaChanges = 0, lastLevel = -1, slowLines = 0;
        float worstAreaChange = 0f;
        float worstFrame = 0f, worstAverage = 0f;
        string worstWhen = "-";
        bool restarting = false, fromPause = false, wasGrey = false;
        // Every frame's work after each run's first second, for the distribution at the end (allocated once).
        var works = new float[(int)Math.Min(seconds * 240.0, 4_000_000)];
        int worked = 0, collectionsInPlay = 0, playFramesAllocating = 0;
        // What the game allocated on its thread in frames of play, of the result screen, and of retries.
        long playBytes = 0, resultBytes = 0, retryBytesAll = 0;
        var topBytes = new long[5];
        var topWhat = new string[5];
        var pauseAtStart = GC.GetTotalPauseDuration();
        // The draw's parts of the same frames: the world's and the widgets' submission, and the end of drawing (the swap).
        var worldDraws = new float[works.Length];
        var widgetDraws = new float[works.Length];
        var swaps = new float[works.Length];
        // With alternateDraw, which frames drew every sprite as one quad (the machine's load then falls on both alike).
        var drawnWhole = new bool[works.Length];
        // What each frame's quads covered, in windows (1 is every pixel once): blended world, opaque world, widgets.
        var blendedCover = new float[works.Length];
        var opaqueCover = new float[works.Length];
        var widgetCover = new float[works.Length];
        var collectionsAtStart = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        // The frames that began a new run (a retry): their work and what they allocated.
        var retryWork = new List<float>();
        var retryBytes = new List<long>();
        // The frames that ended a run (the result: the save, the replay and the leaderboard are written then).
        var resultWork = new List<float>();
        var lastState = gm.state;
        // The first frame of the process whose fixed step ran the bullet pass with bullets in flight: what its code cost.
        bool firstPassTold = false;
        // Methods compiled on the game's thread in frames of play after each run's first second, and in the rest of the
        // first second (its first frame, which builds or resets the run, apart).
        long compiledInPlay = 0, framesCompiling = 0, mostCompiled = 0, compiledEarly = 0, framesCompilingEarly = 0;
        double compileEarly = 0;
        double compileInPlay = 0;
        string mostCompiledWhen = "-";
        while (true)
        {
            if (clock.Elapsed.TotalSeconds >= seconds) break;
            if (alternateDraw) host.DrawSpritesInParts = (int)clock.Elapsed.TotalSeconds % 2 == 0;
            int runsBefore = runs;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            int collectedBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            var pausedBefore = GC.GetTotalPauseDuration();
            var stateBefore = gm.state;
            int bulletsBefore = gm.Require(gm.objectPool).activeBulletsList.Count;
            long fixedStepsBefore = world.Time.FixedStepCount;
            if (!host.Step()) break;
            frames++;
            if (!firstPassTold && bulletsBefore > 0 && world.Time.FixedStepCount > fixedStepsBefore)
            {
                firstPassTold = true;
                Console.WriteLine($"first bullet pass at frame {frames} (run {runs}, {world.Time.UnscaledTime - runStart:0.0} s into the run, {bulletsBefore} bullets): " +
                                  $"{host.FrameTimes.LastMilliseconds:0.0} ms (update {host.FrameTimes.LastMilliseconds - host.FrameTimes.LastDrawMilliseconds:0.0}, " +
                                  $"draw {host.FrameTimes.LastDrawMilliseconds:0.0}); {profile.Describe()}");
            }
            if (wholeShot != null)
            {
                // The frame just shot (the request is served by the next frame's draw), drawn again with every sprite whole: the two pictures must not differ.
                host.DrawSpritesInParts = false;
                host.RequestScreenshot(wholeShot);
                host.Redraw();
                host.DrawSpritesInParts = true;
                wholeShot = null;
            }
            float work = host.FrameTimes.LastMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (runs != runsBefore) retryBytesAll += frameBytes;
            else if (gm.state == GameManager.State.Result || stateBefore == GameManager.State.Result) resultBytes += frameBytes;
            else
            {
                playBytes += frameBytes;
                if (frameBytes > 0)
                {
                    playFramesAllocating++;
                    // The frames of play that allocated the most, told with what allocated in them.
                    int least = 0;
                    for (int i = 1; i < topBytes.Length; i++) if (topBytes[i] < topBytes[least]) least = i;
                    if (frameBytes > topBytes[least])
                    {
                        topBytes[least] = frameBytes;
                        topWhat[least] = $"{frameBytes} B in frame {frames} (run {runs}, level {gm.Require(gm.stageGenerator).level}, {world.Time.UnscaledTime - runStart:0.0} s in): {profile.Describe()}";
                    }
                }
            }
            // Every collection is told with the moment it fell in: a retry, the result, or the middle of a run.
            if (GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) != collectedBefore)
            {
                string when = runs != runsBefore ? "a retry" : gm.state == GameManager.State.Result && stateBefore != GameManager.State.Result ? "the result's first frame"
                    : gm.state == GameManager.State.Result ? "the result screen" : "play";
                if (when == "play") collectionsInPlay++;
                Console.WriteLine($"collection in frame {frames} ({when}; run {runs}, level {gm.Require(gm.stageGenerator).level}, {world.Time.UnscaledTime - runStart:0.0} s into the run): " +
                                  $"{work:0.0} ms of work, pause {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0.0} ms, " +
                                  $"{CollectionPause.UsedOfBudget / 1048576.0:0.0} MiB of the pause's budget used; {profile.Describe()}");
            }
            if (runs != runsBefore)
            {
                Console.WriteLine($"retry frame {frames} (run {runs}{(fromPause ? ", from the pause menu" : "")}): {work:0.0} ms (update {work - host.FrameTimes.LastDrawMilliseconds:0.0}, " +
                                  $"draw {host.FrameTimes.LastDrawMilliseconds:0.0}); {profile.Describe()}");
                fromPause = false;
                retryWork.Add(work);
                retryBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            }
            // The first second of each run builds and uploads what it needs; after that no frame may hitch.
            int level = gm.Require(gm.stageGenerator).level;
            bool areaChanged = level != lastLevel && lastLevel >= 0;
            lastLevel = level;
            // So is the first frame of each freeze (the grey picture of a hit), whose shader a software renderer may compile then.
            bool grey = profile.CountOf("grayscale frames") > 0;
            if (grey && !wasGrey && slowLines++ < MaxSlowFrameLines)
                Console.WriteLine($"freeze began at frame {frames} (run {runs}, {world.Time.UnscaledTime - runStart:0.0} s into the run): {work:0.0} ms; {profile.Describe()}");
            wasGrey = grey;
            // Every frame that started music is described, slow or not: opening a track must not cost a frame its time.
            if (profile.CountOf("music started") > 0 && slowLines++ < MaxSlowFrameLines)
                Console.WriteLine($"music started at frame {frames} (run {runs}, {world.Time.UnscaledTime - runStart:0.0} s into the run): {work:0.0} ms; {profile.Describe()}");
            // The first second's slow frames are shown too (what a run's start compiles, builds or uploads), but not counted.
            if (world.Time.UnscaledTime - runStart <= 1f && runs == runsBefore && frames > 1 && profile.MethodsCompiled > 0)
            {
                compiledEarly += profile.MethodsCompiled;
                compileEarly += profile.CompileMilliseconds;
                framesCompilingEarly++;
            }
            if (world.Time.UnscaledTime - runStart <= 1f && work > HitchMilliseconds && slowLines++ < MaxSlowFrameLines)
                Console.WriteLine($"slow frame {frames} in the first second of run {runs}: {work:0.0} ms (update {work - host.FrameTimes.LastDrawMilliseconds:0.0}, " +
                                  $"draw {host.FrameTimes.LastDrawMilliseconds:0.0}); {profile.Describe()}");
            if (world.Time.UnscaledTime - runStart > 1f)
            {
                if (areaChanged)
                {
                    areaChanges++;
                    worstAreaChange = Math.Max(worstAreaChange, work);
                    if (work <= HitchMilliseconds && slowLines++ < MaxSlowFrameLines)
                        Console.WriteLine($"area change at frame {frames} (run {runs}, level {level}): {work:0.0} ms; {profile.Describe()}");
                }
                if (work > HitchMilliseconds && slowLines++ < MaxSlowFrameLines)
                    Console.WriteLine($"slow frame {frames} (run {runs}, level {level}{(areaChanged ? ", area changed" : "")}, {world.Time.UnscaledTime - runStart:0.0} s into the run): " +
                                      $"{work:0.0} ms (update {work - host.FrameTimes.LastDrawMilliseconds:0.0}, draw {host.FrameTimes.LastDrawMilliseconds:0.0}); {profile.Describe()}");
                if (work > HitchMilliseconds) hitches++;
                if (profile.MethodsCompiled > 0)
                {
                    compiledInPlay += profile.MethodsCompiled;
                    compileInPlay += profile.CompileMilliseconds;
                    framesCompiling++;
                    if (profile.MethodsCompiled > mostCompiled)
                    {
                        mostCompiled = profile.MethodsCompiled;
                        mostCompiledWhen = $"frame {frames}, run {runs}, {world.Time.UnscaledTime - runStart:0.0} s into it, {profile.CompileMilliseconds:0.0} ms";
                    }
                }
                if (worked < works.Length)
                {
                    worldDraws[worked] = profile.CountOf(RaylibHost.WorldDrawMicroseconds) / 1000f;
                    widgetDraws[worked] = profile.CountOf(RaylibHost.WidgetDrawMicroseconds) / 1000f;
                    swaps[worked] = profile.CountOf(RaylibHost.EndOfDrawingMicroseconds) / 1000f;
                    drawnWhole[worked] = !host.DrawSpritesInParts;
                    blendedCover[worked] = profile.CountOf(RaylibHost.BlendedWorldShare) / 1000f;
                    opaqueCover[worked] = profile.CountOf(RaylibHost.OpaqueWorldShare) / 1000f;
                    widgetCover[worked] = profile.CountOf(RaylibHost.WidgetShare) / 1000f;
                    works[worked++] = work;
                }
                if (work > worstFrame) { worstFrame = work; worstWhen = $"run {runs}, level {gm.Require(gm.stageGenerator).level}, {clock.Elapsed.TotalSeconds:0} s"; }
            }
            if (gm.state == GameManager.State.Result && lastState != GameManager.State.Result)
            {
                resultWork.Add(work);
                Console.WriteLine($"result frame {frames} (run {runs}): {work:0.0} ms (update {work - host.FrameTimes.LastDrawMilliseconds:0.0}, " +
                                  $"draw {host.FrameTimes.LastDrawMilliseconds:0.0}); {profile.Describe()}");
            }
            lastState = gm.state;
            pilot.Steer();
            peakBullets = Math.Max(peakBullets, gm.Require(gm.objectPool).activeBulletsList.Count);
            peakSprites = Math.Max(peakSprites, host.SpritesDrawn);
            if (host.FrameTimes.Count == FrameTimeHistory.Capacity) worstAverage = Math.Max(worstAverage, host.FrameTimes.AverageMilliseconds);
            if (world.Time.UnscaledTime >= next)
            {
                next += every;
                string name = $"{stage}-{shot++:00}-level{gm.Require(gm.stageGenerator).level}";
                host.RequestScreenshot(Path.Combine(folder, name + ".png"));
                if (compareDraw) wholeShot = Path.Combine(folder, name + "-whole.png");
            }
            if (clock.Elapsed.TotalSeconds >= nextReport)
            {
                nextReport += 60;
                Console.WriteLine($"after {clock.Elapsed.TotalSeconds:0} s ({runs} runs, level {gm.Require(gm.stageGenerator).level}): {ProcessStats.Now()}; " +
                                  $"worst frame {worstFrame:0.0} ms ({worstWhen}), {hitches} over {HitchMilliseconds:0} ms in {frames} frames");
            }
            if (gm.state == GameManager.State.Result)
            {
                if (!retry) break;
                if (!restarting) { restarting = true; gm.Restart(); }
            }
            else if (retry && retryFromPause > 0f && !restarting && gm.state == GameManager.State.Playing && world.Time.UnscaledTime - runStart > retryFromPause)
            {
                // As a player who gives up: the pause menu, then retry (the run left is kept as a replay).
                restarting = fromPause = true;
                gm.Pause();
                gm.Restart();
            }
            else if (gm.state != GameManager.State.Paused) restarting = false;
        }
        Console.WriteLine($"{shot} screenshots in {folder}; {runs} runs, level {gm.Require(gm.stageGenerator).level}");
        Console.WriteLine($"peak {peakBullets} bullets, {peakSprites} sprites drawn; worst 2-second average frame {worstAverage:0.0} ms; last: {host.FrameTimes}");
        Console.WriteLine($"worst frame after each run's first second {worstFrame:0.0} ms ({worstWhen}); {hitches} of {frames} frames over {HitchMilliseconds:0} ms");
        Console.WriteLine($"at the end: {ProcessStats.Now()}");
        Console.WriteLine($"compiled after each run's first second: {compiledInPlay} methods in {compileInPlay:0.0} ms over {framesCompiling} frames; " +
                          $"the most in one frame {mostCompiled} ({mostCompiledWhen}); in the rest of each run's first second after its first frame: " +
                          $"{compiledEarly} methods in {compileEarly:0.0} ms over {framesCompilingEarly} frames");
        Console.WriteLine($"{areaChanges} area changes after each run's first second, the worst frame of one {worstAreaChange:0.00} ms");
        if (worked > 0)
        {
            static string SpreadOf(float[] values, int count)
            {
                if (count == 0) return "no frames";
                Array.Sort(values, 0, count);
                float At(double q) => values[Math.Min(count - 1, (int)(q * count))];
                return $"p50 {At(0.5):0.00} ms, p90 {At(0.9):0.00} ms, p99 {At(0.99):0.00} ms, max {values[count - 1]:0.00} ms ({count} frames)";
            }
            if (alternateDraw)
            {
                // Before the spreads below sort the arrays in place.
                foreach (bool whole in new[] { false, true })
                {
                    var work = new List<float>();
                    var swap = new List<float>();
                    double blended = 0, opaque = 0;
                    for (int i = 0; i < worked; i++)
                        if (drawnWhole[i] == whole) { work.Add(works[i]); swap.Add(swaps[i]); blended += blendedCover[i]; opaque += opaqueCover[i]; }
                    int n = Math.Max(1, work.Count);
                    Console.WriteLine($"{(whole ? "every sprite whole" : "large sprites in parts")}: frame work {SpreadOf(work.ToArray(), work.Count)}; " +
                                      $"end of drawing {SpreadOf(swap.ToArray(), swap.Count)}; the world covered {blended / n:0.00} windows blended, {opaque / n:0.00} opaque");
                }
            }
            string Spread(float[] values) => SpreadOf(values, worked);
            int slowSwaps = 0;
            for (int i = 0; i < worked; i++) if (swaps[i] > HitchMilliseconds) slowSwaps++;
            Console.WriteLine($"frame work after each run's first second: {Spread(works)}; {hitches} of {worked} over {HitchMilliseconds:0} ms ({100.0 * hitches / worked:0.0} %)");
            Console.WriteLine($"  world draw {Spread(worldDraws)}; widget draw {Spread(widgetDraws)}");
            Console.WriteLine($"  end of drawing (swap) {Spread(swaps)}; {slowSwaps} over {HitchMilliseconds:0} ms");
            static string Cover(float[] v, int count) => count == 0 ? "-" : $"mean {v.AsSpan(0, count).ToArray().Average():0.00}, max {v.AsSpan(0, count).ToArray().Max():0.00}";
            Console.WriteLine($"  windows covered per frame: world blended {Cover(blendedCover, worked)}, world opaque {Cover(opaqueCover, worked)}, widgets {Cover(widgetCover, worked)}");
        }
        if (retryWork.Count > 0)
        {
            retryWork.Sort();
            retryBytes.Sort();
            Console.WriteLine($"{retryWork.Count} retries: the frame of each took p50 {retryWork[retryWork.Count / 2]:0.0} ms, max {retryWork[^1]:0.0} ms of work " +
                              $"and allocated p50 {retryBytes[retryBytes.Count / 2] / 1024.0:0.0} KiB, max {retryBytes[^1] / 1024.0:0.0} KiB");
        }
        if (resultWork.Count > 0)
            Console.WriteLine($"{resultWork.Count} results: the frame of each took {string.Join(", ", resultWork.Select(w => w.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms of work");
        Console.WriteLine($"allocated by the game's frames: play {playBytes / 1024.0:0.0} KiB ({playFramesAllocating} frames allocated anything), " +
                          $"result screens {resultBytes / 1024.0:0.0} KiB, retries {retryBytesAll / 1024.0:0.0} KiB");
        foreach (var (bytes, what) in topBytes.Zip(topWhat).Where(t => t.First > 0).OrderByDescending(t => t.First)) Console.WriteLine("  " + what);
        Console.WriteLine($"collections during the session (gen 0/1/2): {GC.CollectionCount(0) - collectionsAtStart.Item1}/" +
                          $"{GC.CollectionCount(1) - collectionsAtStart.Item2}/{GC.CollectionCount(2) - collectionsAtStart.Item3}, " +
                          $"pauses {(GC.GetTotalPauseDuration() - pauseAtStart).TotalMilliseconds:0.0} ms; {collectionsInPlay} frames of play had one");
        ScratchFolder.Remove(data);
        return 0;
    }
}
