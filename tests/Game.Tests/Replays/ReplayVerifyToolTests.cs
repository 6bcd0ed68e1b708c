/*
 * Checks the Replay tool's verify command from outside, by its exit code and its printed text. The
 * fixture runs the Autoplay tool to record the runs before the tests start, and the tests share
 * those files: two verify them as they are, and two write altered copies beside them under other
 * names. Tool.Run starts both tools and returns the exit code with the output, where 0 means that
 * the given replays matched and 1 that at least one parted or could not be played.
 */
using System.Diagnostics;
using Mirrowisp.Game.Replays;

namespace Mirrowisp.Game.Tests.Replays;

/// <summary>
/// Runs of the autopilot are recorded in one process (the Autoplay tool) and played again by the Replay tool in
/// another, so nothing the two share in memory can make them agree.
/// </summary>
public class ReplayVerifyToolTests : IClassFixture<ReplayVerifyToolTests.RecordedRuns>
{
    /// <summary>
    /// xUnit builds this once for the whole class and disposes it after the last test, so the slow
    /// recording is not repeated. The recorded files must stay unchanged, because the order of the
    /// tests is not fixed.
    /// </summary>
    public sealed class RecordedRuns : IDisposable
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("mirrowisp-replay-test-").FullName;
        public string[] Files { get; }
        /// <summary>A run of Hell started at level 40.</summary>
        public string LaterStart { get; }

