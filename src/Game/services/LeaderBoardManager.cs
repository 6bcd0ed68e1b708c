using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>
/// Signs the player in to the game service when the scene starts, reports the final score of each run to the
/// leaderboard of the stage played, and opens the service's leaderboard screen. Answers are only logged: a failed
/// report is not retried.
/// </summary>
public sealed class LeaderBoardManager : Component
{
    public enum LeaderBoardType { Stage1 = 0, Stage2 = 1, Stage3 = 2 }

    /// <summary>The leaderboard ids of the iPhone build.</summary>
    public static class IOSIDs
    {
        public const string leaderBoardId_stage1 = "Mirrowisp_Stage1";
        public const string leaderBoardId_stage2 = "Mirrowisp_Stage2";
        public const string leaderBoardId_stage3 = "Mirrowisp_Stage3";
    }

    /// <summary>The leaderboard ids of the desktop build: the names of the tables in the local leaderboard file.</summary>
    public static class DesktopIDs
    {
        public const string leaderBoardId_stage1 = "Stage1";
        public const string leaderBoardId_stage2 = "Stage2";
        public const string leaderBoardId_stage3 = "Stage3";
    }

    public static readonly string leaderBoardId_stage1 = DesktopIDs.leaderBoardId_stage1;
    public static readonly string leaderBoardId_stage2 = DesktopIDs.leaderBoardId_stage2;
    public static readonly string leaderBoardId_stage3 = DesktopIDs.leaderBoardId_stage3;

    // Designer settings.
    /// <summary>The game service; the scene builders put the local leaderboards here.</summary>
    public IGameService? service;

    protected override void Start() => Initialize(this.Require(service));

    /// <summary>Signs in; the answer is only logged.</summary>
    public static void Initialize(IGameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        service.Authenticate(success => Log.Info(success ? "Success" : "Failed to authenticate"));
    }

    public void ShowLeaderBoard() => this.Require(service).ShowLeaderboardUI();

    public static string IdOf(LeaderBoardType type) => type switch
    {
        LeaderBoardType.Stage1 => leaderBoardId_stage1,
        LeaderBoardType.Stage2 => leaderBoardId_stage2,
        LeaderBoardType.Stage3 => leaderBoardId_stage3,
        _ => string.Empty,
    };

    /// <summary>Reports the score to the stage's leaderboard, signed in or not; the service's answer is logged.</summary>
    public void SendScore(long score, LeaderBoardType leaderBoardType)
    {
        this.Require(service).ReportScore(score, IdOf(leaderBoardType), success => Log.Info(success ? "Success" : "Failed"));
    }
}
