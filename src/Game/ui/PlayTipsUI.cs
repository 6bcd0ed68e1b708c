using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>
/// Widgets of the play tips panel, shared by both scenes: pages through illustrated tips. Built whole by the panel
/// (see TipsPanel), every widget there.
/// </summary>
public sealed class PlayTipsUI
{
    [Serializable]
    public sealed class PlayTip
    {
        /// <summary>The tip's picture; a tip without one shows its text alone.</summary>
        public Sprite? image;
        public string tip = string.Empty;
        public string tip_english = string.Empty;
    }

    public required UIButton previousButton;
    public required UIButton nextButton;
    public required UIImage tipsImage;
    public required UIText tipsText;
    /// <summary>"3 / 6" between the page buttons.</summary>
    public required UIText pageText;
    public PlayTip[] playTips = Array.Empty<PlayTip>();
    private int tipsIndex;
    private int shownPage = -1;

    public int TipsIndex => tipsIndex;

    public void InitUI()
    {
        tipsIndex = 0;
        previousButton.RemoveAllListeners();
        nextButton.RemoveAllListeners();
        previousButton.AddListener(PreviousTip);
        nextButton.AddListener(NextTip);
    }

    public void NextTip() => tipsIndex++;
    public void PreviousTip() => tipsIndex--;

    public void UpdateUI(Language language)
    {
        if (playTips.Length == 0) return;
        // Keep the page inside the list even if a caller moved it past an end.
        tipsIndex = Math.Clamp(tipsIndex, 0, playTips.Length - 1);
        previousButton.GameObject.SetActive(tipsIndex > 0);
        nextButton.GameObject.SetActive(tipsIndex < playTips.Length - 1);
        var tip = playTips[tipsIndex];
        tipsImage.Sprite = tip.image;
        tipsImage.Enabled = tip.image != null;
        if (shownPage != tipsIndex)
        {
            // Written only when the page changes: the panel refreshes every frame.
            pageText.Text = (tipsIndex + 1) + " / " + playTips.Length;
            shownPage = tipsIndex;
        }
        if (language == Language.English) tipsText.Text = tip.tip_english;
        else if (language == Language.Japanese) tipsText.Text = tip.tip;
    }
}
