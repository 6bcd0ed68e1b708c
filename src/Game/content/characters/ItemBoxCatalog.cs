using System.Numerics;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Player.ItemBox;

namespace Mirrowisp.Game.Content;

/// <summary>
/// What enemies and item stage areas drop: one item box template per item type. Boxes drift up and then fall
/// slowly enough to be fetched; they do not home in, so taking one is a choice.
/// </summary>
public sealed class ItemBoxCatalog
{
    private readonly Template<ItemBox>[] boxes;

    /// <summary>Every item box, indexed by <see cref="ItemType"/> value.</summary>
    public IReadOnlyList<Template<ItemBox>> All => boxes;

    private ItemBoxCatalog(Template<ItemBox>[] boxes) { this.boxes = boxes; }

    /// <summary>The box of one item type.</summary>
    public Template<ItemBox> For(ItemType type) => boxes[(int)type];

    /// <summary>The boxes of the nine weapons, without the option box.</summary>
    public Template<ItemBox>[] Weapons() => boxes.Where((_, i) => i != (int)ItemType.Option).ToArray();

    public static ItemBoxCatalog Build(ArtLibrary art)
    {
        var types = Enum.GetValues<ItemType>();
        var boxes = new Template<ItemBox>[types.Length];
        foreach (var type in types) boxes[(int)type] = Box(art.ItemBoxes[(int)type], type);
        return new ItemBoxCatalog(boxes);
    }

    private static Template<ItemBox> Box(Sprite sprite, ItemType type) => new($"Item Box {type}", root =>
    {
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = CharacterCatalog.ItemSortingOrder;
        root.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        var box = root.AddComponent<ItemBox>();
        box.itemType = type;
        box.waitTime = 1.4f;
        box.speed = 1.6f;
        box.fallSpeedRandomize = 0.5f;
        box.autoCollect = false;
        return box;
    });
}
