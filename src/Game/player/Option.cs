using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Player;

/// <summary>
/// A companion of the character with shooters of its own. It fires whenever the character fires, and either
/// trails a fixed length of the character's path behind it or rides at a fixed offset to its right.
/// </summary>
public sealed class Option : Component
{
    public enum OptionType { ShotWithPlayer = 0, MoveInParallel = 1 }

    // Designer settings.
    public OptionType optionType;
    public Shooter[] shooters = Array.Empty<Shooter>();
    public ObjectPool.EffectType deadEffect = ObjectPool.EffectType.Spark;
    public AudioClip? sparkSound;   // a unit without one bursts silently

    // Run-time state.
    /// <summary>The character it follows; set by the character that creates it, else taken from the game controller.</summary>
    public PlayerController? player;
    /// <summary>Path length behind the character (trailing) or offset to its right (parallel).</summary>
    public float interval;

    // Found in Start; a unit without a body is moved by its transform, and the character's transform is known from Start on.
    private Rigidbody2D? rb2d;
    private GameManager? gameManager;
    private Camera? mainCamera;
    private Transform thisTransform = null!;   // set in Awake, before anything can move the unit
    private Transform? playerTransform;
    private float intervalCounter;
    private Vector2 beforePlayerPosition;
    private Vector2 beforePosition;
    private readonly List<Vector2> playerPositions = new(256);

    /// <summary>Moves of this length or less in one step leave no trail.</summary>
    private const float MinimumRecordedMove = 0.01f;
    private const float TrailSpacing = 0.1f;
    private const float LiftBelowView = 0.4f;

    protected override void Awake() => thisTransform = Transform;

    protected override void Start()
    {
        gameManager = GameManager.Of(this);
        mainCamera = Camera.Main;
        player ??= gameManager.Require(gameManager.player);
        playerTransform = player.Transform;
        rb2d = GetComponent<Rigidbody2D>();
        for (int i = 0; i < shooters.Length; i++)
            if (shooters[i] != null) shooters[i].targetTag = TagNames.Enemy;
        ResetPosition();
    }

    /// <summary>Clears the trail and starts it at the character's current position.</summary>
    public void ResetPosition()
    {
        playerPositions.Clear();
        intervalCounter = 0f;
        var p = playerTransform != null ? playerTransform.Position.XY() : Transform.Position.XY();
        beforePlayerPosition = p;
        beforePosition = p;
    }

    public void Shot()
    {
        for (int i = 0; i < shooters.Length; i++) shooters[i].Shot();
    }

    /// <summary>Bursts: the effect and sound where it is, then it disappears (it stays in the character's list).</summary>
    public void Die()
    {
        if (!GameObject.ActiveSelf) return;
        gameManager ??= GameManager.Of(this);
        if (deadEffect != ObjectPool.EffectType.None)
            gameManager.Require(gameManager.objectPool).InstantiateEffect(deadEffect).Transform.Position = Transform.Position;
        gameManager.PlaySE(sparkSound, AudioManager.SEType.Explosion, 0.5f);
        GameObject.SetActive(false);
    }

    public void SetInterval(float value) => interval = value;

    /// <summary>Replaces the trail by <paramref name="positions"/>, oldest first, with <paramref name="distance"/> of it not yet consumed.</summary>
    public void SetPositions(Vector2[] positions, float distance)
    {
        playerPositions.Clear();
        playerPositions.AddRange(positions);
        intervalCounter = distance;
    }

    /// <summary>A copy of the trail, oldest first.</summary>
    public Vector2[] GetPositionData() => playerPositions.ToArray();

    public float GetPDDistance() => intervalCounter;

    /// <summary>The length of the path through the trail's points; 0 for fewer than two.</summary>
    public float GetTrailLength()
    {
        float length = 0f;
        for (int i = 1; i < playerPositions.Count; i++) length += Vector2.Distance(playerPositions[i - 1], playerPositions[i]);
        return length;
    }

    /// <summary>The number of points the trail holds.</summary>
    public int TrailPointCount => playerPositions.Count;

    protected override void FixedUpdate()
    {
        if (playerTransform == null) return;
        var p = playerTransform.Position.XY();
        if (optionType == OptionType.MoveInParallel)
        {
            MoveTo(new Vector2(p.X + interval, p.Y));
            return;
        }

        RecordPath(p);
        var target = FollowTrail();
        beforePlayerPosition = p;
        KeepInView(target);
    }

    private void RecordPath(Vector2 p)
    {
        float d = Vector2.Distance(p, beforePlayerPosition);
        if (d <= MinimumRecordedMove) return;
        if (d < TrailSpacing) playerPositions.Add(p);
        else
        {
            // Round half to even, so consecutive points are at most about 0.15 units apart.
            int n = (int)MathF.Round(d / TrailSpacing, MidpointRounding.ToEven);
            for (int i = 1; i <= n; i++)
                playerPositions.Add(i == n ? p : beforePlayerPosition + (p - beforePlayerPosition) * ((float)i / n));
        }
        intervalCounter += d;
    }

    /// <summary>Consumes the trail down to <see cref="interval"/>; returns where the unit goes this step.</summary>
    private Vector2 FollowTrail()
    {
        if (!(intervalCounter > interval && playerPositions.Count >= 3)) return beforePosition;
        int consumed = 0;
        while (intervalCounter > interval && playerPositions.Count - consumed >= 3)
        {
            var first = playerPositions[consumed];
            intervalCounter -= Vector2.Distance(first, playerPositions[consumed + 1]);
            beforePosition = first;
            consumed++;
        }
        // One shift per step instead of one per point.
        playerPositions.RemoveRange(0, consumed);
        return beforePosition;
    }

    /// <summary>A unit below the view is lifted along its up axis; then it is kept inside the view.</summary>
    private void KeepInView(Vector2 target)
    {
        mainCamera ??= Camera.Main;
        if (mainCamera != null)
        {
            var min = mainCamera.ViewportToWorldPoint(Vector3.Zero).XY();
            var max = mainCamera.ViewportToWorldPoint(Vector3.One).XY();
            if (target.Y < min.Y) target += thisTransform.Up.XY() * LiftBelowView;
            target = new Vector2(MathUtil.Clamp(target.X, min.X, max.X), MathUtil.Clamp(target.Y, min.Y, max.Y));
        }
        // The body's move request and the placement agree, so the unit ends the step inside the view.
        MoveTo(target);
        thisTransform.Position = new Vector3(target, 0f);
    }

    private void MoveTo(Vector2 target)
    {
        if (rb2d != null) rb2d.MovePosition(target);
        else thisTransform.Position = new Vector3(target, 0f);
    }
}
