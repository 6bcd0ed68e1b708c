using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

/// <summary>The three lists of stage area templates the stage generator draws from.</summary>
public sealed record StageTemplates(
    IReadOnlyList<Template<Stage>> Regular,
    IReadOnlyList<Template<Stage>> Item,
    IReadOnlyList<Template<Stage>> Boss)
{
    /// <summary>The item box templates the item areas place, indexed by item kind.</summary>
    public IReadOnlyList<Template<ItemBox>> ItemBoxes { get; init; } = Array.Empty<Template<ItemBox>>();

    /// <summary>Fills a generator's lists.</summary>
    public void ApplyTo(StageGenerator generator)
    {
        generator.stageTemplates = Regular.ToList();
        generator.itemStageTemplates = Item.ToList();
        generator.bossStageTemplates = Boss.ToList();
        generator.itemBoxTemplates = ItemBoxes.Cast<Template>().ToList();
    }
}

/// <summary>Every stage area of the game: the regular formations, the item areas and the boss areas.</summary>
public static class StageCatalog
{
    /// <param name="art">Enemy and boss sprites.</param>
    /// <param name="hitSound">Played when an enemy is hit ("Hit"); may be null.</param>
    /// <param name="deathSound">Played when an enemy dies ("Explosion"); may be null.</param>
    /// <param name="itemBoxes">Item box templates indexed by item kind (Shuriken 0 … Cakram 9); may be empty.</param>
    public static StageTemplates Build(ArtLibrary art, AudioClip? hitSound, AudioClip? deathSound, IReadOnlyList<Template<ItemBox>>? itemBoxes)
    {
        var kit = new StageKit { HitSound = hitSound, DeathSound = deathSound, ItemBoxes = itemBoxes ?? Array.Empty<Template<ItemBox>>() };
        var kinds = Bestiary.Build(art);
        return new StageTemplates(
            RegularAreas.All(kinds).Select(a => a.Build(kit)).ToArray(),
            ItemAreas.All(kinds).Select(a => a.Build(kit)).ToArray(),
            Bosses.All(art).Select(b => b.Area(kit)).ToArray()) { ItemBoxes = kit.ItemBoxes };
    }
}
