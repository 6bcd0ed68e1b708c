using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Replays;

/// <summary>
/// A replay being played again, frame by frame, in a world of its own: the run's playfield built as the recording
/// started it, fed the recorded input and time steps. Checking a replay steps it to the end as fast as it goes; the
/// replay screen steps it at the speed the viewer picks and shows its camera. Its save record lives in memory and it
/// has no sound, HUD or services, so nothing of the player's files changes (see <see cref="MainScene.BuildForReplay"/>).
/// Any thread may play one; one playback is stepped by one thread at a time.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly HeadlessHost host;
    private readonly ReplayPlayer player;
    private double secondsPlayed;

    private ReplayPlayback(Replay replay, HeadlessHost host, GameManager game, ReplayPlayer player)
    {
        Replay = replay;
        this.host = host;
        Game = game;
        this.player = player;
    }

    public Replay Replay { get; }
    public World World => host.World;
    public GameManager Game { get; }

    /// <summary>Frames played so far (the next frame to play has this number).</summary>
    public int FramesPlayed => player.NextFrame;
    public int TotalFrames => Replay.FrameCount;
    public bool Done => player.Done;
    /// <summary>Seconds of the recording played so far.</summary>
    public double SecondsPlayed => secondsPlayed;
    /// <summary>The recorded length of the next frame.</summary>
    public float NextDelta => player.NextDelta;
    /// <summary>The first frame whose state differed from the recording, or -1.</summary>
    public int FirstParting => player.FirstParting;
    /// <summary>The frame in which the character was hit, or -1 while it has not been.</summary>
    public int HitFrame { get; private set; } = -1;

    /// <summary>Builds the run; throws <see cref="ReplayProblemException"/> when the replay names something this game does not have.</summary>
    public static ReplayPlayback Start(Replay replay, GameContent content)
    {
        ReplayCheck.CheckPlayable(replay, content);
        var previous = World.CurrentOrNull;
        using var choice = GameManager.PlayAs(replay.Stage, replay.Character);
        try
        {
            var first = replay.FrameCount > 0 ? replay.Frames[0] : default;
            var host = new HeadlessHost(Math.Max(1, (int)first.ScreenWidth), Math.Max(1, (int)first.ScreenHeight));
            World.Current = host.World;   // the scene is built into it
            var gm = ReplayCheck.Prepare(host.World, replay, content);
            var player = new ReplayPlayer(replay, gm);
            host.World.InputTap = player;
            return new ReplayPlayback(replay, host, gm, player);
        }
        finally { World.Current = previous; }
    }

    /// <summary>Plays the next recorded frame; false when the recording is over.</summary>
    public bool Step()
    {
        if (player.Done) return false;
        var previous = World.CurrentOrNull;
        using var choice = GameManager.PlayAs(Replay.Stage, Replay.Character);
        World.Current = host.World;
        try
        {
            float delta = player.NextDelta;
            host.Step(delta);
            secondsPlayed += delta;
            if (HitFrame < 0 && Game.player != null && (!Game.player.Exists || Game.player.IsDying)) HitFrame = player.NextFrame - 1;
            return true;
        }
        finally { World.Current = previous; }
    }

    /// <summary>Plays every frame left.</summary>
    public void PlayToEnd()
    {
        while (Step()) { }
    }

    /// <summary>What the run gave so far beside what was recorded.</summary>
    public ReplayVerdict Verdict()
    {
        var scores = Game.Require(Game.scoreManager);
        return new(Replay, Game.state == GameManager.State.Result, scores.Score, Game.Require(Game.stageGenerator).level,
            scores.Coin, player.NextFrame, player.FirstParting);
    }
}
