/*
 * Checks the binary form of a replay: what Encode writes, Decode must read back, and what Decode
 * cannot accept it must refuse with a ReplayProblemException that names the reason. Sample builds
 * a varied run that most tests start from. One table damages the encoded bytes, so the file itself
 * is broken; the other changes the run before encoding, so the file is whole but its values are
 * not playable. Other tests cover the size of a long run, the older format 1 and a missing file.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Replays;

namespace Mirrowisp.Game.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>A run of a few kinds of frames: long runs of equal input, a touch drag, a pause, a resize.</summary>
    private static Replay Sample(int frames = 3000)
    {
        // The values differ from their defaults so that a field lost on the way shows up. The
        // random state must not be 0 in both halves, as Decode refuses that.
        var r = new Replay
        {
            Stage = GameManager.Difficulty.Hard, Character = 2, PracticeLevel = 61, Seed = 43_210, Random0 = 0x1234_5678_9ABC_DEF0, Random1 = 42,
            FixedStepBudget = 0.013f, FixedDeltaTime = 0.02f, Ended = true, Score = 1_234_567, Level = 77, Coins = 901,
            Frames = new ReplayFrame[frames], FrameCount = frames,
        };
        for (int i = 0; i < frames; i++)
        {
            // The fields change at different frames: a slow frame at 7, 507 and so on, the
            // sensitivity at 2000, the screen height at 2500, a pause from 1000 to 1099. A sample
            // shorter than that loses the later cases.
            var f = new ReplayFrame
            {
                Delta = i % 500 == 7 ? 0.05f : 1f / 60f, Sensitivity = i < 2000 ? 1f : 1.5f,
                ScreenWidth = 1080, ScreenHeight = (ushort)(i < 2500 ? 1920 : 1600),
                Buttons = ReplayFrame.PackButtons((i / 90) % 3 - 1, (i / 40) % 3 - 1, i % 300 < 250, i is >= 1000 and < 1100),
                Hash = (ushort)(i * 7919),
            };
            // Touch is 1 in the first frame of the drag and 2 in the rest; it starts at (900, 600)
            // and moves by (1, −0.5) per frame.
            if (i is >= 600 and < 700) { f.Touch = (byte)(i == 600 ? 1 : 2); f.TouchX = 300 + i; f.TouchY = 900 - i * 0.5f; }
            r.Frames[i] = f;
        }
        return r;
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var written = Sample();
        var read = ReplayFile.Decode(ReplayFile.Encode(written));
        Assert.Equal(written.PracticeLevel, read.PracticeLevel);
        Assert.Equal((written.Stage, written.Character, written.Seed, written.Random0, written.Random1, written.FixedStepBudget, written.FixedDeltaTime),
                     (read.Stage, read.Character, read.Seed, read.Random0, read.Random1, read.FixedStepBudget, read.FixedDeltaTime));
        Assert.Equal((written.Ended, written.Score, written.Level, written.Coins, written.FrameCount), (read.Ended, read.Score, read.Level, read.Coins, read.FrameCount));
        for (int i = 0; i < written.FrameCount; i++)
        {
            Assert.True(written.Frames[i].Equals(read.Frames[i]), $"frame {i} differs");
            // Checked apart from Equals, so the test does not depend on whether Equals compares
            // the hash.
            Assert.Equal(written.Frames[i].Hash, read.Frames[i].Hash);
        }
    }

    [Fact]
    public void Ten_minutes_of_busy_keyboard_play_fit_in_200_KB()
    {
        var rng = new Random(5);
        // 36,000 frames at 60 per second. The limit of 204,800 bytes leaves about 5.7 bytes a
        // frame, and the random hashes alone need 2 of them.
        int frames = 60 * 60 * 10;
        var r = Sample(frames);
        // A change of direction every few frames, as a player weaving through bullets; hashes are noise.
        int axes = 0;
        for (int i = 0; i < frames; i++)
        {
            // Changes on average every six frames. The number from 0 to 8 holds both axes: 5 gives
            // 5 % 3 − 1 = 1 for the first and 5 / 3 − 1 = 0 for the second.
            if (rng.Next(6) == 0) axes = rng.Next(9);
            r.Frames[i].Buttons = ReplayFrame.PackButtons(axes % 3 - 1, axes / 3 - 1, true, false);
            r.Frames[i].Touch = 0;
            r.Frames[i].Hash = (ushort)rng.Next(65536);
        }
        int size = ReplayFile.Encode(r).Length;
        Assert.True(size < 200 * 1024, $"{size:N0} bytes");
    }

    /// <summary>
    /// Each row holds a name for the failure message, a function that damages the encoded bytes,
    /// and a piece of the expected reason. Positions refer to the encoded layout: byte 4 is the
    /// format number, byte 10 lies in the checksum and byte 45 in the header, so a change of layout
    /// means changing these rows too.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "one flipped byte in the frames", b => Flip(b, b.Length - 20), "checksum" },
        { "one flipped byte in the header", b => Flip(b, 45), "checksum" },
        { "a flipped byte of the checksum", b => Flip(b, 10), "checksum" },
        { "cut in half", b => b[..(b.Length / 2)], "checksum" },
        { "cut inside the prefix", b => b[..20], "cut short" },
        { "empty", _ => Array.Empty<byte>(), "not a replay" },
        { "another game's file", _ => "PK\u0003\u0004 not ours at all, really"u8.ToArray(), "not a replay" },
        { "a newer format", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "format 9" },
        { "format 0", b => { var c = (byte[])b.Clone(); c[4] = 0; return c; }, "format 0" },
        { "larger than any replay", _ => new byte[ReplayFile.MaximumFileBytes + 1], "more than any replay" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_with_its_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(ReplayFile.Encode(Sample()));
        var problem = Assert.Throws<ReplayProblemException>(() => ReplayFile.Decode(bytes));
        Assert.True(problem.Message.Contains(reason, StringComparison.Ordinal), $"{what}: '{problem.Message}'");
    }

    /// <summary>
    /// The changes are made to the run, not to the bytes. Stages are numbered from 1 in the
    /// message, so value 7 is reported as stage 8. Frame 650 lies within the sample's drag, so the
    /// bad coordinate belongs to a frame that has a touch.
    /// </summary>
    public static TheoryData<string, Action<Replay>, string> Foreign => new()
    {
        { "another version of the game", r => r.GameVersion = "0.1", "version 0.1" },
        { "a stage the game does not have", r => r.Stage = (GameManager.Difficulty)7, "stage 8" },
        { "a negative character", r => r.Character = -3, "character -3" },
        { "an empty random state", r => { r.Random0 = 0; r.Random1 = 0; }, "random state" },
        { "a practice from beyond any practice", r => r.PracticeLevel = PracticeRun.MaximumLevel + 1, "practice from level 1000" },
        { "a practice from a negative level", r => r.PracticeLevel = -1, "practice from level -1" },
        { "a frame of no length at all", r => r.Frames[5].Delta = float.NaN, "a frame lasts" },
        { "a touch off any screen", r => { r.Frames[650].TouchX = float.PositiveInfinity; }, "touch" },
    };

    /// <summary>Files that are whole (their checksum holds) but describe a run this game cannot play.</summary>
    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_whole_file_this_game_cannot_play_is_refused(string what, Action<Replay> change, string reason)
    {
        var r = Sample();
        change(r);
        // The checksum is computed over the changed run and therefore matches, so Decode has to
        // judge the values themselves.
        var problem = Assert.Throws<ReplayProblemException>(() => ReplayFile.Decode(ReplayFile.Encode(r)));
        Assert.True(problem.Message.Contains(reason, StringComparison.Ordinal), $"{what}: '{problem.Message}'");
    }

    [Fact]
    public void A_file_of_the_format_before_practice_still_reads_as_an_ordinary_run()
    {
        var written = Sample();
        // The sample is a practice from level 61, which format 1 cannot hold, so it is made an
        // ordinary run first.
        written.PracticeLevel = 0;
        var old = ReplayFile.Encode(written, 1);
        Assert.Equal(1, old[4]);
        var read = ReplayFile.Decode(old);
        Assert.Equal((0, written.Character, written.Seed, written.Random1, written.Level, written.FrameCount),
                     (read.PracticeLevel, read.Character, read.Seed, read.Random1, read.Level, read.FrameCount));
        Assert.Equal(4, ReplayFile.Encode(written).Length - old.Length);   // the current format adds the start level
        // The old format has no room for a practice: asked to write one, it refuses rather than drop the start.
        written.PracticeLevel = 31;
        Assert.Throws<ArgumentException>(() => ReplayFile.Encode(written, 1));
    }

    [Fact]
    public void A_missing_file_is_told_as_missing()
    {
        // The new GUID in the name makes sure that the file does not exist. The caller must get
        // the replay exception, not the file system's own.
        var problem = Assert.Throws<ReplayProblemException>(() => ReplayFile.Read(Path.Combine(Path.GetTempPath(), "no-such-replay-" + Guid.NewGuid() + ReplayFile.Extension)));
        Assert.Contains("no such file", problem.Message);
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy, leaving the caller's array as it was. XOR with a value other than 0
        // changes the byte whatever it held.
        var c = (byte[])b.Clone();
        c[at] ^= 0x40;
        return c;
    }
}
