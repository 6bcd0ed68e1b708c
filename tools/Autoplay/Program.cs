using System.Diagnostics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Tools.Autoplay;

/// <summary>
/// Plays seeded runs of the main scene without a window and reports, per stage, the level reached (min, median,
/// max), the peak numbers of live bullets and coins, and the time the runs took.
///
///   dotnet run -c Release --project tools/Autoplay -- [--runs 10] [--stages normal,hard,hell] [--max-level 90]
///       [--max-minutes 30] [--character 0] [--interval 5] [--reaction 9] [--verbose] [--trace]
///       [--start-level 1] [--area "Boss: Oni"] [--replays FOLDER] [--allocations] [--window shots/ --seconds 60 --every 5 [--english] [--retry [--retry-from-pause 20]] [--audio]]
///
/// --interval is the number of frames between the pilot's decisions and --reaction how many frames late each takes
/// effect; 1 and 0 give a pilot of inhuman precision, the defaults (a twelfth of a second, 0.15 s late) a good
/// player's. --start-level and --area are for trying one area: a run from a later level is played as a practice from
/// it (rank as far ahead, the power-ups of the way there, recorded as such, so its replay plays again; in the window
/// it is an ordinary run whose first area gets that level, so its result saves as a run's does), and only
/// templates of that name are drawn (which a replay cannot record, so --area is not taken with --replays). --replays keeps the replay of every run in the folder, named by stage and seed
/// (a run is then played on to its result screen), and prints its frame count and the frame of the hit.
/// --allocations sums what the frames of play allocated after each run's first second, by the callback that allocated
/// the most in each frame (or the frame's step, when no callback did), and prints the largest sums per stage. --window plays one run of the first stage in a real window and saves a
/// screenshot every few seconds into the given folder (--english shows the texts in English; --seconds counts real
/// time; --retry starts a new run when one ends (--retry-from-pause: also from the pause menu, after that many seconds of a run) and prints memory, collections and the worst frame each minute; every
/// frame over 20 ms is described with what its steps spent; --audio opens the sound device as the game does; --compare-draw
/// saves each screenshot a second time, "-whole", from the same frame drawn again with every sprite as one quad;
/// --alternate-draw draws every other second with every sprite as one quad and prints the two spreads of the draw apart).
/// </summary>
public static class Program
{
    public sealed record RunResult(int Seed, int Level, bool Survived, int PeakBullets, int PeakCoins, float GameSeconds, double WallSeconds, int Score, string LastArea,
        int[] EffectsMade);

    /// <summary>The kinds of effect, in the pool's order (the first is none).</summary>
    private static readonly ObjectPool.EffectType[] EffectKinds = Enum.GetValues<ObjectPool.EffectType>();

    private static readonly string[] ValueOptions =
        { "--runs", "--stages", "--max-level", "--max-minutes", "--character", "--interval", "--reaction", "--start-level", "--area", "--replays", "--window", "--seconds", "--every", "--retry-from-pause" };
    private static readonly string[] FlagOptions = { "--trace", "--verbose", "--english", "--retry", "--audio", "--compare-draw", "--alternate-draw", "--allocations" };
    private static readonly GameManager.Difficulty[] AllStages = { GameManager.Difficulty.Normal, GameManager.Difficulty.Hard, GameManager.Difficulty.Hell };

    // Read from the command line once, before any run.
    internal static bool Trace { get; private set; }
    /// <summary>With --allocations: what the frames of play allocated, by the callback that allocated the most in each.</summary>
    private static Dictionary<string, (long Bytes, int Frames)>? allocations;
    internal static int Interval { get; private set; } = 5;
    internal static int Reaction { get; private set; } = 9;
    internal static int StartLevel { get; private set; } = 1;
    internal static string? OnlyArea { get; private set; }
    internal static string? ReplayFolder { get; private set; }

    public static int Main(string[] args) => ToolArguments.Run("Autoplay", () => Play(args));

