using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Replays;

/// <summary>What playing a replay again without a window gave, beside what was recorded.</summary>
public sealed record ReplayVerdict(Replay Recorded, bool Ended, int Score, int Level, int Coins, int FramesPlayed, int FirstParting)
{
    public bool Matches => FirstParting < 0 && Ended == Recorded.Ended && Score == Recorded.Score && Level == Recorded.Level && Coins == Recorded.Coins;
}

/// <summary>Plays a replay again in a world of its own, without a window or sound, as fast as the machine goes.</summary>
public static class ReplayCheck
{
    /// <summary>Throws <see cref="ReplayProblemException"/> when the replay names a character this game does not have.</summary>
    public static void CheckPlayable(Replay replay, GameContent content)
    {
        int characters = content.Characters.Characters.Length;
        if (replay.Character >= characters)
            throw new ReplayProblemException($"its character {replay.Character} does not exist (this game has {characters})", $"このゲームにないキャラクター {replay.Character} の記録です（キャラクターは {characters} 人）");
    }

    /// <summary>
    /// Re-simulates <paramref name="replay"/> from its seeds and frames. The world's save record stays in memory, so
    /// nothing of the player's files changes.
    /// </summary>
    public static ReplayVerdict Verify(Replay replay, GameContent content)
    {
        var playback = ReplayPlayback.Start(replay, content);
        playback.PlayToEnd();
        return playback.Verdict();
    }

    /// <summary>
    /// Builds the run's scene in <paramref name="world"/> as the recording started it, with a save record in memory.
    /// Call it (and step the world) inside <see cref="GameManager.PlayAs"/> with the replay's stage and character.
    /// </summary>
    public static GameManager Prepare(World world, Replay replay, GameContent content)
    {
        world.Random.State = (replay.Random0, replay.Random1);
        world.Time.FixedDeltaTime = replay.FixedDeltaTime;
        world.Time.FixedStepBudget = replay.FixedStepBudget;
        var gm = MainScene.BuildForReplay(world, content);
        gm.practiceLevel = replay.PracticeLevel;
        var generator = gm.Require(gm.stageGenerator);
        generator.seed = replay.Seed;
        generator.seedGiven = true;
        return gm;
    }
}
