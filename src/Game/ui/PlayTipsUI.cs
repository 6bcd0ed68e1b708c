// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>Widgets of the play tips panel, shared by both scenes: pages through illustrated tips.</summary>
[Serializable]
public sealed class PlayTipsUI
{
    [Serializable]
    public sealed class PlayTip
    {
        public Sprite image;
        public string tip = string.Empty;
        public string tip_english = string.Empty;
    }

    public UIButton previousButton;
    public UIButton nextButton;
    public UIImage tipsImage;
    public UIText tipsText;
    /// <summary>"3 / 6" between the page buttons.</summary>
    public UIText pageText;
    public PlayTip[] playTips = Array.Empty<PlayTip>();
    private int tipsIndex;
    private int shownPage = -1;

    public int TipsIndex => tipsIndex;

    public void InitUI()
    {
        tipsIndex = 0;
        previousButton?.RemoveAllListeners();
        nextButton?.RemoveAllListeners();
        previousButton?.AddListener(PreviousTip);
        nextButton?.AddListener(NextTip);
    }

    public void NextTip() => tipsIndex++;
    public void PreviousTip() => tipsIndex--;

    public void UpdateUI(Language language)
    {
        if (playTips.Length == 0) return;
        // Keep the page inside the list even if a caller moved it past an end.
        tipsIndex = Math.Clamp(tipsIndex, 0, playTips.Length - 1);
        previousButton?.GameObject.SetActive(tipsIndex > 0);
        nextButton?.GameObject.SetActive(tipsIndex < playTips.Length - 1);
        var tip = playTips[tipsIndex];
        if (tipsImage != null) { tipsImage.Sprite = tip.image; tipsImage.Enabled = tip.image != null; }
        if (pageText != null && shownPage != tipsIndex)
        {
            // Written only when the page changes: the panel refreshes every frame.
            pageText.Text = (tipsIndex + 1) + " / " + playTips.Length;
            shownPage = tipsIndex;
        }
        if (tipsText == null) return;
        if (language == Language.English) tipsText.Text = tip.tip_english;
        else if (language == Language.Japanese) tipsText.Text = tip.tip;
    }
}
