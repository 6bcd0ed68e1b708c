using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>Rewarded videos for a coin bonus. (Being completed.)</summary>
public sealed class AdsManager : Component
{
    public bool AdWatched;
}
