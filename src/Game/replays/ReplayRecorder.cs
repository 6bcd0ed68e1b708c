using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Replays;

/// <summary>What writing a run's replay came to: the file, whether it reached the disk, and its bytes when it did.</summary>
public sealed record ReplayWrite(string Path, bool Written, byte[]? Bytes);

/// <summary>
/// Records the run of the main scene from its first frame: in every frame, right after the devices are read, what
/// the player controller reads (axes, fire, the first finger), the frame's time step, the sensitivity, the screen's
/// size and a hash of the play state. At the result (or when the scene is left) the run is written as the stage's
/// last run, by the background writer: the frame that ends a run hands its array of frames over to the writer (which
/// compresses and writes them) and goes on recording into a second one, so it neither copies nor writes anything.
/// Recording a frame writes one struct into an array made for ten minutes up front.
/// </summary>
public sealed class ReplayRecorder : Component, IFrameInputTap
{
    private const int FramesUpFront = 60 * 60 * 10;

    // Null on an object without a run to record; the world is known from Awake on.
    private GameManager? gm;
    private World? world;
    private ReplayFrame[] frames = new ReplayFrame[FramesUpFront];
    // The array the next run records into while the writer still reads this one; the writer gives each back when done
    // (null while it has it and no other is free).
    private ReplayFrame[]? spare = new ReplayFrame[FramesUpFront];
    private int count;
    // Counts the runs recorded, so a write that reports back late is not taken for a later run's.
    private int run;
    private (ulong, ulong) randomAtStart;
    private float budgetAtStart, fixedDeltaAtStart;
    private bool finished;

    /// <summary>
    /// Where this run's replay went; null before it was written (the writer reports back a frame or more after
    /// <see cref="Finish"/>) and when the disk refused it.
    /// </summary>
    public string? WrittenPath { get; private set; }

    /// <summary>The write of this run's replay, once <see cref="Finish"/> queued it; null before.</summary>
    public Task<ReplayWrite>? LastWrite { get; private set; }
    public int FrameCount => count;

    /// <summary>Notes what the run starts from; called before anything of the scene can draw a random number.</summary>
    public void NoteStart((ulong, ulong) random, float fixedStepBudget, float fixedDeltaTime)
    {
        randomAtStart = random;
        budgetAtStart = fixedStepBudget;
        fixedDeltaAtStart = fixedDeltaTime;
    }

    protected override void Awake()
    {
        var home = GameObject.World;
        world = home;
        gm = GetComponent<GameManager>();
        home.InputTap = this;
    }

    protected override void OnDestroy()
    {
        // A run left from the pause menu is kept too: it plays back to where it was left.
        if (!finished && count > 0) Finish();
        if (world != null && world.InputTap == this) world.InputTap = null;
    }

    /// <summary>Stops recording (a replay being watched or checked is not recorded again).</summary>
    public void Detach()
    {
        finished = true;
        if (world != null && world.InputTap == this) world.InputTap = null;
    }

    /// <summary>
    /// For a new run in the same scene: a run left before its end is kept first (as leaving the scene keeps it), then
    /// recording starts again from nothing, keeping its frame array, from what the new run starts from.
    /// </summary>
    public void KeepRunLeft()
    {
        if (!finished && count > 0) Finish();
    }

    /// <summary>Starts recording a new run (see <see cref="KeepRunLeft"/>), noting what it starts from.</summary>
    public void ResetForRun((ulong, ulong) random, float fixedStepBudget, float fixedDeltaTime)
    {
        count = 0;
        finished = false;
        WrittenPath = null;
        LastWrite = null;
        run++;
        if (world != null) world.InputTap = this;
        NoteStart(random, fixedStepBudget, fixedDeltaTime);
    }

    /// <summary>Forgets the frames recorded so far and keeps the arrays (measuring a frame's cost without them growing).</summary>
    public void Rewind() => count = 0;

    public void BeforeClock(World world) { }

    public void AfterInputRead(World world)
    {
        if (finished || gm == null) return;
        if (count == frames.Length) Array.Resize(ref frames, frames.Length * 2);
        frames[count++] = Capture(world, gm);
    }