    private static int Play(string[] args)
    {
        Application.ProductName = Mirrowisp.Game.Program.Title;
        var a = new ToolArguments(args, ValueOptions, FlagOptions);
        Trace = a.Has("--trace");
        if (a.Has("--allocations")) allocations = new();
        int runs = a.WholeNumber("--runs", 10, 1, 100_000);
        int maxLevel = a.WholeNumber("--max-level", 90, 1, 1_000_000);
        float maxMinutes = a.WholeNumber("--max-minutes", 30, 1, 100_000);
        int character = a.WholeNumber("--character", 0, 0, 999);
        Interval = a.WholeNumber("--interval", 5, 1, 600);
        StartLevel = a.WholeNumber("--start-level", 1, 1, PracticeRun.MaximumLevel);
        OnlyArea = a.Text("--area");
        Reaction = a.WholeNumber("--reaction", 9, 0, 600);
        int seconds = a.WholeNumber("--seconds", 60, 1, 7 * 24 * 3600), every = a.WholeNumber("--every", 5, 1, 3600);
        bool verbose = a.Has("--verbose");
        var stages = a.EnumList("--stages", AllStages);
        ReplayFolder = a.Text("--replays") is { } replays ? ToolArguments.WritableFolder("--replays", replays) : null;
        if (ReplayFolder != null && OnlyArea != null)
            throw new BadArgumentException("--area cannot be used with --replays: a replay plays with every area, so a run of one area would not play again");
        string? window = a.Text("--window") is { } shots ? ToolArguments.WritableFolder("--window", shots) : null;

        Log.WriteToConsole = verbose;
        var clock = Stopwatch.StartNew();
        // A windowed run starts like the game, from the content cache; headless runs build everything.
        var cache = window != null ? GameContent.DefaultCache() : null;
        var content = GameContent.Build(cache);
        if (cache != null)
        {
            // As the game does at its title: once all is built and written, a cold build's buffers go back.
            content.Completion.Wait();
            cache.Idle().Wait();
            if (cache.Misses > 0) ProcessStats.ReturnFreeMemory();
        }
        Console.WriteLine($"content built in {clock.Elapsed.TotalSeconds:0.0} s; {content.Stages.Regular.Count} regular, {content.Stages.Item.Count} item, {content.Stages.Boss.Count} boss areas");
        int characters = content.Characters.Characters.Length;
        if (character >= characters) throw new BadArgumentException($"--character must be a whole number from 0 to {characters - 1}, not '{character}'");
        if (OnlyArea != null && !content.Stages.Regular.Concat(content.Stages.Item).Concat(content.Stages.Boss).Any(t => t.Name == OnlyArea))
            throw new BadArgumentException($"--area must name a stage area, such as '{(content.Stages.Boss.Count > 0 ? content.Stages.Boss[0].Name : "")}'; there is none called '{OnlyArea}'");

        if (window != null)
            return Windowed.Run(content, cache, stages[0], window, seconds, every, StartLevel, OnlyArea, retry: a.Has("--retry"), english: a.Has("--english"), audio: a.Has("--audio"),
                retryFromPause: a.WholeNumber("--retry-from-pause", 0, 0, 3600), compareDraw: a.Has("--compare-draw"), alternateDraw: a.Has("--alternate-draw"));

        foreach (var stage in stages)
        {
            var results = new List<RunResult>();
            for (int i = 0; i < runs; i++)
            {
                var r = PlayOne(content, stage, seed: 1000 + 7919 * i, character, maxLevel, maxMinutes);
                results.Add(r);
                if (verbose) Console.WriteLine($"  {stage} seed {r.Seed}: level {r.Level}{(r.Survived ? "+" : "")}, score {r.Score}, bullets {r.PeakBullets}, coins {r.PeakCoins}, {r.GameSeconds:0} s of play in {r.WallSeconds:0.0} s{(r.Survived ? "" : ", fell in " + r.LastArea)}");
            }
            Report(stage, results, maxLevel);
            if (allocations != null)
            {
                foreach (var (what, (bytes, count)) in allocations.OrderByDescending(e => e.Value.Bytes).Take(12))
                    Console.WriteLine($"       allocated in play: {bytes / 1024.0,9:0.0} KiB in {count,6} frames, most by {what}");
                allocations.Clear();
            }
        }
        return 0;
    }

    private static string LargestStep(FrameProfile p)
    {
        int best = -1;
        for (int i = 0; i < p.Steps.Count; i++) if (best < 0 || p.StepAllocatedBytes(i) > p.StepAllocatedBytes(best)) best = i;
        return best < 0 ? "-" : p.Steps[best].Name;
    }

