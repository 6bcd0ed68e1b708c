using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.UI;

/// <summary>Fits the design shape into any screen by narrowing the camera's viewport, and applies the render quality.</summary>
public sealed class ScreenSizeFitter : Component
{
    public enum ScreenRatioType { Normal = 0, Fixed = 1 }
    public enum Quality { VeryLow = 0, Low = 1, Medium = 2 }

    public ScreenRatioType screenRatioType = ScreenRatioType.Fixed;
    public Vector2 baseSize = new(1080, 1920);

    /// <summary>Process-wide render quality; not saved.</summary>
    public static Quality quality { get; set; } = Quality.Medium;

    // The camera on the same object, taken before the first frame (it must be there).
    private Camera? _camera;
    private float designedSize;
    private int lastW, lastH;

    public override int ExecutionOrder => -1;

    protected override void Start()
    {
        _camera = this.RequireComponent<Camera>();
        _camera.AllowDynamicResolution = true;
        designedSize = _camera.OrthographicSize;
        ApplyQuality();
    }

    public void ChangeQuality()
    {
        quality = quality switch { Quality.VeryLow => Quality.Low, Quality.Low => Quality.Medium, _ => Quality.VeryLow };
        ApplyQuality();
    }

    public static float RenderScaleOf(Quality q) => q switch { Quality.VeryLow => 0.25f, Quality.Low => 0.5f, _ => 1f };

    private void ApplyQuality()
    {
        // A change before the first frame is applied when the camera is taken.
        if (_camera != null) _camera.RenderScale = RenderScaleOf(quality);
    }

    protected override void Update()
    {
        var camera = this.Require(_camera);
        int w = World.Current.ScreenWidth, h = World.Current.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        if (screenRatioType == ScreenRatioType.Fixed) camera.ViewportRect = FixedViewport(w, h, baseSize);
        else if (w != lastW || h != lastH)
        {
            // Normal mode grows the view instead of adding bars, once per change of screen size: the factor
            // (H / base x) * (base y / W) is 1 / (base aspect)^2 at the design shape, so scale it back to 1 there,
            // and never shrink below the designed view (wider screens simply see more at the sides).
            float r = baseSize.X / baseSize.Y;
            float factor = (h / baseSize.X) * (baseSize.Y / w) * r * r;
            camera.OrthographicSize = designedSize * MathF.Max(1f, factor);
        }
        lastW = w; lastH = h;
    }

    /// <summary>The viewport (fractions of the screen, origin lower left) that shows the design shape with bars.</summary>
    public static Rect FixedViewport(float w, float h, Vector2 baseSize)
    {
        if (w / h < baseSize.X / baseSize.Y)
        {
            float vh = baseSize.Y / (baseSize.X / w * h);
            return new Rect(0f, (1f - vh) * 0.5f, 1f, vh);
        }
        float vw = baseSize.X / (baseSize.Y / h * w);
        return new Rect((1f - vw) * 0.5f, 0f, vw, 1f);
    }
}
