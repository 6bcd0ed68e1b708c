using System.Diagnostics.CodeAnalysis;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Title;

/// <summary>The purchase rule of the character shop: a character costs its price in coins and is owned for good.</summary>
public sealed class ShopManager : Component
{
    // Found from the scene's controller when first needed (a button can be pressed before this component's Start);
    // a scene may also give them.
    public TitleManager? titleManager;
    public SaveDataManager? saveDataManager;

    protected override void Start() => FindController();

    [MemberNotNull(nameof(titleManager), nameof(saveDataManager))]
    private void FindController()
    {
        titleManager ??= this.RequireTagged<TitleManager>(TagNames.GameController);
        saveDataManager ??= titleManager.Require(titleManager.saveDataManager);
    }

    private SaveData Save
    {
        get
        {
            FindController();
            return saveDataManager.saveData;
        }
    }

    /// <summary>The price of a character, or null when there is no such character.</summary>
    public int? CostOf(int id)
    {
        FindController();
        // No template for the id is the shop's rule for a character that does not exist: it has no price.
        return titleManager.TemplateAt(id)?.Prototype.characterInfo.cost;
    }

    /// <summary>Whether the coins cover the character's price.</summary>
    public bool IsAbleToBuyCharacer(int id)
    {
        var save = Save;
        return CostOf(id) is int cost && save.coin >= cost;
    }

    public void BuySelectedCharacter() => BuyCharacter(GameManager.selectedPlayer);

    /// <summary>
    /// Spends the price, owns the character and saves. A character already owned is not sold again: the
    /// confirmation stays open after a purchase, and a second press must not take the coins twice.
    /// </summary>
    public void BuyCharacter(int id)
    {
        var save = Save;
        if (TitleManager.IsOwned(save, id) || CostOf(id) is not int cost || save.coin < cost) return;
        save.coin -= cost;
        Unlock(id);
        FindController();
        saveDataManager.Save();
        titleManager.PlaySound(titleManager.confirmSound);
    }

    /// <summary>Marks a character owned in memory; it reaches the disk with the next save.</summary>
    public void Unlock(int id)
    {
        var save = Save;
        if (id < 0) return;
        // A record edited by hand may hold fewer entries than there are characters.
        if (save.unlockedCharacters.Length <= id)
        {
            var grown = save.unlockedCharacters;
            Array.Resize(ref grown, Math.Max(id + 1, SaveData.FreshCharacterSlots));
            save.unlockedCharacters = grown;
        }
        save.unlockedCharacters[id] = true;
    }
}
