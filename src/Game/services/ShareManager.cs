using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>Shares a screenshot of the result with a text. (Being completed.)</summary>
public sealed class ShareManager : Component
{
    public void ShareResault() { }
}
