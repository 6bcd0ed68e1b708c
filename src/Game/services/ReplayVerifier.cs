using System.Collections.Concurrent;
using System.Security.Cryptography;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Replays;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>Where the check of one replay file stands.</summary>
public enum ReplayCheckState { Waiting, Verified, Different, Unplayable, Missing }

/// <summary>
/// The check of one replay file, filled in by the verifier's thread. The outcome says whether the replay plays
/// again to the result it recorded; whether that is the entry's result is the entry's own question (<see cref="Confirms"/>).
/// </summary>
public sealed class ReplayCheckTicket
{
    internal ReplayCheckTicket(string path, long length, DateTime written)
    {
        Path = path;
        Length = length;
        Written = written;
    }

    public string Path { get; }
    internal long Length { get; }
    internal DateTime Written { get; }
    private volatile ReplayCheckState state;
    public ReplayCheckState State { get => state; internal set => state = value; }
    /// <summary>Why the file cannot be played (set with <see cref="ReplayCheckState.Unplayable"/>), in English and Japanese.</summary>
    public ReplayProblemException? Problem { get; internal set; }
    /// <summary>The recording's stage and score (set once the file was read).</summary>
    public GameManager.Difficulty Stage { get; internal set; }
    public long RecordedScore { get; internal set; }
    /// <summary>Seconds the check took on the verifier's thread (0 when the outcome came from the cache).</summary>
    public double CheckSeconds { get; internal set; }

    /// <summary>Verified, and a recording of this very result: the stage and the score the entry shows.</summary>
    public bool Confirms(GameManager.Difficulty stage, long score) => State == ReplayCheckState.Verified && Stage == stage && RecordedScore == score;
}

/// <summary>
/// Checks replay files on a thread of its own (each in a world of its own, as the verify tool does), so the
/// leaderboard can mark the entries whose replay plays again to the recorded result without holding up a frame.
/// Outcomes are kept for the whole process by the file's content hash, so a screen opened again, or a file copied,
/// is marked at once. The thread only works while a screen wants marks (<see cref="Wanted"/>), so checks never run
/// beside a run being played; a check under way then waits where it is.
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    private static ReplayVerifier? shared;
    private static readonly object sharedGate = new();

    private readonly GameContent content;
    private readonly BlockingCollection<ReplayCheckTicket> queue = new();
    private readonly ConcurrentDictionary<string, ReplayCheckTicket> byPath = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (ReplayCheckState state, ReplayProblemException? problem, GameManager.Difficulty stage, long score)> byHash = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim wanted = new(false);
    private int wantedBy;
    // Started by the first request: a screen that never asks for a check costs no thread.
    private Thread? thread;

    public ReplayVerifier(GameContent content) => this.content = content;

    /// <summary>The process's verifier (one thread, one cache).</summary>
    public static ReplayVerifier Shared(GameContent content)
    {
        lock (sharedGate) return shared ??= new ReplayVerifier(content);
    }

    /// <summary>Checks finished since the process started (not counting outcomes taken from the cache).</summary>
    public int ChecksRun => checksRun;
    private int checksRun;

    /// <summary>Whether some screen wants marks now; the thread rests otherwise.</summary>
    public bool Wanted => wanted.IsSet;

    /// <summary>A screen that shows marks opened (true) or closed (false).</summary>
    public void Want(bool on)
    {
        lock (wanted)
        {
            wantedBy = Math.Max(0, wantedBy + (on ? 1 : -1));
            if (wantedBy > 0) wanted.Set();
            else wanted.Reset();
        }
    }

    /// <summary>
    /// The check of the file at <paramref name="path"/>: the one already made when the file has not changed since,
    /// else a new one, queued. Reads only the file's size and time; never throws.
    /// </summary>
    public ReplayCheckTicket Request(string path)
    {
        long length;
        DateTime written;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new ReplayCheckTicket(path, -1, default) { State = ReplayCheckState.Missing };
            length = info.Length;
            written = info.LastWriteTimeUtc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ReplayCheckTicket(path, -1, default) { State = ReplayCheckState.Missing };
        }
        if (byPath.TryGetValue(path, out var known) && known.Length == length && known.Written == written) return known;
        var ticket = new ReplayCheckTicket(path, length, written);
        byPath[path] = ticket;
        EnsureThread();
        queue.Add(ticket);
        return ticket;
    }

    /// <summary>Ends the thread once the check under way is done; checks still queued are dropped.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        wanted.Set();
        thread?.Join();   // none before the first request
        queue.Dispose();
        wanted.Dispose();
        lock (sharedGate) if (shared == this) shared = null;
    }

    private void EnsureThread()
    {
        lock (queue)
        {
            if (thread != null) return;
            // Below the window's thread, so a check takes only what the frames leave.
            thread = new Thread(Work) { IsBackground = true, Name = "replay checks", Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
    }

    private void Work()
    {
        foreach (var ticket in queue.GetConsumingEnumerable())
        {
            wanted.Wait();
            try { Check(ticket); }
            catch (Exception e)
            {
                // A fault of the game, not of the file: told in the log, and the entry is not marked as verified.
                Log.Error($"checking the replay {ticket.Path} failed: {e}");
                ticket.Problem = new ReplayProblemException("checking it failed: " + e.Message, "検証に失敗しました: " + e.Message);
                ticket.State = ReplayCheckState.Unplayable;
            }
        }
    }

    private void Check(ReplayCheckTicket ticket)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        byte[] bytes;
        try
        {
            if (ticket.Length > ReplayFile.MaximumFileBytes) throw new ReplayProblemException($"it is {ticket.Length:N0} bytes, more than any replay ({ReplayFile.MaximumFileBytes:N0})",
                $"大きすぎます（{ticket.Length:N0} バイト）");
            bytes = File.ReadAllBytes(ticket.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ticket.State = File.Exists(ticket.Path) ? ReplayCheckState.Unplayable : ReplayCheckState.Missing;
            ticket.Problem = new ReplayProblemException("it could not be read: " + e.Message, "読み込めません: " + e.Message);
            return;
        }
        catch (ReplayProblemException p)
        {
            ticket.Problem = p;
            ticket.State = ReplayCheckState.Unplayable;
            return;
        }
        string hash = Convert.ToHexString(SHA256.HashData(bytes));
        if (byHash.TryGetValue(hash, out var known))
        {
            (ticket.Problem, ticket.Stage, ticket.RecordedScore) = (known.problem, known.stage, known.score);
            ticket.State = known.state;
            return;
        }
        ReplayCheckState state;
        ReplayProblemException? problem = null;
        var stage = GameManager.Difficulty.Normal;
        long score = 0;
        try
        {
            var replay = ReplayFile.Decode(bytes);
            (stage, score) = (replay.Stage, replay.Score);
            var playback = ReplayPlayback.Start(replay, content);
            while (playback.Step())
                if (!wanted.IsSet) wanted.Wait();   // the screen closed: this check waits where it is
            state = playback.Verdict().Matches ? ReplayCheckState.Verified : ReplayCheckState.Different;
            Interlocked.Increment(ref checksRun);
        }
        catch (ReplayProblemException p)
        {
            problem = p;
            state = ReplayCheckState.Unplayable;
        }
        byHash[hash] = (state, problem, stage, score);
        (ticket.Problem, ticket.Stage, ticket.RecordedScore) = (problem, stage, score);
        ticket.CheckSeconds = clock.Elapsed.TotalSeconds;
        ticket.State = state;
        Log.Info($"replay {Path.GetFileName(ticket.Path)}: {state} in {ticket.CheckSeconds:0.00} s");
    }
}
