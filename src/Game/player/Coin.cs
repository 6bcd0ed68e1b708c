using Mirrowisp.Game.Combat;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Player;

/// <summary>
/// A pooled coin: what the object pool needs to hand it out and take it back. Its pick-up behaviour (rise, fall,
/// collection) belongs to the items of the player's side.
/// </summary>
public class Coin : Component
{
    /// <summary>Coins added to the run's count when collected.</summary>
    public int value = 1;
    public AudioClip collectSound;
    /// <summary>The pool kind this instance was created for; it goes back to that free list.</summary>
    public ObjectPool.CoinType coinType;
}
