using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>
/// Widgets of the settings panel, shared by both scenes: sliders written back into the settings every frame. Built
/// whole by the panel (see SettingsPanel), every widget there.
/// </summary>
public sealed class SettingsUI
{
    public required UISlider bgmVolSlider;
    public required UISlider seVolSlider;
    public required UISlider touchSensivitySlider;
    public required UIText bgmVolText;
    public required UIText seVolText;
    public required UIText touchSensivityText;
    /// <summary>The frames behind the language choices, shown on the chosen one.</summary>
    public required UIImage japaneseButton;
    public required UIImage englishButton;

    public void InitUI(GameSettings settings)
    {
        bgmVolSlider.SetValueWithoutNotify(settings.bgmVolume);
        seVolSlider.SetValueWithoutNotify(settings.seVolume);
        touchSensivitySlider.SetValueWithoutNotify(settings.touchSensivity);
    }

    public void UpdateUI(GameSettings settings)
    {
        settings.bgmVolume = bgmVolSlider.Value;
        settings.seVolume = seVolSlider.Value;
        settings.touchSensivity = touchSensivitySlider.Value;
        SetPercent(bgmVolText, settings.bgmVolume);
        SetPercent(seVolText, settings.seVolume);
        SetPercent(touchSensivityText, settings.touchSensivity);
        japaneseButton.Enabled = settings.language == Language.Japanese;
        englishButton.Enabled = settings.language == Language.English;
    }

    /// <summary>The value × 100, truncated toward zero, followed by "%".</summary>
    public static string Percent(float value) => ((int)(value * 100f + (value >= 0 ? 1e-4f : -1e-4f))).ToString() + "%";

    private static void SetPercent(UIText t, float v)
    {
        string s = Percent(v);
        if (t.Text != s) t.Text = s;
    }
}
