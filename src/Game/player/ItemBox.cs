using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Player;

/// <summary>A box that raises one weapon level or adds an option unit when collected.</summary>
public sealed class ItemBox : Item
{
    /// <summary>The kind of a box and the index of the weapon-level displays; numbered differently from the weapon levels.</summary>
    public enum ItemType { Shuriken = 0, Kunai = 1, Kama = 2, Makibishi = 3, Bomb = 4, Knife = 5, Option = 6, WideShuriken = 7, Arrow = 8, Cakram = 9 }

    public ItemType itemType;

    public override void GetItem()
    {
        // Caught only while the character is there (see Item.FixedUpdate).
        var character = this.Require(player);
        character.PowerUp(itemType);
        character.playerShooters.SetStatus(character.shotLevels);
        Hub.Require(Hub.scoreManager).PowerUp += 1;
        DestroyItem();
    }

    public override void DestroyItem() => GameObject.Destroy(GameObject);
}
