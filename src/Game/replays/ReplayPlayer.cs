using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Replays;

/// <summary>
/// Plays a replay into a world: before each frame's clock it opens or closes the pause as recorded (the clock of the
/// frame depends on it), and right after the devices are read it replaces the input with the recorded one and
/// compares the play state's hash with the recorded hash. Frames are counted from 0.
/// </summary>
public sealed class ReplayPlayer : IFrameInputTap
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private readonly Replay replay;
    private readonly GameManager gm;
    private int next;

    public ReplayPlayer(Replay replay, GameManager gm)
    {
        this.replay = replay;
        this.gm = gm;
    }

    /// <summary>The frame to be played next.</summary>
    public int NextFrame => next;
    public bool Done => next >= replay.FrameCount;
    /// <summary>The first frame whose state hash differed from the recording's, or -1.</summary>
    public int FirstParting { get; private set; } = -1;

    /// <summary>The recorded length of the next frame (what the host passes to the world's frame).</summary>
    public float NextDelta => Done ? 0f : replay.Frames[next].Delta;

    public void BeforeClock(World world)
    {
        if (Done) return;
        bool menu = replay.Frames[next].MenuOpen;
        bool open = gm.state is GameManager.State.Paused or GameManager.State.Settings or GameManager.State.PlayTips;
        if (menu && !open && gm.state == GameManager.State.Playing) gm.Pause();
        else if (!menu && open) gm.Resume();
    }

    public void AfterInputRead(World world)
    {
        if (Done) return;
        var f = replay.Frames[next];
        var input = world.Input;
        foreach (var k in AllKeys) input.SetKey(k, false);
        input.SetPadConnected(true, "replay");
        foreach (var b in AllPadButtons) input.SetPadButton(b, false);
        input.PrimaryButton = false;
        // The pad's buttons for fire and focus are fixed, so the run plays the same whatever keys the player bound.
        input.SetPadButton(PadButton.South, f.Fire);
        input.SetPadButton(PadButton.LeftShoulder, f.Focus);
        input.PadAxes = new Vector2(f.AxisX, f.AxisY);
        input.ClearTouches();
        if (f.Touch != 0)
        {
            var at = new Vector2(f.TouchX, f.TouchY);
            input.AddTouch(new Touch(0, (TouchPhase)(f.Touch - 1), at));
            input.PointerPosition = at;
        }
        world.ScreenWidth = f.ScreenWidth;
        world.ScreenHeight = f.ScreenHeight;
        gm.Require(gm.saveDataManager).saveData.gameSettings.touchSensivity = f.Sensitivity;
        if (FirstParting < 0 && RunStateHash.Of(world, gm) != f.Hash) FirstParting = next;
        next++;
    }
}
