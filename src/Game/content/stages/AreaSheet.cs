using System.Numerics;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

/// <summary>
/// A stage area written like a formation sheet: lines, V's, columns, rings and single placements of enemy kinds,
/// plus item boxes. Coordinates are world units with the view spanning x −4.5..4.5 and y −8..8; enemies placed
/// above y 8.5 enter from the top, those beyond x ±5 from the sides. <see cref="Build"/> turns it into a
/// <see cref="Stage"/> template whose root holds the item boxes and whose "Enemies" child holds the formation.
/// </summary>
public sealed class AreaSheet
{
    private readonly List<Action<GameObject, StageKit>> enemies = new();
    private readonly List<Action<GameObject, StageKit>> items = new();

    public string Name { get; }
    /// <summary>Scrolling speed of the area, units per second (only ground turrets and item boxes ride it).</summary>
    public float Speed { get; }

    public AreaSheet(string name, float speed = 0.8f) { Name = name; Speed = speed; }

    public int EnemyCount => enemies.Count;

    /// <summary>One enemy. <paramref name="stopAt"/>: the height where a descending kind ends its move phase.</summary>
    public AreaSheet At(EnemyKind kind, float x, float y, float heading = 0f, float? stopAt = null, Action<NormalEnemy>? tweak = null)
    {
        var placed = stopAt is float stop ? kind with { MoveTime = kind.TimeToReach(y, stop) } : kind;
        enemies.Add((parent, kit) => placed.Place(parent, kit, x, y, heading, tweak));
        return this;
    }

    /// <summary><paramref name="count"/> enemies evenly from (x0, y0) to (x1, y1).</summary>
    public AreaSheet Line(EnemyKind kind, int count, float x0, float y0, float x1, float y1, float heading = 0f, float? stopAt = null)
    {
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0.5f : i / (float)(count - 1);
            At(kind, x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, heading, stopAt);
        }
        return this;
    }

    /// <summary>A row across at height <paramref name="y"/>.</summary>
    public AreaSheet Row(EnemyKind kind, int count, float y, float halfWidth = 3f, float? stopAt = null) =>
        Line(kind, count, -halfWidth, y, halfWidth, y, 0f, stopAt);

    /// <summary>A V with its point at (x, y), wings trailing up and out by (dx, dy) per enemy.</summary>
    public AreaSheet V(EnemyKind kind, int count, float x, float y, float dx = 0.8f, float dy = 0.7f, float? stopAt = null)
    {
        At(kind, x, y, 0f, stopAt);
        for (int i = 1; i <= (count - 1) / 2; i++)
        {
            At(kind, x - dx * i, y + dy * i, 0f, stopAt);
            At(kind, x + dx * i, y + dy * i, 0f, stopAt);
        }
        return this;
    }

    /// <summary>A file one behind the other, <paramref name="gap"/> apart along the heading, entering at (x, y).</summary>
    public AreaSheet Column(EnemyKind kind, int count, float x, float y, float gap = 1f, float heading = 0f, float? stopAt = null)
    {
        // Behind means against the direction of travel (heading 0 travels down, so behind is up).
        float rad = heading * MathF.PI / 180f;
        var back = new Vector2(-MathF.Sin(rad), MathF.Cos(rad));
        for (int i = 0; i < count; i++) At(kind, x + back.X * gap * i, y + back.Y * gap * i, heading, stopAt);
        return this;
    }

    /// <summary>A circle of enemies around (x, y).</summary>
    public AreaSheet Circle(EnemyKind kind, int count, float x, float y, float radius, float? stopAt = null)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.PI * 2f * i / count;
            At(kind, x + radius * MathF.Cos(a), y + radius * MathF.Sin(a), 0f, stopAt);
        }
        return this;
    }

    /// <summary>Mirrors a placement across the centre line: the same call for x and for −x.</summary>
    public AreaSheet Pair(Action<AreaSheet, float> place, float x)
    {
        place(this, x);
        place(this, -x);
        return this;
    }

    /// <summary>An item box of a given kind, or of a kind drawn when the area is placed (null).</summary>
    public AreaSheet Item(float x, float y, ItemBox.ItemType? type = null)
    {
        items.Add((root, kit) =>
        {
            var t = type is ItemBox.ItemType fixedType ? kit.ItemBox(fixedType) : RandomItem(kit);
            if (t == null) return;
            var box = root.World.Prepared.Place(t, root.Transform);   // one built ahead when the generator keeps them
            box.Transform.LocalPosition = new Vector3(x, y, 0f);
        });
        return this;
    }

    /// <summary>Option units are rarer than weapon boxes: one draw in fourteen. None when the kit has no boxes.</summary>
    public static Template<ItemBox>? RandomItem(StageKit kit)
    {
        if (kit.ItemBoxes.Count == 0) return null;
        int roll = RandomGen.Range(0, 14);
        var type = roll == 0 && kit.ItemBoxes.Count > (int)ItemBox.ItemType.Option
            ? ItemBox.ItemType.Option
            : WeaponKinds[RandomGen.Range(0, WeaponKinds.Length)];
        return kit.ItemBox(type) ?? kit.ItemBoxes[0];
    }

    public static readonly ItemBox.ItemType[] WeaponKinds =
    {
        ItemBox.ItemType.Shuriken, ItemBox.ItemType.Kunai, ItemBox.ItemType.Kama, ItemBox.ItemType.Makibishi,
        ItemBox.ItemType.Bomb, ItemBox.ItemType.Knife, ItemBox.ItemType.WideShuriken, ItemBox.ItemType.Arrow,
        ItemBox.ItemType.Cakram,
    };

    /// <summary>
    /// Makes <paramref name="root"/> an area scrolling at <paramref name="speed"/>, with the "Enemies" child that holds
    /// its formation: the one place an area sheet becomes the <see cref="Stage"/> component (boss areas too).
    /// </summary>
    public static (Stage Stage, GameObject Enemies) AddArea(GameObject root, float speed)
    {
        var stage = root.AddComponent<Stage>();
        stage.speed = speed;
        var enemies = root.CreateChild("Enemies");
        stage.enemiesParent = enemies.Transform;
        return (stage, enemies);
    }

    public Template<Stage> Build(StageKit kit)
    {
        var enemyList = enemies.ToArray();
        var itemList = items.ToArray();
        float speed = Speed;
        // The formation draws no random number and may be built ahead of time; the item boxes are drawn (kinds from
        // the run's random numbers) and made in the world at the moment the area is placed. A prototype gets none.
        return new Template<Stage>(Name, root =>
        {
            var (stage, parent) = AddArea(root, speed);
            foreach (var place in enemyList) place(parent, kit);
            // The item boxes join the root when the area is placed: room for them now, as the root may be built ahead.
            root.Transform.ReserveChildren(root.Transform.childCount + itemList.Length);
            return stage;
        }, itemList.Length == 0 ? null : root =>
        {
            foreach (var place in itemList) place(root, kit);
        });
    }
}
