using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Player;

/// <summary>The player's character. (Being completed.)</summary>
public sealed class PlayerController : Component
{
}
