using Mirrowisp.Game.Services;

namespace Mirrowisp.Game.Tests.Services;

/// <summary>A video service whose readiness the test sets and whose showings the test ends with an outcome.</summary>
public sealed class ScriptedVideoService : IRewardedVideoService
{
    public readonly List<IRewardedVideoListener> Listeners = new();
    public readonly List<string> Shown = new();
    public int Initializations;
    public string GameId;
    public bool Ready = true;
    public bool IsInitialized { get; set; } = true;

    public void AddListener(IRewardedVideoListener listener) => Listeners.Add(listener);
    public void RemoveListener(IRewardedVideoListener listener) => Listeners.Remove(listener);
    public void Initialize(string gameId) { Initializations++; GameId = gameId; }
    public bool IsReady(string placementId = null) => Ready;
    public void Show(string placementId) => Shown.Add(placementId);

    public void Finish(ShowResult result)
    {
        foreach (var l in Listeners.ToArray()) l.OnVideoFinish("rewardedVideo", result);
    }
}

/// <summary>A game service that answers sign-in and reports as told and records every report.</summary>
public sealed class ScriptedGameService : IGameService
{
    public bool SignInWorks = true, ReportWorks = true;
    public readonly List<(long Score, string Id)> Reports = new();
    public int SignIns, LeaderboardsShown;

    public void Authenticate(Action<bool> done) { SignIns++; done(SignInWorks); }
    public void ReportScore(long score, string leaderboardId, Action<bool> done) { Reports.Add((score, leaderboardId)); done(ReportWorks); }
    public void ShowLeaderboardUI() => LeaderboardsShown++;
}

/// <summary>A share sheet that records what it is given.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<(string Text, string Second, string Image, byte[] Picture)> Shares = new();

    public void Share(string text, string secondText, string imagePath) =>
        Shares.Add((text, secondText, imagePath, File.Exists(imagePath) ? File.ReadAllBytes(imagePath) : null));
}
