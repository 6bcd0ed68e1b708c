using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>Gives its text widget the Japanese or English variant of the caption, every frame, by the saved language.</summary>
public sealed class TextLanguage : Component
{
    [Serializable]
    public sealed class TextContent
    {
        public string text = string.Empty;
        public int fontSize = 48;
    }

    public TextContent japaneseText = new();
    public TextContent englishText = new();

    private UIText text = null!;   // set in Awake: the text widget on the same object
    // The save manager of the scene's hub, found in Start. A text in a world without a hub (a tool's panel, a screen
    // tried on its own) keeps what it shows, and so does every text before its Start.
    private SaveDataManager? save;
    private Language language;

    public Language AppliedLanguage => language;

    protected override void Awake() => text = this.RequireComponent<UIText>();

    protected override void Start()
    {
        if (GameManager.FindGameManager() is { } gm) save = gm.Require(gm.saveDataManager);
        else if (TitleManager.FindTitleManager() is { } tm) save = tm.Require(tm.saveDataManager);
        SetText();
    }

    protected override void Update() => SetText();

    public void SetText()
    {
        if (save == null) return;
        language = save.saveData.gameSettings.language;
        TextContent? variant = language switch
        {
            Language.English => englishText,
            Language.Japanese => japaneseText,
            _ => null,
        };
        if (variant == null) return;   // another language value leaves the text as it is
        text.Text = variant.text;
        text.FontSize = variant.fontSize;
    }
}
