// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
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

    private UIText text;
    private GameManager gameManager;
    private TitleManager titleManager;
    private Language language;

    public Language AppliedLanguage => language;

    protected override void Awake() => text = GetComponent<UIText>();

    protected override void Start()
    {
        gameManager = GameManager.FindGameManager();
        titleManager = TitleManager.FindTitleManager();
        SetText();
    }

    protected override void Update() => SetText();

    public void SetText()
    {
        // A text outside a scene with a hub (a tool's panel) keeps what it shows.
        var save = gameManager != null ? gameManager.saveDataManager : titleManager?.saveDataManager;
        var settings = save?.saveData?.gameSettings;
        if (settings == null || text == null) return;
        language = settings.language;
        TextContent variant = language switch
        {
            Language.English => englishText,
            Language.Japanese => japaneseText,
            _ => null,
        };
        if (variant == null) return;
        text.Text = variant.text;
        text.FontSize = variant.fontSize;
    }
}
