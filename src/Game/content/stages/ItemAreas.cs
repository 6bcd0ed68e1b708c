namespace Mirrowisp.Game.Content;

/// <summary>
/// Item stage areas: item boxes laid out in a figure, some watched over by a few enemies. The boxes ride the area
/// down; the generator does not wait for these areas, so their guards never hold up the next formation.
/// </summary>
public static class ItemAreas
{
    public static IReadOnlyList<AreaSheet> All(Bestiary k) => new[]
    {
        new AreaSheet("Item triangle", speed: 0.6f)
            .Item(0f, 9f).Item(-1.2f, 8f).Item(1.2f, 8f),
        new AreaSheet("Item line", speed: 0.6f)
            .Item(-2.4f, 8.5f).Item(0f, 8.5f).Item(2.4f, 8.5f),
        new AreaSheet("Item pair with wisp guard", speed: 0.7f)
            .Item(-1.6f, 8.6f).Item(1.6f, 8.6f)
            .Circle(k.Wisp, 6, x: 0f, y: 11f, radius: 1.4f),
        new AreaSheet("Item diamond with lantern guard", speed: 0.9f)
            .Item(0f, 9.6f).Item(-1f, 8.6f).Item(1f, 8.6f).Item(0f, 7.6f)
            .At(k.StoneLantern, -3.2f, 10f).At(k.StoneLantern, 3.2f, 10f),
    };
}
