namespace Mirrowisp.Game.Services;

/// <summary>An online game service with sign-in and leaderboards, reduced to what the game uses.</summary>
public interface IGameService
{
    /// <summary>Signs the player in; <paramref name="done"/> (when given) receives whether it worked.</summary>
    void Authenticate(Action<bool>? done);

    /// <summary>Reports <paramref name="score"/> to the leaderboard <paramref name="leaderboardId"/>; <paramref name="done"/> (when given) receives whether it was taken.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool>? done);

    /// <summary>Opens the service's screen listing the game's leaderboards.</summary>
    void ShowLeaderboardUI();
}
