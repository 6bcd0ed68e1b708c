using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content;

/// <summary>What one enemy fires in one rank band: from its behaviour, on coming into view, and on death.</summary>
public sealed record Loadout
{
    /// <param name="onVisible">Fired once on coming into view; left out, nothing.</param>
    /// <param name="shootBack">Fired once on death; left out, nothing.</param>
    public Loadout(Gun[] fire, Gun[]? onVisible = null, Gun[]? shootBack = null)
    {
        Fire = fire;
        OnVisible = onVisible ?? Array.Empty<Gun>();
        ShootBack = shootBack ?? Array.Empty<Gun>();
    }

    public Gun[] Fire { get; init; }
    public Gun[] OnVisible { get; init; }
    public Gun[] ShootBack { get; init; }

    public static readonly Loadout None = new(Array.Empty<Gun>());
    public static Loadout Of(params Gun[] fire) => new(fire);
    public Loadout WithOnVisible(params Gun[] guns) => this with { OnVisible = guns };
    public Loadout WithShootBack(params Gun[] guns) => this with { ShootBack = guns };
}

/// <summary>The sounds and item boxes enemies are built with.</summary>
public sealed class StageKit
{
    /// <summary>None (tests and tools): enemies are hit and die silently.</summary>
    public AudioClip? HitSound { get; init; }
    public AudioClip? DeathSound { get; init; }
    /// <summary>Item box templates indexed by item kind; may be empty.</summary>
    public IReadOnlyList<Template<ItemBox>> ItemBoxes { get; init; } = Array.Empty<Template<ItemBox>>();

    /// <summary>The box of one kind; none when the kit holds fewer kinds (then nothing drops).</summary>
    public Template<ItemBox>? ItemBox(ItemBox.ItemType type) =>
        (int)type < ItemBoxes.Count ? ItemBoxes[(int)type] : null;
}

/// <summary>
/// A kind of enemy, like a line of the bestiary: its picture, toughness, motion and the loadout of each of the six
/// rank bands (0: below 31 … 5: 151 and up). <see cref="Place"/> builds one into a formation; a placement may
/// override the motion.
/// </summary>
public sealed record EnemyKind : EnemyBehaviour
{
    public const int Bands = NormalEnemy.Bands;

    /// <summary>A bestiary line starts from the designers' defaults: moving down at 2 units a second, worth 100 and two coins.</summary>
    public EnemyKind()
    {
        Ai = NormalEnemy.AI.MoveDown;
        Speed = 2f;
        Score = 100;
        Coins = 2;
        CoinRange = 0.5f;
    }

    public required string Name { get; init; }
    public required Sprite Art { get; init; }
    /// <summary>Art drawn spinning on a child (the enemy's own sprite is then a faint glow that decides visibility).</summary>
    public bool SpinArt { get; init; }
    public Color Tint { get; init; } = Color.White;
    public float Size { get; init; } = 1f;
    public float HP { get; init; } = 3f;
    public float Radius { get; init; } = 0.4f;
    public ObjectPool.EffectType DeathEffect { get; init; } = ObjectPool.EffectType.Explosion;
    public ItemBox.ItemType[] Drops { get; init; } = Array.Empty<ItemBox.ItemType>();
    public Func<int, Loadout> Loadouts { get; init; } = _ => Loadout.None;

    /// <summary>Seconds of the move phase that bring it from <paramref name="fromY"/> down to <paramref name="stopY"/>.</summary>
    public float TimeToReach(float fromY, float stopY) => Speed <= 0f ? 0f : MathF.Max(0f, fromY - stopY) / Speed;

    /// <summary>
    /// Builds the enemy under <paramref name="parent"/> at (x, y). <paramref name="heading"/> is the direction of
    /// travel in degrees counter-clockwise from straight down.
    /// </summary>
    public NormalEnemy Place(GameObject parent, StageKit kit, float x, float y, float heading = 0f, Action<NormalEnemy>? tweak = null)
    {
        var go = parent.CreateChild(Name, x, y);
        go.Layer = Layers.Enemy;
        // Enemies face down the screen: their up axis (their forward) points down, the art is drawn facing down.
        go.Transform.LocalRotation = MathUtil.RotationZ(180f + heading);
        go.Transform.LocalScale = new Vector3(Size, Size, 1f);

        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = Radius;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = IsBoss ? 20 : 10;
        SpriteRenderer shown = sprite;   // the one that flashes when hit
        if (SpinArt)
        {
            sprite.Sprite = Art;
            sprite.Color = new Color(1f, 1f, 1f, 0f);
            var spinner = go.CreateChild("Art");
            var art = spinner.AddComponent<SpriteRenderer>();
            art.Sprite = Art;
            art.Color = Tint;
            art.SortingOrder = sprite.SortingOrder;
            shown = art;
            var spin = spinner.AddComponent<RotateManager>();
            spin.goAround = true;
            spin.range = 180f;
            spin.cycle = 0.8f;
        }
        else
        {
            sprite.Sprite = Art;
            sprite.Color = Tint;
            sprite.FlipX = sprite.FlipY = true;   // turned half a circle with the object: seen as drawn
        }

        var aircraft = go.AddComponent<Aircraft>();
        aircraft.maxHP = HP;
        aircraft.spriteRenderer = shown;
        aircraft.effectType = DeathEffect;
        aircraft.damageSound = kit.HitSound;
        aircraft.dieSound = kit.DeathSound;
        aircraft.soundVolume = IsBoss ? 1f : 0.6f;

        var enemy = go.AddComponent<NormalEnemy>();
        enemy.behaviour = this;
        enemy.itemTemplates = Drops.Select(kit.ItemBox).OfType<Template<ItemBox>>().ToArray();   // kinds the kit lacks drop nothing

        MountLoadouts(go, enemy, Loadouts);
        enemy.rotateManager = go.GetComponentInChildren<RotateManager>(includeInactive: true);
        tweak?.Invoke(enemy);   // a placement may change what the kind set; most do not
        return enemy;
    }

    /// <summary>Mounts the six bands' guns on <paramref name="go"/>; a gun used by several bands is mounted once.</summary>
    public static void MountLoadouts(GameObject go, NormalEnemy enemy, Func<int, Loadout> loadouts)
    {
        var rack = new GunRack(go);
        enemy.SetShooterBands(band =>
        {
            var l = loadouts(band);
            return new NormalEnemy.Shooters
            {
                shooters = rack.Mount(l.Fire),
                shooters_onVisible = rack.Mount(l.OnVisible),
                shooters_shootBack = rack.Mount(l.ShootBack),
            };
        });
    }
}
