using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Replays;

/// <summary>What playing a replay again without a window gave, beside what was recorded.</summary>
public sealed record ReplayVerdict(Replay Recorded, bool Ended, int Score, int Level, int Coins, int FramesPlayed, int FirstParting)
{
    public bool Matches => FirstParting < 0 && Ended == Recorded.Ended && Score == Recorded.Score && Level == Recorded.Level && Coins == Recorded.Coins;
}

/// <summary>Plays a replay again in a world of its own, without a window or sound, as fast as the machine goes.</summary>
public static class ReplayCheck
{
    /// <summary>Throws <see cref="ReplayProblem"/> when the replay names a character this game does not have.</summary>
    public static void CheckPlayable(Replay replay, GameContent content)
    {
        int characters = content.Characters.Characters.Length;
        if (replay.Character >= characters)
            throw new ReplayProblem($"its character {replay.Character} does not exist (this game has {characters})");
    }

    /// <summary>
    /// Re-simulates <paramref name="replay"/> from its seeds and frames. The world's save record stays in memory, so
    /// nothing of the player's files changes.
    /// </summary>
    public static ReplayVerdict Verify(Replay replay, GameContent content)
    {
        CheckPlayable(replay, content);
        var previousWorld = World.CurrentOrNull;
        var previousStage = GameManager.difficulty;
        int previousCharacter = GameManager.selectedPlayer;
        try
        {
            var host = new HeadlessHost(Math.Max(1, (int)replay.Frames.FirstOrDefault().ScreenWidth), Math.Max(1, (int)replay.Frames.FirstOrDefault().ScreenHeight));
            var world = host.World;
            World.Current = world;
            var gm = Prepare(world, replay, content);
            var player = new ReplayPlayer(replay, gm);
            world.InputTap = player;
            while (!player.Done) host.Step(player.NextDelta);
            return new ReplayVerdict(replay, gm.state == GameManager.State.Result, gm.scoreManager.Score, gm.stageGenerator.level, gm.scoreManager.Coin,
                player.NextFrame, player.FirstParting);
        }
        finally
        {
            World.Current = previousWorld;
            GameManager.difficulty = previousStage;
            GameManager.selectedPlayer = previousCharacter;
        }
    }

    /// <summary>Builds the run's scene in <paramref name="world"/> as the recording started it, with a save record in memory.</summary>
    public static GameManager Prepare(World world, Replay replay, GameContent content)
    {
        GameManager.difficulty = replay.Stage;
        GameManager.selectedPlayer = replay.Character;
        world.Random.State = (replay.Random0, replay.Random1);
        world.Time.FixedDeltaTime = replay.FixedDeltaTime;
        world.Time.FixedStepBudget = replay.FixedStepBudget;
        var gm = MainScene.BuildForReplay(world, content);
        gm.stageGenerator.seed = replay.Seed;
        gm.stageGenerator.seedGiven = true;
        return gm;
    }
}
