namespace Mirrowisp.Game.Services;

/// <summary>How a showing of a rewarded video ended, as the video service reports it.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>Receives the four notifications of a rewarded-video service.</summary>
public interface IRewardedVideoListener
{
    void OnVideoReady(string placementId);
    void OnVideoError(string message);
    void OnVideoStart(string placementId);
    void OnVideoFinish(string placementId, ShowResult result);
}

/// <summary>
/// A rewarded-video service, reduced to what the game uses. Whatever stands behind it (an ad network, or the
/// game's own reel) answers on the main thread.
/// </summary>
public interface IRewardedVideoService
{
    void AddListener(IRewardedVideoListener listener);
    void RemoveListener(IRewardedVideoListener listener);
    void Initialize(string gameId);
    bool IsInitialized { get; }
    /// <summary>Whether a video can be shown now; for the given placement, or any when it is null.</summary>
    bool IsReady(string? placementId = null);
    void Show(string placementId);
}
