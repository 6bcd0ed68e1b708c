using System.Numerics;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.UI;

/// <summary>
/// The settings of both scenes (built once here so the title's and the run's read the same; each scene passes only
/// what its buttons do): music, effects and sensitivity sliders, the language, defaults, the keys panel and back.
/// </summary>
internal static class SettingsPanel
{
    /// <summary>The settings rows, in the order they are laid out: label in both languages and the slider's range.</summary>
    public static readonly (string Japanese, string English, float Min, float Max)[] SettingRows =
    {
        ("BGM 音量", "MUSIC VOLUME", 0f, 1f),
        ("効果音 音量", "EFFECTS VOLUME", 0f, 1f),
        ("ドラッグ感度", "DRAG SENSITIVITY", 0.5f, 2f),
    };

    public const string RestoreDefaultsJapanese = "初期設定に戻す", RestoreDefaultsEnglish = "RESTORE DEFAULTS";

    /// <summary>
    /// Music, effects and sensitivity sliders with their values, the language choice, defaults and back; the panel's
    /// widgets come out as <paramref name="widgets"/>.
    /// </summary>
    public static GameObject Build(GameObject parent, Action<int> selectLanguage, Action restoreDefaults, Action back, out SettingsUI widgets)
    {
        var p = CardPanel(parent, "Settings", "設定", "SETTINGS");
        var sliders = new UISlider[SettingRows.Length];
        var texts = new UIText[SettingRows.Length];
        for (int i = 0; i < SettingRows.Length; i++)
        {
            var row = SettingRows[i];
            string name = row.English switch { "MUSIC VOLUME" => "Music", "EFFECTS VOLUME" => "Effects", _ => "Sensitivity" };
            float y = 380f + i * 230f;
            Caption(p, name + " Label", row.Japanese, row.English, 390f, y, 600f, 80f, 54f, TextAlignment.MiddleLeft);
            texts[i] = Label(p, name + " Value", "50%", 790f, y, 360f, 80f, 54f, TextAlignment.MiddleRight, UiKit.Gold);
            var slider = UiKit.Slider(p, name + " Slider", UIAnchor.TopLeft, Vector2.Zero, new Vector2(860f, 34f), row.Min, row.Max);
            At(slider, W / 2, y + 100f);
            slider.FillColor = UiKit.Gold;
            slider.BackgroundColor = Color.FromHex(0x2a3150, 0.95f);
            slider.HandleColor = UiKit.Ink;
            sliders[i] = slider;
        }

        Caption(p, "Language Label", "言語", "LANGUAGE", 390f, 1100f, 560f, 80f, 54f, TextAlignment.MiddleLeft);
        var japanese = Highlight(p, 300f, 1220f);
        Button(p, "Japanese", Words.Same("日本語"), new Box(300f, 1220f, 400f, 130f), () => selectLanguage((int)Language.Japanese), ButtonLook.Secondary());
        var english = Highlight(p, 780f, 1220f);
        Button(p, "English", Words.Same("English"), new Box(780f, 1220f, 400f, 130f), () => selectLanguage((int)Language.English), ButtonLook.Secondary());
        widgets = new SettingsUI
        {
            bgmVolSlider = sliders[0], seVolSlider = sliders[1], touchSensivitySlider = sliders[2],
            bgmVolText = texts[0], seVolText = texts[1], touchSensivityText = texts[2],
            japaneseButton = japanese, englishButton = english,
        };

        Button(p, "Defaults", new Words(RestoreDefaultsJapanese, RestoreDefaultsEnglish), new Box(W / 2, 1440f, 680f, 120f), restoreDefaults, ButtonLook.Secondary(52f));
        var keysButton = Button(p, "Keys", new Words("キー設定", "KEYS"), new Box(W / 2, 1600f, 680f, 120f), null, ButtonLook.Secondary(52f));
        var backButton = Back(p, back);
        Keys(p, backButton, sliders[0]);
        // Built last, so it draws over every widget of the settings while it is open.
        var keysPanel = KeyBindings(p);
        keysButton.AddListener(() => keysPanel.SetActive(true));
        return p;
    }

    /// <summary>
    /// The keys panel, over the settings (hidden until its button opens it): a row per action with its key,
    /// RESTORE DEFAULTS and back to the settings.
    /// </summary>
    private static GameObject KeyBindings(GameObject settings)
    {
        var p = UiKit.Panel(settings, "Key Bindings", Color.FromHex(0x0b0d16, 1f));
        Heading(p, "キー設定", "KEYS");
        var rows = KeyBindingPanel.Rows;
        var buttons = new UIButton[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 300f + i * 145f;
            Caption(p, rows[i].english + " Label", rows[i].japanese, rows[i].english, 350f, y, 600f, 100f, 50f, TextAlignment.MiddleLeft);
            buttons[i] = Button(p, rows[i].english + " Key", Words.Same(""), new Box(810f, y, 380f, 116f), null, ButtonLook.Secondary(50f));
        }
        var status = Caption(p, "Status", "", "", W / 2, 1445f, 1000f, 90f, 42f, color: Dim);
        var restore = Button(p, "Defaults", new Words(RestoreDefaultsJapanese, RestoreDefaultsEnglish), new Box(W / 2, 1600f, 680f, 120f), null, ButtonLook.Secondary(52f));
        var back = Back(p, () => p.SetActive(false));
        Keys(p, back, buttons[0]);
        // Closed before the panel's component is added: it wakes when first opened, with its buttons given. Added to
        // an open panel under an active screen (the main scene's HUD) it would wake at once, before them.
        p.SetActive(false);
        var panel = p.AddComponent<KeyBindingPanel>();
        panel.keyButtons = buttons;
        panel.restoreButton = restore;
        panel.backButton = back;
        panel.status = status;
        return p;
    }

    /// <summary>A gold frame behind a choice button, shown while that choice is made.</summary>
    private static UIImage Highlight(GameObject parent, float cx, float cy) =>
        At(UiKit.Image(parent, "Highlight", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(428f, 158f), UiKit.Gold), cx, cy);
}
