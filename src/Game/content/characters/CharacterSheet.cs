using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

/// <summary>
/// One playable character as a designer would fill it in: names and texts in both languages, price, look,
/// starting weapon levels and options, how often item stages come, and the special shooters only this
/// character has.
/// </summary>
internal sealed class CharacterSheet
{
    /// <summary>Index into the art library's characters.</summary>
    public int Look;
    public required string Name, NameEnglish, Info, InfoEnglish;
    public int Cost;

    public int Shuriken, Kunai, Kama, Makibishi, Bomb, Knife, WideShuriken, Arrow, Cakram;
    public int Options;
    public Option.OptionType OptionKind = Option.OptionType.ShotWithPlayer;
    public int DropItemBoxRate = 8;

    /// <summary>Mounts the character's own always-on shooters on its root.</summary>
    public Func<GameObject, Shooter[]> Specials = _ => Array.Empty<Shooter>();

    public PlayerController.ShotLevels StartingLevels() => new()
    {
        shuriken = Shuriken, kunai = Kunai, kama = Kama, makibishi = Makibishi, bomb = Bomb,
        knife = Knife, wideShuriken = WideShuriken, arrow = Arrow, cakram = Cakram,
    };
}