        public RecordedRuns()
        {
            var (code, output) = Tool.Run("Autoplay", "--runs", "1", "--stages", "normal,hard,hell", "--max-minutes", "2", "--replays", Folder);
            Assert.True(code == 0, output);
            // The ordinal sort gives the same order on every file system. The listing is not
            // recursive and is taken before the later run exists, so that run is not among these
            // files.
            Files = Directory.GetFiles(Folder, "*" + ReplayFile.Extension).OrderBy(f => f, StringComparer.Ordinal).ToArray();
            string later = Directory.CreateDirectory(Path.Combine(Folder, "later")).FullName;
            (code, output) = Tool.Run("Autoplay", "--runs", "1", "--stages", "hell", "--start-level", "40", "--max-minutes", "1", "--replays", later);
            Assert.True(code == 0, output);
            LaterStart = Directory.GetFiles(later, "*" + ReplayFile.Extension).Single();
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    private readonly RecordedRuns runs;
    public ReplayVerifyToolTests(RecordedRuns runs) => this.runs = runs;

    [Fact]
    public void Every_stage_s_recorded_run_plays_again_to_the_same_end_in_a_fresh_process()
    {
        Assert.Equal(3, runs.Files.Length);
        var (code, output) = Tool.Run("Replay", new[] { "verify" }.Concat(runs.Files).ToArray());
        Assert.True(code == 0, output);
        // The two leading spaces keep a longer word that ends in MATCH from being counted.
        Assert.Equal(3, CountOf(output, "  MATCH"));
        foreach (var stage in new[] { "Normal", "Hard", "Hell" }) Assert.Contains($"({stage})", output);
    }

    [Fact]
    public void A_run_started_at_a_later_level_is_recorded_as_a_practice_from_it_and_plays_again_to_the_same_end()
    {
        var replay = ReplayFile.Read(runs.LaterStart);
        Assert.Equal(40, replay.PracticeLevel);
        Assert.True(replay.Level >= 40, $"the run ended at level {replay.Level}");
        var (code, output) = Tool.Run("Replay", "verify", runs.LaterStart);
        Assert.True(code == 0, output);
        Assert.Equal(1, CountOf(output, "  MATCH"));
        Assert.Contains($"replayed: level {replay.Level}, score {replay.Score}, coins {replay.Coins}", output);
    }

    [Fact]
    public void Changed_input_is_found_at_the_first_frame_where_the_runs_part()
    {
        var replay = ReplayFile.Read(runs.Files.Single(f => Path.GetFileName(f).StartsWith("normal", StringComparison.Ordinal)));
        // From frame 300 on the character never moves left: the recorded states no longer follow.
        const int from = 300;
        // Sideways input to the left becomes 0, while the vertical axis, fire and menu are passed
        // on. The recorded hashes are left as they were, so they still describe the old run.
        for (int i = from; i < replay.FrameCount; i++)
            if (replay.Frames[i].AxisX < 0) replay.Frames[i].Buttons = ReplayFrame.PackButtons(0, replay.Frames[i].AxisY, replay.Frames[i].Fire, replay.Frames[i].MenuOpen);
        // Rewritten frames have a zero axis too, so this index is at or before the first one
        // rewritten and serves as the lower bound below.
        int firstChanged = Enumerable.Range(from, replay.FrameCount - from).First(i => replay.Frames[i].AxisX == 0);
        string tampered = Path.Combine(runs.Folder, "tampered.bin");
        // Encoding the replay anew, not patching its bytes, gives a file the tool can read, so the
        // change shows in play and not as damage.
        File.WriteAllBytes(tampered, ReplayFile.Encode(replay));

        var (code, output) = Tool.Run("Replay", "verify", tampered);
        Assert.Equal(1, code);
        var line = output.Split('\n').Single(l => l.Contains("part at frame", StringComparison.Ordinal));
        // From "part at frame 431 ..." the first split leaves "431 ..." and the second leaves
        // "431".
        int parted = int.Parse(line.Split("part at frame ")[1].Split(' ')[0]);
        // The hash of a frame is taken as the frame begins, so a change shows one frame after it, not before.
        Assert.InRange(parted, firstChanged + 1, firstChanged + 120);
    }

    [Fact]
    public void Bad_files_are_each_named_with_their_reason_and_the_good_one_still_matches()
    {
        string flipped = Path.Combine(runs.Folder, "flipped.bin"), cut = Path.Combine(runs.Folder, "cut.bin"), foreign = Path.Combine(runs.Folder, "foreign.bin");
        var bytes = File.ReadAllBytes(runs.Files[0]);
        var copy = (byte[])bytes.Clone();
        copy[copy.Length / 2] ^= 1;
        File.WriteAllBytes(flipped, copy);
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 3)]);
        File.WriteAllText(foreign, "{\"not\": \"a replay\"}");
        var unknownCharacter = ReplayFile.Read(runs.Files[0]);
        // This file is well formed, and only the character it names is wrong, so it has to be
        // refused for its content.
        unknownCharacter.Character = 999;
        string stranger = Path.Combine(runs.Folder, "stranger.bin");
        File.WriteAllBytes(stranger, ReplayFile.Encode(unknownCharacter));

        // The good file stands between bad ones, so the tool must carry on after a failure to
        // reach it. One bad file is enough for exit code 1.
        var (code, output) = Tool.Run("Replay", "verify", flipped, runs.Files[0], cut, foreign, stranger);
        Assert.Equal(1, code);
        Assert.Contains($"{flipped}: cannot be played: it is damaged", output);
        Assert.Contains($"{cut}: cannot be played: it is damaged", output);
        Assert.Contains($"{foreign}: cannot be played: it is not a replay", output);
        Assert.Contains($"{stranger}: cannot be played: its character 999 does not exist", output);
        Assert.Equal(1, CountOf(output, "  MATCH"));
        Assert.DoesNotContain("Exception", output);
    }

    /// <summary>
    /// The search resumes one character after each find, so overlapping finds count: "aa" is in
    /// "aaa" twice. The part must not be empty.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    private static class Tool
    {
        public static (int Code, string Output) Run(string tool, params string[] args)
        {
            string dll = Repository.Built("tools/" + tool, tool + ".dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = "";
            using var p = Process.Start(psi)!;
            // Both pipes have to be drained at once. If stderr were read only after stdout had
            // ended, a tool that filled the stderr pipe would block, and this process would wait
            // for it forever.
            var stderr = p.StandardError.ReadToEndAsync();
            string stdout = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(10))) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{tool} did not finish"); }
            // Stdout comes first and stderr after it, so the tests find a message in either, but
            // the order between the two is lost.
            return (p.ExitCode, stdout + stderr.Result);
        }
    }
}
