/*
 * Checks that a wrong command line is refused with one clear line. ToolArguments and GameArguments
 * are first called directly and judged by their message, then the built programs are started as
 * child processes and judged by exit status and error output. Each test case gets a folder of its
 * own, holding a plain file whose path serves as the parent of an output folder that cannot be
 * made. Theory data is fixed before that folder exists, so it carries the words UNWRITABLE and
 * FOLDER, which the tests replace with real paths.
 */
using System.Diagnostics;
using Mirrowisp.Game.Core;
using Mirrowisp.Tools;

namespace Mirrowisp.Game.Tests.Tools;

/// <summary>The tools' and the game's command lines: a bad argument is one line naming it and exit status 2, never a stack trace.</summary>
public sealed class ToolArgumentsTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases apart, also when several test runs share the same temporary
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-args-" + Guid.NewGuid().ToString("N"));
    // A path below a plain file can be neither made nor written, whoever runs the test.
    private readonly string unwritable;

    /// <summary>
    /// The order matters: the folder must exist before the file can be put into it. The unwritable
    /// path is only composed here and never created.
    /// </summary>
    public ToolArgumentsTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "file"), "");
        unwritable = Path.Combine(folder, "file", "out");
    }

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Assert.Throws accepts exactly BadArgumentException and hands it back, so the caller can
    /// compare the message. Any other exception fails the test.
    /// </summary>
    private static BadArgumentException Problem(Action read) => Assert.Throws<BadArgumentException>(read);

    /// <summary>
    /// A value may start with one dash but not with two: in "--runs -3" the -3 is read and refused
    /// as out of range, while in "--runs --verbose" the value counts as missing. "--stages 1" is
    /// refused although Enum.Parse would take a number, so only names are accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--runs", "0" }, "--runs must be a whole number from 1 to 100, not '0'")]
    [InlineData(new[] { "--runs", "-3" }, "--runs must be a whole number from 1 to 100, not '-3'")]
    [InlineData(new[] { "--runs=x" }, "--runs must be a whole number from 1 to 100, not 'x'")]
    [InlineData(new[] { "--runs" }, "--runs needs a value")]
    [InlineData(new[] { "--runs", "--verbose" }, "--runs needs a value")]
    [InlineData(new[] { "--verbose=1" }, "--verbose takes no value")]
    [InlineData(new[] { "--speed", "2" }, "unknown option --speed; known: --levels, --runs, --stages, --verbose")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray' (options start with --)")]
    [InlineData(new[] { "--levels", "a,b" }, "--levels must be a list of whole numbers from 1 to 10, not 'a'")]
    [InlineData(new[] { "--levels", "1,,2" }, "--levels must be a list of whole numbers from 1 to 10 separated by commas, not '1,,2'")]
    [InlineData(new[] { "--stages", "foo" }, "--stages must be one or more of normal, hard, hell separated by commas, not 'foo'")]
    [InlineData(new[] { "--stages", "1" }, "--stages must be one or more of normal, hard, hell separated by commas, not '1'")]
    [InlineData(new[] { "--stages", "," }, "--stages must name at least one of normal, hard, hell")]
    public void Bad_arguments_name_themselves_and_what_is_allowed(string[] args, string message)
    {
        var problem = Problem(() =>
        {
            // The first list names the options that need a value, the second the plain switches.
            // An unknown option is answered with both lists merged and sorted, so --levels comes
            // before --runs in the message.
            var a = new ToolArguments(args, new[] { "--runs", "--levels", "--stages" }, new[] { "--verbose" });
            // The three reads run in this order, and an option that is absent falls back without
            // complaint. For "--levels a,b" the read of --runs passes and the next one throws.
            a.WholeNumber("--runs", 1, 1, 100);
            a.WholeNumbers("--levels", null, 1, 10);
            a.EnumList("--stages", new[] { GameManager.Difficulty.Normal });
        });
        Assert.Equal(message, problem.Message);
    }

    /// <summary>
    /// Shows what is tolerated: a value after = or as the next argument, spaces inside a list ("1,
    /// 5,10" gives 1, 5 and 10) and any letter case in names ("Hard,hell"). The plain "out" is
    /// accepted because maxPlain is 1; the parser in the test above refuses a stray word.
    /// </summary>
    [Fact]
    public void Good_arguments_are_read_in_either_form()
    {
        var a = new ToolArguments(new[] { "--runs=7", "--levels", "1, 5,10", "--stages", "Hard,hell", "--verbose", "out" },
            new[] { "--runs", "--levels", "--stages" }, new[] { "--verbose" }, maxPlain: 1);
        Assert.Equal(7, a.WholeNumber("--runs", 1, 1, 100));
        Assert.Equal(new[] { 1, 5, 10 }, a.WholeNumbers("--levels", null, 1, 10));
        Assert.Equal(new[] { GameManager.Difficulty.Hard, GameManager.Difficulty.Hell }, a.EnumList("--stages", Array.Empty<GameManager.Difficulty>()));
        Assert.True(a.Has("--verbose"));
        Assert.Equal(("out", "x"), (a.Plain(0), a.Plain(1, "x")));
    }

    [Fact]
    public void An_output_folder_must_be_writable()
    {
        Assert.StartsWith($"--out must be a folder that can be written; '{unwritable}' cannot", Problem(() => ToolArguments.WritableFolder("--out", unwritable)).Message);
        // Neither a nor b exists yet, so the call has to make both levels and return the path as
        // it was given.
        string made = Path.Combine(folder, "a", "b");
        Assert.Equal(made, ToolArguments.WritableFolder("--out", made));
        // Whatever the call does to find out that the folder can be written, it must leave nothing
        // in it.
        Assert.Empty(Directory.GetFileSystemEntries(made));
    }

    [Fact]
    public void Run_turns_a_bad_argument_into_one_line_and_status_2()
    {
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the previous writer is put back in the
        // finally block, or the output of later tests would end up in this StringWriter.
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            // A BadArgumentException becomes status 2, while the result of a body that returns is
            // passed on as it is, here 5. The second call must add nothing to the error text.
            Assert.Equal(2, ToolArguments.Run("Tool", () => throw new BadArgumentException("--x must be 1")));
            Assert.Equal(5, ToolArguments.Run("Tool", () => 5));
        }
        finally { Console.SetError(previous); }
        Assert.Equal("Tool: --x must be 1" + Environment.NewLine, error.ToString());
    }

    /// <summary>
    /// NaN and Infinity need rows of their own because they parse as numbers: NaN compares false
    /// with everything, so a plain test for "0 or less" would let it through, and Infinity is above
    /// 0 but beyond the limit of 3600.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--smoke-test" }, "--smoke-test needs a folder for its screenshots")]
    [InlineData(new[] { "--smoke-test", "--diagnostics" }, "--smoke-test needs a folder for its screenshots")]
    [InlineData(new[] { "--smoke-test", "UNWRITABLE" }, "--smoke-test must be a folder that can be written; 'UNWRITABLE' cannot")]
    [InlineData(new[] { "--services-test" }, "--services-test needs a folder for its screenshots")]
    [InlineData(new[] { "--services-test", "UNWRITABLE" }, "--services-test must be a folder that can be written; 'UNWRITABLE' cannot")]
    [InlineData(new[] { "--end-runs-after" }, "--end-runs-after needs a number of seconds above 0")]
    [InlineData(new[] { "--end-runs-after", "0" }, "--end-runs-after needs a number of seconds above 0")]
    [InlineData(new[] { "--end-runs-after", "NaN" }, "--end-runs-after needs a number of seconds above 0")]
    [InlineData(new[] { "--attract-after" }, "--attract-after needs a number of seconds above 0 and at most 3600")]
    [InlineData(new[] { "--attract-after", "-1" }, "--attract-after needs a number of seconds above 0 and at most 3600")]
    [InlineData(new[] { "--attract-after", "Infinity" }, "--attract-after needs a number of seconds above 0 and at most 3600")]
    [InlineData(new[] { "--watch" }, "--watch needs a replay file (.mwreplay)")]
    [InlineData(new[] { "--watch", "--report-playback" }, "--watch needs a replay file")]
    [InlineData(new[] { "--watch", "UNWRITABLE" }, "--watch: 'UNWRITABLE' cannot be played: there is no such file")]
    public void The_games_own_arguments_are_checked_before_the_window_opens(string[] args, string message)
    {
        args = args.Select(a => a.Replace("UNWRITABLE", unwritable)).ToArray();
        // Null means that the command line was refused, with the reason in problem. Only the start
        // of the text is compared, so the rows may leave out its end.
        Assert.Null(GameArguments.Parse(args, out string? problem));
        Assert.StartsWith(message.Replace("UNWRITABLE", unwritable), problem);

        // The opposite case, run with each row: valid options in mixed order are accepted,
        // -psn_0_123 is let through, and problem is null again although the same variable held a
        // message before.
        var ok = GameArguments.Parse(new[] { "--diagnostics", "--smoke-test", folder, "-psn_0_123", "--report-focus", "--end-runs-after", "2.5" }, out problem);
        Assert.NotNull(ok);
        Assert.Equal((folder, true, true, 2.5f, null), (ok.SmokeFolder, ok.Diagnostics, ok.ReportFocus, ok.EndRunsAfter, problem));
        Assert.Equal(4f, GameArguments.Parse(new[] { "--attract-after", "4" }, out _)?.AttractAfter);
    }

    [Fact]
    public void A_replay_to_watch_is_read_whole_before_the_window_opens()
    {
        // A replay with a single frame is enough here, since only the reading of the file is
        // tested and nothing is played.
        var replay = new Mirrowisp.Game.Replays.Replay { Random0 = 1, FixedDeltaTime = 0.02f, Frames = new Mirrowisp.Game.Replays.ReplayFrame[1], FrameCount = 1 };
        var bytes = Mirrowisp.Game.Replays.ReplayFile.Encode(replay);
        string good = Path.Combine(folder, "good.mwreplay"), cut = Path.Combine(folder, "cut.mwreplay");
        File.WriteAllBytes(good, bytes);
        // Leaves off the last four bytes. The file still exists and begins correctly, so only
        // reading it to the end can reveal the damage.
        File.WriteAllBytes(cut, bytes[..^4]);
        Assert.Null(GameArguments.Parse(new[] { "--watch", cut }, out string? problem));
        Assert.Equal($"--watch: '{cut}' cannot be played: it is damaged or cut short (its checksum does not match)", problem);
        // The switch stands before --watch this time, so the path must be taken from the argument
        // after --watch and not from a fixed position.
        var ok = GameArguments.Parse(new[] { "--report-playback", "--watch", good }, out problem);
        Assert.NotNull(ok);
        Assert.Equal((good, true, null), (ok.WatchFile, ok.ReportPlayback, problem));
    }

    /// <summary>
    /// Each row holds the program, its arguments and the start of the one error line expected.
    /// Texts such as "from 1 to" stop before the upper limit, so the row does not depend on its
    /// value. The name before the colon tells who refused: ServicesRun speaks for itself when its
    /// option is missing, but the game's name appears when the option has no folder.
    /// </summary>
    public static TheoryData<string, string[], string> ToolCases() => new()
    {
        { "Autoplay", new[] { "--runs", "0" }, "Autoplay: --runs must be a whole number from 1 to" },
        { "Autoplay", new[] { "--runs", "-3" }, "Autoplay: --runs must be" },
        { "Autoplay", new[] { "--stages", "foo" }, "Autoplay: --stages must be one or more of normal, hard, hell" },
        { "Autoplay", new[] { "--window", "UNWRITABLE" }, "Autoplay: --window must be a folder that can be written" },
        { "Autoplay", new[] { "--window" }, "Autoplay: --window needs a value" },
        // A later start is a practice, which starts at 999 at the most.
        { "Autoplay", new[] { "--start-level", "1000" }, "Autoplay: --start-level must be a whole number from 1 to 999" },
        // A replay plays with every area: a run of one would be kept as a replay that never plays again.
        { "Autoplay", new[] { "--area", "Crane line", "--replays", "FOLDER" }, "Autoplay: --area cannot be used with --replays" },
        { "WeaponPreview", new[] { "--character", "99" }, "WeaponPreview: --character must be a whole number from 0 to" },
        { "WeaponPreview", new[] { "--levels", "a,b" }, "WeaponPreview: --levels must be a list of whole numbers" },
        { "WeaponPreview", new[] { "--seconds" }, "WeaponPreview: --seconds needs a value" },
        { "WeaponPreview", new[] { "--out", "UNWRITABLE" }, "WeaponPreview: --out must be a folder that can be written" },
        { "PatternGallery", new[] { "--shots", "UNWRITABLE" }, "PatternGallery: --shots must be a folder that can be written" },
        { "ArtPreview", new[] { "UNWRITABLE" }, "ArtPreview: the output folder (argument 1) must be a folder that can be written" },
        { "SoundPreview", new[] { "UNWRITABLE" }, "SoundPreview: the output folder (argument 1) must be a folder that can be written" },
        { "BackendDemo", new[] { "--size=axb" }, "BackendDemo: --size must be WIDTHxHEIGHT in pixels" },
        { "Mirrowisp", new[] { "--smoke-test", "UNWRITABLE" }, "Mirrowisp: --smoke-test must be a folder that can be written" },
        // The scripted sessions live in their tools; the game itself says so instead of ignoring the option.
        { "Mirrowisp", new[] { "--smoke-test", "FOLDER" }, "Mirrowisp: --smoke-test is played by the smoke-run tool" },
        { "Mirrowisp", new[] { "--services-test", "FOLDER" }, "Mirrowisp: --services-test is played by the services-run tool" },
        { "SmokeRun", new[] { "--diagnostics" }, "SmokeRun: --smoke-test needs a folder for its screenshots" },
        { "ServicesRun", new[] { "--diagnostics" }, "ServicesRun: --services-test needs a folder for its screenshots" },
        { "ServicesRun", new[] { "--services-test" }, "Mirrowisp: --services-test needs a folder for its screenshots" },
        { "Mirrowisp", new[] { "--watch", "FOLDER" }, "Mirrowisp: --watch: '" },
    };

    [Theory]
    [MemberData(nameof(ToolCases))]
    public void Each_tool_answers_a_bad_argument_with_one_line_and_status_2(string tool, string[] args, string start)
    {
        var p = StartTool(tool, args.Select(a => a.Replace("UNWRITABLE", unwritable).Replace("FOLDER", folder)));
        string stderr = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), $"{tool} did not finish");
        // Empty pieces are dropped, so the line break at the end does not count as a second line.
        // A stack trace would give many lines and fail the check.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One combined condition, so that a failure always shows the exit status together with the
        // whole error output.
        Assert.True(p.ExitCode == 2 && lines.Length == 1 && lines[0].StartsWith(start), $"exit {p.ExitCode}:\n{stderr}");
    }

    [Fact]
    public void A_stopped_or_killed_autoplay_leaves_no_scratch_folder_behind()
    {
        const string prefix = "mirrowisp-autoplay";
        // Stopped politely: the process removes its own folder.
        var stopped = StartTool("Autoplay", new[] { "--runs", "1", "--stages", "normal", "--max-minutes", "60" });
        // Waiting for the folder comes first: a process stopped before it made one would leave
        // nothing behind and prove nothing.
        string mine = WaitForScratch(prefix, stopped.Id);
        // Sends SIGTERM through the system's kill command, because Process.Kill ends a process at
        // once and gives it no chance to clean up. The test therefore needs a system that has this
        // command.
        Process.Start("kill", $"-TERM {stopped.Id}")!.WaitForExit();
        Assert.True(stopped.WaitForExit(30_000));
        Assert.False(Directory.Exists(mine), "the stopped process left " + mine);

        // Killed outright it cannot clean up; the next scratch folder of that kind removes what it left.
        var killed = StartTool("Autoplay", new[] { "--runs", "1", "--stages", "normal", "--max-minutes", "60" });
        string left = WaitForScratch(prefix, killed.Id);
        killed.Kill();
        Assert.True(killed.WaitForExit(30_000));
        // The folder must still be there at this point. Otherwise its absence after Create would
        // not show that Create removed it.
        Assert.True(Directory.Exists(left));
        // Made by the test process itself with the same prefix, which is what triggers the
        // clearing of the dead process's folder. The prefix must therefore stay the same as the
        // one Autoplay uses.
        string next = ScratchFolder.Create(prefix);
        Assert.False(Directory.Exists(left), "the killed process's folder is still there");
        ScratchFolder.Remove(next);
        Assert.False(Directory.Exists(next));
    }

    /// <summary>
    /// Looks every 100 ms, up to 600 times, so it gives up after about a minute. The process id in
    /// the name picks out this child's folder, and the dash after it keeps process 12 from matching
    /// a folder of process 123.
    /// </summary>
    private static string WaitForScratch(string prefix, int pid)
    {
        for (int i = 0; i < 600; i++)
        {
            var found = Directory.GetDirectories(Path.GetTempPath(), $"{prefix}-{pid}-*");
            if (found.Length > 0) return found[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException($"process {pid} made no scratch folder");
    }

    /// <summary>
    /// Starts a built program with dotnet and returns at once; the caller waits for it. The game
    /// lies under src/Game and the others under tools, where two carry a prefix: SmokeRun becomes
    /// Mirrowisp.SmokeRun.dll, while Autoplay stays Autoplay.dll.
    /// </summary>
    private static Process StartTool(string tool, IEnumerable<string> args)
    {
        string dll = tool == "Mirrowisp"
            ? Repository.Built("src/Game", "Mirrowisp.dll")
            : Repository.Built("tools/" + tool, (tool is "SmokeRun" or "ServicesRun" ? "Mirrowisp." : "") + tool + ".dll");
        // Redirecting the streams and setting the environment both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        // ArgumentList passes each entry on as one argument, so "Crane line" keeps its space
        // without any quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = "";   // no window may open for a bad argument
        return Process.Start(psi)!;
    }
}
