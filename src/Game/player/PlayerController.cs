using System.Collections;
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Player;

/// <summary>
/// The player's character: moves by a relative drag or the movement keys, fires every weapon and option unit
/// while the screen (or Space) is held, and turns the first hit into a short freeze followed by death.
/// Weapon levels, power-ups and option units are in PlayerWeapons.cs.
/// </summary>
public sealed partial class PlayerController : Component
{
    /// <summary>What the shop and the character select panel show of a character.</summary>
    public sealed class CharacterInfo
    {
        public string name = "";
        public string info = "";
        public string name_english = "";
        public string info_english = "";
        public int cost;
        /// <summary>The picture on the character's own button in the character list; none leaves the button bare.</summary>
        public Sprite? sprite_back;
        /// <summary>The large picture of the selected character; none leaves the picture empty.</summary>
        public Sprite? sprite_forward;
    }

    // Designer settings.
    public CharacterInfo characterInfo = new();
    public ShotLevels shotLevels = new();
    public PlayerShooters playerShooters = new();
    /// <summary>The option unit; a character without one gains no units.</summary>
    public Template<Option>? optionTemplate;
    /// <summary>Option units at the start (0 to 10); raised by every option item.</summary>
    public int optionLevel;
    /// <summary>Every this many stage levels an item stage is added (5 to 15).</summary>
    public int dropItemBoxRate = 8;
    /// <summary>The pop-up shown at a power-up; none shows nothing.</summary>
    public Template<PowerUpUI>? powerUpUITemplate;
    /// <summary>Radius in world units inside which items are drawn to the character.</summary>
    public float itemCollectRange = 1.2f;
    /// <summary>Played at a power-up; none powers up silently.</summary>
    public AudioClip? powerUpSound;
    /// <summary>The small bright core that marks where the character can be hit.</summary>
    public SpriteRenderer? hitPointSprite;
    /// <summary>The ring around the hit point, shown while focusing.</summary>
    public SpriteRenderer? focusRingSprite;

    // Run-time state.
    public bool isTouchDown, isTouching, isTouchUp;
    public Vector2 touchPosition;
    public Vector2 beforeMousePos;
    public readonly List<Option> options = new();

    private const float KeyboardSpeed = 12f;
    /// <summary>Share of the key and pad speed while the focus key is held.</summary>
    public const float FocusSpeedFactor = 0.5f;
    private const float DyingFreezeSeconds = 0.66f;
    private static readonly Vector3 BoundsLowerLeft = new(0.01f, 0.13f, 0f);
    private static readonly Vector3 BoundsUpperRight = new(0.99f, 0.99f, 0f);

    // Set in Awake, which runs before anything else reaches the character (the aircraft is required there).
    private Aircraft aircraft = null!;
    private Transform thisTransform = null!;
    private InputState input = null!;
    // Optional parts: a character without a body, a collider or a picture does without what they do.
    private SpriteRenderer? spriteRenderer;
    private Rigidbody2D? rb2d;
    private Collider2D? _collider2D;
    // Found in Start; a fixed step can come before it.
    private GameManager? gameManager;
    private SaveDataManager? saveDataManager;
    private Camera? mainCamera;
    private bool isDying, hasDied, focusShown;
    private Color hitPointColor;
    private Vector3 hitPointScale;

    /// <summary>The focus key (or the pad's left shoulder) is held: the keys and the pad move at half speed.</summary>
    public bool IsFocusing => input != null && PlayerKeys.IsHeld(input, GameAction.Focus);

    /// <summary>The hit has been taken: the freeze before death is running or over.</summary>
    public bool IsDying => isDying;

    /// <summary>The scene's hub, found in Start (or here, when asked before it).</summary>
    private GameManager Hub => gameManager ??= GameManager.Of(this);

    protected override void Awake()
    {
        aircraft = this.RequireComponent<Aircraft>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        rb2d = GetComponent<Rigidbody2D>();
        _collider2D = GetComponent<Collider2D>();
        thisTransform = Transform;
        input = GameObject.World.Input;
        if (hitPointSprite != null)
        {
            hitPointColor = hitPointSprite.Color;
            hitPointScale = hitPointSprite.Transform.LocalScale;
        }
    }

    protected override void Start()
    {
        playerShooters.SetTargetTag();
        playerShooters.SetStatus(shotLevels);

        mainCamera = Camera.Main;
        gameManager = GameManager.Of(this);
        saveDataManager = gameManager.saveDataManager;

        aircraft.DamageResistance = 1f;
        if (_collider2D != null) _collider2D.Enabled = true;

        for (int k = 1; k <= optionLevel; k++) CreateOption(2f * k);
    }

    protected override void Update()
    {
        ReadTouches();
        if (isTouchDown) beforeMousePos = touchPosition;
        bool frozen = Hub.stopTime;
        if (!frozen && (input.PrimaryButton || PlayerKeys.IsHeld(input, GameAction.Fire))) Shot();
        bool focusing = IsFocusing;
        if (focusing != focusShown) ShowFocus(focusing);
    }

    /// <summary>While focusing the hit point glows brighter and larger and the ring shows around it.</summary>
    private void ShowFocus(bool on)
    {
        focusShown = on;
        if (focusRingSprite != null) focusRingSprite.Enabled = on;
        if (hitPointSprite == null) return;
        hitPointSprite.Color = on ? new Color(1f, 1f, 1f, 1f) : hitPointColor;
        hitPointSprite.Transform.LocalScale = on ? hitPointScale * 1.5f : hitPointScale;
    }

