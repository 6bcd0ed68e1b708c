// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>Widgets of the settings panel, shared by both scenes: sliders written back into the settings every frame.</summary>
[Serializable]
public sealed class SettingsUI
{
    public UISlider bgmVolSlider;
    public UISlider seVolSlider;
    public UISlider touchSensivitySlider;
    public UIText bgmVolText;
    public UIText seVolText;
    public UIText touchSensivityText;
    public UIImage japaneseButton;
    public UIImage englishButton;

    public void InitUI(GameSettings settings)
    {
        bgmVolSlider?.SetValueWithoutNotify(settings.bgmVolume);
        seVolSlider?.SetValueWithoutNotify(settings.seVolume);
        touchSensivitySlider?.SetValueWithoutNotify(settings.touchSensivity);
    }

    public void UpdateUI(GameSettings settings)
    {
        if (bgmVolSlider != null) settings.bgmVolume = bgmVolSlider.Value;
        if (seVolSlider != null) settings.seVolume = seVolSlider.Value;
        if (touchSensivitySlider != null) settings.touchSensivity = touchSensivitySlider.Value;
        SetPercent(bgmVolText, settings.bgmVolume);
        SetPercent(seVolText, settings.seVolume);
        SetPercent(touchSensivityText, settings.touchSensivity);
        if (japaneseButton != null) japaneseButton.Enabled = settings.language == Language.Japanese;
        if (englishButton != null) englishButton.Enabled = settings.language == Language.English;
    }

    /// <summary>The value × 100, truncated toward zero, followed by "%".</summary>
    public static string Percent(float value) => ((int)(value * 100f + (value >= 0 ? 1e-4f : -1e-4f))).ToString() + "%";

    private static void SetPercent(UIText t, float v)
    {
        if (t == null) return;
        string s = Percent(v);
        if (t.Text != s) t.Text = s;
    }
}
