using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>Rewarded videos for a coin bonus. The desktop build has no video service yet, so a request only logs.</summary>
public sealed class AdsManager : Component
{
    /// <summary>A bonus was granted in this run (one per run).</summary>
    public bool AdWatched;

    public void ShowRewardedVideo() => Log.Info("rewarded video: no video service on this platform");
}
