using Mirrowisp.Game.Services;

namespace Mirrowisp.Game.Tests.Services;

/// <summary>A video service whose readiness the test sets and whose showings the test ends with an outcome.</summary>
public sealed class ScriptedVideoService : IRewardedVideoService
{
    public List<IRewardedVideoListener> Listeners { get; } = new();
    public List<string> Shown { get; } = new();
    public int Initializations { get; private set; }
    public string? GameId { get; private set; }
    public bool Ready { get; set; } = true;
    public bool IsInitialized { get; set; } = true;

    public void AddListener(IRewardedVideoListener listener) => Listeners.Add(listener);
    public void RemoveListener(IRewardedVideoListener listener) => Listeners.Remove(listener);
    public void Initialize(string gameId) { Initializations++; GameId = gameId; }
    public bool IsReady(string? placementId = null) => Ready;
    public void Show(string placementId) => Shown.Add(placementId);

    public void Finish(ShowResult result)
    {
        foreach (var l in Listeners.ToArray()) l.OnVideoFinish("rewardedVideo", result);
    }
}

/// <summary>A game service that answers sign-in and reports as told and records every report.</summary>
public sealed class ScriptedGameService : IGameService
{
    public bool SignInWorks { get; set; } = true;
    public bool ReportWorks { get; set; } = true;
    public List<(long Score, string Id)> Reports { get; } = new();
    public int SignIns { get; private set; }
    public int LeaderboardsShown { get; private set; }

    public void Authenticate(Action<bool>? done) { SignIns++; done?.Invoke(SignInWorks); }
    public void ReportScore(long score, string leaderboardId, Action<bool>? done) { Reports.Add((score, leaderboardId)); done?.Invoke(ReportWorks); }
    public void ShowLeaderboardUI() => LeaderboardsShown++;
}

/// <summary>A share sheet that records what it is given.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    /// <summary>Each share: its texts, the image's path and the image's bytes (null when no file was there).</summary>
    public List<(string Text, string Second, string Image, byte[]? Picture)> Shares { get; } = new();

    public void Share(string text, string secondText, string imagePath) =>
        Shares.Add((text, secondText, imagePath, File.Exists(imagePath) ? File.ReadAllBytes(imagePath) : null));
}
