namespace Mirrowisp.Game.Services;

/// <summary>
/// The rewarded videos of the desktop: the game's own reel. Ready once initialised and while no reel plays, so a
/// second press during a reel does nothing.
/// </summary>
public sealed class ReelVideoService : IRewardedVideoService
{
    private readonly List<IRewardedVideoListener> listeners = new();
    private readonly RewardedReel reel;

    public ReelVideoService(RewardedReel reel) { this.reel = reel; }

    public bool IsInitialized { get; private set; }

    public void AddListener(IRewardedVideoListener listener)
    {
        if (listener != null && !listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IRewardedVideoListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var l in listeners.ToArray()) l.OnVideoReady(AdsManager.Placement);
    }

    public bool IsReady(string? placementId = null) => IsInitialized && reel != null && reel.Exists && !reel.IsOpen;

    public void Show(string placementId)
    {
        if (!IsReady(placementId)) return;
        if (reel.Play(result => Finish(placementId, result)))
            foreach (var l in listeners.ToArray()) l.OnVideoStart(placementId);
    }

    private void Finish(string placementId, ShowResult result)
    {
        foreach (var l in listeners.ToArray()) l.OnVideoFinish(placementId, result);
        if (result != ShowResult.Failed) foreach (var l in listeners.ToArray()) l.OnVideoReady(placementId);
    }
}
