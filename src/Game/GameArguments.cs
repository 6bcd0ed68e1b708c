namespace Mirrowisp.Game;

/// <summary>
/// The game's command line: "--smoke-test folder" plays the scripted session and writes its screenshots there (only
/// in the smoke-run tool, which starts the game with that session),
/// "--services-test folder" plays the scripted session of the leaderboards, sharing and the bonus reel (only in the
/// services-run tool),
/// "--diagnostics" logs memory and frame figures, "--report-focus" (for the window tests) writes a line on standard
/// output whenever the keys' focus moves, "--end-runs-after seconds" (also for them) ends every run by a hit after that
/// much play, "--watch file" opens the replay file on the replay screen over the title (leaving it goes to the title),
/// "--report-playback" (for the window tests) writes a line on standard output for each thing the replay screen does,
/// "--attract-after seconds" (for them too) starts the title's demo after that much idle time instead of 30 s.
/// Other arguments are ignored (launchers add their own).
/// </summary>
public sealed record GameArguments(string? SmokeFolder, bool Diagnostics, bool ReportFocus, float EndRunsAfter = 0f)
{
    public const int BadArguments = 2;

    /// <summary>Where the services session writes its screenshots; null when it is not asked for.</summary>
    public string? ServicesFolder { get; init; }

    /// <summary>The replay file to play at once; null when none is asked for. It has been read and found whole.</summary>
    public string? WatchFile { get; init; }

    public bool ReportPlayback { get; init; }

    /// <summary>Seconds of idle time before the title's demo; 0 keeps the game's own.</summary>
    public float AttractAfter { get; init; }

    /// <summary>The arguments, or null with <paramref name="problem"/> naming the argument and what it may be.</summary>
    public static GameArguments? Parse(string[] args, out string? problem)
    {
        problem = null;
        string? smoke = null, services = null, watch = null;
        bool diagnostics = false, reportFocus = false, reportPlayback = false;
        float endRunsAfter = 0f, attractAfter = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--diagnostics") diagnostics = true;
            else if (args[i] == "--report-focus") reportFocus = true;
            else if (args[i] == "--report-playback") reportPlayback = true;
            else if (args[i] == "--watch")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                {
                    problem = "--watch needs a replay file (" + Replays.ReplayFile.Extension + ")";
                    return null;
                }
                watch = args[++i];
                // Read in full here, so a file that is not a whole replay is told before any window opens.
                try { Replays.ReplayFile.Read(watch); }
                catch (Replays.ReplayProblemException p)
                {
                    problem = $"--watch: '{watch}' cannot be played: {p.Message}";
                    return null;
                }
            }
            else if (args[i] == "--end-runs-after")
            {
                if (i + 1 >= args.Length || !float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float,
                        System.Globalization.CultureInfo.InvariantCulture, out endRunsAfter) || !(endRunsAfter > 0f) || float.IsInfinity(endRunsAfter))
                {
                    problem = "--end-runs-after needs a number of seconds above 0";
                    return null;
                }
                i++;
            }
            else if (args[i] == "--attract-after")
            {
                if (i + 1 >= args.Length || !float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float,
                        System.Globalization.CultureInfo.InvariantCulture, out attractAfter) || !(attractAfter > 0f) || attractAfter > 3600f)
                {
                    problem = "--attract-after needs a number of seconds above 0 and at most 3600";
                    return null;
                }
                i++;
            }
            else if (args[i] == "--services-test")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                {
                    problem = "--services-test needs a folder for its screenshots";
                    return null;
                }
                services = args[++i];
                problem = CheckWritable(services, "--services-test");
                if (problem != null) return null;
            }
            else if (args[i] == "--smoke-test")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                {
                    problem = "--smoke-test needs a folder for its screenshots";
                    return null;
                }
                smoke = args[++i];
                problem = CheckWritable(smoke, "--smoke-test");
                if (problem != null) return null;
            }
        }
        return new GameArguments(smoke, diagnostics, reportFocus, endRunsAfter) { ServicesFolder = services, WatchFile = watch, ReportPlayback = reportPlayback, AttractAfter = attractAfter };
    }

    private static string? CheckWritable(string folder, string option)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} must be a folder that can be written; '{folder}' cannot ({e.Message})";
        }
    }
}
