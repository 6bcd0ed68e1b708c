namespace Mirrowisp.Game.Player;

/// <summary>
/// What a character carries into a practice run that starts at a later level: the item boxes a player would have
/// caught on the way there. An item area comes on every level that is a multiple of the character's item box rate
/// and holds two to four boxes; a player who got that far catches most of them, so two boxes count per area passed.
/// Of those, one in fourteen is an option unit (as often as item areas roll one) and the rest raise the nine weapons
/// in turn, in the order of their kinds. The share is fixed rather than drawn, so a practice of a level starts
/// the same every time and draws nothing from the run's random numbers.
/// </summary>
public static class PracticeLoadout
{
    public const int BoxesPerItemArea = 2;
    public const int OptionEvery = 14;

    /// <summary>Item areas a run passes before it reaches <paramref name="level"/> (the area of that level itself still comes).</summary>
    public static int ItemAreasBefore(int level, int dropItemBoxRate) =>
        dropItemBoxRate > 0 && level > 1 ? (level - 1) / dropItemBoxRate : 0;

    /// <summary>Raises the weapon levels and option count of a character not yet started (its shooters and options take them on its first frame).</summary>
    public static void Apply(PlayerController player, int level)
    {
        ArgumentNullException.ThrowIfNull(player);
        int boxes = ItemAreasBefore(level, player.dropItemBoxRate) * BoxesPerItemArea;
        int options = boxes / OptionEvery, weapons = boxes - options;
        player.optionLevel += options;
        var kinds = WeaponBoxes;
        for (int i = 0; i < kinds.Length; i++)
        {
            int raise = weapons / kinds.Length + (i < weapons % kinds.Length ? 1 : 0);
            if (raise > 0 && PlayerController.TryGetShotType(kinds[i], out var type)) player.shotLevels.LevelUp(type, raise);
        }
    }

    /// <summary>Every box but the option unit, in the order of their kinds.</summary>
    private static readonly ItemBox.ItemType[] WeaponBoxes =
        Enum.GetValues<ItemBox.ItemType>().Where(t => t != ItemBox.ItemType.Option).ToArray();
}
