using System.Diagnostics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Replays;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Tools.Replay;

/// <summary>
/// Checks replays by playing them again without a window, as fast as the machine goes:
///
///   dotnet run -c Release --project tools/Replay -- verify FILE...
///
/// prints, for each file, the stage, level, score and coins the replay reaches beside the recorded ones and whether
/// they match; where the two runs part, the first frame where they do. Exit status 0 only when every file matches;
/// 1 when one does not or cannot be read (its line says why); 2 for bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ToolArguments.Run("Replay", () => Run(args));

    private static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] != "verify")
            throw new BadArgumentException("the first argument must be 'verify', followed by one or more replay files");
        var files = args.Skip(1).ToArray();
        if (files.Length == 0) throw new BadArgumentException("'verify' needs one or more replay files");
        var option = files.FirstOrDefault(f => f.StartsWith("--", StringComparison.Ordinal));
        if (option != null) throw new BadArgumentException($"'{option}' is not an option of verify; give replay files only");

        Application.ProductName = Mirrowisp.Game.Program.Title;
        Log.WriteToConsole = false;
        // Read every file before building the content, so a damaged file is told at once.
        var replays = new Mirrowisp.Game.Replays.Replay[files.Length];
        int failures = 0;
        for (int i = 0; i < files.Length; i++)
        {
            try { replays[i] = ReplayFile.Read(files[i]); }
            catch (ReplayProblemException p)
            {
                Console.WriteLine($"{files[i]}: cannot be played: {p.Message}");
                failures++;
            }
        }
        if (replays.All(r => r == null)) return 1;

        var folder = ScratchFolder.Create("mirrowisp-replay");
        try
        {
            // The runs play in a data folder of their own: nothing of the player's files is read or written.
            Application.PersistentDataPath = folder;
            var content = GameContent.Build();
            for (int i = 0; i < files.Length; i++)
            {
                var replay = replays[i];
                if (replay == null) continue;
                try
                {
                    var clock = Stopwatch.StartNew();
                    var v = ReplayCheck.Verify(replay, content);
                    double wall = clock.Elapsed.TotalSeconds, played = replay.Seconds;
                    Console.WriteLine($"{files[i]}: stage {(int)replay.Stage + 1} ({replay.Stage}), character {replay.Character}, " +
                                      $"{replay.FrameCount} frames ({played:0.0} s of play in {wall:0.00} s, {played / Math.Max(wall, 1e-9):0}x real time)");
                    Console.WriteLine($"  recorded: level {replay.Level}, score {replay.Score}, coins {replay.Coins}, {(replay.Ended ? "ended in the result" : "left before the result")}");
                    Console.WriteLine($"  replayed: level {v.Level}, score {v.Score}, coins {v.Coins}, {(v.Ended ? "ended in the result" : "left before the result")}");
                    if (v.Matches) Console.WriteLine("  MATCH");
                    else
                    {
                        failures++;
                        Console.WriteLine(v.FirstParting >= 0
                            ? $"  DIFFERENT: the runs part at frame {v.FirstParting} ({PlayTimeAt(replay, v.FirstParting):0.00} s in)"
                            : "  DIFFERENT: every frame agrees, but the end does not");
                    }
                }
                catch (ReplayProblemException p)
                {
                    Console.WriteLine($"{files[i]}: cannot be played: {p.Message}");
                    failures++;
                }
            }
        }
        finally { ScratchFolder.Remove(folder); }
        return failures == 0 ? 0 : 1;
    }

    private static double PlayTimeAt(Mirrowisp.Game.Replays.Replay replay, int frame)
    {
        double s = 0;
        for (int i = 0; i < frame && i < replay.FrameCount; i++) s += replay.Frames[i].Delta;
        return s;
    }
}
