/*
 * Builds the world that the player tests run in and gives them the means to drive it. The
 * constructor wires camera, hub and sounds and runs one frame; a test then calls Spawn, sets
 * touches or keys through Input, advances time with Frame, and reads positions with Pos or sounds
 * with Played. Characters, options and pop-ups come from small templates made in code, so no game
 * content is loaded. The save path and the difficulty are static state shared beyond one scene,
 * which is why Dispose resets the difficulty, finishes pending writes and then deletes the folder.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Game.UI;

namespace Mirrowisp.Game.Tests.Player;

/// <summary>
/// A small main scene for the player's side: a 9 × 16 unit view on a 1080 × 1920 screen (120 pixels per unit,
/// the screen centre at the world origin), the hub with its counters, an audio manager and the save record in a
/// temporary folder. One frame is one fixed step of 0.02 s.
/// </summary>
public sealed class PlayerScene : IDisposable
{
    public const float Step = 0.02f;
    public const float PixelsPerUnit = 120f;
    /// <summary>The character's bounds: viewport (0.01, 0.13) to (0.99, 0.99).</summary>
    public const float Left = -4.41f, Right = 4.41f, Bottom = -5.92f, Top = 7.84f;

    /// <summary>
    /// Eight zero samples are enough, since tests count the play events and do not listen to the
    /// sound.
    /// </summary>
    public static readonly AudioClip PowerUpSound = new("power up", new float[8], 1, 44100);
    public static readonly AudioClip BurstSound = new("burst", new float[8], 1, 44100);

    /// <summary>
    /// As an initializer this runs before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    public HeadlessHost Host { get; } = new();
    public GameManager Gm { get; }
    public Camera Camera { get; }
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "mirrowisp-player-" + Guid.NewGuid().ToString("N"));

    public PlayerScene()
    {
        Directory.CreateDirectory(Folder);
        // Set before the save manager is created, so that the record is read from and written to
        // the temporary folder.
        Application.PersistentDataPath = Folder;

        var cam = new GameObject("Main Camera") { Tag = TagNames.MainCamera };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cam.AddComponent<Camera>();
        // Half the height of the view: 8 gives 16 units, and the 1080 × 1920 screen makes that 9
        // units wide.
        Camera.OrthographicSize = 8f;

        var hub = new GameObject("Game Controller") { Tag = TagNames.GameController };
        // The hub stays inactive while it is wired, so its components do not wake with references
        // still missing; SetActive(true) below releases them together.
        hub.SetActive(false);
        var save = hub.AddComponent<SaveDataManager>();
        Gm = hub.AddComponent<GameManager>();
        Gm.saveDataManager = save;
        Gm.scoreManager = hub.AddComponent<ScoreManager>();
        Gm.stageGenerator = hub.AddComponent<StageGenerator>();
        var audioGo = hub.CreateChild("Audio");
        Gm.audioManager = audioGo.AddComponent<AudioManager>();
        Gm.audioManager.audioSource_SE_Explosion = audioGo.CreateChild("SE Explosion").AddComponent<AudioSource>();
        Gm.audioManager.audioSource_SE_Shot = audioGo.CreateChild("SE Shot").AddComponent<AudioSource>();
        Gm.audioManager.audioSource_SE_Coin = audioGo.CreateChild("SE Coin").AddComponent<AudioSource>();
        Gm.audioManager.audioSource_BGM = audioGo.CreateChild("BGM").AddComponent<AudioSource>();
        hub.SetActive(true);
        // Lets the hub's components start before a test touches them.
        Frame();
    }

    public InputState Input => Host.World.Input;
    /// <summary>
    /// Looks up the record in use at each call, so a value set here affects the running game.
    /// </summary>
    public GameSettings Settings => Gm.Require(Gm.saveDataManager).saveData.gameSettings;

    public void Frame(int frames = 1) => Host.StepFrames(frames, Step);

    /// <summary>One-shot sounds of <paramref name="clip"/> played so far.</summary>
    public int Played(AudioClip clip) => Host.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip.Name);

    /// <summary>A bare character: body, hitbox, aircraft; no weapons unless <paramref name="configure"/> adds some.</summary>
    public static Template<PlayerController> Character(Action<PlayerController>? configure = null,
        Option.OptionType optionKind = Option.OptionType.ShotWithPlayer) => new("test ninja", root =>
    {
        root.Tag = TagNames.Player;
        root.Layer = Layers.Player;
        var sprite = root.AddComponent<SpriteRenderer>();
        root.AddComponent<Rigidbody2D>().IsKinematic = true;
        root.AddComponent<CircleCollider2D>().Radius = 0.12f;
        var aircraft = root.AddComponent<Aircraft>();
        // Death then leaves the object in place but inactive, and tests can still inspect it.
        aircraft.dontDestroyOnDied = true;
        aircraft.spriteRenderer = sprite;
        var pc = root.AddComponent<PlayerController>();
        // Set explicitly because a new ShotLevels starts with shuriken at 3.
        pc.shotLevels = new PlayerController.ShotLevels { shuriken = 0 };
        pc.optionTemplate = OptionUnit(optionKind);
        pc.powerUpUITemplate = Popup;
        pc.powerUpSound = PowerUpSound;
        // Runs last, so a test can override anything set above.
        configure?.Invoke(pc);
        return pc;
    });

    public static Template<Option> OptionUnit(Option.OptionType kind) => new("test option", root =>
    {
        root.AddComponent<Rigidbody2D>().IsKinematic = true;
        var option = root.AddComponent<Option>();
        option.optionType = kind;
        // Lets a test count burst options by counting this sound.
        option.sparkSound = BurstSound;
        return option;
    });

    public static readonly Template<PowerUpUI> Popup = new("test popup", root =>
    {
        var ui = root.AddComponent<PowerUpUI>();
        // 0.1 s of waiting and then 1 / 4 = 0.25 s of animation, so the pop-up is gone after about
        // 0.35 s.
        ui.waitTime = 0.1f;
        ui.animationSpeed = 4f;
        return ui;
    });

    /// <summary>Creates the character at <paramref name="at"/> (default (0, −5)) and lets it start.</summary>
    public PlayerController Spawn(Template<PlayerController>? template = null, Vector2? at = null)
    {
        var p = at ?? new Vector2(0f, -5f);
        // The hub learns of the character before the frame below, in which the character starts.
        Gm.player = GameObject.Instantiate(template ?? Character(), new Vector3(p, 0f), Quaternion.Identity);
        Frame();
        return Gm.player;
    }

    public static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>The screen pixel over world point <paramref name="world"/>.</summary>
    public static Vector2 Screen(Vector2 world) => new(540f + world.X * PixelsPerUnit, 960f + world.Y * PixelsPerUnit);

    /// <summary>
    /// Replaces the whole set of touches, so a test with two fingers at once must call
    /// Input.SetTouches itself.
    /// </summary>
    public void Touch(TouchPhase phase, Vector2 world, int finger = 0) =>
        Input.SetTouches(new[] { new Touch(finger, phase, Screen(world)) });

    public void Dispose()
    {
        GameManager.difficulty = GameManager.Difficulty.Normal;
        // Has to come before the deletion, or a pending save could still be writing into the
        // folder.
        Writes.Drain();
        // A folder that cannot be removed because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
