using Mirrowisp.Game.Combat;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Player;

/// <summary>The player's character. (Being completed.)</summary>
public sealed class PlayerController : Component
{
    /// <summary>The character's health component; bullets aimed at "Player" hit it.</summary>
    public Aircraft GetAircraft() => GetComponent<Aircraft>();
}