    private static void Report(GameManager.Difficulty stage, List<RunResult> results, int maxLevel)
    {
        var levels = results.Select(r => r.Level).OrderBy(l => l).ToArray();
        int median = levels.Length % 2 == 1 ? levels[levels.Length / 2] : (levels[levels.Length / 2 - 1] + levels[levels.Length / 2]) / 2;
        int past30 = results.Count(r => r.Level > 30);
        Console.WriteLine($"{stage,-6} levels min {levels[0]} / median {median} / max {levels[^1]} (cap {maxLevel}); " +
                          $"past 30: {past30}/{results.Count}; peak bullets {results.Max(r => r.PeakBullets)}, peak coins {results.Max(r => r.PeakCoins)}; " +
                          $"play {results.Sum(r => r.GameSeconds) / 60f:0.0} min in {results.Sum(r => r.WallSeconds):0.0} s");
        Console.WriteLine($"       levels: {string.Join(" ", results.Select(r => r.Level + (r.Survived ? "+" : "")))}");
        // The pool makes an effect only when none rests: what it made is the most that were out at once.
        Console.WriteLine($"       effects out at once, at most: {string.Join(", ", EffectKinds.Skip(1).Select(k => $"{k} {results.Max(r => r.EffectsMade[(int)k])}"))}");
    }

    public static RunResult PlayOne(GameContent content, GameManager.Difficulty stage, int seed, int character, int maxLevel, float maxMinutes)
    {
        var wall = Stopwatch.StartNew();
        var folder = ScratchFolder.Create("mirrowisp-autoplay");
        try
        {
            var host = new HeadlessHost();
            var world = host.World;
            World.Current = world;
            Application.PersistentDataPath = folder;
            // The generator seeds from the second of the day; pin it to the run's seed.
            var at = new DateTime(2024, 1, 1).AddSeconds(seed % 86400);
            LocalClock.Source = () => at;
            GameManager.difficulty = stage;
            GameManager.selectedPlayer = character;
            PracticeRun.Level = PracticeLevel(StartLevel);

            var gm = MainScene.Build(world, content);
            Restrict(gm, content, OnlyArea);
            var pilot = new AutoPilot(world, gm) { DecisionInterval = Interval, ReactionFrames = Reaction };
            var profile = allocations != null ? new FrameProfile() : null;
            world.Profile = profile;

            int peakBullets = 0, peakCoins = 0, lastLevel = 0;
            float levelStart = 0f;
            bool dumped = false;
            float limit = maxMinutes * 60f;
            while (world.Time.UnscaledTime < limit)
            {
                pilot.Steer();
                host.Step(1f / 60f);
                // After the first second, which builds and fills what a run needs.
                if (profile != null && allocations != null && world.Time.FrameCount > 60 && profile.FrameAllocatedBytes > 0 && gm.state == GameManager.State.Playing)
                {
                    var c = profile.MostAllocatingCallback;
                    string what = c == null ? "no callback: " + LargestStep(profile) : $"{c.GetType().Name} on {c.GameObject.Name}";
                    allocations.TryGetValue(what, out var sum);
                    allocations[what] = (sum.Bytes + profile.FrameAllocatedBytes, sum.Frames + 1);
                }
                var pool = gm.objectPool;
                if (pool != null)
                {
                    peakBullets = Math.Max(peakBullets, pool.activeBulletsList.Count);
                    peakCoins = Math.Max(peakCoins, pool.activeCoinList.Count);
                }
                if (gm.stageGenerator != null && gm.Require(gm.stageGenerator).level != lastLevel)
                {
                    var pd = gm.Require(gm.saveDataManager).saveData.playData;
                    if (Trace) Console.WriteLine($"    level {lastLevel} took {world.Time.UnscaledTime - levelStart:0.0} s; killed {pd.enemiesDefeated} bosses {pd.bossesDefeated}; next: {gm.Require(gm.stageGenerator).CurrentStage?.Name}");
                    lastLevel = gm.Require(gm.stageGenerator).level;
                    levelStart = world.Time.UnscaledTime;
                }
                var player = gm.player;
                if (Trace && player != null && player.IsDying && !dumped)
                {
                    dumped = true;
                    var pp = player.Transform.Position;
                    Console.WriteLine($"    hit at ({pp.X:0.00}, {pp.Y:0.00}), t {world.Time.UnscaledTime:0.00}");
                    foreach (var b in gm.Require(gm.objectPool).activeBulletsList.Where(b => b.TargetTag == TagNames.Player)
                        .OrderBy(b => System.Numerics.Vector3.Distance(b.Transform.Position, pp)).Take(4))
                        Console.WriteLine($"      bullet {b.bulletType} at ({b.Transform.Position.X:0.00}, {b.Transform.Position.Y:0.00}) v {b.Velocity} r {b.HitRadius:0.00} armed {b.IsArmed}");
                }
                if (gm.state == GameManager.State.Result || (player != null && player.IsDying)) break;
                if (gm.stageGenerator != null && gm.Require(gm.stageGenerator).level > maxLevel) break;
            }
            if (ReplayFolder is { } replays) KeepReplay(host, gm, stage, seed, replays, gm.player != null && gm.player.IsDying ? gm.Require(gm.replayRecorder).FrameCount - 1 : -1);
            int level = gm.stageGenerator?.level ?? 0;
            var effects = EffectKinds.Select(k => gm.Require(gm.objectPool).EffectsMade(k)).ToArray();
            bool survived = gm.player != null && !gm.player.IsDying && gm.state != GameManager.State.Result;
            return new RunResult(seed, Math.Min(level, maxLevel + 1), survived, peakBullets, peakCoins, world.Time.UnscaledTime, wall.Elapsed.TotalSeconds, gm.Require(gm.scoreManager).Score,
                Describe(gm.stageGenerator?.CurrentStage, world.Time.UnscaledTime - levelStart), effects);
        }
        finally
        {
            LocalClock.Source = () => DateTime.Now;
            PracticeRun.Level = 0;
            ScratchFolder.Remove(folder);
        }
    }

