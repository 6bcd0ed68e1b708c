using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>Reports scores to the stage leaderboards. (Being completed.)</summary>
public sealed class LeaderBoardManager : Component
{
    public enum LeaderBoardType { Stage1 = 0, Stage2 = 1, Stage3 = 2 }

    public void SendScore(long score, LeaderBoardType type) => Log.Info($"score {score} for {type}");
    public void ShowLeaderBoard() { }
}