    /// <summary>The frame as the player controller will read it.</summary>
    public static ReplayFrame Capture(World w, GameManager gm)
    {
        var input = w.Input;
        var f = new ReplayFrame
        {
            Delta = w.Time.UnscaledDeltaTime,
            Sensitivity = gm.Require(gm.saveDataManager).saveData.gameSettings.touchSensivity,
            ScreenWidth = (ushort)Math.Clamp(w.ScreenWidth, 0, ushort.MaxValue),
            ScreenHeight = (ushort)Math.Clamp(w.ScreenHeight, 0, ushort.MaxValue),
            // Fire and focus as the controller reads them: through the player's bindings (fire may be on Z, not Space).
            Buttons = ReplayFrame.PackButtons((int)input.GetAxisRaw("Horizontal"), (int)input.GetAxisRaw("Vertical"),
                input.PrimaryButton || PlayerKeys.IsHeld(input, GameAction.Fire),
                gm.state is GameManager.State.Paused or GameManager.State.Settings or GameManager.State.PlayTips,
                PlayerKeys.IsHeld(input, GameAction.Focus)),
            Hash = RunStateHash.Of(w, gm),
        };
        var touches = input.Touches;
        // The controller follows the last entry of finger 0.
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            f.Touch = (byte)(t.Phase + 1);
            f.TouchX = t.Position.X;
            f.TouchY = t.Position.Y;
        }
        return f;
    }

    /// <summary>
    /// Queues the run's write as its stage's last run (or last practice run); called by the result (once). Nothing is
    /// copied, compressed or written in the frame that calls it.
    /// </summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        if (world != null && world.InputTap == this) world.InputTap = null;
        var gm = this.Require(this.gm);
        var replay = new Replay
        {
            Stage = GameManager.difficulty,
            Character = gm.CharacterId,
            PracticeLevel = gm.practiceLevel,
            Seed = gm.stageGenerator != null ? gm.stageGenerator.seed : 0,
            Random0 = randomAtStart.Item1,
            Random1 = randomAtStart.Item2,
            FixedStepBudget = budgetAtStart,
            FixedDeltaTime = fixedDeltaAtStart,
            Ended = gm.state == GameManager.State.Result,
            Score = gm.Require(gm.scoreManager).Score,
            Level = gm.Require(gm.stageGenerator).level,
            Coins = gm.scoreManager.Coin,
            Frames = frames,
            FrameCount = count,
        };
        // A practice run is kept apart: it must not take the place of the stage's last real run.
        string path = gm.IsPractice ? ReplayFile.PracticeRunPath(replay.Stage) : ReplayFile.LastRunPath(replay.Stage);
        // The frames go to the writer as they are; recording goes on in the spare array.
        frames = Interlocked.Exchange(ref spare, null) ?? new ReplayFrame[Math.Max(FramesUpFront, count)];
        int thisRun = run;
        LastWrite = BackgroundWriter.Shared.Enqueue(() => Write(path, replay), world ?? GameObject.World, write => Written(thisRun, write));
    }

    /// <summary>On the writer's thread: compresses and writes the run, then gives its frame array back.</summary>
    private ReplayWrite Write(string path, Replay replay)
    {
        byte[]? bytes = null;
        try
        {
            bytes = ReplayFile.Encode(replay);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
        {
            Log.Error($"the run's replay could not be encoded: {e.Message}");
        }
        var array = replay.Frames;
        replay.Frames = Array.Empty<ReplayFrame>();
        replay.FrameCount = 0;
        Interlocked.CompareExchange(ref spare, array, null);
        bool written = bytes != null && SaveFile.WriteAtomically(path, bytes);
        return new ReplayWrite(path, written, written ? bytes : null);
    }

    private void Written(int ofRun, ReplayWrite write)
    {
        if (ofRun == run && write.Written) WrittenPath = write.Path;
    }

    /// <summary>
    /// For the first result of a process (see ResultWarmUp): compiles what the result frame runs of a recording;
    /// writes nothing, and queues only a job that does nothing.
    /// </summary>
    internal static void WarmUp(World world)
    {
        _ = new Replay();
        _ = ReplayFile.LastRunPath(GameManager.Difficulty.Normal);
        _ = ReplayFile.PracticeRunPath(GameManager.Difficulty.Normal);
        BackgroundWriter.Shared.Enqueue(() => new ReplayWrite(string.Empty, false, null), world, _ => { });
        CodeWarmUp.Prepare(typeof(ReplayRecorder), nameof(Finish), nameof(Written), nameof(WrittenPath), nameof(LastWrite), nameof(KeepRunLeft));
    }

    /// <summary>
    /// Waits (bounded) for the write of this run's replay and returns where it went (tools and tests that read it
    /// right after <see cref="Finish"/>); null when it was not written.
    /// </summary>
    public string? WaitUntilWritten()
    {
        if (LastWrite is not { } write) return WrittenPath;
        BackgroundWriter.Shared.WaitBeforeReading(ReplayFile.Folder);
        if (write.IsCompletedSuccessfully) Written(run, write.Result);
        return WrittenPath;
    }
}