    private void ReadTouches()
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.FingerId != 0) continue;
            // A cancelled touch clears all three flags.
            isTouchDown = touch.Phase == TouchPhase.Began;
            isTouching = touch.Phase == TouchPhase.Moved || touch.Phase == TouchPhase.Stationary;
            isTouchUp = touch.Phase == TouchPhase.Ended;
            mainCamera ??= Camera.Main;
            if (mainCamera != null) touchPosition = mainCamera.ScreenToWorldPoint(new Vector3(touch.Position, 0f)).XY();
        }
    }

    protected override void FixedUpdate()
    {
        if (gameManager != null && gameManager.stopTime) return;
        mainCamera ??= Camera.Main;
        if (mainCamera == null) return;

        float step = Time.FixedDeltaTime;
        float s = Sensitivity;
        var min = mainCamera.ViewportToWorldPoint(BoundsLowerLeft).XY();
        var max = mainCamera.ViewportToWorldPoint(BoundsUpperRight).XY();
        var position = thisTransform.Position.XY();

        // Keys first, in every step: this also brings a character outside the bounds back inside.
        var direction = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
        // Focusing scales the speed only: still the same in every direction, and the drag below keeps its own rules.
        float speed = KeyboardSpeed * s * (IsFocusing ? FocusSpeedFactor : 1f);
        var velocity = MathUtil.NormalizedOrZero(direction) * speed;
        MoveTo(ClampTo(position + velocity * step, min, max));

        if (isTouching)
        {
            var target = ClampTo(position + (touchPosition - beforeMousePos) * s, min, max);
            // The share of the movement left out is dropped, not carried into the next step.
            var moved = target + (position - target) * MathF.Min(1f, 2f * step);
            MoveTo(moved);
            beforeMousePos = touchPosition;
        }
    }

    /// <summary>A move request for this step; the last request of a step wins.</summary>
    private void MoveTo(Vector2 target)
    {
        if (rb2d != null) rb2d.MovePosition(target);
        else thisTransform.Position = new Vector3(target, thisTransform.Position.Z);
    }

    private static Vector2 ClampTo(Vector2 p, Vector2 min, Vector2 max) =>
        new(MathUtil.Clamp(p.X, min.X, max.X), MathUtil.Clamp(p.Y, min.Y, max.Y));

    /// <summary>
    /// The player's sensitivity, kept to the settings' range: the file's value is used as it stands, and a value
    /// that is not a number (or a wild one from an edited file) would otherwise fling the character off the field.
    /// </summary>
    private float Sensitivity
    {
        get
        {
            float s = this.Require(saveDataManager).saveData.gameSettings.touchSensivity;
            return float.IsFinite(s) ? MathUtil.Clamp(s, 0.5f, 2f) : GameSettings.DefaultTouchSensivity;
        }
    }

    /// <summary>Fires every weapon and every option unit; each shooter ignores the call while its cycle runs.</summary>
    public void Shot()
    {
        playerShooters.ShotAllShooters();
        for (int i = 0; i < options.Count; i++) options[i].Shot();
    }

    /// <summary>Handler of "OnDamaged": the first hit freezes the playfield, then the character dies.</summary>
    public void OnDamaged()
    {
        // One death per run: further hits in the same step would start a second countdown and a second result.
        // While stealthed the character cannot be hit at all.
        if (isDying || aircraft.IsInvisible) return;
        isDying = true;
        StartCoroutine(SoonDie(DyingFreezeSeconds));
        if (rb2d != null) rb2d.Simulated = false;
    }

    /// <summary>Freezes the playfield for <paramref name="delay"/> seconds of unpaused real time, then dies.</summary>
    public IEnumerator SoonDie(float delay)
    {
        var hub = Hub;
        hub.stopTime = true;
        float counter = 0f;
        while (counter < delay)
        {
            yield return null;
            // A pause (time scale 0) holds the countdown.
            if (Time.TimeScale > 0f) counter += Time.UnscaledDeltaTime;
        }
        hub.stopTime = false;
        aircraft.Die();
    }

    /// <summary>Handler of "OnDied": the options burst, the music fades and the result follows a second later.</summary>
    public void OnDied()
    {
        if (hasDied) return;
        hasDied = true;
        for (int i = 0; i < options.Count; i++) options[i].Die();
        var hub = Hub;
        hub.audioManager?.StopBGM(1f);   // the bonus reel's run has no music
        hub.ResultAfter(1f);
    }

    /// <summary>Half-transparent and untouchable for <paramref name="time"/> seconds of scaled time.</summary>
    public IEnumerator Stealth(float time)
    {
        SetAlpha(0.5f);
        if (aircraft != null) aircraft.IsInvisible = true;
        if (_collider2D != null) _collider2D.Enabled = false;
        yield return new WaitForSeconds(time);
        SetAlpha(1f);
        if (aircraft != null) aircraft.IsInvisible = false;
        if (_collider2D != null) _collider2D.Enabled = true;
    }

    private void SetAlpha(float alpha)
    {
        if (spriteRenderer != null) spriteRenderer.Color = spriteRenderer.Color.WithAlpha(alpha);
    }

    public void DisablePlayer() => GameObject.SetActive(false);

    public Aircraft GetAircraft() => aircraft;
    public Vector2 GetVelocity() => rb2d != null ? rb2d.Velocity : Vector2.Zero;
    public Collider2D? GetCollider() => _collider2D;
}
