/*
 * Turns a Replay into the bytes of a replay file and back, and moves those bytes to and from disk.
 * Encode compresses the frames first, because the header in front of them holds their compressed
 * length, and hashes the finished payload last. Decode goes from the outside in: size, magic,
 * format, checksum, game version, header fields, then ReadBody for the frames, and reports what it
 * refuses as a ReplayProblemException. Nothing in the payload names its fields, so Encode and
 * Decode, and likewise WriteInput and ReadInput, must handle the same fields in the same order and
 * widths.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Replays;

/// <summary>A replay file that cannot be played, with the reason in words a player can read.</summary>
public sealed class ReplayProblemException(string reason, string? japanese = null) : Exception(reason)
{
    /// <summary>The reason in Japanese, for the screen; the English one where none was given.</summary>
    public string Japanese { get; } = japanese ?? reason;
}

/// <summary>
/// The replay file: "MWRP", the format's number (16 bits), a SHA-256 of everything after it, then the header
/// (game version, stage, character, the practice start level, seeds, the clock's carry-over, the result) and the
/// frames: runs of equal input
/// (a count, then the input), followed by one 16-bit state hash per frame, the whole body Brotli-compressed.
/// Numbers are little-endian.
/// </summary>
public static class ReplayFile
{
    /// <summary>2 added the practice start level after the character; files of format 1 (ordinary runs only) still read.</summary>
    public const int FormatVersion = 2;
    /// <summary>
    /// Lowest format Decode accepts. Its header has no practice level, so Encode writes it for a
    /// run with PracticeLevel 0 and Decode leaves that field at 0.
    /// </summary>
    private const int FirstFormat = 1;
    public const string Extension = ".mwreplay";
    public const string FolderName = "Replays";
    /// <summary>Larger than any run a player can sit through (some ten hours at 60 frames a second need about 2 MB).</summary>
    public const int MaximumFileBytes = 16 << 20;
    /// <summary>
    /// Twelve hours at 60 frames a second: 60 * 60 * 60 * 12 = 2,592,000. Decode tests the claimed
    /// count against it before it allocates the frame array.
    /// </summary>
    public const int MaximumFrames = 60 * 60 * 60 * 12;
    private static readonly byte[] Magic = "MWRP"u8.ToArray();
    /// <summary>
    /// 38 bytes: the magic at 0, the format at 4, the SHA-256 at 6, and the payload from 38 on. The
    /// hash covers the payload only, not the magic or the format number.
    /// </summary>
    private const int PrefixBytes = 4 + 2 + 32;

    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>Where the last run of a stage is kept.</summary>
    public static string LastRunPath(GameManager.Difficulty stage) => Path.Combine(Folder, "last-" + stage.ToString().ToLowerInvariant() + Extension);

    /// <summary>Where the last practice run of a stage is kept, apart from its last real run.</summary>
    public static string PracticeRunPath(GameManager.Difficulty stage) => Path.Combine(Folder, "practice-" + stage.ToString().ToLowerInvariant() + Extension);

    public static byte[] Encode(Replay r) => Encode(r, FormatVersion);

    /// <summary>Writes <paramref name="format"/> 1 (without a practice level, for an ordinary run) or the current one.</summary>
    internal static byte[] Encode(Replay r, int format)
    {
        // Format 1 has nowhere to put a practice level. Written that way, a practice from level 20
        // would read back as an ordinary run, so it is refused instead.
        if (format != FormatVersion && !(format == FirstFormat && r.PracticeLevel == 0))
            throw new ArgumentException($"format {format} cannot hold this replay", nameof(format));
        var body = new MemoryStream();
        // Closing the writer closes the Brotli stream, which pushes its last block into body; only
        // then is body complete. leaveOpen keeps body usable, since its Length is read further
        // down.
        using (var brotli = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli))
        {
            int i = 0;
            while (i < r.FrameCount)
            {
                // Frames A A B become (2, A), (1, B). Equals compares the floats bit by bit and
                // ignores Hash, so a run repeats its first frame's input exactly while the hashes
                // may differ within it.
                int run = 1;
                while (i + run < r.FrameCount && r.Frames[i + run].Equals(r.Frames[i])) run++;
                w.Write7BitEncodedInt(run);
                WriteInput(w, r.Frames[i]);
                i += run;
            }
            // The hashes follow all the runs, one per frame even inside a run, because they would
            // otherwise break up runs of equal input.
            for (int k = 0; k < r.FrameCount; k++) w.Write(r.Frames[k].Hash);
        }

        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.GameVersion);
            w.Write((byte)r.Stage);
            w.Write(r.Character);
            // The one field that depends on the format; Decode has the same condition at the same
            // place.
            if (format >= 2) w.Write(r.PracticeLevel);
            w.Write(r.Seed);
            w.Write(r.Random0);
            w.Write(r.Random1);
            w.Write(r.FixedStepBudget);
            w.Write(r.FixedDeltaTime);
            w.Write(r.Ended);
            w.Write(r.Score);
            w.Write(r.Level);
            w.Write(r.Coins);
            w.Write(r.FrameCount);
            // Lets Decode check that the body takes up exactly the rest of the file.
            w.Write((int)body.Length);
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, so the length is given explicitly.
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        var bytes = new byte[PrefixBytes + payload.Length];
        Magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), (ushort)format);
        payload.GetBuffer().AsSpan(0, (int)payload.Length).CopyTo(bytes.AsSpan(PrefixBytes));
        // Runs after the payload is in place. The sum goes into bytes 6 to 37, outside the range
        // it is taken over.
        SHA256.HashData(bytes.AsSpan(PrefixBytes), bytes.AsSpan(6, 32));
        return bytes;
    }

    private static void WriteInput(BinaryWriter w, in ReplayFrame f)
    {
        w.Write(f.Delta);
        w.Write(f.Sensitivity);
        w.Write(f.ScreenWidth);
        w.Write(f.ScreenHeight);
        w.Write(f.Buttons);
        w.Write(f.Touch);
        // A frame takes 14 bytes without a touch and 22 with one. Coordinates of a frame whose
        // Touch is 0 are dropped and read back as 0.
        if (f.Touch != 0) { w.Write(f.TouchX); w.Write(f.TouchY); }
    }

    /// <summary>Reads a replay file; a file that is not one, is damaged or belongs to another version throws <see cref="ReplayProblemException"/>.</summary>
    public static Replay Read(string path)
    {
        // The run that just ended may still be on its way to the disk.
        BackgroundWriter.Shared.WaitBeforeReading(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayProblemException("there is no such file", "ファイルがありません");
            // Tested on the file's length before it is loaded, so an oversized file never gets
            // into memory. The exceptions thrown here pass the catch below, whose filter names
            // other types.
            if (info.Length > MaximumFileBytes) throw new ReplayProblemException($"it is {info.Length:N0} bytes, more than any replay ({MaximumFileBytes:N0})", $"大きすぎます（{info.Length:N0} バイト）");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayProblemException("it could not be read: " + e.Message, "読み込めません: " + e.Message);
        }
        return Decode(bytes);
    }

    public static Replay Decode(ReadOnlySpan<byte> bytes)
    {
        // Repeated from Read because Decode can also be called directly with bytes.
        if (bytes.Length > MaximumFileBytes) throw new ReplayProblemException($"it is {bytes.Length:N0} bytes, more than any replay ({MaximumFileBytes:N0})", $"大きすぎます（{bytes.Length:N0} バイト）");
        // Comes before the length test so that a short foreign file is called foreign: "MW" is not
        // a replay, while "MWRP" and three more bytes is one cut short.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayProblemException("it is not a replay of this game", "このゲームのリプレイではありません");
        if (bytes.Length < PrefixBytes) throw new ReplayProblemException("it is cut short", "途中で切れています");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        // Settled before the payload is touched, because the format decides which fields the
        // header has.
        if (format < FirstFormat || format > FormatVersion)
            throw new ReplayProblemException($"it is in replay format {format}; this version of the game reads formats {FirstFormat} to {FormatVersion}",
                $"別の形式 ({format}) のリプレイです（このバージョンは形式 {FirstFormat} から {FormatVersion}）");
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(bytes[PrefixBytes..], sum);
        if (!sum.SequenceEqual(bytes.Slice(6, 32))) throw new ReplayProblemException("it is damaged or cut short (its checksum does not match)", "壊れているか、途中で切れています（チェックサムが合いません）");

        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes[PrefixBytes..].ToArray()), Encoding.UTF8);
            var replay = new Replay { GameVersion = r.ReadString() };
            // The version is the payload's first field and must match exactly, so a replay of
            // another version is turned away before its other fields are interpreted.
            if (replay.GameVersion != BuildSettings.GameVersion)
                throw new ReplayProblemException($"it was recorded by version {replay.GameVersion} of the game; this is version {BuildSettings.GameVersion}, which plays differently", $"別のバージョン ({replay.GameVersion}) で記録されています（このゲームは {BuildSettings.GameVersion}）");
            byte stage = r.ReadByte();
            if (!Enum.IsDefined((GameManager.Difficulty)stage)) throw new ReplayProblemException($"it is of stage {stage + 1}, which this game does not have", $"このゲームにないステージ {stage + 1} の記録です");
            replay.Stage = (GameManager.Difficulty)stage;
            replay.Character = r.ReadInt32();
            // Only the lower bound can be tested here; the upper one depends on the game's content
            // and is tested by ReplayCheck.CheckPlayable.
            if (replay.Character < 0) throw new ReplayProblemException($"its character {replay.Character} does not exist", $"このゲームにないキャラクター {replay.Character} の記録です");
            // In format 1 the seed comes next; reading a level there would take the seed's four
            // bytes and shift every later field.
            if (format >= 2)
            {
                replay.PracticeLevel = r.ReadInt32();
                if (replay.PracticeLevel < 0 || replay.PracticeLevel > PracticeRun.MaximumLevel)
                    throw new ReplayProblemException($"it is a practice from level {replay.PracticeLevel}, which no practice starts at (1 to {PracticeRun.MaximumLevel})",
                        $"練習の開始レベル {replay.PracticeLevel} は範囲外です（1 から {PracticeRun.MaximumLevel}）");
            }
            replay.Seed = r.ReadInt32();
            replay.Random0 = r.ReadUInt64();
            replay.Random1 = r.ReadUInt64();
            if (replay.Random0 == 0 && replay.Random1 == 0) throw new ReplayProblemException("its random state is empty", "乱数の状態が空です");
            replay.FixedStepBudget = r.ReadSingle();
            replay.FixedDeltaTime = r.ReadSingle();
            // Written as "not within range" so that NaN is refused too: each comparison with NaN
            // is false, and the negation makes it a failure.
            if (!(replay.FixedDeltaTime >= 0.0001f && replay.FixedDeltaTime <= 1f) || !(replay.FixedStepBudget >= 0f && replay.FixedStepBudget <= 10f))
                throw new ReplayProblemException("its clock settings are out of range", "時間の設定が範囲外です");
            replay.Ended = r.ReadBoolean();
            replay.Score = r.ReadInt32();
            replay.Level = r.ReadInt32();
            replay.Coins = r.ReadInt32();
            int frames = r.ReadInt32();
            if (frames < 0 || frames > MaximumFrames) throw new ReplayProblemException($"it claims {frames} frames, more than any run", $"フレーム数 ({frames}) が多すぎます");
            int bodyLength = r.ReadInt32();
            // Position now stands at the body's first byte, so the difference is what is left;
            // both a missing and a surplus byte fail.
            if (bodyLength < 0 || bodyLength != r.BaseStream.Length - r.BaseStream.Position) throw new ReplayProblemException("it is cut short", "途中で切れています");
            replay.Frames = new ReplayFrame[frames];
            replay.FrameCount = frames;
            ReadBody(r.BaseStream, replay);
            return replay;
        }
        catch (EndOfStreamException) { throw new ReplayProblemException("it is cut short", "途中で切れています"); }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
        {
            // EndOfStreamException is itself an IOException, so its clause has to stay ahead of
            // this one to keep its own message.
            throw new ReplayProblemException("its frames cannot be read: " + e.Message, "フレームが読み込めません: " + e.Message);
        }
    }

    private static void ReadBody(Stream body, Replay replay)
    {
        using var brotli = new BrotliStream(body, CompressionMode.Decompress);
        using var r = new BinaryReader(brotli);
        var frames = replay.Frames;
        int i = 0;
        while (i < frames.Length)
        {
            int run = r.Read7BitEncodedInt();
            // A run of 0 would never advance i, and one longer than the space left would write
            // past the array. With 5 frames and i at 3, only 1 or 2 is accepted.
            if (run <= 0 || run > frames.Length - i) throw new ReplayProblemException("its frames do not add up", "フレーム数が合いません");
            var f = ReadInput(r);
            // ReplayFrame is a struct, so each slot gets its own copy, and the loop below can give
            // each its own Hash.
            for (int k = 0; k < run; k++) frames[i + k] = f;
            i += run;
        }
        for (int k = 0; k < frames.Length; k++) frames[k].Hash = r.ReadUInt16();
        // The decompressed data must end with the last hash.
        if (brotli.ReadByte() != -1) throw new ReplayProblemException("it holds more than its frames", "フレームの後に余分なデータがあります");
    }

    private static ReplayFrame ReadInput(BinaryReader r)
    {
        // The initializers run in the order written, which is the order of WriteInput; rearranging
        // them would misread the frame.
        var f = new ReplayFrame
        {
            Delta = r.ReadSingle(),
            Sensitivity = r.ReadSingle(),
            ScreenWidth = r.ReadUInt16(),
            ScreenHeight = r.ReadUInt16(),
            Buttons = r.ReadByte(),
            Touch = r.ReadByte(),
        };
        if (!(f.Delta >= 0f && f.Delta <= 10f)) throw new ReplayProblemException($"a frame lasts {f.Delta} s", $"フレームの長さ ({f.Delta} 秒) が範囲外です");
        if (!float.IsFinite(f.Sensitivity)) throw new ReplayProblemException("a frame's sensitivity is not a number", "フレームの感度が数値ではありません");
        // Each axis is stored plus 1, as 0 to 2, so 3 would unpack to an axis of 2. Bit 7 has no
        // meaning, hence the limit of 128. For example, 21 is both axes at rest (1 and 1 << 2)
        // with fire held (16).
        if ((f.Buttons & 3) == 3 || ((f.Buttons >> 2) & 3) == 3 || f.Buttons >= 128) throw new ReplayProblemException("a frame's buttons are not any the game knows", "フレームのボタンが不正です");
        // Touch is the phase plus 1, so 5 stands for phase 4.
        if (f.Touch > 5) throw new ReplayProblemException("a frame's touch is not any the game knows", "フレームのタッチが不正です");
        if (f.Touch != 0)
        {
            f.TouchX = r.ReadSingle();
            f.TouchY = r.ReadSingle();
            if (!float.IsFinite(f.TouchX) || !float.IsFinite(f.TouchY)) throw new ReplayProblemException("a frame's touch is not on the screen", "フレームのタッチが画面の外です");
        }
        return f;
    }

    /// <summary>Writes the replay like the save: a temporary file moved into place. False (logged) when the disk refused.</summary>
    public static bool Write(string path, Replay replay) => SaveFile.WriteAtomically(path, Encode(replay));
}
