using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Game.UI;
using ShooterComponent = Mirrowisp.Game.Combat.Shooter;

namespace Mirrowisp.Game.Tests.Combat;

/// <summary>Counts the combat messages its object receives.</summary>
internal sealed class MessageProbe : Component
{
    public int damaged, died;
    private void OnDamaged() => damaged++;
    private void OnDied() => died++;
}

/// <summary>
/// A small main scene: the hub on "GameController" with an object pool built from the real templates (placeholder
/// pictures), an audio manager, the view-bounds trigger and the game's layer matrix. One frame is one fixed step.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A fixture's helpers build in the fixture's world, which is the current one while it lives; tests call them on the fixture.")]
public sealed class CombatScene
{
    public const float Step = 0.02f;

    public HeadlessHost Host { get; } = new();
    public GameManager Gm { get; }
    public ObjectPool Pool { get; }
    public AudioManager Audio { get; }
    public BoxCollider2D ViewBounds { get; }
    public static readonly AudioClip Beep = new("beep", new float[10], 1, 44100);

    public World World => Host.World;

    public CombatScene(bool start = true)
    {
        MainScene.ConfigureLayers(World.Physics);

        var view = new GameObject("View Bounds") { Tag = TagNames.MainCamera };
        ViewBounds = view.AddComponent<BoxCollider2D>();
        ViewBounds.Size = new Vector2(20f, 30f);

        var hub = new GameObject("Game Controller") { Tag = TagNames.GameController };
        hub.SetActive(false);
        Gm = hub.AddComponent<GameManager>();
        var audioGo = hub.CreateChild("Audio");
        Audio = audioGo.AddComponent<AudioManager>();
        Audio.audioSource_SE_Explosion = audioGo.CreateChild("SE Explosion").AddComponent<AudioSource>();
        Audio.audioSource_SE_Shot = audioGo.CreateChild("SE Shot").AddComponent<AudioSource>();
        Audio.audioSource_SE_Coin = audioGo.CreateChild("SE Coin").AddComponent<AudioSource>();
        Audio.audioSource_BGM = audioGo.CreateChild("BGM").AddComponent<AudioSource>();
        Gm.audioManager = Audio;
        Pool = CombatTemplates.CreatePool(hub, CombatArt.Placeholder());
        Gm.objectPool = Pool;
        hub.SetActive(true);
        if (start) Frame();
    }

    public void Frame(int frames = 1) => Host.StepFrames(frames, Step);

    /// <summary>One-shot sounds played so far on the source named <paramref name="owner"/>.</summary>
    public int SoundsOn(string owner) => Host.Audio.Events.Count(e => e.Kind == "oneshot" && e.Owner == owner);

    /// <summary>A combatant with a circle collider, a sprite and a message probe.</summary>
    public Aircraft Target(string tag, Vector2 at, float hp = 100f, float radius = 0.3f, string name = "target")
    {
        var go = new GameObject(name) { Tag = tag, Layer = tag == TagNames.Player ? Layers.Player : Layers.Enemy };
        go.SetActive(false);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        var a = go.AddComponent<Aircraft>();
        a.maxHP = hp;
        a.spriteRenderer = go.AddComponent<SpriteRenderer>();
        go.AddComponent<MessageProbe>();
        go.SetActive(true);
        return a;
    }

    /// <summary>The player's character: tagged "Player", known to the hub.</summary>
    public Aircraft Player(Vector2 at, float radius = 0.2f)
    {
        var a = Target(TagNames.Player, at, hp: 1f, radius: radius, name: "player");
        Gm.player = a.GameObject.AddComponent<PlayerController>();
        return a;
    }

    public GameObject Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("wall") { Tag = TagNames.Wall };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    /// <summary>A shooter at <paramref name="at"/> aiming <paramref name="aimDegrees"/> from straight up (counter-clockwise).</summary>
    public Shooter Shooter(Vector2 at = default, float aimDegrees = 0f, string targetTag = "Enemy")
    {
        var go = new GameObject("shooter");
        go.Transform.SetPositionAndRotation(new Vector3(at, 0f), MathUtil.RotationZ(aimDegrees));
        var s = go.AddComponent<Shooter>();
        s.targetTag = targetTag;
        s.pattern = s.pattern with
        {
            Bullet = ObjectPool.BulletType.Kunai1,
            Speed = 0f,
            SpreadBy = ShooterComponent.SpreadType.Regular,
        };
        return s;
    }

    /// <summary>A bullet handed out and launched by hand, as a shooter would.</summary>
    public Bullet Launch(Vector2 at, float headingDegrees = 0f, float speed = 0f, string targetTag = "Enemy",
        float damage = 1f, float range = 10f, ObjectPool.BulletType type = ObjectPool.BulletType.Kunai1)
    {
        var b = Pool.InstantiateBullet(type);
        b.Transform.SetPositionAndRotation(new Vector3(at, 0f), MathUtil.RotationZ(headingDegrees));
        b.Layer = ShooterComponent.BulletLayerFor(targetTag);
        b.TargetTag = targetTag;
        b.Speed = speed;
        b.Damage = damage;
        b.InvokeDestroyBullet(range);
        return b;
    }

    /// <summary>How many bullets and coins are out of the pool.</summary>
    public int InFlight => Pool.activeBulletsList.Count;
    public int CoinsOut => Pool.activeCoinList.Count;

    /// <summary>Bullets in flight, in hand-out order.</summary>
    public List<Bullet> Active() => Pool.activeBulletsList.ToList();

    public static float Heading(Component c) => MathUtil.DeltaAngle(0f, c.Transform.EulerAngles.Z);
    public static float Heading(Bullet b) => MathUtil.DeltaAngle(0f, b.Transform.EulerAngles.Z);

    /// <summary>What the renderer would draw of the bullets this frame, every sorting order together.</summary>
    public List<SpriteQuad> DrawnBullets() =>
        World.QuadSources.SelectMany(q => q.Quads.ToArray()).ToList();
}
