/*
 * Sets up a self-running demonstration of shooter settings in a world of its own camera, pool,
 * dummies and caption. Build assembles the scene with that world made current and hands the
 * gallery to its director. The director's Start shows the first entry of the pattern table; from
 * then on its Update picks the next one and fires the muzzle each frame. Show does the switching:
 * it clears the bullets, replaces the muzzle with a newly configured one and updates backdrop and
 * caption. The gallery and the director refer to each other, so the director's reference is filled
 * in last.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;

namespace Mirrowisp.Game.Content;

/// <summary>One labelled shooter setting of the gallery, fired from the enemy's muzzle or the character's.</summary>
public sealed record GalleryPattern(string Label, string Detail, bool PlayerSide, Action<Shooter> Configure, float SpinDegreesPerSecond = 0f);

/// <summary>
/// A developer's scene that shows the firing patterns one after another on real templates: an enemy muzzle at
/// the top aiming down at a dummy character, the character's muzzle aiming up at a row of dummy enemies that
/// take hits but never die, the stage backdrops behind, and a caption naming the pattern.
/// </summary>
public sealed class PatternGallery
{
    /// <summary>
    /// Both points also hold a dummy, so Show moves the real muzzle 0.5 toward the middle: shots
    /// start at y 4.5 for the enemy and y −5 for the character.
    /// </summary>
    public static readonly Vector2 EnemyMuzzle = new(0f, 5f);
    public static readonly Vector2 PlayerMuzzle = new(0f, -5.5f);
    /// <summary>A column straight above the character's muzzle (for penetration), two flankers, and the enemy muzzle's dummy.</summary>
    public static readonly Vector2[] TargetSpots =
    {
        new(0f, 0.5f), new(0f, 1.9f), new(0f, 3.3f), new(-2.6f, 2.4f), new(2.6f, 2.4f), EnemyMuzzle,
    };

    public World World { get; }
    public GameManager GameManager { get; }
    public ObjectPool Pool { get; }
    public Aircraft Player { get; }
    public IReadOnlyList<Aircraft> Targets { get; }
    public UIText Caption { get; }
    public PatternGalleryDirector Director { get; }
    public IReadOnlyList<GameObject> Backdrops { get; }
    /// <summary>The shooter of the pattern shown; none before the first <see cref="Show"/>.</summary>
    public Shooter? Muzzle { get; private set; }
    /// <summary>
    /// Stays −1 until the first Show, which is how the director knows that nothing has been picked
    /// yet; afterwards it is a valid index into All.
    /// </summary>
    public int Current { get; private set; } = -1;

    public IReadOnlyList<GalleryPattern> Patterns => All;

    private PatternGallery(World world, GameManager gameManager, ObjectPool pool, Aircraft player, IReadOnlyList<Aircraft> targets,
        UIText caption, PatternGalleryDirector director, IReadOnlyList<GameObject> backdrops)
    {
        World = world;
        GameManager = gameManager;
        Pool = pool;
        Player = player;
        Targets = targets;
        Caption = caption;
        Director = director;
        Backdrops = backdrops;
    }

    private static Gradient Ramp(uint from, uint to) => Gradient.Of(Color.FromHex(from), Color.FromHex(to));

    /// <summary>
    /// The order here decides the number in the caption and which backdrop goes with a pattern.
    /// Each Configure runs on a new, still inactive shooter, so it need not undo what another entry
    /// set, and it calls AsEnemy or AsCharacter first because those overwrite fields such as Speed,
    /// Cooldown and Damage.
    /// </summary>
    public static readonly IReadOnlyList<GalleryPattern> All = new GalleryPattern[]
    {
        new("5-way fan", "Regular, ±40°: −40, −20, 0, +20, +40", false, s =>
        {
            AsEnemy(s, BulletType.Type1, 4f, 0.35f, Ramp(0xff5a7a, 0xb45cff));
            s.pattern = s.pattern with { Ways = 5, Spread = 40f };
        }),
        new("5/4-way fan", "one way less every second volley: ±40° then ±32°", false, s =>
        {
            AsEnemy(s, BulletType.Type2, 4.5f, 0.25f, Ramp(0x4dd8ff, 0x3a6bff));
            s.pattern = s.pattern with { Ways = 5, Spread = 40f, LessEveryOther = true };
        }),
        new("24-way ring", "spread 180 − 180/n, offset 180/n; the muzzle turns", false, s =>
        {
            AsEnemy(s, BulletType.Type1, 2.6f, 0.45f, new Gradient(
                (0f, Color.FromHex(0xff4d4d)), (0.33f, Color.FromHex(0xffd34d)), (0.66f, Color.FromHex(0x4dff9a)), (1f, Color.FromHex(0x4db8ff))));
            // A spread of a full 180 would put the first and last bullet on the same heading. With
            // 24 ways it is 172.5, so the fan runs over 345° in 23 steps of 15°, exactly 360/24,
            // and the ring closes without a double. The offset of 7.5 is half a step.
            s.pattern = s.pattern with { Ways = 24, Spread = 180f - 180f / 24f, AngleOffset = 180f / 24f };
        }, SpinDegreesPerSecond: 25f),
        new("4 horizontal rows", "line 4, lineSpace 0.5: −0.75 … +0.75 to the side", true, s =>
        {
            AsCharacter(s, BulletType.Kunai1, 14f, 0.09f);
            s.pattern = s.pattern with { Rows = 4 };
            // Rows are centred on the muzzle: four of them 0.5 apart span 1.5, hence the ±0.75 of
            // the label.
            s.pattern = s.pattern with { RowAxis = Shooter.LineAxis.Horizontal, RowSpace = 0.5f };
        }),
        new("2 vertical rows", "line 2 stacked 0.5 and 1.0 ahead; colour by row", false, s =>
        {
            AsEnemy(s, BulletType.Type2, 4f, 0.3f, Ramp(0xfff06a, 0xff7a2a));
            s.pattern = s.pattern with { Ways = 7, Spread = 60f, Rows = 2 };
            s.pattern = s.pattern with
            {
                RowAxis = Shooter.LineAxis.Vertical,
                RowSpace = 0.5f,
                ColorBy = Shooter.BulletColorType.Line,
            };
        }),
        new("Bursts", "5 volleys 0.08 s apart, then 0.8 s cool-down; colour by volley", false, s =>
        {
            AsEnemy(s, BulletType.Type1, 5f, 0.8f, Ramp(0x7dffb0, 0x2a8cff));
            // Five volleys have four gaps between them, so a burst lasts 4 × 0.08 = 0.32 s.
            s.pattern = s.pattern with
            {
                Ways = 3,
                Spread = 14f,
                Burst = 5,
                BurstGap = 0.08f,
                ColorBy = Shooter.BulletColorType.BurstShot,
            };
        }),
        new("Guided", "steers up to 6° a frame toward the nearest enemy within 7", true, s =>
        {
            AsCharacter(s, BulletType.Arrow1, 8f, 0.2f);
            s.pattern = s.pattern with { Ways = 4, Spread = 60f, Guided = true, GuidedRange = 7f, GuidedSpeed = 6f };
        }),
        new("Splash", "bombs burst on the first enemy, hurting all within 1.6", true, s =>
        {
            AsCharacter(s, BulletType.Bomb1, 6f, 0.45f);
            s.pattern = s.pattern with { Ways = 3, Spread = 22f, SplashRange = 1.6f };
        }),
        new("Penetration", "each wide shuriken passes 3 enemies, ends at the 4th", true, s =>
        {
            AsCharacter(s, BulletType.Shuriken2, 7f, 0.3f);
            // The middle shuriken flies straight up the column at x 0, past the dummies at y 0.5,
            // 1.9 and 3.3, and meets the one at the enemy muzzle, y 5, as its fourth. Moving those
            // spots would make the label untrue.
            s.pattern = s.pattern with { Ways = 3, Spread = 10f, Penetration = 3, RotateBullet = true };
        }),
    };

    /// <summary>
    /// Common settings of a pattern aimed at the character. Fields not named here, Lifetime among
    /// them, keep the shooter's own values.
    /// </summary>
    private static void AsEnemy(Shooter s, BulletType type, float speed, float cycle, Gradient colour)
    {
        s.pattern = s.pattern with { Bullet = type };
        s.targetTag = TagNames.Player;
        s.pattern = s.pattern with
        {
            Speed = speed,
            Cooldown = cycle,
            Colors = colour,
            SpreadBy = Shooter.SpreadType.Regular,
            Damage = 1f,
        };
    }

    /// <summary>
    /// Counterpart of AsEnemy for the character's side. It leaves Colors alone but fixes Lifetime
    /// at 3 s, so even the slowest pattern here, the bombs at speed 6, can travel 18 units, more
    /// than the way to the top dummy.
    /// </summary>
    private static void AsCharacter(Shooter s, BulletType type, float speed, float cycle)
    {
        s.pattern = s.pattern with { Bullet = type };
        s.targetTag = TagNames.Enemy;
        s.pattern = s.pattern with
        {
            Speed = speed,
            Cooldown = cycle,
            SpreadBy = Shooter.SpreadType.Regular,
            Damage = 1f,
            Lifetime = 3f,
        };
    }

    /// <summary>
    /// Builds the gallery into <paramref name="world"/>. <paramref name="art"/> gives the backdrops and the
    /// dummies' pictures; without it (tests) they are plain squares.
    /// </summary>
    public static PatternGallery Build(World world, CombatArt combatArt, ArtLibrary? art = null)
    {
        // The objects below are created without naming a world, so the target must be the current
        // one meanwhile. The finally block puts the caller's world, or none, back even when
        // building throws.
        var previous = World.CurrentOrNull;
        World.Current = world;
        try { return BuildInto(world, combatArt, art); }
        finally { World.Current = previous; }
    }

    private static PatternGallery BuildInto(World world, CombatArt combatArt, ArtLibrary? art)
    {
        MainScene.ConfigureLayers(world.Physics);

        var camGo = new GameObject("Main Camera") { Tag = TagNames.MainCamera };
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        // The orthographic size is half the visible height.
        cam.OrthographicSize = MainScene.ViewHeight / 2f;
        cam.BackgroundColor = Color.FromHex(0x10131a);
        var bounds = camGo.CreateChild("View Bounds");
        bounds.Tag = TagNames.MainCamera;
        // Reaches 0.6 past the view on the left and right and 0.8 past it at the top and bottom.
        bounds.AddComponent<BoxCollider2D>().Size = new Vector2(MainScene.ViewWidth + 1.2f, MainScene.ViewHeight + 1.6f);

        var backdrops = new List<GameObject>();
        if (art != null)
            foreach (var b in art.Backdrops)
            {
                var go = new GameObject("Backdrop " + b.Name);
                // Fits the tile to the view's width; height grows by the same factor, so the
                // picture is not distorted.
                float scale = MainScene.ViewWidth / b.Tile.WorldWidth;
                go.Transform.LocalScale = new Vector3(scale, scale, 1f);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.Sprite = b.Tile;
                sr.SortingOrder = -100;
                for (int k = 0; k < b.Overlays.Count; k++)
                {
                    var o = go.CreateChild("Overlay " + k).AddComponent<SpriteRenderer>();
                    o.Sprite = b.Overlays[k];
                    // Overlays stack in list order above the tile at −100 and stay below the
                    // dummies at 10 as long as there are fewer than 100.
                    o.SortingOrder = -90 + k;
                }
                // Hidden until Show turns on the one that belongs to the pattern.
                go.SetActive(false);
                backdrops.Add(go);
            }

        var hub = new GameObject("Game Controller") { Tag = TagNames.GameController };
        // Kept inactive until the pool has its templates and the manager has its pool, so that
        // start-up finds both in place.
        hub.SetActive(false);
        var gm = hub.AddComponent<GameManager>();
        var pool = CombatTemplates.CreatePool(hub, combatArt);
        gm.objectPool = pool;
        hub.SetActive(true);

        // Without the art library (tests) the dummies are drawn with the first bullet's sprite.
        var targets = new List<Aircraft>();
        for (int i = 0; i < TargetSpots.Length; i++)
        {
            // Steps through the enemy pictures by three for variety, wrapping at the end; the art
            // must hold at least one enemy.
            var sprite = art != null ? art.Enemies[(i * 3) % art.Enemies.Length] : combatArt.Bullets[0];
            targets.Add(Dummy(TagNames.Enemy, Layers.Enemy, TargetSpots[i], sprite, 0.45f));
        }
        var playerSprite = art != null ? art.Characters[0].InGame : combatArt.Bullets[0];
        // The dummy character is not the hub's player, so enemy bullets pass through it and the whole pattern shows.
        var player = Dummy(TagNames.Player, Layers.Player, PlayerMuzzle, playerSprite, 0.2f);

        var canvas = new GameObject("Gallery Caption");
        var panel = canvas.CreateChild("Panel").AddComponent<UIImage>();
        panel.Color = new Color(0f, 0f, 0f, 0.55f);
        panel.BlocksPointer = false;
        panel.Rect.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(1080f, 190f));
        var caption = canvas.CreateChild("Caption").AddComponent<UIText>();
        caption.FontSize = 50f;
        caption.Rect.Place(UIAnchor.TopLeft, new Vector2(36f, 24f), new Vector2(1008f, 160f));
        caption.GameObject.AddComponent<UIShadow>().EffectColor = new Color(0f, 0f, 0f, 0.8f);

        var director = new GameObject("Gallery Director").AddComponent<PatternGalleryDirector>();
        var gallery = new PatternGallery(world, gm, pool, player, targets, caption, director, backdrops);
        // Has to be set before the director's Start runs, which requires it.
        director.gallery = gallery;
        return gallery;
    }

    private static Aircraft Dummy(string tag, int layer, Vector2 at, Sprite sprite, float radius)
    {
        var go = new GameObject("Dummy " + tag) { Tag = tag, Layer = layer };
        go.SetActive(false);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = 10;
        var a = go.AddComponent<Aircraft>();
        a.maxHP = 1e6f;   // takes hits (and flashes) for hours without dying
        a.spriteRenderer = sr;
        go.SetActive(true);
        return a;
    }

    /// <summary>Clears the field and sets up pattern <paramref name="index"/> (wrapping) on a fresh muzzle.</summary>
    public void Show(int index)
    {
        // Show is also called from outside Build, so it makes its own world current for the
        // objects it creates and restores the previous one afterwards.
        var previous = World.CurrentOrNull;
        World.Current = World;
        try
        {
            int n = All.Count;
            // The remainder keeps the sign of index, so n is added before the second one. With
            // nine patterns, −1 gives −1, then 8, the last pattern; 9 gives 0.
            Current = ((index % n) + n) % n;
            var pattern = All[Current];

            // Loops over a copy, since destroying bullets may change the active list.
            var flying = Pool.activeBulletsList.ToArray();
            foreach (var b in flying) b.DestroyBullet();
            if (Muzzle != null) GameObject.Destroy(Muzzle.GameObject);

            var at = pattern.PlayerSide ? PlayerMuzzle + new Vector2(0f, 0.5f) : EnemyMuzzle - new Vector2(0f, 0.5f);
            var go = new GameObject("Muzzle " + pattern.Label);
            go.SetActive(false);
            // Zero rotation aims up; the enemy's muzzle is turned by 180° to aim down. Starting
            // anew also drops the angle a spinning pattern had reached.
            go.Transform.SetPositionAndRotation(new Vector3(at, 0f), MathUtil.RotationZ(pattern.PlayerSide ? 0f : 180f));
            Muzzle = go.AddComponent<Shooter>();
            // Configured while inactive, so the shooter wakes with its final pattern.
            pattern.Configure(Muzzle);
            go.SetActive(true);

            // Backdrops repeat when there are fewer of them than patterns. Without art the list is
            // empty and the body, with its remainder by Count, is not reached.
            for (int i = 0; i < Backdrops.Count; i++) Backdrops[i].SetActive(i == Current % Backdrops.Count);
            Caption.Text = $"{Current + 1}/{n}  {pattern.Label}\n{pattern.Detail}";
        }
        finally { World.Current = previous; }
    }
}

/// <summary>Keeps the gallery's muzzle firing and moves to the next pattern on a timer or on the arrow keys.</summary>
public sealed class PatternGalleryDirector : Component
{
    public PatternGallery? gallery;
    /// <summary>Seconds of real time per pattern; 0 or less stays on a pattern until a key is pressed.</summary>
    public float secondsPerPattern = 5f;
    /// <summary>
    /// Real seconds since Next last switched; calling Show directly does not reset it.
    /// </summary>
    private float shown;

    protected override void Start()
    {
        var view = this.Require(gallery);
        // Leaves a pattern that was chosen before the first frame as it is.
        if (view.Current < 0) view.Show(0);
    }

    protected override void Update()
    {
        var input = GameObject.World.Input;
        // Keys go before the timer, and one branch at most runs, so a key press on the frame the
        // time is up moves a single step.
        if (input.WasPressed(Key.Right) || input.WasPressed(Key.Space)) Next(1);
        else if (input.WasPressed(Key.Left)) Next(-1);
        else if (secondsPerPattern > 0f && shown >= secondsPerPattern) Next(1);
        // Added after the check, so the switch comes on the frame after the total reaches the
        // limit. Unscaled time keeps the show moving when game time is slowed or stopped.
        shown += Time.UnscaledDeltaTime;

        var view = this.Require(gallery);
        var muzzle = view.Muzzle;
        if (muzzle == null || !muzzle.Exists) return;   // no pattern shown yet, or its muzzle gone with the scene
        // Read after a possible switch above, so the speed belongs to the muzzle now shown.
        // Turning uses game time, unlike the timer: 25° a second is about 0.4° in a frame of 1/60
        // s.
        float spin = view.Patterns[view.Current].SpinDegreesPerSecond;
        if (spin != 0f) muzzle.Transform.RotateZ(spin * Time.DeltaTime);
        // Asked for every frame; the pattern's Cooldown sets the pace of the volleys.
        muzzle.Shot();
    }

    private void Next(int step)
    {
        var view = this.Require(gallery);
        // May pass −1 or the pattern count, relying on Show to wrap: Left on the first pattern
        // leads to the last.
        view.Show(view.Current + step);
        shown = 0f;
    }
}