    /// <summary>Plays on to the result screen (a few seconds after the hit) and copies the run's replay into the replay folder.</summary>
    private static void KeepReplay(HeadlessHost host, GameManager gm, GameManager.Difficulty stage, int seed, string folder, int hitFrame)
    {
        for (int i = 0; i < 60 * 10 && gm.state != GameManager.State.Result; i++) host.Step(1f / 60f);
        // A run stopped by the level or time limit is kept as one left before its result.
        gm.Require(gm.replayRecorder).Finish();
        var written = gm.Require(gm.replayRecorder).WaitUntilWritten() ?? throw new IOException("the run's replay could not be written");
        string kept = Path.Combine(folder, $"{stage.ToString().ToLowerInvariant()}-{seed}{Mirrowisp.Game.Replays.ReplayFile.Extension}");
        File.Copy(written, kept, overwrite: true);
        // The frame of the hit, counted from 0 as a playback counts it, so a playback can be held against it.
        Console.WriteLine($"replay {kept}: {gm.Require(gm.replayRecorder).FrameCount} frames, " + (hitFrame >= 0 ? $"hit at frame {hitFrame}" : "no hit"));
    }

    /// <summary>
    /// The practice a run from <paramref name="startLevel"/> is (0: an ordinary run from level 1): set before the main
    /// scene is built or reset, as the title's practice chooser sets it, it is what the run's replay records.
    /// </summary>
    public static int PracticeLevel(int startLevel) => startLevel > 1 ? startLevel : 0;

    /// <summary>Draws only the areas named <paramref name="onlyArea"/> (when given).</summary>
    public static void Restrict(GameManager gm, GameContent content, string? onlyArea)
    {
        var g = gm.Require(gm.stageGenerator);
        if (onlyArea != null)
        {
            g.stageTemplates.RemoveAll(t => t.Name != onlyArea);
            g.bossStageTemplates.RemoveAll(t => t.Name != onlyArea);
            if (g.stageTemplates.Count == 0) g.stageTemplates.AddRange(content.Stages.Boss.Where(t => t.Name == onlyArea));
        }
    }

    private static string Describe(Stage? area, float seconds)
    {
        if (area == null || !area.Exists) return "-";
        var boss = area.GetComponentInChildren<BossPhases>() ?? Camera.Main?.GetComponentInChildren<BossPhases>();
        string phase = boss == null ? "" : $", {(boss.CurrentPhase?.Name ?? "entering")}{(boss.Enraged ? " enraged" : "")}";
        return $"{area.Name} ({seconds:0} s in{phase})";
    }
}
