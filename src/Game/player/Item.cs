using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Player;

/// <summary>
/// Something the character picks up. It drifts up, then falls ever faster; inside the character's collection
/// radius it is caught, slides into the character while shrinking and is collected; below the view it is lost.
/// </summary>
public abstract class Item : Component
{
    public const string FallTaskName = "Fall";

    // Designer settings.
    /// <summary>Base duration in seconds of the rise-and-fall ramp.</summary>
    public float waitTime = 1f;
    /// <summary>Falling speed (units per second) the ramp ends at.</summary>
    public float speed = 2f;
    /// <summary>Upper bound (0 to 1) of a random extra added to the ramp duration.</summary>
    public float fallSpeedRandomize;
    /// <summary>Homes in on the character by itself once it starts falling.</summary>
    public bool autoCollect;

    // Run-time state.
    protected Transform thisTransform = null!;   // set in Awake, before any other use
    protected Vector3 defLocalScale;
    // Known from Start on (the character and its transform together); the camera may come later.
    protected GameManager? gameManager;
    protected PlayerController? player;
    protected Transform? playerTransform;
    protected Camera? mainCamera;
    protected float waitTimeOffset;
    /// <summary>Current fall speed; negative while it rises.</summary>
    public float fallSpeed;
    protected float counter1;
    protected Vector2 collectedPos;
    protected bool isInPlayerCircle;
    /// <summary>Caught by the collection radius or by auto-collect.</summary>
    public bool collected;
    protected bool isDestroyed;
    private readonly RestartableTimer fall;

    private const float CatchSlideSeconds = 0.15f;
    private const float AutoCollectPullSeconds = 5f;
    private const float CollectDistanceSquared = 0.2f * 0.2f;
    private static readonly Vector3 LossLine = new(0f, -0.05f, 0f);

    protected Item() { fall = new RestartableTimer(this, FallTaskName, TimerClock.Scaled, FallStep); }

    public PlayerController? GetPlayer => player;
    public GameManager? GetGameManager => gameManager;

    /// <summary>The scene's hub, found on first use when that comes before the first frame (a coin taken back at once).</summary>
    protected GameManager Hub => gameManager ??= GameManager.Of(this);

    /// <summary>The reward has been given (once per activation).</summary>
    public bool IsCollected => isDestroyed;

    /// <summary>Gives the reward and removes the item.</summary>
    public abstract void GetItem();

    /// <summary>Removes the item without reward.</summary>
    public abstract void DestroyItem();

    protected override void Awake()
    {
        thisTransform = Transform;
        defLocalScale = thisTransform.LocalScale;
    }

    protected override void OnEnable() => Setup();

    protected override void Start()
    {
        gameManager = GameManager.Of(this);
        player = gameManager.Require(gameManager.player);
        playerTransform = player.Transform;
        mainCamera = Camera.Main;
        waitTimeOffset = GameObject.World.Random.Range(0f, fallSpeedRandomize) + 1f;
    }

    /// <summary>The reset made on every activation: not caught, not collected, ramp from the start.</summary>
    public void Setup()
    {
        collected = false;
        isInPlayerCircle = false;
        isDestroyed = false;
        counter1 = 0f;
        RestartFall();
    }

    private void RestartFall()
    {
        fallSpeed = 0.5f * speed;
        fall.Restart();
    }

    /// <summary>
    /// For a new run in the same scene (a pooled item kept by the pool): parked as when it was made and first put
    /// away, its reading of the run's hub and character forgotten, and its step before the first frame (which draws
    /// its random offset) to run again when it is next handed out.
    /// </summary>
    public void ResetForRun()
    {
        gameManager = null;
        player = null;
        playerTransform = null;
        mainCamera = null;
        waitTimeOffset = 0f;
        fallSpeed = 0.5f * speed;   // what the ramp's first step set when it was made
        counter1 = 0f;
        collectedPos = Vector2.Zero;
        isInPlayerCircle = false;
        collected = false;
        isDestroyed = false;
        fall.Restart();
        thisTransform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        thisTransform.LocalScale = defLocalScale;
        StartAgain();
    }

    /// <summary>Marks the item caught and ends its ramp.</summary>
    public void CollectedItem()
    {
        collected = true;
        fall.Stop();
    }

    [MemberNotNullWhen(true, nameof(player))]
    private bool PlayerActive => player != null && player.GameObject.ActiveInHierarchy;

    /// <summary>
    /// One step a frame of the rise-and-fall ramp "Fall", on scaled time; it does not stop for the freeze. The timer is
    /// restarted on every activation, so pooled coins allocate nothing when handed out again.
    /// </summary>
    private TimerStep FallStep(float counted)
    {
        // The ramp's length is read afresh in every step: the random offset arrives before the first frame.
        // Compared exactly rather than within the time tolerance: the frame the ramp ends in is part of every recorded run.
        float ramp = waitTime + waitTimeOffset;
        if (!(counted < ramp)) return TimerStep.End;
        if (player == null || !player.Exists) return TimerStep.Hold;   // the character is not known yet: wait without counting
        fallSpeed = -speed / 3f + (speed + speed / 3f) * counted / ramp;
        if (fallSpeed > 0f && autoCollect && PlayerActive)
        {
            collected = true;
            return TimerStep.End;
        }
        return TimerStep.Count;
    }

    protected override void FixedUpdate()
    {
        if (gameManager != null && gameManager.stopTime) return;

        var position = thisTransform.Position;
        mainCamera ??= Camera.Main;
        if (mainCamera != null && position.Y < mainCamera.ViewportToWorldPoint(LossLine).Y)
        {
            DestroyItem();
            return;
        }

        if (!PlayerActive || playerTransform is not { } target)
        {
            // The character is gone: whatever was caught falls again, its ramp from the start.
            if (collected) RestartFall();
            collected = false;
            FallMove();
            return;
        }

        float r = player.itemCollectRange;
        float d2 = Vector3.DistanceSquared(position, target.Position);
        if (d2 < r * r)
        {
            if (!isInPlayerCircle)
            {
                collectedPos = target.InverseTransformPoint(position).XY();
                counter1 = 0f;
                isInPlayerCircle = true;
            }
            if (!collected) CollectedItem();
            Attract(target, d2, r * r);
        }
        else if (collected) Attract(target, d2, r * r);
        else FallMove();
    }

    private void FallMove()
    {
        counter1 = 0f;
        var p = thisTransform.Position;
        thisTransform.Position = new Vector3(p.X, p.Y - fallSpeed * Time.FixedDeltaTime, p.Z);
        thisTransform.LocalScale = defLocalScale;
    }

    private void Attract(Transform target, float d2, float r2)
    {
        counter1 += Time.FixedDeltaTime;
        var p = target.Position.XY();
        if (isInPlayerCircle)
        {
            // The catch point moves, turns and scales with the character.
            var s = target.TransformPoint(new Vector3(collectedPos, 0f)).XY();
            thisTransform.Position = new Vector3(s + (p - s) * MathF.Min(1f, counter1 / CatchSlideSeconds), 0f);
            thisTransform.LocalScale = defLocalScale * (0.2f + 0.8f * MathF.Min(1f, r2 > 0f ? d2 / r2 : 0f));
            if (d2 < CollectDistanceSquared && !isDestroyed)
            {
                isDestroyed = true;
                GetItem();
            }
        }
        else
        {
            var q = thisTransform.Position.XY();
            thisTransform.Position = new Vector3(q + (p - q) * MathF.Min(1f, counter1 / AutoCollectPullSeconds), 0f);
            thisTransform.LocalScale = defLocalScale;
        }
    }
}
