using System.Collections;
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.UI;

/// <summary>Picks the stage's backdrop, shows the grayscale effect during the pre-death freeze, and shakes the camera.</summary>
public sealed class CameraEffectManager : Component
{
    [Serializable]
    public sealed class Background
    {
        public Color backgroundColor;
        public GameObject? backgroundObject;   // must be given (checked before the first frame)
    }

    public Background[] backgrounds = Array.Empty<Background>();
    /// <summary>The grayscale effect on the main camera; must be given.</summary>
    public CameraEffect? grayScale;

    // Found before the first frame: the main scene's camera and controller, both required.
    private Camera? mainCamera;
    private GameManager? gameManager;
    private bool isShakingCamera;
    private readonly WaitForSeconds shakeStep = new(0.075f);

    protected override void Start()
    {
        mainCamera = Camera.Main ?? throw new MissingReferenceException(Wiring.PathOf(GameObject), "a main camera (asked by CameraEffectManager)");
        gameManager = GameManager.Of(this);
        this.Require(grayScale);
        for (int i = 0; i < backgrounds.Length; i++)
        {
            bool chosen = i == (int)GameManager.difficulty;
            this.Require(backgrounds[i].backgroundObject).SetActive(chosen);
            if (chosen) mainCamera.BackgroundColor = backgrounds[i].backgroundColor;
        }
    }

    protected override void Update()
    {
        var hub = this.Require(gameManager);
        this.Require(grayScale).Enabled = hub.stopTime && hub.state == GameManager.State.Playing;
    }

    /// <summary>For a new run in the same scene: a shake stops with the camera back home, the grayscale off, the backdrop chosen again before the next frame.</summary>
    public void ResetForRun()
    {
        StopAllCoroutines();
        if (isShakingCamera && mainCamera != null) mainCamera.Transform.Position = shakeHome;
        isShakingCamera = false;
        if (grayScale != null) grayScale.Enabled = false;
        StartAgain();
    }

    private Vector3 shakeHome;

    public void ShakeCamera(float magnitude, float time) => StartCoroutine(Shake(magnitude, time));

    private IEnumerator Shake(float magnitude, float time)
    {
        if (isShakingCamera) yield break;
        isShakingCamera = true;
        var t = this.Require(mainCamera).Transform;
        var home = shakeHome = t.Position;
        float counter = 0f;
        bool right = true;
        while (time > counter)
        {
            t.Position = home + new Vector3((right ? 1f : -1f) * magnitude * 0.05f, 0f, 0f);
            yield return shakeStep;
            right = !right;
            counter += 0.75f;
        }
        t.Position = home;
        isShakingCamera = false;
    }
}

/// <summary>A full-screen image effect on the camera of its object, on while the component is enabled.</summary>
public sealed class CameraEffect : Component
{
    /// <summary>The effect's name for the renderer (for example "grayscale").</summary>
    public string _material = "grayscale";
    private Camera cam = null!;   // set in Awake, which comes before OnEnable

    protected override void Awake() =>
        cam = GetComponent<Camera>() ?? Camera.Main ?? throw new MissingReferenceException(Wiring.PathOf(GameObject), "component Camera (or a main camera)");
    protected override void OnEnable() => cam.PostEffect = _material;
    protected override void OnDisable() { if (cam.PostEffect == _material) cam.PostEffect = null; }
}

/// <summary>A backdrop piece that scrolls down and loops between two heights.</summary>
public sealed class BackgroundObject : Component
{
    public float speed;
    public float startPosition;
    public float endPosition;
    // None outside the main scene (the title's backdrop): a piece there never freezes.
    private GameManager? gameManager;

    private Vector3 builtLocalPosition;

    protected override void Awake() => builtLocalPosition = Transform.LocalPosition;

    protected override void Start() => gameManager = GameManager.FindGameManager();

    /// <summary>For a new run in the same scene: back where the scene put it.</summary>
    public void ResetForRun() => Transform.LocalPosition = builtLocalPosition;

    protected override void Update()
    {
        if (gameManager != null && gameManager.stopTime) return;
        var t = Transform;
        t.Translate(new Vector3(0f, -speed * Time.DeltaTime, 0f));
        if (t.Position.Y <= endPosition) t.Translate(new Vector3(0f, startPosition - endPosition, 0f));
    }
}
