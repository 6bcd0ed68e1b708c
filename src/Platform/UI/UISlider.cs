using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// A horizontal bar whose fill shows <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>;
/// pressing or dragging on it sets the value from the pointer when it is interactable. Also serves as a plain
/// gauge (a health bar) with <see cref="UIPointerWidget.Interactable"/> off and no handle.
/// </summary>
public sealed class UISlider : UIPointerWidget
{
    private float value, minValue, maxValue = 1f;

    public UIEvent<float> OnValueChanged { get; } = new();

    public Color BackgroundColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.9f);
    public Sprite? BackgroundSprite { get; set; }
    public Color FillColor { get; set; } = new(0.95f, 0.75f, 0.3f, 1f);
    public Sprite? FillSprite { get; set; }
    public Color HandleColor { get; set; } = Color.White;
    public Sprite? HandleSprite { get; set; }
    /// <summary>Side of the square handle as a multiple of the bar's height; 0 draws no handle.</summary>
    public float HandleSize { get; set; } = 1.6f;
    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Value = this.value; }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Value = this.value; }
    }

    /// <summary>Clamped to the range; listeners hear every change.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Where the value lies in the range, 0..1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(minValue, maxValue, value);
        set => Value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = MathUtil.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>How far one press of Left or Right moves the value; 0 takes a twentieth of the range (at least 1 for whole numbers).</summary>
    public float KeyStep { get; set; }

    /// <summary>Moves the value by <paramref name="steps"/> key steps, as the arrow keys do on a focused slider.</summary>
    public void StepValue(int steps)
    {
        float step = KeyStep > 0f ? KeyStep : MathF.Abs(maxValue - minValue) / 20f;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        // Snap to the step grid, so values set by a drag come back onto round figures.
        float lo = MathF.Min(minValue, maxValue);
        float grid = step > 0f ? MathF.Round((value - lo) / step) : 0f;
        Value = lo + (grid + steps) * step;
    }

    internal void SetFromPointer(float referenceX)
    {
        var r = Rect.LayoutRect;
        float t = r.Width <= 0f ? 0f : MathUtil.Clamp01((referenceX - r.X) / r.Width);
        NormalizedValue = t;
    }
}
